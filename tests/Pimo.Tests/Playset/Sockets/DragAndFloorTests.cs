/*
 * Checks what becomes of a piece that is grabbed, dragged, dropped, set on a floor or tossed off
 * the view. The constructor wires one scene, then a test makes pieces, attaches them and moves a
 * finger. Grabs and releases change sockets within the call: the piece is detached and the
 * acceptors, by priority, choose where it goes next. Movement needs steps, which Frames gives to
 * the socket drivers alone and the host's RunFrames gives to the whole engine. The numbers rest on
 * a foot 0.5 below the piece's centre, so a piece on the floor has its centre at y = -1.5.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Flooring;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using static Pimo.Tests.Playset.Sockets.PieceFixture;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Playset.Sockets;

/// <summary>
/// A small playset: a shelf the child takes pieces from, a drag socket, a falling socket and a floor from x = -4 to 4
/// at y = -2, wired as a scene would be (grabbed above floored above dropped).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DragAndFloorTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the engine scope exists before the
    /// first scene object is made.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly Camera _camera;
    private readonly SocketManager _manager;
    private readonly Socket _shelf, _drag, _falling, _floorSocket;
    private readonly DetachOnGrab _detachOnGrab;
    private readonly FloorSegment _floor;
    private readonly PieceDragger _dragger;
    private readonly Floorer _floorer;

    public DragAndFloorTests()
    {
        // Installed before the camera is made, at the same size as the screen set below; the tests
        // look at positions and sockets, so nothing is rasterized.
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        var cam = new SceneObject("Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        _camera.orthographic = true;
        // Half the view's height in units: 10 units over 720 pixels gives the 72 pixels per unit
        // that Screen uses. A change here must be made there too.
        _camera.orthographicSize = 5;

        _manager = new SceneObject("Sockets").AddComponent<SocketManager>();
        _shelf = MakeSocket("Shelf", position: new Vector2(0f, 1f));
        _detachOnGrab = _shelf.sceneObject.AddComponent<DetachOnGrab>();
        // Lets a grab empty the shelf within the Grab call; the tap test switches to the deferred
        // mode instead.
        _detachOnGrab.Mode = DetachMode.Immediate;

        var floorObject = new SceneObject("Floor");
        _floorSocket = floorObject.AddComponent<Socket>();
        _floor = floorObject.AddComponent<FloorSegment>();
        // The floor segment takes its ends from these two children. They are placed in world space
        // after parenting, so the line lies at y = -2.
        foreach (var x in new[] { -4f, 4f })
        {
            var end = new SceneObject(x < 0 ? "L" : "R");
            end.transform.SetParent(floorObject.transform, false);
            end.transform.position = new Vector3(x, -2f, 0f);
            end.AddComponent<Moveable>();
        }
        var floorer = _floorer = new SceneObject("Floorer").AddComponent<Floorer>();
        floorer.Floor = _floor;
        var confiner = new SceneObject("Confiner").AddComponent<PimoPlayset.Panning.Confiner>();

        _drag = MakeSocket("Drag");
        var grabbed = _drag.sceneObject.AddComponent<GrabbedPieceAcceptor>();
        grabbed.AcceptorPriority = 10;
        _drag.sceneObject.AddComponent<DetachOnRelease>();
        var dragger = _drag.sceneObject.AddComponent<Dragger>();
        // At full stiffness a dragged piece reaches the finger in a single step, which the tests
        // with one or two frames depend on.
        dragger.Stiffness = 1f;
        _dragger = _drag.sceneObject.AddComponent<PieceDragger>();
        _dragger.Dragger = dragger;
        _dragger.Confiner = confiner;
        _dragger.Floorer = floorer;

        // Asked before the dropped acceptor at -10, so a piece let go while it touches the floor
        // stays there and does not start to fall.
        floorObject.AddComponent<FlooredPieceAcceptor>().AcceptorPriority = 5;
        var floored = floorObject.AddComponent<FlooredPieceDriver>();
        floored.Confiner = confiner;
        floored.Friction = 0.1f;

        _falling = MakeSocket("Falling");
        _falling.sceneObject.AddComponent<DroppedPieceAcceptor>().AcceptorPriority = -10;
        _falling.sceneObject.AddComponent<AttachToFloor>();
        var dropper = _falling.sceneObject.AddComponent<Dropper>();
        // Strong enough for a drop of a few units to end well within the 60 steps the landing test
        // allows.
        dropper.GravityAmount = 0.05f;
        var dropped = _falling.sceneObject.AddComponent<DroppedPieceDriver>();
        dropped.Confiner = confiner;
        dropped.Dropper = dropper;
        dropped.Floorer = floorer;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Turns world units into pixels, with the world's origin at the middle of the screen: (2, 0.5)
    /// becomes (640 + 144, 360 + 36) = (784, 396).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(640 + x * 72, 360 + y * 72);

    /// <summary>
    /// The tests keep the returned touch and change its Position after the grab; the grabbed piece
    /// follows that same object, so a new touch would not move it.
    /// </summary>
    private Touch Finger(float x, float y) => new() { Position = Screen(x, y), Identifier = 1, Timestamp = Engine.Time.time };

    /// <summary>
    /// Steps the drivers without running the engine's frame loop, so behaviour that waits for
    /// component updates does not advance here; such tests call RunFrames on the host.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _manager.UpdateDrivers();
    }

    /// <summary>
    /// Follows one piece through the whole round: shelf, drag socket, falling socket, floor socket.
    /// </summary>
    [Fact]
    public void A_grab_takes_the_piece_to_the_finger_and_a_release_in_the_air_lets_it_fall_onto_the_floor_and_stay()
    {
        var apple = MakePiece("Apple", position: new Vector2(0f, 1f));
        _shelf.Attach(apple);
        var finger = Finger(0f, 1f);
        apple.Grabbable!.Grab(_camera, finger);
        // No step has run yet: the grab alone detached the piece from the shelf, and the grabbed
        // acceptor claimed it.
        Assert.Same(_drag, apple.Socketable!.Socket);

        finger.Position = Screen(2f, 0.5f);
        Frames(2); // there in one step, at rest in the next
        Assert.Equal(2f, apple.Moveable!.Position.x, 3);
        Assert.Equal(0.5f, apple.Moveable.Position.y, 3);

        apple.Grabbable.Release(finger);
        // The piece is no longer held and its foot, at y = 0, is above the floor, so both higher
        // acceptors pass and the dropped one takes it.
        Assert.Same(_falling, apple.Socketable.Socket);
        Frames(60);
        Assert.Same(_floorSocket, apple.Socketable.Socket);
        Assert.Same(_floor, apple.Floorable!.CurrentFloor);
        Assert.Equal(-2f, apple.Floorable.FootAnchor!.Position.y, 4);
        // Further steps after the landing show that the piece neither sinks, bounces nor leaves
        // the floor again.
        Frames(30);
        Assert.Equal(-2f, apple.Floorable.FootAnchor.Position.y, 4);
        Assert.Same(_floor, apple.Floorable.CurrentFloor);
    }

    [Theory]
    [InlineData("resting on the floor")]
    [InlineData("held in the air")]
    [InlineData("falling")]
    public void Pieces_make_no_garbage_in_the_socket_drivers_steps(string state)
    {
        // Held and falling pieces ask the floor each step whether they cross it (its ends found anew each time).
        Socket expected;
        if (state == "held in the air")
        {
            var cup = MakePiece("Cup", position: new Vector2(0f, 1f));
            _shelf.Attach(cup);
            var finger = Finger(0f, 1f);
            cup.Grabbable!.Grab(_camera, finger);
            // Moving the finger away from the grab point gives the drag real movement to work
            // through before the measurement.
            finger.Position = Screen(2f, 2f);
            expected = _drag;
        }
        else
        {
            // From y = 1 both pieces land during the warm-up; from y = 2000 they are still in the
            // air after all 150 steps.
            foreach (var (name, x) in new[] { ("Apple", -1f), ("Lemon", 1.5f) })
                _falling.Attach(MakePiece(name, position: new Vector2(x, state == "falling" ? 2000f : 1f)));
            expected = state == "falling" ? _falling : _floorSocket;
        }
        // Warm-up: landings, first-use allocations and growing stores are over before anything is
        // measured.
        Frames(90);
        // Remembered so that the last assertion can show no piece changed socket meanwhile;
        // otherwise the measured steps might belong to another state.
        int count = expected.Count;
        Assert.NotEqual(0, count);
        // Measured with the runtime's shared pool emptied of the managers' copies, as a full collection on a loaded
        // machine leaves it: the steps borrow from a store of their own.
        long bytes;
        using (new EmptiedSharedPool<ISocketDriver>())
        using (new EmptiedSharedPool<IPieceAcceptor>())
        {
            // Read after both pools have been emptied and again before they are disposed, so their
            // own allocations stay out of the sum. The count is per thread, which keeps other
            // threads' work out as well.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(60);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
        Assert.Equal(count, expected.Count);
    }

    /// <summary>
    /// The detacher hooks onto a piece when it is attached; this checks both that being disabled
    /// silences it and that being enabled again does not revive it for a piece that has moved on.
    /// </summary>
    [Fact]
    public void A_detacher_switched_off_while_its_piece_sat_there_never_acts_through_the_handler_left_on_it()
    {
        var apple = MakePiece("Apple", position: new Vector2(0f, 1f));
        _shelf.Attach(apple);
        // Disabled only after the attach, so the piece already carries the handler.
        _detachOnGrab.enabled = false;
        var finger = Finger(0f, 1f);
        apple.Grabbable!.Grab(_camera, finger);
        Assert.Same(_shelf, apple.Socketable!.Socket);
        apple.Grabbable.Release(finger);

        // The piece leaves unheard and rests in another socket; a grab there is not taken over by the old handler.
        var basket = MakeSocket("Basket", position: new Vector2(3f, 1f));
        basket.Attach(apple);
        // Switched on again so that only the piece's change of socket can keep the old handler
        // quiet.
        _detachOnGrab.enabled = true;
        apple.Grabbable.Grab(_camera, Finger(3f, 1f));
        Assert.Same(basket, apple.Socketable.Socket);
    }

    [Fact]
    public void A_piece_dragged_into_the_floor_slides_along_it_and_a_release_there_keeps_it_on_the_floor()
    {
        var apple = MakePiece("Apple", position: new Vector2(0f, 1f));
        _shelf.Attach(apple);
        var finger = Finger(0f, 1f);
        apple.Grabbable!.Grab(_camera, finger);
        // The foot would go from (0, 0.5) to (1, -3.5) and meets y = -2 after 2.5 of the 4 units
        // down, at about x = 0.625. The single step must stop it there and not let it through.
        finger.Position = Screen(1f, -3f); // below the floor: the foot lands on the way
        Frames(1);
        Assert.Same(_floor, apple.Floorable!.CurrentFloor);
        Assert.Equal(-2f, apple.Floorable.FootAnchor!.Position.y, 4);
        finger.Position = Screen(3f, -3f);
        Frames(1);
        Assert.Equal(-2f, apple.Floorable.FootAnchor.Position.y, 4);
        // Beyond 1.5 the piece has passed the first finger position at x = 1, so the floor holds
        // it in height but not sideways.
        Assert.True(apple.Moveable!.Position.x > 1.5f);

        apple.Grabbable.Release(finger);
        Assert.Same(_floorSocket, apple.Socketable!.Socket); // the floored acceptor, not the falling socket
    }

    [Fact]
    public void A_floored_piece_carried_past_the_end_leaves_the_floor_with_the_empty_point()
    {
        // Starts 0.1 short of the right end, so a step at speed 0.5 carries it over: 3.9 + 0.5 =
        // 4.4.
        var apple = MakePiece("Apple", position: new Vector2(3.9f, 0f));
        apple.Floorable!.SnapToFloor(_floor);
        _floorSocket.Attach(apple);
        // One entry per event, so the final comparison checks both that leaving was announced
        // exactly once and that the floor point passed along was empty.
        var left = new List<bool>();
        apple.Floorable.OnDidLeaveFloor += (_, fp) => left.Add(fp.IsEmpty);
        apple.Moveable!.Velocity = new Vector2(0.5f, 0f);
        Frames(1);
        Assert.Null(apple.Floorable.CurrentFloor);
        Assert.Equal([true], left);
    }

    /// <summary>
    /// The cases place the tolerance beyond each end somewhere between 0.0003 and 0.0008 units.
    /// </summary>
    [Theory]
    [InlineData(-4f, true)]
    [InlineData(4f, true)]
    [InlineData(4.0003f, true)] // within rounding of the end
    [InlineData(4.0008f, false)]
    [InlineData(-4.0008f, false)]
    public void A_floor_point_exists_up_to_its_ends_within_rounding(float x, bool exists) =>
        Assert.Equal(exists, !_floor.GetFloorAt(x).IsEmpty);

    // The floor runs from x = -4 to 4 at y = -2; a piece's foot is 0.5 below its centre.
    [Theory]
    [InlineData(1f, -2.3f, 1f, -1.5f)] // the foot 0.8 below the floor line: lifted onto it
    [InlineData(-3.5f, -4f, -3.5f, -1.5f)]
    [InlineData(1f, -1.5f, 1f, -1.5f)] // the foot on the line
    [InlineData(1f, 0f, 1f, 0f)] // above it
    [InlineData(6f, -3f, 6f, -3f)] // beyond the floor's end
    public void A_piece_arriving_with_its_foot_below_the_floor_is_lifted_onto_it_and_any_other_stays_where_it_is(float x, float y, float toX, float toY)
    {
        var start = MakeSocket("Start");
        // Kept inactive while the component is added, so that it wakes with its Floorer already
        // set.
        start.sceneObject.SetActive(false);
        start.sceneObject.AddComponent<StartAboveFloor>().Floorer = _floorer;
        start.sceneObject.SetActive(true);
        var piece = MakePiece("Cup", position: new Vector2(x, y));
        // The lift happens inside this call; no step is run before the position is compared.
        start.Attach(piece);
        Assert.Equal(new Vector2(toX, toY), piece.Moveable!.Position);
    }

    [Fact]
    public void A_path_along_the_floor_or_up_through_it_does_not_land()
    {
        // Both points lie on the floor line itself, and touching without crossing from above
        // yields the empty point.
        Assert.True(_floor.GetFloorBetween(new Vector2(-1f, -2f), new Vector2(1f, -2f)).IsEmpty);
        var apple = MakePiece("Apple", position: new Vector2(0f, -2.45f)); // foot 0.05 below the line
        apple.Moveable!.Velocity = new Vector2(0f, 0.1f);
        apple.Floorable!.ApplyFloor(_floor);
        Assert.Null(apple.Floorable.CurrentFloor);
        apple.Moveable.Velocity = new Vector2(0f, -0.1f);
        apple.Moveable.Position = new Vector2(0f, -1.47f); // foot at -1.97, moving down through the line
        // The two positions put the foot at -1.97 and then at -2.02, on either side of the line at
        // -2.
        apple.Moveable.Position = new Vector2(0f, -1.52f);
        apple.Floorable.ApplyFloor(_floor);
        Assert.Same(_floor, apple.Floorable.CurrentFloor);
        // Landing takes away the speed, so a floored piece does not start with what is left of its
        // fall.
        Assert.Equal(Vector2.zero, apple.Moveable.Velocity);
    }

    [Fact]
    public void A_tap_on_a_resting_piece_leaves_it_and_a_drift_detaches_it_on_that_frame()
    {
        // In this mode a grab does not detach at once: the detacher waits to see whether the
        // finger lifts or drifts. That waiting happens in engine frames, hence RunFrames and not
        // Frames.
        _detachOnGrab.Mode = DetachMode.TapDeferred;
        var apple = MakePiece("Apple", position: new Vector2(0f, 1f));
        _shelf.Attach(apple);
        var finger = Finger(0f, 1f);
        apple.Grabbable!.Grab(_camera, finger);
        _scope.host.RunFrames(2);
        Assert.Same(_shelf, apple.Socketable!.Socket);
        apple.Grabbable.Release(finger);
        _scope.host.RunFrames(2);
        Assert.Same(_shelf, apple.Socketable.Socket);

        var second = Finger(0f, 1f);
        apple.Grabbable.Grab(_camera, second);
        _scope.host.RunFrames(1);
        Assert.Same(_shelf, apple.Socketable.Socket);
        // A drift of 0.15 units is 10.8 pixels, enough to count as a drag and not a tap.
        second.Position = Screen(0.15f, 1f);
        _scope.host.RunFrames(1);
        Assert.Same(_drag, apple.Socketable.Socket);
    }

    [Fact]
    public void A_piece_that_arrives_unheld_in_the_drag_socket_is_passed_on_within_the_attach()
    {
        var apple = MakePiece("Apple", position: new Vector2(0f, 3f));
        _drag.Attach(apple);
        // Neither held nor on a floor, the piece is refused by the grabbed and floored acceptors
        // and ends with the dropped one, without a step.
        Assert.Same(_falling, apple.Socketable!.Socket);
    }

    [Fact]
    public void A_dragger_missing_a_reference_says_so_once_and_moves_nothing()
    {
        _dragger.Floorer = null;
        var apple = MakePiece("Apple");
        var finger = Finger(0f, 0f);
        apple.Grabbable!.Grab(_camera, finger);
        // The piece was grabbed outside any socket, so no detacher brings it here; it is attached
        // by hand while held, which lets it stay.
        _drag.Attach(apple);
        finger.Position = Screen(2f, 0f);
        // The message has to be announced before the steps that log it.
        _scope.log.Expect(LogType.Log, "Drag (Socket)");
        Frames(5); // used to log every frame
        Assert.Single(_scope.log.messages, m => m.text.Contains("Drag (Socket)", StringComparison.Ordinal));
        Assert.Equal(0f, apple.Moveable!.Position.x);
    }

    [Fact]
    public void The_discarder_pads_the_view_sideways_and_measures_it_again_when_the_camera_changes()
    {
        var discarder = new SceneObject("Discarder").AddComponent<TossedPieceDiscarder>();
        discarder.Camera = _camera;
        discarder.ScreenRectPadding = 0.5f;
        // The view's left edge: half the height times the aspect ratio, -5 * 16 / 9 = -8.889. With
        // 0.5 of padding the limit is -9.389, so -9.289 is still inside and -9.489 is outside.
        float left = -5f * 16f / 9f;
        var apple = MakePiece("Apple", position: new Vector2(left - 0.4f, 0f));
        Assert.False(discarder.IsOffscreenSide(apple));
        apple.Moveable!.Position = new Vector2(left - 0.6f, 0f);
        Assert.True(discarder.IsOffscreenSide(apple));
        // Being off the side is not by itself enough for the discarder to take this piece.
        Assert.False(discarder.ApplyDiscarder(apple));

        apple.Moveable.Position = new Vector2(-6f, 0f);
        Assert.False(discarder.IsOffscreen(apple));
        // The half width drops to 4.444, or 4.944 with padding, so the piece at -6 is now outside
        // without having moved. A view measured once and kept would miss this.
        _camera.orthographicSize = 2.5f; // the window got smaller: the view is measured again
        Assert.True(discarder.IsOffscreenSide(apple));
        // The top is now at 2.5. A foot at 2.7 counts as above it only because the padding is not
        // added vertically; with it the limit would be 3.
        apple.Moveable.Position = new Vector2(0f, 3.2f); // foot at 2.7, above the top
        Assert.True(discarder.IsOffscreenTop(apple));
        Assert.False(discarder.IsOffscreenBottom(apple));
    }
}
