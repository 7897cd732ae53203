using Engine;

namespace PimoEngine;

/// <summary>One animator of a <see cref="MeshSet"/> under its key, with the renderer that shows or hides it.</summary>
public sealed class MeshSetElement
{
    public MeshSetElement(string? key, MeshAnimator? animator)
    {
        Key = key;
        Animator = animator;
        Renderer = animator != null ? animator.MeshRenderer : null;
    }

    public string? Key { get; }

    public MeshAnimator? Animator { get; }

    public Engine.Rendering.MeshRenderer? Renderer { get; }

    public void Toggle(bool visible)
    {
        if (Renderer != null) Renderer.enabled = visible;
    }
}

/// <summary>
/// Switches among the single-mesh animators below its object: each is known by the names of the objects from the
/// set's child down to it, joined with "/" ("Idle", "Vehicle/Wave"). Activating one shows it and hides and stops the
/// others (hidden by disabling their renderers, so they stand still).
/// </summary>
public class MeshSet : ScriptComponent
{
    public delegate void Block(MeshSetElement element);

    private Dictionary<string, MeshSetElement>? _mElements;

    /// <summary>The animators by key, in the order they were found; built on first use.</summary>
    public IReadOnlyDictionary<string, MeshSetElement> Elements => _mElements ?? InitElements();

    /// <summary>The element activated last; none at first.</summary>
    public MeshSetElement? ActiveElement { get; set; }

    protected override void Awake() => _ = Elements;

    private string? GetKey(Component component)
    {
        var names = new List<string>();
        for (var node = component.transform; node != null && node != transform; node = node.parent) names.Add(node.name);
        if (names.Count == 0) return null;
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Finds the animators below the object, inactive ones too. The first on an active object is left as it is; the
    /// others are stopped and hidden. Two animators with one key, or one on the set's own object, fail the build.
    /// </summary>
    private Dictionary<string, MeshSetElement> InitElements()
    {
        var table = new Dictionary<string, MeshSetElement>(StringComparer.Ordinal);
        bool keptOne = false;
        foreach (var animator in GetComponentsInChildren<MeshAnimator>(true))
        {
            string? key = GetKey(animator);
            if (key == null)
                throw new ArgumentException($"The mesh set {name} has an animator on its own object, which has no key.");
            var element = new MeshSetElement(key, animator);
            if (!keptOne && animator.sceneObject.activeSelf)
            {
                keptOne = true;
            }
            else
            {
                animator.Stop();
                element.Toggle(false);
            }
            if (!table.TryAdd(key, element))
                throw new ArgumentException($"Two animators below the mesh set {name} have the key \"{key}\".");
        }
        return _mElements = table;
    }

    public MeshSetElement? Find(string? key) =>
        !string.IsNullOrEmpty(key) && Elements.TryGetValue(key, out var element) ? element : null;

    public MeshAnimator? FindAnimator(string? key) => Find(key)?.Animator;

    public void Activate(string? key, Block? activate) => Activate(Find(key), activate);

    public void Activate(string? key, Block? activate, Block? deactivate) => Activate(Find(key), activate, deactivate);

    public void Activate(MeshSetElement? element, Block? activate) => Activate(element, activate, StopAnimator);

    /// <summary>
    /// Runs <paramref name="deactivate"/> on every other element and hides it, then shows the chosen one and runs
    /// <paramref name="activate"/> on it. With no element chosen, everything is hidden and the active element stays.
    /// </summary>
    public void Activate(MeshSetElement? element, Block? activate, Block? deactivate)
    {
        foreach (var other in Elements.Values)
        {
            if (ReferenceEquals(other, element)) continue;
            deactivate?.Invoke(other);
            other.Toggle(false);
        }
        if (element == null) return;
        element.Toggle(true);
        activate?.Invoke(element);
        ActiveElement = element;
    }

    public void Each(Block action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var element in Elements.Values) action(element);
    }

    public void Jump(string? key, int frame) => Activate(key, e => e.Animator?.Jump(frame));

    public void Play(string? key) => Activate(key, e => e.Animator?.Play());

    public void Play(string? key, int frame) => Activate(key, e => e.Animator?.Play(frame));

    public void Stop(string? key) => Activate(key, e => e.Animator?.Stop());

    private static void StopAnimator(MeshSetElement element) => element.Animator?.Stop();
}
