using System.Collections;
using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Rigs;
using PimoCrew.Rigs.PostProcessors;
using PimoPlayset.Looking;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// Gives each preview copy its playset behaviours from the rig's behaviour catalog (idle, look, eat and face
/// reactions, sleep, body reaction), locks a standing character's legs, decides whether a new copy greets the child
/// with a random reaction (never the first copy; not more often than the minimum interval; only where the current
/// step view allows it), and holds back the rig's initial body reaction after small edits.
/// </summary>
public sealed class CharacterPreviewBehaviour : ScriptComponent
{
    /// <summary>How long a copy prepared after a small edit starts idle without its body reaction and face.</summary>
    public const float InitialReactionDelay = 0.15f;

    /// <summary>Above this slot difference an outfit change counts as large (any swapped part, or ten changed properties).</summary>
    public const int LargeOutfitChange = 9;

    [SerializeField] private float m_ReactionProbability = 0.5f;
    [SerializeField] private float m_MinReactionInterval = 5f;
    [SerializeField] private Component? m_CharacterCreator;
    [SerializeField] private CharacterPreviewLegLock? m_LegLocker;
    [SerializeField] private GrabReactor? m_GrabReactor;
    [SerializeField] private TimeoutBehaviour? m_EatReactionTimeoutBehaviour;
    [SerializeField] private TimeoutBehaviour? m_FaceReactionTimeoutBehaviour;
    [SerializeField] private LookTargetFocuser? m_LookTargetFocuser;
    [SerializeField] private LookTargetDefocuser? m_LookTargetDefocuser;

    private ICharacterPreviewSource? _subscribed;

    /// <summary>Draws a number in [0, 1]; tests fix it.</summary>
    public Func<float> RandomValue { get; set; } = static () => Engine.Random.value;

    public float ReactionProbability { get => m_ReactionProbability; set => m_ReactionProbability = value; }

    public float MinReactionInterval { get => m_MinReactionInterval; set => m_MinReactionInterval = value; }

    /// <summary>The creator whose preview this dresses (a component fulfilling <see cref="ICharacterPreviewSource"/>).</summary>
    public ICharacterPreviewSource? CharacterCreator
    {
        get => m_CharacterCreator is ICharacterPreviewSource source && m_CharacterCreator.IsAlive() ? source : null;
        set => m_CharacterCreator = value as Component;
    }

    public CharacterPreviewLegLock? LegLocker { get => m_LegLocker; set => m_LegLocker = value; }

    public GrabReactor? GrabReactor { get => m_GrabReactor; set => m_GrabReactor = value; }

    public TimeoutBehaviour? EatReactionTimeoutBehaviour { get => m_EatReactionTimeoutBehaviour; set => m_EatReactionTimeoutBehaviour = value; }

    public TimeoutBehaviour? FaceReactionTimeoutBehaviour { get => m_FaceReactionTimeoutBehaviour; set => m_FaceReactionTimeoutBehaviour = value; }

    public LookTargetFocuser? LookTargetFocuser { get => m_LookTargetFocuser; set => m_LookTargetFocuser = value; }

    public LookTargetDefocuser? LookTargetDefocuser { get => m_LookTargetDefocuser; set => m_LookTargetDefocuser = value; }

    public bool IsFirstPreview { get; private set; } = true;

    /// <summary>The next copy keeps the idle behaviour's initial body reaction and face; every preparation clears it.</summary>
    public bool AllowInitialBodyReaction { get; set; }

    /// <summary>The working definition as it was before the first outfit change since the last preparation.</summary>
    public CrewCharacterDefinition? LastCharacterDefinition { get; private set; }

    public float LastReactionTime { get; private set; }

    public RigBehaviourDriver? RigBehaviourDriver { get; private set; }

    /// <summary>The mounted-rig post-processor to apply once after this frame's updates, or none.</summary>
    public MountedRigPostProcessor? MountedRigPostProcessor { get; private set; }

    public bool DoesCurrentViewAllowRandomReactions =>
        CharacterCreator is not { } creator || creator.AllowRandomCharacterPreviewReactions;

    public bool ShouldReact =>
        !IsFirstPreview
        && DoesCurrentViewAllowRandomReactions
        && Time.time - LastReactionTime > m_MinReactionInterval
        && m_ReactionProbability > 0f
        && RandomValue() <= m_ReactionProbability;

    public void React()
    {
        if (m_GrabReactor != null) m_GrabReactor.TriggerReaction();
    }

    public void TriggerExpression(string keyword)
    {
        if (m_GrabReactor != null) m_GrabReactor.TriggerExpression(keyword);
    }

    /// <summary>Turns the copy towards a look target, through its behaviour driver.</summary>
    public void LookAt(ILookTarget? target)
    {
        if (RigBehaviourDriver != null) RigBehaviourDriver.DispatchMessage(new LookTargetFocusMessage(target));
    }

    public void PostProcessCharacter(CrewCharacter? character) => AddBehaviours(character);

    /// <summary>
    /// Prepares a copy from its rig's behaviour catalog: the switcher's states, timeouts on the reactions, the face for
    /// the reactor, the leg lock, look behaviours from the templates, the body reaction; after a small edit the idle
    /// behaviour starts without its body reaction and face for a moment, and the mounted legs are set after this frame.
    /// </summary>
    public void AddBehaviours(CrewCharacter? character)
    {
        if (character == null || CharacterCreator is not { } creator) return;
        if (creator.GetCharacterPart(character) is not { } part) return;
        if (part.GetComponentInChildren<CrewBehaviourCatalog>(true) is not { } catalog) return;
        if (catalog.RigBehaviourDriver is not { } driver) return;
        RigBehaviourDriver = driver;
        var switcher = driver.GetComponent<RigBehaviourSwitcher>() ?? driver.sceneObject.AddComponent<RigBehaviourSwitcher>();
        switcher.IdleState = catalog.Idle;
        switcher.LookState = catalog.Look;
        switcher.EatReactionState = catalog.EatReaction;
        switcher.FaceReactionState = catalog.FaceReaction;
        switcher.SleepState = catalog.Sleep;
        AddTimeout(catalog.FaceReaction, m_FaceReactionTimeoutBehaviour);
        AddTimeout(catalog.EatReaction, m_EatReactionTimeoutBehaviour);

        var face = part.GetComponentInChildren<Face>(true);
        var faceBehaviour = catalog.FaceReaction != null ? catalog.FaceReaction.GetComponent<FaceBehaviour>() : null;
        if (m_GrabReactor != null)
        {
            m_GrabReactor.Face = face;
            m_GrabReactor.FaceBehaviour = faceBehaviour;
        }
        if (m_LegLocker != null) m_LegLocker.Lock(part);
        if (m_LookTargetFocuser != null)
        {
            m_LookTargetFocuser.Face = face;
            AddFocuser(catalog.Idle, m_LookTargetFocuser);
        }
        if (m_LookTargetDefocuser != null)
        {
            m_LookTargetDefocuser.Face = face;
            AddDefocuser(catalog.Look, m_LookTargetDefocuser);
        }
        var activator = driver.GetComponent<BodyReactionActivator>() ?? driver.sceneObject.AddComponent<BodyReactionActivator>();
        activator.BodyReaction = catalog.BodyReaction;

        if (!AllowInitialBodyReaction)
        {
            if (catalog.Idle is { } idle)
            {
                if (catalog.BodyReaction is { } bodyReaction)
                {
                    idle.RemoveBehaviour(bodyReaction);
                    HoldBack(idle, bodyReaction);
                }
                if (idle.RemoveBehaviour<FaceBehaviour>() is { } held) HoldBack(idle, held);
            }
            MountedRigPostProcessor = character.GetComponentInChildren<MountedRigPostProcessor>(true);
        }
        LastCharacterDefinition = null;
        AllowInitialBodyReaction = false;
    }

    /// <summary>The random greeting of a new copy.</summary>
    public void OnNewPreviewCharacterReady(CrewCharacter? character)
    {
        if (ShouldReact)
        {
            React();
            LastReactionTime = Time.time;
        }
        IsFirstPreview = false;
    }

    public void Subscribe()
    {
        Unsubscribe();
        if (CharacterCreator is not { } creator) return;
        creator.DidStartNewCharacter += OnDidStartNewCharacter;
        creator.WillApplyMount += OnWillApplyMount;
        creator.WillApplyOutfit += OnWillApplyOutfit;
        creator.DidApplyOutfit += OnDidApplyOutfit;
        creator.WillApplyRig += OnWillApplyRig;
        _subscribed = creator;
    }

    public void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.DidStartNewCharacter -= OnDidStartNewCharacter;
        _subscribed.WillApplyMount -= OnWillApplyMount;
        _subscribed.WillApplyOutfit -= OnWillApplyOutfit;
        _subscribed.DidApplyOutfit -= OnDidApplyOutfit;
        _subscribed.WillApplyRig -= OnWillApplyRig;
        _subscribed = null;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Once after a preparation made after a small edit: a mounted rig's legs tilted at once, a standing one's untilted.</summary>
    protected override void LateUpdate()
    {
        if (MountedRigPostProcessor == null) return;
        var pending = MountedRigPostProcessor;
        MountedRigPostProcessor = null;
        if (pending.IsAlive()) pending.Apply(true);
    }

    private static void AddTimeout(CompoundBehaviour? state, TimeoutBehaviour? template)
    {
        if (state == null || template == null) return;
        var timeout = state.GetComponent<TimeoutBehaviour>() ?? state.sceneObject.AddComponent<TimeoutBehaviour>();
        timeout.Duration = template.Duration;
        state.AddBehaviour(timeout);
    }

    private static void AddFocuser(CompoundBehaviour? state, LookTargetFocuser template)
    {
        if (state == null) return;
        var focuser = state.GetComponent<LookTargetFocuser>() ?? state.sceneObject.AddComponent<LookTargetFocuser>();
        focuser.Face = template.Face;
        focuser.Interval = template.Interval;
        focuser.ViewExtent = template.ViewExtent;
        state.AddBehaviour(focuser);
    }

    private static void AddDefocuser(ICompoundBehaviour? state, LookTargetDefocuser template)
    {
        if (state is not Component component || component == null) return;
        var defocuser = component.GetComponent<LookTargetDefocuser>() ?? component.sceneObject.AddComponent<LookTargetDefocuser>();
        defocuser.Face = template.Face;
        defocuser.AttentionSpan = template.AttentionSpan;
        defocuser.Interval = template.Interval;
        defocuser.ViewExtent = template.ViewExtent;
        state.AddBehaviour(defocuser);
    }

    /// <summary>Gives the behaviour back to the idle compound a moment later (at once when this component cannot run routines).</summary>
    private void HoldBack(CompoundBehaviour idle, ScriptComponent behaviour)
    {
        if (isActiveAndEnabled) StartCoroutine(AddAfterDelay(idle, behaviour, InitialReactionDelay));
        else idle.AddBehaviour(behaviour);
    }

    private static IEnumerator AddAfterDelay(ICompoundBehaviour compound, ScriptComponent behaviour, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (compound is Component c && c.IsAlive() && behaviour.IsAlive()) compound.AddBehaviour(behaviour);
    }

    private void OnDidStartNewCharacter(CrewCharacterDefinition definition) => AllowInitialBodyReaction = true;

    private void OnWillApplyRig(CrewCharacterDefinition definition, string rig) => AllowInitialBodyReaction = true;

    private void OnWillApplyMount(CrewCharacterDefinition definition, string? mountPartIdentifier)
    {
        if (AllowInitialBodyReaction || CharacterCreator is not { } creator) return;
        string? next = string.IsNullOrEmpty(mountPartIdentifier) ? null : mountPartIdentifier;
        string? current = CrewCharacterDefinitionUtil.GetMountPartId(definition, creator.GetCharacterPart(definition));
        if (string.IsNullOrEmpty(current)) current = null;
        if (next != current) AllowInitialBodyReaction = true;
    }

    private void OnWillApplyOutfit(CrewCharacterDefinition definition, IOutfit outfit)
    {
        if (LastCharacterDefinition == null) LastCharacterDefinition = new CrewCharacterDefinition(definition);
    }

    private void OnDidApplyOutfit(CrewCharacterDefinition definition, IOutfit outfit)
    {
        if (AllowInitialBodyReaction || LastCharacterDefinition == null || CharacterCreator is not { } creator) return;
        var before = creator.GetCharacterPart(LastCharacterDefinition);
        var now = creator.GetCharacterPart(definition);
        if (CrewCharacterDefinitionUtil.CompareSlottedParts(now, before?.Slots) > LargeOutfitChange) AllowInitialBodyReaction = true;
    }
}
