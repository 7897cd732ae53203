using Engine;
using Engine.Testing;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;

namespace Pimo.Tests.Creator.Screens;

/// <summary>
/// The desktop creator's hub played with a finger through the touch dispatcher, as a child plays it: drags that start
/// on an icon, between icons or on the rim turn the wheel of step icons and open nothing; a tap on an icon opens its step.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HubWheelTouchTests : IDisposable
{
    private readonly CreatorUnderFinger _creator = new(null);
    private readonly CharacterCreatorView _root;
    private readonly HubStepView _hub;
    private readonly WheelView _wheel;

    public HubWheelTouchTests()
    {
        _root = EngineObject.FindObjectOfType<CharacterCreatorView>()!;
        _hub = (HubStepView)_root.HubStepView!;
        _wheel = _hub.WheelView!;
        // The hub comes in once the preview character is assembled, then slides to its place.
        _creator.RunUntil(() => _root.CurrentView is HubStepView, 600);
        Assert.IsType<HubStepView>(_root.CurrentView);
        _creator.Run(90);
    }

    public void Dispose() => _creator.Dispose();

    private Vector2 Centre => _wheel.transform.position;

    /// <summary>The screen point at a world radius and angle (degrees, counter-clockwise from the right) about the wheel's centre.</summary>
    private Vector2 Screen(float radius, float degrees)
    {
        float t = degrees * Mathf.Deg2Rad;
        return _creator.ScreenOf(new Vector3(Centre.x + radius * MathF.Cos(t), Centre.y + radius * MathF.Sin(t), 0f));
    }

    private float Turn => _wheel.ContentTransformSetting!.localEulerAngles.z;

    /// <summary>The angle about the wheel's centre of the icon nearest to the front (the right of the wheel), and its radius.</summary>
    private (float degrees, float radius) IconNearTheRight()
    {
        var best = (degrees: 999f, radius: 0f);
        foreach (var data in _hub.Holders.Values)
        {
            if (data.Holder == null || !data.Holder.activeInHierarchy) continue;
            Vector2 d = (Vector2)data.Holder.transform.position - Centre;
            float a = Mathf.Atan2(d.y, d.x) * Mathf.Rad2Deg;
            if (MathF.Abs(a) < MathF.Abs(best.degrees)) best = (a, d.magnitude);
        }
        return best;
    }

    public static TheoryData<string, float, int, float> Drags() => new()
    {
        // where it starts, the arc swept (degrees, + counter-clockwise), frames, how far the path strays in and out
        { "icon", 110f, 12, 0f },
        { "icon", -110f, 90, 0f },
        { "icon", 110f, 60, 0.5f },
        { "between icons", 110f, 30, 0f },
        { "between icons", -110f, 120, 0.4f },
        { "rim", 110f, 20, 0f },
        { "rim", -110f, 70, 0.3f },
        { "beside the wheel", -110f, 40, 0f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_turns_the_wheel_the_fingers_way_and_opens_no_step(string from, float sweep, int frames, float wobble)
    {
        float detent = 360f / _wheel.DetentCount;
        var (iconAt, iconRadius) = IconNearTheRight();
        (float start, float radius) = from switch
        {
            "icon" => (iconAt, iconRadius),
            "rim" => (iconAt + detent / 2f, iconRadius),
            // left of the wheel, beyond its icons, moving in over its top
            "beside the wheel" => (180f, iconRadius * 1.35f),
            _ => (iconAt + detent / 2f, iconRadius * 0.6f),
        };
        float before = Turn;
        bool opened = false;
        _hub.DidSelectViewOption += _ => opened = true;

        // A straight drag keeps to the circle; a curvy one wanders in and out of it as it goes round.
        _creator.Drag(f => Screen(radius * (1f + wobble * 0.3f * MathF.Sin(f * MathF.PI * 3f)), start + sweep * f), frames, 300);

        float turned = Mathf.DeltaAngle(before, Turn);
        Assert.True(MathF.Sign(turned) == MathF.Sign(sweep) && MathF.Abs(turned) >= detent - 1f,
            $"a drag from the {from} over {sweep}° turned the wheel by {turned}°");
        float offDetent = MathF.Abs(Mathf.DeltaAngle(0f, (Turn - _wheel.OffsetDegrees) % detent));
        Assert.True(MathF.Min(offDetent, detent - offDetent) < 1f, $"the wheel rests {offDetent}° off a detent");
        _creator.Run(30);
        Assert.False(opened, "a drag opened a step");
        Assert.IsType<HubStepView>(_root.CurrentView);
    }

    [Fact]
    public void A_tap_on_an_icon_opens_its_step_and_leaves_the_wheel_where_it_is()
    {
        var (iconAt, iconRadius) = IconNearTheRight();
        var tapped = _hub.Holders.Values.First(d => d.Holder != null && d.Holder.activeInHierarchy
            && Vector2.Distance(d.Holder.transform.position, Centre + iconRadius * new Vector2(MathF.Cos(iconAt * Mathf.Deg2Rad), MathF.Sin(iconAt * Mathf.Deg2Rad))) < 0.01f);
        float before = Turn;
        _creator.Tap(Screen(iconRadius, iconAt), 120);

        Assert.Same(tapped.View, _root.CurrentView);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(before, Turn)) < 1f, $"the tap turned the wheel by {Mathf.DeltaAngle(before, Turn)}°");
    }
}
