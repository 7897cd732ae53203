/*
 * Checks how CloudManager fills its grid with clouds, how seed and density steer it, and how the
 * clouds drift. Sky dresses a tile template with a cloud manager, lets a TripBuilder generate the
 * trip and returns the manager found below the builder. Clouds are recognised by their
 * ParallaxItem, in hierarchy order.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Terrain;
using static Pimo.Tests.Quorvik.Trips.TripFixtures;

namespace Pimo.Tests.Quorvik.Trips;

[Collection(EngineCollection.Name)]
public sealed class CloudTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Transform _holder = Holder();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The ParallaxItem matters beyond the looks: it's what the Clouds helper searches for, so a
    /// template without it would never be counted.
    /// </summary>
    private SceneObject CloudTemplate()
    {
        var o = new SceneObject("Cloud");
        o.transform.SetParent(_holder, false);
        o.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        o.AddComponent<MeshRenderer>();
        o.AddComponent<ParallaxItem>();
        return o;
    }

    /// <summary>
    /// A trip of one straight tile 90 wide (x from −45 to 45 at height 0) whose clouds fill two rows of ten 9 × 3
    /// cells; with <paramref name="cameraAt"/> the tile's machine has its camera placement there.
    /// </summary>
    private (TripBuilder builder, CloudManager clouds) Sky(float density, Vector2? cameraAt = null, int seed = 5)
    {
        var set = ScriptableAsset.CreateInstance<RandomSpawnSet>();
        set.SpawnConfigs.Add(new SpawnableConfig { Template = CloudTemplate(), AllowRandomFlipX = true });
        var template = Tile(_holder, "Sky", 90f, dress: (foreground, _) =>
        {
            var o = new SceneObject("Clouds");
            o.transform.SetParent(foreground, false);
            var m = o.AddComponent<CloudManager>();
            m.Spawnables = set;
            m.Density = density;
            m.HeightAboveHills = 6f;
            m.SpawnGridSize = new Vector2(9f, 3f);
            m.SpawnOffsetRangeZ = new Vector2(1f, 3f);
            // The camera place is a child of the foreground, so cameraAt is given in the
            // foreground's own coordinates.
            if (cameraAt is { } c)
            {
                var place = new SceneObject("Camera Placement");
                place.transform.SetParent(foreground, false);
                place.transform.localPosition = new Vector3(c.x, c.y, 0f);
                foreground.sceneObject.AddComponent<DockedMachine>().CameraPlacement = place.transform;
            }
        });
        var b = Builder(Set("sky", template));
        b.GenerateTrip(new List<int> { 1, seed });
        return (b, b.GetComponentInChildren<CloudManager>()!);
    }

    private static Transform[] Clouds(CloudManager m) =>
        m.GetComponentsInChildren<ParallaxItem>().Select(i => i.transform).ToArray();

    [Fact]
    public void With_density_1_every_cell_gets_a_cloud_and_the_first_row_lies_half_a_cell_further_right()
    {
        var (_, m) = Sky(1f);
        var clouds = Clouds(m);
        // A width of 90 over cells 9 wide gives 10 columns, and two rows of them make 20 clouds.
        Assert.Equal(20, clouds.Length);
        // The tile's root stands at the origin: the cells start at x = −45.
        for (var i = 0; i < 20; i++)
        {
            // Relies on the clouds coming row by row: i % 10 is the column, and i < 10 is the
            // first row.
            var cellX = -45f + 9f * (i % 10);
            var offset = clouds[i].position.x - cellX;
            // Half a cell is 4.5, so the first row's usual span of 0 to 9 becomes 4.5 to 13.5.
            if (i < 10) Assert.InRange(offset, 4.5f, 13.5f);
            else Assert.InRange(offset, 0f, 9f);
            // Low clouds nearer the range's start in depth, high ones nearer its end.
            var y = clouds[i].position.y;
            // Depth follows height over the range 1 to 3: y = 0 gives 1, y = 3 gives 2 and y = 6,
            // the full height above the hills, gives 3.
            Assert.Equal(1f + 2f * (y / 6f), clouds[i].position.z, 1e-3f);
        }
    }

    [Fact]
    public void With_density_0_only_the_cells_round_the_machines_camera_get_clouds()
    {
        var (_, m) = Sky(0f, new Vector2(0f, 1f));
        var clouds = Clouds(m);
        Assert.InRange(clouds.Length, 1, 3);
        Assert.All(clouds, c => Assert.InRange(c.position.x, -15f, 15f));
        // Without a camera placement, density 0 leaves the sky empty, so the clouds above came
        // from the camera alone.
        Assert.Empty(Clouds(Sky(0f).clouds));
    }

    [Fact]
    public void The_same_seed_gives_the_same_clouds_and_another_seed_others()
    {
        // Puts position and rotation of each cloud into one string, so a change in number, order
        // or pose shows up.
        string Shot(CloudManager m) => string.Join(";", Clouds(m).Select(c => $"{c.position} {c.rotation}"));
        var (b, m) = Sky(0.5f, seed: 77);
        var first = Shot(m);
        // Generating again must also remove the earlier clouds; if they stayed, the string would
        // be longer than the first.
        m.GenerateTile(m.TileRandomSeed, b);
        Assert.Equal(first, Shot(m));
        m.GenerateTile(78, b);
        Assert.NotEqual(first, Shot(m));
    }

    [Fact]
    public void Clouds_drift_with_the_wind_and_wrap_round_the_trip()
    {
        var (_, m) = Sky(1f);
        // One frame has to pass before the check that the clouds hang below the parallax layer.
        _scope.host.RunFrames(1);
        var layer = m.ParallaxLayer;
        Assert.All(Clouds(m), c => Assert.Same(layer.transform, c.parent));
        m.Velocity = new Vector3(-30f, 0f, 0f);
        var start = Clouds(m).Select(c => c.position.x).ToArray();
        // Moving 75 to the left on a trip of 90 equals 15 to the right after wrapping: a cloud
        // from x = 0 ends near 15, while one from x = 40 doesn't wrap and ends near −35.
        _scope.host.RunFrames(150);
        Assert.InRange(layer.StartPosition.x, -45f, 45f);
        var now = Clouds(m);
        // Allows one unit beyond the trip's edges at −45 and 45.
        Assert.All(now, c => Assert.InRange(c.position.x, -46f, 46f));
        // 75 units to the left on a trip 90 wide: most clouds have come round from the right end.
        Assert.True(now.Where((c, i) => c.position.x > start[i]).Count() >= 10);
    }
}
