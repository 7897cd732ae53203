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
        _acceptor.DistanceLimit = 1f;
        _acceptor.SpeedLimit = 0.2f;
        _acceptor.ProximityMaps.Add(_map);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>A plate: a socket with a snapper (foot anchors) and its proximity point, in the map.</summary>
    private Socket Plate(string name, float x, float y, float turn = 0f)
    {
        var socket = MakeSocket(name, _root.transform, new Vector2(x, y));
        socket.transform.localEulerAngles = new Vector3(0f, 0f, turn);
        socket.sceneObject.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
        socket.sceneObject.AddComponent<SocketProximityPoint>();
        return socket;
    }

    [Fact]
    public void A_released_piece_snaps_by_its_foot_onto_the_nearest_plate_turned_and_stopped()
    {
        var near = Plate("Near", 0.3f, 0f, turn: 10f);
        Plate("Far", -0.8f, 0f);
        var apple = MakePiece("Apple", position: new Vector2(0.1f, 0.5f)); // foot at (0.1, 0)
        apple.Moveable!.Velocity = new Vector2(0.1f, 0f);
        var snapped = new List<string>();
        SocketSnapper.FindInstance(near)!.OnDidSnap += (s, p) => snapped.Add(((Piece)p).name);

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
        var apple = MakePiece("Apple", position: new Vector2(dx, dy + 0.5f));
        apple.Moveable!.Velocity = new Vector2(speed, 0f);
        Assert.Equal(snaps ? plate : null, _acceptor.GetAcceptingSocket(apple));
    }

    [Fact]
    public void Taken_sockets_are_passed_over_unless_shared_and_a_stack_never_snaps_onto_itself()
    {
        var plate = Plate("Plate", 0f, 0f);
        plate.Attach(MakePiece("Pear"));
        var apple = MakePiece("Apple", position: new Vector2(0f, 0.5f));
        Assert.Null(_acceptor.GetAcceptingSocket(apple));
        _acceptor.AllowMultipleOccupancy = true;
        Assert.Same(plate, _acceptor.GetAcceptingSocket(apple));

        _acceptor.AllowMultipleOccupancy = false;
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
        validator.enabled = false;
        validator.enabled = true;

        var apple = MakePiece("Apple", position: new Vector2(0f, 0.5f));
        var cup = MakePiece("Cup", position: new Vector2(0f, 0.5f));
        cup.sceneObject.AddComponent<CupMark>();
        Assert.Null(_acceptor.GetAcceptingSocket(apple));
        Assert.Same(cupboard, _acceptor.GetAcceptingSocket(cup));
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
        box.size = new Vector2(2f, 2f);
        var bushLayer = front.AddComponent<Layer>();
        var blocker = front.AddComponent<SocketBlocker>();
        blocker.AllowsEating = true;
        _acceptor.BlockerMap = map;
        var apple = MakePiece("Apple", position: new Vector2(0f, 0.5f));

        Assert.True(plate.Layer!.Rank < bushLayer.Rank);
        Assert.False(box.enabled);
        Assert.Null(_acceptor.GetAcceptingSocket(apple));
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
        apple.Moveable!.Position = new Vector2(3f, 4.5f);
        seat.Attach(apple);
        Assert.Equal(0.5f, forces[1].Force.magnitude, 4);
        seat.Detach(apple);
        seat.Attach(apple); // already in place: no jump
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
        Assert.Equal(0.12375f, spring.Velocity, 5);
        Assert.Equal(0.13375f, spring.Scale, 5);
        float peak = 0f;
        for (int i = 0; i < 200; i++)
        {
            spring.UpdateSpring();
            peak = Mathf.Max(peak, spring.Scale);
        }
        Assert.True(peak > 1f);
        Assert.Equal(1f, spring.Scale, 3);
    }
}

public sealed class CupShelfMark : ScriptComponent;

public sealed class CupMark : ScriptComponent;
