/*
 * Covers the way a released piece finds a socket and what the snap sets off. SnappingPieceAcceptor
 * picks a socket from its proximity maps, subject to distance, speed, occupancy, validators and
 * blockers; attaching the piece to that socket is a separate step, in which the snapper moves it.
 * The later tests cover the force a snap gives to what holds the socket, the spring that scales a
 * socket, and the hints drawn on free sockets. The constructor wires one acceptor to one map, and
 * plates are made below the object that carries that map.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoPlayset.Utils.PropertyAttributes;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

[Collection(EngineCollection.Name)]
public sealed class SnappingTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly SocketManager _manager;
    private readonly SocketProximityMap _map;
    private readonly SnappingPieceAcceptor _acceptor;
    private readonly SceneObject _root;

    public SnappingTests()
    {
        _manager = new SceneObject("Sockets").AddComponent<SocketManager>();
        _root = new SceneObject("World");
        _root.AddComponent<Layer>();
        _map = _root.AddComponent<SocketProximityMap>();
        _acceptor = new SceneObject("Snapping").AddComponent<SnappingPieceAcceptor>();
        // The tests choose their positions and speeds around these two limits, so changing either
        // one changes which cases are expected to snap.
        _acceptor.DistanceLimit = 1f;
        _acceptor.SpeedLimit = 0.2f;
        _acceptor.ProximityMaps.Add(_map);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>A plate: a socket with a snapper (foot anchors) and its proximity point, in the map.</summary>
    private Socket Plate(string name, float x, float y, float turn = 0f)
    {
        // Made below the object with the proximity map, which is how the point added further down
        // comes into the acceptor's reach.
        var socket = MakeSocket(name, _root.transform, new Vector2(x, y));
        socket.transform.localEulerAngles = new Vector3(0f, 0f, turn);
        socket.sceneObject.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
        socket.sceneObject.AddComponent<SocketProximityPoint>();
        return socket;
    }

    [Fact]
    public void A_released_piece_snaps_by_its_foot_onto_the_nearest_plate_turned_and_stopped()
    {
        // The foot will be 0.2 from this plate and 0.9 from the other. Both are within the limit
        // of 1, so the choice has to fall on the nearer one.
        var near = Plate("Near", 0.3f, 0f, turn: 10f);
        Plate("Far", -0.8f, 0f);
        var apple = MakePiece("Apple", position: new Vector2(0.1f, 0.5f)); // foot at (0.1, 0)
        // Slow enough for the speed limit of 0.2, but not zero, so that the stop made by the snap
        // can be seen.
        apple.Moveable!.Velocity = new Vector2(0.1f, 0f);
        var snapped = new List<string>();
        SocketSnapper.FindInstance(near)!.OnDidSnap += (s, p) => snapped.Add(((Piece)p).name);

        // The acceptor just names the socket. The piece is moved, turned and stopped by the attach
        // that follows.
        var socket = _acceptor.GetAcceptingSocket(apple);
        Assert.Same(near, socket);
        near.Attach(apple);

        Assert.Equal(["Apple"], snapped);
        Assert.True((apple.Floorable!.FootAnchor!.Position - near.Position).magnitude < 1e-4f);
        Assert.Equal(10f, apple.transform.eulerAngles.z, 3);
        Assert.Equal(Vector2.zero, apple.Moveable.Velocity);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f, true)]
    [InlineData(1f, 0f, 0f, true)] // exactly at the limit
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, 1.01f, 0f, false)] // inside the horizontal window, refused by distance
    [InlineData(2.5f, 0f, 0f, false)] // outside the window: never looked at
    [InlineData(0.2f, 0f, 0.25f, false)] // too fast
    public void Snapping_keeps_to_the_distance_and_speed_limits(float dx, float dy, float speed, bool snaps)
    {
        var plate = Plate("Plate", 0f, 0f);
        // The foot is 0.5 below the piece, so adding 0.5 makes dx and dy the foot's own offset
        // from the plate. With dx = 1 the distance is exactly 1 and still accepted.
        var apple = MakePiece("Apple", position: new Vector2(dx, dy + 0.5f));
        apple.Moveable!.Velocity = new Vector2(speed, 0f);
        Assert.Equal(snaps ? plate : null, _acceptor.GetAcceptingSocket(apple));
    }

    [Fact]
    public void Taken_sockets_are_passed_over_unless_shared_and_a_stack_never_snaps_onto_itself()
    {
        var plate = Plate("Plate", 0f, 0f);
        // Fills the plate, so that occupancy is the one thing that can refuse the apple above it.
        plate.Attach(MakePiece("Pear"));
        var apple = MakePiece("Apple", position: new Vector2(0f, 0.5f));
        Assert.Null(_acceptor.GetAcceptingSocket(apple));
        _acceptor.AllowMultipleOccupancy = true;
        Assert.Same(plate, _acceptor.GetAcceptingSocket(apple));

        _acceptor.AllowMultipleOccupancy = false;
        // At 5 along x the tray is too far from the plate, which leaves its own socket as the only
        // candidate. Placing it below the root puts that socket in the same map.
        var tray = MakePiece("Tray", position: new Vector2(5f, 0.5f), parent: _root.transform);
        tray.Socket!.sceneObject.AddComponent<SocketSnapper>();
        tray.Socket.sceneObject.AddComponent<SocketProximityPoint>();
        Assert.Null(_acceptor.GetAcceptingSocket(tray)); // its own socket is right there
    }

    [Fact]
    public void A_validator_requiring_a_kind_refuses_other_pieces_only_on_sockets_of_its_kind()
    {
        var cupboard = Plate("Cupboard", 0f, 0f);
        cupboard.sceneObject.AddComponent<CupShelfMark>();
        var validator = new SceneObject("Validator").AddComponent<SnappingPieceTypeValidator>();
        validator.SocketType = typeof(CupShelfMark);
        validator.PieceType = typeof(CupMark);
        validator.Mode = SnappingPieceTypeValidator.Modes.SocketTypeRequiresPieceType;
        validator.Acceptor = _acceptor;
        // Switched off and on after its fields are set, so that it is enabled with the acceptor
        // and both types in place.
        validator.enabled = false;
        validator.enabled = true;

        var apple = MakePiece("Apple", position: new Vector2(0f, 0.5f));
        // Stands in the same place as the apple, so the mark added next is what decides between
        // them.
        var cup = MakePiece("Cup", position: new Vector2(0f, 0.5f));
        cup.sceneObject.AddComponent<CupMark>();
        Assert.Null(_acceptor.GetAcceptingSocket(apple));
        Assert.Same(cupboard, _acceptor.GetAcceptingSocket(cup));
        // Carries no shelf mark and is 3 away from the cupboard. The apple being accepted here
        // shows that the rule binds marked sockets and no others.
        var plate = Plate("Plate", 3f, 0f);
        apple.Moveable!.Position = new Vector2(3f, 0.5f);
        Assert.Same(plate, _acceptor.GetAcceptingSocket(apple));
    }

    [Fact]
    public void A_blocker_in_front_hides_a_socket_behind_it_until_the_map_is_switched_off()
    {
        var plate = Plate("Plate", 0f, 0f);
        var map = _root.AddComponent<SocketBlockerMap>();
        var front = new SceneObject("Bush");
        front.transform.SetParent(_root.transform, false); // its layer comes after the plate's: in front of it
        var box = front.AddComponent<BoxCollider2D>();
        // Centred on the plate, so the plate's position lies well inside the blocked area.
        box.size = new Vector2(2f, 2f);
        var bushLayer = front.AddComponent<Layer>();
        var blocker = front.AddComponent<SocketBlocker>();
        blocker.AllowsEating = true;
        _acceptor.BlockerMap = map;
        var apple = MakePiece("Apple", position: new Vector2(0f, 0.5f));

        Assert.True(plate.Layer!.Rank < bushLayer.Rank);
        // The box gives the blocker its shape and is found disabled although the test did not
        // switch it off, so it takes no part in physics.
        Assert.False(box.enabled);
        Assert.Null(_acceptor.GetAcceptingSocket(apple));
        // Snapping and eating are judged apart: with AllowsEating set, the bush hides the socket
        // from a dropped piece but not from an eater.
        Assert.False(map.IsEaterBlocked(plate.Position, plate.Layer.Rank));
        map.IsDisabled = true;
        Assert.Same(plate, _acceptor.GetAcceptingSocket(apple));
        blocker.AllowsEating = false;
        Assert.True(map.IsEaterBlocked(plate.Position, plate.Layer.Rank));
        Assert.False(blocker.IsBlocking(plate.Position, bushLayer.Rank)); // the same rank is not behind it
    }

    [Fact]
    public void A_snap_jolts_what_holds_the_stack_by_mass_times_the_jump_clamped()
    {
        var cart = new SceneObject("Cart");
        var seat = Plate("Seat", 0f, 0f);
        // Keeps the seat's world position while moving it under the cart, where SnappingForce
        // looks after the sockets. It leaves the map's object by this, which does no harm to the
        // test as the apple is attached directly.
        seat.transform.SetParent(cart.transform, true);
        var force = cart.AddComponent<SnappingForce>();
        var forces = new List<(Vector2 Force, Socket At)>();
        force.OnForceAtSocket += (f, s) => forces.Add((f, s));
        var apple = MakePiece("Apple", mass: 2f, position: new Vector2(0.5f, 0.5f));
        seat.Attach(apple);
        Assert.Single(forces);
        Assert.Same(seat, forces[0].At);
        Assert.True((forces[0].Force - new Vector2(-1f, 0f)).magnitude < 1e-4f, forces[0].Force.ToString()); // mass 2, foot moved by -0.5

        force.ForceClamp = 0.5f;
        seat.Detach(apple);
        // The foot is now at (3, 4), so the snap moves it by 5. Times the mass of 2 this would be
        // a force of 10, which the clamp cuts to 0.5.
        apple.Moveable!.Position = new Vector2(3f, 4.5f);
        seat.Attach(apple);
        Assert.Equal(0.5f, forces[1].Force.magnitude, 4);
        seat.Detach(apple);
        seat.Attach(apple); // already in place: no jump
        // The event is raised for a snap without a jump too, with a zero force, so listeners have
        // to cope with that.
        Assert.Equal(Vector2.zero, forces[2].Force);
    }

    [Fact]
    public void The_scale_spring_grows_a_socket_back_and_settles_at_full_size()
    {
        var socket = MakeSocket("Spawn");
        var spring = socket.sceneObject.AddComponent<SocketScaleSpring>();
        spring.Stiffness = 0.125f;
        spring.Damping = 0.3f;
        spring.Scale = 0f;
        spring.UpdateSpring();
        // The numbers come from a start at 0.01, not at the 0 that was set: 0.125 * (1 - 0.01) =
        // 0.12375, and 0.01 + 0.12375 = 0.13375. Damping has no effect on this first step, as
        // there is no velocity yet.
        Assert.Equal(0.12375f, spring.Velocity, 5);
        Assert.Equal(0.13375f, spring.Scale, 5);
        float peak = 0f;
        for (int i = 0; i < 200; i++)
        {
            spring.UpdateSpring();
            peak = Mathf.Max(peak, spring.Scale);
        }
        // The spring is meant to swing past full size before it settles, so a damping strong
        // enough to prevent that fails here.
        Assert.True(peak > 1f);
        Assert.Equal(1f, spring.Scale, 3);
    }

    /// <summary>
    /// Records the forces it receives, in order, so a test can tell both their number and their
    /// values.
    /// </summary>
    private sealed class Kicked : ScriptComponent, IForceable
    {
        public readonly List<Vector2> forces = new();
        public void ApplyForce(Vector2 force) => forces.Add(force);
    }

    [Fact]
    public void The_force_router_hands_each_snap_jolt_to_its_target_while_it_is_on()
    {
        var cart = new SceneObject("Cart");
        var seat = Plate("Seat", 0f, 0f);
        seat.transform.SetParent(cart.transform, true);
        var force = cart.AddComponent<SnappingForce>();
        // The cart is off while the router gets its source and target, so the router is enabled
        // with both of them known.
        cart.SetActive(false);
        var router = cart.AddComponent<SnappingForceRouter>();
        var target = cart.AddComponent<Kicked>();
        router.SnappingForce = force;
        router.Target = target;
        cart.SetActive(true);
        var apple = MakePiece("Apple", mass: 2f, position: new Vector2(0.5f, 0.5f));
        seat.Attach(apple);
        var jolt = Assert.Single(target.forces);
        Assert.True((jolt - new Vector2(-1f, 0f)).magnitude < 1e-4f, jolt.ToString());

        router.enabled = false;
        seat.Detach(apple);
        // The foot is away from the seat again, so this attach does make a jolt. The count staying
        // at one is therefore due to the router being off.
        apple.Moveable!.Position = new Vector2(1f, 1f);
        seat.Attach(apple);
        Assert.Single(target.forces);
    }

    [Fact]
    public void The_resetter_puts_its_spring_at_full_size_at_rest_on_each_attach_and_detach_of_its_socket_only()
    {
        var first = MakeSocket("First");
        var second = MakeSocket("Second");
        var springs = new[] { first, second }.Select(s => s.sceneObject.AddComponent<SocketScaleSpring>()).ToArray();
        var resetter = new SceneObject("Resetter").AddComponent<SocketScaleSpringResetter>();
        resetter.Spring = springs[0];
        var apple = MakePiece("Apple");

        // Moves both values away from rest, since a spring already at scale 1 and velocity 0 could
        // not show whether it was reset.
        void Shrink(SocketScaleSpring spring)
        {
            spring.Scale = 0.3f;
            spring.Velocity = 0.2f;
        }

        Shrink(springs[0]);
        first.Attach(apple);
        Assert.Equal((1f, 0f), (springs[0].Scale, springs[0].Velocity));
        Shrink(springs[0]);
        first.Detach(apple);
        Assert.Equal((1f, 0f), (springs[0].Scale, springs[0].Velocity));

        resetter.Spring = springs[1]; // the watch moves to the new spring's socket
        Shrink(springs[0]);
        Shrink(springs[1]);
        first.Attach(apple);
        // The first spring keeps its shrunken scale, as the resetter no longer listens to the
        // socket it sits on.
        Assert.Equal(0.3f, springs[0].Scale, 5);
        // Takes the apple out before it goes to the second socket, so the reset seen next comes
        // from that attach.
        first.Detach(apple);
        second.Attach(apple);
        Assert.Equal((1f, 0f), (springs[1].Scale, springs[1].Velocity));
    }

    [Fact]
    public void Hints_mark_only_the_free_unblocked_snapping_sockets_in_the_view()
    {
        // Records the draw calls without producing pixels; the test counts the markers from that
        // record.
        var device = new Engine.Rendering.RecordingGraphicsDevice(1280, 720) { rasterize = false };
        Engine.Rendering.RenderingSystem.Install(device);
        _scope.host.SetScreenSize(1280, 720);
        Plate("Free", 1f, 1f);
        var taken = Plate("Taken", -2f, 1f);
        taken.Attach(MakePiece("Apple"));
        var blocked = Plate("Blocked", 3f, -1f);
        Plate("Far", 40f, 0f);
        _acceptor.BlockerMap = _root.AddComponent<SocketBlockerMap>();
        var bush = new SceneObject("Bush");
        bush.transform.SetParent(_root.transform, false);
        // Lies right over the blocked plate and is too small to reach the free one at (1, 1).
        // Being added after the plates, its layer is in front of them.
        bush.transform.position = new Vector3(3f, -1f, 0f);
        bush.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        bush.AddComponent<Layer>();
        bush.AddComponent<SocketBlocker>();

        var eye = new SceneObject("Eye");
        eye.transform.position = new Vector3(0f, 0f, -10f);
        var camera = eye.AddComponent<Engine.Rendering.Camera>();
        camera.orthographic = true;
        // Half the view is 5 high and, at 1280 by 720, about 8.9 wide. The plate at x = 40 is
        // outside it and the other three are inside.
        camera.orthographicSize = 5f;
        var hints = eye.AddComponent<SnappingSocketHintRenderer>();
        hints.SnappingPieceAcceptor = _acceptor;
        hints.MeshScale = 0.5f;
        int Drawn()
        {
            // Clearing first makes the count that of a single render; otherwise earlier draws
            // would add up.
            device.ClearRecord();
            hints.RenderHints();
            return device.draws.Count(d => d.kind == Engine.Rendering.RecordedDrawKind.Immediate);
        }

        Assert.Equal(0, Drawn()); // no marker to draw
        hints.Mesh = new Engine.Rendering.Mesh();
        hints.Material = new Engine.Rendering.Material(Engine.Rendering.Shader.Find("Pimo/Transparent Color")!);
        Assert.Equal(1, Drawn());
        Assert.True(_acceptor.BlockerMap.IsBlocked(blocked));
        // With blocking off, the blocked plate joins the free one. The taken plate and the one out
        // of view still get no marker.
        _acceptor.BlockerMap.IsDisabled = true;
        Assert.Equal(2, Drawn());
    }
}

/// <summary>
/// Has no behaviour of its own: the validator test puts it on a socket so that the socket can be
/// recognised by this type.
/// </summary>
public sealed class CupShelfMark : ScriptComponent;

/// <summary>
/// The matching mark for pieces; a socket with the shelf mark accepts a piece that carries this
/// one.
/// </summary>
public sealed class CupMark : ScriptComponent;
