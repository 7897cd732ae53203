/*
 * Checks how a character's limbs answer to the socket it sits or stands in, and how an arm answers
 * to what its hand holds. Seat makes a socket that holds a piece by a chosen anchor, and that
 * anchor decides between sitting and standing. Leg and Floor build the other props inactive and
 * switch them on when complete. The effects are expected within Attach, Detach or Apply, so no
 * frames are run. Most tests also undo the change, since a limb must return to the values it had
 * before.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Flooring;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs;
using PimoPlayset.Rotation;
using PimoPlayset.Sockets;
using PimoPlayset.Utils.PropertyAttributes;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

[Collection(EngineCollection.Name)]
public sealed class LegsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so every case starts
    /// with its own engine scope.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The snapper keeps the anchor type as a serialized name, so the type has to pass through the
    /// same helper. ButtAnchor makes a piece sit, FootAnchor makes it stand.
    /// </summary>
    private static Socket Seat(string name, Type anchor)
    {
        var socket = MakeSocket(name);
        socket.sceneObject.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(anchor);
        return socket;
    }

    /// <summary>A limb below the piece at a sideways offset: a turning body with its spring, a motion reactor and a picture.</summary>
    private static (RotationSpring Spring, RotatingMotionReactor Reactor, MeshRenderer Renderer) Leg(Transform under, float x)
    {
        var so = new SceneObject("Leg " + x);
        // All components are in place before any of them wakes, so those that look for one another
        // on this object find them.
        so.SetActive(false);
        so.transform.SetParent(under, false);
        // The sign of x tells the side the leg is on, and with it the direction it tilts.
        so.transform.localPosition = new Vector3(x, -0.3f, 0f);
        so.AddComponent<Rotatable>();
        var spring = so.AddComponent<RotationSpring>();
        var reactor = so.AddComponent<RotatingMotionReactor>();
        var renderer = so.AddComponent<MeshRenderer>();
        so.SetActive(true);
        return (spring, reactor, renderer);
    }

    [Fact]
    public void Sitting_tilts_the_legs_outward_and_standing_up_straightens_them()
    {
        var piece = MakePiece("Critter", position: new Vector2(2f, 0f));
        var legsObject = new SceneObject("Legs");
        legsObject.SetActive(false);
        legsObject.transform.SetParent(piece.transform, false);
        var legs = legsObject.AddComponent<TiltSittingLegs>();
        legs.TiltAngle = 30f;
        var right = Leg(legsObject.transform, 0.2f);
        var left = Leg(legsObject.transform, -0.2f);
        // A leg exactly in the middle has no outward side; it is treated like a right one and
        // tilts by +30.
        var middle = Leg(legsObject.transform, 0f);
        legsObject.SetActive(true);
        // The lookup starts from the piece, though the component sits on a child of it.
        Assert.Same(legs, TiltSittingLegs.FindInstance(piece));

        var chair = Seat("Chair", typeof(ButtAnchor));
        chair.Attach(piece);
        Assert.Equal(30f, right.Spring.RestAngle);
        Assert.Equal(-30f, left.Spring.RestAngle);
        Assert.Equal(30f, middle.Spring.RestAngle);
        chair.Detach(piece);
        Assert.Equal(0f, right.Spring.RestAngle);
        Assert.Equal(0f, left.Spring.RestAngle);

        // The same piece in a socket that holds it by the foot is standing, so the legs keep their
        // rest angle of 0.
        Seat("Step", typeof(FootAnchor)).Attach(piece);
        Assert.Equal(0f, right.Spring.RestAngle);
    }

    [Fact]
    public void A_seat_that_locks_and_hides_legs_stills_them_and_gives_them_back_when_the_character_leaves()
    {
        var piece = MakePiece("Critter");
        var legsObject = new SceneObject("Legs");
        legsObject.SetActive(false);
        legsObject.transform.SetParent(piece.transform, false);
        var legs = legsObject.AddComponent<TiltSittingLegs>();
        legs.TiltAngle = 20f;
        var leg = Leg(legsObject.transform, 0.2f);
        legsObject.SetActive(true);
        // Set the leg turning beforehand, so a speed of 0 after the attach shows that the lock
        // stopped it.
        leg.Spring.Rotatable!.AngularVelocity = 0.4f;
        var seat = Seat("Cart seat", typeof(ButtAnchor));
        seat.sceneObject.AddComponent<LockAttachedLegs>().HideLegsToo = true;

        seat.Attach(piece);
        Assert.False(leg.Reactor.enabled);
        Assert.False(leg.Renderer.enabled);
        Assert.Equal(0f, leg.Spring.Rotatable.AngularVelocity);
        // The leg stands at the sitting angle at once: with its reactor off and no frames run, the
        // spring had no chance to carry it there.
        Assert.Equal(20f, leg.Spring.Rotatable.Degrees, 3);

        seat.Detach(piece);
        Assert.True(leg.Reactor.enabled);
        Assert.True(leg.Renderer.enabled);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_standing_character_taken_out_of_its_place_stays_locked_only_while_on_a_floor(bool floored, bool unlocked)
    {
        var piece = MakePiece("Critter");
        var limbs = new SceneObject("Limbs");
        limbs.SetActive(false);
        limbs.transform.SetParent(piece.transform, false);
        limbs.AddComponent<LockStandingLegs>();
        var leg = Leg(limbs.transform, 0.2f);
        // The lock reaches beyond the legs' reactors to this driver on the same object.
        var driver = limbs.AddComponent<PartDriver>();
        limbs.SetActive(true);

        var step = Seat("Step", typeof(FootAnchor));
        step.Attach(piece);
        Assert.False(leg.Reactor.enabled);
        Assert.False(driver.enabled);
        // The floor is set while the piece is still in its place, because the lock decides at the
        // moment of the detach whether to let go.
        if (floored) piece.Floorable!.SnapToFloor(Floor());
        step.Detach(piece);
        Assert.Equal(unlocked, leg.Reactor.enabled);
        Assert.Equal(unlocked, driver.enabled);
    }

    /// <summary>
    /// Same extent as a floor from x = -4 to 4 at y = -2. It is activated last, so the segment
    /// wakes with both ends in position.
    /// </summary>
    private static FloorSegment Floor()
    {
        var so = new SceneObject("Floor");
        so.SetActive(false);
        so.AddComponent<Socket>();
        var floor = so.AddComponent<FloorSegment>();
        foreach (var x in new[] { -4f, 4f })
        {
            var end = new SceneObject(x < 0 ? "L" : "R");
            end.transform.SetParent(so.transform, false);
            end.transform.position = new Vector3(x, -2f, 0f);
            end.AddComponent<Moveable>();
        }
        so.SetActive(true);
        return floor;
    }

    [Fact]
    public void A_seated_animal_raises_its_tail_once_and_lowers_it_when_taken_out()
    {
        var piece = MakePiece("Cat");
        var tail = new SceneObject("Tail");
        tail.SetActive(false);
        tail.transform.SetParent(piece.transform, false);
        tail.AddComponent<Rotatable>();
        var spring = tail.AddComponent<RotationSpring>();
        // These are the values that lowering has to restore, so they differ from zero and from the
        // raised ones.
        spring.RestAngle = 10f;
        spring.RotationLimit = 60f;
        var raise = tail.AddComponent<RaiseSittingTail>();
        raise.RaiseAngle = 40f;
        raise.RangeScale = 0.5f;
        tail.SetActive(true);

        var cushion = Seat("Cushion", typeof(ButtAnchor));
        cushion.Attach(piece);
        // The raise angle is added and the limit is scaled: 10 + 40 = 50 and 60 * 0.5 = 30.
        Assert.Equal((50f, 30f), (spring.RestAngle, spring.RotationLimit));
        // Raising a raised tail must do nothing; applied twice it would give 90 and 15.
        raise.Raise();
        Assert.Equal((50f, 30f), (spring.RestAngle, spring.RotationLimit));
        cushion.Detach(piece);
        Assert.Equal((10f, 60f), (spring.RestAngle, spring.RotationLimit));
        // Lowering is guarded in the same way; a second subtraction would leave -30, and a second
        // division 120.
        raise.Lower();
        Assert.Equal((10f, 60f), (spring.RestAngle, spring.RotationLimit));
    }

    /// <summary>
    /// The expected factor is 2 - 1/n³ for n stacked things: 1, then 2 - 1/8 = 1.875, then about
    /// 1.963. The arm of length 2 therefore grows to 3.75 and 3.926 but does not reach 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.875f)]
    [InlineData(3, 2f - 1f / 27f)]
    public void A_hand_grows_longer_and_heavier_as_things_stack_in_it(int stacked, float lengthFactor)
    {
        var arm = new SceneObject("Arm");
        // The hand's references to the arm are set before anything wakes, and the arm already has
        // its unloaded length and masses by then.
        arm.SetActive(false);
        var rotatable = arm.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = new Vector2(0f, -2f);
        rotatable.Mass = 0.5f;
        var stretchable = arm.AddComponent<Stretchable>();
        stretchable.Mass = 2f;
        var hand = new SceneObject("Hand");
        hand.transform.SetParent(arm.transform, false);
        var socket = hand.AddComponent<Socket>();
        var rigged = hand.AddComponent<RiggedSocket>();
        rigged.Rotatable = rotatable;
        rigged.Stretchable = stretchable;
        arm.SetActive(true);

        // Moves up with each round: the first cup goes into the hand, the next into that cup's own
        // socket, so the hand directly holds only one.
        var into = socket;
        for (int i = 0; i < stacked; i++)
        {
            var piece = MakePiece("Cup " + i);
            into.Attach(piece);
            into = piece.Socket!;
        }

        Assert.Equal(2f * lengthFactor, rotatable.LocalEndPoint.magnitude, 4);
        Assert.Equal(new Vector2(0f, -1f), rotatable.LocalEndPoint.normalized);
        // Each stacked thing adds the unloaded mass once more: with two cups the arm has 0.5 * 3 =
        // 1.5 and the stretchable 2 * 3 = 6.
        Assert.Equal(0.5f * (stacked + 1), rotatable.Mass, 4);
        Assert.Equal(2f * (stacked + 1), stretchable.Mass, 4);

        // Asks for the first content afresh each round, as detaching changes it. Removing the
        // lowest cup takes the whole stack off the hand.
        for (var content = socket.GetFirstContent(); content != null; content = socket.GetFirstContent()) socket.Detach(content);
        Assert.Equal(2f, rotatable.LocalEndPoint.magnitude, 4);
        Assert.Equal(0.5f, rotatable.Mass, 4);
    }

    /// <summary>
    /// Offers its own transform as the place to dock to, so the test can turn the wrist directly.
    /// </summary>
    private sealed class HandDock : ScriptComponent, IDock
    {
        public event Action<IDock>? OnDidUpdate;

        public Transform Transform => transform;

        public void UpdateDock() => OnDidUpdate?.Invoke(this);
    }

    /// <summary>
    /// Raises its applied event only when the test calls Apply, which separates turning the dock
    /// from telling the socket about it.
    /// </summary>
    private sealed class HandAnchor : ScriptComponent, IAnchor
    {
        public IDock? Dock { get; set; }

        public event Action<IAnchor>? OnDidApplyAnchor;

        public void Apply() => OnDidApplyAnchor?.Invoke(this);
    }

    [Fact]
    public void A_hand_socket_turns_with_its_dock_each_time_the_anchor_is_applied()
    {
        var wrist = new SceneObject("Wrist").AddComponent<HandDock>();
        var hand = new SceneObject("Hand");
        hand.SetActive(false);
        hand.AddComponent<Socket>();
        var anchor = hand.AddComponent<HandAnchor>();
        anchor.Dock = wrist;
        var rigged = hand.AddComponent<RiggedSocket>();
        hand.SetActive(true);
        // The socket found the anchor on its own object when it woke, so the anchor has to be
        // added before the hand is activated.
        Assert.Same(anchor, rigged.Anchor);

        wrist.transform.rotation = Quaternion.Euler(0f, 0f, 35f);
        // Turning the wrist alone changes nothing; the hand follows when the anchor is applied.
        Assert.Equal(0f, hand.transform.eulerAngles.z, 3);
        anchor.Apply();
        Assert.Equal(35f, hand.transform.eulerAngles.z, 3);

        // Once disabled, the socket ignores the anchor's event: the wrist goes to 80 degrees and
        // the hand stays at 35.
        rigged.enabled = false;
        wrist.transform.rotation = Quaternion.Euler(0f, 0f, 80f);
        anchor.Apply();
        Assert.Equal(35f, hand.transform.eulerAngles.z, 3);
    }
}
