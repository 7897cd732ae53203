/*
 * Checks the scrolling row of cells: its layout, resting positions, drag resistance, selection and
 * the hiding of cells outside the visible band. The constructor builds one vertical list under a
 * switched-off root and turns it on once it is wired; each test then fills it through Fill. Taps
 * go through a camera of 72 pixels a unit, so a world height turns directly into a screen point.
 * Selection events and played sounds are gathered in lists that the tests compare with what they
 * expect.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Testing;
using PimoCore.Depth;
using PimoCrew.Creator.Views.Controls;
using PimoPlayset.Core;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Creator.Screens;

[Collection(EngineCollection.Name)]
public sealed class ScrollViewTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScrollView _view;
    private readonly Grabbable _grab;
    private readonly Camera _camera;
    /// <summary>
    /// Filled by the sound set's own play events, so it shows sounds that really started.
    /// </summary>
    private readonly List<string> _sounds;
    private readonly List<SceneObject?> _selections = [];

    public ScrollViewTests()
    {
        // The camera sets up the screen and the silent audio must exist before sounds play, so
        // both come before the list is built.
        _camera = ScreenCamera(_scope);
        UseSilentAudio();
        var root = new SceneObject("Scroll");
        // Keeps the view from becoming active until its moveable, grabbable, centre and camera are
        // set.
        root.SetActive(false);
        var elements = Child(root, "Elements");
        elements.AddComponent<Layer>();
        var body = elements.AddComponent<Moveable>();
        _grab = elements.AddComponent<Grabbable>();
        var centre = Child(root, "Centre");
        centre.transform.localPosition = new Vector3(0f, -2.2f, 0f);
        _sounds = Sounds(root, ScrollView.SelectElementAudio);
        _view = root.AddComponent<ScrollView>();
        _view.Direction = ScrollView.ScrollDirection.Vertical;
        _view.CellSize = new Vector2(1f, 1f);
        _view.CellPadding = new Vector2(0.1f, 0.1f);
        _view.VisibleElements = 4;
        // Shifts the resting positions: the first cell's centre at 0.5 gives a tether at 3.5.
        _view.TetheredOffset = 3f;
        _view.ElementsMoveable = body;
        _view.ElementsGrabbable = _grab;
        _view.ScrollCenterTransform = centre.transform;
        _view.Camera = _camera;
        _view.UseSelectedState = false;
        root.SetActive(true);
        _view.SelectionDidChange += o => _selections.Add(o);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The template must be set before the first Add, since the containers are made from it. Null
    /// leaves the cells without one.
    /// </summary>
    private SceneObject[] Fill(int count, SceneObject? template = null)
    {
        _view.ElementContainerTemplate = template;
        var items = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = new SceneObject("Item " + i);
            _view.Add(items[i]);
        }
        return items;
    }

    /// <summary>
    /// Cells run downwards, so the sign is turned to give a distance that grows with the index.
    /// </summary>
    private float Cell(int i) => -_view.ScrollElements[i].ContainerMoveable!.LocalPosition.y;

    /// <summary>
    /// Rounds both sides to three places, because repeated steps of 1.1 are not exact in floats.
    /// </summary>
    private static void Near(IEnumerable<float> expected, IEnumerable<float> actual) =>
        Assert.Equal(expected.Select(v => MathF.Round(v, 3)), actual.Select(v => MathF.Round(v, 3)));

    [Fact]
    public void Ten_cells_lay_out_with_their_tether_positions_and_range()
    {
        Fill(10);
        Near(Enumerable.Range(0, 10).Select(i => 0.5f + 1.1f * i), Enumerable.Range(0, 10).Select(Cell));
        // The list starts with the low end of the range and closes with its high end, 11.2, around
        // one tether per cell.
        Near([0f, .. Enumerable.Range(0, 10).Select(i => 3.5f + 1.1f * i), 11.2f], _view.TetherPositions);
        Assert.Equal(0f, _view.ElementsRange.x);
        Assert.Equal(11.2f, _view.ElementsRange.y, 3);
        // 12.0 lies between the tethers 11.2 and 12.3 and is nearer to the second, which is
        // returned although it is past the end of the range.
        Assert.Equal(12.3f, _view.GetClosestTetherForScrollPosition(12.0f, true), 3);
        Assert.Equal(0f, _view.GetClosestTetherForScrollPosition(-1f, false), 3);
    }

    [Fact]
    public void Two_sections_share_one_tether_position_per_row()
    {
        _view.NumberOfSections = 2;
        Fill(5);
        var positions = _view.ScrollElements.Select(e => e.ContainerMoveable!.LocalPosition).ToArray();
        // Five items in two columns make three rows: the columns stand at 0.6 either side of the
        // middle and the last row is half full.
        Assert.Equal([new Vector2(-0.6f, -0.5f), new Vector2(0.6f, -0.5f), new Vector2(-0.6f, -1.6f), new Vector2(0.6f, -1.6f), new Vector2(-0.6f, -2.7f)],
            positions.Select(p => new Vector2(MathF.Round(p.x, 3), MathF.Round(p.y, 3))));
        // Three rows give 3.5, 4.6 and 5.7. The closing entry is the range's end, here 3.5, so the
        // list is not in ascending order.
        Near([0f, 3.5f, 4.6f, 5.7f, 3.5f], _view.TetherPositions);
    }

    /// <summary>
    /// The response drops by the distance past the end and stops at 0: 0.1 beyond leaves 0.2 - 0.1
    /// = 0.1, and 0.5 beyond leaves none. Dragging back towards the list keeps the full 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0.2f)]
    [InlineData(-0.1f, -1f, 0.1f)]
    [InlineData(-0.2f, -1f, 0f)]
    [InlineData(-0.5f, -1f, 0f)]
    [InlineData(-0.5f, 1f, 0.2f)]
    [InlineData(11.3f, 1f, 0.1f)]
    public void Past_an_end_the_list_follows_the_finger_ever_more_weakly(float position, float delta, float response)
    {
        Fill(10);
        _view.DragResponse = 0.2f;
        _view.ScrollPosition = position;
        Assert.Equal(response, _view.CalculateDragResponse(delta), 4);
    }

    /// <summary>
    /// The screen's middle (640, 360) is the world's origin, so -2.7 becomes 360 - 194.4 = 165.6
    /// pixels, which is the centre of cell 2 (0.5 + 2 * 1.1) while the list is at its start.
    /// </summary>
    private void Tap(float worldY)
    {
        var touch = new Touch { Position = new Vector2(640f, 360f + worldY * 72f), Timestamp = Time.time };
        _grab.Grab(_camera, touch);
        _grab.Release(touch);
    }

    [Fact]
    public void A_tap_selects_the_element_under_it_once_with_a_sound_and_centres_one_at_the_low_end()
    {
        var items = Fill(10);
        _scope.host.RunFrame();
        Tap(-2.7f);
        Assert.Equal([(SceneObject?)items[2]], _selections);
        Assert.Equal([ScrollView.SelectElementAudio], _sounds);
        Assert.Equal(2, _view.SelectedIndex);
        // Tapping the selected element again raises no event and plays no sound.
        Tap(-2.7f);
        Assert.Single(_selections);
        Assert.Single(_sounds);

        // Element 4 sticks out at the high end of the visible box: the list glides to the one V places earlier.
        Tap(-4.9f);
        Assert.Same(items[4], _selections[^1]);
        Assert.True(_view.IsTethered);
        Assert.Equal(0f, _view.TetherScrollPosition, 3);

        // Selecting from code with false moves the index but raises no event, so the count stays
        // at two.
        _view.SetSelectedObject(items[7], false);
        Assert.Equal(2, _selections.Count);
        Assert.Equal(7, _view.SelectedIndex);
    }

    [Fact]
    public void An_item_placed_off_its_cell_stays_shown_while_its_cell_is_in_the_band()
    {
        var items = Fill(10);
        // Moves the item five units from its container. Visibility must follow the cell, or the
        // item would vanish and could not come back.
        items[1].transform.localPosition = new Vector3(0f, 5f, 0f);
        for (int frame = 0; frame < 3; frame++)
        {
            _scope.host.RunFrame();
            Assert.True(_view.IsElementVisible(items[1]), $"frame {frame}");
        }
    }

    [Fact]
    public void A_cell_hidden_while_the_selection_moved_shows_the_look_of_the_selection_when_it_comes_back()
    {
        var template = new SceneObject("Cell");
        template.SetActive(false);
        var toggle = template.AddComponent<MeshToggle>();
        toggle.OnMesh = Child(template, "On");
        toggle.OffMesh = Child(template, "Off");
        toggle.OnMesh.SetActive(false);
        var items = Fill(10, template);
        _scope.host.RunFrame();
        _view.SetSelectedObject(items[0], false);
        var first = (MeshToggle)_view.ScrollElements[0].MeshToggle!;
        Assert.True(first.IsSelected);

        // Scrolls cell 0 out of the band, so the selection moves on while its toggle is hidden.
        _view.ScrollPosition = 5f;
        _scope.host.RunFrame();
        Assert.False(_view.IsElementVisible(items[0]));
        _view.SetSelectedObject(items[5], false);
        _view.ScrollPosition = 0f;
        _scope.host.RunFrame();
        Assert.True(_view.IsElementVisible(items[0]));
        // The toggle must have dropped its selected look, both in its flag and in the mesh it
        // shows.
        Assert.False(first.IsSelected);
        Assert.False(first.OnMesh!.activeSelf);
    }

    [Fact]
    public void Clearing_leaves_no_cells_no_selection_and_the_start_position()
    {
        var items = Fill(10);
        _view.SetSelectedObject(items[3], false);
        _view.ScrollPosition = 4f;
        _view.Clear();
        _scope.host.RunFrame();
        Assert.Equal(-1, _view.SelectedIndex);
        Assert.Equal(0f, _view.ScrollPosition);
        Assert.Empty(_view.ScrollElements);
        // The array still holds a reference, so this relies on the engine's equality, which treats
        // a destroyed object as null. Assert.Null would see the reference and fail.
        Assert.True(items[0] == null);
    }
}
