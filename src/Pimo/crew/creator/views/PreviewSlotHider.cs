using Engine;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;

namespace PimoCrew.Creator.Views;

/// <summary>
/// Keeps parts out of sight on the big preview character while a step screen that chooses what they would cover is
/// shown: the hair screen shows the character without its hat, so the hair being chosen is seen. The parts are
/// switched off on the preview's copy only (the working definition and the stored character keep them) and come
/// back as soon as another screen is shown; every new copy of the preview is dealt with again.
/// </summary>
public sealed class PreviewSlotHider : ScriptComponent
{
    /// <summary>A step screen and the slots whose parts the preview hides while it is shown.</summary>
    [Serializable]
    public sealed class ScreenSlots
    {
        [SerializeField] public Component? m_StepView;
        [SerializeField] public SlotIdentifierInfo?[] m_Slots = [];
    }

    [SerializeField] private CharacterPreview? m_Preview;
    [SerializeField] private Component? m_RootView;
    [SerializeField] private ScreenSlots[] m_Screens = [];

    private CrewCharacter? _appliedTo;
    private ICharacterCreatorStepView? _appliedFor;
    private readonly List<SceneObject> _hidden = [];

    public CharacterPreview? Preview { get => m_Preview; set => m_Preview = value; }

    /// <summary>The root view whose current screen decides (a component implementing <see cref="ICharacterCreatorView"/>).</summary>
    public Component? RootView { get => m_RootView; set => m_RootView = value; }

    public ScreenSlots[] Screens { get => m_Screens; set => m_Screens = value ?? []; }

    /// <summary>The slot identifiers hidden while <paramref name="view"/> is shown (none for a screen not listed).</summary>
    public HashSet<string> SlotsHiddenFor(ICharacterCreatorStepView? view)
    {
        var slots = new HashSet<string>(StringComparer.Ordinal);
        if (view == null) return slots;
        foreach (var screen in m_Screens)
        {
            if (screen?.m_StepView is not ICharacterCreatorStepView listed || !ReferenceEquals(listed, view)) continue;
            foreach (var slot in screen.m_Slots)
                if (slot != null && !string.IsNullOrEmpty(slot.Identifier)) slots.Add(slot.Identifier);
        }
        return slots;
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Hides and shows the copy's parts for the screen shown now; nothing while neither has changed.</summary>
    public void Apply()
    {
        var copy = m_Preview != null ? m_Preview.PreviewCharacter : null;
        if (copy != null && !copy.IsAlive()) copy = null;
        var current = (m_RootView as ICharacterCreatorView)?.CurrentView;
        if (ReferenceEquals(copy, _appliedTo) && ReferenceEquals(current, _appliedFor)) return;
        if (ReferenceEquals(copy, _appliedTo))
            foreach (var part in _hidden)
                if (part.IsAlive()) part.SetActive(true);
        _hidden.Clear();
        _appliedTo = copy;
        _appliedFor = current;
        if (copy == null) return;
        var slots = SlotsHiddenFor(current);
        if (slots.Count == 0) return;
        foreach (var slot in copy.GetComponentsInChildren<CrewSlot>(true))
        {
            if (slot.Identifier is not { } id || !slots.Contains(id) || slot.ChildPart is not { } part) continue;
            if (!part.sceneObject.activeSelf) continue;
            part.sceneObject.SetActive(false);
            _hidden.Add(part.sceneObject);
        }
    }
}
