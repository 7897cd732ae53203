using System.Globalization;
using Engine;
using Engine.Rendering;
using PimoCrew.Identifiers;
using PimoCrew.Storage;
using PimoMoments;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator.Moments;

/// <summary>
/// Decides on leaving the creator whether the character becomes a moment: a new character at once, an edited one
/// when enough time has passed since its last moment and it changed enough. Per slot it keeps a copy of the character
/// as it was at its last kept moment, and when that was. A moment the moments service does not keep is no moment:
/// the history stays as it was, so the next exit is judged against the last moment that was made.
/// </summary>
public sealed class CreatorMomentsController : ScriptComponent
{
    public const string StorageFolderName = "MomentsCharacters";
    public const string NewActivityType = "crew-character-new";
    public const string EditActivityType = "crew-character-edit";
    public const string ActivityIdFormat = "character-creator-{0}";
    public const int HistorySlotCount = 5;

    [Serializable]
    public struct SlotGroupScore
    {
        [SerializeField] private SlotIdentifierInfo?[]? m_Slots;
        [SerializeField] private int m_Score;

        public SlotIdentifierInfo?[] Slots { readonly get => m_Slots ?? []; set => m_Slots = value; }

        public int Score { readonly get => m_Score; set => m_Score = Math.Clamp(value, -100, 100); }
    }

    /// <summary>What one check carries along.</summary>
    public readonly record struct MomentCaptureConfig(SceneObject? PreviewCharacter, CrewCharacterDefinition Definition,
        CrewCharacterDefinition? LastDefinition, int CharacterIndex, Action<bool> Completed);

    private static ICrewStorageProvider? s_storageProvider;

    [SerializeField] private int m_MinimumIntervalMinutes = 15;
    [SerializeField] private int m_MinimumChangeScore = 100;
    [SerializeField] private bool m_AlwaysTriggerOnNewCharacter = true;
    [SerializeField] private int m_RigChangeScore = 100;
    [SerializeField] private SlotGroupScore[]? m_SlotChangeScores = [];
    [SerializeField] private CharacterCreatorController? m_CharacterCreator;
    [SerializeField] private CreatorMomentCapturer? m_MomentCapturer;

    static CreatorMomentsController() => Engine.Hosting.EngineRuntime.RegisterReset(() => s_storageProvider = null);

    /// <summary>Where the per-slot copies are kept: by default "PimoCrew/MomentsCharacters/{0}.json" of the app's data.</summary>
    public static ICrewStorageProvider StorageProvider
    {
        get => s_storageProvider ??= new LocalCrewStorageProvider(StorageFolderName);
        set => s_storageProvider = value;
    }

    public int MinimumIntervalMinutes { get => m_MinimumIntervalMinutes; set => m_MinimumIntervalMinutes = Math.Clamp(value, 0, 300); }

    public int MinimumChangeScore { get => m_MinimumChangeScore; set => m_MinimumChangeScore = Math.Clamp(value, 0, 500); }

    public bool AlwaysTriggerOnNewCharacter { get => m_AlwaysTriggerOnNewCharacter; set => m_AlwaysTriggerOnNewCharacter = value; }

    public int RigChangeScore { get => m_RigChangeScore; set => m_RigChangeScore = Math.Clamp(value, 0, 500); }

    public SlotGroupScore[] SlotChangeScores { get => m_SlotChangeScores ??= []; set => m_SlotChangeScores = value; }

    public CharacterCreatorController? CharacterCreator { get => m_CharacterCreator; set => m_CharacterCreator = value; }

    public CreatorMomentCapturer? MomentCapturer { get => m_MomentCapturer; set => m_MomentCapturer = value; }

    /// <summary>Now, in UTC as the stored last-moment time is; settable for tests.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;

    public static bool IsNewCharacter(CrewCharacterDefinition? lastDefinition) => lastDefinition is null;

    /// <summary>Forgets every slot's moment history: the next exit of each slot makes a moment.</summary>
    public static void ClearHistory()
    {
        for (int slot = 0; slot < HistorySlotCount; slot++)
        {
            CharacterCreatorUtil.ClearMomentLastSaveDateTime(slot);
            StorageProvider.Delete(slot, null);
        }
    }

    /// <summary>
    /// Runs the check: <paramref name="completed"/> gets true when a moment was made and kept and the slot's history
    /// was stored, false when no moment was due, or the service did not keep it, or the history could not be stored.
    /// </summary>
    public void DoMomentCheck(Action<bool>? completed)
    {
        if (m_CharacterCreator == null)
        {
            completed?.Invoke(false);
            return;
        }
        var definition = m_CharacterCreator.CharacterDefinition;
        int slot = CrewProjectConfig.CreatorConfig?.SelectedCharacterIndex ?? 0;
        StorageProvider.Load(slot, result =>
        {
            var config = new MomentCaptureConfig(m_CharacterCreator != null && m_CharacterCreator.CharacterPreview != null ? m_CharacterCreator.CharacterPreview.sceneObject : null,
                definition, result.IsSuccessful ? result.Character.Definition : null, slot, ok => completed?.Invoke(ok));
            if (IsMomentDue(config.LastDefinition, definition, slot)) MakeMoment(config);
            else completed?.Invoke(false);
        });
    }

    public bool IsMomentDue(CrewCharacterDefinition? lastDefinition, CrewCharacterDefinition definition, int slot)
    {
        if (IsNewCharacter(lastDefinition) && m_AlwaysTriggerOnNewCharacter) return true;
        double minutes = (Creator.Outfits.OutfitUtil.Utc(Now()) - CharacterCreatorUtil.GetMomentLastSaveDateTime(slot)).TotalMinutes;
        if (minutes < m_MinimumIntervalMinutes) return false;
        return GetChangeScore(lastDefinition, definition) >= m_MinimumChangeScore;
    }

    /// <summary>How much changed: the rig's score when the rig changed, plus each group whose slots hold other parts.</summary>
    public int GetChangeScore(CrewCharacterDefinition? lastDefinition, CrewCharacterDefinition? definition)
    {
        var before = m_CharacterCreator != null ? m_CharacterCreator.GetCharacterPart(lastDefinition) : null;
        var after = m_CharacterCreator != null ? m_CharacterCreator.GetCharacterPart(definition) : null;
        if (before is null || after is null) return m_RigChangeScore + SlotChangeScores.Sum(g => g.Score);
        int score = before.Identifier != after.Identifier ? m_RigChangeScore : 0;
        foreach (var group in SlotChangeScores)
        {
            bool changed = group.Slots.Any(s => s != null && !string.IsNullOrEmpty(s.Identifier) && !IsSamePart(before, after, s.Identifier));
            if (changed) score += group.Score;
        }
        return score;
    }

    /// <summary>Whether the two rig parts' own slots of that identifier hold the same part (both empty counts as the same).</summary>
    public static bool IsSamePart(CrewPartDefinition? a, CrewPartDefinition? b, string? slotIdentifier)
    {
        static string? PartIn(CrewPartDefinition? part, string? id)
        {
            var slot = part?.Slots?.FirstOrDefault(s => s != null && s.Identifier == id);
            return string.IsNullOrEmpty(slot?.Part?.Identifier) ? null : slot.Part.Identifier;
        }
        return PartIn(a, slotIdentifier) == PartIn(b, slotIdentifier);
    }

    private void MakeMoment(MomentCaptureConfig config)
    {
        if (m_MomentCapturer != null && config.PreviewCharacter != null) m_MomentCapturer.CaptureCharacter(config.PreviewCharacter, picture => SaveMoment(config, picture));
        else SaveMoment(config, null);
    }

    private void SaveMoment(MomentCaptureConfig config, Texture2D? picture)
    {
        string activityType = IsNewCharacter(config.LastDefinition) ? NewActivityType : EditActivityType;
        string activityId = string.Format(CultureInfo.InvariantCulture, ActivityIdFormat, config.CharacterIndex);
        var moment = Moment.Create(MomentsAdaptor.GetCurrentTopicId(), activityType, activityId);
        if (picture != null) moment.AddImage(picture);
        moment.Save();
        if (!WasKept(moment))
        {
            // The service did not keep it (no account, moments switched off, ...): it is not counted as made.
            Debug.Log("[CreatorMoments] The moment of character " + config.CharacterIndex + " was not kept; its history is left as it was", this);
            config.Completed(false);
            return;
        }
        StorageProvider.Save(new CrewStoredCharacter(config.CharacterIndex, new CrewCharacterDefinition(config.Definition)), result =>
        {
            if (!result.IsSuccessful)
            {
                Debug.LogWarning("[CreatorMoments] The history of character " + config.CharacterIndex + " could not be stored: " + result.ErrorMessage, this);
                config.Completed(false);
                return;
            }
            CharacterCreatorUtil.UpdateMomentLastSaveDateTime(config.CharacterIndex);
            config.Completed(true);
        });
    }

    /// <summary>Whether the moments cache wrote the moment's record.</summary>
    private static bool WasKept(Moment moment)
    {
        if (!MomentsCache.IsPlainFileName(moment.AccountId) || !MomentsCache.IsPlainFileName(moment.CacheId)) return false;
        return File.Exists(Path.Combine(MomentsCache.GetAccountUploadFolder(moment.AccountId), moment.CacheId, MomentsCache.MomentFilename));
    }
}
