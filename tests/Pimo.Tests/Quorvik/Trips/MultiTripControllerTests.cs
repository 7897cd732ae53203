/*
 * Checks which trip MultiTripController starts and what starting it does to the builders, the
 * truck and the camera. A test first sets the theme and any pending bonus activations, then lets
 * Scene build the controller with its trips, and runs frames so the controller makes its choice.
 * That order matters because the controller decides while those frames run. Truck and FollowCamera
 * are small components that implement the vehicle and camera interfaces and expose what was done
 * to them.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Quorvik.Story;
using PimoApp.ContentSettings;
using Quorvik;
using Quorvik.Terrain;
using static Pimo.Tests.Quorvik.Trips.TripFixtures;

namespace Pimo.Tests.Quorvik.Trips;

[Collection(EngineCollection.Name)]
public sealed class MultiTripControllerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly TitleResources _title;
    private readonly Transform _holder = Holder();

    /// <summary>
    /// Created here and not in a field initialiser because it needs _scope, and an initialiser
    /// cannot read another instance field. Dispose takes the two down in reverse order.
    /// </summary>
    public MultiTripControllerTests() => _title = new TitleResources(_scope);

    public void Dispose()
    {
        _title.Dispose();
        _scope.Dispose();
    }

    private sealed class Truck : ScriptComponent, ITripVehicle
    {
        public int Recalculations { get; private set; }

        public Vector2 Position => new(transform.position.x, transform.position.y);

        public void SetPosition(Vector2 position) => transform.position = new Vector3(position.x, position.y, 0f);

        public void RecalculateDrivableArea() => Recalculations++;
    }

    private sealed class FollowCamera : ScriptComponent, ITripCamera
    {
        public int Snaps { get; private set; }

        /// <summary>
        /// Counts the calls without easing, where the camera jumps to its target; eased updates
        /// leave Snaps as it is.
        /// </summary>
        public void UpdatePosition(bool easing)
        {
            if (!easing) Snaps++;
        }
    }

    /// <summary>
    /// Makes the theme's setting the one content setting in force. The property is written through
    /// reflection, which also works where its setter is not public, and it takes the theme as a
    /// number.
    /// </summary>
    private static void Theme(ThemeType theme)
    {
        var setting = ScriptableAsset.CreateInstance<ThemeContentSettings>();
        typeof(ThemeContentSettings).GetProperty(nameof(ThemeContentSettings.Theme))!.SetValue(setting, (int)theme);
        ContentSettingsUtil.SetContentSettings([setting]);
    }

    /// <summary>The controller over inactive builders of the trips given (description, theme, bonus), with a truck and a camera.</summary>
    private (MultiTripController controller, Truck truck, FollowCamera camera) Scene(params (string description, ThemeType theme, bool bonus)[] trips)
    {
        var truck = new SceneObject("Truck").AddComponent<Truck>();
        truck.transform.position = new Vector3(-3f, 1f, 0f);
        var camera = new SceneObject("Camera").AddComponent<FollowCamera>();
        var root = new SceneObject("Trips");
        // Kept inactive while the list is filled, so the controller does not wake up with no
        // trips. It is activated at the end, once the truck, the camera and the builders exist.
        root.SetActive(false);
        var controller = root.AddComponent<MultiTripController>();
        foreach (var (description, theme, bonus) in trips)
        {
            var o = new SceneObject(description);
            o.transform.SetParent(root.transform, false);
            // The builder's own active flag stays false when the root is activated, so a builder
            // found active later was switched on by the controller.
            o.SetActive(false);
            var builder = o.AddComponent<TripBuilder>();
            builder.TripOutline.Add(Set(description, Tile(_holder, description + " Tile", 10f)));
            controller.TripBuilders.Add(new MultiTripController.MultiTripItem { TripBuilder = builder, Description = description, ThemeType = theme, IsBonusLevel = bonus });
        }
        root.SetActive(true);
        return (controller, truck, camera);
    }

    /// <summary>
    /// Reads the object's own flag, which does not depend on whether its parents are active.
    /// </summary>
    private static bool Active(MultiTripController c, int i) => c.TripBuilders[i].TripBuilder!.sceneObject.activeSelf;

    [Fact]
    public void The_themes_trip_is_started_and_a_pending_bonus_activation_starts_its_bonus_trip_once()
    {
        Theme(ThemeType.Winter);
        var (c, truck, camera) = Scene(("Summer", ThemeType.Summer, false), ("Winter", ThemeType.Winter, false), ("Winter Bonus", ThemeType.Winter, true));
        _scope.host.RunFrames(2);
        Assert.Equal("Winter", c.CurrentTripItem!.Description);
        Assert.Equal([false, true, false], [Active(c, 0), Active(c, 1), Active(c, 2)]);
        Assert.True(c.TripBuilders[1].TripBuilder!.HasGeneratedTrip);
        // The ordinary first start leaves the camera alone; the bonus start further down snaps it
        // once.
        Assert.Equal(0, camera.Snaps);
        // The first scene is removed, and a frame run, before the second is built, so that the
        // second controller meets one truck and one camera.
        foreach (var o in new[] { c.sceneObject, truck.sceneObject, camera.sceneObject }) EngineObject.Destroy(o);
        _scope.host.RunFrames(1);

        // The activation is static and comes before the second controller exists. It waits in
        // BonusLevelCounter, which is back at 0 once the bonus trip has started.
        MultiTripController.ActivateBonusLevel();
        var (bonus, bonusTruck, bonusCamera) = Scene(("Summer", ThemeType.Summer, false), ("Winter", ThemeType.Winter, false), ("Winter Bonus", ThemeType.Winter, true));
        _scope.host.RunFrames(2);
        Assert.Equal("Winter Bonus", bonus.CurrentTripItem!.Description);
        Assert.Equal([false, false, true], [Active(bonus, 0), Active(bonus, 1), Active(bonus, 2)]);
        // The ordinary Winter trip must not be built on the way to the bonus trip.
        Assert.False(bonus.TripBuilders[1].TripBuilder!.HasGeneratedTrip);
        Assert.Equal(0, MultiTripController.BonusLevelCounter);
        Assert.Equal(1, bonusCamera.Snaps);
        Assert.Equal(new Vector3(-3f, 1f, 0f), bonusTruck.transform.position);
    }

    [Fact]
    public void Of_three_bonus_trips_a_counter_of_4_starts_the_second()
    {
        Theme(ThemeType.Summer);
        // The counter picks among the theme's bonus trips and wraps round: 4 mod 3 is 1, and index
        // 1 counted from zero is Bonus B. The ordinary Summer trip takes no part in the count.
        for (var i = 0; i < 4; i++) MultiTripController.ActivateBonusLevel();
        var (c, _, _) = Scene(("Summer", ThemeType.Summer, false), ("Bonus A", ThemeType.Summer, true), ("Bonus B", ThemeType.Summer, true), ("Bonus C", ThemeType.Summer, true));
        _scope.host.RunFrames(2);
        Assert.Equal("Bonus B", c.CurrentTripItem!.Description);
    }

    [Fact]
    public void Starting_the_current_trip_builds_it_afresh_and_puts_the_truck_back_where_it_started()
    {
        Theme(ThemeType.Summer);
        // Both trips have the theme; the first in the list is the one started.
        var (c, truck, camera) = Scene(("Summer", ThemeType.Summer, false), ("Other", ThemeType.Summer, false));
        _scope.host.RunFrames(2);
        var builder = c.TripBuilders[0].TripBuilder!;
        // Copied into a new list, so the later comparison does not depend on whether the builder
        // reuses its own.
        var seeds = builder.TripRandomSeeds.ToList();
        // Moves the truck away from its start at (-3, 1), so that its return can be seen.
        truck.transform.position = new Vector3(40f, 2f, 0f);
        c.StartTrip(c.TripBuilders[0]);
        Assert.NotEqual(seeds, builder.TripRandomSeeds);
        Assert.Equal(new Vector3(-3f, 1f, 0f), truck.transform.position);
        Assert.Equal(1, camera.Snaps);

        // Switching trips turns the old builder off and also discards its generated trip, so a
        // later start has to build it again.
        c.StartTrip(c.TripBuilders[1]);
        Assert.False(builder.sceneObject.activeSelf);
        Assert.False(builder.HasGeneratedTrip);
        Assert.True(Active(c, 1));
        Assert.Equal("Other", c.CurrentTripItem!.Description);
    }

    [Fact]
    public void With_no_trip_of_the_theme_the_first_is_started()
    {
        Theme(ThemeType.Winter);
        // The fallback is logged while the frames run, so the expectation must be in place before
        // them.
        _scope.log.Expect(LogType.Log, "Couldn't decide on a trip so default faulting to the first one");
        var (c, _, _) = Scene(("Summer", ThemeType.Summer, false));
        _scope.host.RunFrames(2);
        Assert.Equal("Summer", c.CurrentTripItem!.Description);
        Assert.True(Active(c, 0));
    }
}
