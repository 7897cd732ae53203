/*
 * Runs the body and accessories adapters over real item views, with scrollers, a colour wheel and
 * taps through a camera, so that adapter and view are checked together. The body tests build their
 * small hierarchy themselves, while the accessories tests share a helper that stacks three rows
 * under a multi view, with or without a mover. Events are gathered in lists and compared in order.
 * Time passes only when a test runs the scope's host, so whatever needs frames must be followed by
 * such a run.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoCrew.Creator;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoPlayset.Core;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;

namespace Pimo.Tests.Creator.Screens;

[Collection(EngineCollection.Name)]
public sealed class StepViewAdapterTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Camera _camera;

    /// <summary>
    /// Field initializers run before the constructor body, so the scope already exists when the
    /// camera is made in it.
    /// </summary>
    public StepViewAdapterTests() => _camera = ScreenCamera(_scope);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_body_adapter_finds_its_view_below_it_and_relays_every_event_once_naming_itself()
    {
        var root = new SceneObject("Body");
        root.SetActive(false);
        var adapter = root.AddComponent<BodyStepView>();
        var view = ColoredView<ColoredItemStepView>(root, "View", 6, _camera);
        root.SetActive(true);
        // Switched off and on once more before anything listens, so a handler left over from the
        // first enabling would show up as a doubled entry in the lists.
        adapter.enabled = false;
        adapter.enabled = true;

        var events = StepEvents(adapter);
        var picks = new List<string>();
        adapter.SkinColorOptionDidChange += (v, i) => picks.Add($"colour {i} {ReferenceEquals(v, adapter)}");
        adapter.BodyOptionDidChange += (v, i) => picks.Add($"item {i} {ReferenceEquals(v, adapter)}");
        adapter.Show(false);
        adapter.InitializeSkinColorOptions([Color.red, Color.green, Color.blue], -1);
        adapter.InitializeBodyOptions(6, -1);
        // Both picks are made on the wrapped view's controls, not through the adapter, so they can
        // reach the lists only by being relayed.
        view.ColorWheel!.SetSelectedObject(view.ColorDisplayObject(2), false);
        TapOption(view.ItemScroller!, 4, _camera);
        adapter.Hide(false);

        // True means the event named the adapter itself. Just two entries also shows that filling
        // the options with -1 as the selection reported no pick.
        Assert.Equal(["colour 2 True", "item 4 True"], picks);
        Assert.Equal(["will show True", "did show True", "will hide True", "did hide True"], events);
        Assert.True(adapter.AllowRandomCharacterPreviewReactions);
    }

    [Fact]
    public void The_body_adapter_makes_as_many_options_as_it_is_told_none_new_and_selects_the_given_one()
    {
        var root = new SceneObject("Body");
        var view = Child(root, "View").AddComponent<ColoredItemStepView>();
        view.ItemScroller = Scroller(view.sceneObject, 6, _camera);
        var adapter = root.AddComponent<BodyStepView>();
        // The body step passes a bare count and no details; the second argument is the index to
        // select, so five options with index 2 selected must come out.
        adapter.InitializeBodyOptions(5, 2);
        Assert.Equal(5, view.ItemOptionCount);
        Assert.Equal(2, view.ItemScroller!.SelectedIndex);
    }

    /// <summary>
    /// Builds everything under an inactive root and activates it last, so the multi view wakes with
    /// its rows and, if asked for, its mover in place.
    /// </summary>
    private (AccessoriesStepView adapter, MultiPlainItemStepView multi, PlainItemStepView[] rows) Accessories(bool mover)
    {
        var root = new SceneObject("Accessories");
        root.SetActive(false);
        var adapter = root.AddComponent<AccessoriesStepView>();
        var multiObject = Child(root, "Rows");
        var multi = multiObject.AddComponent<MultiPlainItemStepView>();
        var rows = Enumerable.Range(0, 3).Select(i => PlainRow(multiObject, "Row " + i, _camera)).ToArray();
        // Puts the rows at heights 2, 0 and -2, so that a tap meets one row only.
        for (int i = 0; i < rows.Length; i++) rows[i].transform.localPosition = new Vector3(0f, 2f - 2f * i, 0f);
        if (mover)
        {
            var body = multiObject.AddComponent<Moveable>();
            var waypoints = Enumerable.Range(0, 2).Select(i => Child(root, "Waypoint " + i).transform).ToArray();
            waypoints[0].localPosition = new Vector3(0f, -12f, 0f);
            var wm = multiObject.AddComponent<WaypointMover>();
            wm.Moveable = body;
            wm.WaypointTransforms = waypoints;
            multi.WaypointMover = wm;
        }
        root.SetActive(true);
        return (adapter, multi, rows);
    }

    [Fact]
    public void The_multi_view_shows_all_rows_at_once_and_reports_each_row_as_it_shows()
    {
        var (adapter, multi, rows) = Accessories(mover: false);
        var events = StepEvents(adapter);
        adapter.Show(true);
        // The view announces once that it will show, but each of the three rows reports when it
        // has shown.
        Assert.Equal(["will show True", "did show True", "did show True", "did show True"], events);
        Assert.All(rows, r => Assert.True(r.sceneObject.activeInHierarchy));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(adapter.HasBeenViewed(i)));
        adapter.Hide(true);
        Assert.False(multi.sceneObject.activeSelf);
        Assert.Equal(3, events.Count(e => e == "did hide True"));
    }

    [Fact]
    public void With_a_mover_the_rows_stay_until_it_arrives_then_each_row_hides_before_the_view_goes()
    {
        var (adapter, multi, rows) = Accessories(mover: true);
        // Shown before the listener is attached, so the list holds only what hiding raises.
        adapter.Show(false);
        var events = StepEvents(adapter);
        adapter.Hide(true);
        Assert.Equal(["will hide True"], events);
        Assert.All(rows, r => Assert.True(r.sceneObject.activeInHierarchy));
        // Each row's event overwrites the flag, so in the end it tells whether the view's object
        // was still active at the last of the three.
        bool activeAtLastHide = false;
        adapter.DidHide += _ => activeAtLastHide = multi.sceneObject.activeSelf;
        _scope.host.RunSeconds(3f);
        Assert.Equal(["will hide True", "did hide True", "did hide True", "did hide True"], events);
        Assert.True(activeAtLastHide);
        Assert.False(multi.sceneObject.activeSelf);
    }

    [Fact]
    public void A_pick_in_a_row_reports_the_row_and_one_request_handler_serves_every_row_with_its_index()
    {
        var (adapter, _, rows) = Accessories(mover: false);
        var asked = new List<(int row, int option)>();
        for (int i = 0; i < rows.Length; i++)
        {
            adapter.SetRequestAccessoryOption(i, (row, option, done) =>
            {
                // Records and names by the row it is given, not by the loop's i, so the later
                // checks prove that the multi view passes the right row.
                asked.Add((row, option));
                done(option, new SceneObject($"Accessory {row}.{option}"));
            });
        }
        var picks = new List<(int, int)>();
        adapter.AccessoryOptionDidChange += (row, option) => picks.Add((row, option));
        adapter.Show(false);
        for (int i = 0; i < rows.Length; i++) adapter.GetInitializeAccessoryOptions(i)!(new CreatorOptionDetail[6], -1);
        _scope.host.RunFrames(2);
        // How often an option is asked for is left open; what counts is that each row asked and no
        // other index came up.
        Assert.Equal([0, 1, 2], asked.Select(a => a.row).Distinct().Order());
        Assert.All(asked, a => Assert.Equal($"Accessory {a.row}.{a.option}", rows[a.row].ItemDisplayObject(a.option)!.name));

        TapOption(rows[2].ItemScroller!, 5, _camera);
        Assert.Equal([(2, 5)], picks);
        adapter.GetSelectAccessoryOption(1)!(4, false);
        Assert.Equal(4, rows[1].SelectedObjectIndex);

        SceneObject? served = null;
        // The handler handed back for row 0 is called with row 7, and the object is still named
        // "Accessory 0.3": it keeps its own row and ignores the one passed in.
        adapter.GetRequestAccessoryOption(0)!(7, 3, (_, o) => served = o);
        Assert.Equal("Accessory 0.3", served!.name);
        adapter.ClearRequestAccessoryOption(0);
        Assert.Null(rows[0].RequestItemOption);
    }
}
