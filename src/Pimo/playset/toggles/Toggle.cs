#pragma warning disable CS0649 // written by scene data
using Engine;
using Random = Engine.Random;

namespace PimoPlayset.Toggles;

/// <summary>
/// A prop with several looks, the direct children of its object, of which exactly one is active. It switches to the
/// next child in order or to another one at random. Its state is its active index; the children's active flags
/// follow every change made through <see cref="SetActiveIndex"/>.
/// </summary>
public class Toggle : ScriptComponent
{
    public enum Modes
    {
        Cycle = 0,
        Random = 1,
        RandomAfterStart = 2,
    }

    [SerializeField] private Modes m_Mode;
    [SerializeField] private int m_ActiveIndex;
    [SerializeField] private int m_StartingIndex;

    public event Action<Toggle>? DidToggle;

    public Modes Mode { get => m_Mode; set => m_Mode = value; }

    public int ActiveIndex
    {
        get => m_ActiveIndex;
        set => SetActiveIndex(value, true);
    }

    public int StartingIndex
    {
        get => m_StartingIndex;
        set => m_StartingIndex = WrappedIndex(value);
    }

    public int ChildCount => transform.childCount;

    public Transform Transform => transform;

    protected override void Start()
    {
        int first = m_Mode == Modes.Random ? Random.Range(0, Math.Max(1, ChildCount)) : m_StartingIndex;
        SetActiveIndex(first, false);
    }

    /// <summary>Switches to the next child: in order (wrapping) for <see cref="Modes.Cycle"/>, another one at random otherwise.</summary>
    public void ToggleNext()
    {
        if (ChildCount == 0) return;
        int next;
        switch (m_Mode)
        {
            case Modes.Cycle:
                next = m_ActiveIndex + 1;
                break;
            case Modes.Random:
            case Modes.RandomAfterStart:
                next = RandomChild(true);
                break;
            default:
                return;
        }
        SetActiveIndex(next, true);
    }

    /// <summary>Stores the wrapped index, shows only that child and, when asked and the index changed, raises <see cref="DidToggle"/>.</summary>
    public void SetActiveIndex(int value, bool notify)
    {
        int index = WrappedIndex(value);
        int previous = m_ActiveIndex;
        m_ActiveIndex = index;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            bool show = i == index;
            if (child.activeSelf != show) child.SetActive(show);
        }
        if (notify && index != previous) DidToggle?.Invoke(this);
    }

    /// <summary>The value taken modulo the child count into [0, count), negative values wrapping from the end; 0 without children.</summary>
    public int WrappedIndex(int value)
    {
        float n = ChildCount;
        if (n == 0f) return 0;
        float r = value - MathF.Floor(value / n) * n;
        return (int)Mathf.Clamp(r, 0f, n);
    }

    /// <summary>A child drawn at random; with avoid repeats, never the active one when there are at least two.</summary>
    public int RandomChild(bool avoidRepeats)
    {
        int count = ChildCount;
        int r = Random.Range(0, count);
        if (avoidRepeats && r == m_ActiveIndex) return WrappedIndex(r + Random.Range(1, count));
        return r;
    }
}

/// <summary>A marker base for toggle keys: a key is the assembly-qualified name of such a type, compared as exact text.</summary>
public abstract class ToggleIdentifier
{
}
