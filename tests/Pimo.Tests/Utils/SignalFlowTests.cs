/*
 * Runs the signal-flow components on scene objects with hand-driven doubles at the ends of the
 * chain. A test wires a source to the component under test, raises the source, and checks what a
 * counter or lambda at the far end recorded. Signals are delivered synchronously, so results can
 * be asserted right after a raise; the frame-driven source is the exception and needs the host to
 * run frames. Wire writes fields by name where a test does not go through a property. The engine
 * scope is opened before the test body and disposed after it, and the components live within that
 * span.
 */
using System.Reflection;
using Engine;
using Engine.Testing;
using PimoSignalFlow;

namespace Pimo.Tests.Utils;

/// <summary>A receiver that counts its signals.</summary>
public sealed class CountingReceiver : SignalReceiver
{
    public int signals;
    /// <summary>
    /// Runs inside the raise, which lets a test change the wiring while a signal is still being
    /// delivered.
    /// </summary>
    public Action? onSignal;

    public override void OnSignal()
    {
        // Counted before the callback, so the callback already sees a total that includes the
        // current signal.
        signals++;
        onSignal?.Invoke();
    }
}

/// <summary>A provider raised by hand.</summary>
public sealed class ManualSignal : ScriptComponent, ISignalProvider
{
    public event Action? Signal;

    /// <summary>
    /// An event without handlers is null, hence the fallback to 0. A handler subscribed twice
    /// appears twice in the list, so a duplicate registration shows up here as 2.
    /// </summary>
    public int ObserverCount => Signal?.GetInvocationList().Length ?? 0;

    public void Raise() => Signal?.Invoke();
}

public sealed class ManualBool : ScriptComponent, IBoolProvider
{
    public bool value;
    /// <summary>
    /// Counts getter calls, so a test can prove that a condition was consulted or skipped. Tests
    /// set the backing field directly, which leaves this number alone.
    /// </summary>
    public int reads;

    public bool Value
    {
        get
        {
            reads++;
            return value;
        }
    }
}

public sealed class ManualInt : ScriptComponent, IIntProvider
{
    public int value;

    public int Value => value;
}

internal static class Wire
{
    /// <summary>
    /// Writes the field itself, so no property setter runs and nothing is registered as a side
    /// effect. Tests use this to put a component into a state that its property might not allow.
    /// </summary>
    public static void Set(object target, string field, object? value)
    {
        // Reflection does not return the private fields of base classes when asked on a derived
        // type, so the walk climbs one level at a time. CountingReceiver, for example, declares no
        // m_SignalProvider, and the field is found on a base type. With DeclaredOnly the most
        // derived declaration wins.
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (f is null) continue;
            f.SetValue(target, value);
            return;
        }
        // Reached when no level declares the field. Throwing makes a renamed field fail loudly
        // rather than leave the test with an unwired component.
        throw new ArgumentException($"{target.GetType().Name} has no field {field}");
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, so tests that open an engine scope here
/// do not overlap.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SignalFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so the scope is not shared between
    /// cases.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Puts the component on a scene object of its own. Tests that need several components on one
    /// object, or an inactive object, build the SceneObject themselves.
    /// </summary>
    private static T Make<T>(string name = "o") where T : Component => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void A_receiver_holds_one_registration_through_enabling_and_rewiring()
    {
        var provider = Make<ManualSignal>();
        var receiver = Make<CountingReceiver>();
        receiver.SignalProvider = provider;
        // Assigning the same provider again must not subscribe twice. Together with the two
        // off-and-on cycles below, a missed removal would give an observer count above 1 and more
        // than one signal from a single raise.
        receiver.SignalProvider = provider;
        receiver.enabled = false;
        receiver.enabled = true;
        receiver.enabled = false;
        receiver.enabled = true;
        Assert.Equal(1, provider.ObserverCount);
        provider.Raise();
        Assert.Equal(1, receiver.signals);
    }

    [Fact]
    public void A_receiver_given_a_provider_while_disabled_hears_it_until_enabled_and_disabled()
    {
        var provider = Make<ManualSignal>();
        var receiver = Make<CountingReceiver>();
        receiver.enabled = false;
        // Assignment subscribes even while the receiver is disabled, so the next raise is heard
        // and the count becomes 1.
        receiver.SignalProvider = provider;
        provider.Raise();
        Assert.Equal(1, receiver.signals);
        // A full enable and disable cycle is what removes the subscription, so the second raise
        // leaves the count at 1.
        receiver.enabled = true;
        receiver.enabled = false;
        provider.Raise();
        Assert.Equal(1, receiver.signals);
    }

    [Fact]
    public void A_receiver_with_no_provider_or_a_non_provider_never_hears_anything()
    {
        var receiver = Make<CountingReceiver>();
        receiver.SignalProvider = null;
        // ManualBool is a component but no signal provider. Writing the field directly gets it
        // past the property, and the disable and enable below then run the registration code
        // against it. The property must read as null and nothing may throw.
        Wire.Set(receiver, "m_SignalProvider", Make<ManualBool>());
        receiver.enabled = false;
        receiver.enabled = true;
        Assert.Null(receiver.SignalProvider);
        Assert.Equal(0, receiver.signals);
    }

    [Fact]
    public void A_receiver_disabled_by_an_earlier_observer_is_still_called_in_that_raise_only()
    {
        var provider = Make<ManualSignal>();
        var first = Make<CountingReceiver>("first");
        var second = Make<CountingReceiver>("second");
        first.SignalProvider = provider;
        second.SignalProvider = provider;
        // Delegates are immutable, so a raise in progress keeps the handler list it started with.
        // The first raise therefore still reaches the second receiver after it was disabled, and
        // the removal shows from the next raise on: second stays at 1 while first reaches 2. The
        // order of assignment above makes first run first.
        first.onSignal = () => second.enabled = false;
        provider.Raise();
        Assert.Equal(1, second.signals);
        provider.Raise();
        Assert.Equal(1, second.signals);
        Assert.Equal(2, first.signals);
    }

    [Fact]
    public void Sources_signal_on_enable_start_and_every_frame()
    {
        var o = new SceneObject("sources");
        // The object is inactive while components and handlers are added; otherwise the enable
        // signal would fire before anything listened.
        o.SetActive(false);
        var onEnable = o.AddComponent<SignalOnEnable>();
        var onStart = o.AddComponent<SignalOnStart>();
        var onUpdate = o.AddComponent<SignalOnUpdate>();
        var counts = new int[3];
        onEnable.Signal += () => counts[0]++;
        onStart.Signal += () => counts[1]++;
        onUpdate.Signal += () => counts[2]++;
        o.SetActive(true);
        _scope.host.RunFrames(3);
        // Reactivation gives a second enable signal but no second start signal. No frames run
        // afterwards, so the update count stays at the three frames above.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal([2, 1, 3], counts);
    }

    [Fact]
    public void A_combiner_relays_once_per_signal_and_never_to_itself()
    {
        var a = Make<ManualSignal>("a");
        var combiner = Make<SignalCombiner>("combiner");
        int relayed = 0;
        combiner.Signal += () => relayed++;
        combiner.Add(a);
        combiner.Add(a);
        // Three calls to Add leave two entries, and one raise of the source still gives one relay.
        // A combiner listening to itself would otherwise relay without end.
        combiner.Add(combiner);
        Assert.Equal(2, combiner.SignalProviders.Count);
        a.Raise();
        Assert.Equal(1, relayed);
        combiner.enabled = false;
        a.Raise();
        Assert.Equal(1, relayed);
        // Enabled again before the removal, so that the silence on the next raise is due to Remove
        // and not to the disabled state.
        combiner.enabled = true;
        combiner.Remove(a);
        a.Raise();
        Assert.Equal(1, relayed);
        combiner.Clear();
        Assert.Empty(combiner.SignalProviders);
        // Zero observers shows that no subscription to the source outlived the disabling,
        // enabling, removing and clearing.
        Assert.Equal(0, a.ObserverCount);
    }

    [Fact]
    public void Combiner_validation_replaces_non_providers_with_a_provider_on_the_same_object()
    {
        var o = new SceneObject("mixed");
        var notProvider = o.AddComponent<ManualBool>();
        var provider = o.AddComponent<ManualSignal>();
        var lone = Make<ManualBool>("lone");
        var combiner = Make<SignalCombiner>();
        // Adding to the list directly bypasses Add, which is how a component that is no provider
        // gets in.
        combiner.SignalProviders.Add(notProvider);
        combiner.SignalProviders.Add(lone);
        // Validation works in place and keeps positions. Entry 0 becomes the ManualSignal found on
        // the same object; entry 1 has no provider beside it and becomes null instead of being
        // removed.
        combiner.Validate();
        Assert.Same(provider, combiner.SignalProviders[0]);
        Assert.Null(combiner.SignalProviders[1]);
    }

    [Fact]
    public void A_gate_relays_only_while_its_condition_holds_and_is_closed_without_one()
    {
        var source = Make<ManualSignal>();
        var gate = Make<SignalGate>();
        gate.SignalProvider = source;
        int passed = 0;
        gate.Signal += () => passed++;
        // With no condition wired the gate is closed, and its own boolean value reads false as
        // well.
        source.Raise();
        Assert.Equal(0, passed);
        Assert.False(((IBoolProvider)gate).Value);
        var condition = Make<ManualBool>();
        Wire.Set(gate, "m_BoolProvider", condition);
        source.Raise();
        condition.value = true;
        source.Raise();
        Assert.Equal(1, passed);
        // The condition is read once per signal: once while false, which blocks, and once while
        // true, which passes. The Value check above ran before the condition was wired and adds no
        // read.
        Assert.Equal(2, condition.reads);
    }

    [Fact]
    public void Constants_and_boolean_operators()
    {
        var seven = Make<SerializedInt>();
        Wire.Set(seven, "m_IntValue", 7);
        // One integer constant serves float and int consumers alike; the casts pick which of the
        // two interfaces is read.
        Assert.Equal(7f, ((IFloatProvider)seven).Value);
        Assert.Equal(7, ((IIntProvider)seven).Value);

        var yes = Make<SerializedBool>();
        yes.BoolValue = true;
        var no = Make<SerializedBool>();
        var and = Make<AndOperator>();
        var or = Make<OrOperator>();
        // Without operands, "and" is true and "or" is false, the neutral value of each operator.
        Assert.True(and.Value);
        Assert.False(or.Value);
        // Operands that cannot contribute are skipped: the operator itself, which would recurse
        // without end, and an integer provider, which has no boolean value. That leaves yes alone,
        // so the result is true.
        and.Operands.AddRange([yes, and, Make<ManualInt>()]);
        or.Operands.AddRange([no, or]);
        Assert.True(and.Value);
        Assert.False(or.Value);
        var reader = Make<ManualBool>();
        // A false operand at the front settles the result, so the reader at the end must not be
        // consulted. Its zero reads prove that evaluation stops early.
        and.Operands.Insert(0, no);
        and.Operands.Add(reader);
        Assert.False(and.Value);
        Assert.Equal(0, reader.reads);

        var inverter = Make<BoolInverter>();
        // An inverter with no provider gives false; a missing input is not treated as false and
        // turned into true.
        Assert.False(inverter.Value);
        inverter.BoolProvider = no;
        Assert.True(inverter.Value);
    }

    [Fact]
    public void Int_comparison_is_false_with_a_provider_unset()
    {
        var compare = Make<IntComparison>();
        var three = Make<ManualInt>();
        three.value = 3;
        var five = Make<ManualInt>();
        five.value = 5;
        foreach (var mode in new[] { IntComparison.Modes.Equals, IntComparison.Modes.GreaterThan, IntComparison.Modes.LessThan })
        {
            compare.Mode = mode;
            compare.IntProviderA = three;
            // A missing provider makes the comparison false in all three modes. Were it taken as
            // 0, GreaterThan would compare 3 with 0 and give true.
            compare.IntProviderB = null;
            Assert.False(compare.Value);
        }
        compare.IntProviderB = five;
        compare.Mode = IntComparison.Modes.LessThan;
        Assert.True(compare.Value);
        // A mode outside the enum compares as false and does not throw.
        compare.Mode = (IntComparison.Modes)9;
        Assert.False(compare.Value);
    }

    /// <summary>
    /// With interval 3 the counter runs 1, 2, then wraps from 3 to 0 and signals, so seven raises
    /// give two signals, at the third and sixth. Interval 1 wraps on every raise. Intervals of 0
    /// and -2 behave like 1, which avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 7, new[] { 1, 2, 0, 1, 2, 0, 1 }, 2)]
    [InlineData(1, 3, new[] { 0, 0, 0 }, 3)]
    [InlineData(0, 3, new[] { 0, 0, 0 }, 3)]
    [InlineData(-2, 2, new[] { 0, 0 }, 2)]
    public void A_repeater_divides_its_counter(int interval, int steps, int[] counts, int repeats)
    {
        var source = Make<ManualSignal>();
        var counter = Make<FrameCounter>();
        counter.SignalProvider = source;
        var repeater = Make<FrameCountRepeater>();
        repeater.RepeatInterval = interval;
        repeater.FrameCounter = counter;
        int signalled = 0;
        repeater.Signal += () => signalled++;
        var seen = new List<int>();
        for (int i = 0; i < steps; i++)
        {
            source.Raise();
            // The count is read after the raise has passed through counter and repeater, so a
            // wrapped count is seen as 0 and not as the interval.
            seen.Add(counter.Count);
        }
        Assert.Equal(counts, seen);
        Assert.Equal(repeats, signalled);
        // Value reports the interval as it was set, even for 0 and -2, where the repeater behaves
        // as if it were 1.
        Assert.Equal(interval, ((IIntProvider)repeater).Value);
    }

    [Fact]
    public void A_repeater_wraps_counts_outside_its_interval()
    {
        var source = Make<ManualSignal>();
        var counter = Make<FrameCounter>();
        counter.SignalProvider = source;
        var repeater = Make<FrameCountRepeater>();
        repeater.RepeatInterval = 5;
        repeater.FrameCounter = counter;
        int signalled = 0;
        repeater.Signal += () => signalled++;
        // Negative counts wrap upwards. One step from -2 is -1, which becomes 4 within 0 to 4,
        // whereas the C# remainder operator would leave -1.
        counter.Count = -2;
        source.Raise();
        Assert.Equal(4, counter.Count);
        // One step from 11 is 12, which wraps to 2, and 2 of 5 gives the progress of 0.4. Passing
        // more than one interval at once still adds a single signal, for two in total.
        counter.Count = 11;
        source.Raise();
        Assert.Equal(2, counter.Count);
        Assert.Equal(2, signalled);
        Assert.Equal(0.4f, repeater.Progress, 5);
    }

    [Fact]
    public void A_resetter_whose_condition_is_false_neither_resets_nor_signals()
    {
        var source = Make<ManualSignal>();
        var counter = Make<FrameCounter>();
        counter.Count = 4;
        var resetter = Make<FrameCountResetter>();
        resetter.SignalProvider = source;
        resetter.FrameCounter = counter;
        var condition = Make<ManualBool>();
        resetter.BoolProvider = condition;
        int signalled = 0;
        resetter.Signal += () => signalled++;
        // The condition is still false, so the count of 4 survives and nothing is relayed. The
        // same raise with a true condition resets the count and signals once.
        source.Raise();
        Assert.Equal(4, counter.Count);
        condition.value = true;
        source.Raise();
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, signalled);
    }

    /// <summary>
    /// The columns are mode, condition, target state before, always relay, target state after, and
    /// signals. A signal follows a change of the target, so enabling a target that is already
    /// enabled gives 0, or 1 with always relay set. EnableOnly ignores a false condition and
    /// DisableOnly ignores a true one.
    /// </summary>
    [Theory]
    [InlineData(ComponentEnabler.Modes.EnableOnly, false, true, false, true, 0)]
    [InlineData(ComponentEnabler.Modes.EnableOnly, true, false, false, true, 1)]
    [InlineData(ComponentEnabler.Modes.EnableOnly, true, true, false, true, 0)]
    [InlineData(ComponentEnabler.Modes.EnableOnly, true, true, true, true, 1)]
    [InlineData(ComponentEnabler.Modes.EnableAndDisable, false, true, false, false, 1)]
    [InlineData(ComponentEnabler.Modes.DisableOnly, true, false, false, false, 0)]
    [InlineData(ComponentEnabler.Modes.DisableOnly, false, true, false, false, 1)]
    public void Component_enabler_modes(ComponentEnabler.Modes mode, bool condition, bool targetEnabled, bool alwaysRelay,
        bool expectedEnabled, int expectedSignals)
    {
        var source = Make<ManualSignal>();
        var target = Make<ManualInt>();
        target.enabled = targetEnabled;
        var enabler = Make<ComponentEnabler>();
        enabler.SignalProvider = source;
        enabler.Component = target;
        var value = Make<ManualBool>();
        value.value = condition;
        enabler.BoolProvider = value;
        enabler.Mode = mode;
        enabler.IsSignalAlwaysRelayed = alwaysRelay;
        int signalled = 0;
        enabler.Signal += () => signalled++;
        source.Raise();
        Assert.Equal(expectedEnabled, target.enabled);
        Assert.Equal(expectedSignals, signalled);
    }

    [Fact]
    public void Transform_and_polar_vector_providers()
    {
        var provider = Make<TransformProvider>();
        // With neither transform nor fallback the provider gives null and the zero vector and does
        // not throw.
        Assert.Null(provider.Transform);
        Assert.Equal(Vector3.zero, ((IVectorProvider)provider).Value);
        var fallback = Make<TransformProvider>("fallback");
        var target = new SceneObject("target");
        target.transform.position = new Vector3(1f, 2f, 3f);
        Wire.Set(fallback, "m_Transform", target.transform);
        // The provider still has no transform of its own, so the position must come through the
        // fallback.
        Wire.Set(provider, "m_FallbackProvider", fallback);
        Assert.Equal(new Vector3(1f, 2f, 3f), ((IVectorProvider)provider).Value);

        var polar = Make<PolarVectorProvider>();
        polar.Magnitude = 2f;
        polar.Degrees = 90f;
        Assert.Equal(0f, polar.Value.x, 5);
        Assert.Equal(2f, polar.Value.y, 5);
        // Degrees are kept from -180 up to but not including 180: 190 becomes -170, and 180 itself
        // becomes -180.
        polar.Degrees = 190f;
        Assert.Equal(-170f, polar.Degrees, 4);
        polar.Degrees = 180f;
        Assert.Equal(-180f, polar.Degrees, 4);
        // Radians and Degrees are two views of one angle, so setting either changes what the other
        // reads.
        polar.Radians = MathF.PI / 2f;
        Assert.Equal(90f, polar.Degrees, 3);
    }

    [Fact]
    public void A_layer_parent_setter_moves_the_child_layer_to_the_end_of_the_parent()
    {
        var parent = Make<PimoCore.Depth.Layer>("parent");
        var first = Make<PimoCore.Depth.Layer>("first");
        // A child that is already present makes the position of the new one visible: it must come
        // after this one.
        parent.Add(first);
        var child = Make<PimoCore.Depth.Layer>("child");
        var source = Make<ManualSignal>();
        var setter = Make<LayerParentSetter>();
        setter.SignalProvider = source;
        int signalled = 0;
        setter.Signal += () => signalled++;
        // Without layer providers the raise does nothing and is not relayed.
        source.Raise();
        Assert.Equal(0, signalled);
        var childName = Make<PimoCore.Depth.SerializedLayer>("child provider");
        var parentName = Make<PimoCore.Depth.SerializedLayer>("parent provider");
        Wire.Set(childName, "m_Layer", child);
        Wire.Set(parentName, "m_Layer", parent);
        Wire.Set(setter, "m_ChildLayerProvider", childName);
        Wire.Set(setter, "m_ParentLayerProvider", parentName);
        source.Raise();
        Assert.Equal(1, signalled);
        Assert.Same(parent, child.Parent);
        Assert.Equal([first, child], parent.GetChildren());
        // The transform hierarchy must follow the layer hierarchy.
        Assert.Same(parent.transform, child.transform.parent);
    }

    [Fact]
    public void Curves_of_one_parameter()
    {
        var bezier = Make<CubicBezierCurve>();
        bezier.transform.position = new Vector3(4f, 5f, 0f);
        // With no controls wired the curve falls back to its own position, whatever the parameter.
        Assert.True((bezier.Evaluate(0.37f) - new Vector3(4f, 5f, 0f)).magnitude < 1e-5f);
        var controls = new[] { 0f, 1f, 2f, 3f }.Select(x =>
        {
            var o = new SceneObject("c");
            o.transform.position = new Vector3(x, 0f, 0f);
            return o.transform;
        }).ToArray();
        // Evenly spaced controls on a line reduce the curve to x = 3t, so the parameter 0.5 gives
        // 1.5.
        for (int i = 0; i < 4; i++) Wire.Set(bezier, $"m_Control{i}", controls[i]);
        Assert.Equal(1.5f, bezier.Evaluate(0.5f).x, 5);

        var curve = Make<SerializedAnimationCurve>();
        curve.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Wire.Set(curve, "m_OutputScale", 2f);
        Wire.Set(curve, "m_OutputShift", 1f);
        // The scale is applied before the shift: 0.5 * 2 + 1 = 2. The other order would give 3.
        Assert.Equal(2f, curve.Evaluate(0.5f), 5);
    }
}
