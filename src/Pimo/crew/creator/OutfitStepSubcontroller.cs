/*
 * Keeps one row of outfit options in line with the character's rig and latest preview. OnNewRig
 * empties the row and resets AreOutfitsInitialized; InitializeOutfitOptions then fills it once,
 * from OnViewWillShow if a preview exists, or else from OnCharacterPreviewGenerated when one
 * arrives. Later previews only update the options already there. Row indices count the outfits
 * left by the creator's filter, so lookups must use that same filter.
 */
using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;

namespace PimoCrew.Creator;

/// <summary>
/// The row of an outfit step: the outfits of the character's rig under the creator's filter, with their new marks,
/// the one the character wears, and the option characters (through its rig outfit option provider). Its step
/// forwards the creator's and the screen's events to it and turns its four events into calls of the screen.
/// </summary>
public sealed class OutfitStepSubcontroller : ScriptComponent, IOutfitRowSubcontroller
{
    [SerializeField] private Component? m_StepController;
    [SerializeField] private RigOutfitOptionProvider? m_RigOutfitOptionProvider;

    private ICharacterCreator? _creator;

    public event Action<CreatorOptionDetail[], int>? InitializeViewOutfitOptions;

    public event Action? ClearViewOutfitOptions;

    public event Action<int>? ViewOutfitOptionWasModified;

    public event Action<int, bool>? SelectViewOutfitOption;

    public bool AreOutfitsInitialized { get; set; }

    public string? CurrentRigIdentifier { get; set; }

    public Component? StepControllerComponent
    {
        get => m_StepController;
        set => m_StepController = value;
    }

    /// <summary>
    /// Null when the component is unset, is not a step or is no longer alive, so callers need just
    /// one null test.
    /// </summary>
    public ICharacterCreatorStep? StepController => m_StepController is ICharacterCreatorStep step && m_StepController.IsAlive() ? step : null;

    public RigOutfitOptionProvider? RigOutfitOptionProvider
    {
        get => m_RigOutfitOptionProvider;
        set => m_RigOutfitOptionProvider = value;
    }

    public ICharacterCreator? CharacterCreator
    {
        get => CharacterCreatorUtil.FindCreator(this, ref _creator);
        set => _creator = value;
    }

    /// <summary>
    /// Stored in the step, not here. Without a live step it reads false and a write has no effect,
    /// and previews are then ignored.
    /// </summary>
    public bool IsActiveEditingStep
    {
        get => StepController?.IsActiveEditingStep ?? false;
        set
        {
            if (StepController is { } step) step.IsActiveEditingStep = value;
        }
    }

    public IOutfitCollection? CurrentOutfitCollection => m_RigOutfitOptionProvider != null ? m_RigOutfitOptionProvider.CurrentOutfitCollection : null;

    public IOutfit? GetOutfit(int index) => CurrentOutfitCollection?.GetOutfit(index, CharacterCreator?.OutfitFilter);

    public int CurrentOutfitCount() => m_RigOutfitOptionProvider != null ? m_RigOutfitOptionProvider.CurrentOutfitCount(CurrentRigIdentifier) : 0;

    /// <summary>Whether the character's own rig has an outfit (any rig while the character's rig is not known).</summary>
    public bool HasContent(CreatorSessionDetail sessionDetail)
    {
        if (m_RigOutfitOptionProvider == null) return false;
        var creator = CharacterCreator;
        // Asks the creator for the rig instead of reading CurrentRigIdentifier, so the answer does
        // not depend on OnNewRig having run.
        string? rig = creator?.GetCharacterPart(creator.CharacterDefinition)?.Identifier;
        if (string.IsNullOrEmpty(rig)) return m_RigOutfitOptionProvider.HasAnyContent(sessionDetail);
        // A rig with no collection, or with all its outfits filtered out, has no content, even if
        // the provider holds outfits for other rigs.
        return m_RigOutfitOptionProvider.CollectionsByRig.GetValueOrDefault(rig) is { } own && own.GetOutfitCount(creator?.OutfitFilter) > 0;
    }

    public bool HasUpdatedContent(CreatorSessionDetail sessionDetail) => m_RigOutfitOptionProvider != null && m_RigOutfitOptionProvider.HasUpdatedContent(sessionDetail);

    public void OnViewWillShow(ICharacterCreatorStepView? view)
    {
        var creator = CharacterCreator;
        if (creator?.CharacterDefinition is { } definition && creator.CharacterPreview is { } preview)
        {
            // The reset must come first: InitializeOutfitOptions returns at once while the row
            // still counts as initialized. Each showing with a preview therefore rebuilds the row.
            OnNewRig(definition);
            InitializeOutfitOptions(preview, definition);
        }
        // Set even when no preview exists yet, because OnCharacterPreviewGenerated fills the row
        // only for the active step.
        IsActiveEditingStep = true;
        SetControlsToCurrentCharacterDefinition(false);
    }

    public void OnViewWillHide(ICharacterCreatorStepView? view) => IsActiveEditingStep = false;

    public void OnNewCharacter(CrewCharacterDefinition definition) => OnNewRig(definition);

    /// <summary>
    /// The given identifier is not used; the rig is read from the definition.
    /// </summary>
    public void OnNewRig(CrewCharacterDefinition definition, string? rigPartIdentifier) => OnNewRig(definition);

    public void OnNewRig(CrewCharacterDefinition? definition)
    {
        ClearViewOutfitOptions?.Invoke();
        if (m_RigOutfitOptionProvider != null) m_RigOutfitOptionProvider.Clear();
        AreOutfitsInitialized = false;
        // A null definition empties the row but leaves the last rig identifier in place.
        if (definition != null) CurrentRigIdentifier = CharacterCreator?.GetCharacterPart(definition)?.Identifier;
    }

    public void OnCharacterPreviewGenerated(CrewCharacter? character)
    {
        var definition = CharacterCreator?.CharacterDefinition;
        if (character == null || !IsActiveEditingStep || definition is null) return;
        if (AreOutfitsInitialized)
        {
            if (m_RigOutfitOptionProvider != null) m_RigOutfitOptionProvider.UpdateOutfitOptions(character, definition, i => ViewOutfitOptionWasModified?.Invoke(i));
        }
        else InitializeOutfitOptions(character, definition);
    }

    public void OnViewDidRequestOutfitOption(int index, Action<int, SceneObject?>? completed)
    {
        // Without a provider the callback still runs, with null, so the requester is not left
        // waiting.
        if (m_RigOutfitOptionProvider != null) m_RigOutfitOptionProvider.GetOutfitOption(index, completed);
        else completed?.Invoke(index, null);
    }

    public void SetControlsToCurrentCharacterDefinition(bool animated)
    {
        if (!AreOutfitsInitialized || m_RigOutfitOptionProvider == null) return;
        int best = m_RigOutfitOptionProvider.GetBestOutfitIndex(CharacterCreator?.CharacterDefinition, out _);
        // A negative index means no outfit matched, and the view keeps its present selection.
        if (best >= 0) SelectViewOutfitOption?.Invoke(best, animated);
    }

    private void InitializeOutfitOptions(CrewCharacter preview, CrewCharacterDefinition definition)
    {
        if (AreOutfitsInitialized || m_RigOutfitOptionProvider == null) return;
        // Comes before the index and collection are read, as both are asked of the provider this
        // call sets up.
        m_RigOutfitOptionProvider.Initialize(CurrentRigIdentifier, preview, definition);
        int best = m_RigOutfitOptionProvider.GetBestOutfitIndex(definition, out _);
        var filter = CharacterCreator?.OutfitFilter;
        var session = CharacterCreator?.SessionDetail ?? default;
        var collection = CurrentOutfitCollection;
        int count = collection?.GetOutfitCount(filter) ?? 0;
        var details = new CreatorOptionDetail[count];
        // A missing collection gives a count of 0, so the loop does not run and the collection is
        // not touched.
        for (int i = 0; i < count; i++) details[i].IsNew = OutfitUtil.IsNew(collection!.GetOutfit(i, filter), session.PreviousSessionDateTime, session.SessionDateTime);
        InitializeViewOutfitOptions?.Invoke(details, best);
        // Set last, so a call to SetControlsToCurrentCharacterDefinition made while the view is
        // being filled returns early.
        AreOutfitsInitialized = true;
    }
}
