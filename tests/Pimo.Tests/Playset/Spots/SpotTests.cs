/*
 * Exercises spots through small live scenes: attach and detach messages routed to pieces, drivers
 * run in passes by the spot manager, contact operators and their validations, operating stations,
 * and sine-driven motion. A test builds its scene with the helper methods, sets it off through a
 * socket, a driver update or a direct call, and then checks what recording doubles such as
 * MessageLog and CountingOperation have gathered. Order matters in the setup: several objects are
 * configured while inactive, or switched off and on again, so that their settings are in place
 * when they become enabled. All tests share one engine, reached through a scope that belongs to a
 * single test.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;
using PimoPlayset.Spots.PeriodicMotion;
using PimoSignalFlow;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Spots;

/// <summary>Counts the messages it is given, by class.</summary>
public sealed class MessageLog : ScriptComponent, ISpotMessageReceiver
{
    /// <summary>
    /// Kept in order of arrival, so a test can check the count, the class, the sender and, through
    /// the last entry, what the latest step sent.
    /// </summary>
    public List<SpotMessage> Messages { get; } = new();

    public void ReceiveMessage(SpotMessage message) => Messages.Add(message);
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because engine state
/// such as SpotManager.Instance is static and would leak between tests running side by side.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SpotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a scope is opened before
    /// each one and disposed after it.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Builds the spot while its object is inactive, so that the child socket and the notify flag
    /// are both there by the time the spot becomes active. Tests reach that socket as Sockets[0]
    /// without assigning it.
    /// </summary>
    private static T MakeSpot<T>(string name, bool notify = true) where T : Spot
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        MakeSocket(name + " Socket", so.transform);
        var spot = so.AddComponent<T>();
        spot.NotifyAttachedDetached = notify;
        so.SetActive(true);
        return spot;
    }

    /// <summary>A piece with a router and a message log, and routings (spot class, message class) to the log.</summary>
    private static (Piece Piece, MessageLog Log) RoutedPiece(string name, params (Type Spot, Type Message)[] routings)
    {
        var piece = MakePiece(name);
        var log = piece.sceneObject.AddComponent<MessageLog>();
        piece.SpotMessageRouter = piece.sceneObject.AddComponent<SpotMessageRouter>();
        // The routings must exist before the piece gets its first message, because the router
        // ignores any that are added later.
        foreach (var (spot, message) in routings) AddRouting(piece, spot, message, log);
        return (piece, log);
    }

    /// <summary>
    /// Puts the routing on a child object of the piece, which is where the router finds it without
    /// being told. Both classes are stored as full type names, so matching is by exact class and a
    /// base class does not stand for its subclasses.
    /// </summary>
    private static SpotMessageRouting AddRouting(Piece piece, Type spot, Type message, ISpotMessageReceiver receiver)
    {
        var child = new SceneObject("Routing");
        child.transform.SetParent(piece.transform, false);
        var routing = child.AddComponent<SpotMessageRouting>();
        routing.SpotTypeName = spot.FullName;
        routing.MessageTypeName = message.FullName;
        routing.Receiver = receiver;
        return routing;
    }

    /// <summary>
    /// An AttachedMessage from a plain Spot is sent in all four cases. Only the first row names
    /// both classes exactly; the second has a subclass of the spot, the third the base class of the
    /// message, and the fourth a sibling message.
    /// </summary>
    [Theory]
    [InlineData(typeof(Spot), typeof(AttachedMessage), 1)]
    [InlineData(typeof(AirSpot), typeof(AttachedMessage), 0)]
    [InlineData(typeof(Spot), typeof(SpotMessage), 0)]
    [InlineData(typeof(Spot), typeof(DetachedMessage), 0)]
    public void Messages_reach_only_routings_of_the_exact_spot_and_message_class(Type spotType, Type messageType, int expected)
    {
        var spot = MakeSpot<Spot>("Spot");
        var (piece, log) = RoutedPiece("Piece", (spotType, messageType));
        spot.Sockets[0].Attach(piece);
        Assert.Equal(expected, log.Messages.Count);
        if (expected > 0) Assert.Same(spot, log.Messages[0].Sender);
    }

    [Fact]
    public void An_air_spot_reaches_air_routings_only_and_two_routings_to_one_receiver_call_it_twice()
    {
        var air = MakeSpot<AirSpot>("Air");
        var (piece, log) = RoutedPiece("Piece", (typeof(AirSpot), typeof(AttachedMessage)), (typeof(AirSpot), typeof(AttachedMessage)),
            (typeof(Spot), typeof(AttachedMessage)), (typeof(AirSpot), typeof(DetachedMessage)));
        air.Sockets[0].Attach(piece);
        // Of the four routings, the two identical ones each deliver the message. The one for Spot
        // stays silent although AirSpot derives from it, and the one for DetachedMessage waits for
        // the detach, which brings the total to 3.
        Assert.Equal(2, log.Messages.Count);
        Assert.All(log.Messages, m => Assert.IsType<AttachedMessage>(m));
        air.Sockets[0].Detach(piece);
        Assert.IsType<DetachedMessage>(log.Messages[^1]);
        Assert.Equal(3, log.Messages.Count);
    }

    [Fact]
    public void A_piece_dropped_on_a_stack_tells_itself_and_what_stands_on_it_but_not_the_pieces_below()
    {
        var spot = MakeSpot<Spot>("Spot");
        var route = (typeof(Spot), typeof(AttachedMessage));
        var (bottom, bottomLog) = RoutedPiece("Bottom", route);
        var (middle, middleLog) = RoutedPiece("Middle", route);
        var (top, topLog) = RoutedPiece("Top", route);
        spot.Sockets[0].Attach(bottom);
        // The top piece joins the middle one while that is still loose, so no spot is involved and
        // topLog stays empty until the whole pair lands on the stack.
        middle.Socket!.Attach(top);
        // Bottom has already logged its own attachment to the spot; clearing that leaves only what
        // the next attachment might send downwards.
        bottomLog.Messages.Clear();
        bottom.Socket!.Attach(middle);
        Assert.Empty(bottomLog.Messages);
        Assert.Single(middleLog.Messages);
        Assert.Single(topLog.Messages);
        // Nested routers start with the piece's own and go on upwards through the stack, which is
        // why a message begun at the middle piece cannot reach the bottom one.
        Assert.Equal([bottom.SpotMessageRouter!], SpotMessageRouterUtil.GetNestedRouters(bottom).Take(1));
        Assert.Equal(3, SpotMessageRouterUtil.GetNestedRouters(bottom).Count);
    }

    [Fact]
    public void A_spot_that_does_not_notify_sends_nothing_and_a_routing_added_after_the_first_message_is_never_used()
    {
        var quiet = MakeSpot<Spot>("Quiet", notify: false);
        var spot = MakeSpot<Spot>("Spot");
        var (piece, log) = RoutedPiece("Piece", (typeof(Spot), typeof(DetachedMessage)));
        quiet.Sockets[0].Attach(piece);
        quiet.Sockets[0].Detach(piece);
        Assert.Empty(log.Messages);
        // This attachment sends the first message the router sees. No routing matches it, yet from
        // here on the set of routings is settled.
        spot.Sockets[0].Attach(piece);
        AddRouting(piece, typeof(Spot), typeof(AttachedMessage), log);
        spot.Sockets[0].Detach(piece);
        spot.Sockets[0].Attach(piece);
        // The single entry is the DetachedMessage. The second attachment would have added another
        // if the late routing counted.
        Assert.Single(log.Messages);
    }

    [Fact]
    public void A_message_from_a_destroyed_spot_is_dropped()
    {
        var spot = MakeSpot<Spot>("Spot");
        var (piece, log) = RoutedPiece("Piece", (typeof(Spot), typeof(AttachedMessage)));
        // The message is made while the spot is alive and routed by hand afterwards, since a
        // destroyed spot could not send one itself. The routing matches, so only the dead sender
        // can account for the empty log.
        var message = new AttachedMessage(spot);
        EngineObject.DestroyImmediate(spot);
        piece.SpotMessageRouter!.RouteMessage(message);
        Assert.Empty(log.Messages);
    }

    /// <summary>Counts its updates; may switch another driver off from inside the pass.</summary>
    private sealed class CountingDriver : ISpotDriver
    {
        public int DriverPriority { get; init; }
        public int Updates { get; private set; }
        /// <summary>
        /// Runs after the count has gone up, so a driver that changes the manager's list has
        /// already been counted for the current pass.
        /// </summary>
        public Action? During { get; set; }

        public void UpdateDriver()
        {
            Updates++;
            During?.Invoke();
        }
    }

    [Fact]
    public void Drivers_enabled_without_a_spot_manager_stay_idle_and_switching_drivers_inside_a_pass_changes_the_next_pass()
    {
        Assert.Null(SpotManager.Instance);
        var loose = new SceneObject("Loose");
        var signaling = loose.AddComponent<SignalingSpotDriver>();
        var bob = loose.AddComponent<PeriodicBobDriver>();
        // Switching the object off and on takes both drivers through disabling and enabling with
        // no manager to register with or leave; an exception on either path would fail the test.
        loose.SetActive(false);
        loose.SetActive(true);
        Assert.NotNull(bob);
        Assert.NotNull(signaling);

        var manager = new SceneObject("Spots").AddComponent<SpotManager>();
        var a = new CountingDriver { DriverPriority = 2 };
        var b = new CountingDriver { DriverPriority = 1 };
        // Driver a has the higher priority and runs first, so b is removed while it is still
        // waiting for its turn. It gets its update in that pass, giving (1, 1), and is left out of
        // the next, giving (2, 1). The second pass removes b again, so removing an absent driver
        // has to be harmless.
        a.During = () => manager.RemoveDriver(b);
        manager.AddDriver(a);
        manager.AddDriver(b);
        manager.UpdateDrivers();
        Assert.Equal((1, 1), (a.Updates, b.Updates));
        manager.UpdateDrivers();
        Assert.Equal((2, 1), (a.Updates, b.Updates));
    }

    [Fact]
    public void A_signalling_driver_signals_once_per_pass_by_its_priority()
    {
        // The manager comes first because drivers register themselves on being enabled; nothing in
        // this test calls AddDriver.
        var manager = new SceneObject("Spots").AddComponent<SpotManager>();
        var order = new List<string>();
        var low = new SceneObject("Low").AddComponent<SignalingSpotDriver>();
        var high = new SceneObject("High");
        // The priority is set while the object is inactive, so it already holds when the driver
        // registers. Low registers earlier but keeps its default priority, so the order proves
        // sorting by priority, not by registration.
        high.SetActive(false);
        var highDriver = high.AddComponent<SignalingSpotDriver>();
        highDriver.DriverPriority = 5;
        high.SetActive(true);
        low.Signal += () => order.Add("low");
        highDriver.Signal += () => order.Add("high");
        manager.UpdateDrivers();
        Assert.Equal(["high", "low"], order);
        low.enabled = false;
        manager.UpdateDrivers();
        Assert.Equal(["high", "low", "high"], order);
    }

    // Operators

    private sealed class CountingOperation : ScriptComponent, IUnaryOperation
    {
        public List<object> Operands { get; } = new();

        public void ApplyOperation(object operand) => Operands.Add(operand);
    }

    private sealed class Operands : ScriptComponent, IEnumerableObjectsProvider
    {
        public List<object> Items { get; } = new();

        public IEnumerable<object> Value => Items;
    }

    private sealed class ColliderOperand : ScriptComponent, ICollider2DProvider
    {
        public Collider2D? Value { get; set; }
    }

    /// <summary>
    /// Both components share one object, and the operation records each operand that passes the
    /// contact test, so its list shows which contacts counted.
    /// </summary>
    private static (ContactOperator Operator, CountingOperation Operation) MakeContactOperator(Vector2 at)
    {
        var so = new SceneObject("Operator");
        so.transform.position = new Vector3(at.x, at.y, 0f);
        var operation = so.AddComponent<CountingOperation>();
        var op = so.AddComponent<ContactOperator>();
        op.Operation = operation;
        return (op, operation);
    }

    /// <summary>
    /// The operand has a box of side 1 centred on the given point. Passing false leaves the
    /// collider disabled, which the contact test must cope with and must not change for good.
    /// </summary>
    private static ColliderOperand MakeOperand(Vector2 at, bool colliderEnabled)
    {
        var so = new SceneObject("Operand");
        so.transform.position = new Vector3(at.x, at.y, 0f);
        var box = so.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 1f);
        box.enabled = colliderEnabled;
        var operand = so.AddComponent<ColliderOperand>();
        operand.Value = box;
        return operand;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_contact_test_hits_an_overlapping_collider_and_leaves_it_switched_as_it_was(bool enabledBefore)
    {
        var (op, operation) = MakeContactOperator(Vector2.zero);
        // This box spans x from -0.3 to 0.7 and covers the operator at the origin, while the far
        // one spans 2.5 to 3.5 and misses it. The plain object offers no collider and is passed
        // over.
        var near = MakeOperand(new Vector2(0.2f, 0f), enabledBefore);
        var far = MakeOperand(new Vector2(3f, 0f), enabledBefore);
        op.Operate(near);
        op.Operate(far);
        op.Operate(new object());
        Assert.Equal([near], operation.Operands);
        Assert.Equal(enabledBefore, near.Value!.enabled);
        Assert.Equal(enabledBefore, far.Value!.enabled);
    }

    [Fact]
    public void A_grab_requirement_keeps_its_operator_on_only_while_the_body_is_held_and_frees_it_when_switched_off()
    {
        var (op, _) = MakeContactOperator(Vector2.zero);
        var wand = new SceneObject("Wand");
        var grabbable = wand.AddComponent<Grabbable>();
        // Operator and Grabbable are assigned while the wand is inactive, so that activation finds
        // both. With nothing held, activation switches the operator off at once.
        wand.SetActive(false);
        var requirement = wand.AddComponent<ContactOperatorRequireGrab>();
        requirement.Operator = op;
        requirement.Grabbable = grabbable;
        wand.SetActive(true);
        Assert.False(op.enabled);
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        var finger = new PimoTouch.Touch { Identifier = 1 };
        grabbable.Grab(camera, finger);
        Assert.True(op.enabled);
        grabbable.Release(finger);
        Assert.False(op.enabled);
        // Switching the requirement off hands the operator back enabled, even though the body is
        // not held at that moment.
        requirement.enabled = false;
        Assert.True(op.enabled);
        grabbable.Grab(camera, finger);
        grabbable.Release(finger);
        Assert.True(op.enabled); // no longer listening
    }

    private sealed class RouterHolder : ScriptComponent, PimoPlayset.Toggles.IToggleRouterProvider
    {
        /// <summary>
        /// Null is enough here, because the processor returns the provider component itself and the
        /// test compares that, not the router behind it.
        /// </summary>
        public PimoPlayset.Toggles.ToggleRouter? Value => null;
    }

    [Fact]
    public void The_toggling_processor_offers_a_pieces_toggle_router_provider_and_none_for_a_piece_without_one()
    {
        var processor = new SceneObject("Processor").AddComponent<TogglingPieceProcessor>();
        var lamp = MakePiece("Lamp");
        var holder = lamp.sceneObject.AddComponent<RouterHolder>();
        Assert.Same(holder, processor.ProcessContent(lamp));
        Assert.Null(processor.ProcessContent(MakePiece("Stone")));
    }

    [Fact]
    public void A_refusing_first_validation_keeps_the_cooldown_behind_it_from_recording()
    {
        _scope.host.RunFrames(2);
        var (op, operation) = MakeContactOperator(Vector2.zero);
        var operand = MakeOperand(Vector2.zero, false);
        bool allow = false;
        // The handler reads the captured variable on each call, so setting allow later changes its
        // answer. It has to subscribe before the cooldown does, because validations are asked in
        // order of subscription.
        op.CollisionValidation += _ => allow;
        var cooldown = op.sceneObject.AddComponent<ContactOperatorCooldown>();
        cooldown.Operator = op;
        // Operator was assigned after the cooldown had been enabled; switching it off and on lets
        // it hook up to the operator, behind the handler above.
        cooldown.enabled = false;
        cooldown.enabled = true;
        op.Operate(operand);
        Assert.Empty(operation.Operands);
        // A recorded refusal would start the cooldown and block the second attempt in the same
        // frame.
        Assert.Empty(cooldown.FrameLastHit);
        allow = true;
        op.Operate(operand);
        Assert.Single(operation.Operands);
        Assert.Single(cooldown.FrameLastHit);
    }

    /// <summary>
    /// A refused contact also restarts the wait. With 3 frames, 14 fails because 14 - 11 is not
    /// more than 3, 15 fails because 14 was recorded, and 19 passes because 19 - 15 = 4. Operand b
    /// has a record of its own, so 10 and 14 both pass.
    /// </summary>
    [Fact]
    public void Cooldown_of_three_frames_passes_on_the_first_contact_and_again_only_after_more_than_three_quiet_frames()
    {
        var cooldown = new SceneObject("Cooldown").AddComponent<ContactOperatorCooldown>();
        cooldown.DurationInFrames = 3;
        var a = MakeOperand(Vector2.zero, false);
        var b = MakeOperand(Vector2.zero, false);
        Assert.True(cooldown.IsCooledDown(a, 10));
        Assert.False(cooldown.IsCooledDown(a, 11));
        Assert.False(cooldown.IsCooledDown(a, 14));
        Assert.False(cooldown.IsCooledDown(a, 15));
        Assert.True(cooldown.IsCooledDown(a, 19));
        Assert.True(cooldown.IsCooledDown(b, 10));
        Assert.True(cooldown.IsCooledDown(b, 14));
    }

    /// <summary>
    /// The refused contact at 11 is the one that counts: 14 - 11 = 3 is still too soon, while 15 -
    /// 11 = 4 passes.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void Cooldown_after_a_single_contact_on_frame_eleven(int next, bool passes)
    {
        var cooldown = new SceneObject("Cooldown").AddComponent<ContactOperatorCooldown>();
        cooldown.DurationInFrames = 3;
        var a = MakeOperand(Vector2.zero, false);
        Assert.True(cooldown.IsCooledDown(a, 10));
        Assert.False(cooldown.IsCooledDown(a, 11));
        Assert.Equal(passes, cooldown.IsCooledDown(a, next));
    }

    [Fact]
    public void A_station_applies_every_operator_to_every_operand_and_signals_even_without_providers()
    {
        var so = new SceneObject("Station");
        so.SetActive(false);
        var source = so.AddComponent<SignalingSpotDriver>();
        var station = so.AddComponent<OperatingStation>();
        station.SignalProvider = source;
        var operation = so.AddComponent<CountingOperation>();
        var first = so.AddComponent<ApplyUnaryOperation>();
        first.Operation = operation;
        var second = so.AddComponent<ApplyUnaryOperation>();
        second.Operation = operation;
        var search = so.AddComponent<OperatorSearch>();
        search.SearchLocations = [so.transform];
        var operands = so.AddComponent<Operands>();
        operands.Items.AddRange(["a", "b"]);
        var compound = so.AddComponent<CompoundEnumerableObjects>();
        // The list holds the compound itself and a null on purpose: it must skip both, or reading
        // it would recurse without end or fail.
        compound.ObjectProviders.AddRange([operands, compound, null]);
        station.OperatorProvider = search;
        so.SetActive(true);
        Assert.Equal(2, search.Value.Count());
        int signals = 0;
        station.Signal += () => signals++;

        // No operand provider is set yet, so nothing is operated on, but the station still
        // signals.
        source.UpdateDriver();
        Assert.Equal(1, signals);
        station.OperandProvider = compound;
        second.enabled = false;
        // The search looked for operators on activation, so this one is not found, and the
        // disabled second one is passed over. That leaves one operator for two operands; either of
        // the others taking part would record "a" and "b" again.
        var late = so.AddComponent<ApplyUnaryOperation>();
        late.Operation = operation;
        source.UpdateDriver();
        Assert.Equal(2, signals);
        Assert.Equal(["a", "b"], operation.Operands);
    }

    // Periodic motion

    [Theory]
    [InlineData(false, 30, 0.5f)]
    [InlineData(false, 60, 0f)]
    [InlineData(false, 90, -0.5f)]
    [InlineData(true, 30, -0.5f)]
    public void A_bob_of_one_turn_per_120_frames_peaks_at_30_returns_at_60_and_dips_at_90(bool flipped, int frame, float height)
    {
        var so = new SceneObject("Bob");
        so.transform.position = new Vector3(2f, 1f, 0f);
        so.SetActive(false);
        so.AddComponent<Moveable>();
        var bob = so.AddComponent<PeriodicBobDriver>();
        bob.BobWave = new SineWave(0.5f, 1f, 0f);
        so.SetActive(true);
        // Flipping makes the count run downwards, so at frame 30 it is -30 and the sine gives -0.5
        // instead of 0.5.
        if (flipped) bob.EnableBob(true);
        // The loop makes frame + 1 updates because an update uses the count before advancing it:
        // the one that uses 30 is the 31st.
        for (int i = 0; i <= frame; i++)
        {
            if (i == frame) Assert.Equal(flipped ? -frame : frame, bob.FrameCount);
            bob.UpdateDriver();
            // Moves the object sideways between updates to show that the bob sets only the height;
            // after frame + 1 steps x is 2 + 0.1 * (frame + 1).
            so.transform.position += new Vector3(0.1f, 0f, 0f);
        }
        Assert.Equal(1f + height, so.transform.position.y, 4);
        Assert.Equal(2f + 0.1f * (frame + 1), so.transform.position.x, 3);
    }

    [Fact]
    public void Enabling_rotation_again_keeps_its_count_while_the_stretch_restarts_and_reset_restores_its_scale()
    {
        var so = new SceneObject("Swing");
        so.SetActive(false);
        so.AddComponent<Rotatable>();
        var stretchable = so.AddComponent<Stretchable>();
        var swing = so.AddComponent<PeriodicRotationDriver>();
        swing.RotationWave = new SineWave(10f, 1f, 0f);
        var pulse = so.AddComponent<PeriodicStretchDriver>();
        pulse.StretchWave = new SineWave(0.2f, 1f, 0f);
        so.SetActive(true);
        // The 31 updates use counts 0 to 30, and 30 is a quarter of a 120-frame turn, so both
        // waves stand at their peak: 10 degrees, and a scale of 1 + 0.2.
        for (int i = 0; i < 31; i++)
        {
            swing.UpdateDriver();
            pulse.UpdateDriver();
        }
        Assert.Equal(10f, swing.Rotatable!.Degrees, 3);
        Assert.Equal(1.2f, stretchable.StretchScale, 4);
        swing.EnableRotation(false);
        Assert.Equal(31, swing.FrameCount);
        pulse.DisableStretch();
        // Disabling freezes the stretch where it is; only Reset takes the scale back to 1.
        pulse.UpdateDriver();
        Assert.Equal(1.2f, stretchable.StretchScale, 4);
        pulse.Reset();
        Assert.Equal(1f, stretchable.StretchScale, 4);
        pulse.EnableStretch(false);
        Assert.Equal(0, pulse.FrameCount);
    }
}
