/*
 * Checks how a hint fades in and out, and how the graphic below it follows the finger and the
 * fade. The first class steps a HintController frame by frame and compares its Ratio with exact
 * values, which works because its steps are exact in binary. The second class puts a
 * HintButtonController below a hint and feeds it touches directly, without an input system. The
 * hint's Ratio links the two, since the button turns it into the opacity of the art.
 */
using Engine;
using Engine.Testing;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Story;

/// <summary>Hints at 8 frames a second (a frame of 0.125 s, exact in binary), so a second is 8 frames.</summary>
[Collection(EngineCollection.Name)]
public sealed class HintControllerTests : IDisposable
{
    private readonly EngineTestScope _scope = new(0.125f);

    public void Dispose() => _scope.Dispose();

    private sealed class Driving : ScriptComponent, IHintHost
    {
        public bool IsDriving { get; set; }
    }

    /// <summary>
    /// The parent link is the only tie between the hint and its host, so it is made before the
    /// controller is added. One frame then runs so that the hint has started before a test uses it.
    /// </summary>
    private (HintController hint, Driving scene) Hint()
    {
        var scene = new SceneObject("Driving").AddComponent<Driving>();
        var so = new SceneObject("Hint");
        so.transform.SetParent(scene.transform, false);
        var hint = so.AddComponent<HintController>();
        _scope.host.RunFrames(1);
        return (hint, scene);
    }

    /// <summary>
    /// Element i is the ratio after frame i + 1, so skipping 7 starts at the eighth frame.
    /// </summary>
    private List<float> Ratios(HintController hint, int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            _scope.host.RunFrames(1);
            seen.Add(hint.Ratio);
        }
        return seen;
    }

    [Fact]
    public void A_hint_starts_hidden_waits_a_second_then_fades_in_over_a_second()
    {
        var (hint, _) = Hint();
        Assert.Equal((HintState.Off, 0f), (hint.State, hint.Ratio));
        hint.TurnOn();
        Assert.Equal(HintState.Appear, hint.State);
        var ratios = Ratios(hint, 16);
        // The wait counts the frame of the call: the fade's first step comes 8 frames later.
        Assert.All(ratios.Take(7), r => Assert.Equal(0f, r));
        Assert.Equal([0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f], ratios.Skip(7).Take(8));
        Assert.Equal(HintState.On, hint.State);

        // Turning on a hint that is already on must not start the wait and fade again.
        hint.TurnOn();
        Assert.Equal(HintState.On, hint.State);
    }

    [Fact]
    public void A_hint_turned_on_while_the_child_drives_stays_hidden_and_ends_off()
    {
        var (hint, scene) = Hint();
        scene.IsDriving = true;
        hint.TurnOn();
        // Twelve frames outlast the 8-frame wait, the point at which the fade would have begun had
        // the child not been driving.
        Ratios(hint, 12);
        Assert.Equal((HintState.Off, 0f), (hint.State, hint.Ratio));
    }

    [Fact]
    public void Turning_off_while_appearing_fades_out_from_the_ratio_reached_after_a_second()
    {
        var (hint, _) = Hint();
        hint.TurnOn();
        // The fade in starts on frame 8, so frame 11 is its fourth step: 4 × 0.125 = 0.5.
        Ratios(hint, 11);
        Assert.Equal(0.5f, hint.Ratio);
        hint.TurnOff(false);
        Assert.Equal(HintState.Disappear, hint.State);
        var ratios = Ratios(hint, 12);
        Assert.All(ratios.Take(7), r => Assert.Equal(0.5f, r));
        // The step is 0.5 / 8 = 0.0625, so the fade out takes a full second from wherever it
        // begins. It ends on frame 15, and 17 have run by the last check.
        Assert.Equal([0.4375f, 0.375f, 0.3125f, 0.25f], ratios.Skip(7).Take(4));
        Ratios(hint, 5);
        Assert.Equal((HintState.Off, 0f), (hint.State, hint.Ratio));
    }

    [Fact]
    public void Turning_off_instantly_while_disappearing_hides_at_once_and_off_stays_off()
    {
        var (hint, _) = Hint();
        hint.TurnOn();
        Ratios(hint, 20);
        hint.TurnOff(false);
        // Three frames in, the hint is still in its wait before fading. The instant turn-off must
        // cut that short, and it is checked with no frame in between.
        Ratios(hint, 3);
        hint.TurnOff(true);
        Assert.Equal((HintState.Off, 0f), (hint.State, hint.Ratio));
        hint.TurnOff(true);
        hint.TurnOff(false);
        Assert.Equal(HintState.Off, hint.State);
    }
}

/// <summary>
/// Checks the touch and opacity behaviour of the graphic below a hint, using a default scope
/// instead of the 8-frame one.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HintButtonControllerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_finger_on_a_hint_grows_it_towards_1_25_and_lifting_shrinks_it_back_while_its_opacity_follows_the_eased_ratio()
    {
        var hint = new SceneObject("Hint").AddComponent<HintController>();
        var graphic = new SceneObject("Graphic");
        graphic.transform.SetParent(hint.transform, false);
        var art = new SceneObject("Art");
        art.transform.SetParent(graphic.transform, false);
        // The art needs a material of its own because the opacity is later read from that
        // material's alpha.
        art.AddComponent<Engine.Rendering.MeshRenderer>().sharedMaterial = new Engine.Rendering.Material(Engine.Rendering.Shader.Find("Pimo/Transparent Color")!);
        var observer = graphic.AddComponent<PimoTouch.TouchAreaObserver>();
        var button = graphic.AddComponent<HintButtonController>();
        _scope.host.RunFrames(1);

        observer.OnTouchDown(null!, new PimoTouch.Touch());
        // Scale is the target and jumps at once; the transform only reaches it over the following
        // frames, hence the 40-frame run and the looser comparison.
        Assert.Equal(1.25f, button.Scale);
        _scope.host.RunFrames(40);
        Assert.Equal(1.25f, graphic.transform.localScale.x, 2);
        observer.OnTouchUp(null!, new PimoTouch.Touch());
        _scope.host.RunFrames(40);
        Assert.Equal(1f, graphic.transform.localScale.x, 2);

        // The ratio is set directly while the hint is off, which isolates the easing: the alpha
        // must be the cubic ease of 0.25, not 0.25 itself.
        hint.Ratio = 0.25f;
        _scope.host.RunFrames(1);
        var material = art.GetComponent<Engine.Rendering.MeshRenderer>()!.material!;
        Assert.Equal(PimoEasing.Cubic.EaseInOut(0f, 1f, 0.25f), material.color.a, 4);
    }
}
