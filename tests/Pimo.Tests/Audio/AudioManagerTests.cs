/*
 * Exercises the life of the audio manager and its players: how the single manager comes to be, how
 * players move between a parent, the manager and the pool, and what happens at quit. Each test
 * works in its own AudioTestWorld and moves time on by running frames on the world's host, since a
 * sound's end is noticed only as frames pass. Where a player sits in the object tree is the main
 * evidence: under the pool it is free, elsewhere it is still in use.
 */
using Engine;
using Engine.Audio;
using Engine.Scenes;
using Engine.Testing;
using PimoAudio;
using static Pimo.Tests.Audio.AudioTestWorld;

namespace Pimo.Tests.Audio;

/// <summary>
/// The manager's instance, its state and its settings are static, so these tests must not overlap;
/// xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so each gets a new world and Dispose
    /// ends it.
    /// </summary>
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read afresh at each use, and the first read makes the manager if there is none. It must not
    /// be used once the state is Quit, when Instance is null.
    /// </summary>
    private static AudioManager Manager => AudioManager.Instance!;

    [Fact]
    public void The_manager_is_made_once_on_a_kept_object_with_a_listener_and_an_inactive_pool()
    {
        var manager = Manager;
        Assert.Same(manager, AudioManager.Instance);
        Assert.Equal("AudioManager", manager.sceneObject.name);
        Assert.Equal(EngineProbes.KeptAcrossLoadsSceneName, manager.sceneObject.scene.name);
        Assert.NotNull(manager.GetComponent<AudioListener>());
        var pool = manager.AudioPlayerPool;
        Assert.Equal("AudioPlayerPool", pool.name);
        Assert.Same(manager.Transform, pool.parent);
        Assert.False(pool.sceneObject.activeSelf);

        // A second manager, placed in a later scene, removes itself when it wakes.
        var second = new SceneObject("Scene's own manager").AddComponent<AudioManager>();
        Assert.False(second.IsAlive());
        Assert.Same(manager, AudioManager.Instance);
    }

    [Fact]
    public void A_manager_already_in_the_scene_is_the_instance_and_the_settings_can_leave_the_listener_out()
    {
        // Written before the component is added, so that the choice is in force when the manager
        // wakes.
        AudioManagerSettings.Instance.ShouldCreateAudioListener = false;
        var placed = new SceneObject("Placed").AddComponent<AudioManager>();
        Assert.Same(placed, AudioManager.Instance);
        Assert.Equal("Placed", placed.sceneObject.name);
        Assert.Null(placed.GetComponent<AudioListener>());
    }

    [Fact]
    public void Players_come_back_to_the_pool_when_their_sound_ends_and_are_reused()
    {
        var parent = new SceneObject("Truck").transform;
        parent.position = new Vector3(5, 2, 0);
        // The cast picks the clip overload, since a bare null would fit a source as well. The
        // empty pool shows that no player was made and put back.
        Assert.Null(Manager.Play((AudioClip?)null, parent));
        Assert.Equal(0, Manager.AudioPlayerPool.childCount);

        var a = Manager.Play(Clip(), parent)!;
        var b = Manager.Play(Clip(0.05f))!;
        Assert.NotSame(a, b);
        Assert.Equal("AudioPlayer", a.sceneObject.name);
        Assert.Same(parent, a.Transform.parent);
        Assert.Equal(Vector3.zero, a.Transform.localPosition);
        // Without a parent, a playing player sits directly under the manager, not in the pool.
        Assert.Same(Manager.Transform, b.Transform.parent);
        Assert.True(a.IsPlaying && b.IsPlaying);

        // Enough frames for both clips to end.
        _world.host.RunFrames(6);
        Assert.Equal(2, Manager.AudioPlayerPool.childCount);
        Assert.Null(a.Source.clip);

        var c = Manager.Play(Clip());
        var d = Manager.Play(Clip());
        // Sorted by id because only the set matters: the pool may hand its two players out in
        // either order.
        Assert.Equal(new[] { a, b }.OrderBy(p => p.GetInstanceID()), new[] { c!, d! }.OrderBy(p => p.GetInstanceID()));
        Assert.Equal(2, AllPlayers().Length);
    }

    [Fact]
    public void A_pooled_player_forgets_its_completion_delegate_and_its_source_settings()
    {
        int firstUserCalls = 0;
        var player = Manager.Play(Clip())!;
        player.PlaybackCompleteDelegate = p => { Assert.Same(player, p); firstUserCalls++; };
        player.Source.loop = false;
        player.Source.pitch = 2;
        player.Source.volume = 0.3f;
        player.Source.panStereo = -1;
        _world.host.RunFrames(3);
        Assert.Equal(1, firstUserCalls);
        Assert.Same(Manager.AudioPlayerPool, player.Transform.parent);

        var again = Manager.Play(Clip())!;
        Assert.Same(player, again);
        Assert.Equal((1f, 1f, 0f, false), (again.Source.pitch, again.Source.volume, again.Source.panStereo, again.Source.loop));
        _world.host.RunFrames(6);
        // The second sound has ended too, so a count still at 1 proves that pooling dropped the
        // first user's delegate.
        Assert.Equal(1, firstUserCalls);
    }

    [Fact]
    public void Stop_neither_completes_nor_pools_and_a_loop_never_ends_by_itself()
    {
        bool completed = false;
        var stopped = Manager.Play(Clip())!;
        stopped.PlaybackCompleteDelegate = _ => completed = true;
        var looping = Manager.Play(Clip())!;
        looping.Source.loop = true;
        _world.host.RunFrame();
        stopped.Stop();
        _world.host.RunFrames(30);
        Assert.False(completed);
        // Stop switches completion off, which is why 30 more frames neither call the delegate nor
        // move the player to the pool.
        Assert.False(stopped.PlaybackCompleteEnabled);
        Assert.Same(Manager.Transform, stopped.Transform.parent);
        Assert.True(looping.IsPlaying);
        Assert.Equal(0, Manager.AudioPlayerPool.childCount);

        // The user hands the stopped player back.
        Manager.PoolAudioPlayer(stopped);
        Assert.Same(Manager.AudioPlayerPool, stopped.Transform.parent);
    }

    [Fact]
    public void A_player_under_a_destroyed_object_goes_with_it()
    {
        var parent = new SceneObject("Balloon");
        var player = Manager.Play(Clip(), parent.transform)!;
        _world.host.RunFrame();
        // The player is a child of this object, so it is destroyed along with it and never reaches
        // the pool.
        EngineObject.Destroy(parent);
        _world.host.RunFrames(10);
        Assert.False(player.IsAlive());
        Assert.Equal(0, Manager.AudioPlayerPool.childCount);
    }

    [Fact]
    public void A_scenes_own_source_plays_where_it_is_unpooled_and_keeps_its_settings()
    {
        var speaker = new SceneObject("Speaker");
        // Kept inactive during setup, so the source wakes with playOnAwake already off and the
        // Play call below is what starts it.
        speaker.SetActive(false);
        var source = speaker.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Clip();
        source.volume = 0.5f;
        speaker.SetActive(true);

        Assert.Null(Manager.Play((AudioSource?)null, null));
        var player = Manager.Play(source, null)!;
        Assert.True(player.DontPool);
        Assert.Same(source, player.Source);
        // Left in its own scene, it goes when the scene does instead of piling up under the kept manager.
        Assert.Null(speaker.transform.parent);
        Assert.NotEqual(EngineProbes.KeptAcrossLoadsSceneName, speaker.scene.name);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5f, source.volume);

        _world.host.RunFrames(8);
        Assert.False(player.IsPlaying);
        // The end of the sound leaves this player where it was, where a pooled one would have
        // moved under the pool.
        Assert.Null(speaker.transform.parent);
        Assert.Same(source.clip, player.Source.clip);

        var holder = new SceneObject("Holder").transform;
        // Playing the same source again returns the player it already has, and a parent given this
        // time does move the object.
        Assert.Same(player, Manager.Play(source, holder));
        Assert.Same(holder, speaker.transform.parent);
    }

    [Fact]
    public void Nothing_is_made_once_the_app_has_begun_to_quit()
    {
        var player = Manager.Play(Clip())!;
        var watcher = new SceneObject("Watcher").AddComponent<QuitWatcher>();
        _world.host.RunFrame();
        _world.host.Quit();
        Assert.Equal(AudioManagerState.Quit, AudioManager.State);
        // Proves that the watcher's teardown ran; without it the null below could be just the
        // field's default.
        Assert.True(watcher.asked);
        Assert.Null(watcher.instance);
        Assert.Empty(EngineObject.FindObjectsOfType<AudioManager>(includeInactive: true));
        Assert.Empty(AllPlayers());
        Assert.False(player.IsAlive());
    }

    [Fact]
    public void A_player_that_ends_while_the_app_quits_removes_its_own_object()
    {
        var player = Manager.Play(Clip())!;
        // Set by hand, so nothing is torn down and the player is still alive to finish its sound.
        AudioManager.State = AudioManagerState.Quit;
        Assert.Null(AudioManager.Instance);
        player.OnPlaybackComplete();
        // With no manager to go back to, the player destroys its own object, and this must show at
        // once, as no frame is run in between.
        Assert.False(player.sceneObject.IsAlive());
    }

    /// <summary>Asks for the manager, and plays through it, while its own object is torn down at quit.</summary>
    private sealed class QuitWatcher : ScriptComponent
    {
        public bool asked;
        public AudioManager? instance;

        protected override void OnDestroy()
        {
            asked = true;
            instance = AudioManager.Instance;
            // Were a manager handed out here, this would make a new player during teardown, and
            // the test's check for leftover players could catch it.
            instance?.Play(Clip());
        }
    }
}
