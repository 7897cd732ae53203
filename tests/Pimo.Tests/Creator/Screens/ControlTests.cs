/*
 * Tests the creator's controls by building small scenes in code, running frames on the scope's
 * host or calling the controls directly, and reading back positions, selections and events. The
 * builders share a pattern: the root is made inactive, components and their settings are put on
 * it, and then it is activated. Touches are passed straight to a grabbable, so no hit test takes
 * part. The test class holds a scope and a camera made from it, and xUnit creates a new instance
 * for each test case, so neither carries over to the next.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoCore.Depth;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoPlayset.Core;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Creator.Screens;

/// <summary>The scroller, tabs, screen pinning and the coordinator of several scroll views.</summary>
[Collection(EngineCollection.Name)]
public sealed class ControlTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Camera _camera;

    /// <summary>
    /// The field initialiser has already made the scope when this body runs, which the camera
    /// needs.
    /// </summary>
    public ControlTests() => _camera = ScreenCamera(_scope);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The height goes into the y scale while the width stays 1. The scroller tests read this
    /// height back as the element's Size.
    /// </summary>
    private static SceneObject Quad(string name, float height)
    {
        var quad = Primitive.Create(PrimitiveType.Quad);
        quad.name = name;
        quad.transform.localScale = new Vector3(1f, height, 1f);
        return quad;
    }

    /// <summary>
    /// Builds a vertical scroller with one quad per height and a gap of 0.2 between them. The quads
    /// are added after activation, so they have no place until a frame runs or a test asks for the
    /// layout itself.
    /// </summary>
    private Scroller Scroller(params float[] heights)
    {
        var root = new SceneObject("Scroller");
        root.SetActive(false);
        var elements = Child(root, "Elements");
        elements.AddComponent<Layer>();
        var scroller = root.AddComponent<Scroller>();
        scroller.ElementsMoveable = elements.AddComponent<Moveable>();
        scroller.ElementsGrabbable = elements.AddComponent<Grabbable>();
        // The full name is needed because the plain name Scroller finds this class's own method
        // here, not the type.
        scroller.Direction = PimoCrew.Creator.Views.Controls.Scroller.DirectionMode.Vertical;
        scroller.ElementsSpacing = 0.2f;
        scroller.DoesSnapElementPositions = true;
        scroller.Camera = _camera;
        root.SetActive(true);
        for (int i = 0; i < heights.Length; i++) scroller.Add(Quad("Item " + i, heights[i]));
        return scroller;
    }

    /// <summary>
    /// The list runs downwards, so the negated local y gives the scroll position at which element i
    /// is centred, in the same units as ScrollPosition.
    /// </summary>
    private static float CellScroll(Scroller scroller, int i) => -scroller.ScrollElements[i].ContainerMoveable!.LocalPosition.y;

    [Fact]
    public void A_scroller_places_elements_of_their_own_sizes_from_the_next_frame_on()
    {
        var scroller = Scroller(1f, 2f, 1f);
        Assert.Equal([1f, 2f, 1f], scroller.ScrollElements.Select(e => MathF.Round(e.Size, 3)));
        // The sizes are known at once, but the range stays zero until the first frame lays the
        // elements out.
        Assert.Equal(Vector2.zero, scroller.ElementsRange);

        _scope.host.RunFrame();
        // Centres of heights 1, 2 and 1 with gaps of 0.2: 0.5, then 1 + 0.2 + 1 = 2.2, then 3.2 +
        // 0.2 + 0.5 = 3.9. The range runs from the first centre to the last, not from edge to
        // edge.
        Assert.Equal([0.5f, 2.2f, 3.9f], Enumerable.Range(0, 3).Select(i => MathF.Round(CellScroll(scroller, i), 3)));
        Assert.Equal(0.5f, scroller.ElementsRange.x, 3);
        Assert.Equal(3.9f, scroller.ElementsRange.y, 3);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Between_two_equally_near_elements_the_selected_one_keeps_the_selection_else_the_first_wins(int selected, int expected)
    {
        var scroller = Scroller(1f, 2f, 1f);
        // Lays the elements out without running a frame, so no frame step can move the scroll
        // position or the selection during the test.
        scroller.UpdateLocalElementPositions(false);
        var items = scroller.ScrollElements.Select(e => e.SceneObject!).ToArray();
        if (selected >= 0) scroller.SelectedSceneObject = items[selected];
        var changes = new List<SceneObject?>();
        // Subscribed after the starting selection is made, so the list holds just what the update
        // below raises.
        scroller.SelectionDidChange += o => changes.Add(o);

        // Exactly halfway between the centres 0.5 and 2.2, so both are 0.85 away.
        scroller.ScrollPosition = 1.35f;
        scroller.UpdateSelectedSceneObject();
        Assert.Same(items[expected], scroller.SelectedSceneObject);
        // With nothing selected the first element wins and raises one change; a selection that
        // stays raises none.
        Assert.Equal(selected == expected ? 0 : 1, changes.Count);
    }

    [Fact]
    public void A_freed_scroller_settles_on_its_nearest_element_and_a_clear_keeps_the_selection_until_it_is_gone()
    {
        var scroller = Scroller(1f, 2f, 1f);
        scroller.TetheredResponse = 0.1f;
        scroller.TetheredDamping = 0.4f;
        scroller.MinTetherSpeed = 0.025f;
        _scope.host.RunFrame();
        Assert.True(scroller.IsTethered);
        Assert.Equal(0.5f, scroller.TetherScrollPosition, 3);
        // 2.6 is 0.4 from the second centre (2.2) and 1.3 from the third (3.9), so the scroller
        // has to pull back to the second once it is let go.
        scroller.ScrollPosition = 2.6f;
        scroller.IsTethered = false;
        // The pull is spread over frames, so the test gives it 200 and compares to two decimals.
        _scope.host.RunFrames(200);
        Assert.Equal(2.2f, scroller.ScrollPosition, 2);
        var second = scroller.ScrollElements[1].SceneObject;
        Assert.Same(second, scroller.SelectedSceneObject);

        scroller.Clear();
        Assert.Empty(scroller.ScrollElements);
        Assert.Equal(0f, scroller.ScrollPosition);
        // The elements and the scroll position are reset by Clear itself, but the selection is
        // checked for null after another frame has run.
        _scope.host.RunFrame();
        Assert.Null(scroller.SelectedSceneObject);
    }

    /// <summary>
    /// Builds a tab selector in which index i means the same tab in the handles, the looks and the
    /// selected list. The returned lists are live: they go on filling as the test taps.
    /// </summary>
    private static (TabSelector tabs, Grabbable[] handles, SceneObject[] looks, List<int> selected, List<string> sounds) Tabs(int count)
    {
        UseSilentAudio();
        var root = new SceneObject("Tabs");
        root.SetActive(false);
        var handles = new Grabbable[count];
        var looks = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var tab = Child(root, "Tab " + i);
            tab.AddComponent<Moveable>();
            handles[i] = tab.AddComponent<Grabbable>();
            looks[i] = Child(tab, "Active");
            looks[i].SetActive(false);
        }
        var sounds = Sounds(root, "TabTap");
        var tabs = root.AddComponent<TabSelector>();
        tabs.ActiveTabs = looks;
        // The Sounds helper must have run before this, as the lookup relies on the children it
        // puts under the root.
        tabs.Audio = root.transform.Find("Sounds")!.Find("TabTap")!.sceneObject;
        var selected = new List<int>();
        // Subscribed before activation, so a selection raised while waking would show up in the
        // list. The tap test expects just its own taps there.
        tabs.TabSelected += selected.Add;
        root.SetActive(true);
        return (tabs, handles, looks, selected, sounds);
    }

    /// <summary>
    /// Grabs and releases with the same touch, so no movement or time lies between them and it
    /// counts as a tap, not a drag.
    /// </summary>
    private void Tap(Grabbable handle)
    {
        var touch = new Touch { Position = new Vector2(640f, 360f), Timestamp = Time.time };
        handle.Grab(_camera, touch);
        handle.Release(touch);
    }

    [Fact]
    public void A_tap_selects_its_tab_with_a_sound_and_a_tap_on_the_active_tab_does_nothing()
    {
        var (tabs, handles, looks, selected, sounds) = Tabs(3);
        Assert.Same(handles[2], tabs.Grabbables[2]);
        Tap(handles[1]);
        Assert.Equal([1], selected);
        Assert.Equal(["TabTap"], sounds);
        Assert.Equal([false, true, false], looks.Select(l => l.activeSelf));

        // The tab is already active, so neither the event nor the sound may come a second time.
        Tap(handles[1]);
        Assert.Single(selected);
        Assert.Single(sounds);

        Tap(handles[0]);
        Assert.Equal([1, 0], selected);
        Assert.Equal([true, false, false], looks.Select(l => l.activeSelf));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_index_outside_the_tabs_selects_the_default_tab(int index)
    {
        var (tabs, _, looks, selected, _) = Tabs(4);
        tabs.DefaultTab = 2;
        // A wrong look is switched on first, to show that selecting also turns the others off.
        looks[0].SetActive(true);
        tabs.SelectTab(index);
        Assert.Equal([2], selected);
        Assert.Equal([false, false, true, false], looks.Select(l => l.activeSelf));
    }

    [Theory]
    [InlineData("2021-01-15 00:00:00Z", 3)]
    [InlineData("2021-04-15 00:00:00Z", 0)]
    [InlineData("2021-07-15 00:00:00Z", 1)]
    [InlineData("2021-10-15 00:00:00Z", 2)]
    public void The_seasonal_tab_opens_the_tabs_on_the_season_of_the_current_date(string date, int tab)
    {
        // The date is set on the type itself, so it must be in place before the components below
        // wake and read it.
        ReleaseAfterOutfitFilter.TestingCurrentDateTime = OutfitUtil.ParseDate(date);
        var scene = new SceneObject("Creator").AddComponent<CharacterCreatorSceneController>();
        var seasons = new SceneObject("Seasons").AddComponent<SeasonManager>();
        seasons.transform.SetParent(scene.transform, false);
        seasons.ReleaseAfterFilter = new SceneObject("Filter").AddComponent<ReleaseAfterOutfitFilter>();
        var (tabs, _, looks, _, _) = Tabs(4);
        tabs.transform.SetParent(scene.transform, false);
        // Tabs returns an active object. It is switched off again so that the seasonal tab has its
        // selector before it wakes.
        tabs.sceneObject.SetActive(false);
        var seasonal = tabs.sceneObject.AddComponent<SeasonalTab>();
        seasonal.TabSelector = tabs;
        tabs.sceneObject.SetActive(true);
        // Waking the seasonal tab has already moved the default; Initialize then opens that tab.
        Assert.Equal(tab, tabs.DefaultTab);
        tabs.Initialize();
        Assert.Equal([tab], Enumerable.Range(0, 4).Where(i => looks[i].activeSelf));
    }

    /// <summary>
    /// The view is 10 units high and 16:9 wide, so its edges lie at y = 5 and x = 5 * 16 / 9 =
    /// 8.889.
    /// </summary>
    [Theory]
    [InlineData(ScreenEdgePositioner.HorizontalAlign.Right, ScreenEdgePositioner.VerticalAlign.Top, 8.889f, 5f)]
    [InlineData(ScreenEdgePositioner.HorizontalAlign.Left, ScreenEdgePositioner.VerticalAlign.Bottom, -8.889f, -5f)]
    [InlineData(ScreenEdgePositioner.HorizontalAlign.Centre, ScreenEdgePositioner.VerticalAlign.Middle, 0f, 0f)]
    public void A_pinned_object_sits_on_its_corner_of_the_view_at_its_own_depth(ScreenEdgePositioner.HorizontalAlign h, ScreenEdgePositioner.VerticalAlign v, float x, float y)
    {
        var pinned = new SceneObject("Pinned");
        // Starts off centre, so the centred case has to move it too, and at a depth that must come
        // back unchanged.
        pinned.transform.position = new Vector3(3f, 3f, 2.5f);
        var positioner = pinned.AddComponent<ScreenEdgePositioner>();
        positioner.Camera = _camera;
        positioner.Horizontal = h;
        positioner.Vertical = v;
        positioner.UpdatePosition();
        Assert.Equal(x, pinned.transform.position.x, 2);
        Assert.Equal(y, pinned.transform.position.y, 2);
        Assert.Equal(2.5f, pinned.transform.position.z);
    }

    /// <summary>
    /// Builds one column of six cells at the given x. The listener is added after the cells, so
    /// selections made while filling the view are not recorded.
    /// </summary>
    private ScrollView ScrollRow(string name, float x, List<SceneObject?> selections)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.transform.position = new Vector3(x, 0f, 0f);
        var elements = Child(root, "Elements");
        elements.AddComponent<Layer>();
        var body = elements.AddComponent<Moveable>();
        var grab = elements.AddComponent<Grabbable>();
        var centre = Child(root, "Centre");
        centre.transform.localPosition = new Vector3(0f, -2.2f, 0f);
        var view = root.AddComponent<ScrollView>();
        view.Direction = ScrollView.ScrollDirection.Vertical;
        view.CellSize = new Vector2(1f, 1f);
        view.CellPadding = new Vector2(0.1f, 0.1f);
        view.VisibleElements = 4;
        view.TetheredOffset = 3f;
        view.ElementsMoveable = body;
        view.ElementsGrabbable = grab;
        view.ScrollCenterTransform = centre.transform;
        view.Camera = _camera;
        view.UseSelectedState = false;
        root.SetActive(true);
        for (int i = 0; i < 6; i++) view.Add(new SceneObject($"{name} {i}"));
        view.SelectionDidChange += selections.Add;
        return view;
    }

    [Fact]
    public void One_finger_drags_three_scroll_views_and_only_the_one_it_touched_selects()
    {
        UseSilentAudio();
        var picks = new[] { new List<SceneObject?>(), new List<SceneObject?>(), new List<SceneObject?>() };
        var views = new[] { ScrollRow("Left", -3f, picks[0]), ScrollRow("Middle", 0f, picks[1]), ScrollRow("Right", 3f, picks[2]) };
        var coordinator = new SceneObject("Coordinator");
        coordinator.SetActive(false);
        var c = coordinator.AddComponent<MultiScrollViewCoordinator>();
        c.ScrollViews = views;
        // The coordinator is activated once its views are set, and a frame then runs before the
        // finger comes down.
        coordinator.SetActive(true);
        _scope.host.RunFrame();

        // 2.7 units at 72 pixels each are 194.4 pixels, which puts the touch at y = 165.6.
        var touch = new Touch { Position = new Vector2(640f, 360f - 2.7f * 72f), Timestamp = Time.time };
        views[1].ElementsGrabbable!.Grab(_camera, touch);
        Assert.Same(views[1].ElementsGrabbable, c.ActiveGrabbable);
        // Grabbing the middle view makes all three follow the finger, while selecting is left to
        // the touched one.
        Assert.All(views, v => Assert.True(v.IsGrabbed));
        Assert.Equal([false, true, false], views.Select(v => v.CanSelect));

        views[1].ElementsGrabbable!.Release(touch);
        Assert.Null(c.ActiveGrabbable);
        Assert.All(views, v => Assert.False(v.IsGrabbed));
        Assert.All(views, v => Assert.True(v.CanSelect));
        Assert.Empty(picks[0]);
        // The finger did not move, so the release is a tap: one selection in the middle view and
        // none beside it.
        Assert.Single(picks[1]);
        Assert.Empty(picks[2]);
    }
}
