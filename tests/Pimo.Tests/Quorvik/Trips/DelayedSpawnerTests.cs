/*
 * Checks that TripDelayedSpawner places its object only once the driving scene reports that the
 * truck has stopped at the machine, and that it leaves out unusable entries. Trip builds a
 * one-tile trip whose foreground carries a spawner with the given entries, and FakeDrivingScene
 * supplies the signal. The object is loaded through its guid, so the tests run frames until it
 * appears.
 */
using Engine;
using Engine.Testing;
using PimoCore.Resources;
using Quorvik;
using Quorvik.Terrain;
using Quorvik.Utils;
using static Pimo.Tests.Quorvik.Trips.TripFixtures;

namespace Pimo.Tests.Quorvik.Trips;

[Collection(EngineCollection.Name)]
public sealed class DelayedSpawnerTests : IDisposable
{
    // The trips' rock, a packaged template.
    private const string RockGuid = "cd2085593c445c949f6afff717c51726";

    private readonly EngineTestScope _scope = new();
    private readonly Transform _holder = Holder();

    /// <summary>
    /// Installs the guid resolver and the asset loaders before a trip is built, since the rock is
    /// found by its guid and loaded from packaged assets.
    /// </summary>
    public DelayedSpawnerTests()
    {
        AssetGuidResolver.Install();
        Engine.Rendering.RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A null guid leaves the entry without any resource; otherwise a reference asset holding the
    /// guid is attached.
    /// </summary>
    private static TripDelayedSpawner.SpawnConfig Entry(string? guid, int weight = 100, bool neverOnSlow = false)
    {
        var config = new TripDelayedSpawner.SpawnConfig { RandomWeight = weight, NeverOnSlowDevice = neverOnSlow };
        if (guid != null)
        {
            var reference = ScriptableAsset.CreateInstance<ResourceReference>();
            reference.Guid = guid;
            config.SetResource(reference);
        }
        return config;
    }

    private (TripBuilder builder, TripDelayedSpawner spawner) Trip(params TripDelayedSpawner.SpawnConfig[] entries)
    {
        var template = Tile(_holder, "Delayed", 10f, dress: (foreground, _) =>
        {
            var o = new SceneObject("Later");
            o.transform.SetParent(foreground, false);
            // Placed off the foreground's origin, so an object left at the origin wouldn't pass
            // the position check.
            o.transform.localPosition = new Vector3(2f, 1f, 0f);
            o.AddComponent<TripDelayedSpawner>().SpawnConfigs.AddRange(entries);
        });
        var b = Builder(Set("delayed", template));
        b.GenerateTrip(new List<int> { 1, 2 });
        return (b, b.GetComponentInChildren<TripDelayedSpawner>()!);
    }

    [Fact]
    public void The_object_comes_only_after_the_truck_stopped_at_the_machine_at_the_spawners_place()
    {
        var (_, spawner) = Trip(Entry(RockGuid));
        Assert.NotEqual(0, spawner.TileRandomSeed);
        // Gives the spawner 30 frames without the signal; nothing may appear in that time.
        _scope.host.RunFrames(30);
        Assert.Null(spawner.SpawnedObject);
        new SceneObject("Driving").AddComponent<FakeDrivingScene>().HasStoppedAtMachine = true;
        // Waits for the object instead of counting frames, with 120 as the limit.
        _scope.host.RunUntil(() => spawner.SpawnedObject != null, 120);
        var placed = spawner.SpawnedObject!;
        Assert.Same(spawner.transform, placed.transform.parent);
        Assert.Equal(spawner.transform.position, placed.transform.position);
    }

    /// <summary>
    /// The unusable entries weigh 1000 each against the rock's 1, so counting them would show in
    /// the total at once. On a slow device the rock drops out too, leaving a weight of 0 and
    /// nothing to place.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void An_entry_without_a_path_is_never_chosen_nor_one_kept_off_a_slow_device_on_one(bool slow, int placed)
    {
        DeviceUtil.ForceSlowDevice = slow;
        // Announced before the trip is built, so the warning is already expected when the spawner
        // finds nothing to choose.
        if (slow) _scope.log.Expect(LogType.Warning, "TripDelayedSpawner 'Later' has no more valid items to spawn");
        var (_, spawner) = Trip(Entry(null, 1000), Entry("00000000000000000000000000000000", 1000), Entry(RockGuid, 1, neverOnSlow: true));
        Assert.Equal(slow ? 0 : 1, spawner.TotalWeight);
        new SceneObject("Driving").AddComponent<FakeDrivingScene>().HasStoppedAtMachine = true;
        _scope.host.RunFrames(60);
        Assert.Equal(placed, spawner.SpawnedObject == null ? 0 : 1);
    }
}
