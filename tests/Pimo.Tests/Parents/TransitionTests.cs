/*
 * Steps the transition routines by hand and compares the view's alpha, scale and local position
 * with expected numbers. A helper maps a name to a routine, so one table covers all six; one test
 * stops part way and another drains the routine to its end. The remaining tests cover a layout
 * change during a slide and the two components that move a target within the canvas. Each test
 * builds its own canvas and view, and most run a host frame before stepping.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>The transitions' alpha, scale and place at set moments, and the view animations.</summary>
[Collection(EngineCollection.Name)]
public sealed class TransitionTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static IEnumerator Transition(string name, View view, bool animated) => name switch
    {
        "FadeIn" => TransitionUtil.FadeIn(view, animated),
        "FadeOut" => TransitionUtil.FadeOut(view, animated),
        "PopIn" => TransitionUtil.PopIn(view, animated),
        "PopOut" => TransitionUtil.PopOut(view, animated),
        "SlideIn" => TransitionUtil.SlideIn(view, animated),
        "SlideOut" => TransitionUtil.SlideOut(view, animated),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // Each step of a transition adds one frame time (1/60 s here): after k steps, k/60 s have passed.
    [Theory]
    [InlineData("FadeIn", 9, 0.875f, 1f, 0f)]
    [InlineData("FadeOut", 9, 0.125f, 1f, 0f)]
    [InlineData("PopIn", 13, 1f, 1.03281f, 0f)]       // opaque after 30 % of 0.7 s, while the scale still springs
    [InlineData("PopIn", 21, 1f, 1.00209f, 0f)]
    [InlineData("PopOut", 29, 1f, 0.70249f, 0f)]      // still opaque before 70 % of 0.7 s
    [InlineData("PopOut", 35, 0.17147f, 0.70034f, 0f)]
    [InlineData("SlideIn", 1, 0.22996f, 1f, -33.69684f)]
    [InlineData("SlideIn", 12, 1f, 1f, -1.48148f)]     // opaque after two thirds of 0.3 s
    [InlineData("SlideOut", 6, 1f, 1f, -1.48148f)]
    [InlineData("SlideOut", 15, 0.57791f, 1f, -23.14815f)]
    public void A_transition_takes_its_values_at_set_moments(string name, int steps, float alpha, float scale, float y)
    {
        // The fades and slides follow cubic curves. FadeIn after 9 steps is at 0.15 of 0.3 s, so
        // alpha is 1 - 0.5³ = 0.875. SlideIn after 12 steps has a third of its time left, so y is
        // -40 × (1/3)³ = -1.48148. SlideOut runs the curve the other way and reaches that same
        // place after 6 steps.
        var view = ParentsScreenKit.View<View>(ParentsScreenKit.Canvas().transform);
        _scope.host.RunFrame();
        var routine = Transition(name, view, true);
        // Each step must return true: a routine that ended early would leave its end values behind
        // and be compared at the wrong moment.
        for (int i = 0; i < steps; i++) Assert.True(routine.MoveNext());

        Assert.Equal(alpha, view.Group!.alpha, 4);
        Assert.Equal(scale, view.transform.localScale.x, 4);
        Assert.Equal(y, view.transform.localPosition.y, 3);
        Assert.Equal(0f, view.transform.localPosition.x, 4);
    }

    [Theory]
    [InlineData("FadeIn", 1f, 1f, 0f, 18)]
    [InlineData("FadeOut", 0f, 1f, 0f, 18)]
    [InlineData("PopIn", 1f, 1f, 0f, 42)]
    [InlineData("PopOut", 0f, 0.7f, 0f, 42)]
    [InlineData("SlideIn", 1f, 1f, 0f, 18)]
    [InlineData("SlideOut", 0f, 1f, -40f, 18)]
    public void A_transition_ends_at_its_end_values_after_its_duration_or_at_once_without_animation(string name, float alpha, float scale, float y, int steps)
    {
        var view = ParentsScreenKit.View<View>(ParentsScreenKit.Canvas().transform);
        _scope.host.RunFrame();
        // The step count is the duration in frames of 1/60 s: 18 for 0.3 s and 42 for 0.7 s.
        Assert.Equal(steps, ParentsScreenKit.Drain(Transition(name, view, true)));
        Assert.Equal((alpha, scale, y), (view.Group!.alpha, view.transform.localScale.x, Round(view.transform.localPosition.y)));

        // The animated run has already left the end values in place, so alpha is moved away first;
        // otherwise an unanimated run that wrote nothing would pass too.
        view.Group.alpha = 0.5f;
        Assert.Equal(0, ParentsScreenKit.Drain(Transition(name, view, false)));
        Assert.Equal((alpha, scale, y), (view.Group.alpha, view.transform.localScale.x, Round(view.transform.localPosition.y)));
    }

    [Fact]
    public void A_slid_view_keeps_its_place_when_its_canvas_is_laid_out_again()
    {
        var canvas = ParentsScreenKit.Canvas();
        var view = ParentsScreenKit.View<View>(canvas.transform);
        _scope.host.RunFrame();
        var routine = TransitionUtil.SlideIn(view, true);
        // The slide is left unfinished and never stepped again, so only the new layout after the
        // resize could move the view.
        for (int i = 0; i < 3; i++) routine.MoveNext();
        float y = view.transform.localPosition.y;

        _scope.host.SetScreenSize(800, 600);
        _scope.host.RunFrame();

        Assert.Equal(y, view.transform.localPosition.y, 3);
    }

    [Fact]
    public void Moving_to_a_fraction_of_the_canvas_height_leaves_x_alone()
    {
        var canvas = ParentsScreenKit.Canvas();
        var view = ParentsScreenKit.View<View>(canvas.transform);
        var target = Engine.Canvas.DefaultControls.CreateRect("Form", view.transform, new Vector2(100, 100));
        target.anchoredPosition = new Vector2(30, 0);
        var animation = view.sceneObject.AddComponent<AnimateToNormalizedY>();
        (animation.AnimationTarget, animation.TargetY, animation.Duration) = (target, 0.25f, 0.2f);
        float height = ((Engine.Canvas.RectTransform)canvas.transform).rect.height;

        animation.RunAnimation(null);
        // Half a second outlasts the 0.2 s animation, so the target is compared at rest.
        _scope.host.RunSeconds(0.5f);

        Assert.Equal(new Vector2(30, height * 0.25f), (Vector2)target.localPosition);
    }

    [Fact]
    public void Moving_to_the_top_of_the_keyboard_ends_at_the_bottom_edge_when_there_is_no_keyboard()
    {
        var canvas = ParentsScreenKit.Canvas();
        var view = ParentsScreenKit.View<View>(canvas.transform);
        var target = Engine.Canvas.DefaultControls.CreateRect("Form", view.transform, new Vector2(100, 100));
        var animation = view.sceneObject.AddComponent<AnimateToTopOfKeyboard>();
        (animation.AnimationTarget, animation.Duration) = (target, 0.2f);
        float height = ((Engine.Canvas.RectTransform)canvas.transform).rect.height;

        // The expected end place depends on there being no keyboard, so that is established first.
        Assert.Equal(0f, KeyboardUtil.GetVirtualKeyboardRect(canvas.scaleFactor).height);
        _scope.host.RunFrame();
        var routine = animation.RunAnimationAsync(null);
        int steps = 0;
        while (steps < 100 && routine.MoveNext()) steps++;

        Assert.InRange(steps, 1, 30);
        // Local y is measured from the middle of the canvas, so its bottom edge lies half the
        // height below zero.
        Assert.Equal(-height * 0.5f, target.localPosition.y, 3);
    }

    /// <summary>
    /// Takes float noise off the position, because the tuples it goes into are compared exactly.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 3);
}
