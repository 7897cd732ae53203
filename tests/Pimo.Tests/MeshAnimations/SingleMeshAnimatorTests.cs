/*
 * Tests a mesh animator that steps through frames on a simulated engine host, and what is built
 * around it: loading on demand, audio bound to frames, a set that shows one animator at a time,
 * and world-space crop boxes. Clips builds the clips and the scene objects with a recording
 * delegate; the tests then advance host frames and compare the recorder's log, the counters and
 * the name of the shown mesh. The host's frame time against a clip's duration divided by its mesh
 * count decides how many steps a host frame makes, so the expected numbers depend on both. xUnit
 * makes a new class instance per test, so scopes and worlds are created and disposed around each
 * one, and the shared collection keeps the classes from running in parallel.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Tests.Audio;
using PimoAudio;
using PimoEngine;

namespace Pimo.Tests.MeshAnimations;

/// <summary>A delegate that writes down what it hears: "P", "S" and "F{frame}".</summary>
public sealed class RecordingMeshDelegate : ScriptComponent, IMeshAnimatorDelegate
{
    public readonly List<string> Heard = [];
    /// <summary>
    /// Runs inside the callback, after the entry is written, so a test can read the animator's
    /// state as it is at that very step.
    /// </summary>
    public Action<PimoEngine.MeshAnimator>? OnFrame;

    public void OnMeshAnimatorFrame(PimoEngine.MeshAnimator animator)
    {
        // Writes the frame counted over the passes, not the mesh index: four meshes with two loops
        // give F0 to F11.
        Heard.Add($"F{animator.CurrentFrame}");
        OnFrame?.Invoke(animator);
    }

    public void OnMeshAnimatorPlay(PimoEngine.MeshAnimator animator) => Heard.Add("P");

    public void OnMeshAnimatorStop(PimoEngine.MeshAnimator animator) => Heard.Add("S");
}

internal static class Clips
{
    /// <summary>A clip of <paramref name="meshes"/> frames over <paramref name="duration"/> s, mesh i named "M{i}", drawn on a 2 × 1 rectangle anchored at its centre.</summary>
    public static MeshAnimationAsset Make(int meshes, float duration, string name = "Clip")
    {
        var clip = ScriptableAsset.CreateInstance<MeshAnimationAsset>();
        clip.name = name;
        clip.Duration = duration;
        // The clip's step interval follows from this count and the duration: 4 meshes over 1 s
        // make 0.25 s a frame. A count of 0 gives an empty array, which the jump test uses.
        clip.Meshes = Enumerable.Range(0, meshes).Select(i =>
        {
            var asset = ScriptableAsset.CreateInstance<MeshAsset>();
            asset.Mesh = new Mesh { name = $"M{i}" };
            asset.AnchorPoint = new Vector2(0.5f, 0.5f);
            asset.ContentSize = new Vector2(2, 1);
            return (MeshAsset?)asset;
        }).ToArray();
        // Has to come after the meshes are set, since the crop is derived from their anchors and
        // sizes. For the 2 × 1 rectangle it reaches from (-1, -0.5) to (1, 0.5).
        clip.RecalculateCrop();
        return clip;
    }

    /// <summary>
    /// Builds an animator that already shows its first frame but is not playing. The recorder is
    /// added before the animator because the animator looks for a delegate when it wakes; under an
    /// inactive parent that waking waits until the parent is activated.
    /// </summary>
    public static (PimoEngine.MeshAnimator Animator, RecordingMeshDelegate Delegate) Rig(MeshAnimationAsset? clip, int loop = 0, string name = "Animated", Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.transform.SetParent(parent, false);
        var recorder = obj.AddComponent<RecordingMeshDelegate>();
        var animator = obj.AddComponent<PimoEngine.MeshAnimator>();
        animator.Loop = loop;
        animator.Animation = clip;
        // Shows the first mesh without telling the delegate, so the recorder's log is still empty
        // when a test gets it. With a null clip nothing is shown.
        animator.Jump(0);
        return (animator, recorder);
    }

    /// <summary>
    /// Gives "-" when the filter holds no mesh; the filter itself must exist.
    /// </summary>
    public static string Shown(PimoEngine.MeshAnimator animator) => animator.MeshFilter!.sharedMesh?.name ?? "-";
}

[Collection(EngineCollection.Name)]
public sealed class SingleMeshAnimatorTests : IDisposable
{
    // Four frames over a second: one frame every 0.25 s, one per test frame.
    private readonly EngineTestScope _scope = new(0.25f);

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>
    /// With loop L of 0 or more the last frame is meshes × (L + 1) - 1, so 4 meshes and loop 2 end
    /// at 11, and a request for 20 is held at 11, index 11 % 4 = 3. With loop -1 the frame wraps
    /// instead, 6 becoming 2, but a negative request goes to 0 and does not wrap backwards.
    /// </summary>
    [Theory]
    // meshes, loop, frame asked for → frame, index, last frame
    [InlineData(4, 0, 2, 2, 2, 3)]
    [InlineData(4, 0, 9, 3, 3, 3)]
    [InlineData(4, 2, 20, 11, 3, 11)]
    [InlineData(4, 2, 6, 6, 2, 11)]
    [InlineData(4, -1, 6, 2, 2, 3)]
    [InlineData(4, 0, -3, 0, 0, 3)]
    [InlineData(4, -1, -5, 0, 0, 3)]
    [InlineData(0, 0, 5, 0, 0, 0)]
    public void Jumping_keeps_the_frame_within_the_passes(int meshes, int loop, int frame, int expectedFrame, int expectedIndex, int lastFrame)
    {
        var (animator, recorder) = Clips.Rig(Clips.Make(meshes, 1f), loop);
        animator.Jump(frame);
        Assert.Equal(expectedFrame, animator.CurrentFrame);
        Assert.Equal(expectedIndex, animator.CurrentIndex);
        Assert.Equal(lastFrame, animator.LastFrame);
        Assert.Equal(meshes == 0 ? "-" : $"M{expectedIndex}", Clips.Shown(animator));
        // Neither the jump in Rig nor this one is told to the delegate; only playing and stopping
        // are heard.
        Assert.Empty(recorder.Heard);
    }

    [Fact]
    public void Two_loops_run_three_passes_and_complete_on_the_last_frame()
    {
        var (animator, recorder) = Clips.Rig(Clips.Make(4, 1f), loop: 2);
        var indices = new List<int>();
        // Collected during the callback, so the test also proves that the index is already up to
        // date when the delegate is told.
        recorder.OnFrame = a => indices.Add(a.CurrentIndex);
        animator.Play();
        // Play tells F0 itself and eleven steps lead to F11; the host frames beyond that show that
        // nothing more is heard after the stop.
        _scope.host.RunFrames(20);

        Assert.Equal(["P", .. Enumerable.Range(0, 12).Select(f => $"F{f}"), "S"], recorder.Heard);
        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3], indices);
        Assert.True(animator.IsComplete);
        Assert.False(animator.IsPlaying);
        Assert.Equal(11, animator.CurrentFrame);
        Assert.Equal(1f, animator.Progress);
        Assert.Equal("M3", Clips.Shown(animator));
    }

    [Fact]
    public void Looping_forever_wraps_and_never_completes()
    {
        var (animator, recorder) = Clips.Rig(Clips.Make(4, 1f), loop: -1);
        animator.Play();
        _scope.host.RunFrames(41);
        Assert.True(animator.IsPlaying);
        Assert.False(animator.IsComplete);
        // One step per host frame from frame 0, so 41 steps end at 41 % 4 = 1.
        Assert.Equal(41 % 4, animator.CurrentFrame);
        Assert.Contains("F3", recorder.Heard);
        // The entry right after the first F3 must be F0: the wrap neither skips a frame nor
        // reports a stop in between.
        Assert.Equal("F0", recorder.Heard[recorder.Heard.IndexOf("F3") + 1]);
        Assert.DoesNotContain("S", recorder.Heard);
    }

    [Fact]
    public void A_slow_frame_takes_several_steps_each_told_and_keeps_the_remainder()
    {
        var (animator, recorder) = Clips.Rig(Clips.Make(8, 1f), loop: -1);
        animator.Play();
        _scope.host.frameTime = 0.3125f; // two and a half frames of 0.125 s
        _scope.host.RunFrame();
        Assert.Equal(["P", "F0", "F1", "F2"], recorder.Heard);
        // 0.3125 s holds two steps of 0.125 s and leaves 0.0625 s. The next host frame adds 0.3125
        // s to that, which makes 0.375 s or exactly three steps, so frame 2 becomes 5 and nothing
        // remains.
        Assert.Equal(0.0625f, animator.AccumulatedTime, 5);
        _scope.host.RunFrame();
        Assert.Equal(5, animator.CurrentFrame);
        Assert.Equal(0f, animator.AccumulatedTime, 5);
    }

    [Fact]
    public void Play_restarts_a_completed_animator_and_resumes_a_stopped_one_where_it_stood()
    {
        var (animator, recorder) = Clips.Rig(Clips.Make(4, 1f));
        animator.Play();
        _scope.host.RunFrames(2);
        // Stop without a frame keeps the current one, which is what lets the next Play go on from
        // 2 instead of starting over.
        animator.Stop();
        Assert.Equal(2, animator.CurrentFrame);
        animator.Play();
        Assert.Equal(2, animator.CurrentFrame);
        _scope.host.RunFrames(5);
        Assert.True(animator.IsComplete);

        // Emptied here so that the entries below belong to the restart alone. Play on a completed
        // animator goes back to frame 0 and tells it at once, before a host frame has run.
        recorder.Heard.Clear();
        animator.Play();
        Assert.False(animator.IsComplete);
        Assert.Equal(["P", "F0"], recorder.Heard);
        Assert.Equal("M0", Clips.Shown(animator));

        // Stop with a frame shows that frame, but only the stop is told; no F2 is written.
        animator.Stop(2);
        Assert.Equal(["P", "F0", "S"], recorder.Heard);
        Assert.Equal("M2", Clips.Shown(animator));
        // Stopping an animator that is already stopped tells the delegate nothing, so the count
        // stays at 3.
        animator.Stop();
        Assert.Equal(3, recorder.Heard.Count);
    }

    [Fact]
    public void A_hidden_animator_stands_still_and_resumes_without_built_up_time()
    {
        var (animator, _) = Clips.Rig(Clips.Make(4, 1f), loop: -1);
        animator.Play();
        _scope.host.RunFrame();
        // Hiding works through the renderer, while the animator still counts as playing. Time must
        // not build up meanwhile: six hidden frames of one interval each plus the visible one
        // would be seven steps, taking frame 1 to 8 % 4 = 0 instead of 2.
        animator.MeshRenderer!.enabled = false;
        _scope.host.RunFrames(6);
        Assert.Equal(1, animator.CurrentFrame);
        Assert.Equal(0f, animator.AccumulatedTime);
        animator.MeshRenderer.enabled = true;
        _scope.host.RunFrame();
        Assert.Equal(2, animator.CurrentFrame);
    }

    [Theory]
    [InlineData(1, 1f)] // one mesh never steps
    [InlineData(4, 0f)] // no length: nothing to step towards, instead of a division by a zero interval
    public void An_animation_with_nothing_to_step_towards_holds_its_frame(int meshes, float duration)
    {
        var (animator, recorder) = Clips.Rig(Clips.Make(meshes, duration));
        animator.Play();
        _scope.host.RunFrames(5);
        // Both cases have loop 0, yet the animator stays in play and no "S" is heard: completion
        // comes only through stepping, and there is no step here.
        Assert.True(animator.IsPlaying);
        Assert.Equal(0, animator.CurrentFrame);
        Assert.Equal(0f, animator.AccumulatedTime);
        Assert.Equal(["P", "F0"], recorder.Heard);
        Assert.Equal(0f, animator.Progress);
    }

    [Fact]
    public void Without_an_animation_nothing_shows_and_play_does_not_advance()
    {
        var (animator, recorder) = Clips.Rig(null);
        // A duration of -1 marks the absence of an animation, as distinct from a clip whose length
        // is 0.
        Assert.Equal(-1f, animator.Duration);
        Assert.Null(animator.SharedMesh);
        animator.Play();
        _scope.host.RunFrames(3);
        Assert.Equal(0, animator.CurrentFrame);
        Assert.Equal(0f, animator.Progress);
        Assert.Equal("-", Clips.Shown(animator));
        // Play is still told, along with frame 0, even though there is no mesh to show.
        Assert.Equal(["P", "F0"], recorder.Heard);
    }

    [Fact]
    public void Waking_adopts_the_stored_asset_finds_a_delegate_gives_a_material_and_autoplay_starts()
    {
        var clip = Clips.Make(4, 1f);
        var obj = new SceneObject("Stored");
        // The object is made inactive first so that waking, and with it the reading of the stored
        // settings, happens only at SetActive(true) when the fields below are filled in.
        obj.SetActive(false);
        var recorder = obj.AddComponent<RecordingMeshDelegate>();
        var animator = obj.AddComponent<PimoEngine.MeshAnimator>();
        animator.AnimationAsset = clip;
        animator.AnimationAssetPath = "Clips/Stored";
        animator.DefaultFrame = 2;
        animator.AutoPlay = true;
        obj.SetActive(true);

        Assert.Same(clip, animator.Animation);
        Assert.Equal("Clips/Stored", clip.Path);
        Assert.Same(recorder, animator.Delegate);
        Assert.Equal("M2", Clips.Shown(animator));
        var material = animator.MeshRenderer!.sharedMaterial;
        Assert.NotNull(material);
        Assert.Equal("Default", material!.name);
        Assert.Same(material, PimoEngine.MeshAnimator.DefaultMaterial);
        // Waking shows the default frame but does not start playing; autoplay takes effect in the
        // first host frame. That same frame also advances by its 0.25 s, which is why F2 and F3
        // are both heard after one RunFrame.
        Assert.False(animator.IsPlaying);
        _scope.host.RunFrame();
        Assert.True(animator.IsPlaying);
        Assert.Equal(["P", "F2", "F3"], recorder.Heard);

        animator.Delegate = null;
        Assert.Null(animator.Delegate);
        // Any loop below -1 is stored as -1, the value for looping forever.
        animator.Loop = -7;
        Assert.Equal(-1, animator.Loop);
    }
}

[Collection(EngineCollection.Name)]
public sealed class SingleMeshLoadingTests : IDisposable
{
    private const string Pulse = "b0000000000000000000000000000001";
    private const string Missing = "b0000000000000000000000000000002";

    private readonly EngineTestScope _scope = new(0.1f);
    private readonly PackagedClips _clips = new();

    public SingleMeshLoadingTests()
    {
        // Pulse gets a packaged clip, while Missing is only mapped to a name, so loading it fails
        // until a test writes a clip under that name.
        _clips.Clip(Pulse, "Pulse").Map(Missing, "Missing");
    }

    public void Dispose()
    {
        _clips.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Makes an animator that knows its asset only by guid. Nothing is loaded until Load is called,
    /// and the null clip in Rig leaves it showing "-".
    /// </summary>
    private static PimoEngine.MeshAnimator OnDemand(string guid)
    {
        var (animator, _) = Clips.Rig(null, loop: -1);
        animator.IsAsync = true;
        animator.AnimationAssetGuid = guid;
        return animator;
    }

    [Fact]
    public void An_animator_loads_its_animation_on_demand_and_shows_it_from_the_next_jump()
    {
        var animator = OnDemand(Pulse);
        var other = OnDemand(Pulse);
        var waiter = new SceneObject("Waiter").AddComponent<OperationWaiter>();
        waiter.Await(animator.Load(3));
        Assert.True(animator.IsLoading);
        Assert.NotNull(other.Load());
        // Two animators asking for the same guid share one operation, and the priority 3 given by
        // the first is still in force after the second joined without naming one.
        Assert.Same(animator.LoadOperation, other.LoadOperation);
        Assert.Equal(3, animator.LoadOperation!.Priority);

        _scope.host.RunUntil(() => !animator.IsLoading && !other.IsLoading);
        Assert.Equal(1, waiter.Resumed);
        Assert.NotNull(animator.Animation);
        Assert.Same(animator.Animation, other.Animation);
        // The end of a load only assigns the animation. The mesh appears with the next jump or, as
        // here, with Play, which shows frame 0.
        Assert.Equal("-", Clips.Shown(animator));
        animator.Play();
        Assert.Equal("Pulse_0", Clips.Shown(animator));
        _scope.host.RunFrame();
        Assert.Equal("Pulse_1", Clips.Shown(animator));

        // Loaded: nothing more to ask for.
        Assert.Null(animator.Load());
        // Unloading clears the animation, the operation and the shown mesh together, so no mesh of
        // the released clip stays on screen.
        animator.Unload();
        Assert.Null(animator.Animation);
        Assert.Null(animator.LoadOperation);
        Assert.Equal("-", Clips.Shown(animator));
        Assert.False(animator.IsLoaded);
    }

    [Fact]
    public void Only_an_on_demand_animator_with_a_guid_asks_the_loader()
    {
        var stored = OnDemand(Pulse);
        stored.IsAsync = false;
        Assert.Null(stored.Load());
        // Unload with nothing loaded must simply return.
        stored.Unload();
        var noGuid = OnDemand("");
        Assert.Null(noGuid.Load());
        Assert.False(noGuid.IsLoading);
        // An empty list shows that neither Load reached the loader; a null result alone would not
        // prove that.
        Assert.Empty(MeshLoader.Instance!.ActiveOperations);
    }

    [Fact]
    public void A_failed_load_leaves_the_animator_empty_and_a_later_load_tries_again()
    {
        // Announced before the load, because the warning naming the guid is raised while the load
        // runs.
        _scope.log.Expect(LogType.Warning, Missing);
        var animator = OnDemand(Missing);
        animator.Load();
        _scope.host.RunUntil(() => !animator.IsLoading);
        Assert.Null(animator.Animation);
        animator.Play();
        _scope.host.RunFrames(3);
        Assert.Equal(0, animator.CurrentFrame);

        // The clip comes into being only now. The second Load has to start a new attempt, so an
        // earlier failure must not be kept as the answer for this guid.
        _clips.Write("Missing", PackagedClips.Pulse());
        animator.Load();
        _scope.host.RunUntil(() => !animator.IsLoading);
        Assert.NotNull(animator.Animation);
    }
}

[Collection(EngineCollection.Name)]
public sealed class MeshAudioAssetTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Clips_bind_to_frames_once_and_frames_come_back_in_order()
    {
        var audio = ScriptableAsset.CreateInstance<MeshAudioAsset>();
        AudioClip a = AudioTestWorld.Clip(name: "a"), b = AudioTestWorld.Clip(name: "b");
        Assert.True(audio.AddAudioClip(5, a));
        Assert.True(audio.AddAudioClip(2, a));
        Assert.True(audio.AddAudioClip(2, b));
        // A clip counts once per frame: the same clip may sit on frames 5 and 2, but a second time
        // on frame 2 is refused with false.
        Assert.False(audio.AddAudioClip(2, a));
        Assert.Equal([2, 5], audio.GetFrames());
        // Three clips have been added, but the list holds one binding per frame.
        Assert.Equal(2, audio.BindingList.Count);

        var copy = audio.GetAudioClips(2)!;
        // The caller gets a copy; overwriting an element of it must leave the stored clips as they
        // were.
        copy[0] = null;
        Assert.Equal([a, b], audio.GetAudioClips(2));
        Assert.Null(audio.GetAudioClips(3));

        // Removing gives false both for a frame without a binding and for a clip that is not on
        // the frame.
        Assert.False(audio.RemoveAudioClip(3, a));
        Assert.False(audio.RemoveAudioClip(5, b));
        // Taking the last clip off a frame drops the frame and its binding too, so no empty
        // binding stays behind.
        Assert.True(audio.RemoveAudioClip(5, a));
        Assert.Equal([2], audio.GetFrames());
        Assert.Single(audio.BindingList);
        audio.Clear();
        Assert.Empty(audio.GetFrames());
        Assert.Empty(audio.BindingList);
    }

    [Fact]
    public void A_stored_list_with_a_frame_twice_keeps_the_later_binding()
    {
        var audio = ScriptableAsset.CreateInstance<MeshAudioAsset>();
        AudioClip a = AudioTestWorld.Clip(name: "a"), b = AudioTestWorld.Clip(name: "b");
        audio.BindingList =
        [
            new MeshAudioAssetBinding { Frame = 1, AudioClips = [a] },
            new MeshAudioAssetBinding { Frame = 1, AudioClips = [b] },
        ];
        // The two bindings are not merged: clip a of the earlier one is gone.
        Assert.Equal([b], audio.GetAudioClips(1));
    }

    [Fact]
    public void The_stock_delegate_sounds_each_frame_shown_while_playing_in_every_pass()
    {
        var clip = Clips.Make(2, 0.5f);
        clip.Audio = ScriptableAsset.CreateInstance<MeshAudioAsset>();
        // The clip lasts 5 s, far longer than the test runs, so the first sound is still playing
        // when the second starts and the two can be counted together.
        clip.Audio.AddAudioClip(1, AudioTestWorld.Clip(seconds: 5f, name: "ding"));
        var obj = new SceneObject("Bell");
        obj.AddComponent<MeshAnimatorDelegate>();
        var animator = obj.AddComponent<PimoEngine.MeshAnimator>();
        animator.Animation = clip;
        animator.Loop = -1;
        int Dings() => obj.GetComponentsInChildren<AudioPlayer>(true).Count(p => p.Source.isPlaying && p.Source.clip!.name == "ding");

        // A jump while stopped shows frame 1 but stays silent.
        animator.Jump(1);
        Assert.Equal(0, Dings());
        animator.Jump(0);
        animator.Play();
        _world.host.frameTime = 0.25f;
        // Two meshes over 0.5 s step every 0.25 s, so this frame shows frame 1 and sounds it. The
        // two after it show 0 and then 1 again, giving the second sound.
        _world.host.RunFrame();
        Assert.Equal(1, Dings());
        _world.host.RunFrames(2);
        Assert.Equal(2, Dings());
    }
}

[Collection(EngineCollection.Name)]
public sealed class MeshSetTests : IDisposable
{
    private readonly EngineTestScope _scope = new(0.25f);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A set with one animator directly below its root and two below a child object, so that keys
    /// with and without a path prefix occur.
    /// </summary>
    private sealed class Stage
    {
        public readonly SceneObject Root = new("Set");
        public readonly PimoEngine.MeshAnimator Idle, Wave, Honk;
        public readonly MeshSet Set;

        public Stage(bool idleActive = true)
        {
            // Kept inactive while the tree is built, so that the set and its animators wake only
            // when a test activates the finished tree.
            Root.SetActive(false);
            Idle = Clips.Rig(Clips.Make(4, 1f), -1, "Idle", Root.transform).Animator;
            var vehicle = new SceneObject("Vehicle");
            vehicle.transform.SetParent(Root.transform, false);
            Wave = Clips.Rig(Clips.Make(4, 1f), -1, "Wave", vehicle.transform).Animator;
            Honk = Clips.Rig(Clips.Make(4, 1f), -1, "Honk", vehicle.transform).Animator;
            Idle.sceneObject.SetActive(idleActive);
            Set = Root.AddComponent<MeshSet>();
        }

        /// <summary>
        /// Starts all three animators after activation, which gives the set something to stop.
        /// Called on a stage that is already awake, it only sets them playing again.
        /// </summary>
        public void Wake()
        {
            Root.SetActive(true);
            foreach (var animator in new[] { Idle, Wave, Honk }) animator.Play();
        }

        /// <summary>
        /// Judged by the renderer alone; whether the scene object is active plays no part.
        /// </summary>
        public string Visible => string.Join(",", new[] { Idle, Wave, Honk }.Where(a => a.MeshRenderer!.enabled).Select(a => a.name));

        public string Playing => string.Join(",", new[] { Idle, Wave, Honk }.Where(a => a.IsPlaying).Select(a => a.name));
    }

    [Fact]
    public void Keys_are_paths_below_the_set_and_the_first_active_animator_is_kept()
    {
        var stage = new Stage(idleActive: false);
        stage.Root.SetActive(true);
        stage.Wave.Play();
        // Animators on inactive objects are listed as well, in the order of the tree.
        Assert.Equal(["Idle", "Vehicle/Wave", "Vehicle/Honk"], stage.Set.Elements.Keys);
        Assert.Equal("Wave", stage.Visible);
        Assert.Same(stage.Honk, stage.Set.FindAnimator("Vehicle/Honk"));
        Assert.Null(stage.Set.Find(""));
        Assert.Null(stage.Set.Find(null));
        // Keeping Wave visible on waking does not make it the active element; that takes a call on
        // the set.
        Assert.Null(stage.Set.ActiveElement);
    }

    [Fact]
    public void Playing_one_key_shows_and_plays_it_and_stops_and_hides_the_others()
    {
        var stage = new Stage();
        stage.Wake();
        stage.Set.Play("Vehicle/Honk", 2);
        Assert.Equal("Honk", stage.Visible);
        Assert.Equal("Honk", stage.Playing);
        Assert.Equal(2, stage.Honk.CurrentFrame);
        Assert.Same(stage.Honk, stage.Set.ActiveElement!.Animator);
        _scope.host.RunFrames(2);
        Assert.Equal(0, stage.Idle.CurrentFrame); // hidden: stands still

        // Again from 0 on the active element: it restarts.
        stage.Set.Play("Vehicle/Honk", 0);
        Assert.Equal(0, stage.Honk.CurrentFrame);
        Assert.True(stage.Honk.IsPlaying);

        stage.Set.Jump("Idle", 3);
        // Jump on the set switches the visible animator as Play does, but leaves it stopped, and
        // Honk is stopped by the switch.
        Assert.Equal("Idle", stage.Visible);
        Assert.Equal("", stage.Playing);
        Assert.Equal(3, stage.Idle.CurrentFrame);
        stage.Set.Play("Idle");
        stage.Set.Stop("Idle");
        // Stopping a key does not hide it.
        Assert.Equal("Idle", stage.Visible);
        Assert.Equal("", stage.Playing);

        var seen = new List<string?>();
        stage.Set.Each(e => seen.Add(e.Key));
        Assert.Equal(["Idle", "Vehicle/Wave", "Vehicle/Honk"], seen);
    }

    [Fact]
    public void An_unknown_key_hides_and_stops_everything_and_keeps_the_active_element()
    {
        var stage = new Stage();
        stage.Wake();
        stage.Set.Play("Idle");
        var active = stage.Set.ActiveElement;
        stage.Set.Play("Vehicle/Skid");
        Assert.Equal("", stage.Visible);
        Assert.Equal("", stage.Playing);
        Assert.Same(active, stage.Set.ActiveElement);

        // A deactivate action of the caller's own runs in place of stopping.
        stage.Wake();
        stage.Set.Activate("Idle", null, e => { });
        // Hiding is separate from the deactivate action: with an action that does nothing the
        // others keep playing, yet only Idle is visible.
        Assert.Equal("Idle", stage.Visible);
        Assert.Equal("Idle,Wave,Honk", stage.Playing);
    }

    [Theory]
    [InlineData("sibling", "Vehicle/Wave")]
    [InlineData("own", "own object")]
    public void A_repeated_or_missing_key_fails_the_table(string clash, string message)
    {
        var stage = new Stage();
        // A second "Wave" under the same parent gives the same path twice. In the other case the
        // animator sits on the set's own object, which has no path below the set and so no key.
        if (clash == "sibling") Clips.Rig(Clips.Make(2, 1f), 0, "Wave", stage.Wave.transform.parent);
        else stage.Root.AddComponent<PimoEngine.MeshAnimator>();
        // The table is built when Elements is read, so the error comes from this read and not from
        // adding the component.
        var error = Assert.Throws<ArgumentException>(() => stage.Set.Elements);
        Assert.Contains(message, error.Message);
    }
}

[Collection(EngineCollection.Name)]
public sealed class MeshAnimatorCropTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_crop_follows_the_transform_and_is_only_computed_again_after_a_change()
    {
        var (animator, _) = Clips.Rig(Clips.Make(2, 1f));
        animator.transform.position = new Vector3(10, 5, 3);
        var crop = animator.Crop;
        // The clip's box from (-1, -0.5) to (1, 0.5), moved by the position (10, 5, 3).
        Assert.Equal(new Vector3(9, 4.5f, 3), crop.min);
        Assert.Equal(new Vector3(11, 5.5f, 3), crop.max);

        // Nothing moved: the kept result comes back as it is.
        var marked = new Bounds(new Vector3(99, 99, 99), Vector3.one);
        // Writes a box that no computation here would give into the kept result. Reading it back
        // proves that the crop was not worked out again.
        animator.CropMediator!.AnimatorCrop = marked;
        Assert.Equal(marked, animator.Crop);

        animator.transform.rotation = Quaternion.Euler(0, 0, 45);
        crop = animator.Crop;
        // The 2 × 1 rectangle turned by 45°: its corners reach 1.5 / √2 from the centre on both axes.
        float reach = 1.5f / MathF.Sqrt(2f);
        Assert.Equal(10 - reach, crop.min.x, 4);
        Assert.Equal(10 + reach, crop.max.x, 4);
        Assert.Equal(5 - reach, crop.min.y, 4);
        Assert.Equal(5 + reach, crop.max.y, 4);
        Assert.Equal(0f, crop.size.z);

        // A new crop on the asset is noticed too.
        animator.Animation!.Crop = new Bounds(Vector3.zero, new Vector3(4, 4, 0));
        animator.transform.rotation = Quaternion.identity;
        // With the rotation undone, half of the new 4 × 4 box is added to the position: 10 + 2, 5
        // + 2, and 3 unchanged.
        Assert.Equal(new Vector3(12, 7, 3), animator.Crop.max);
    }

    [Fact]
    public void An_animator_without_an_animation_gives_a_zero_box_at_the_origin()
    {
        var (animator, _) = Clips.Rig(null);
        animator.transform.position = new Vector3(4, 4, 0);
        // The position (4, 4, 0) is ignored: without an animation the box stays at the origin, as
        // it does for a mediator without an animator.
        Assert.Equal(new Bounds(Vector3.zero, Vector3.zero), animator.Crop);
        Assert.Equal(new Bounds(Vector3.zero, Vector3.zero), new MeshAnimatorCropMediator(null).Update());
    }
}
