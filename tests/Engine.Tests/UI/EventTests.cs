/*
 * Checks how scripted touches and mouse input become pointer events: which object gets them, in
 * what order, and when a press counts as a click or a drag. Buttons record clicks in a list, and
 * PointerProbe records the raw events sent to its object. Tests lay out the canvas with one frame,
 * schedule input from nextFrame and run a few frames more than the script needs. The last test
 * also measures memory, so its first drag has to run before the measured one.
 */
using Engine.Testing;

namespace Engine.Tests.UI;

using Engine.Canvas;

[Collection(EngineCollection.Name)]
public sealed class EventTests : IDisposable
{
    private readonly CanvasFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly Vector2 Centre = new(400, 300);

    /// <summary>
    /// Makes a 200 × 80 button over x 300 to 500 and y 260 to 340. The returned list is the one the
    /// listener fills, so it goes on growing after the call; its entries carry the frame number,
    /// which lets a test check when a click came as well as how often.
    /// </summary>
    private (Button button, List<string> clicks) ButtonAtCentre(Canvas canvas)
    {
        var clicks = new List<string>();
        var button = DefaultControls.CreateButton(canvas.transform, "Go", new Vector2(200, 80));
        button.onClick.AddListener(() => clicks.Add($"click@{Time.frameCount}"));
        return (button, clicks);
    }

    [Fact]
    public void A_scripted_touch_clicks_a_button_once_on_release_and_its_tint_shows_the_press()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var (button, clicks) = ButtonAtCentre(canvas);
        var colors = button.colors;
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        // With no fade the pressed tint is there in full as soon as it is applied, and the pixel
        // can be compared at once.
        colors.fadeDuration = 0f;
        button.colors = colors;
        _f.Frames();
        int down = _f.nextFrame;
        _f.input.At(down).TouchDown(0, Centre);
        _f.input.At(down + 2).TouchUp(0);
        // Runs the frames down and down + 1, so the finger still rests on the button for the
        // checks that follow.
        _f.Frames(2);
        Assert.Empty(clicks);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), button.targetGraphic!.tint);
        // Half of 255 is 127.5, so the range leaves room for rounding. The pixel is 10 in from the
        // button's left edge, away from the label in the middle.
        Assert.InRange(_f.device.ScreenPixel(310, 300).r, 126, 129);
        _f.Frames(2);
        Assert.Equal([$"click@{down + 2}"], clicks);
        Assert.NotEqual(new Color(0.5f, 0.5f, 0.5f, 1f), button.targetGraphic!.tint);
    }

    [Fact]
    public void Released_elsewhere_a_press_is_no_click_and_removed_listeners_stay_silent()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var (button, clicks) = ButtonAtCentre(canvas);
        int other = 0;
        void Other() => other++;
        button.onClick.AddListener(Other);
        _f.Frames();
        // The drag ends at (50, 50), well outside the button, so the release does not complete a
        // click.
        _f.input.Drag(_f.nextFrame, Centre, new Vector2(50, 50), 4);
        _f.Frames(8);
        Assert.Empty(clicks);

        // Naming the local function again makes a new delegate, yet removal works because
        // delegates with the same target and method are equal. A lambda written out twice could
        // not be removed this way.
        button.onClick.RemoveListener(Other);
        _f.input.Tap(_f.nextFrame, Centre);
        _f.Frames(4);
        Assert.Single(clicks);
        // Zero also covers the drag above, when Other was still listening.
        Assert.Equal(0, other);

        button.onClick.RemoveAllListeners();
        _f.input.Tap(_f.nextFrame, Centre);
        _f.Frames(4);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_higher_sorted_canvas_blocks_rays_to_the_one_below_unless_its_group_lets_them_through()
    {
        var below = DefaultControls.CreateCanvas("Below", 0);
        var (_, clicks) = ButtonAtCentre(below);
        var above = DefaultControls.CreateCanvas("Above", 5);
        // Half transparent on purpose: the button shows through the cover, but the cover still
        // takes the ray.
        var cover = DefaultControls.CreateImage(above.transform, "Cover", new Color(0, 0, 0, 0.5f), Vector2.zero);
        cover.rectTransform.Stretch();
        _f.Frames();

        _f.input.Tap(_f.nextFrame, Centre);
        _f.Frames(4);
        Assert.Empty(clicks);

        var group = above.sceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        _f.input.Tap(_f.nextFrame, Centre);
        _f.Frames(4);
        Assert.Single(clicks);

        // Sorting decides, not creation order: the cover sorted below no longer blocks.
        group.blocksRaycasts = true;
        above.sortingOrder = -1;
        _f.input.Tap(_f.nextFrame, Centre);
        _f.Frames(4);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_the_buttons_under_it()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var (button, clicks) = ButtonAtCentre(canvas);
        var group = button.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        _f.Frames();
        _f.input.Tap(_f.nextFrame, Centre);
        _f.Frames(4);
        Assert.Empty(clicks);
        // The button keeps the fade it was created with, so these extra frames give its tint time
        // to arrive at the disabled colour.
        _f.Frames(10);
        Assert.False(button.IsInteractable());
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.tint);
    }

    [Fact]
    public void Pointer_events_go_to_the_first_handler_up_the_hierarchy_and_drags_follow_the_threshold()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var panel = DefaultControls.CreateImage(canvas.transform, "Panel", Color.white, new Vector2(300, 300));
        var probe = panel.sceneObject.AddComponent<PointerProbe>();
        // Inner lies on top at the centre and has no handlers, so the press hits it and the events
        // must climb to the probe on its parent.
        var inner = DefaultControls.CreateImage(panel.transform, "Inner", Color.gray, new Vector2(100, 100));
        _f.Frames();
        int f0 = _f.nextFrame;
        _f.input.At(f0).Press(Centre);
        // Four pixels stay under the drag threshold and send nothing. The move to 40 passes it and
        // sends \"begin\" and the first \"drag\"; the move to 60 sends the second.
        _f.input.At(f0 + 1).Move(Centre + new Vector2(4, 0));
        _f.input.At(f0 + 2).Move(Centre + new Vector2(40, 0));
        _f.input.At(f0 + 3).Move(Centre + new Vector2(60, 0));
        // The pointer is now at x 460, outside Inner (350 to 450) but still on Panel (250 to 550),
        // so the release can count as a click on Panel.
        _f.input.At(f0 + 4).Release();
        _f.Frames(6);
        // A drag that ends over the pressed object still clicks it; only a drag taken over by another object cancels the click.
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "click", "end"], probe.events);
        Assert.NotNull(inner);
    }

    // A pointer's record is the input module's own: once its finger lifts it is cleared and serves the next pointer,
    // so nothing of the last press (its drag, its press, its hover) reaches the next one; and sending the events
    // borrows its arrays, so a drag from the second on makes no garbage at all, even once the runtime's shared pool
    // has let go of its arrays (as a full collection on a loaded machine does).
    [Fact]
    public void A_lifted_fingers_record_serves_the_next_pointer_started_afresh_and_a_drag_makes_nothing()
    {
        var canvas = DefaultControls.CreateCanvas("UI");
        var panel = DefaultControls.CreateImage(canvas.transform, "Panel", Color.white, new Vector2(300, 300));
        var probe = panel.sceneObject.AddComponent<PointerProbe>();
        _f.Frames();
        // Puts a finger down and moves it 15 pixels a frame up to 60, lifts it on the sixth frame
        // and runs two more. The four moves give one \"begin\" and four \"drag\" events. It runs
        // inside the measured stretch too, so anything that allocates here fails the test.
        void DragWith(int finger)
        {
            int f0 = _f.nextFrame;
            for (int i = 0; i <= 4; i++) _f.input.At(f0 + i).TouchDown(finger, Centre + new Vector2(15 * i, 0));
            _f.input.At(f0 + 5).TouchUp(finger);
            _f.Frames(8);
        }
        // The first drag may allocate, as the record and the arrays have to be made once. Its
        // events are copied out because the probe's list is cleared and used again.
        DragWith(0);
        var (first, firstDown, firstEvents) = (probe.record, probe.atDown, probe.events.ToArray());

        probe.events.Clear();
        long bytes;
        using (new EmptiedSharedPool<Component>())
        using (new EmptiedSharedPool<SceneObject>())
        {
            // Read after the pools are emptied, so the cost of that is not counted, and for this
            // thread only, so work on other threads cannot disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            DragWith(3);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(["enter", "down", "begin", "drag", "drag", "drag", "drag", "up", "click", "end"], firstEvents);
        Assert.Equal(firstEvents, probe.events);
        Assert.Same(first, probe.record);
        Assert.Equal((0, false, Vector2.zero, 2), firstDown);
        // A different finger with the same clean state: the id has changed, while the dragging
        // flag and the delta of the first drag are gone.
        Assert.Equal((3, false, Vector2.zero, 2), probe.atDown);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Notes the name of each pointer event its object receives, in order of arrival, and what the
    /// record held when the press came.
    /// </summary>
    private sealed class PointerProbe : ScriptComponent, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Room for 16 entries is reserved up front; a drag makes ten, so the list never grows
        /// while allocations are being measured.
        /// </summary>
        public readonly List<string> events = new(16);
        public PointerEventData? record;
        /// <summary>The pointer, whether it drags, its delta and the objects it hovers, as its press came.</summary>
        public (int, bool, Vector2, int) atDown;
        public void OnPointerEnter(PointerEventData e) => events.Add("enter");
        public void OnPointerDown(PointerEventData e)
        {
            events.Add("down");
            record = e;
            // The values are copied at the press because the record is reused: read after the
            // drag, it would show a later state.
            atDown = (e.pointerId, e.dragging, e.delta, e.hovered.Count);
        }
        public void OnPointerUp(PointerEventData e) => events.Add("up");
        public void OnPointerClick(PointerEventData e) => events.Add("click");
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e) => events.Add("drag");
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }
}
