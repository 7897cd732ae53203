/*
 * Exercises grabbing and dragging, from touches to the movement of a body. Some tests hand made-up
 * touches straight to Grabbable and Dragger, while the finger test scripts an input backend and
 * lets frames carry the touches through TouchArea and TouchAreaGrabber. The constructor's screen
 * size and camera fix the scale between pixels and world units that Screen relies on, so they must
 * be changed together.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Utils.Motion;
using PimoTouch;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Playset;

[Collection(EngineCollection.Name)]
public sealed class GrabTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly Camera _camera;

    public GrabTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        var so = new SceneObject("Camera");
        so.transform.position = new Vector3(0, 0, -10);
        _camera = so.AddComponent<Camera>();
        _camera.orthographic = true;
        // Half the view's height in units: 10 units over 720 pixels give the 72 pixels per unit
        // used by Screen.
        _camera.orthographicSize = 5;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>72 pixels a unit, the world origin at the screen's centre.</summary>
    private static Vector2 Screen(float x, float y) => new(640 + x * 72, 360 + y * 72);

    private static Touch TouchAt(Vector2 screen) => new() { Position = screen };

    /// <summary>
    /// Allows a small error, since positions pass through the camera's pixel-to-world conversion.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True((expected - actual).magnitude < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_grab_offset_turns_with_the_body_and_only_the_holding_touch_releases()
    {
        var grabbable = new SceneObject("Piece").AddComponent<Grabbable>();
        var log = new List<string>();
        grabbable.OnGrab += (_, t) => log.Add("grab " + t.Identifier);
        grabbable.OnRelease += (_, t) => log.Add("release " + t.Identifier);
        // With no touch holding it, the touch position falls back to the body's own.
        Assert.Equal(grabbable.Position, grabbable.TouchPosition);

        var finger = TouchAt(Screen(0.3f, 0f));
        finger.Identifier = 1;
        grabbable.Grab(_camera, finger);
        Near(new Vector2(0.3f, 0f), grabbable.GrabOffset);
        grabbable.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        // The offset is kept in the body's local space, so a quarter turn carries (0.3, 0) round
        // to (0, 0.3).
        Near(new Vector2(0f, 0.3f), grabbable.GrabOffset);

        var other = TouchAt(Screen(0f, 0f));
        other.Identifier = 2;
        grabbable.Release(other);
        Assert.True(grabbable.IsGrabbed);
        // Disabling lets go on behalf of the holding touch: it clears the offset and raises the
        // release with identifier 1. The second disable below finds nothing held and must not
        // raise another.
        grabbable.enabled = false;
        Assert.False(grabbable.IsGrabbed);
        Assert.Equal(Vector2.zero, grabbable.LocalGrabOffset);
        grabbable.enabled = true;
        grabbable.enabled = false;
        Assert.Equal(["grab 1", "release 1"], log);
        grabbable.Grab(_camera, finger);
        Assert.False(grabbable.IsGrabbed); // a disabled grabbable takes no grab
    }

    /// <summary>
    /// With FirstTouch the second finger is ignored throughout. With LastTouch it takes over
    /// without a release for finger 1, whose later lift is then ignored, so only finger 2 releases.
    /// </summary>
    [Theory]
    [InlineData(GrabberMode.FirstTouch, "grab 1 release 1")]
    [InlineData(GrabberMode.LastTouch, "grab 1 grab 2 release 2")]
    public void A_second_finger_takes_the_body_only_from_a_last_touch_grabber(GrabberMode mode, string expected)
    {
        var so = new SceneObject("Piece");
        // Kept inactive while it is assembled, so the components wake with the camera, extents and
        // mode already set.
        so.SetActive(false);
        var area = so.AddComponent<TouchArea>();
        area.Camera = _camera;
        area.UseRendererBounds = false;
        area.Extents = new Vector2(1f, 1f);
        area.PassTouchesThrough = true;
        var grabbable = so.AddComponent<Grabbable>();
        so.AddComponent<TouchAreaGrabber>().Mode = mode;
        so.SetActive(true);
        var log = new List<string>();
        grabbable.OnGrab += (_, t) => log.Add("grab " + t.Identifier);
        grabbable.OnRelease += (_, t) => log.Add("release " + t.Identifier);

        _input.At(2).TouchDown(1, Screen(0f, 0f));
        _input.At(4).TouchDown(2, Screen(0.5f, 0f));
        _input.At(6).TouchUp(1);
        _input.At(8).TouchUp(2);
        // Enough frames to reach the last scripted event, at 8.
        _scope.host.RunFrames(9);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void A_released_simple_dragger_glides_on_by_a_quarter_of_the_gap_each_frame()
    {
        var so = new SceneObject("Piece");
        so.SetActive(false);
        var body = so.AddComponent<Moveable>();
        var dragger = so.AddComponent<SimpleDragger>();
        dragger.Moveable = body;
        so.SetActive(true);
        _scope.host.RunFrames(1);
        dragger.Target = new Vector2(4f, 0f);
        var xs = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            _scope.host.RunFrames(1);
            xs.Add(body.Position.x);
        }
        // Each frame covers a quarter of what is left to 4: 1 of 4, then 0.75 of 3, then 0.5625 of
        // 2.25.
        Assert.Equal([1f, 1.75f, 2.3125f], xs);
        Assert.Equal(60, Application.targetFrameRate);
    }

    /// <summary>
    /// Joins the body and its grabbable behind the interfaces that Dragger works through.
    /// </summary>
    private sealed class Piece(Moveable body, Grabbable grabbable) : IMoveable, IGrabbable, IDraggable
    {
        public Moveable? Moveable => body;
        public Grabbable? Grabbable => grabbable;
    }

    [Fact]
    public void The_dragger_pulls_the_grab_point_toward_the_finger_and_decays_the_offset_with_speed()
    {
        var so = new SceneObject("Piece");
        var body = so.AddComponent<Moveable>();
        var grabbable = so.AddComponent<Grabbable>();
        var piece = new Piece(body, grabbable);
        var finger = TouchAt(Screen(1f, 0f));
        grabbable.Grab(_camera, finger);
        finger.Position = Screen(3f, 0f);
        // The body was grabbed at 1 and the finger is now at 3, a gap of 2. A stiffness of 0.5
        // takes half of it; 7 is limited to the whole gap, so the body can't overshoot the finger.
        // A null piece gives no velocity.
        Near(new Vector2(1f, 0f), Dragger.CalculateDragVelocity(piece, 0.5f));
        Near(new Vector2(2f, 0f), Dragger.CalculateDragVelocity(piece, 7f));
        Assert.Equal(Vector2.zero, Dragger.CalculateDragVelocity(null, 0.5f));

        var dragger = so.AddComponent<Dragger>();
        dragger.Stiffness = 0.5f;
        dragger.GrabOffsetDecayRate = 0.25f;
        dragger.ApplyDragger(piece);
        Near(new Vector2(1f, 0f), body.Position);
        // Must follow ApplyDragger, since the decay depends on the body's movement. After a move
        // of one unit, a rate of 0.25 takes a quarter off the offset of 1.
        dragger.DecayGrabOffset(piece);
        Near(new Vector2(0.75f, 0f), grabbable.GrabOffset);
    }
}
