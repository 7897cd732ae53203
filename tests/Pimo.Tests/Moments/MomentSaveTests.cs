/*
 * Checks how a moment becomes a folder on disk: the JSON text of its record, the files saved
 * beside it, and the cases in which nothing is written. Most tests create a moment through the
 * installed test adaptor, save it through MomentsCache, and read the folder back. Configuration,
 * events and the adaptor are static, so tests change them through a fresh MomentsWorld and take
 * their event handlers off again in a finally block. The second class runs without an adaptor, and
 * shows what creation and saving do then.
 */
using System.Globalization;
using Engine;
using Engine.Testing;
using PimoMoments;

namespace Pimo.Tests.Moments;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they change
/// static state of MomentsCache and MomentsAdaptor.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MomentSaveTests : IDisposable
{
    private readonly MomentsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads from the disk through the normal parser, so the assertions see what was stored and not
    /// the moment in memory.
    /// </summary>
    private static Moment ReadBack(string folder) => Moment.FromJson(File.ReadAllText(Path.Combine(folder, "moment.json")));

    [Fact]
    public void The_record_is_written_exactly_as_the_service_reads_it()
    {
        var moment = new Moment
        {
            CacheId = "0f8fad5b-d9cb-469f-a165-70867728950e",
            AccountId = "acc",
            UserIds = ["u1"],
            // A local time is written as its UTC instant, on the 24-hour clock with three digits of milliseconds.
            DateTime = new DateTimeOffset(2026, 3, 4, 23, 6, 7, 8, TimeSpan.FromHours(2)).UtcDateTime,
            ProductLine = "pimo",
            TopicId = "t",
            ActivityType = "photo",
            ActivityId = "a1",
        };
        // Comparing the whole text fixes the order of the members as well. It also shows that an
        // unset message is written as an empty string and unset lists as [], not left out or null.
        Assert.Equal(
            "{\"cacheId\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"accountId\":\"acc\",\"userIds\":[\"u1\"]," +
            "\"dateTime\":\"2026-03-04T21:06:07.008Z\",\"productLine\":\"pimo\",\"topicId\":\"t\",\"activityType\":\"photo\"," +
            "\"activityId\":\"a1\",\"message\":\"\",\"assets\":[],\"custom\":[]}",
            moment.ToJson(false));

        // Adding b a second time replaces its value but keeps its place, so the list is b = 3, a =
        // 2 and not a = 2, b = 3.
        moment.AddCustom("b", "1").AddCustom("a", "2").AddCustom("b", "3").SetMessage("hi");
        var back = Moment.FromJson(moment.ToJson(true));
        Assert.Equal([new("b", "3"), new("a", "2")], back.Custom);
        Assert.Equal(moment.DateTime, back.DateTime);
        Assert.Equal(DateTimeKind.Utc, back.DateTime.Kind);
        Assert.Equal("hi", back.Message);
    }

    /// <summary>
    /// The closing brace is left off so that rows can append more members. The date is valid, so
    /// those rows get past the date check and fail on the appended part alone.
    /// </summary>
    private const string Dated = "{\"cacheId\":\"c\",\"dateTime\":\"2026-05-01T12:00:00.000Z\"";

    /// <summary>
    /// Each row pairs a text with words the error message must contain. The cut to 30 characters
    /// ends inside the year, after 202, and leaves an open string.
    /// </summary>
    public static TheoryData<string, string> NotMoments => new()
    {
        { "", "empty" },
        { "  ", "empty" },
        { Dated[..30], "not readable JSON" }, // cut short, as a kill leaves it
        { "[1,2]", "not readable JSON" },
        { "{\"cacheId\":\"c\"}", "no valid date" },
        { "{\"cacheId\":\"c\",\"dateTime\":null}", "no valid date" },
        { "{\"cacheId\":\"c\",\"dateTime\":\"yesterday\"}", "no valid date" },
        { "{\"cacheId\":\"c\",\"dateTime\":\"2026-13-45T12:00:00.000Z\"}", "no valid date" },
        { Dated + ",\"assets\":[null]}", "null asset" },
        { Dated + ",\"custom\":[null]}", "null custom pair" },
        { Dated + ",\"assets\":[{\"filename\":\"a.png\",\"custom\":[null]}]}", "null custom pair" },
    };

    [Theory]
    [MemberData(nameof(NotMoments))]
    public void A_record_that_is_not_a_moment_is_refused_with_the_documented_error(string text, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => Moment.FromJson(text));
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// Null strings and null lists are tolerated, while a null asset or custom pair is refused by
    /// the rows above. A null user id is kept as an empty entry, so the list still has one member.
    /// </summary>
    [Fact]
    public void Null_members_of_a_dated_record_read_as_empty()
    {
        var moment = Moment.FromJson(Dated + ",\"accountId\":null,\"userIds\":[null],\"assets\":[{\"filename\":null,\"custom\":null}],\"custom\":null}");

        Assert.Equal(("", new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc)), (moment.AccountId, moment.DateTime));
        Assert.Equal([""], moment.UserIds);
        Assert.Equal(("", 0), (moment.Assets.Single().filename, moment.Assets.Single().custom.Count));
        // Writing, reading and writing again gives the same text, so the replaced nulls are stable
        // after the first read.
        Assert.Equal(moment.ToJson(false), Moment.FromJson(moment.ToJson(false)).ToJson(false));
    }

    [Fact]
    public void A_record_whose_write_fails_leaves_no_record_and_the_next_save_clears_its_folder()
    {
        var first = Moment.Create("topic", "photo", "stage-1");
        // Save logs the failure as two entries, an error and then the exception, and does not
        // throw it to the caller.
        _world.scope.log.Expect(LogType.Error, "Failed to write Moment JSON").Expect(LogType.Exception, "No space left on device");
        _world.scope.host.SetFileWriteWrapper(file => new FullDiskStream(file, room: 40));
        try
        {
            MomentsCache.Save(first);
        }
        finally
        {
            // The wrapper must go before the second save, which has to succeed on the same host.
            _world.scope.host.SetFileWriteWrapper(null);
        }

        string folder = _world.MomentFolder(first);
        // The folder may or may not be left behind, and GetFiles would throw on a missing one,
        // hence the check. What counts is that no partial file remains in it.
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder) : []);

        var second = Moment.Create("topic", "photo", "stage-2");
        MomentsCache.Save(second);
        Assert.False(Directory.Exists(folder));
        Assert.Equal("stage-2", ReadBack(_world.MomentFolder(second)).ActivityId);
        // The record is the folder's one file, so a successful write leaves no temporary file
        // beside it.
        Assert.Equal([Path.Combine(_world.MomentFolder(second), MomentsCache.MomentFilename)], Directory.GetFiles(_world.MomentFolder(second)));
    }

    [Fact]
    public void Create_stamps_the_adaptors_facts_and_a_lower_case_guid()
    {
        // The three arguments fill topic, type and id. The account, user and product line are not
        // passed in and come from the test adaptor.
        var moment = Moment.Create("mine", "creator", "c-7");
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", moment.CacheId);
        Assert.Equal(("account-1", "mine", "creator", "c-7", "pimo"), (moment.AccountId, moment.TopicId, moment.ActivityType, moment.ActivityId, moment.ProductLine));
        Assert.Equal(["user-1"], moment.UserIds);
        Assert.Empty(moment.Images);
        Assert.Empty(moment.VideoAssets);
    }

    [Fact]
    public void Saving_writes_images_then_each_video_with_its_poster()
    {
        // German writes 1.5 as 1,5, so this culture would expose a duration formatted with the
        // current one. The previous culture is put back in the finally block.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            string clip = Path.Combine(_world.data, "clip.MKV");
            File.WriteAllBytes(clip, new byte[1234]);
            // The height is given as 0, and the video's custom pairs below have no height entry:
            // an unknown size is left out, not written as 0. The upper-case extension checks that
            // it is copied as it stands.
            var moment = Moment.Create()
                .AddImage(MomentsWorld.Picture(8, 4))
                .AddVideo(clip, MomentsWorld.Picture(2, 2), 1.5f, 640, 0);
            Moment? cached = null;
            MomentsCache.OnMomentWasCached += Cached;
            try
            {
                moment.Save();
            }
            finally
            {
                // The event is static, so a handler left on it would still be called by later
                // tests.
                MomentsCache.OnMomentWasCached -= Cached;
            }
            void Cached(Moment m) => cached = m;

            string folder = _world.MomentFolder(moment);
            Assert.NotNull(cached);
            // The order matters: the image comes first, then the video, then its poster. The video
            // and poster name each other through their custom pairs, which is how a reader matches
            // them.
            var assets = ReadBack(folder).Assets;
            Assert.Equal(3, assets.Count);

            var image = assets[0];
            Assert.Matches("^image-[0-9a-f-]{36}\\.png$", image.filename);
            Assert.Equal("image/png", image.contentType);
            Assert.Equal(new FileInfo(Path.Combine(folder, image.filename)).Length, image.fileSize);
            Assert.Equal(["width=8", "height=4"], image.custom.Select(c => $"{c.name}={c.value}"));

            var video = assets[1];
            var poster = assets[2];
            Assert.Matches("^video-[0-9a-f-]{36}\\.MKV$", video.filename);
            Assert.True(File.Exists(Path.Combine(folder, video.filename)));
            Assert.Equal("video", video.contentType);
            Assert.Equal(1234, video.fileSize);
            // The duration is written the same on every device, whatever its decimal separator.
            Assert.Equal([$"image={poster.filename}", "width=640", "duration=1.5"], video.custom.Select(c => $"{c.name}={c.value}"));
            Assert.Equal(["width=2", "height=2", $"video={video.filename}"], poster.custom.Select(c => $"{c.name}={c.value}"));

            // After a full save the moment no longer holds its pictures and videos.
            Assert.Empty(moment.Images);
            Assert.Empty(moment.VideoAssets);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_moment_is_saved_once()
    {
        var moment = Moment.Create().AddImage(MomentsWorld.Picture(2, 2));
        moment.Save();
        // The file list is taken before the second save, to show that the image added afterwards
        // reaches neither the disk nor a listener.
        var written = Directory.GetFiles(_world.MomentFolder(moment));
        int raised = 0;
        MomentsCache.OnMomentWasCached += Count;
        try
        {
            moment.AddImage(MomentsWorld.Picture(2, 2)).Save();
        }
        finally
        {
            MomentsCache.OnMomentWasCached -= Count;
        }
        void Count(Moment _) => raised++;
        Assert.Equal(0, raised);
        // GetFiles promises no order, so both lists are sorted before they are compared.
        Assert.Equal(written.Order(), Directory.GetFiles(_world.MomentFolder(moment)).Order());
    }

    /// <summary>
    /// Each row is an action and not a value, because the world it changes is built later, once per
    /// test case. The discarding filter matches since Moment.Create() without arguments takes the
    /// topic from the adaptor.
    /// </summary>
    public static TheoryData<string, Action<MomentsWorld>> Refusals => new()
    {
        { "nobody signed in", w => w.adaptor.AccountId = "" },
        { "all moments off", w => MomentsCache.Configuration.AreAllMomentsDisabled = true },
        { "moment discarded", w => MomentsCache.Configuration.SaveModifiers.Add(new MomentSaveModifier
            { Filter = new MomentFilter { TopicId = "topic" }, IsMomentDiscarded = true }) },
        { "low disk", w => MomentsCache.IsDiskSpaceLow = _ => true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_moments_write_no_record(string why, Action<MomentsWorld> arrange)
    {
        // This runs before Create, which copies the account id into the moment.
        arrange(_world);
        var moment = Moment.Create();
        moment.Save();
        Assert.False(File.Exists(Path.Combine(_world.MomentFolder(moment), "moment.json")), why);
    }

    [Fact]
    public void A_modifier_for_another_topic_changes_nothing_and_one_for_this_topic_drops_images_only()
    {
        var modifiers = MomentsCache.Configuration.SaveModifiers;
        modifiers.Add(new MomentSaveModifier { Filter = new MomentFilter { TopicId = "other" }, IsMomentDiscarded = true });
        modifiers.Add(new MomentSaveModifier { Filter = new MomentFilter { TopicId = "topic" }, AreImagesDiscarded = true });
        var moment = Moment.Create().AddImage(MomentsWorld.Picture(2, 2));
        moment.Save();
        // The record was still written, just without assets, so dropping images does not drop the
        // moment.
        Assert.Empty(ReadBack(_world.MomentFolder(moment)).Assets);
        // The discarded image stays on the moment, unlike after a save that writes it.
        Assert.Single(moment.Images);
    }

    [Fact]
    public void When_the_user_wants_no_moments_saving_empties_the_account_instead()
    {
        var kept = Moment.Create();
        kept.Save();
        Assert.True(Directory.Exists(_world.MomentFolder(kept)));
        MomentsAdaptor.HasUserRequestedMoments = false;
        var next = Moment.Create().AddImage(MomentsWorld.Picture(2, 2));
        next.Save();
        // The folder saved earlier is gone too, and the new moment wrote none. The account folder
        // itself remains, or GetDirectories would throw.
        Assert.Empty(Directory.GetDirectories(_world.AccountFolder));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../victim")]
    [InlineData("a/../../victim")]
    [InlineData("/tmp")]
    [InlineData("a\\b")]
    public void An_account_id_that_leads_out_of_the_upload_folder_is_refused(string accountId)
    {
        // A forced clean-up of such an "account folder" would delete folders that are not moments.
        string victim = Path.Combine(_world.adaptor.MomentsFolder, "victim");
        // The victim folder lies beside Upload and is laid out like an account folder holding one
        // moment, so ../victim would lead a clean-up straight to it.
        Directory.CreateDirectory(Path.Combine(victim, "keep"));
        File.WriteAllText(Path.Combine(victim, "keep", "moment.json"), "{}");
        // With moments unwanted, a save takes the path that empties the account, which is the one
        // that deletes folders.
        MomentsAdaptor.HasUserRequestedMoments = false;
        _world.adaptor.AccountId = accountId;
        _world.scope.log.Expect(LogType.Error, "not a plain folder name");
        Moment.Create().Save();
        Assert.True(File.Exists(Path.Combine(victim, "keep", "moment.json")));
        // The refusal comes before any folder is made, so not even Upload exists.
        Assert.False(Directory.Exists(Path.Combine(_world.adaptor.MomentsFolder, "Upload")));
    }

    /// <summary>
    /// Backslashes and a drive prefix are refused on every platform, also where the file system
    /// would accept them in a name.
    /// </summary>
    [Theory]
    [InlineData("image-1.png", true)]
    [InlineData("moment.json", true)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("", false)]
    [InlineData("../x.png", false)]
    [InlineData("sub/x.png", false)]
    [InlineData("sub\\x.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:x.png", false)]
    public void Plain_file_names(string name, bool plain) => Assert.Equal(plain, MomentsCache.IsPlainFileName(name));

    [Fact]
    public void A_failure_while_writing_the_record_is_logged_not_thrown()
    {
        var moment = Moment.Create().AddImage(MomentsWorld.Picture(2, 2));
        // The listener is called inside the guarded part of the save, so its exception is logged
        // under the same heading as a failed write and does not reach the caller.
        MomentsCache.OnMomentWasCached += Throw;
        _world.scope.log.Expect(LogType.Error, "Failed to write Moment JSON").Expect(LogType.Exception, "listener");
        try
        {
            moment.Save();
        }
        finally
        {
            MomentsCache.OnMomentWasCached -= Throw;
        }
        static void Throw(Moment _) => throw new InvalidOperationException("listener");
        // The image written before the listener threw is still there.
        Assert.Single(Directory.GetFiles(_world.MomentFolder(moment), "image-*.png"));
    }
}

[Collection(EngineCollection.Name)]
public sealed class MomentsWithoutAdaptorTests : IDisposable
{
    private readonly MomentsWorld _world = new(installAdaptor: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Without_an_adaptor_moments_are_made_empty_and_not_kept()
    {
        // This app's ordinary state: the missing factory is a developer's line, said once however often it is asked.
        _world.scope.log.Expect(LogType.Log, "Could not create moment util implementation");
        var moment = Moment.Create();
        // Joining the members checks them together: a single non-empty one would make the text
        // differ.
        Assert.Equal("", moment.AccountId + moment.TopicId + moment.ActivityType + moment.ActivityId + moment.ProductLine);
        Assert.Equal([""], moment.UserIds);
        moment.AddImage(MomentsWorld.Picture(2, 2)).Save();
        Assert.False(Directory.Exists(Path.Combine(_world.data, "Moments")));
        Assert.Single(_world.scope.log.messages, m => m.text.Contains("Could not create moment util implementation", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null answer is not remembered, but an adaptor is. Calls one and two get null, the third
    /// gets the adaptor, and the fourth request uses the one already held, so the count stops at 3.
    /// </summary>
    [Fact]
    public void A_factory_is_asked_again_until_it_gives_an_adaptor()
    {
        int calls = 0;
        IMomentsAdaptor? answer = null;
        MomentsAdaptor.CreateMomentsAdaptorImpl = () => { calls++; return answer; };
        Assert.Null(MomentsAdaptor.GetUploadUrl());
        Assert.Equal("", MomentsAdaptor.GetCurrentAccountId());
        answer = new TestMomentsAdaptor();
        Assert.Equal("account-1", MomentsAdaptor.GetCurrentAccountId());
        Assert.Equal("account-1", MomentsAdaptor.GetCurrentAccountId());
        Assert.Equal(3, calls);
    }
}
