/*
 * Tests how touch areas report contacts, hit-test screen points and keep their registration and
 * priority with the touch dispatcher. The constructor gives a fresh engine scope a scripted input
 * backend and an orthographic camera; a test then builds areas, schedules contacts on numbered
 * frames and lets the host run those frames, so input has to be scheduled before its frame runs.
 * Results come from an observer component on the area's own object: Recorder keeps the order of
 * callbacks as text, Counter keeps bare counts where allocation is measured. The hit-test cases
 * run no frames and pass pixel positions straight to HitTest.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using PimoCore.Depth;
using PimoTouch;
using PimoTouch.Depth;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.TouchInput;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because these tests
/// work on static state such as Time and TouchDispatcher.Instance. It also makes a new instance for
/// each test case, so each case has its own scope, input script and camera.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TouchAreaTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly Camera _camera;

    public TouchAreaTests()
    {
        EngineRuntime.AddSystem(new InputSystem(_input));
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        // 1280 × 720 pixels over 10 units of height: 72 pixels a unit, the world origin at the screen's centre.
        var so = new SceneObject("Camera");
        so.transform.position = new Vector3(0, 0, -10);
        _camera = so.AddComponent<Camera>();
        _camera.orthographic = true;
        // Half the height of the view, so 720 / (2 × 5) gives the 72 pixels a unit that Screen has
        // built in; change one and the other must follow.
        _camera.orthographicSize = 5;
    }

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>
    /// World units to pixels: Screen(1, 0) is (712, 360), the right edge of a 2 × 2 area at the
    /// origin.
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(640 + x * 72, 360 + y * 72);

    /// <summary>A 2 × 2 area (local rectangle) at (x, y) with a recorder of its callbacks beside it.</summary>
    private (T area, Recorder recorder) Area<T>(string name, float x, float y) where T : TouchArea
    {
        var so = new SceneObject(name);
        so.transform.position = new Vector3(x, y, 0);
        // Inactive until the camera, the extents and the recorder are in place, so the area is
        // first enabled with its final settings.
        so.SetActive(false);
        var area = so.AddComponent<T>();
        area.Camera = _camera;
        area.UseRendererBounds = false;
        // Extents are half sizes: (1, 1) reaches one unit to each side of the centre.
        area.Extents = new Vector2(1, 1);
        var recorder = so.AddComponent<Recorder>();
        so.SetActive(true);
        return (area, recorder);
    }

    /// <summary>Counts what its area tells it, keeping nothing.</summary>
    private sealed class Counter : ScriptComponent, ITouchAreaObserver
    {
        /// <summary>
        /// Bare integers, because a Recorder's strings and growing list would count as garbage in
        /// the measured frames.
        /// </summary>
        public int Downs, Ups;

        public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }
        public void OnTouchDown(TouchArea touchArea, Touch touch) => Downs++;
        public void OnTouchEnter(TouchArea touchArea, Touch touch) { }
        public void OnTouchExit(TouchArea touchArea, Touch touch) { }
        public void OnTouchUp(TouchArea touchArea, Touch touch) => Ups++;
    }

    // A button made with its scene and first shown in the middle of play (the continue button, when the bed is
    // full): it registers with the binding it was made with, also each time it is shown again, and its first tap
    // makes no garbage, its region a rectangle or its renderers' bounds; it is heard as before.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_area_shown_in_play_registers_with_its_own_binding_and_its_first_tap_makes_no_garbage(bool rendererBounds)
    {
        // Spans -1 to 1 both ways, the same region as Extents of (1, 1), so one tap position suits
        // both cases.
        var square = new Mesh
        {
            vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        (SceneObject Button, Counter Heard) Hidden(float x)
        {
            var so = new SceneObject("button");
            so.SetActive(false);
            so.transform.position = new Vector3(x, 0, 0);
            var area = so.AddComponent<TouchArea>();
            area.Camera = _camera;
            area.UseRendererBounds = rendererBounds;
            area.Extents = new Vector2(1, 1);
            // A face and its shadow, as a button's art.
            for (int i = 0; rendererBounds && i < 2; i++)
            {
                // The loop condition begins with rendererBounds, so the rectangle case makes no
                // children at all.
                var part = new SceneObject(i == 0 ? "face" : "shadow");
                part.transform.SetParent(so.transform, false);
                part.AddComponent<MeshFilter>().sharedMesh = square;
                part.AddComponent<MeshRenderer>();
            }
            return (so, so.AddComponent<Counter>());
        }
        void Tap(int finger, float x)
        {
            // Counted from the current frame, so a tap can be scheduled at any point of the test.
            // Down comes at +2 and up at +3, within the four frames that are run after each call.
            int frame = Time.frameCount;
            _input.At(frame + 2).TouchDown(finger, Screen(x, 0));
            _input.At(frame + 3).TouchUp(finger);
        }
        // Single throws unless exactly one binding belongs to this button's area, so each lookup
        // also proves that it is registered once.
        SingleTouchBinding BindingOf(SceneObject button) =>
            TouchDispatcher.Instance!.SingleTouchHandler.Bindings.Single(b => ReferenceEquals(b.Observer, button.GetComponent<TouchArea>()));
        // Another button has been shown and tapped, so the scene's own lists have their room.
        var other = Hidden(-3);
        var button = Hidden(3);
        Tap(1, -3);
        other.Button.SetActive(true);
        _scope.host.RunFrames(4);

        button.Button.SetActive(true);
        var binding = BindingOf(button.Button);
        Tap(2, 3);
        // Read after the binding lookup and the scheduling of the tap, whose own allocations must
        // stay out of the count. What is measured is the four frames alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.host.RunFrames(4);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal((1, 1), (button.Heard.Downs, button.Heard.Ups));
        // Hiding takes the binding out of the handler; showing must put the same object back, not
        // a new one.
        button.Button.SetActive(false);
        Assert.DoesNotContain(binding, TouchDispatcher.Instance!.SingleTouchHandler.Bindings);
        button.Button.SetActive(true);
        Assert.Same(binding, BindingOf(button.Button));
        // Shown again, it comes after the other among equal priorities, as a newly registered area does.
        Assert.True(binding.Identifier > BindingOf(other.Button).Identifier);
        Tap(3, 3);
        _scope.host.RunFrames(4);
        Assert.Equal((2, 2), (button.Heard.Downs, button.Heard.Ups));
        Assert.Equal((1, 1), (other.Heard.Downs, other.Heard.Ups));
    }

    /// <summary>
    /// The area ends at x = 1. The moves to 3 and 4 are both outside but make one exit between
    /// them. The move back to 0.5 is silent, and the release is still an up, because the area has
    /// held the contact since its down.
    /// </summary>
    [Fact]
    public void A_contact_that_leaves_and_comes_back_reports_down_one_exit_no_enter_and_up()
    {
        var (area, recorder) = Area<TouchArea>("A", 0, 0);
        area.DetectTouchExit = true;
        _input.At(2).TouchDown(1, Screen(0, 0));
        _input.At(3).TouchMove(1, Screen(3, 0));
        _input.At(4).TouchMove(1, Screen(4, 0));
        _input.At(5).TouchMove(1, Screen(0.5f, 0));
        _input.At(6).TouchUp(1);
        _scope.host.RunFrames(6);
        Assert.Equal("A.down A.exit A.up", recorder.Text);
    }

    [Fact]
    public void A_contact_dragged_in_from_empty_space_enters_only_areas_that_take_unbound_contacts()
    {
        var (taker, takes) = Area<TouchArea>("T", 0, 0);
        taker.UseUnboundTouches = true;
        taker.DetectTouchExit = true;
        var (_, ignores) = Area<TouchArea>("I", 0, 3);
        _input.At(2).TouchDown(1, Screen(-4, 0));
        _input.At(3).TouchMove(1, Screen(0, 0));
        _input.At(4).TouchMove(1, Screen(0, 3));
        _input.At(5).TouchUp(1);
        _scope.host.RunFrames(5);
        Assert.Equal("T.enter T.exit T.up", takes.Text);
        Assert.Equal("", ignores.Text);
    }

    [Fact]
    public void Layer_ranks_decide_which_of_two_overlapping_areas_gets_the_contact()
    {
        Layer root = new SceneObject("Layers").AddComponent<Layer>();
        var (front, frontLog) = Area<TouchArea>("Front", 0, 0);
        var (back, backLog) = Area<TouchArea>("Back", 0.5f, 0);
        Layer frontLayer = front.sceneObject.AddComponent<Layer>(), backLayer = back.sceneObject.AddComponent<Layer>();
        // The layer added later ranks higher, and LayerRankedTouchPriority turns that rank into
        // the area's Priority: 1 for Back, 2 for Front.
        root.Add(backLayer);
        root.Add(frontLayer);
        front.sceneObject.AddComponent<LayerRankedTouchPriority>();
        back.sceneObject.AddComponent<LayerRankedTouchPriority>();
        Assert.Equal((2, 1), (front.Priority, back.Priority));

        _scope.host.RunFrames(1);
        // x = 0.5 lies in both areas, Front reaching from -1 to 1 and Back from -0.5 to 1.5, so
        // priority alone decides.
        _input.Tap(2, Screen(0.5f, 0));
        _scope.host.RunFrames(3);
        Assert.Equal(("Front.down Front.up", ""), (frontLog.Text, backLog.Text));

        // Taken out and added again, Back comes last and the ranks swap. The tap that follows
        // shows that the dispatcher goes by the new order, not just that the property changed.
        root.Remove(backLayer);
        root.Add(backLayer);
        Assert.Equal((1, 2), (front.Priority, back.Priority));
        _input.Tap(6, Screen(0.5f, 0));
        _scope.host.RunFrames(3);
        Assert.Equal("Back.down Back.up", backLog.Text);
    }

    /// <summary>
    /// The area is 2 units wide about x = 0, so 0.9 is in and 1.1 is out. Being disabled outweighs
    /// TouchAnywhere; TouchAnywhere needs no camera; without either, even the centre misses.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, float, bool> HitCases => new()
    {
        // what, enabled, anywhere, camera, x of the touch (units), hit
        { "inside", true, false, true, 0.9f, true },
        { "outside", true, false, true, 1.1f, false },
        { "disabled, anywhere", false, true, true, 0f, false },
        { "anywhere without a camera", true, true, false, 7f, true },
        { "no camera", true, false, false, 0f, false },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void The_base_hit_test(string what, bool enabled, bool anywhere, bool camera, float x, bool hit)
    {
        var (area, _) = Area<TouchArea>(what, 0, 0);
        area.enabled = enabled;
        area.TouchAnywhere = anywhere;
        if (!camera) area.Camera = null;
        Vector2 p = Screen(x, 0);
        Assert.Equal(hit, area.HitTest(new Vector3(p.x, p.y, 0)));
    }

    /// <summary>
    /// Turned by 45 degrees, the square's corners lie on the axes at √2, about 1.414. The point
    /// (1.35, 1.35) is outside the square itself but inside the upright box around it, so it hits.
    /// With renderer bounds asked for and no renderer present, the bounds shrink to zero size at
    /// the origin, where the object stands.
    /// </summary>
    [Fact]
    public void A_rotated_rectangle_hits_in_the_box_around_it_and_renderer_bounds_fall_back_to_a_point()
    {
        var (area, _) = Area<TouchArea>("R", 0, 0);
        area.transform.rotation = Quaternion.Euler(0, 0, 45);
        Vector2 corner = Screen(1.35f, 1.35f);
        Assert.True(area.HitTest(new Vector3(corner.x, corner.y, 0)));

        area.UseRendererBounds = true;
        Bounds b = area.Bounds;
        Assert.Equal((Vector3.zero, Vector3.zero), (b.center, b.size));
    }

    /// <summary>
    /// The box reaches 0.5 to each side: 0.4 hits and 0.8 misses, although Extents of 5 would take
    /// in both. So the collider decides, and testing against it must not leave it enabled.
    /// </summary>
    [Fact]
    public void A_disabled_collider_still_serves_as_the_hit_shape_and_stays_disabled()
    {
        var (area, _) = Area<ColliderTouchArea>("C", 0, 0);
        area.UseRendererBounds = false;
        area.Extents = new Vector2(5, 5);
        var box = area.sceneObject.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 1);
        box.enabled = false;
        Vector2 inside = Screen(0.4f, 0), outside = Screen(0.8f, 0);
        Assert.True(area.HitTest(new Vector3(inside.x, inside.y, 0)));
        Assert.False(area.HitTest(new Vector3(outside.x, outside.y, 0)));
        Assert.False(box.enabled);
    }

    [Fact]
    public void Setting_the_priority_it_already_has_keeps_the_registration()
    {
        var (area, _) = Area<TouchArea>("P", 0, 0);
        var handler = TouchDispatcher.Instance!.SingleTouchHandler;
        area.Priority = 4;
        // Cleared by hand so that the second assignment of 4 is the one thing that could set it
        // again.
        handler.Dirty = false;
        area.Priority = 4;
        Assert.False(handler.Dirty);
        Assert.Equal(4, handler.Bindings.Single().Priority);
    }

    /// <summary>Writes "name.callback" for each touch-area callback.</summary>
    public sealed class Recorder : ScriptComponent, ITouchAreaObserver
    {
        /// <summary>
        /// In order of arrival, across all contacts; Text joins it with spaces and is empty when
        /// nothing was heard.
        /// </summary>
        private readonly List<string> _seen = new();

        public string Text => string.Join(" ", _seen);

        public void OnTouchCancelled(TouchArea touchArea, Touch touch) => _seen.Add($"{name}.cancelled");
        public void OnTouchDown(TouchArea touchArea, Touch touch) => _seen.Add($"{name}.down");
        public void OnTouchEnter(TouchArea touchArea, Touch touch) => _seen.Add($"{name}.enter");
        public void OnTouchExit(TouchArea touchArea, Touch touch) => _seen.Add($"{name}.exit");
        public void OnTouchUp(TouchArea touchArea, Touch touch) => _seen.Add($"{name}.up");
    }
}

