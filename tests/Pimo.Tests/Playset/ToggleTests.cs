/*
 * Checks toggles, which show one child at a time, and the components that switch them: routers by
 * key, operations, rotation, sockets, and listeners that react to a switch. MakeToggle builds a
 * settled toggle and Routed puts two of them under one key; most assertions then compare
 * ActiveIndex, which starts at 0 unless a start is given, so its value counts the switches until
 * it wraps. Components that act on being enabled are wired while disabled or inactive and switched
 * on afterwards. The small private classes supply operands, forces and transforms, or record
 * calls.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Toggles;
using PimoSignalFlow;
using Random = Engine.Random;

namespace Pimo.Tests.Playset;

/// <summary>
/// One shared xunit collection keeps these tests from running in parallel with the others in it;
/// the static Random seeded below is an example of state they would otherwise disturb.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ToggleTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Returns a toggle that has already taken up its start. Mode and StartingIndex can be set only
    /// after AddComponent, so one frame runs to let the toggle apply them; with three children and
    /// start 2 it then shows "001".
    /// </summary>
    private Toggle MakeToggle(int children, Toggle.Modes mode = Toggle.Modes.Cycle, int start = 0)
    {
        var so = new SceneObject("Toggle");
        for (int i = 0; i < children; i++) new SceneObject("Look" + i).transform.SetParent(so.transform, false);
        var toggle = so.AddComponent<Toggle>();
        toggle.Mode = mode;
        toggle.StartingIndex = start;
        _scope.host.RunFrames(1);
        return toggle;
    }

    /// <summary>
    /// One character per child in child order, "1" if its own active flag is set. Exactly one "1"
    /// is the healthy picture, and "101" would reveal a stray child.
    /// </summary>
    private static string Shown(Toggle toggle) =>
        string.Concat(Enumerable.Range(0, toggle.ChildCount).Select(i => toggle.transform.GetChild(i).sceneObject.activeSelf ? "1" : "0"));

    /// <summary>
    /// Separates three things: which index is active, which children are shown, and whether
    /// DidToggle is raised. A notice needs both a changed index and a second argument of true.
    /// </summary>
    [Fact]
    public void A_cycle_wraps_to_the_first_child_and_tells_each_real_switch()
    {
        var toggle = MakeToggle(3, start: 2);
        int notices = 0;
        toggle.DidToggle += _ => notices++;
        Assert.Equal(("001", 0), (Shown(toggle), notices)); // the start tells nothing
        // From index 2 of three the next is 3, which wraps to 0.
        toggle.ToggleNext();
        Assert.Equal((0, "100", 1), (toggle.ActiveIndex, Shown(toggle), notices));
        // The children now read "101" while the index is still 0, so setting index 0 again has
        // something to repair but nothing to announce.
        toggle.transform.GetChild(2).sceneObject.SetActive(true); // switched on behind the toggle's back
        toggle.SetActiveIndex(0, true);
        Assert.Equal(("100", 1), (Shown(toggle), notices)); // the children follow, but the index did not change

        // The index really changes here, from 0 to 1, but false suppresses the notice and the
        // count stays at 1.
        toggle.SetActiveIndex(1, false);
        Assert.Equal(("010", 1), (Shown(toggle), notices));
    }

    /// <summary>
    /// With three children, -1 + 3 = 2, 5 - 3 = 2, 3 - 3 = 0 and -4 + 6 = 2. The last case needs
    /// more than one added length, and a plain C# remainder would give -1 for it.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(5, 2)]
    [InlineData(3, 0)]
    [InlineData(-4, 2)]
    public void Indices_wrap_into_the_children(int written, int index)
    {
        var toggle = MakeToggle(3);
        toggle.ActiveIndex = written;
        Assert.Equal(index, toggle.ActiveIndex);
    }

    /// <summary>
    /// A random pick never repeats the current child, so two children can only alternate. With a
    /// single child there is nothing to change to, and no notice is raised.
    /// </summary>
    [Fact]
    public void A_random_toggle_of_two_alternates_a_random_after_start_begins_on_its_start_and_none_of_one_tells()
    {
        // A fixed seed makes the random picks the same on each run.
        Random.InitState(7);
        var pair = MakeToggle(2, Toggle.Modes.Random);
        for (int i = 0; i < 6; i++)
        {
            int before = pair.ActiveIndex;
            pair.ToggleNext();
            Assert.NotEqual(before, pair.ActiveIndex);
        }
        var later = MakeToggle(4, Toggle.Modes.RandomAfterStart, start: 3);
        Assert.Equal(3, later.ActiveIndex);
        var single = MakeToggle(1, Toggle.Modes.Random);
        int notices = 0;
        single.DidToggle += _ => notices++;
        single.ToggleNext();
        // This toggle has no listener; the call merely has to return without throwing when there
        // are no children.
        MakeToggle(0).ToggleNext();
        Assert.Equal(0, notices);
    }

    /// <summary>
    /// Puts two toggles under one key by adding a ToggleRouting for each to the router's own
    /// object. The router is never handed the routings, so it picks them up from there.
    /// </summary>
    private (ToggleRouter router, Toggle a, Toggle b) Routed(string key)
    {
        var a = MakeToggle(3);
        var b = MakeToggle(3);
        var so = new SceneObject("Router");
        var router = so.AddComponent<ToggleRouter>();
        foreach (var t in new[] { a, b })
        {
            var routing = so.AddComponent<ToggleRouting>();
            routing.Key = key;
            routing.Toggle = t;
        }
        return (router, a, b);
    }

    [Fact]
    public void A_router_switches_every_toggle_of_a_key_until_the_key_is_removed_and_the_router_cleared()
    {
        var (router, a, b) = Routed("Cloth");
        // An unknown key and a null key are both accepted and switch nothing.
        router.ToggleNext("Other");
        router.ToggleNext(null);
        Assert.Equal((0, 0), (a.ActiveIndex, b.ActiveIndex));

        var remover = a.sceneObject.AddComponent<RemoveRouterKeyOnToggle>();
        // Adding the component enables it while its fields are still empty, so it is switched off,
        // wired and switched on again.
        remover.enabled = false;
        remover.Toggle = a;
        remover.Router = router;
        remover.Key = "Cloth";
        remover.enabled = true;
        router.ToggleNext("Cloth");
        Assert.Equal((1, 1), (a.ActiveIndex, b.ActiveIndex)); // both switched, though the first switch removed the key
        Assert.False(router.ContainsKey("Cloth"));
        router.ToggleNext("Cloth");
        Assert.Equal((1, 1), (a.ActiveIndex, b.ActiveIndex));

        var reset = router.sceneObject.AddComponent<ResetToggleRouterOnDisable>();
        reset.ToggleRouter = router;
        // Disabling this component resets the router, and the removed key is back because its
        // routings are still on the router's object.
        reset.enabled = false;
        Assert.True(router.ContainsKey("Cloth"));
    }

    /// <summary>
    /// Each enabling is one switch: activation takes both toggles from 0 to 1, and turning the
    /// component off and on takes them to 2. Turning it off alone switches nothing.
    /// </summary>
    [Fact]
    public void A_key_on_enable_switches_its_key_each_time_it_is_switched_on()
    {
        var (router, a, b) = Routed("Cloth");
        var so = new SceneObject("Trigger");
        so.SetActive(false);
        var trigger = so.AddComponent<ToggleRouterKeyOnEnable>();
        trigger.Router = router;
        trigger.Key = "Cloth";
        so.SetActive(true);
        Assert.Equal((1, 1), (a.ActiveIndex, b.ActiveIndex));
        trigger.enabled = false;
        trigger.enabled = true;
        Assert.Equal((2, 2), (a.ActiveIndex, b.ActiveIndex));
        trigger.enabled = false;
        // Enabling with a null key must leave the indices at 2.
        trigger.Key = null;
        trigger.enabled = true;
        Assert.Equal((2, 2), (a.ActiveIndex, b.ActiveIndex));
    }

    private sealed class RouterOperand : IToggleRouterProvider
    {
        public ToggleRouter? Value { get; init; }
    }

    /// <summary>
    /// Keeps operands in call order, which lets the test check that a comes before b. It derives
    /// from ScriptComponent because KeyedToggleOperation holds on to components only.
    /// </summary>
    private sealed class Recorder : ScriptComponent, IUnaryOperation
    {
        public readonly List<object> operands = new();
        public void ApplyOperation(object operand) => operands.Add(operand);
    }

    [Fact]
    public void A_keyed_operation_applies_its_inner_operation_to_each_toggle_of_its_key_in_turn()
    {
        var (router, a, b) = Routed("Cloth");
        var so = new SceneObject("Keyed");
        var keyed = so.AddComponent<KeyedToggleOperation>();
        var inner = so.AddComponent<Recorder>();
        keyed.ToggleKey = "Cloth";
        keyed.Operation = inner;
        keyed.ApplyOperation(new RouterOperand { Value = router });
        Assert.Equal([a, b], inner.operands);

        // No provider, a provider without a router, a key the router lacks: nothing.
        inner.operands.Clear();
        // The router itself is passed here, not a provider of one, and so it is ignored.
        keyed.ApplyOperation(router);
        keyed.ApplyOperation(new RouterOperand());
        keyed.ToggleKey = "Other";
        keyed.ApplyOperation(new RouterOperand { Value = router });
        Assert.Empty(inner.operands);

        // The inner operation switches the toggles through a real operation; one that is not a component is kept as none.
        keyed.ToggleKey = "Cloth";
        keyed.Operation = so.AddComponent<ToggleNextOperation>();
        keyed.ApplyOperation(new RouterOperand { Value = router });
        Assert.Equal((1, 1), (a.ActiveIndex, b.ActiveIndex));
        // A plain object that implements the interface can be assigned without an error, but the
        // property then reads null.
        keyed.Operation = new RouterOperandOperation();
        Assert.Null(keyed.Operation);
    }

    private sealed class RouterOperandOperation : IUnaryOperation
    {
        public void ApplyOperation(object operand) { }
    }

    /// <summary>
    /// Changing the key's list during a switch must not disturb the round in progress, so late
    /// stays at 0 at first. Both listeners add it, yet it must be switched once per round: with two
    /// children a double switch would go 0, 1, 0 and fail the last assertion.
    /// </summary>
    [Fact]
    public void A_listener_that_adds_toggles_to_the_key_mid_switch_changes_the_next_switch_only()
    {
        var (router, a, b) = Routed("Cloth");
        var late = MakeToggle(2);
        a.DidToggle += _ => router.Add("Cloth", late);
        b.DidToggle += _ => router.Add("Cloth", late);
        router.ToggleNext("Cloth");
        Assert.Equal(0, late.ActiveIndex);
        router.ToggleNext("Cloth");
        Assert.Equal(1, late.ActiveIndex);
    }

    /// <summary>
    /// Half a degree past 0 or 90 still counts as a step, 1.5 degrees past does not. Of the
    /// negative angles, -90 is an exact step and switches, but -89.5 does not. An interval of 0
    /// switches nothing, even at 0 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 90f, true)]
    [InlineData(90.5f, 90f, true)]
    [InlineData(45f, 90f, false)]
    [InlineData(91.5f, 90f, false)]
    [InlineData(-90f, 90f, true)]
    [InlineData(-89.5f, 90f, false)]
    [InlineData(0f, 0f, false)]
    public void A_turning_body_switches_its_toggle_on_each_step_angle(float degrees, float interval, bool switches)
    {
        var toggle = MakeToggle(3);
        var so = new SceneObject("Wheel");
        so.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
        var trigger = so.AddComponent<ToggleWithRotation>();
        trigger.Toggle = toggle;
        trigger.Rotatable = so.AddComponent<Rotatable>();
        trigger.RotationInterval = interval;
        // A single frame gives the trigger one look at the angle, so the index can be compared
        // with 1 or 0.
        _scope.host.RunFrames(1);
        Assert.Equal(switches ? 1 : 0, toggle.ActiveIndex);
    }

    private sealed class Push : ScriptComponent, IVectorProvider
    {
        public Vector3 Value => new(0f, 2f, 9f);
    }

    /// <summary>
    /// The switch from 1 to 2 pushes the body once. Disabling the reset component then takes the
    /// toggle back to its start, 1, and that return is announced like any other switch.
    /// </summary>
    [Fact]
    public void Listeners_push_on_a_switch_and_a_reset_returns_to_the_start()
    {
        var toggle = MakeToggle(3, start: 1);
        var so = new SceneObject("Pushed");
        var body = so.AddComponent<Moveable>();
        var applier = so.AddComponent<MoveableForceApplier>();
        applier.Moveable = body;
        // With a mass of 1 the force shows up unscaled: (0, 2, 9) becomes the velocity (0, 2), and
        // z is dropped.
        applier.Mass = 1f;
        // Inactive while the routing, the push and the reset are added, so that they are enabled
        // only once their fields are set.
        so.SetActive(false);
        so.AddComponent<ForceRouting>().Target = applier;
        var push = so.AddComponent<ForceOnToggle>();
        push.Toggle = toggle;
        push.Force = so.AddComponent<Push>();
        var reset = so.AddComponent<ResetToggleOnDisable>();
        reset.Toggle = toggle;
        so.SetActive(true);

        toggle.ToggleNext();
        Assert.Equal(new Vector2(0f, 2f), body.Velocity);
        int notices = 0;
        toggle.DidToggle += _ => notices++;
        reset.enabled = false;
        Assert.Equal((1, 1), (toggle.ActiveIndex, notices));
    }

    [Fact]
    public void Operations_switch_a_toggle_operand_and_match_the_shown_child_of_another_object()
    {
        var toggle = MakeToggle(3);
        var so = new SceneObject("Operations");
        var next = so.AddComponent<ToggleNextOperation>();
        int signals = 0;
        next.Signal += () => signals++;
        next.ApplyOperation(toggle);
        // An operand of another type is ignored and raises no Signal, so the count stays at 1.
        next.ApplyOperation("not a toggle");
        Assert.Equal((1, 1), (toggle.ActiveIndex, signals));

        var other = MakeToggle(4);
        other.ActiveIndex = 3;
        var match = so.AddComponent<MatchActiveChildIndex>();
        match.TransformProvider = other.sceneObject.AddComponent<OwnTransform>();
        match.Offset = 1;
        match.ApplyOperation(toggle);
        Assert.Equal(1, toggle.ActiveIndex); // (3 + 1) wrapped into three children
    }

    /// <summary>
    /// Hands its own transform to MatchActiveChildIndex, which looks among that transform's
    /// children for the one shown.
    /// </summary>
    private sealed class OwnTransform : ScriptComponent, ITransformProvider
    {
        public Transform? Value => transform;
    }

    /// <summary>
    /// One visit is an attach followed by a detach: attach-only mode switches once and ends at 1,
    /// the other mode switches twice and ends at 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_socket_trigger_switches_its_toggle_on_each_attach_and_with_detach_mode_on_each_detach_too(bool andDetach, int afterOneVisit)
    {
        var toggle = MakeToggle(3);
        var socket = new SceneObject("Plate").AddComponent<PimoPlayset.Sockets.Socket>();
        if (andDetach)
        {
            var trigger = socket.sceneObject.AddComponent<ToggleOnAttachAndDetach>();
            (trigger.Toggle, trigger.Socket) = (toggle, socket);
            // Switched off and on so that the trigger is enabled with its toggle and socket
            // already in place.
            trigger.enabled = false;
            trigger.enabled = true;
        }
        else
        {
            var trigger = socket.sceneObject.AddComponent<ToggleOnAttach>();
            (trigger.Toggle, trigger.Socket) = (toggle, socket);
            trigger.enabled = false;
            trigger.enabled = true;
        }
        var piece = Pimo.Tests.Playset.Sockets.PieceFixture.MakePiece("Apple");
        socket.Attach(piece);
        socket.Detach(piece);
        Assert.Equal(afterOneVisit, toggle.ActiveIndex);

        // Leaves just the socket enabled among the script components on its object. A further
        // attach then must not reach the toggle, which shows that the trigger lets go of the
        // socket when disabled.
        foreach (var component in socket.GetComponents<ScriptComponent>()) component.enabled = component is PimoPlayset.Sockets.Socket;
        socket.Attach(piece);
        Assert.Equal(afterOneVisit, toggle.ActiveIndex);
    }
}
