/*
 * Checks how a mesh animator steps, wraps, stops and rebuilds its layers by driving it through a
 * test engine and comparing what it reports with what it shows. MakeAnimation supplies clips whose
 * mesh names carry frame and layer, and Rig puts a source, an animator and an observer on one
 * scene object. The observer turns notifications into short notes in Events, J with the index for
 * a jump, P for play and S for stop, so a test can assert their order as a list. Tests advance
 * time through _scope.host, so their frame counts rest on the step length given to that scope.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoMesh;

namespace Pimo.Tests.MeshAnimations;

[Collection(EngineCollection.Name)]
public sealed class MeshAnimatorTests : IDisposable
{
    /// <summary>
    /// Each displayed frame lasts 0.25 s, so a clip at 4 fps steps exactly once per frame. Many
    /// expected event lists count on this, and another length would shift them.
    /// </summary>
    private readonly EngineTestScope _scope = new(0.25f);

    public void Dispose() => _scope.Dispose();

    /// <summary>An animation of <paramref name="frames"/> frames and <paramref name="layers"/> layers, each mesh named "F{frame}L{layer}".</summary>
    internal static MeshAnimation MakeAnimation(int frames, int layers, int fps, string name = "Test")
    {
        var animation = ScriptableAsset.CreateInstance<MeshAnimation>();
        animation.name = name;
        animation.FramesPerSecond = fps;
        animation.Frames = Enumerable.Range(0, frames).Select(f => new MeshAnimationFrame
        {
            Meshes = Enumerable.Range(0, layers).Select(l => new Engine.Rendering.Mesh { name = $"F{f}L{l}" }).ToArray(),
        }).ToArray();
        animation.Layers = Enumerable.Range(0, layers).Select(_ => new MeshAnimationLayer()).ToArray();
        // Has to come last: the version is built from the name and the layer and frame counts, and
        // assigning a new Frames or Layers array clears it.
        animation.ResetVersion();
        return animation;
    }

    private sealed class Rig
    {
        public readonly SceneObject Object;
        public readonly MeshAnimationSource Source;
        public readonly MeshAnimator Animator;
        public readonly List<string> Events = [];

        /// <summary>
        /// The observer is attached before the animation is assigned, so it may note what the first
        /// build raises; clearing Events at the end lets each test start from an empty list. Loop
        /// mode is set before the build too.
        /// </summary>
        public Rig(MeshAnimation? animation, bool loop = false)
        {
            Object = new SceneObject("Animated");
            Source = Object.AddComponent<MeshAnimationSource>();
            Animator = Object.AddComponent<MeshAnimator>();
            Animator.IsLoop = loop;
            var observer = Object.AddComponent<MeshAnimatorObserver>();
            // The index is read inside the callback, so a note such as J2 also proves that
            // CurrentIndex had already moved when the jump was announced.
            observer.JumpDelegate = a => Events.Add($"J{a.CurrentIndex}");
            observer.PlayDelegate = _ => Events.Add("P");
            observer.StopDelegate = _ => Events.Add("S");
            Source.Animation = animation;
            Events.Clear();
        }

        /// <summary>
        /// Reads the mesh really held by the layer's filter rather than the animator's own index,
        /// and gives "-" when the filter holds none.
        /// </summary>
        public string Shown(int layer) => ((MeshAnimatorLayer)Animator.Layers[layer]!).GetComponent<MeshFilter>()!.sharedMesh?.name ?? "-";
    }

    /// <summary>
    /// With four frames, clamping turns 9 into 3 and -1 into 0. Wrapping takes the remainder and
    /// lifts a negative one: 9 becomes 1, and -6 leaves -2, which becomes 2.
    /// </summary>
    [Theory]
    [InlineData(false, -1, 0)]
    [InlineData(false, 2, 2)]
    [InlineData(false, 9, 3)]
    [InlineData(true, -1, 3)]
    [InlineData(true, 4, 0)]
    [InlineData(true, -6, 2)]
    [InlineData(true, 9, 1)]
    public void Indices_clamp_or_wrap(bool loop, int index, int shown)
    {
        var rig = new Rig(MakeAnimation(4, 1, 4), loop);
        rig.Animator.Jump(index);
        Assert.Equal(shown, rig.Animator.CurrentIndex);
        Assert.Equal($"F{shown}L0", rig.Shown(0));
    }

    [Fact]
    public void Playing_forward_from_the_last_frame_restarts_steps_each_interval_and_stops_once_at_the_end()
    {
        var rig = new Rig(MakeAnimation(3, 2, 4));
        // Frame 2 is the last of three, so the following Play has nothing left to run and must
        // first jump back to 0. That is why J0 comes before P.
        rig.Animator.Jump(2);
        rig.Events.Clear();
        rig.Animator.Play();
        Assert.Equal(["J0", "P"], rig.Events);
        _scope.host.RunFrames(4);
        Assert.Equal(["J0", "P", "J1", "J2", "S"], rig.Events);
        Assert.True(rig.Animator.IsComplete);
        Assert.False(rig.Animator.IsPlaying);
        Assert.False(rig.Animator.IsStepping);
        Assert.Equal(("F2L0", "F2L1"), (rig.Shown(0), rig.Shown(1)));
        // Two further frames after the end show that the stop is announced once and that no step
        // follows it.
        _scope.host.RunFrames(2);
        Assert.Equal(5, rig.Events.Count);
    }

    [Fact]
    public void A_slow_frame_steps_several_frames_in_order_and_the_remainder_counts_towards_the_next()
    {
        var rig = new Rig(MakeAnimation(8, 1, 14), loop: true);
        rig.Animator.Play();
        _scope.host.RunFrame(); // 0.25 s at 14 fps: 3.5 frames
        Assert.Equal(["P", "J1", "J2", "J3"], rig.Events);
        // Three steps use up 3/14 s of the 0.25 s, and the rest, about 0.036 s, must stay in
        // ElapsedTime or the animation would run slow.
        Assert.Equal(0.25f - 3f / 14f, rig.Animator.ElapsedTime, 5);
        // At 2 fps an interval is 0.5 s, so the first 0.25 s gives no jump and the second
        // completes the interval.
        var slow = new Rig(MakeAnimation(4, 1, 2), loop: true);
        slow.Animator.Play();
        _scope.host.RunFrame(); // half a frame
        Assert.Equal(["P"], slow.Events);
        _scope.host.RunFrame();
        Assert.Equal(["P", "J1"], slow.Events);
    }

    [Fact]
    public void A_looping_animation_wraps_to_frame_zero_and_reverse_play_starts_at_the_last_frame()
    {
        var rig = new Rig(MakeAnimation(3, 1, 4), loop: true);
        // In reverse, frame 0 is the end, so Play jumps to frame 2 first. Three steps then give 1,
        // 0 and, by wrapping, 2.
        rig.Animator.Reverse();
        rig.Animator.Play();
        _scope.host.RunFrames(3);
        Assert.Equal(["J2", "P", "J1", "J0", "J2"], rig.Events);
        // The direction is changed while playing and without a new Play: the next step goes from 2
        // forward, wraps to 0 and carries on to 1.
        rig.Animator.Forward();
        rig.Events.Clear();
        _scope.host.RunFrames(2);
        Assert.Equal(["J0", "J1"], rig.Events);
    }

    [Fact]
    public void A_one_frame_loop_never_jumps_but_applies_its_meshes_every_step()
    {
        var rig = new Rig(MakeAnimation(1, 1, 4), loop: true);
        rig.Animator.Play();
        var filter = ((MeshAnimatorLayer)rig.Animator.Layers[0]!).GetComponent<MeshFilter>()!;
        // Emptying the filter by hand makes the next step visible: the index stays at 0, so no
        // jump is noted, yet the mesh has to come back.
        filter.sharedMesh = null;
        _scope.host.RunFrame();
        Assert.Equal("F0L0", rig.Shown(0));
        Assert.Equal(["P"], rig.Events);
    }

    [Fact]
    public void Stop_with_a_frame_stops_first_and_jumps_even_when_idle()
    {
        var rig = new Rig(MakeAnimation(8, 1, 4));
        // Nothing is playing here, so the jump is noted without an S. When playing, S comes before
        // the jump, so a stop callback runs before the new frame is announced.
        rig.Animator.Stop(5);
        Assert.Equal(["J5"], rig.Events);
        rig.Animator.Play();
        rig.Animator.Stop(1);
        Assert.Equal(["J5", "P", "S", "J1"], rig.Events);
        Assert.False(rig.Animator.IsPlaying);
        Assert.Equal(1, rig.Animator.CurrentIndex);
    }

    [Fact]
    public void Without_an_animation_play_stops_at_once_and_nothing_is_shown()
    {
        // Play still announces itself and then stops within the same call, as no frame is run
        // here. Duration answers -1 when there is no animation, while Progress stays at 0.
        var rig = new Rig(null);
        rig.Animator.Play();
        Assert.Equal(["P", "S"], rig.Events);
        Assert.Equal(-1f, rig.Animator.Duration);
        Assert.Equal(0f, rig.Animator.Progress);
        Assert.Empty(rig.Animator.Layers);
    }

    [Fact]
    public void Taking_the_animation_away_while_playing_stops_at_the_next_turn()
    {
        var rig = new Rig(MakeAnimation(4, 2, 4), loop: true);
        rig.Animator.Play();
        rig.Source.Animation = null;
        // Removing the source's animation does not end playing at once; the animator notices on
        // its next turn, so IsPlaying is still true until a frame has run.
        Assert.True(rig.Animator.IsPlaying);
        _scope.host.RunFrame();
        Assert.False(rig.Animator.IsPlaying);
        Assert.Equal("S", rig.Events[^1]);
    }

    [Fact]
    public void A_fixed_frame_rate_advances_one_target_interval_per_displayed_frame()
    {
        var rig = new Rig(MakeAnimation(20, 1, 30), loop: true);
        rig.Animator.Framerate = MeshAnimatorFramerate.Fixed;
        // The step is taken from the target rate: 1/30 s per displayed frame, one interval at 30
        // fps. By real time, three frames of 0.25 s would be 22.5 intervals, which wraps to index
        // 2 instead of 3.
        Application.targetFrameRate = 30;
        rig.Animator.Play();
        _scope.host.RunFrames(3); // each frame is 0.25 s of real time
        Assert.Equal(3, rig.Animator.CurrentIndex);
    }

    [Fact]
    public void A_frame_rate_of_zero_holds_the_frame_and_progress_stays_a_number()
    {
        // Zero frames per second has no finite interval, so the animator keeps playing but must
        // neither step nor gather time.
        var rig = new Rig(MakeAnimation(4, 1, 0));
        rig.Animator.Play();
        _scope.host.RunFrames(3);
        Assert.Equal(0, rig.Animator.CurrentIndex);
        Assert.True(rig.Animator.IsPlaying);
        Assert.Equal(0f, rig.Animator.ElapsedTime);
        Assert.Equal(0f, rig.Animator.Progress);
        // A single frame makes the last index 0, so dividing index by last index would be 0/0;
        // Progress has to answer 0.
        var single = new Rig(MakeAnimation(1, 1, 4));
        Assert.Equal(0f, single.Animator.Progress);
    }

    [Fact]
    public void Progress_counts_frames_and_the_time_towards_the_next()
    {
        // Progress is the index over the last index, 2/4 = 0.5, plus elapsed time over the
        // duration. Five frames at 2 fps last 2.5 s, so 0.25 s adds 0.1 and gives 0.6.
        var rig = new Rig(MakeAnimation(5, 1, 2), loop: true);
        rig.Animator.Jump(2);
        Assert.Equal(0.5f, rig.Animator.Progress);
        rig.Animator.Play();
        _scope.host.RunFrame(); // a quarter second: half a frame
        Assert.Equal(0.5f + 0.25f / 2.5f, rig.Animator.Progress, 5);
    }

    [Fact]
    public void Disabling_pauses_on_the_frame_shown_and_enabling_resumes()
    {
        var rig = new Rig(MakeAnimation(8, 1, 4));
        rig.Animator.Play();
        _scope.host.RunFrames(2);
        rig.Object.SetActive(false);
        // IsStepping tells whether steps are under way, IsPlaying whether playback is wanted.
        // Disabling clears the first and keeps the second, which is how enabling knows to resume
        // from frame 2.
        Assert.False(rig.Animator.IsStepping);
        _scope.host.RunFrames(3);
        Assert.Equal(2, rig.Animator.CurrentIndex);
        Assert.True(rig.Animator.IsPlaying);
        rig.Object.SetActive(true);
        _scope.host.RunFrames(1);
        Assert.Equal(3, rig.Animator.CurrentIndex);
    }

    [Fact]
    public void The_first_play_of_an_animator_makes_no_garbage_and_steps_as_any_other()
    {
        // Another animator has played, so the frame's queue of routines has its room.
        var warm = new Rig(MakeAnimation(3, 1, 4));
        warm.Animator.Play();
        _scope.host.RunFrames(4);
        // From the first frame (the rig's own notes of a jump would be new strings), with room for the rig's notes.
        var rig = new Rig(MakeAnimation(3, 2, 4));
        rig.Events.EnsureCapacity(8);
        // Only Play may stand between the two readings, since anything else allocating on this
        // thread would be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Animator.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.Animator.IsStepping);
        _scope.host.RunFrames(4);
        Assert.Equal(["P", "J1", "J2", "S"], rig.Events);
        Assert.False(rig.Animator.IsStepping);
        // Played again, it runs on the same handle and steps the same.
        rig.Events.Clear();
        // The first run ended on the last frame, so this Play starts with a jump to 0 that the
        // first one did not need.
        rig.Animator.Play();
        _scope.host.RunFrames(4);
        Assert.Equal(["J0", "P", "J1", "J2", "S"], rig.Events);
    }

    [Fact]
    public void A_frame_with_fewer_meshes_leaves_the_other_layers_empty()
    {
        var animation = MakeAnimation(2, 2, 4);
        // Frame 1 keeps one mesh for two layers; the cut is made before the rig exists so that its
        // first build sees it. The uncovered layer must be emptied, not left showing F0L1.
        animation.Frames![1].Meshes = [animation.Frames[1].Meshes![0]];
        var rig = new Rig(animation);
        rig.Animator.Jump(1);
        Assert.Equal(("F1L0", "-"), (rig.Shown(0), rig.Shown(1)));
    }

    /// <summary>
    /// Indices are padded to at least four digits and a negative one has no name. The way back is
    /// checked only below 10000, where the name has exactly four digits.
    /// </summary>
    [Theory]
    [InlineData(0, "L0000")]
    [InlineData(12, "L0012")]
    [InlineData(12345, "L12345")]
    [InlineData(-1, null)]
    public void Layer_children_are_named_by_index(int index, string? name)
    {
        Assert.Equal(name, AbstractMeshAnimatorLayer.IndexToName(index));
        if (name != null && index < 10000) Assert.Equal(index, AbstractMeshAnimatorLayer.NameToIndex(name));
    }

    /// <summary>
    /// Near misses: too few digits, too many, wrong case, trailing space, wrong letter and null. A
    /// name must match the exact form, or the answer is -1.
    /// </summary>
    [Theory]
    [InlineData("L7")]
    [InlineData("L00007")]
    [InlineData("l0001")]
    [InlineData("L0001 ")]
    [InlineData("X0001")]
    [InlineData(null)]
    public void Other_names_are_no_layer(string? name) => Assert.Equal(-1, AbstractMeshAnimatorLayer.NameToIndex(name));

    [Fact]
    public void A_build_keeps_valid_children_the_later_of_two_twins_and_removes_the_rest()
    {
        var obj = new SceneObject("Animated");
        var source = obj.AddComponent<MeshAnimationSource>();
        var animator = obj.AddComponent<MeshAnimator>();
        SceneObject Child(string name)
        {
            var child = new SceneObject(name, typeof(MeshAnimatorLayer));
            child.transform.SetParent(obj.transform, false);
            return child;
        }
        var early = Child("L0001");
        var misnamed = Child("L7");
        var padded = Child("L00007");
        var late = Child("L0001");
        var surplus = Child("L0005");
        var plain = new SceneObject("Shadow");
        plain.transform.SetParent(obj.transform, false);

        // Assigning the animation triggers the build, so the children above must exist already.
        // With three layers, L0005 is out of range and L0000 and L0002 have to be made, while
        // Shadow survives because it carries no layer component.
        source.Animation = MakeAnimation(2, 3, 4);

        Assert.False(early.IsAlive());
        Assert.False(misnamed.IsAlive());
        Assert.False(padded.IsAlive());
        Assert.False(surplus.IsAlive());
        Assert.True(plain.IsAlive());
        Assert.Same(late, animator.Layers[1]!.sceneObject);
        Assert.Equal(["L0000", "L0001", "L0002"], animator.Layers.Select(l => l!.name));
        Assert.All(animator.Layers, l => Assert.Same(obj.transform, l!.transform.parent));
        Assert.Equal("F0L2", animator.Layers[2]!.GetComponent<MeshFilter>()!.sharedMesh!.name);
    }

    [Fact]
    public void A_pull_rebuilds_only_for_another_version_unless_forced_or_locked()
    {
        var animation = MakeAnimation(3, 2, 4);
        var rig = new Rig(animation);
        var first = rig.Animator.Layers[0];
        Assert.False(rig.Animator.Dirty);
        rig.Animator.Pull(false);
        Assert.Same(first, rig.Animator.Layers[0]);

        // A forced pull makes new layer objects even for the same version, so references to layers
        // must not be kept across it.
        rig.Animator.Pull(true);
        Assert.NotSame(first, rig.Animator.Layers[0]);

        rig.Animator.Locked = true;
        var kept = rig.Animator.Layers;
        // While locked, the animator ignores the new source animation: it keeps the same layers
        // and does not report itself dirty either.
        rig.Source.Animation = MakeAnimation(2, 4, 4, "Other");
        Assert.Same(kept, rig.Animator.Layers);
        Assert.False(rig.Animator.Dirty);
    }

    [Fact]
    public void A_pull_onto_a_shorter_animation_jumps_only_when_the_index_moves()
    {
        var rig = new Rig(MakeAnimation(6, 1, 4));
        rig.Animator.Jump(2);
        rig.Events.Clear();
        // Index 2 still exists among four frames, so no jump is announced. With two frames it is
        // clamped to 1, which is a move and gives J1.
        rig.Source.Animation = MakeAnimation(4, 1, 4, "Same");
        Assert.Empty(rig.Events);
        rig.Source.Animation = MakeAnimation(2, 1, 4, "Short");
        Assert.Equal(["J1"], rig.Events);
        Assert.Equal("F1L0", rig.Shown(0));
    }

    [Fact]
    public void Observers_added_later_hear_later_notifications_and_disabled_relays_stay_silent()
    {
        var rig = new Rig(MakeAnimation(4, 1, 4), loop: true);
        var heard = new List<string>();
        var late = rig.Object.AddComponent<MeshAnimatorObserver>();
        late.PlayDelegate = _ => heard.Add("late");
        // This finds the rig's own observer, added first, so only the late one is left to hear the
        // play.
        rig.Object.GetComponent<MeshAnimatorObserver>()!.enabled = false;
        rig.Animator.Play();
        Assert.Equal(["late"], heard);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Bounds_cover_every_layer_and_empty_layers_count_as_their_position()
    {
        var rig = new Rig(MakeAnimation(1, 2, 4));
        // Layer 0 covers x 10 to 14 and y 20 to 22 in world space. The empty layer 1 counts as the
        // point (8, 19), which stretches the minimum but not the maximum.
        rig.Object.transform.position = new Vector3(10, 20, 3);
        var mesh = new Engine.Rendering.Mesh { vertices = [new Vector3(0, 0, 0), new Vector3(4, 2, 0), new Vector3(0, 2, 0)], triangles = [0, 1, 2] };
        rig.Animator.Layers[0]!.ApplyMesh(mesh);
        rig.Animator.Layers[1]!.ApplyMesh(null);
        rig.Animator.Layers[1]!.transform.localPosition = new Vector3(-2, -1, 0);
        var bounds = rig.Animator.Bounds;
        Assert.Equal(new Vector3(8, 19, 0), bounds.min with { z = 0 });
        Assert.Equal(new Vector3(14, 22, 0), bounds.max with { z = 0 });
        Assert.Equal(3f, bounds.center.z);
        Assert.Equal(0f, bounds.size.z);
    }

    [Fact]
    public void Ratios_and_indices_convert_within_the_frames()
    {
        var rig = new Rig(MakeAnimation(4, 1, 4));
        // Here the divisor is the frame count, not the last index as in Progress: 2 of 4 gives
        // 0.5. Back again, 0.3 × 4 = 1.2 is cut to 1, and results outside 0 to 3 are clamped.
        Assert.Equal([0f, 0.5f, 1f, 1f], new[] { 0, 2, 4, 9 }.Select(rig.Animator.IndexToRatio));
        Assert.Equal([0, 1, 3, 3, 0], new[] { 0f, 0.3f, 0.99f, 2f, -1f }.Select(rig.Animator.RatioToIndex));
    }

    [Fact]
    public void The_asset_bundle_path_is_written_once_and_reading_locks_it()
    {
        var animation = MakeAnimation(1, 1, 4);
        // The read alone, with no path set, is enough to make the later write throw.
        _ = animation.AssetBundlePath;
        var e = Assert.Throws<InvalidOperationException>(() => animation.AssetBundlePath = "x");
        Assert.Equal("AssetBundlePath is locked.", e.Message);
        var other = MakeAnimation(1, 1, 4);
        other.AssetBundlePath = "bundle/a";
        Assert.Throws<InvalidOperationException>(() => other.AssetBundlePath = "bundle/b");
        Assert.Equal("bundle/a", other.AssetBundlePath);
    }

    [Fact]
    public void New_frames_or_layers_clear_the_version_and_a_reset_names_the_counts()
    {
        var animation = MakeAnimation(3, 2, 4, "Wave");
        Assert.Matches(@"^Wave_2_3_\d+$", animation.Version);
        // Assigning the same array again must keep the version; only a different array clears it.
        // The version lists layers before frames, hence 2_3 for three frames of two layers.
        animation.Frames = animation.Frames;
        Assert.NotNull(animation.Version);
        animation.Frames = [];
        Assert.Null(animation.Version);
        Assert.Null(animation.GetFrame(0));
        Assert.Null(MeshAnimation.GetMesh(null, 0, 0));
    }
}
