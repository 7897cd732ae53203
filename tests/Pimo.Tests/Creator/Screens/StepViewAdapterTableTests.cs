/*
 * Runs the step view adapters against recording views, driven by reflection from one table of
 * cases. A theory receives an adapter's type name, Of turns it back into its case, and Build makes
 * the adapter with a wrapped view of the case's kind below it. Call then performs an operation by
 * name, while Expected and Result say what the wrapped view must have recorded and what must come
 * back. For events the path runs the other way: RaiseAll fires them on the wrapped view and Listen
 * writes down what the adapter raises. A new adapter is covered by adding a case to the table.
 */
using System.Reflection;
using Engine;
using Engine.Scenes;
using Engine.Testing;
using PimoCrew.Creator.Views;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;

namespace Pimo.Tests.Creator.Screens;

/// <summary>
/// The twelve step view adapters over a recording generic view: each step operation reaches the wrapped view's
/// operation of its role with its arguments as given, each event of the wrapped view comes back under the step's
/// name, the wrapped view is found and kept, and an adapter without one is silent until it is used.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StepViewAdapterTableTests : IDisposable
{
    /// <summary>
    /// The kind picks the recording component in AddWrapped. Multi also changes the shape of the
    /// item event, which carries row and index instead of view and index, and makes some operations
    /// hand back a result.
    /// </summary>
    public enum Wrapped
    {
        Colored,
        Plain,
        Multi,
    }

    /// <summary>What a step operation does on the wrapped view.</summary>
    public enum Role
    {
        InitColors,
        InitItems,
        /// <summary>
        /// Takes a number of options where InitItems takes an array of details, so the recording
        /// view logs it under a name of its own, with "count" at the end.
        /// </summary>
        InitCount,
        /// <summary>
        /// The operation of this role is a property, not a method: Call assigns it and reads it
        /// back, and the interface test compares it with the properties.
        /// </summary>
        Request,
        SelectColor,
        SelectItem,
        Modified,
        ClearColors,
        ClearItems,
        /// <summary>
        /// From here to HasBeenViewed the first argument is a row of the multi view, and the roles
        /// other than SetRequest and ClearRequest are checked for a returned value as well.
        /// </summary>
        GetInit,
        GetRequest,
        SetRequest,
        ClearRequest,
        GetSelect,
        GetModified,
        GetClear,
        HasBeenViewed,
        /// <summary>
        /// Show and Hide stand in no case's operations, because they belong to the common step
        /// interface; the operation test appends them to each case.
        /// </summary>
        Show,
        Hide,
    }

    /// <summary>
    /// One adapter: its step interface, what it wraps in which field, its operations in slot order with their roles, its
    /// option events (colour, then item), and its deviations.
    /// </summary>
    public sealed record Case(Type Adapter, Type Interface, Wrapped Kind, string Field, (string op, Role role)[] Ops,
        string? ColorEvent, string ItemEvent, bool NamesWrapped = false, bool NeverAnimates = false);

    /// <summary>
    /// Builds the names by putting x into fixed patterns, so "Eyewear" gives
    /// InitializeEyewearColorOptions. The order is part of the check: it must match the order in
    /// which the interface declares its methods.
    /// </summary>
    private static (string, Role)[] OutfitFamily(string x) =>
    [
        ($"Initialize{x}ColorOptions", Role.InitColors), ($"Initialize{x}OutfitOptions", Role.InitItems),
        ($"Request{x}OutfitOption", Role.Request), ($"Select{x}ColorOption", Role.SelectColor),
        ($"Select{x}OutfitOption", Role.SelectItem), ($"{x}OutfitOptionWasModified", Role.Modified),
        ($"ClearAll{x}ColorOptions", Role.ClearColors), ($"ClearAll{x}OutfitOptions", Role.ClearItems),
    ];

    /// <summary>
    /// The order counts here too: clearing comes before selecting. The accessory case has the same
    /// roles but clears last, which is why it is written out in the table.
    /// </summary>
    private static (string, Role)[] PlainFamily(string x) =>
    [
        ($"Initialize{x}Options", Role.InitItems), ($"Request{x}Option", Role.Request), ($"ClearAll{x}Options", Role.ClearItems),
        ($"Select{x}Option", Role.SelectItem), ($"{x}OptionWasModified", Role.Modified),
    ];

    /// <summary>
    /// Fits steps whose interface follows OutfitFamily name for name; the two optional arguments
    /// cover a differently named field and an adapter that passes false for the animation flag.
    /// </summary>
    private static Case Outfit<TAdapter, TInterface>(string x, string field = "m_ColoredItemView", bool neverAnimates = false) =>
        new(typeof(TAdapter), typeof(TInterface), Wrapped.Colored, field, OutfitFamily(x), $"{x}ColorOptionDidChange", $"{x}OutfitOptionDidChange", NeverAnimates: neverAnimates);

    /// <summary>
    /// The null colour event makes Listen and RaiseAll leave colours out for these steps.
    /// </summary>
    private static Case Plain<TAdapter, TInterface>(string x, bool namesWrapped = false) =>
        new(typeof(TAdapter), typeof(TInterface), Wrapped.Plain, "m_PlainItemView", PlainFamily(x), null, $"{x}OptionDidChange", NamesWrapped: namesWrapped);

    /// <summary>
    /// Cases that use neither helper differ in their names or slot order: hair, for example, clears
    /// its items before its colours. Each adapter type may stand here once only, since Of looks it
    /// up by name with Single.
    /// </summary>
    private static readonly Case[] All =
    [
        new(typeof(BodyStepView), typeof(IBodyStepView), Wrapped.Colored, "m_ColoredItemView",
        [
            ("InitializeSkinColorOptions", Role.InitColors), ("InitializeBodyOptions", Role.InitCount), ("RequestBodyOption", Role.Request),
            ("ClearAllBodyOptions", Role.ClearItems), ("ClearAllSkinColorOptions", Role.ClearColors),
            ("SelectSkinColorOption", Role.SelectColor), ("SelectBodyOption", Role.SelectItem),
        ], "SkinColorOptionDidChange", "BodyOptionDidChange"),
        Outfit<ClothingStepView, IClothingStepView>("Clothing", neverAnimates: true),
        Outfit<EyewearStepView, IEyewearStepView>("Eyewear"),
        new(typeof(HairStepView), typeof(IHairStepView), Wrapped.Colored, "m_ColoredItemView",
        [
            ("InitializeHairColorOptions", Role.InitColors), ("InitializeHairStyleOptions", Role.InitItems), ("RequestHairStyleOption", Role.Request),
            ("SelectHairColorOption", Role.SelectColor), ("SelectHairStyleOption", Role.SelectItem), ("HairStyleOptionWasModified", Role.Modified),
            ("ClearAllHairStyleOptions", Role.ClearItems), ("ClearAllHairColorOptions", Role.ClearColors),
        ], "HairColorOptionDidChange", "HairStyleOptionDidChange"),
        Outfit<HeadCoveringStepView, IHeadCoveringStepView>("HeadCovering"),
        new(typeof(SkinFeatureStepView), typeof(ISkinFeatureStepView), Wrapped.Colored, "m_ColoredItemView",
        [
            ("InitializeSkinColorOptions", Role.InitColors), ("InitializeSkinFeatureOptions", Role.InitItems), ("RequestSkinFeatureOption", Role.Request),
            ("ClearAllSkinColorOptions", Role.ClearColors), ("ClearAllSkinFeatureOptions", Role.ClearItems),
            ("SelectSkinColorOption", Role.SelectColor), ("SelectSkinFeatureOption", Role.SelectItem), ("SkinFeatureOptionWasModified", Role.Modified),
        ], "SkinColorOptionDidChange", "SkinFeatureOptionDidChange"),
        Outfit<WheelchairStepView, IWheelchairStepView>("Wheelchair", field: "m_ColoredPartView"),
        new(typeof(AccessoryStepView), typeof(IAccessoryStepView), Wrapped.Plain, "m_PlainItemView",
        [
            ("InitializeAccessoryOptions", Role.InitItems), ("RequestAccessoryOption", Role.Request), ("SelectAccessoryOption", Role.SelectItem),
            ("AccessoryOptionWasModified", Role.Modified), ("ClearAllAccessoryOptions", Role.ClearItems),
        ], null, "AccessoryOptionDidChange", NamesWrapped: true),
        Plain<FootwearStepView, IFootwearStepView>("Footwear"),
        Plain<HatStepView, IHatStepView>("Hat"),
        Plain<HeadShapeView, IHeadShapeStepView>("Head", namesWrapped: true),
        new(typeof(AccessoriesStepView), typeof(IAccessoriesStepView), Wrapped.Multi, "m_MultiPlainItemStepView",
        [
            ("GetInitializeAccessoryOptions", Role.GetInit), ("GetRequestAccessoryOption", Role.GetRequest), ("SetRequestAccessoryOption", Role.SetRequest),
            ("ClearRequestAccessoryOption", Role.ClearRequest), ("GetSelectAccessoryOption", Role.GetSelect),
            ("GetAccessoryOptionWasModified", Role.GetModified), ("GetClearAllAccessoryOptions", Role.GetClear), ("HasBeenViewed", Role.HasBeenViewed),
        ], null, "AccessoryOptionDidChange"),
    ];

    /// <summary>
    /// Only the name goes to the theories, so each adapter shows up as a readable test of its own;
    /// Of finds the rest again.
    /// </summary>
    public static TheoryData<string> Adapters => [.. All.Select(c => c.Adapter.Name)];

    /// <summary>
    /// Single throws for an unknown name and for a name that occurs twice, so a broken table fails
    /// the test instead of picking some case.
    /// </summary>
    private static Case Of(string name) => All.Single(c => c.Adapter.Name == name);

    /// <summary>
    /// These four values are shared so that the very same instances are handed in and expected.
    /// Arrays compare by reference, so an adapter that passed on a copy would fail even with equal
    /// contents.
    /// </summary>
    private static readonly Color[] Colors = [Color.red, Color.blue];
    private static readonly CreatorOptionDetail[] Details = new CreatorOptionDetail[3];
    private static readonly Action<int, Action<int, SceneObject?>> Request = (_, _) => { };
    private static readonly Action<int, int, Action<int, SceneObject?>> RowRequest = (_, _, _) => { };

    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own scope, and Dispose
    /// ends it before the next.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static Component AddWrapped(SceneObject on, Wrapped kind) => kind switch
    {
        Wrapped.Colored => on.AddComponent<RecordingColoredView>(),
        Wrapped.Plain => on.AddComponent<RecordingPlainView>(),
        _ => on.AddComponent<RecordingMultiView>(),
    };

    /// <summary>
    /// Each recording view has its own Log member, so the type must be told apart here; a component
    /// that is none of the three fails in the last arm's cast.
    /// </summary>
    private static ViewCalls Log(Component view) => view switch
    {
        RecordingColoredView c => c.Log,
        RecordingPlainView p => p.Log,
        _ => ((RecordingMultiView)view).Log,
    };

    /// <summary>The adapter on a step's root, its wrapped view on a child below, found by the adapter when it is enabled.</summary>
    private static (Component adapter, Component wrapped) Build(Case c)
    {
        // The root stays inactive while the parts are put together. The adapter is therefore
        // enabled by the final SetActive(true), when its wrapped view already exists below it.
        var root = new SceneObject(c.Adapter.Name);
        root.SetActive(false);
        var wrapped = AddWrapped(Child(root, "Screen"), c.Kind);
        var adapter = root.AddComponent(c.Adapter);
        root.SetActive(true);
        return (adapter, wrapped);
    }

    private static object? Call(Component adapter, string op, object?[] args)
    {
        try
        {
            // A property is tried first. It is set from the first argument and then read, so one
            // call covers the setter and shows through the result that the getter hands back the
            // same value.
            if (adapter.GetType().GetProperty(op) is { } property)
            {
                property.SetValue(adapter, args[0]);
                return property.GetValue(adapter);
            }
            return adapter.GetType().GetMethod(op)!.Invoke(adapter, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps whatever the operation throws. Throwing the inner exception lets
            // Assert.Throws see the NullReferenceException itself, as a direct call would give it.
            throw e.InnerException;
        }
    }

    /// <summary>The arguments given to an operation of the role, and the call (name, arguments) the wrapped view should receive.</summary>
    private static (object?[] args, string call, object?[] received) Expected(Case c, Role role) => role switch
    {
        Role.InitColors => ([Colors, -1], "InitializeColorOptions", [Colors, -1]),
        Role.InitItems => ([Details, -1], "InitializeItemOptions", [Details, -1]),
        Role.InitCount => ([5, -1], "InitializeItemOptions count", [5, -1]),
        Role.Request => ([Request], "set RequestItemOption", [Request]),
        Role.SelectColor => ([-1, true], "SelectColorOption", [-1, !c.NeverAnimates]),
        Role.SelectItem => ([3, true], "SelectItemOption", [3, !c.NeverAnimates]),
        Role.Modified => ([-1], "ItemOptionWasModified", [-1]),
        Role.ClearColors => ([], "ClearAllColorOptions", []),
        Role.ClearItems => ([], "ClearAllItemOptions", []),
        Role.GetInit => ([-1], "GetInitializeItemOptions", [-1]),
        Role.GetRequest => ([-1], "GetRequestItemOption", [-1]),
        Role.SetRequest => ([-1, RowRequest], "SetRequestItemOption", [-1, RowRequest]),
        Role.ClearRequest => ([-1], "ClearRequestItemOption", [-1]),
        Role.GetSelect => ([-1], "GetSelectItemOption", [-1]),
        Role.GetModified => ([-1], "GetItemOptionWasModified", [-1]),
        Role.GetClear => ([-1], "GetClearAllItemOptions", [-1]),
        Role.HasBeenViewed => ([-1], "HasBeenViewed", [-1]),
        Role.Show => ([true], "Show", [true]),
        _ => ([false], "Hide", [false]),
    };

    /// <summary>What the operation of the role hands back: the wrapped view's own result.</summary>
    private static object? Result(Component wrapped, Role role) => wrapped is not RecordingMultiView multi ? role == Role.Request ? Request : null : role switch
    {
        Role.GetInit => multi.initialize,
        Role.GetRequest => multi.request,
        Role.GetSelect => multi.select,
        Role.GetModified => multi.modified,
        Role.GetClear => multi.clear,
        Role.HasBeenViewed => true,
        _ => null,
    };

    [Fact]
    public void Each_step_interface_offers_the_operations_of_the_table_in_its_order_and_each_adapter_is_sealed_and_implements_it()
    {
        foreach (var c in All)
        {
            // The special names left out are the accessors of properties and events. GetMethods on
            // an interface does not list inherited members, so Show and Hide from the common
            // interface do not appear, and sorting by metadata token gives the order of
            // declaration.
            var methods = c.Interface.GetMethods().Where(m => !m.IsSpecialName).OrderBy(m => m.MetadataToken).Select(m => m.Name);
            Assert.Equal(c.Ops.Where(o => o.role != Role.Request).Select(o => o.op), methods);
            // The multi case has no operation of the Request role, so this also proves that its
            // interface has no property.
            Assert.Equal(c.Ops.Where(o => o.role == Role.Request).Select(o => o.op), c.Interface.GetProperties().Select(p => p.Name));
            Assert.True(c.Adapter.IsSealed);
            Assert.Equal(typeof(ScriptComponent), c.Adapter.BaseType);
            Assert.Contains(c.Interface, c.Adapter.GetInterfaces());
            Assert.Contains(typeof(ICharacterCreatorStepView), c.Interface.GetInterfaces());
            Assert.Equal("PimoCrew.Creator.Views", c.Adapter.Namespace);
        }
    }

    [Theory]
    [MemberData(nameof(Adapters))]
    public void Each_operation_reaches_the_wrapped_views_operation_of_its_role_with_its_arguments_as_given(string name)
    {
        var c = Of(name);
        var (adapter, wrapped) = Build(c);
        var log = Log(wrapped);
        foreach (var (op, role) in c.Ops.Append(("Show", Role.Show)).Append(("Hide", Role.Hide)))
        {
            var (args, call, received) = Expected(c, role);
            // The log is emptied before each operation, so Assert.Single below proves that this
            // operation made exactly one call, with nothing left from Build or the previous turn.
            log.calls.Clear();
            object? result = Call(adapter, op, args);
            var (calledName, calledArgs) = Assert.Single(log.calls);
            Assert.True(call == calledName, $"{op} called {calledName}, not {call}");
            Assert.Equal(received.Length, calledArgs.Length);
            // Equals compares boxed numbers and flags by value and arrays by reference. For the
            // clothing step SelectColor is given -1 and true but must arrive as -1 and false,
            // since its case sets NeverAnimates.
            for (int i = 0; i < received.Length; i++) Assert.True(Equals(received[i], calledArgs[i]), $"{op}: argument {i} is {calledArgs[i]}, not {received[i]}");
            // Invoke gives null for a void method, which is what Result returns for those roles.
            Assert.Equal(Result(wrapped, role), result);
        }
        var step = (ICharacterCreatorStepView)adapter;
        if (wrapped is RecordingMultiView multi)
        {
            // The multi adapter passes on the wrapped view's own answer, so it is checked as false
            // first and again after the view has changed. The other kinds answer true with nothing
            // set.
            Assert.False(step.AllowRandomCharacterPreviewReactions);
            multi.allowReactions = true;
        }
        Assert.True(step.AllowRandomCharacterPreviewReactions);
    }

    /// <summary>Listens to every event of the adapter, writing what it names: "adapter", "wrapped" or another view.</summary>
    private static List<string> Listen(Case c, Component adapter, Component wrapped)
    {
        var heard = new List<string>();
        // Compares by reference, so the text tells whether an event names the adapter or lets the
        // wrapped view show through.
        string Who(ICharacterCreatorStepView v) => ReferenceEquals(v, adapter) ? "adapter" : ReferenceEquals(v, wrapped) ? "wrapped" : "another";
        foreach (var e in new[] { "WillShow", "DidShow", "WillHide", "DidHide" })
            adapter.GetType().GetEvent(e)!.AddEventHandler(adapter, (Action<ICharacterCreatorStepView>)(v => heard.Add($"{e} {Who(v)}")));
        // OfType drops a null colour event, so steps without colours subscribe to the item event
        // only.
        foreach (var e in new[] { c.ColorEvent, c.ItemEvent }.OfType<string>())
        {
            // The handler must have the event's exact delegate type, or AddEventHandler throws;
            // that is why the two shapes are cast separately.
            Delegate handler = c.Kind == Wrapped.Multi
                ? (Action<int, int>)((row, i) => heard.Add($"{e} {row} {i}"))
                : (Action<ICharacterCreatorStepView, int>)((v, i) => heard.Add($"{e} {Who(v)} {i}"));
            adapter.GetType().GetEvent(e)!.AddEventHandler(adapter, handler);
        }
        return heard;
    }

    /// <summary>The wrapped view raising a colour pick of 2 (a coloured view), an item pick of 4 (row 1 in the multi view) and its four step events.</summary>
    private static void RaiseAll(Case c, Component wrapped)
    {
        // The order of the raises is the order of the expected list in the relay test, so change
        // both together.
        if (c.ColorEvent != null) ViewCalls.Raise(wrapped, "ColorOptionDidChange", wrapped, 2);
        if (c.Kind == Wrapped.Multi) ViewCalls.Raise(wrapped, "ItemOptionDidChange", 1, 4);
        else ViewCalls.Raise(wrapped, "ItemOptionDidChange", wrapped, 4);
        foreach (var e in new[] { "WillShow", "DidShow", "WillHide", "DidHide" }) ViewCalls.Raise(wrapped, e, wrapped);
    }

    [Theory]
    [MemberData(nameof(Adapters))]
    public void Each_event_of_the_wrapped_view_is_raised_again_under_the_steps_name_and_a_pick_nobody_hears_fails_nothing(string name)
    {
        var c = Of(name);
        var (adapter, wrapped) = Build(c);
        // Raised once before anything listens: the adapter must cope with its own events having no
        // subscribers. Nothing from this round is in the list, which is created afterwards.
        RaiseAll(c, wrapped);
        var heard = Listen(c, adapter, wrapped);
        RaiseAll(c, wrapped);
        // The head shape step, which names the wrapped view, gives "HeadOptionDidChange wrapped
        // 4", the hat step "HatOptionDidChange adapter 4" and the multi step
        // "AccessoryOptionDidChange 1 4".
        string pick = c.Kind == Wrapped.Multi ? $"{c.ItemEvent} 1 4" : $"{c.ItemEvent} {(c.NamesWrapped ? "wrapped" : "adapter")} 4";
        Assert.Equal([.. c.ColorEvent is { } color ? [$"{color} adapter 2"] : Array.Empty<string>(), pick, "WillShow adapter", "DidShow adapter", "WillHide adapter", "DidHide adapter"], heard);
    }

    [Theory]
    [MemberData(nameof(Adapters))]
    public void Enabling_disabling_and_enabling_again_leaves_one_handler_of_each_kind_and_a_disabled_adapter_relays_nothing(string name)
    {
        var c = Of(name);
        var (adapter, wrapped) = Build(c);
        var events = new[] { "ItemOptionDidChange", "WillShow", "DidShow", "WillHide", "DidHide" }.Concat(c.ColorEvent != null ? ["ColorOptionDidChange"] : Array.Empty<string>()).ToArray();
        var script = (ScriptComponent)adapter;
        // Build leaves the adapter enabled and subscribed, so this must take each handler off
        // again. The listeners added next sit on the adapter's own events and stay through the
        // later switches.
        script.enabled = false;
        var heard = Listen(c, adapter, wrapped);
        Assert.All(events, e => Assert.Equal(0, ViewCalls.Handlers(wrapped, e)));
        RaiseAll(c, wrapped);
        Assert.Empty(heard);
        // The extra round of on, off and on would leave more than one handler if enabling added
        // one that disabling did not remove.
        script.enabled = true;
        script.enabled = false;
        script.enabled = true;
        Assert.All(events, e => Assert.Equal(1, ViewCalls.Handlers(wrapped, e)));
        RaiseAll(c, wrapped);
        // The four step events and the item pick make 5, the colour pick makes 6; a doubled
        // handler would raise the count.
        Assert.Equal(c.ColorEvent != null ? 6 : 5, heard.Count);
    }

    [Theory]
    [MemberData(nameof(Adapters))]
    public void Without_a_wrapped_view_enabling_is_silent_and_every_operation_fails_with_a_null_reference(string name)
    {
        var c = Of(name);
        // Nothing is added on or below this object, so the search finds no view. It is active from
        // the start, and switching it off and on runs both paths again without a view.
        var adapter = new SceneObject(c.Adapter.Name).AddComponent(c.Adapter);
        var script = (ScriptComponent)adapter;
        script.enabled = false;
        script.enabled = true;
        Assert.Throws<NullReferenceException>(() => ((ICharacterCreatorStepView)adapter).Show(true));
        Assert.Throws<NullReferenceException>(() => ((ICharacterCreatorStepView)adapter).Hide(true));
        foreach (var (op, role) in c.Ops) Assert.Throws<NullReferenceException>(() => Call(adapter, op, Expected(c, role).args));
        // Only the multi adapter needs its wrapped view to answer this; the others return true
        // even without one.
        if (c.Kind == Wrapped.Multi) Assert.Throws<NullReferenceException>(() => ((ICharacterCreatorStepView)adapter).AllowRandomCharacterPreviewReactions);
        else Assert.True(((ICharacterCreatorStepView)adapter).AllowRandomCharacterPreviewReactions);
        // The failures come only as exceptions at the point of use; the engine log must hold no
        // message from enabling or from the calls.
        Assert.Empty(_scope.log.messages);
    }

    [Theory]
    [MemberData(nameof(Adapters))]
    public void The_view_set_in_the_scene_is_used_else_the_first_on_the_object_or_an_active_descendant_kept_while_it_lives(string name)
    {
        var c = Of(name);
        var root = new SceneObject(c.Adapter.Name);
        var hidden = Child(root, "Hidden");
        // The view exists, but on an inactive object, so the search must pass it over and Show
        // fails as if there were none.
        hidden.SetActive(false);
        var onHidden = AddWrapped(hidden, c.Kind);
        var adapter = (ICharacterCreatorStepView)root.AddComponent(c.Adapter);
        Assert.Throws<NullReferenceException>(() => adapter.Show(true));

        // A failed search is made again at the next use: the descendant now active is found and kept.
        hidden.SetActive(true);
        adapter.Show(true);
        Assert.Equal("Show", Log(onHidden).calls.Single().name);
        // The adapter's own object would come first in a new search. The second call still reaches
        // the descendant, which shows that the found view is kept and not looked up each time.
        var onRoot = AddWrapped(root, c.Kind);
        adapter.Show(true);
        Assert.Equal(2, Log(onHidden).calls.Count);

        // Once its object is gone the next use searches again, and finds the one on the adapter's own object first.
        EngineObject.DestroyImmediate(hidden);
        adapter.Show(true);
        Assert.Equal("Show", Log(onRoot).calls.Single().name);

        // A view set in the scene is used as it is, wherever it sits.
        var elsewhere = AddWrapped(new SceneObject("Elsewhere"), c.Kind);
        // Writes the field by the name in the table, as a scene would fill it, while a view found
        // earlier is still alive; the set one must win although it lies outside the adapter's
        // hierarchy.
        SerializedFields.For(c.Adapter).Find(c.Field)!.Field.SetValue(adapter, elsewhere);
        adapter.Show(true);
        Assert.Equal("Show", Log(elsewhere).calls.Single().name);
        // Still one call, the one from before, so the last Show went to the set view alone.
        Assert.Single(Log(onRoot).calls);
    }
}
