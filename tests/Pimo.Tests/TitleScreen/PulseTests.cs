/*
 * Checks the pulse drivers and the spring they can drive. Scaler and Fader advance a timer while
 * they have a target, read a curve at its ping-pong value and blend their range by the result;
 * Scaler passes a scale to a Scalable child, Fader an alpha to the Fadable beside it. These tests
 * run frames of a quarter second, so the timer values are exact. The last two call UpdateScalable
 * on a Scalable directly and run no frames.
 */
using Branding.Kubrit;
using Engine;
using Engine.Rendering;
using Engine.Testing;

namespace Pimo.Tests.TitleScreen;

[Collection(EngineCollection.Name)]
public sealed class PulseTests : IDisposable
{
    // A frame is a quarter of a second.
    private readonly EngineTestScope _scope = new(0.25f);

    public void Dispose() => _scope.Dispose();

    /// <summary>A scale driver over a linear curve (so the scale shows where the curve was read), on a scalable child.</summary>
    private static (Scaler driver, Scalable target) Pulsing(float offset, float speed = 1f, float min = 0.5f, float max = 1f, float maxScale = 2f)
    {
        var button = new SceneObject("Start");
        button.SetActive(false);
        var driver = button.AddComponent<Scaler>();
        driver.Range = new Branding.Kubrit.Range(min, max);
        driver.Speed = speed;
        driver.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        driver.OffsetSetting = offset;
        driver.MaxScale = maxScale;
        var art = new SceneObject("Art");
        art.transform.SetParent(button.transform, false);
        var target = art.AddComponent<Scalable>();
        button.SetActive(true);
        return (driver, target);
    }

    /// <summary>
    /// At speed 1 a frame adds 0.25. Six frames give 1.5, which reads the curve at 2 - 1.5 = 0.5;
    /// eight give exactly 2, which reads at 0 and is kept; nine give 2.25, which goes round to
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f, 0.5f)]
    [InlineData(4, 1f, 1f)]
    [InlineData(6, 1.5f, 0.5f)]
    [InlineData(8, 2f, 0f)]
    [InlineData(9, 0.25f, 0.25f)]
    public void The_curve_is_read_on_a_ping_pong_of_the_timer(int frames, float timer, float curveAt)
    {
        var (driver, target) = Pulsing(offset: 0f);
        _scope.host.RunFrames(frames);
        // The timer goes round only once it is above 2.
        Assert.Equal(timer, driver.Timer, 4);
        // Scale = blend from 0.5 to 1 at the curve's value, times the maximum scale of 2.
        float scale = (0.5f + 0.5f * curveAt) * 2f;
        Assert.Equal(new Vector2(scale, scale), target.Current);
        // Only x and y are scaled; depth stays at 1.
        Assert.Equal(1f, target.transform.localScale.z);
    }

    /// <summary>
    /// One is half of the round of 2. With a range of 0 to 1 and a maximum of 1, the scale is the
    /// curve's value itself: after one frame the timers are 0.25 and 1.25, the scales 0.25 and
    /// 0.75, and their sum stays 1.
    /// </summary>
    [Fact]
    public void Drivers_offset_by_one_pulse_in_opposite_phase()
    {
        var (_, a) = Pulsing(offset: 0f, min: 0f, max: 1f, maxScale: 1f);
        var (_, b) = Pulsing(offset: 1f, min: 0f, max: 1f, maxScale: 1f);
        for (int frame = 0; frame < 12; frame++)
        {
            _scope.host.RunFrames(1);
            Assert.Equal(1f, a.Current.x + b.Current.x, 4);
        }
    }

    [Fact]
    public void A_driver_without_a_target_does_nothing_and_its_timer_stands_still()
    {
        var o = new SceneObject("Lonely");
        o.SetActive(false);
        var scaler = o.AddComponent<Scaler>();
        scaler.Speed = 1f;
        scaler.OffsetSetting = 0.5f;
        var fader = o.AddComponent<Fader>();
        fader.Speed = 1f;
        o.SetActive(true);
        _scope.host.RunFrames(3);
        // Three frames at speed 1 would have added 0.75, so the unchanged 0.5 and 0 show that the
        // timers did not move.
        Assert.Equal(0.5f, scaler.Timer);
        Assert.Equal(0f, fader.Timer);
    }

    [Fact]
    public void A_fader_keeps_the_materials_colour_and_sets_its_alpha_through_the_renderers_block()
    {
        var glow = new SceneObject("Glow");
        glow.SetActive(false);
        var renderer = glow.AddComponent<MeshRenderer>();
        var shared = new Material(Shader.Find("Pimo/Transparent Color")!);
        shared.SetColor("_Color", new Color(1f, 0.5f, 0.25f, 1f));
        renderer.sharedMaterial = shared;
        glow.AddComponent<Fadable>();
        var fader = glow.AddComponent<Fader>();
        fader.Range = new Branding.Kubrit.Range(0.2f, 0.8f);
        fader.Speed = 1f;
        fader.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        glow.SetActive(true);
        _scope.host.RunFrames(2);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        var colour = block.GetColor("_Color");
        // Two frames bring the timer to 0.5, and the alpha is 0.2 + 0.6 × 0.5 = 0.5. Red, green
        // and blue come from the shared material.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), colour);
        // The shared material is left alone.
        Assert.Equal(1f, shared.GetColor("_Color").a);
    }

    [Fact]
    public void One_spring_step_pulls_towards_the_target_and_loses_part_of_its_speed()
    {
        var target = new SceneObject("Spring").AddComponent<Scalable>();
        target.transform.localScale = new Vector3(1f, 1f, 3f);
        target.Target = new Vector2(2f, 2f);
        // The arguments are response and damping. The gap of 1 times 0.1 gives a speed of 0.1,
        // which moves the scale to 1.1; then a fifth of the speed is lost, leaving 0.08. An
        // impulse is added straight to the speed: 0.08 + 0.02 = 0.1.
        target.UpdateScalable(0.1f, 0.2f);
        Assert.Equal(1.1f, target.Current.x, 5);
        Assert.Equal(0.08f, target.Velocity.x, 5);
        target.AddImpulse(new Vector2(0.02f, 0f));
        Assert.Equal(0.1f, target.Velocity.x, 5);
    }

    [Fact]
    public void The_spring_snaps_to_its_target_only_for_a_listener()
    {
        var target = new SceneObject("Spring").AddComponent<Scalable>();
        target.Response = 0.5f;
        target.Damping = 0.9f;
        target.Target = new Vector2(2f, 2f);
        // Ends as soon as the scale counts as equal to 2; the limit of 200 steps keeps a spring
        // that does not settle from looping for ever.
        for (int i = 0; i < 200 && !Mathf.Approximately(target.Current.x, 2f); i++) target.UpdateScalable();
        // Close enough to count as there, but never set to it without someone listening.
        Assert.NotEqual(2f, target.Current.x);
        Assert.True(Mathf.Approximately(target.Current.x, 2f));

        var reached = new List<Vector2>();
        target.OnTargetScaleReached = (s, scale) => reached.Add(scale);
        // With a listener set, one more step puts the scale at exactly 2 and reports it once. This
        // overload takes the same response and damping as a ScaleFeel.
        target.UpdateScalable(new ScaleFeel(0.5f, 0.9f));
        Assert.Equal([new Vector2(2f, 2f)], reached);
        Assert.Equal(2f, target.Current.x);
    }
}
