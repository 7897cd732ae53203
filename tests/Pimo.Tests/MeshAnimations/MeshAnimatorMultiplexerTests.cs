/*
 * Tests the multiplexer, which shows one of the animators below it at a time, and the pool, which
 * draws animators at random without repeats. Most tests build a Character, a small tree of looping
 * animators that note their stops in a list, or a Driver whose clips have never been woken. They
 * then play, jump or solo and check visibility, frame index and stops. Several tests also measure
 * allocated bytes, after a warm-up that lets caches and lists reach their size.
 */
using Engine;
using Engine.Testing;
using PimoMesh;
using PimoMesh.Internal;

namespace Pimo.Tests.MeshAnimations;

[Collection(EngineCollection.Name)]
public sealed class MeshAnimatorMultiplexerTests : IDisposable
{
    /// <summary>
    /// Engine frames last 0.25 s and the test clips run at 4 frames a second, so one engine frame
    /// moves a playing animator on by one index.
    /// </summary>
    private readonly EngineTestScope _scope = new(0.25f);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Makes a looping four-frame animator under the parent. The parent is active, so it wakes at
    /// once, unlike those from Sleeping.
    /// </summary>
    private static MeshAnimator Animated(string name, Transform parent, List<string>? stops = null)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent, false);
        obj.AddComponent<MeshAnimationSource>().Animation = MeshAnimatorTests.MakeAnimation(4, 1, 4, name);
        var animator = obj.AddComponent<MeshAnimator>();
        animator.IsLoop = true;
        // A stop heard while the animator is still on screen is noted as such: the others are hidden before they stop.
        if (stops != null) obj.AddComponent<MeshAnimatorObserver>().StopDelegate = a => stops.Add(a.sceneObject.activeSelf ? a.name + " (shown)" : a.name);
        return animator;
    }

    /// <summary>
    /// Three animators for the multiplexer, one of them a level deeper, and one on the root itself.
    /// The multiplexer is added last, so the animators are already there when it wakes. Stops has
    /// an initialiser because the constructor hands the list to the animators.
    /// </summary>
    private sealed class Character
    {
        public readonly SceneObject Root = new("Character");
        public readonly MeshAnimatorMultiplexer Multiplexer;
        public readonly MeshAnimator Idle, Surprise, Wave, Own;
        public readonly List<string> Stops = [];

        public Character()
        {
            Own = Root.AddComponent<MeshAnimator>();
            Idle = Animated("Idle", Root.transform, Stops);
            Surprise = Animated("Surprise", Root.transform, Stops);
            var vehicle = new SceneObject("Vehicle");
            vehicle.transform.SetParent(Root.transform, false);
            Wave = Animated("Wave", vehicle.transform, Stops);
            Multiplexer = Root.AddComponent<MeshAnimatorMultiplexer>();
        }
    }

    [Fact]
    public void Animators_below_are_keyed_by_their_dotted_path_and_the_own_one_is_no_member()
    {
        var c = new Character();
        Assert.Equal(["Idle", "Surprise", "Vehicle.Wave"], c.Multiplexer.Keys);
        Assert.Equal([c.Idle, c.Surprise, c.Wave], c.Multiplexer.Animators);
        Assert.Same(c.Wave, c.Multiplexer.GetAnimator("Vehicle.Wave"));
        Assert.Equal("Surprise", c.Multiplexer.GetKey(c.Surprise));
        Assert.False(c.Multiplexer.Contains(c.Own));
        Assert.Null(c.Multiplexer.GetKey(c.Own));
        // The key is the whole path below the multiplexer; the bare name of a nested animator
        // finds nothing.
        Assert.Null(c.Multiplexer.GetAnimator("Wave"));
        // Woken with no animator chosen: every member is hidden.
        Assert.All(c.Multiplexer.Animators, a => Assert.False(a.sceneObject.activeSelf));
    }

    [Fact]
    public void Playing_one_shows_it_and_hides_and_stops_the_others()
    {
        var c = new Character();
        c.Multiplexer.Play(c.Idle);
        c.Multiplexer.Play(c.Surprise, 2);
        Assert.Same(c.Surprise, c.Multiplexer.Animator);
        Assert.True(c.Surprise.IsPlaying);
        Assert.Equal(2, c.Surprise.CurrentIndex);
        Assert.False(c.Idle.IsPlaying);
        Assert.False(c.Idle.sceneObject.activeSelf);
        // The plain name, without "(shown)", proves that Idle was hidden before it was stopped.
        Assert.Equal(["Idle"], c.Stops);
        c.Multiplexer.Jump(c.Wave);
        Assert.Equal(["Idle", "Surprise"], c.Stops);
        // Stop also chooses its animator: Surprise is shown again, idle, at the frame given.
        c.Multiplexer.Stop(c.Surprise, 1);
        Assert.False(c.Surprise.IsPlaying);
        Assert.Equal(1, c.Surprise.CurrentIndex);
        Assert.True(c.Surprise.sceneObject.activeSelf);
    }

    [Fact]
    public void Solo_shows_one_and_leaves_playback_alone()
    {
        var c = new Character();
        c.Multiplexer.Play(c.Idle);
        // Solo only switches the objects on and off. Idle goes on counting as playing, but its
        // index stands still while it is hidden and moves on from 0 once it is shown.
        c.Multiplexer.Solo(c.Wave);
        Assert.True(c.Idle.IsPlaying);
        Assert.False(c.Idle.sceneObject.activeSelf);
        Assert.True(c.Wave.sceneObject.activeInHierarchy);
        Assert.Empty(c.Stops);
        _scope.host.RunFrames(2);
        Assert.Equal(0, c.Idle.CurrentIndex); // paused while hidden
        c.Multiplexer.Solo(c.Idle);
        _scope.host.RunFrame();
        Assert.Equal(1, c.Idle.CurrentIndex);
    }

    [Fact]
    public void An_animator_of_another_multiplexer_hides_and_stops_all_and_clears_the_choice()
    {
        var c = new Character();
        var other = new Character();
        c.Multiplexer.Play(c.Idle);
        // An animator that is not a member acts like no choice at all, and nothing of the earlier
        // choice is left showing or playing.
        c.Multiplexer.Play(other.Idle);
        Assert.Null(c.Multiplexer.Animator);
        Assert.False(c.Idle.IsPlaying);
        Assert.All(c.Multiplexer.Animators, a => Assert.False(a.sceneObject.activeSelf));
    }

    [Fact]
    public void Layer_31_is_never_in_a_mask_and_a_new_mask_finds_the_animators_again()
    {
        var c = new Character();
        Assert.Equal(3, c.Multiplexer.Animators.Length);
        c.Surprise.sceneObject.layer = 31;
        c.Wave.sceneObject.layer = 5;
        // The found animators are kept, so a change of layer on an object is seen only after
        // Invalidate. Setting LayerMask below needs no such call.
        c.Multiplexer.Invalidate();
        Assert.Equal(["Idle", "Vehicle.Wave"], c.Multiplexer.Keys);
        c.Multiplexer.LayerMask = 1 << 5;
        Assert.Equal(["Vehicle.Wave"], c.Multiplexer.Keys);
        // A mask of −1 has every bit set, yet layer 31 stays out while 30 is in. A null object is
        // in no mask.
        Assert.False(new LayerMask(-1).Contains(31));
        Assert.True(new LayerMask(-1).Contains(30));
        Assert.False(new LayerMask(-1).Contains((SceneObject?)null));
    }

    [Fact]
    public void Two_animators_with_one_key_fail_the_generation()
    {
        var c = new Character();
        Animated("Idle", c.Root.transform);
        c.Multiplexer.Invalidate();
        // Invalidate itself does not throw; the clash comes out when the keys are next read and
        // the animators are gathered again.
        var e = Assert.Throws<ArgumentException>(() => c.Multiplexer.Keys);
        Assert.Contains("\"Idle\"", e.Message);
    }

    /// <summary>
    /// With two animators the rules leave only strict alternation. With three, the first draw of a
    /// round must also differ from the last of the round before.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void A_pool_gives_each_once_a_round_and_never_the_same_twice_in_a_row(int count)
    {
        var root = new SceneObject("Reactions");
        var pool = root.AddComponent<MeshAnimatorPool>();
        var animators = Enumerable.Range(0, count).Select(i => Animated($"R{i}", root.transform)).ToList();
        pool.AllAnimators = [.. animators];
        // A fixed seed makes the draws the same in each run.
        Engine.Random.InitState(7);
        var drawn = Enumerable.Range(0, count * 40).Select(_ => pool.NextAnimator!).ToList();
        for (int i = 1; i < drawn.Count; i++) Assert.NotSame(drawn[i - 1], drawn[i]);
        Assert.Equal(animators.ToHashSet(), drawn.Take(count).ToHashSet());
        // There are 40 rounds, so an even spread is 40 draws each; the range allows 10 either way.
        Assert.All(animators, a => Assert.InRange(drawn.Count(d => d == a), 30, 50));
    }

    [Fact]
    public void Reactions_drawn_from_a_pool_and_shown_at_a_frame_make_no_garbage_after_the_first_round()
    {
        var c = new Character();
        var pool = c.Root.AddComponent<MeshAnimatorPool>();
        pool.AllAnimators = [c.Idle, c.Surprise, c.Wave];
        Engine.Random.InitState(3);
        void React(int times)
        {
            // The remainder keeps the frame index within the four frames of each clip.
            for (int i = 0; i < times; i++) c.Multiplexer.Jump(pool.NextAnimator, i % 4);
        }
        // The first rounds may allocate while lists and caches grow; only the 60 draws after them
        // are measured.
        React(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        React(60);
        // The difference is worked out before Equal is entered, so what the assertion allocates is
        // not counted. The counter covers this thread only.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(c.Multiplexer.Animator);
        Assert.True(c.Multiplexer.Animator!.sceneObject.activeSelf);
    }

    /// <summary>A clip as a scene keeps it until it first plays: made on an inactive object, its layers in place, never woken.</summary>
    private static MeshAnimator Sleeping(string name, Transform parent, bool storedNone)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.transform.SetParent(parent, false);
        obj.AddComponent<MeshAnimationSource>().Animation = MeshAnimatorTests.MakeAnimation(4, 2, 4, name);
        for (int i = 0; i < 2; i++) MeshAnimatorLayer.CreateLayer(obj.transform, i, null);
        var animator = obj.AddComponent<MeshAnimator>();
        animator.IsLoop = true;
        // A scene's data may list no layers for it, its layers under it all the same.
        if (storedNone)
            typeof(MeshAnimator).GetField("m_Layers", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .SetValue(animator, Array.Empty<AbstractMeshAnimatorLayer?>());
        return animator;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_pick_of_a_pool_wakes_its_animator_and_plays_it_without_garbage(bool storedNone)
    {
        (MeshAnimatorMultiplexer Mux, MeshAnimatorPool Pool) Driver()
        {
            var root = new SceneObject("Driver");
            var clips = new List<MeshAnimator?>(3);
            foreach (var name in (ReadOnlySpan<string>)["Stand", "Yawn", "Stretch"]) clips.Add(Sleeping(name, root.transform, storedNone));
            var mux = root.AddComponent<MeshAnimatorMultiplexer>();
            var pool = root.AddComponent<MeshAnimatorPool>();
            pool.AllAnimators = clips;
            return (mux, pool);
        }
        // Another driver has woken its first pick, so the scene's lists of scripts and renderers have their room.
        var warm = Driver();
        warm.Mux.Play(warm.Pool.NextAnimator, 0);
        _scope.host.RunFrames(2);
        // A second, untouched driver is built before the measurement starts, so the count covers
        // just the draw, the waking and the start of play.
        var (mux, pool) = Driver();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var pick = pool.NextAnimator;
        mux.Play(pick, 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(pick);
        Assert.True(pick!.sceneObject.activeSelf && pick.IsStepping);
        // Woken, it kept the layers it was given and steps as any other.
        Assert.Equal(2, pick.Layers.Length);
        foreach (var layer in pick.Layers) Assert.Same(pick.transform, layer!.transform.parent);
        _scope.host.RunFrames(2);
        // Two engine frames at one index each lead from frame 0 to frame 2.
        Assert.Equal(2, pick.CurrentIndex);
        // The draw took the pick out of the round, which leaves the other two of three clips.
        Assert.Equal(2, pool.UnusedAnimators.Count);
        Assert.DoesNotContain(pick, pool.UnusedAnimators);
    }

    [Fact]
    public void Playing_clips_in_turn_makes_no_garbage_once_each_has_played()
    {
        var root = new SceneObject("Character");
        var idle = Animated("Idle", root.transform);
        var wave = Animated("Wave", root.transform);
        var mux = root.AddComponent<MeshAnimatorMultiplexer>();
        // Each play shows its animator, hides and stops the other (its stepping ends with its object) and steps anew.
        void Turns(int times)
        {
            for (int i = 0; i < times; i++)
            {
                mux.Play(idle, 0);
                _scope.host.RunFrames(2);
                mux.Play(wave, 0);
                _scope.host.RunFrames(2);
            }
        }
        // Each clip has played twice before the count starts, so first-time allocations are left
        // out of it.
        Turns(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Turns(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(wave.IsPlaying && wave.IsStepping);
        // The last turn started Wave at 0 and ran two engine frames, hence index 2.
        Assert.Equal(2, wave.CurrentIndex);
        Assert.False(idle.IsStepping);
    }

    [Fact]
    public void A_pool_of_one_gives_it_every_time_and_an_empty_pool_none()
    {
        var root = new SceneObject("Reactions");
        var pool = root.AddComponent<MeshAnimatorPool>();
        // No animators have been given yet, and the pool answers null without throwing.
        Assert.Null(pool.NextAnimator);
        var only = Animated("Only", root.transform);
        pool.AllAnimators = [only];
        // With a single animator the rule against repeats gives way, or the pool would have
        // nothing to give after the first draw.
        Assert.All(Enumerable.Range(0, 4), _ => Assert.Same(only, pool.NextAnimator));
    }
}

