/*
 * Tests the configuration of the moments cache: reading it from text, taking an update from the
 * host's adaptor, merging two configurations, matching filters against a moment and writing the
 * default as text. MomentsCache.Configuration is static and outlives a test, whereas the world is
 * made and disposed around each one. The tests therefore set the configuration they need first,
 * and the shared collection keeps them from running in parallel.
 */
using Engine;
using Engine.Testing;
using PimoMoments;

namespace Pimo.Tests.Moments;

[Collection(EngineCollection.Name)]
public sealed class CacheConfigurationTests : IDisposable
{
    private readonly MomentsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A text with enabled false is ignored as a whole: its size 7 and its disableAllMoments are
    /// not taken over, and the result equals that of an empty text. An empty modifier object still
    /// counts, hence 2 in the last row.
    /// </summary>
    [Theory]
    [InlineData("{}", false, 0L, 0)]
    [InlineData("{\"enabled\":true,\"defaultCacheSize\":5000}", false, 5000L, 0)]
    [InlineData("{\"enabled\":false,\"disableAllMoments\":true,\"defaultCacheSize\":7}", false, 0L, 0)]
    [InlineData("{\"enabled\":true,\"disableAllMoments\":true,\"saveModifiers\":[{\"filter\":{\"topicId\":\"t\"},\"discardVideos\":true},{}]}", true, 0L, 2)]
    public void Loading_a_text(string text, bool allDisabled, long size, int modifiers)
    {
        MomentsCache.LoadConfiguration(text);
        var c = MomentsCache.Configuration;
        Assert.Equal((true, allDisabled, size, modifiers), (c.IsEnabled, c.AreAllMomentsDisabled, c.DefaultCacheSize, c.SaveModifiers.Count));
    }

    [Fact]
    public void The_hosts_update_is_applied_once_on_first_use()
    {
        // Clearing the static makes the next read build the configuration anew, whatever earlier
        // tests left there.
        MomentsCache.Configuration = null!;
        var shared = new MomentFilter { TopicId = "t" };
        _world.adaptor.CacheConfiguration = new MomentsCacheConfiguration
        {
            IsEnabled = true,
            AreAllMomentsDisabled = true,
            DefaultCacheSize = 0,
            SaveModifiers = [new MomentSaveModifier { Filter = shared, AreImagesDiscarded = true }],
        };
        _world.scope.log.Expect(LogType.Warning, "Failed to load default MomentsCacheConfiguration");
        // This read raises the warning about the default and still applies the host's update.
        var c = MomentsCache.Configuration;
        Assert.True(c.AreAllMomentsDisabled);
        Assert.Single(c.SaveModifiers);
        _world.adaptor.CacheConfiguration = null;
        // The host's update is gone by now, but the same object comes back, so the result of the
        // first read is kept.
        Assert.Same(c, MomentsCache.Configuration);
    }

    [Fact]
    public void Apply_merges_modifiers_that_share_a_filter_object_and_appends_the_rest()
    {
        var filter = new MomentFilter { TopicId = "t" };
        var own = new MomentSaveModifier { Filter = filter, IsMomentDiscarded = true };
        var config = new MomentsCacheConfiguration { IsEnabled = true, DefaultCacheSize = 10, SaveModifiers = [own] };
        // An update that is not enabled changes nothing, so the size stays 10 and not 99.
        config.Apply(new MomentsCacheConfiguration { IsEnabled = false, DefaultCacheSize = 99 });
        Assert.Equal(10, config.DefaultCacheSize);
        config.Apply(new MomentsCacheConfiguration
        {
            IsEnabled = true,
            SaveModifiers =
            [
                new MomentSaveModifier { Filter = filter, AreVideosDiscarded = true },
                new MomentSaveModifier { Filter = new MomentFilter { TopicId = "t" }, AreImagesDiscarded = true },
            ],
        });
        // An enabled update overwrites the size even when it leaves its own at 0.
        Assert.Equal(0, config.DefaultCacheSize);
        // Filters are compared as objects, not by content: the second one also names topic "t" but
        // is a new object, so its modifier is appended.
        Assert.Equal(2, config.SaveModifiers.Count);
        // The merge replaces the flags instead of combining them, so the earlier IsMomentDiscarded
        // is lost.
        Assert.Equal((false, false, true), (own.IsMomentDiscarded, own.AreImagesDiscarded, own.AreVideosDiscarded));
    }

    /// <summary>
    /// Every text that is given must match: "other" fails although "stage-1" matches on its own,
    /// and "Topic" fails by its capital letter.
    /// </summary>
    [Theory]
    [InlineData("", "", "", true)]
    [InlineData("topic", "", "", true)]
    [InlineData("Topic", "", "", false)]
    [InlineData("topic", "photo", "stage-2", false)]
    [InlineData("", "", "stage-1", true)]
    [InlineData("other", "photo", "stage-1", false)]
    public void Filters_match_exactly_and_empty_texts_match_anything(string topic, string type, string id, bool included)
    {
        var moment = Moment.Create();
        Assert.Equal(included, new MomentFilter { TopicId = topic, ActivityType = type, ActivityId = id }.Includes(moment));
    }

    [Fact]
    public void The_default_configuration_as_text() =>
        Assert.Equal("{\"enabled\":true,\"disableAllMoments\":false,\"defaultCacheSize\":0,\"saveModifiers\":[]}",
            MomentsCacheConfiguration.Default.ToString(false));
}
