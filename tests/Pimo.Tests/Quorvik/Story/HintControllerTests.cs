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

    private (HintController hint, Driving scene) Hint()
    {
        var scene = new SceneObject("Driving").AddComponent<Driving>();
        var so = new SceneObject("Hint");
        so.transform.SetParent(scene.transform, false);
        var hint = so.AddComponent<HintController>();
        _scope.host.RunFrames(1);
        return (hint, scene);
    }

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

        hint.TurnOn();
        Assert.Equal(HintState.On, hint.State);
    }

    [Fact]
    public void A_hint_turned_on_while_the_child_drives_stays_hidden_and_ends_off()
    {
        var (hint, scene) = Hint();
        scene.IsDriving = true;
        hint.TurnOn();
        Ratios(hint, 12);
        Assert.Equal((HintState.Off, 0f), (hint.State, hint.Ratio));
    }

    [Fact]
    public void Turning_off_while_appearing_fades_out_from_the_ratio_reached_after_a_second()
    {
        var (hint, _) = Hint();
        hint.TurnOn();
        Ratios(hint, 11);
        Assert.Equal(0.5f, hint.Ratio);
        hint.TurnOff(false);
        Assert.Equal(HintState.Disappear, hint.State);
        var ratios = Ratios(hint, 12);
        Assert.All(ratios.Take(7), r => Assert.Equal(0.5f, r));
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
        Ratios(hint, 3);
        hint.TurnOff(true);
        Assert.Equal((HintState.Off, 0f), (hint.State, hint.Ratio));
        hint.TurnOff(true);
        hint.TurnOff(false);
        Assert.Equal(HintState.Off, hint.State);
    }
}
