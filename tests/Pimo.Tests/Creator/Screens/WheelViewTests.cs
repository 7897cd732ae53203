/*
 * Tests the selection wheel, turned by selection, scrolling and taps, and the generators of the
 * disc and wedge meshes. The wheel tests share one wheel built in the constructor, fill it with
 * plain objects and then read the selection list, the signal's index, the sounds and the cells.
 * Turning needs frames, so a test runs the host before it reads angles or the end of a glide. The
 * mesh tests are separate and mostly look at bare vertices and triangles.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Testing;
using PimoCrew.Creator.Views.Controls;
using PimoTouch;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Creator.Screens;

[Collection(EngineCollection.Name)]
public sealed class WheelViewTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly WheelView _wheel;
    private readonly Transform _content;
    private readonly Signal _signal;
    private readonly TouchArea _area;
    private readonly TouchAreaObserver _observer;
    private readonly List<string> _sounds;
    private readonly List<SceneObject?> _selections = [];
    private readonly SceneObject _root;

    /// <summary>
    /// The wheel's parts exist before the wheel is added, and the controller comes last, after the
    /// wheel has its content and detents. Twelve detents put neighbouring elements 30 degrees
    /// apart, which the angles in the tests rely on.
    /// </summary>
    public WheelViewTests()
    {
        var camera = ScreenCamera(_scope);
        UseSilentAudio();
        _root = new SceneObject("Wheel");
        _content = Child(_root, "Content").transform;
        _signal = Child(_root, "Signal").AddComponent<Signal>();
        var touch = Child(_root, "Touch");
        _area = touch.AddComponent<TouchArea>();
        _area.Camera = camera;
        _observer = touch.AddComponent<TouchAreaObserver>();
        _sounds = Sounds(_root, WheelView.TickAudio);
        _wheel = _root.AddComponent<WheelView>();
        _wheel.ContentTransformSetting = _content;
        _wheel.DetentCount = 12;
        _wheel.OffsetDegrees = 0f;
        _root.AddComponent<WheelController>();
        _wheel.SelectionDidChange += o => _selections.Add(o);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Adds real items, not fillers, in index order, so items[i] takes place i on the wheel.
    /// </summary>
    private SceneObject[] Fill(int count)
    {
        var items = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = new SceneObject("Item " + i);
            _wheel.Add(items[i], false);
        }
        return items;
    }

    /// <summary>72 pixels a unit, the world origin at the screen's centre.</summary>
    private static Touch Tap(float x, float y) => new() { Position = new Vector2(640 + x * 72, 360 + y * 72), Timestamp = Time.time };

    /// <summary>
    /// Down and up use the same touch, so nothing moves in between and it counts as a tap, not a
    /// drag. The point (0, -3) becomes pixel (640, 144).
    /// </summary>
    private void TapAt(float x, float y)
    {
        var touch = Tap(x, y);
        _observer.OnTouchDown(_area, touch);
        _observer.OnTouchUp(_area, touch);
    }

    /// <summary>
    /// Brings the angle into 0 to 360, so a turn of -150 is compared as 210.
    /// </summary>
    private static float Angle(Transform t) => Mathf.Repeat(t.localEulerAngles.z, 360f);

    [Fact]
    public void Selecting_element_five_of_twelve_turns_the_wheel_by_minus_150_and_shows_elements_two_to_eight()
    {
        var items = Fill(12);
        _sounds.Clear();
        _wheel.SetSelectedObject(items[5], false);
        Assert.Equal([(SceneObject?)items[5]], _selections);
        // The signal runs against the element order: selecting element 5 moves it to -5, and -5
        // times 30 degrees is the -150 checked below.
        Assert.Equal(-5, _signal.Index);
        _scope.host.RunFrame();
        Assert.Equal(Mathf.Repeat(-150f, 360f), Angle(_content), 3);
        Assert.Same(items[5], _wheel.SelectedSceneObject);
        for (int i = 0; i < 12; i++)
            Assert.True(_wheel.ElementLookup[items[i]].Cell.activeSelf == (i >= 2 && i <= 8), $"element {i}");
        // Element 5 stands on detent 5 (150 degrees), which the content's turn brings to the front.
        Assert.Equal(150f, Mathf.Repeat(items[5].transform.localEulerAngles.z - 2 * WheelView.RotationOffset + 0f, 360f) - 0f, 0);
        // Selecting the element that is already selected must not report again.
        _wheel.SetSelectedObject(items[5], false);
        Assert.Single(_selections);
    }

    [Fact]
    public void A_glide_over_three_detents_reports_and_ticks_three_times()
    {
        var items = Fill(12);
        _scope.host.RunFrame();
        _sounds.Clear();
        _wheel.ScrollTo(items[3], true);
        // The wheel holds the signal for as long as it glides, so its release marks the end; the
        // frame limit keeps a glide that never ends from hanging the test.
        _scope.host.RunUntil(() => !_signal.IsHeldBy(_wheel, SignalType.Self), maxFrames: 600);
        Assert.Equal([(SceneObject?)items[1], items[2], items[3]], _selections);
        Assert.Equal(3, _sounds.Count);
        Assert.Equal(3, _wheel.SelectedIndex);
    }

    [Fact]
    public void The_first_tap_never_kicks_or_advances_the_wheel_and_the_second_does()
    {
        var items = Fill(12);
        _scope.host.RunFrame();
        TapAt(0f, -3f);
        Assert.Equal(0, _signal.Index);
        // Long enough for a movement to show if the first tap had started one.
        _scope.host.RunFrames(200);
        Assert.Equal(0, _wheel.SelectedIndex);
        Assert.Empty(_selections);

        TapAt(0f, -3f);
        Assert.Equal(1, _signal.Index);
        _scope.host.RunUntil(() => _signal.Context == null, maxFrames: 600);
        // One detent in the positive direction selects the previous element.
        Assert.True(ReferenceEquals(items[11], _wheel.SelectedSceneObject), $"selected {_wheel.SelectedIndex}, signal {_signal.Index}, value {_wheel.Motion.Value}, target {_wheel.Motion.Target}");
    }

    [Theory]
    // where the front faces (degrees), the second tap's point (units from the centre), the element brought to the front
    [InlineData(0f, 0f, -3f, 11)]
    [InlineData(0f, 0f, 3f, 1)]
    [InlineData(180f, 0f, 3f, 11)]
    [InlineData(180f, 0f, -3f, 1)]
    [InlineData(90f, 3f, 0f, 11)]
    [InlineData(90f, -3f, 0f, 1)]
    [InlineData(270f, -3f, 0f, 11)]
    [InlineData(270f, 3f, 0f, 1)]
    public void A_tap_beside_the_front_turns_that_side_to_the_front_wherever_the_front_faces(float front, float x, float y, int brought)
    {
        _wheel.OffsetDegrees = front;
        _wheel.ElementOffset = 1f;
        var items = Fill(12);
        _scope.host.RunFrame();
        // The first tap only wakes the wheel; the element asked for stands one detent from the front, on the tapped side.
        TapAt(x, y);
        _scope.host.RunFrames(200);
        var side = new Vector2(items[brought].transform.position.x, items[brought].transform.position.y);
        var tapped = new Vector2(x, y);
        float t = front * Mathf.Deg2Rad;
        var facing = new Vector2(MathF.Cos(t), MathF.Sin(t));
        // Positive when the element lies on the tapped side of the front. With the front at 0
        // degrees and a tap at (0, -3) only the height counts, so element 11 must stand below the
        // middle.
        Assert.True(Vector2.Dot(side - 2f * facing, tapped) > 0f, $"element {brought} stands at {side}, away from the tap at {tapped}");

        TapAt(x, y);
        _scope.host.RunUntil(() => _signal.Context == null, maxFrames: 600);

        Assert.True(ReferenceEquals(items[brought], _wheel.SelectedSceneObject), $"selected {_wheel.SelectedIndex}, signal {_signal.Index}");
    }

    [Fact]
    public void Fillers_report_the_actual_item_they_repeat()
    {
        var actual = Fill(3);
        var fillers = new SceneObject[6];
        for (int i = 0; i < 6; i++)
        {
            fillers[i] = new SceneObject("Filler " + i);
            _wheel.Add(fillers[i], true);
        }
        // The fillers follow three real items, so filler i has place i + 3 and repeats that place
        // modulo 3: filler 1 has place 4 and stands for item 1.
        for (int i = 0; i < 6; i++) Assert.Same(actual[(i + 3) % 3], _wheel.ElementLookup[fillers[i]].SelectedElement);
        _wheel.SetSelectedObject(fillers[1], false);
        Assert.Same(actual[1], _wheel.SelectedSceneObject);
    }

    [Theory]
    [InlineData(9, 8, 7)]
    [InlineData(9, 2, 3)]
    [InlineData(4, 3, 2)]
    public void Removing_an_element_keeps_the_selection_on_an_element_of_the_wheel(int count, int selected, int removed)
    {
        var items = Fill(count);
        _wheel.SetSelectedObject(items[selected], false);
        _wheel.Remove(items[removed]);
        // One element fewer leaves indices 0 to count - 2. In the first row the selection sits at
        // 8, the last place, and must move to 7 when element 7 goes.
        Assert.InRange(_wheel.SelectedIndex, 0, count - 2);
        Assert.NotNull(_wheel.SelectedSceneObject);
        if (selected != removed) Assert.Same(items[selected], _wheel.SelectedSceneObject);
        // The removed item must be released from its cell, so that it can be added again as the
        // next step does.
        Assert.Null(items[removed].GetComponentInParent<WheelElement>());
        _wheel.Add(items[removed], false);
        Assert.Equal(count, _wheel.Elements.Count);
    }

    [Fact]
    public void With_fewer_than_seven_elements_a_removed_one_leaves_no_gap()
    {
        var items = Fill(5);
        _wheel.Remove(items[1]);
        var angles = _wheel.Elements.Select(e => Mathf.Repeat(e.Element.transform.localEulerAngles.z, 360f)).ToArray();
        // The four left close up to 30-degree steps; had the gap stayed, the angles would be 0,
        // 60, 90 and 120.
        Assert.Equal([0f, 30f, 60f, 90f], angles.Select(a => MathF.Round(a, 2)));
        Assert.All(_wheel.Elements, e => Assert.True(e.Cell.activeSelf));
    }

    [Fact]
    public void Cleared_cells_stay_until_the_end_of_the_frame_of_the_next_fill()
    {
        var old = Fill(7);
        // Clearing empties the element list at once but keeps the old objects alive.
        // DeleteStoredColorOptions then asks for their removal, which takes effect only when the
        // frame has run.
        _wheel.Clear();
        Assert.Empty(_wheel.Elements);
        Fill(7);
        _wheel.DeleteStoredColorOptions();
        Assert.True(old[0] != null);
        _scope.host.RunFrame();
        Assert.True(old[0] == null);
    }
}

/// <summary>
/// In these meshes vertex 0 is the centre of a fan and the rim starts at vertex 1, so on a disc of
/// 360 steps the rim vertex for a given degree has index degree + 1.
/// </summary>
public sealed class WheelMeshTests
{
    private static float Radius(Vector3 v) => new Vector2(v.x, v.y).magnitude;

    [Fact]
    public void The_default_disc_dips_to_its_small_radius_at_every_detent_and_eases_up_over_three_degrees()
    {
        var mesh = WheelMeshGenerator.GetMesh(3, 3f, 0.95f, 1f, 360);
        var v = mesh.vertices;
        Assert.Equal(361, v.Length);
        foreach (int degrees in new[] { 0, 120, 240 }) Assert.Equal(0.95f, Radius(v[degrees + 1]), 4);
        // One degree from the detent is a third of the three-degree ease, hence the cosine of 30
        // degrees: 0.95 + 0.05 * 0.134 is about 0.9567.
        Assert.Equal(0.95f + 0.05f * (1f - MathF.Cos(MathF.PI / 6f)), Radius(v[2]), 4);
        for (int degrees = 0; degrees < 360; degrees++)
        {
            // Distance to the nearest detent on either side: 119 degrees gives min(119, 1) = 1, so
            // it lies in the dip before 120.
            int away = Math.Min(degrees % 120, 120 - degrees % 120);
            if (away >= 3) Assert.Equal(1f, Radius(v[degrees + 1]), 4);
        }
    }

    [Fact]
    public void A_disc_of_four_closes_its_fan_onto_the_first_rim_vertex()
    {
        var mesh = WheelMeshGenerator.GetMesh(3, 3f, 0.95f, 1f, 4);
        Assert.Equal(5, mesh.vertices.Length);
        // The last triangle goes back to vertex 1 and not on to a fifth rim vertex, so the rim
        // needs no doubled point.
        Assert.Equal([0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 1, 4], mesh.triangles);
    }

    /// <summary>The signed area of a triangle: all of a fan's triangles must turn the same way.</summary>
    private static float Winding(Vector3[] v, int[] t, int k)
    {
        Vector3 a = v[t[3 * k]], b = v[t[3 * k + 1]], c = v[t[3 * k + 2]];
        // The cross product of two edges is twice the area; only its sign is used, so it is not
        // halved.
        return (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
    }

    [Theory]
    [InlineData(20, 360)]
    [InlineData(12, 8)]
    [InlineData(4, 1)]
    public void A_wedge_spans_its_whole_angle_with_every_triangle_wound_alike(int wedges, int resolution)
    {
        var mesh = WheelWedgeMeshGenerator.GetMesh(wedges, 2f, resolution);
        var v = mesh.vertices;
        var t = mesh.triangles;
        float last = MathF.Atan2(v[^1].y, v[^1].x) * Mathf.Rad2Deg;
        // Atan2 gives angles from -180 to 180, so Repeat is needed to compare wide wedges; twenty
        // wedges make 18 degrees each, four make 90.
        Assert.Equal(360f / wedges, Mathf.Repeat(last, 360f), 3);
        Assert.Equal(0f, MathF.Atan2(v[1].y, v[1].x), 5);
        Assert.All(v.Skip(1), p => Assert.Equal(2f, Radius(p), 4));
        // An open fan has one triangle for each step along the arc, with none to close it, even at
        // a resolution of 1.
        Assert.Equal(resolution, t.Length / 3);
        float first = MathF.Sign(Winding(v, t, 0));
        for (int k = 0; k < t.Length / 3; k++) Assert.Equal(first, MathF.Sign(Winding(v, t, k)));
    }

    [Fact]
    public void A_generator_without_a_mesh_filter_makes_no_mesh()
    {
        // Only this test creates scene objects, so it opens its own scope instead of the class
        // holding one.
        using var scope = new EngineTestScope();
        var generator = new SceneObject("Disc").AddComponent<WheelMeshGenerator>();
        generator.Init();
        // Initialization completes without a filter too, it merely leaves Mesh null. With a filter
        // on the same object, the mesh made is the one the filter shares.
        Assert.True(generator.IsInitialized);
        Assert.Null(generator.Mesh);
        var filtered = new SceneObject("Filtered");
        var filter = filtered.AddComponent<MeshFilter>();
        var wedge = filtered.AddComponent<WheelWedgeMeshGenerator>();
        wedge.Init();
        Assert.Same(wedge.Mesh, filter.sharedMesh);
    }
}
