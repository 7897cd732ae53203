using Engine;
using Engine.Testing;
using Pimo.Tests.MeshAnimations;
using PimoApp.TitleScreen;
using PimoMesh;

namespace Pimo.Tests.TitleScreen;

[Collection(EngineCollection.Name)]
public sealed class TitleAnimationTests : IDisposable
{
    // One frame of the clock is one frame of the animations (4 frames a second).
    private readonly EngineTestScope _scope = new(0.25f);

    public void Dispose() => _scope.Dispose();

    /// <summary>A title screen: a multiplexer over an intro of three frames, a looping idle and a wave, and the controller beside it.</summary>
    private sealed class Screen
    {
        public readonly SceneObject Root = new("Title");
        public readonly MeshAnimatorMultiplexer Mux;
        public readonly MeshAnimator Intro, Loop, Wave;
        public readonly TitleAnimationControllerBase? Controller;

        /// <summary>With <paramref name="variant"/>, the polling controller takes the place of the observing one.</summary>
        public Screen(bool jolvar = false, bool variant = false, int introFrames = 3)
        {
            Root.SetActive(false);
            Intro = Animated("Intro", introFrames, loop: false);
            Loop = Animated("Loop", 4, loop: true);
            Wave = Animated("Wave", 2, loop: false);
            Mux = Root.AddComponent<MeshAnimatorMultiplexer>();
            if (variant)
            {
                // The scene left the idle shown on its third frame and the intro on its second.
                Mux.Stop(Loop, 2);
                Intro.Jump(1);
                Root.AddComponent<Voglin.TitleScreen.TitleScreenAnimationController>().Set(Mux, Intro, Loop);
            }
            else
            {
                Controller = jolvar ? Root.AddComponent<JolvarTitleController>() : Root.AddComponent<Standalone.Branding.TitleAnimationController>();
                Controller.IntroClip = Intro;
                Controller.LoopedClip = Loop;
            }
            Root.SetActive(true);
        }

        private MeshAnimator Animated(string name, int frames, bool loop)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(Root.transform, false);
            o.AddComponent<MeshAnimationSource>().Animation = frames > 0 ? MeshAnimatorTests.MakeAnimation(frames, 1, 4, name) : null;
            var animator = o.AddComponent<MeshAnimator>();
            animator.IsLoop = loop;
            return animator;
        }

        public IEnumerable<MeshAnimatorObserver.Delegate?> StopDelegates() =>
            Mux.Animators.SelectMany(a => a.GetComponents<MeshAnimatorObserver>()).Select(o => o.StopDelegate);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_intro_plays_once_and_hands_over_to_the_loop_through_the_multiplexer(bool jolvar)
    {
        var s = new Screen(jolvar: jolvar);
        Assert.Same(s.Intro, s.Mux.Animator);
        Assert.True(s.Intro.IsPlaying);
        Assert.False(s.Loop.sceneObject.activeSelf);

        _scope.host.RunFrames(2);
        Assert.Equal(2, s.Intro.CurrentIndex);
        Assert.True(s.Intro.IsPlaying);
        _scope.host.RunFrames(1);
        // The intro reached its end: the loop is the one shown and playing, the intro is hidden.
        Assert.Same(s.Loop, s.Mux.Animator);
        Assert.True(s.Loop.IsPlaying);
        Assert.False(s.Intro.sceneObject.activeSelf);
        Assert.All(s.StopDelegates(), d => Assert.Null(d));

        _scope.host.RunFrames(9);
        Assert.True(s.Loop.IsPlaying);
        Assert.Equal(1, s.Loop.CurrentIndex);
        Assert.Same(s.Loop, s.Mux.Animator);
    }

    [Fact]
    public void A_stop_of_any_member_disarms_the_hand_over_and_starts_no_loop_while_the_current_one_plays()
    {
        var s = new Screen();
        _scope.host.RunFrames(1);
        // The wave is played and stopped on its own, outside the multiplexer, while the intro is current and playing.
        s.Wave.sceneObject.SetActive(true);
        s.Wave.Play();
        s.Wave.Stop();
        Assert.All(s.StopDelegates(), d => Assert.Null(d));
        Assert.Same(s.Intro, s.Mux.Animator);

        _scope.host.RunFrames(6);
        // The intro's own end comes later and starts nothing: the screen rests on its last frame.
        Assert.False(s.Intro.IsPlaying);
        Assert.Equal(2, s.Intro.CurrentIndex);
        Assert.Same(s.Intro, s.Mux.Animator);
        Assert.False(s.Loop.IsPlaying);
    }

    [Fact]
    public void The_hand_over_clears_the_first_observer_on_an_object_which_may_not_be_the_controllers_own()
    {
        var s = new Screen();
        var heard = new List<string>();
        // An observer the scene put on the loop's object before the controller started.
        var earlier = s.Loop.sceneObject.AddComponent<MeshAnimatorObserver>();
        earlier.StopDelegate = a => heard.Add(a.name);
        _scope.host.RunFrames(3);
        Assert.Same(s.Loop, s.Mux.Animator);
        Assert.Null(earlier.StopDelegate);
        var loopObservers = s.Loop.GetComponents<MeshAnimatorObserver>();
        Assert.Equal(2, loopObservers.Length);
        // The controller's own observer on the loop stays armed: stopping the loop hands over once more, and as
        // nothing plays then, the loop starts again.
        Assert.NotNull(loopObservers[1].StopDelegate);
        s.Mux.Stop(s.Loop);
        Assert.True(s.Loop.IsPlaying);
        Assert.Empty(heard);
    }

    [Fact]
    public void Enabling_again_replays_the_intro_only_when_the_current_animator_has_stopped_and_never_hands_over_again()
    {
        var s = new Screen();
        _scope.host.RunFrames(3);
        Assert.True(s.Loop.IsPlaying);
        s.Controller!.enabled = false;
        s.Controller!.enabled = true;
        Assert.Same(s.Loop, s.Mux.Animator);

        s.Controller!.enabled = false;
        s.Mux.Stop(s.Loop);
        s.Controller!.enabled = true;
        Assert.Same(s.Intro, s.Mux.Animator);
        Assert.True(s.Intro.IsPlaying);
        _scope.host.RunFrames(6);
        Assert.False(s.Intro.IsPlaying);
        Assert.Same(s.Intro, s.Mux.Animator);
    }

    [Fact]
    public void Without_a_multiplexer_the_controller_warns_once_and_plays_nothing()
    {
        var root = new SceneObject("Bare");
        root.SetActive(false);
        root.AddComponent<Standalone.Branding.TitleAnimationController>();
        _scope.log.Expect(LogType.Warning, "[TitleAnimationController] No multiplexer on Bare or below it");
        root.SetActive(true);
        _scope.host.RunFrames(2);
    }

    [Fact]
    public void The_polling_variant_plays_the_intro_from_its_first_frame_then_the_idle_from_its_first()
    {
        var s = new Screen(variant: true);
        _scope.host.RunFrames(1);
        Assert.Same(s.Intro, s.Mux.Animator);
        Assert.True(s.Intro.IsPlaying);
        Assert.Equal(0, s.Intro.CurrentIndex);
        _scope.host.RunFrames(2);
        Assert.Equal(2, s.Intro.CurrentIndex);
        Assert.True(s.Intro.IsPlaying);
        _scope.host.RunFrames(1);
        Assert.Same(s.Loop, s.Mux.Animator);
        Assert.True(s.Loop.IsPlaying);
        Assert.Equal(0, s.Loop.CurrentIndex);
    }

    [Fact]
    public void The_polling_variant_goes_to_the_idle_in_its_first_step_when_the_intro_has_nothing_to_play()
    {
        var s = new Screen(variant: true, introFrames: 0);
        _scope.host.RunFrames(1);
        Assert.Same(s.Loop, s.Mux.Animator);
        Assert.True(s.Loop.IsPlaying);
    }
}
