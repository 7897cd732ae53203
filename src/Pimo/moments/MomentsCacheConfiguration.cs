/*
 * Turns JSON settings into the rules the moments cache follows when it saves and cleans up. Each
 * class pairs its runtime form with a nested Json shape: Create builds the runtime tree from the
 * parsed text, and ToJson goes back for display. The cache loads one configuration, merges the
 * host's update into it through Apply, and then asks each save modifier whether it affects a
 * moment, which the modifier leaves to its filter. One affecting modifier with a discard switch is
 * enough to drop the moment, its images or its videos.
 */
using Engine;

namespace PimoMoments;

/// <summary>Picks moments by topic and activity; an empty text matches anything.</summary>
public sealed class MomentFilter
{
    [Serializable]
    public sealed class Json
    {
        public string topicId = "";
        public string activityType = "";
        public string activityId = "";
    }

    public string TopicId = "";
    public string ActivityType = "";
    public string ActivityId = "";

    /// <summary>
    /// A missing filter or a missing field becomes empty text, so a modifier without a filter
    /// affects every moment.
    /// </summary>
    public static MomentFilter Create(Json? json) => new()
    {
        TopicId = json?.topicId ?? "",
        ActivityType = json?.activityType ?? "",
        ActivityId = json?.activityId ?? "",
    };

    /// <summary>
    /// The set fields must all match, and case counts. With TopicId "math" and the other two empty,
    /// a moment of topic "math" passes whatever its activity, while one of topic "Math" does not.
    /// </summary>
    public bool Includes(Moment moment)
    {
        if (!string.IsNullOrEmpty(TopicId) && !string.Equals(TopicId, moment.TopicId, StringComparison.Ordinal)) return false;
        if (!string.IsNullOrEmpty(ActivityType) && !string.Equals(ActivityType, moment.ActivityType, StringComparison.Ordinal)) return false;
        if (!string.IsNullOrEmpty(ActivityId) && !string.Equals(ActivityId, moment.ActivityId, StringComparison.Ordinal)) return false;
        return true;
    }

    public Json ToJson() => new() { topicId = TopicId, activityType = ActivityType, activityId = ActivityId };

    public string ToString(bool pretty) => JsonUtility.ToJson(ToJson(), pretty);
}

/// <summary>Discards the moments its filter picks, or only their images or videos.</summary>
public sealed class MomentSaveModifier
{
    [Serializable]
    public sealed class Json
    {
        public MomentFilter.Json filter = new();
        public bool discardMoment;
        public bool discardImages;
        public bool discardVideos;
    }

    public MomentFilter Filter = new();
    public bool IsMomentDiscarded;
    public bool AreImagesDiscarded;
    public bool AreVideosDiscarded;

    public static MomentSaveModifier Create(Json json) => new()
    {
        Filter = MomentFilter.Create(json.filter),
        IsMomentDiscarded = json.discardMoment,
        AreImagesDiscarded = json.discardImages,
        AreVideosDiscarded = json.discardVideos,
    };

    public bool Affects(Moment moment) => Filter.Includes(moment);

    /// <summary>Takes the other modifier's switches; the filter stays.</summary>
    public void Apply(MomentSaveModifier additional)
    {
        // The switches are assigned, not combined, so an update can also turn a discard back off.
        IsMomentDiscarded = additional.IsMomentDiscarded;
        AreImagesDiscarded = additional.AreImagesDiscarded;
        AreVideosDiscarded = additional.AreVideosDiscarded;
    }

    public Json ToJson() => new()
    {
        filter = Filter.ToJson(),
        discardMoment = IsMomentDiscarded,
        discardImages = AreImagesDiscarded,
        discardVideos = AreVideosDiscarded,
    };

    public string ToString(bool pretty) => JsonUtility.ToJson(ToJson(), pretty);
}

/// <summary>How the moments cache behaves: all moments off, its size cap, and the save modifiers in order.</summary>
public sealed class MomentsCacheConfiguration
{
    [Serializable]
    public sealed class Json
    {
        public bool enabled;
        public bool disableAllMoments;
        public long defaultCacheSize;
        public List<MomentSaveModifier.Json> saveModifiers = new();
    }

    public bool AreAllMomentsDisabled;
    public bool IsEnabled;
    /// <summary>
    /// In bytes. A value below 1 does not mean "store nothing": MomentsCache.CleanUp then uses its
    /// own DefaultCacheCap of 104,857,600.
    /// </summary>
    public long DefaultCacheSize;
    public List<MomentSaveModifier> SaveModifiers = new();

    /// <summary>
    /// A text without "enabled" gives a disabled configuration, which
    /// MomentsCache.LoadConfiguration replaces with Default. A null modifier list becomes an empty
    /// one.
    /// </summary>
    public static MomentsCacheConfiguration Create(Json json) => new()
    {
        IsEnabled = json.enabled,
        AreAllMomentsDisabled = json.disableAllMoments,
        DefaultCacheSize = json.defaultCacheSize,
        SaveModifiers = (json.saveModifiers ?? new()).Select(MomentSaveModifier.Create).ToList(),
    };

    /// <summary>
    /// A new object on each read, so applying an update to one result does not change another.
    /// </summary>
    public static MomentsCacheConfiguration Default => new() { IsEnabled = true };

    /// <summary>
    /// Takes an enabled update's switches and cap; each of its modifiers either updates the modifiers that share
    /// its very filter object or is appended.
    /// </summary>
    public void Apply(MomentsCacheConfiguration additional)
    {
        if (!additional.IsEnabled) return;
        // Both values are taken as they stand: an update that leaves the cap out brings 0, and
        // clean-up falls back to the built-in cap.
        AreAllMomentsDisabled = additional.AreAllMomentsDisabled;
        DefaultCacheSize = additional.DefaultCacheSize;
        foreach (var modifier in additional.SaveModifiers)
        {
            bool matched = false;
            foreach (var own in SaveModifiers)
            {
                if (!ReferenceEquals(own.Filter, modifier.Filter)) continue;
                own.Apply(modifier);
                matched = true;
            }
            // Added only after the inner loop has ended, because a list must not grow while it is
            // being enumerated. The update's own modifier object goes in, not a copy.
            if (!matched) SaveModifiers.Add(modifier);
        }
    }

    public void Apply(Json additional) => Apply(Create(additional));

    public Json ToJson() => new()
    {
        enabled = IsEnabled,
        disableAllMoments = AreAllMomentsDisabled,
        defaultCacheSize = DefaultCacheSize,
        saveModifiers = SaveModifiers.Select(m => m.ToJson()).ToList(),
    };

    public string ToString(bool pretty) => JsonUtility.ToJson(ToJson(), pretty);

    public override string ToString() => ToString(false);
}
