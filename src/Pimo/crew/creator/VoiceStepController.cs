/*
 * Runs the voice step through two components: VoiceSubcontroller holds the options per rig and the
 * state of the list, and VoiceStepController wires it to the view, the creator and the character
 * preview. Showing the view resets the list for the current rig and fills it if a preview exists;
 * otherwise the next preview fills it. The subcontroller reaches the view only through its three
 * events, which the step forwards, while the view pulls icons and samples through two delegates. A
 * pick goes to the creator as a property. AreVoicesInitialized and IsActiveEditingStep decide when
 * filling and picking are allowed.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Creator.Views;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using PimoPlayset.Rigs;

namespace PimoCrew.Creator;

/// <summary>
/// The voice options of each rig (a voice and its icon) and the face expressions whose voiceovers serve as samples:
/// it fills the voice screen for the current rig, marks the character's voice, makes the icons and draws samples.
/// </summary>
public sealed class VoiceSubcontroller : ScriptComponent
{
    [Serializable]
    public struct VoiceOptionConfig
    {
        [SerializeField] private VoiceInfo? m_VoiceInfo;
        [SerializeField] private SceneObject? m_IconTemplate;

        public VoiceInfo? VoiceInfo { readonly get => m_VoiceInfo; set => m_VoiceInfo = value; }

        public SceneObject? IconTemplate { readonly get => m_IconTemplate; set => m_IconTemplate = value; }
    }

    [Serializable]
    public struct RigVoiceOptionConfig
    {
        [SerializeField] private PartInfo? m_Rig;
        [SerializeField] private VoiceOptionConfig[]? m_VoiceOptionConfigs;
        [SerializeField] private FaceExpression?[]? m_SampleExpressions;

        public PartInfo? Rig { readonly get => m_Rig; set => m_Rig = value; }

        /// <summary>
        /// A config whose array was never set reads as empty, so callers can use Length and loop
        /// without a null check.
        /// </summary>
        public VoiceOptionConfig[] VoiceOptionConfigs { readonly get => m_VoiceOptionConfigs ?? []; set => m_VoiceOptionConfigs = value; }

        public FaceExpression?[] SampleExpressions { readonly get => m_SampleExpressions ?? []; set => m_SampleExpressions = value; }
    }

    [SerializeField] private Component? m_StepController;
    [SerializeField] private CharacterPropertyIdentifierInfo? m_VoiceProperty;
    [SerializeField] private RigVoiceOptionConfig[]? m_RigVoiceOptionConfigs = [];

    /// <summary>
    /// Built from the config array by Configs on first use; null means it must be built again.
    /// </summary>
    private Dictionary<string, RigVoiceOptionConfig>? _configs;
    private ICharacterCreator? _creator;

    public event Action? ClearViewVoiceOptions;

    public event Action<CreatorOptionDetail[], int>? InitializeViewVoiceOptions;

    public event Action<int, bool>? SelectViewVoiceOption;

    public bool AreVoicesInitialized { get; private set; }

    public string? CurrentRigIdentifier { get; set; }

    /// <summary>
    /// Icon copies made for the view, kept so that DestroyExistingOptions can destroy them when the
    /// rig changes.
    /// </summary>
    public List<SceneObject> RequestedVoiceOptions { get; } = [];

    public Component? StepControllerComponent { get => m_StepController; set => m_StepController = value; }

    /// <summary>
    /// The interface is tested on each read, so a component of another kind, or one no longer
    /// alive, counts as no step: IsActiveEditingStep then reads false and writes to it are dropped.
    /// </summary>
    public ICharacterCreatorStep? StepController => m_StepController is ICharacterCreatorStep step && m_StepController.IsAlive() ? step : null;

    public CharacterPropertyIdentifierInfo? VoiceProperty { get => m_VoiceProperty; set => m_VoiceProperty = value; }

    public RigVoiceOptionConfig[] RigVoiceOptionConfigs
    {
        get => m_RigVoiceOptionConfigs ??= [];
        set
        {
            m_RigVoiceOptionConfigs = value;
            // The lookup holds copies of the config structs, so it must be dropped here; changing
            // an element of the array in place does not reach a lookup already built.
            _configs = null;
        }
    }

    public ICharacterCreator? CharacterCreator
    {
        get => CharacterCreatorUtil.FindCreator(this, ref _creator);
        set => _creator = value;
    }

    public bool IsActiveEditingStep
    {
        get => StepController?.IsActiveEditingStep ?? false;
        set
        {
            if (StepController is { } step) step.IsActiveEditingStep = value;
        }
    }

    private Dictionary<string, RigVoiceOptionConfig> Configs
    {
        get
        {
            if (_configs != null) return _configs;
            _configs = new Dictionary<string, RigVoiceOptionConfig>(StringComparer.Ordinal);
            // Entries without a rig or identifier are left out, and when two entries name the same
            // rig the later one replaces the earlier.
            foreach (var config in RigVoiceOptionConfigs)
                if (config.Rig != null && !string.IsNullOrEmpty(config.Rig.Identifier)) _configs[config.Rig.Identifier] = config;
            return _configs;
        }
    }

    /// <summary>
    /// Null when no rig is set or the rig has no entry; the option list is then empty and the voice
    /// lookups find nothing.
    /// </summary>
    private RigVoiceOptionConfig? CurrentConfig => !string.IsNullOrEmpty(CurrentRigIdentifier) && Configs.TryGetValue(CurrentRigIdentifier, out var c) ? c : null;

    public VoiceOptionConfig[] CurrentVoiceOptionConfigs => CurrentConfig?.VoiceOptionConfigs ?? [];

    /// <summary>Whether the character's rig offers a voice (any rig while the character's rig is not known).</summary>
    public bool HasContent
    {
        get
        {
            var creator = CharacterCreator;
            // Asks the creator for the rig instead of reading CurrentRigIdentifier, which is only
            // set by OnNewRig and may still be empty or belong to the previous character.
            string? rig = creator?.GetCharacterPart(creator.CharacterDefinition)?.Identifier;
            if (string.IsNullOrEmpty(rig)) return Configs.Values.Any(c => c.VoiceOptionConfigs.Length > 0);
            return Configs.TryGetValue(rig, out var own) && own.VoiceOptionConfigs.Length > 0;
        }
    }

    /// <summary>
    /// The index is a position in the current rig's options, the same one the view uses; out of
    /// range gives null instead of throwing.
    /// </summary>
    public VoiceInfo? GetVoiceInfo(int index)
    {
        var options = CurrentVoiceOptionConfigs;
        return index >= 0 && index < options.Length ? options[index].VoiceInfo : null;
    }

    /// <summary>A voiceover of the option's voice for a sample expression drawn at random; an empty sample when there is none.</summary>
    public AudioClipWithVolume GetVoiceSample(int index)
    {
        if (GetVoiceInfo(index) is { } voice && CurrentConfig is { } config && config.SampleExpressions.Length > 0)
        {
            // The draw picks the expression, not the clip: of the voiceovers found for it, the
            // first is returned. An expression without clips is not drawn again, so the result is
            // then the empty sample.
            var expression = config.SampleExpressions[Engine.Random.Range(0, config.SampleExpressions.Length)];
            if (voice.GetVoiceovers(expression) is { Length: > 0 } clips) return clips[0];
        }
        return new AudioClipWithVolume(null, 0f);
    }

    /// <summary>
    /// Finds the option whose voice identifier equals the value stored under the voice property;
    /// the first match wins. Returns -1 if the property is unset, the definition has no value for
    /// it, or the current rig does not offer that voice.
    /// </summary>
    public int GetBestVoiceIndex(CrewCharacterDefinition? definition)
    {
        if (m_VoiceProperty == null || definition?.Properties is not { } properties || m_VoiceProperty.Identifier is not { } key || !properties.TryGetValue(key, out var value)) return -1;
        var options = CurrentVoiceOptionConfigs;
        for (int i = 0; i < options.Length; i++)
            if (options[i].VoiceInfo != null && options[i].VoiceInfo!.Identifier == value) return i;
        return -1;
    }

    /// <summary>
    /// Empties the list and leaves it uninitialized, so that InitializeVoiceOptions can run again
    /// for the new rig. The view is told to clear before the icon copies it was given are
    /// destroyed. A null definition still clears but keeps the current rig identifier.
    /// </summary>
    public void OnNewRig(CrewCharacterDefinition? definition)
    {
        ClearViewVoiceOptions?.Invoke();
        DestroyExistingOptions();
        AreVoicesInitialized = false;
        if (definition != null) CurrentRigIdentifier = CharacterCreator?.GetCharacterPart(definition)?.Identifier;
    }

    public void OnNewRig(CrewCharacterDefinition definition, string? rigPartIdentifier) => OnNewRig(definition);

    public void OnNewCharacter(CrewCharacterDefinition definition) => OnNewRig(definition);

    public void OnViewWillShow(ICharacterCreatorStepView? view)
    {
        var creator = CharacterCreator;
        if (creator?.CharacterPreview != null && creator.CharacterDefinition is { } definition)
        {
            // The reset must come first: it sets the rig whose options are counted next and lowers
            // the flag that would make InitializeVoiceOptions return at once.
            OnNewRig(definition);
            InitializeVoiceOptions(creator.CharacterPreview, definition);
        }
        // Set even when there was no preview to fill the list with, because
        // OnCharacterPreviewGenerated fills it later only while the step is active.
        IsActiveEditingStep = true;
        SetVoiceControlToCurrentCharacterDefinition(false);
    }

    public void OnViewWillHide(ICharacterCreatorStepView? view) => IsActiveEditingStep = false;

    public void OnCharacterPreviewGenerated(CrewCharacter? character)
    {
        // Fills the list only if it is still empty after a reset, so previews generated by picking
        // a voice do not rebuild it.
        if (character != null && IsActiveEditingStep && CharacterCreator?.CharacterDefinition is { } definition && !AreVoicesInitialized)
            InitializeVoiceOptions(character, definition);
    }

    public void InitializeVoiceOptions(CrewCharacter? preview, CrewCharacterDefinition definition)
    {
        if (AreVoicesInitialized) return;
        int best = GetBestVoiceIndex(definition);
        // The details are left at their defaults, so the array conveys only the number of options;
        // icons are requested one by one. With three options and the character's voice second, the
        // view gets an array of three and index 1, or -1 if no voice matches.
        InitializeViewVoiceOptions?.Invoke(new CreatorOptionDetail[CurrentVoiceOptionConfigs.Length], best);
        // Raised after the event, so a change the view reports while it is being filled fails
        // IsOkToSetVoice and is not applied to the character.
        AreVoicesInitialized = true;
    }

    public void AddOrUpdateVoiceOptions(CrewCharacter? preview, CrewCharacterDefinition definition) => InitializeVoiceOptions(preview, definition);

    public void UpdateVoiceOptions(CrewCharacter? preview, CrewCharacterDefinition definition) { }

    public void SetVoiceControlToCurrentCharacterDefinition(bool animated)
    {
        if (!AreVoicesInitialized) return;
        int index = GetBestVoiceIndex(CharacterCreator?.CharacterDefinition);
        // Without a match the view's selection is left as it is; there is no call to deselect.
        if (index >= 0) SelectViewVoiceOption?.Invoke(index, animated);
    }

    public void SetControlsToCurrentCharacterDefinition(bool animated) => SetVoiceControlToCurrentCharacterDefinition(animated);

    /// <summary>
    /// Hands the view a fresh, activated copy of the option's icon template. The callback runs
    /// before this method returns, and it also runs with null for a bad index or a missing
    /// template, so the view gets an answer either way.
    /// </summary>
    public void OnViewDidRequestVoiceOption(int index, Action<int, SceneObject?>? completed)
    {
        if (completed is null) return;
        var options = CurrentVoiceOptionConfigs;
        if (index < 0 || index >= options.Length || options[index].IconTemplate is not { } template)
        {
            completed(index, null);
            return;
        }
        var copy = Instantiate(template);
        copy.SetActive(true);
        RequestedVoiceOptions.Add(copy);
        completed(index, copy);
    }

    public void DestroyExistingOptions()
    {
        // Copies already destroyed elsewhere compare equal to null and are skipped; clearing the
        // list afterwards keeps the rest from being destroyed twice.
        foreach (var option in RequestedVoiceOptions)
            if (option != null) Destroy(option);
        RequestedVoiceOptions.Clear();
    }
}

/// <summary>The voice step: a picked voice becomes the character's voice property; the new preview plays its sample.</summary>
public sealed class VoiceStepController : CreatorStepController, IVoiceStep
{
    [SerializeField] private VoiceSubcontroller? m_Subcontroller;
    [SerializeField] private Views.Controls.CharacterPreview? m_CharacterPreview;

    /// <summary>
    /// The objects the handlers were attached to, remembered so that Unsubscribe detaches from
    /// those same objects even if a property or the view has been replaced since.
    /// </summary>
    private IVoiceStepView? _subscribedView;
    private VoiceSubcontroller? _subscribedSubcontroller;
    private Views.Controls.CharacterPreview? _subscribedPreview;

    public IVoiceStepView? VoiceView => ViewAs<IVoiceStepView>();

    public ICharacterCreatorStepView? View => VoiceView;

    public VoiceSubcontroller? Subcontroller { get => m_Subcontroller; set => m_Subcontroller = value; }

    public Views.Controls.CharacterPreview? CharacterPreview { get => m_CharacterPreview; set => m_CharacterPreview = value; }

    /// <summary>Whether the character's rig offers a voice (a rig without voices does not offer an empty step).</summary>
    public bool HasContent => m_Subcontroller == null || m_Subcontroller.HasContent;

    public bool HasNewContent => false;

    public bool AreVoicesInitialized => m_Subcontroller != null && m_Subcontroller.AreVoicesInitialized;

    /// <summary>
    /// Guards picks: they count only while the step is being edited and its list is filled.
    /// </summary>
    public bool IsOkToSetVoice => AreVoicesInitialized && IsActiveEditingStep;

    protected override void OnEnable()
    {
        // Detaching first keeps a repeated enable from attaching the handlers twice, which would
        // apply each pick twice.
        Unsubscribe();
        FollowCreator(previews: false);
        if (VoiceView is { } view)
        {
            view.WillShow += OnViewWillShow;
            view.WillHide += OnViewWillHide;
            view.VoiceOptionDidChange += OnVoiceOptionDidChange;
            if (m_Subcontroller != null)
            {
                // These are single delegates, assigned rather than added, and bound to the
                // subcontroller present now; one set later is connected at the next enable.
                view.RequestVoiceOption = m_Subcontroller.OnViewDidRequestVoiceOption;
                view.GetVoiceSample = m_Subcontroller.GetVoiceSample;
            }
            _subscribedView = view;
        }
        if (m_Subcontroller is { } sub)
        {
            sub.ClearViewVoiceOptions += OnClearViewVoiceOptions;
            sub.InitializeViewVoiceOptions += OnInitializeViewVoiceOptions;
            sub.SelectViewVoiceOption += OnSelectViewVoiceOption;
            _subscribedSubcontroller = sub;
        }
        if (m_CharacterPreview != null)
        {
            m_CharacterPreview.NewCharacterPreview += OnNewCharacterPreview;
            _subscribedPreview = m_CharacterPreview;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        UnfollowCreator();
        if (_subscribedView is { } view)
        {
            view.WillShow -= OnViewWillShow;
            view.WillHide -= OnViewWillHide;
            view.VoiceOptionDidChange -= OnVoiceOptionDidChange;
            // Clearing the delegates stops the view from calling into the subcontroller while this
            // step is disabled.
            view.RequestVoiceOption = null;
            view.GetVoiceSample = null;
        }
        if (_subscribedSubcontroller is { } sub)
        {
            sub.ClearViewVoiceOptions -= OnClearViewVoiceOptions;
            sub.InitializeViewVoiceOptions -= OnInitializeViewVoiceOptions;
            sub.SelectViewVoiceOption -= OnSelectViewVoiceOption;
        }
        if (_subscribedPreview != null) _subscribedPreview.NewCharacterPreview -= OnNewCharacterPreview;
        _subscribedView = null;
        _subscribedSubcontroller = null;
        _subscribedPreview = null;
    }

    /// <summary>
    /// A new character and a new rig are handled alike: the list is cleared, and if the step is
    /// showing, the next preview fills it again.
    /// </summary>
    protected override void OnNewCharacter(CrewCharacterDefinition definition) => m_Subcontroller?.OnNewRig(definition);

    protected override void OnNewRig(CrewCharacterDefinition definition, string rig) => m_Subcontroller?.OnNewRig(definition);

    private void OnViewWillShow(ICharacterCreatorStepView view) => m_Subcontroller?.OnViewWillShow(view);

    private void OnViewWillHide(ICharacterCreatorStepView view)
    {
        // Previews generated while hidden then leave the list alone; showing the view rebuilds it.
        if (m_Subcontroller != null) m_Subcontroller.IsActiveEditingStep = false;
    }

    private void OnVoiceOptionDidChange(ICharacterCreatorStepView view, int index)
    {
        if (!IsOkToSetVoice || m_Subcontroller?.GetVoiceInfo(index) is not { } voice || m_Subcontroller.VoiceProperty?.Identifier is not { } key) return;
        var properties = CrewCharacterDefinition.NewProperties();
        // Stores the voice's identifier under the same key that GetBestVoiceIndex reads, which is
        // how the pick is found and marked again later.
        properties[key] = voice.Identifier;
        CharacterCreator?.ApplyProperties(properties);
    }

    private void OnClearViewVoiceOptions() => VoiceView?.ClearAllVoiceOptions();

    private void OnInitializeViewVoiceOptions(CreatorOptionDetail[] details, int selected) => VoiceView?.InitializeVoiceOptions(details, selected);

    private void OnSelectViewVoiceOption(int index, bool animated) => VoiceView?.SelectVoiceOption(index, animated);

    private void OnNewCharacterPreview(CrewCharacter character)
    {
        // The subcontroller goes first, so a list still waiting for a preview is filled before the
        // view is told about the character.
        m_Subcontroller?.OnCharacterPreviewGenerated(character);
        VoiceView?.OnCharacterPreviewDidGenerate(character);
    }
}
