using Engine;
using Engine.Testing;
using PimoDebug;

namespace Pimo.Tests.DevTools;

/// <summary>The corner gesture on the desktop while other fingers are pinned with the right button.</summary>
[Collection(EngineCollection.Name)]
public sealed class DevUIGestureTests : IDisposable
{
    private readonly DevUIWorld _w = new(0.1f, pinnedFingers: true);

    public void Dispose() => _w.Dispose();

    private void RightClick(float x, float y)
    {
        _w.input.At(_w.nextFrame).Move(DevUIWorld.Screen(x, y)).Press(DevUIWorld.Screen(x, y), 1);
        _w.input.At(_w.nextFrame + 1).Release(1);
        _w.Frames(3);
    }

    [Fact]
    public void The_hold_the_tap_and_letting_go_work_with_a_finger_pinned_on_the_app()
    {
        var overlay = _w.overlay;
        var app = new DevUITests.Probe();
        PimoTouch.TouchDispatcher.Instance!.Add(app, 0, swallowsTouches: true);
        _w.Frames(2);
        RightClick(400, 450);
        Assert.Single(_w.pins.pins);
        Assert.Equal(1, app.began);

        // The hold: 20 s on the hidden square with the other finger still down.
        _w.input.At(_w.nextFrame).Press(DevUIWorld.Screen(30, 30));
        _w.Frames(205);
        Assert.Equal(DevUIState.Button, overlay.State);

        // Letting go is not a tap; the tap opens the window and stays with the overlay.
        _w.input.At(_w.nextFrame).Release();
        _w.Frames(2);
        Assert.Equal(DevUIState.Button, overlay.State);
        int appTouches = app.began;
        _w.Click(30, 30);
        Assert.Equal(DevUIState.Visible, overlay.State);
        Assert.Equal(appTouches, app.began);

        // The pinned finger is still the app's: lifting it ends its touch there.
        int ended = app.ended;
        RightClick(400, 450);
        Assert.Empty(_w.pins.pins);
        Assert.True(app.ended > ended);
    }

    [Fact]
    public void A_finger_pinned_on_the_corner_is_no_hold()
    {
        var overlay = _w.overlay;
        _w.Frames(2);
        RightClick(30, 30);
        _w.Frames(230);
        Assert.Equal(DevUIState.Hidden, overlay.State);
        Assert.Equal(0f, overlay.ButtonDownTime);
    }
}
