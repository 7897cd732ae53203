/*
 * Checks how a rig's behaviours are started, updated, replaced and stopped. A RigBehaviourDriver
 * holds one current behaviour, and a RigBehaviourSwitcher turns messages into changes of it; the
 * later tests cover compound, timed, conditional, signalling and toggling behaviours. Character
 * builds a rig whose states write to one shared log: "Eat+" for activation, "Eat" for an update
 * and "Eat-" for deactivation. Many tests clear that log just before the step they check, so the
 * setup's own entries do not count.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Tests.Playset.Rigs;

[Collection(EngineCollection.Name)]
public sealed class BehaviourTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Shared by the recorders of a test, so the order of calls across different behaviours can be
    /// read from it.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A behaviour that notes what is done to it.</summary>
    public sealed class Noted : ScriptComponent, IRigBehaviour
    {
        /// <summary>
        /// Set after AddComponent, since a component gets no constructor arguments here. While it
        /// is null, calls are not recorded.
        /// </summary>
        public List<string>? Log { get; set; }

        /// <summary>
        /// Runs inside the update, after the name is logged, so a test can send a message while the
        /// driver or a compound is still in the middle of its pass.
        /// </summary>
        public Action? During { get; set; }

        public void Activate() => Log?.Add(name + "+");

        public void Deactivate() => Log?.Add(name + "-");

        public void UpdateBehaviour()
        {
            Log?.Add(name);
            During?.Invoke();
        }
    }

    /// <summary>
    /// Deliberately not a component: it has no scene object and no enabled state, so the driver can
    /// treat it only through the interface.
    /// </summary>
    private sealed class Plain(string name, List<string> log) : IRigBehaviour
    {
        public void Activate() => log.Add(name + "+");

        public void Deactivate() => log.Add(name + "-");

        public void UpdateBehaviour() => log.Add(name);
    }

    /// <summary>
    /// The object's name becomes the prefix of its log entries. It is parented to the rig so that a
    /// message dispatched from the state can reach the components on the rig.
    /// </summary>
    private Noted State(SceneObject on, string name)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(on.transform, false);
        var state = so.AddComponent<Noted>();
        state.Log = _log;
        return state;
    }

    /// <summary>
    /// Builds only the states that are named. The switcher's other slots stay null, which is how
    /// the tests describe a rig that lacks a state.
    /// </summary>
    private (RigBehaviourDriver driver, RigBehaviourSwitcher switcher, Dictionary<string, Noted> states) Character(params string[] states)
    {
        var rig = new SceneObject("critter");
        rig.AddComponent<RigDriver>();
        var driver = rig.AddComponent<RigBehaviourDriver>();
        var switcher = rig.AddComponent<RigBehaviourSwitcher>();
        var made = new Dictionary<string, Noted>();
        foreach (var s in states) made[s] = State(rig, s);
        switcher.IdleState = made.GetValueOrDefault("Idle");
        switcher.LookState = made.GetValueOrDefault("Look");
        switcher.EatReactionState = made.GetValueOrDefault("Eat");
        switcher.FaceReactionState = made.GetValueOrDefault("Face");
        switcher.SleepState = made.GetValueOrDefault("Sleep");
        return (driver, switcher, made);
    }

    /// <summary>
    /// Inline test data can hold only constants, so messages travel as short names. "sleep" and
    /// "wake" are the same message with true and false.
    /// </summary>
    private static RigBehaviourMessage Message(string name) => name switch
    {
        "defocus" => new LookTargetDefocusMessage(),
        "timeout" => new TimeoutMessage(),
        "eat" => new TriggerEatReactionMessage(null),
        "face" => new TriggerFaceReactionMessage(),
        "sleep" => new TriggerSleepMessage(true),
        "wake" => new TriggerSleepMessage(false),
        "body" => new TriggerBodyReactionMessage(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Each row gives the rig's states, the current one, the message and the state expected after
    /// it. Eating is not interrupted by a face reaction but is by sleep. Waking acts on a sleeping
    /// rig and leaves an eating one alone. A message whose target state is missing changes nothing,
    /// as with "eat" on a rig without Eat or "timeout" without Idle.
    /// </summary>
    [Theory]
    [InlineData("Idle Eat Face Sleep", "Idle", "eat", "Eat")]
    [InlineData("Idle Face Sleep", "Idle", "eat", "Idle")]
    [InlineData("Idle Eat Face Sleep", "Eat", "face", "Eat")]
    [InlineData("Idle Eat Face Sleep", "Idle", "face", "Face")]
    [InlineData("Idle Eat Face Sleep", "Sleep", "face", "Face")]
    [InlineData("Idle Eat Face Sleep", "Eat", "defocus", "Idle")]
    [InlineData("Idle Eat Face Sleep", "Face", "timeout", "Idle")]
    [InlineData("Eat Face Sleep", "Face", "timeout", "Face")]
    [InlineData("Idle Eat Face Sleep", "Eat", "sleep", "Sleep")]
    [InlineData("Idle Eat Face Sleep", "Sleep", "wake", "Idle")]
    [InlineData("Idle Eat Face Sleep", "Eat", "wake", "Eat")]
    [InlineData("Idle Eat Face", "Idle", "sleep", "Idle")]
    [InlineData("Idle Eat Face Sleep", "Idle", "body", "Idle")]
    public void The_switcher_turns_messages_into_states(string states, string from, string message, string to)
    {
        var (driver, switcher, made) = Character(states.Split(' '));
        driver.Behaviour = made[from];
        var sent = Message(message);
        driver.DispatchMessage(sent);
        Assert.Same(made[to], driver.Behaviour);
        // The message carries its answer back to the sender: Success is true when it moved the rig
        // into Face and false when it was turned down, as while eating.
        if (sent is TriggerFaceReactionMessage face) Assert.Equal(to == "Face" && from != "Face", face.Success);
    }

    [Fact]
    public void A_message_naming_the_current_state_does_not_restart_it()
    {
        var (driver, _, made) = Character("Idle", "Eat");
        driver.Behaviour = made["Eat"];
        float since = driver.TimeBehaviourActivated;
        _log.Clear();
        // Lets the clock move on first; otherwise a restart would stamp the same time and the last
        // assertion could not notice it.
        _scope.host.RunFrames(3);
        driver.DispatchMessage(new TriggerEatReactionMessage(null));
        Assert.DoesNotContain("Eat+", _log);
        Assert.Equal(since, driver.TimeBehaviourActivated);
    }

    [Fact]
    public void A_forced_set_restarts_the_current_behaviour_and_none_leaves_the_driver_idle()
    {
        var (driver, _, made) = Character("Idle");
        driver.Behaviour = made["Idle"];
        _scope.host.RunFrames(2);
        float before = driver.TimeBehaviourActivated;
        _log.Clear();
        // The second argument forces the change. Without it, setting the behaviour that is already
        // current would be no change at all.
        driver.SetBehaviour(made["Idle"], true);
        Assert.Equal(["Idle-", "Idle+"], _log);
        Assert.True(driver.TimeBehaviourActivated > before);
        // With null as the current behaviour, an update must do nothing and must not throw.
        driver.Behaviour = null;
        _log.Clear();
        driver.UpdateDriver();
        Assert.Empty(_log);
    }

    [Fact]
    public void A_behaviour_that_is_not_a_component_is_kept_as_current_and_deactivated_when_replaced()
    {
        var (driver, _, made) = Character("Idle");
        var plain = new Plain("plain", _log);
        driver.Behaviour = plain;
        Assert.Same(plain, driver.Behaviour);
        driver.UpdateDriver();
        driver.Behaviour = made["Idle"];
        // The log is not cleared in this test, and the filter drops each "Idle-", so the assertion
        // says nothing about when Idle is told to stop. What it fixes is the order of the rest:
        // the plain behaviour is started, updated once and stopped before Idle starts.
        Assert.Equal(["plain+", "plain", "plain-", "Idle+"], _log.Where(e => !e.StartsWith("Idle-", StringComparison.Ordinal)));
    }

    [Fact]
    public void Disabling_the_driver_stops_the_behaviour_and_enabling_it_restarts_it()
    {
        var (driver, _, made) = Character("Idle");
        driver.Behaviour = made["Idle"];
        _log.Clear();
        driver.enabled = false;
        driver.enabled = true;
        // Switching off and on again gives two deactivations before the one activation, so a
        // behaviour's Deactivate must bear being called when it is already stopped.
        Assert.Equal(["Idle-", "Idle-", "Idle+"], _log);
        Assert.Same(made["Idle"], driver.Behaviour);
    }

    [Fact]
    public void A_body_reaction_message_restarts_the_reaction_without_changing_the_state()
    {
        var (driver, _, made) = Character("Idle");
        driver.Behaviour = made["Idle"];
        var reaction = State(driver.sceneObject, "Hop");
        driver.sceneObject.AddComponent<BodyReactionActivator>().BodyReaction = reaction;
        _log.Clear();
        // Sent from the reaction, which is a child, and picked up by the activator on the rig. The
        // reaction is activated beside the current state and does not replace it, so Idle logs
        // nothing.
        RigBehaviourMessage.Dispatch(reaction, new TriggerBodyReactionMessage());
        Assert.Equal(["Hop+"], _log);
        Assert.Same(made["Idle"], driver.Behaviour);
    }

    private CompoundBehaviour Compound(SceneObject on, string name, params IRigBehaviour[] members)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(on.transform, false);
        var compound = so.AddComponent<CompoundBehaviour>();
        // The cast gives null for a behaviour that is not a component, and AddBehaviour keeps null
        // as an empty slot.
        foreach (var m in members) compound.AddBehaviour(m as ScriptComponent);
        return compound;
    }

    [Fact]
    public void A_compound_replaced_by_its_own_member_stops_its_pass_there_and_the_new_state_starts_next_update()
    {
        var (driver, switcher, made) = Character("Idle", "Face");
        var timeout = State(driver.sceneObject, "Timeout");
        var after = State(driver.sceneObject, "After");
        var reaction = Compound(driver.sceneObject, "Reaction", timeout, after);
        // Replaces the Face state that Character made, so the switcher knows the compound as one
        // of its states.
        switcher.FaceReactionState = reaction;
        // The message goes out in the middle of the compound's update, so the switcher changes the
        // state while the compound is still walking its members.
        timeout.During = () => RigBehaviourMessage.Dispatch(timeout, new TimeoutMessage());
        driver.Behaviour = reaction;
        _log.Clear();
        driver.UpdateDriver();
        // Both members are stopped and Idle is started within the same call. "After" never
        // appears, as the compound gives up its pass once it is replaced, and Idle is not updated
        // until the driver's next update.
        Assert.Equal(["Timeout", "Timeout-", "After-", "Idle+"], _log);
        _log.Clear();
        driver.UpdateDriver();
        Assert.Equal(["Idle"], _log);
    }

    [Fact]
    public void A_compound_runs_members_in_order_twice_for_a_double_and_skips_empty_slots()
    {
        var rig = new SceneObject("rig");
        var a = State(rig, "A");
        var b = State(rig, "B");
        // The same member is added twice on purpose: a double is kept and runs twice in each pass,
        // in its own places.
        var compound = Compound(rig, "C", a, b, a);
        compound.AddBehaviour(null);
        Assert.Equal(4, compound.Behaviours.Length);
        compound.Activate();
        compound.UpdateBehaviour();
        Assert.Equal(["A+", "B+", "A+", "A", "B", "A"], _log);
        Assert.Same(a, compound.RemoveBehaviour<Noted>());
        // The slots were a, b, a, null. Removing by type took the last match; taking the first
        // would have left b, a, null.
        Assert.Equal([a, b, null], compound.Behaviours);
        // Removing a behaviour that is not a member leaves the slots as they are.
        compound.RemoveBehaviour(State(rig, "Stranger"));
        Assert.Equal(3, compound.Behaviours.Length);
    }

    [Fact]
    public void A_timeout_sends_once_its_duration_has_passed_and_the_rig_goes_idle()
    {
        var (driver, switcher, made) = Character("Idle", "Face");
        var timeout = new SceneObject("Timeout");
        timeout.transform.SetParent(driver.transform, false);
        var behaviour = timeout.AddComponent<TimeoutBehaviour>();
        behaviour.Duration = 0.1f;
        // The timeout takes the place of the Face state, so the face message starts it and its own
        // timeout message should bring Idle back.
        switcher.FaceReactionState = behaviour;
        driver.Behaviour = made["Idle"];
        var face = new TriggerFaceReactionMessage();
        driver.DispatchMessage(face);
        Assert.True(face.Success);
        int updates = 0;
        // The limit of 100 ends the loop if the timeout never comes, and the assertion after it
        // then fails instead of the test hanging. The cast makes this a plain reference
        // comparison.
        while (driver.Behaviour == (IRigBehaviour)behaviour && updates < 100)
        {
            driver.UpdateDriver();
            // Runs a frame only while the timeout is still current, so the clock stands still
            // after the switch and the measured time is that of the switch.
            if (driver.Behaviour == (IRigBehaviour)behaviour) _scope.host.RunFrame();
            updates++;
        }
        Assert.Same(made["Idle"], driver.Behaviour);
        Assert.True(behaviour.TimeSinceActivated > 0.1f);
        // The time is noticed only at an update, so it may overshoot, here by less than two
        // physics steps and one frame of 1/30 second.
        Assert.True(behaviour.TimeSinceActivated < 0.1f + 2f * Engine.Time.fixedDeltaTime + 1f / 30f);
    }

    [Fact]
    public void A_delayed_change_of_0_switches_once_the_game_clock_moved_on()
    {
        var (driver, _, made) = Character("Idle", "Sleep");
        // This object is not a child of the rig, so the driver is handed to it explicitly.
        var delayed = new SceneObject("Nap").AddComponent<SetBehaviourAfterDelay>();
        delayed.BehaviourDriver = driver;
        delayed.Behaviour = made["Sleep"];
        driver.Behaviour = delayed;
        driver.UpdateDriver();
        // At the first update no time has passed since activation, and 0 is not more than a delay
        // of 0, so nothing changes. One frame later the elapsed time is above 0 and the next
        // update switches.
        Assert.Same(delayed, driver.Behaviour);
        _scope.host.RunFrame();
        driver.UpdateDriver();
        Assert.Same(made["Sleep"], driver.Behaviour);
    }

    private sealed class Flag : ScriptComponent, PimoSignalFlow.IBoolProvider
    {
        public bool Value { get; set; }
    }

    /// <summary>
    /// Plays the source of the behaviour, the provider of the target and the target itself. Both
    /// provider interfaces have a member called Value with different types, so they are implemented
    /// explicitly.
    /// </summary>
    private sealed class Slot : ScriptComponent, IAssignableRigBehaviour, IAssignableRigBehaviourProvider, IRigBehaviourProvider
    {
        public readonly List<IRigBehaviour> assigned = new();
        public IRigBehaviour? Offered { get; set; }
        public void Assign(IRigBehaviour value) => assigned.Add(value);
        IAssignableRigBehaviour? IAssignableRigBehaviourProvider.Value => this;
        IRigBehaviour? IRigBehaviourProvider.Value => Offered;
    }

    /// <summary>
    /// An assignment needs an active change, a flag that is up and a behaviour on offer. The test
    /// takes these away one at a time, and the two updates where they all hold give the two entries
    /// expected at the end.
    /// </summary>
    [Fact]
    public void A_conditional_change_assigns_its_behaviour_at_each_update_between_activation_and_deactivation_while_its_flag_is_up()
    {
        var so = new SceneObject("State");
        var flag = so.AddComponent<Flag>();
        var slot = so.AddComponent<Slot>();
        var eat = so.AddComponent<Noted>();
        slot.Offered = eat;
        var change = so.AddComponent<ConditionalBehaviourChange>();
        change.BehaviourProvider = slot;
        change.TargetProvider = slot;
        flag.Value = true;
        change.UpdateBehaviour(); // not active yet, and no flag
        change.Activate();
        change.UpdateBehaviour(); // no flag to ask
        change.BoolProvider = flag;
        change.UpdateBehaviour();
        change.UpdateBehaviour();
        flag.Value = false;
        change.UpdateBehaviour();
        flag.Value = true;
        slot.Offered = null;
        change.UpdateBehaviour(); // nothing to change to
        slot.Offered = eat;
        // The flag is up and a behaviour is on offer again, so the deactivation alone is what
        // stops the last update from assigning.
        change.Deactivate();
        change.UpdateBehaviour();
        Assert.Equal([eat, eat], slot.assigned);
    }

    /// <summary>
    /// The expected text has one mark for each signal. The test updates twice, so the update flag
    /// alone gives "~~".
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "+")]
    [InlineData(false, true, false, "~~")]
    [InlineData(false, false, true, "-")]
    [InlineData(true, true, true, "+~~-")]
    [InlineData(false, false, false, "")]
    public void A_signalling_behaviour_signals_on_the_operations_its_flags_name(bool onActivate, bool onUpdate, bool onDeactivate, string signals)
    {
        var behaviour = new SceneObject("Signal").AddComponent<SignalingRigBehaviour>();
        behaviour.IsActivateEnabled = onActivate;
        behaviour.IsUpdateEnabled = onUpdate;
        behaviour.IsDeactivateEnabled = onDeactivate;
        var heard = new System.Text.StringBuilder();
        char step = ' ';
        // The handler reads step when the signal arrives, not when it is attached, so each mark
        // shows which operation was running.
        behaviour.Signal += () => heard.Append(step);
        step = '+';
        behaviour.Activate();
        step = '~';
        behaviour.UpdateBehaviour();
        behaviour.UpdateBehaviour();
        step = '-';
        behaviour.Deactivate();
        Assert.Equal(signals, heard.ToString());
    }

    [Fact]
    public void A_toggle_behaviour_steps_the_toggle_on_its_object_at_each_activation_only()
    {
        var so = new SceneObject("Hat");
        // Three children give the toggle three looks to step through, enough for two activations
        // without wrapping round.
        for (int i = 0; i < 3; i++) new SceneObject("Look" + i).transform.SetParent(so.transform, false);
        var toggle = so.AddComponent<PimoPlayset.Toggles.Toggle>();
        var behaviour = so.AddComponent<ToggleOnBehaviour>();
        behaviour.Activate();
        behaviour.UpdateBehaviour();
        behaviour.Deactivate();
        // Still 1 after the update and the deactivation, so neither of them steps the toggle. The
        // second activation moves it to 2.
        Assert.Equal(1, toggle.ActiveIndex);
        behaviour.Activate();
        Assert.Equal(2, toggle.ActiveIndex);
        Assert.Same(toggle, behaviour.Toggle);
        new SceneObject("Bare").AddComponent<ToggleOnBehaviour>().Activate(); // no toggle: nothing
    }
}
