using Engine;

namespace PimoCrew.Rigs.Watchers;

/// <summary>
/// Shows or hides objects by whether a slot holds an active part ("Targets enabled/disabled matches the Part in Slot;
/// check this to make the Targets the opposite"), optionally only while a second slot is filled too.
/// </summary>
public sealed class CrewSlotWatcher : ScriptComponent
{
    [SerializeField] private CrewSlot? m_Slot;
    [SerializeField] private SceneObject?[] m_TargetObjects = [];
    [SerializeField] private bool m_IsInverted;
    [SerializeField] private CrewSlot? m_RequiredFilledSlot;

    private CrewSlot? _subscribedSlot;
    private CrewSlot? _subscribedRequired;

    public CrewSlot? Slot
    {
        get => m_Slot;
        set => m_Slot = value;
    }

    public SceneObject?[] TargetObjects
    {
        get => m_TargetObjects;
        set => m_TargetObjects = value ?? [];
    }

    public bool IsInverted
    {
        get => m_IsInverted;
        set => m_IsInverted = value;
    }

    /// <summary>"(optional) If set, this slot must also be filled".</summary>
    public CrewSlot? RequiredFilledSlot
    {
        get => m_RequiredFilledSlot;
        set => m_RequiredFilledSlot = value;
    }

    public CrewPart? Part => m_Slot != null ? m_Slot.ChildPart : null;

    public bool IsSlotActive => Part is { } part && part.sceneObject.activeSelf;

    public CrewPart? RequiredFilledPart => m_RequiredFilledSlot != null ? m_RequiredFilledSlot.ChildPart : null;

    public bool IsRequiredFilledPartActive => RequiredFilledPart is { } part && part.sceneObject.activeSelf;

    public void UpdateAllTargets()
    {
        bool active = IsSlotActive != m_IsInverted;
        if (active && m_RequiredFilledSlot != null) active = IsRequiredFilledPartActive;
        foreach (var target in m_TargetObjects)
            if (target != null) target.SetActive(active);
    }

    /// <summary>Listens to the slots set now (after leaving the ones listened to before).</summary>
    public void Subscribe()
    {
        Unsubscribe();
        _subscribedSlot = m_Slot;
        _subscribedRequired = m_RequiredFilledSlot;
        if (_subscribedSlot != null)
        {
            _subscribedSlot.PartEnabledInSlot += OnSlotChanged;
            _subscribedSlot.PartDisabledInSlot += OnSlotChanged;
        }
        if (_subscribedRequired != null)
        {
            _subscribedRequired.PartEnabledInSlot += OnSlotChanged;
            _subscribedRequired.PartDisabledInSlot += OnSlotChanged;
        }
    }

    protected override void Awake()
    {
        UpdateAllTargets();
        Subscribe();
    }

    protected override void OnEnable() => UpdateAllTargets();

    protected override void OnDestroy() => Unsubscribe();

    private void OnSlotChanged(CrewPart part, CrewSlot slot) => UpdateAllTargets();

    private void Unsubscribe()
    {
        if (_subscribedSlot != null)
        {
            _subscribedSlot.PartEnabledInSlot -= OnSlotChanged;
            _subscribedSlot.PartDisabledInSlot -= OnSlotChanged;
        }
        if (_subscribedRequired != null)
        {
            _subscribedRequired.PartEnabledInSlot -= OnSlotChanged;
            _subscribedRequired.PartDisabledInSlot -= OnSlotChanged;
        }
        _subscribedSlot = null;
        _subscribedRequired = null;
    }
}
