/*
 * Exercises AudioSet, AudioSetElement and AudioSetElementCollection by playing sounds in a
 * headless engine world and looking at the players that come back. Tests build a set with the Set
 * helper, or by hand where the hierarchy matters, then fetch an element or collection by child
 * name and change its settings. Time passes when a test runs frames on the world's host, so a clip
 * or fade ends after a known number of frames. The tests share the engine's static state, such as
 * AudioManager, which is why the class keeps one world per test and disposes it afterwards.
 */
using Engine;
using Engine.Audio;
using Engine.Testing;
using PimoAudio;
using static Pimo.Tests.Audio.AudioTestWorld;

namespace Pimo.Tests.Audio;

/// <summary>
/// Engine and audio state is static, so the class joins the engine collection: xUnit does not run
/// the tests of one collection in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AudioSetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory starts
    /// with its own world.
    /// </summary>
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A set "Machines" whose children are sounds: each entry of <paramref name="sounds"/> is a child name with the
    /// clips of its elements (one clip: a single element; more: a collection). Built inactive, then woken.
    /// </summary>
    private static AudioSet Set(params (string name, AudioClip[] clips)[] sounds) => Set(1, sounds);

    /// <summary>
    /// The root stays inactive while children are added, so names, clips and channel limits are in
    /// place when the set wakes. A child added after waking would come too late, because names are
    /// read once. No frame has run when the set is returned, so a test that needs ready channels
    /// has to run frames first.
    /// </summary>
    private static AudioSet Set(int maxChannels, params (string name, AudioClip[] clips)[] sounds)
    {
        var root = new SceneObject("Machines");
        root.SetActive(false);
        var set = root.AddComponent<AudioSet>();
        foreach (var (name, clips) in sounds)
        {
            var child = new SceneObject(name);
            child.transform.SetParent(root.transform, false);
            // Several clips put several elements on the same child, which makes it a collection:
            // three clips for "Step" give CollectionByName("Step") three Elements.
            foreach (var clip in clips)
            {
                var element = child.AddComponent<AudioSetElement>();
                element.AudioClip = clip;
                element.MaxChannels = maxChannels;
            }
        }
        root.SetActive(true);
        return set;
    }

    /// <summary>
    /// A limit of 0 works like 1: the second play already restarts the first player. With a limit
    /// of 3, plays one to three fill the channels and the fourth takes back the first player.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(3, 4, 3)]
    public void A_full_element_restarts_its_oldest_player_with_a_warning(int maxChannels, int plays, int players)
    {
        var element = Set(("Horn", [Clip(1f)])).ElementByName("Horn")!;
        // Replaces the limit of 1 the helper gave. No frame has run yet, so channels are made by
        // the plays below, under the new limit.
        element.MaxChannels = maxChannels;
        var started = new List<AudioPlayer>();
        for (int i = 0; i < plays - 1; i++)
        {
            started.Add(element.Play()!);
            // A frame between plays moves the earlier players on from time 0, so the check for
            // time 0 below shows a real restart. The one-second clip lasts about 60 frames, so
            // nothing ends by itself here.
            _world.host.RunFrame();
        }
        Assert.DoesNotContain(_world.log.messages, m => m.type == LogType.Warning);
        // The count in the message includes the refused player: with a limit of 3 the fourth play
        // reports "AudioPlayers: 4" although the list still holds three.
        _world.log.Expect(LogType.Warning, $"Exceeding MaxChannels for AudioSetElement: {element}. Max Channels: {maxChannels}. AudioPlayers: {plays}");
        var last = element.Play()!;

        Assert.Same(started[0], last);
        Assert.True(last.IsPlaying);
        Assert.Equal(0f, last.Source.time);
        Assert.Equal(players, element.AudioPlayers.Count);
        // The restarted player moves to the end of the list, which keeps the list ordered from
        // oldest to newest start.
        Assert.Same(last, element.AudioPlayers[^1]);
        Assert.All(element.AudioPlayers, p => Assert.Same(element.Transform, p.Transform.parent));
    }

    [Fact]
    public void An_ended_player_stays_with_its_element_and_is_reused_quietly()
    {
        var element = Set(("Beep", [Clip()])).ElementByName("Beep")!;
        element.MaxChannels = 1;
        var first = element.Play()!;
        // DontPool keeps the ended player under its element; the empty manager pool below confirms
        // that it was not handed back.
        Assert.True(first.DontPool);
        // The default clip ends in its sixth frame, so ten frames are enough for the player to
        // stop.
        _world.host.RunFrames(10);
        Assert.False(element.IsPlaying);
        Assert.Same(element.Transform, first.Transform.parent);
        Assert.Equal(0, AudioManager.Instance!.AudioPlayerPool.childCount);
        Assert.Same(first, element.Play());
        Assert.Single(element.AudioPlayers);
    }

    /// <summary>
    /// A set that has loaded has its channels: the first time a sound of it plays (a machine's scoop or dump in the
    /// middle of play), and every time after, costs the frame no allocation. A set played before it had a frame
    /// makes its channel then, as before.
    /// </summary>
    [Fact]
    public void A_loaded_set_sounds_for_the_first_time_without_allocating()
    {
        // Two sets of the same shape: this one takes the cost of first calls, the other is
        // measured.
        var warm = Set(2, ("Scoop", [Clip(1f)]), ("Dump", [Clip(0.1f)]));
        var set = Set(2, ("Scoop", [Clip(1f)]), ("Dump", [Clip(0.1f)]));
        // The channels are made during these frames, before any play, which is what lets the
        // measured plays allocate nothing.
        _world.host.RunFrames(2);
        Assert.Equal([2, 2], new[] { "Scoop", "Dump" }.Select(n => set.ElementByName(n)!.AudioPlayers.Count));
        // Channels made in advance must not count as playing.
        Assert.False(set.IsPlaying("Scoop"));
        // The same calls once on another set, so that nothing is allocated for the first call of a method.
        warm.Play("Scoop");
        warm.Play("Dump");
        _world.host.RunFrames(10);
        warm.Play("Dump");
        _world.host.RunFrame();
        warm.Stop("Scoop");
        warm.Stop("Dump");
        _world.host.RunFrame();

        // Counts allocations of the current thread, so work done on other threads would not show
        // up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var scoop = set.Play("Scoop");
        var dump = set.Play("Dump");
        // Ten frames outlast the 0.1 s dump but not the 1 s scoop, so the second dump below meets
        // one ended channel and one unused channel.
        _world.host.RunFrames(10);
        var again = set.Play("Dump");
        _world.host.RunFrame();
        // Read before the assertions, since the array and the queries in them allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(scoop!.IsPlaying);
        // The ended dump's channel waits while the other, never used, is the oldest stopped one.
        Assert.Equal([dump!, again!], set.ElementByName("Dump")!.AudioPlayers);
        Assert.Equal(0, allocated);
        Assert.Equal(2, set.ElementByName("Scoop")!.AudioPlayers.Count);
        Assert.All(set.ElementByName("Scoop")!.AudioPlayers, p => Assert.Same(set.ElementByName("Scoop")!.Transform, p.Transform.parent));
    }

    [Fact]
    public void Names_are_read_once_from_active_children_and_the_first_of_a_name_wins()
    {
        var root = new SceneObject("Sounds");
        root.SetActive(false);
        var set = root.AddComponent<AudioSet>();
        // Adds a named child with one element and its clip. It is called while the root is
        // inactive, so the set sees the finished hierarchy when it wakes.
        SceneObject Child(string name, Transform parent, AudioClip clip)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(parent, false);
            o.AddComponent<AudioSetElement>().AudioClip = clip;
            return o;
        }
        var firstClip = Clip(1f, "first");
        var first = Child("Pop", root.transform, firstClip);
        // Parented under "Pop" rather than the root: names are gathered from deeper levels too,
        // not just direct children.
        Child("Deep", first.transform, Clip(1f, "deep"));
        Child("Pop", root.transform, Clip(1f, "second"));
        var hidden = Child("Hidden", root.transform, Clip(1f, "hidden"));
        // Hidden before the root wakes, so the set misses it. Activating it later does not add its
        // name, and Play("Hidden") still gives null.
        hidden.SetActive(false);
        root.SetActive(true);

        Assert.Same(firstClip, set.Play("Pop")!.Source.clip);
        Assert.True(set.IsPlaying("Pop"));
        Assert.NotNull(set.Play("Deep"));
        hidden.SetActive(true);
        Assert.Null(set.Play("Hidden"));
        // An unknown name gives null from Play and false from IsPlaying instead of throwing.
        Assert.Null(set.Play("Nothing"));
        Assert.False(set.IsPlaying("Nothing"));
        set.Stop("Pop");
        Assert.False(set.IsPlaying("Pop"));
    }

    [Fact]
    public void Cycle_turns_through_the_elements_from_after_the_index_drawn_on_enable()
    {
        // Six plays give each of the three elements two, so ten channels leave room and no player
        // is restarted.
        var set = Set(10, ("Step", [Clip(1f, "a"), Clip(1f, "b"), Clip(1f, "c")]));
        var collection = set.CollectionByName("Step")!;
        Assert.Equal(AudioSetElementCollection.Modes.Cycle, collection.Mode);
        Assert.Equal(3, collection.Elements.Length);
        // Has to be read before the first play, because each play moves the index on.
        int start = collection.ElementIndex;
        // ToArray runs the six plays once and in order; a lazy query would play again whenever it
        // was enumerated.
        var played = Enumerable.Range(0, 6).Select(_ => set.Play("Step")!.Source.clip!.name).ToArray();
        var names = new[] { "a", "b", "c" };
        // The index advances before the clip is taken. From a start of 1 the first play gives
        // names[(1 + 1) % 3], "c", and then a, b, c, a, b follow.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => names[(start + i) % 3]), played);
    }

    [Fact]
    public void Random_on_enable_repeats_one_element_until_enabled_again_and_random_on_play_draws_each_time()
    {
        // A fixed seed makes the draws repeatable, so the checks on variety do not pass or fail by
        // luck.
        Engine.Random.InitState(7);
        // The test makes 62 plays (8 rounds of 4, then 30) without running a frame, so no player
        // ends in between; the high limit leaves room for them.
        var set = Set(50, ("Squeak", [Clip(1f, "a"), Clip(1f, "b"), Clip(1f, "c")]));
        var collection = set.CollectionByName("Squeak")!;
        collection.Mode = AudioSetElementCollection.Modes.RandomOnEnable;
        var seen = new HashSet<string>();
        for (int round = 0; round < 8; round++)
        {
            var played = Enumerable.Range(0, 4).Select(_ => set.Play("Squeak")!.Source.clip!.name).Distinct().ToArray();
            Assert.Single(played);
            seen.Add(played[0]);
            // Switching the component off and on draws the element for the next round.
            collection.enabled = false;
            collection.enabled = true;
        }
        Assert.True(seen.Count > 1, "enabling again never drew another element");

        collection.Mode = AudioSetElementCollection.Modes.RandomOnPlay;
        var drawn = Enumerable.Range(0, 30).Select(_ => set.Play("Squeak")!.Source.clip!.name).ToArray();
        Assert.Equal(3, drawn.Distinct().Count());
        Assert.Contains(drawn.Zip(drawn.Skip(1)), pair => pair.First != pair.Second);
    }

    [Fact]
    public void A_collection_fades_out_only_its_current_element()
    {
        var set = Set(("Engine", [Clip(2f, "idle"), Clip(2f, "rev")]));
        var collection = set.CollectionByName("Engine")!;
        // The default mode is Cycle, so two plays in a row use different elements and the second
        // one becomes current.
        var one = set.Play("Engine")!;
        var other = set.Play("Engine")!;
        Assert.NotSame(collection.Elements[0].AudioPlayers.FirstOrDefault(), collection.Elements[1].AudioPlayers.FirstOrDefault());
        set.FadeOut("Engine", 0.1f);
        // The fade takes about six frames and the clips last two seconds, so after ten frames the
        // stopped player was ended by its fade and not by its clip.
        _world.host.RunFrames(10);
        Assert.False(other.IsPlaying);
        Assert.Equal(0f, other.Volume);
        Assert.True(one.IsPlaying);
        Assert.Equal(1f, one.Volume);
        // The name counts as playing while one of its elements sounds; Stop, unlike FadeOut,
        // silences the other element as well.
        Assert.True(set.IsPlaying("Engine"));
        set.Stop("Engine");
        Assert.False(set.IsPlaying("Engine"));
    }

    [Fact]
    public void A_source_template_gives_each_channel_and_its_volume_but_fade_in_ends_at_the_elements_volume()
    {
        var template = new SceneObject("Template");
        // Kept inactive because the template is a source of settings and is not meant to sound
        // itself.
        template.SetActive(false);
        var templateSource = template.AddComponent<AudioSource>();
        templateSource.playOnAwake = false;
        templateSource.clip = Clip(2f, "from the template");
        templateSource.volume = 0.4f;
        templateSource.pitch = 1.5f;
        templateSource.loop = true;

        var element = Set(("Siren", [Clip(2f, "own")])).ElementByName("Siren")!;
        element.AudioSource = templateSource;
        element.Type = AudioSetElementType.AudioSource;
        // These flags choose the template's clip, loop and volume over the element's own. Pitch
        // has no flag set here, yet the template's 1.5 is expected below.
        element.UseSourceClip = element.UseSourceLoop = element.UseSourceVolume = true;
        element.Volume = 0.9f;
        // The first player is still looping when FadeIn is called, so a second channel is needed
        // to get a separate player.
        element.MaxChannels = 2;

        var played = element.Play()!;
        Assert.Equal(("from the template", 0.4f, 1.5f, true), (played.Source.clip!.name, played.Volume, played.Source.pitch, played.Source.loop));
        Assert.NotSame(templateSource, played.Source);
        Assert.Same(element.Transform, played.Transform.parent);

        var faded = element.FadeIn(0.1f)!;
        Assert.NotSame(played, faded);
        Assert.Equal(0f, faded.Volume);
        _world.host.RunFrames(8);
        // The fade ends at the element's 0.9, not the template's 0.4, although UseSourceVolume is
        // still on. It takes about six of the eight frames.
        Assert.Equal(0.9f, faded.Volume);

        // Without the template's flags the element's own values hold.
        element.UseSourceClip = element.UseSourceLoop = element.UseSourceVolume = false;
        Assert.Equal(("own", AudioSetElementPlaybackMode.PlayOnce, 0.9f), (element.PlaybackClip!.name, element.PlaybackMode, element.PlaybackVolume));
    }

    [Fact]
    public void A_copied_set_keeps_its_elements_and_collections()
    {
        var set = Set(("Honk", [Clip(1f, "honk")]), ("Step", [Clip(1f, "a"), Clip(1f, "b")]));
        var honk = set.ElementByName("Honk")!;
        (honk.Loop, honk.MaxChannels, honk.Volume) = (true, 4, 0.6f);
        set.CollectionByName("Step")!.Mode = AudioSetElementCollection.Modes.RandomOnEnable;

        // The original is already awake and has its collection, so the copy must take over that
        // component with its mode; a second one on "Step" would fail the last check.
        var copy = EngineObject.Instantiate(set);
        var played = copy.Play("Honk")!;
        Assert.Equal(("honk", true, 0.6f, 4), (played.Source.clip!.name, played.Source.loop, played.Volume, copy.ElementByName("Honk")!.MaxChannels));
        Assert.Equal(AudioSetElementCollection.Modes.RandomOnEnable, copy.CollectionByName("Step")!.Mode);
        Assert.Single(copy.TransformByName("Step")!.GetComponents<AudioSetElementCollection>());
    }

    [Fact]
    public void Nothing_plays_without_a_clip_or_once_the_app_is_quitting()
    {
        // The null entry makes an element that has no clip, as opposed to a child without an
        // element.
        var set = Set(("Silent", [null!]), ("Bell", [Clip()]));
        Assert.Null(set.Play("Silent"));
        AudioManager.State = AudioManagerState.Quit;
        Assert.Null(set.Play("Bell"));
        Assert.Null(set.FadeIn("Bell", 1));
        // AllPlayers counts inactive players too, so this shows that the refused calls did not
        // even create one.
        Assert.Empty(AllPlayers());
    }
}
