using Engine;

namespace PimoCrew.Rigs.Watchers;

/// <summary>Hides the parts of secondary slots while the primary slot holds an active part (a hat over the hair, say).</summary>
public sealed class CrewExclusiveSlotManager : ScriptComponent
{
    [SerializeField] private CrewSlot? m_PrimarySlot;
    [SerializeField] private CrewSlot?[] m_SecondarySlots = [];

    private CrewSlot? _subscribedPrimary;
    private readonly List<CrewSlot> _subscribedSecondaries = [];

    public CrewSlot? PrimarySlot
    {
        get => m_PrimarySlot;
        set => m_PrimarySlot = value;
    }

    public CrewSlot?[] SecondarySlots
    {
        get => m_SecondarySlots;
        set => m_SecondarySlots = value ?? [];
    }

    /// <summary>The part the primary slot last told of; none until it first does.</summary>
    public CrewPart? PrimaryPart { get; set; }

    public bool IsPrimaryActive => PrimaryPart is { } part && part.sceneObject.activeSelf;

    public void UpdateAllSecondaryParts()
    {
        bool hide = IsPrimaryActive;
        foreach (var slot in m_SecondarySlots)
        {
            // The primary slot listed among its own secondaries would hide its part, whose hiding shows it again, and so on.
            if (slot == null || slot == m_PrimarySlot) continue;
            var part = slot.ChildPart;
            if (part != null) part.sceneObject.SetActive(!hide);
        }
    }

    protected override void OnEnable()
    {
        UpdateAllSecondaryParts();
        Unsubscribe();
        _subscribedPrimary = m_PrimarySlot;
        if (_subscribedPrimary != null)
        {
            _subscribedPrimary.PartEnabledInSlot += OnPrimaryChanged;
            _subscribedPrimary.PartDisabledInSlot += OnPrimaryChanged;
        }
        foreach (var slot in m_SecondarySlots)
        {
            if (slot == null || slot == m_PrimarySlot || _subscribedSecondaries.Contains(slot)) continue;
            slot.PartEnabledInSlot += OnSecondaryEnabled;
            _subscribedSecondaries.Add(slot);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void OnPrimaryChanged(CrewPart part, CrewSlot slot)
    {
        PrimaryPart = part;
        UpdateAllSecondaryParts();
    }

    private void OnSecondaryEnabled(CrewPart part, CrewSlot slot) => UpdateAllSecondaryParts();

    private void Unsubscribe()
    {
        if (_subscribedPrimary != null)
        {
            _subscribedPrimary.PartEnabledInSlot -= OnPrimaryChanged;
            _subscribedPrimary.PartDisabledInSlot -= OnPrimaryChanged;
        }
        _subscribedPrimary = null;
        foreach (var slot in _subscribedSecondaries)
            if (slot != null) slot.PartEnabledInSlot -= OnSecondaryEnabled;
        _subscribedSecondaries.Clear();
    }
}
