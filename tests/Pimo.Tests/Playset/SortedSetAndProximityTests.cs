/*
 * Checks an ordered collection, PriorityList, and the proximity maps that answer which points lie
 * between two probe points. The collection tests fix where ties land and what a repeated add or a
 * failed removal does. The map tests work first with plain points that must be re-announced after
 * a move, then with points that follow a Moveable body through a provider, and last with a
 * provider that queries several maps around an object. Scenes are built inside the engine scope
 * the instance holds.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Proximity;
using PriorityList = PimoPlayset.Utils.Collections.SortedSet<Pimo.Tests.Playset.SortedSetAndProximityTests.Item>;

namespace Pimo.Tests.Playset;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the engine
/// keeps global state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SortedSetAndProximityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no scene objects are shared between tests
    /// through this field.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public sealed record Item(string Name, int Priority);

    /// <summary>
    /// A negative result puts x first, so priority 1 sorts before 0, and equal priorities compare
    /// as 0.
    /// </summary>
    private static PriorityList HigherFirst() => new((x, y) => Math.Sign(y.Priority - x.Priority));

    private static string Names(PriorityList set) => string.Concat(set.Contents.Select(i => i.Name));

    [Fact]
    public void Equal_priorities_land_where_the_search_meets_them_first()
    {
        var set = HigherFirst();
        Item a = new("A", 1), b = new("B", 0), c = new("C", 0), d = new("D", 0);
        Assert.Equal(0, set.Add(a));
        Assert.Equal(1, set.Add(b));
        Assert.Equal(1, set.Add(c));
        Assert.Equal("ACB", Names(set));
        // D ties with both C and B; the search over three items meets the middle one, C at index
        // 1, and D goes in front of it.
        Assert.Equal(1, set.Add(d));
        Assert.Equal("ADCB", Names(set));
    }

    [Fact]
    public void Adding_a_member_again_answers_an_index_and_changes_nothing_and_removing_a_stranger_is_harmless()
    {
        var set = HigherFirst();
        Item a = new("A", 1), b = new("B", 0);
        set.Add(a);
        set.Add(b);
        Assert.Equal(1, set.Add(b));
        Assert.Equal("AB", Names(set));
        // Records compare by value, so the name must differ from B. The priority still ties with
        // b, which shows that a tie in order is not enough to remove a member.
        set.Remove(new Item("B", 0) with { Name = "X" });
        set.Remove(a);
        Assert.Equal("B", Names(set));
        Assert.False(set.Contains(a));
        Assert.True(set.Contains(b));
    }

    // A map of test points, and points that sit at a fixed place.
    public sealed class TestMap : ProximityPointMap<IProximityPoint>
    {
    }

    private sealed class Fixed(float x) : IProximityPoint
    {
        public Vector2 Position { get; set; } = new(x, 0f);
    }

    private static TestMap Map() => new SceneObject("Map").AddComponent<TestMap>();

    [Fact]
    public void A_query_answers_the_points_between_the_probes_and_a_moved_point_at_its_new_place()
    {
        var map = Map();
        Assert.Empty(map.GetPoints(new Fixed(0), new Fixed(10)));
        Fixed one = new(1), two = new(2), three = new(3);
        map.AddPoint(three);
        map.AddPoint(one);
        map.AddPoint(two);
        Assert.Equal([two], map.GetPoints(new Fixed(1.5f), new Fixed(2.5f)));
        Assert.Equal([one, two, three], map.GetPoints(new Fixed(0), new Fixed(10)));

        // Setting Position on a Fixed tells the map nothing; UpdatePoint has to follow. At 2.75
        // the point now sorts between 2 and 3.
        one.Position = new Vector2(2.75f, 0f);
        map.UpdatePoint(one);
        Assert.True(map.Contains(one));
        Assert.Equal([two, one, three], map.GetPoints(new Fixed(0), new Fixed(10)));
        map.RemovePoint(two);
        Assert.Equal([one], map.GetPoints(new Fixed(1.5f), new Fixed(2.9f)));
    }

    private sealed class TestMapProvider : MoveableProximityPointMapProvider<TestMap>
    {
    }

    /// <summary>A body with a provider and a point, under the map's object.</summary>
    private static (Moveable body, MoveableProximityPoint point) PointUnder(TestMap map, float x)
    {
        var so = new SceneObject("Point");
        // Kept inactive until body and provider are assigned, so that the components wake fully
        // wired.
        so.SetActive(false);
        so.transform.SetParent(map.transform, false);
        so.transform.position = new Vector3(x, 0f, 0f);
        var body = so.AddComponent<Moveable>();
        var provider = so.AddComponent<TestMapProvider>();
        provider.Moveable = body;
        var point = so.AddComponent<MoveableProximityPoint>();
        point.Moveable = body;
        point.MapProvider = provider;
        so.SetActive(true);
        return (body, point);
    }

    [Fact]
    public void A_body_point_follows_its_body_and_moves_to_the_map_of_its_new_parent()
    {
        var map = Map();
        var other = Map();
        var (body, point) = PointUnder(map, 1f);
        var (_, still) = PointUnder(map, 3f);
        Assert.Equal([point, still], map.GetPoints(new Fixed(0), new Fixed(10)).Cast<MoveableProximityPoint>());
        // No UpdatePoint call here: the point must pass on its body's move itself, from 1 to 5,
        // behind the one at 3.
        body.Position = new Vector2(5f, 0f);
        Assert.Equal([still, point], map.GetPoints(new Fixed(0), new Fixed(10)).Cast<MoveableProximityPoint>());

        body.SetParent(other.transform);
        Assert.False(map.Contains(point));
        Assert.True(other.Contains(point));
    }

    [Fact]
    public void A_disabled_point_stays_in_its_map_but_a_destroyed_one_leaves_it()
    {
        var map = Map();
        var (_, point) = PointUnder(map, 1f);
        point.enabled = false;
        Assert.True(map.Contains(point));
        EngineObject.Destroy(point.sceneObject);
        // A frame is run so that the destruction has taken effect before the map is asked.
        _scope.host.RunFrames(1);
        Assert.False(map.Contains(point));
        Assert.Empty(map.GetPoints(new Fixed(0), new Fixed(10)));
    }

    private sealed class NameOf : ScriptComponent, IProximityPointProcessor
    {
        public object? ProcessPoint(IProximityPoint point) => point.Position.x > 2.5f ? null : $"at {point.Position.x}";
    }

    [Fact]
    public void The_objects_provider_asks_each_map_within_its_reach_and_skips_empty_answers()
    {
        var first = Map();
        var second = Map();
        first.AddPoint(new Fixed(1));
        first.AddPoint(new Fixed(2.75f));
        second.AddPoint(new Fixed(2));
        second.AddPoint(new Fixed(9));
        var so = new SceneObject("Near");
        so.transform.position = new Vector3(2f, 4f, 0f);
        var provider = so.AddComponent<ProximityObjectsProvider>();
        provider.MaxDistance = 1.5f;
        provider.ProximityMaps.AddRange([first, null, second]);
        provider.Processor = so.AddComponent<NameOf>();
        // The reach is 2 ± 1.5, or 0.5 to 3.5. That leaves out 9, the processor answers null for
        // 2.75, and the null map is passed over. Sorting keeps the check independent of the order
        // of the maps.
        Assert.Equal(["at 1", "at 2"], provider.Value.Cast<string>().Order());
        Assert.Equal(new Vector2(0.5f, 4f), provider.LeftPoint.Position);
    }
}
