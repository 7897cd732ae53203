/*
 * Drives the building site through its states in one long test, stepping frames by hand and
 * waiting on the site's own flags between actions. The order matters: loads run until the building
 * is finished, then come painting (summer only), customizing, the reveal and the exit, and each
 * stage begins only once the site has reached its state. The recording site supplies the list of
 * accepted scene changes, while the test scene stands in for the driving side and its camera.
 * Every wait and loop has a limit, so a stalled stage fails instead of hanging.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Quorvik;
using Quorvik.Building;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Site;

/// <summary>
/// A whole building played headless, from the first load to the photo: full trucks driven in until it stands, then
/// a paint tapped, a sticker placed, the builder's reveal and the photo, and the way out to the intro.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SitePlayTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 60f);

    /// <summary>
    /// The asset loaders are registered before any title resource or site is built. The 320 by 240
    /// device makes (160, 120) the middle of the view, which is where the taps land.
    /// </summary>
    public SitePlayTests()
    {
        SiteFixtures.UseTitle();
        RenderingSystem.Install(new RecordingGraphicsDevice(320, 240));
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The two rows take different routes: the summer castle passes through Painting before
    /// Customizing, while the winter ice castle goes straight to Customizing.
    /// </summary>
    [Theory]
    [InlineData(ThemeType.Summer, BlueprintType.Castle)]
    [InlineData(ThemeType.Winter, BlueprintType.WinterIceCastle)]
    public void A_building_rises_load_by_load_and_is_decorated_and_photographed(ThemeType theme, BlueprintType blueprint)
    {
        using var title = new Story.TitleResources(_scope);
        var skinner = ThemeSkinner.Instance!;
        skinner.ThemeDefinition = skinner.GetDefinitionByThemeType(theme);
        var winter = theme == ThemeType.Winter;
        // No truck is asked for here because the loop below builds one per load. Recording is left
        // at its default of true, which is what makes the cast to RecordingSite valid.
        var (built, scene) = SiteFixtures.Site(_scope, blueprint, 0f, truck: false, winter: winter);
        var site = (RecordingSite)built;
        var story = StoryManager.Instance!;

        // Loads until it stands; each one is a fresh full truck driven in from the road's start.
        var loads = 0;
        var progress = new List<float>();
        while (!site.Building!.IsFinished)
        {
            // Limits the loop to three passes. The message is built on each pass, even when the
            // check holds, so the building's mask has to exist throughout.
            Assert.True(++loads <= 3, $"three loads did not finish the building: {string.Join(", ", progress)}, {site.State}, mask {site.Building.Mask!.Position} to {site.Building.Mask.TargetPosition}");
            if (scene.Vehicle != null) EngineObject.Destroy(scene.Vehicle.sceneObject);
            var truck = DumpTruckTemplate.Build(winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck, new Vector3(-8f, 1.05f, 0f), scene.transform);
            scene.Vehicle = truck;
            // Both states are put back by hand, since the previous load left the site in
            // ChooseNextMachine. Without this the wait for Dumping would have no fresh arrival to
            // observe.
            scene.State = DrivingState.Driving;
            site.State = BuildingSiteState.Waiting;
            _scope.host.RunFrames(2);
            DumpTruckTemplate.FillBed(truck);
            // The target lies 3 units beyond the parking position, so the truck drives into the
            // site rather than stopping short of it.
            truck.AutoPilot!.DriveTo(new Vector3(site.ParkingPosition!.position.x + 3f, 0f, 0f), null);
            _scope.host.RunUntil(() => site.State == BuildingSiteState.Dumping, 900);
            _scope.host.RunUntil(() => site.HopperSensor!.HasAddedDirt, 600);
            progress.Add(story.BuildingSiteProgress);
            // Ends in one of two ways: the site leaves Dumping by itself, or the building has
            // stopped updating and its particles are gone. Only an unfinished building then needs
            // the tap that asks for the next machine.
            _scope.host.RunUntil(() => site.State != BuildingSiteState.Dumping || (!site.Building.IsUpdating && !site.Building.HasParticles), 1200);
            if (site.State == BuildingSiteState.Dumping && !site.Building.IsFinished)
            {
                Assert.True(site.OnTouchBegan(new PimoTouch.Touch { Position = new Vector2(160f, 120f) }));
                Assert.Equal(BuildingSiteState.ChooseNextMachine, site.State);
            }
        }
        Assert.Equal(2, loads);
        Assert.Equal(1f, progress[^1]);
        // One menu visit lies between two loads, so two loads give a single "MachineMenu". The
        // finishing load adds none.
        Assert.Equal(Enumerable.Repeat("MachineMenu", loads - 1), site.Accepted);

        _scope.host.RunUntil(() => site.State != BuildingSiteState.Dumping, 300);
        Assert.Equal(winter ? BuildingSiteState.Customizing : BuildingSiteState.Painting, site.State);
        // Nothing in the test scene moves the camera, so it is snapped to the site's wish before
        // each frame until the site reports it in position.
        for (var f = 0; f < 600 && !site.IsCameraInPosition; f++)
        {
            scene.SnapCamera(site);
            _scope.host.RunFrame();
        }
        Assert.True(site.IsCameraInPosition);
        if (!winter)
        {
            // Headless, the continue button's first tap sound is still held when the second comes.
            _scope.log.Expect(LogType.Warning, "Exceeding MaxChannels for AudioSetElement: Tap");
            var paint = site.PaintController!;
            _scope.host.RunUntil(() => paint.State == PaintControllerState.Active, 300);
            paint.ButtonAt(1)!.Go();
            _scope.host.RunUntil(() => site.ContinueButton is { State: global::Quorvik.UI.ContinueButton.States.Showing }, 300);
            site.ContinueButton!.FireFromShowing();
            _scope.host.RunUntil(() => site.State == BuildingSiteState.Customizing, 120);
        }

        // A sticker off the first hanger onto the building.
        var stage = site.StickerController!;
        _scope.host.RunUntil(() => stage.Dispensers[0].State == StickerDispenserState.Active, 600);
        _scope.host.RunFrames(60);
        var sticker = stage.Dispensers[0].AttachedSticker!;
        var camera = scene.Camera!;
        Vector2 Screen(Vector3 w)
        {
            var p = camera.WorldToScreenPoint(w);
            return new Vector2(p.x, p.y);
        }
        var from = Screen(sticker.Transform.position);
        var to = Screen(site.Building.CustomizationCameraPosition!.position);
        var touch = new PimoTouch.Touch { Position = from };
        Assert.True(stage.OnTouchBegan(touch));
        // The finger covers the path in 20 frames (frame 10 is halfway) and rests for the other
        // 60, so it is still when the sticker is released.
        for (var f = 1; f <= 80; f++)
        {
            touch.Position = Vector2.Lerp(from, to, Math.Min(1f, f / 20f));
            stage.OnTouchMoved(touch);
            _scope.host.RunFrame();
        }
        stage.OnTouchEnded(touch);
        Assert.True(sticker.IsAttachedToBuilding);

        _scope.host.RunUntil(() => site.ContinueButton is { State: global::Quorvik.UI.ContinueButton.States.Showing }, 300);
        site.ContinueButton!.FireFromShowing();
        _scope.host.RunUntil(() => site.State == BuildingSiteState.Reveal, 120);

        // The builder's walk ends where it was placed: drawn beside the building, left of its decoration area.
        _scope.host.RunUntil(() => site.RevealCharacter is { IsIdle: true }, 600);
        // Only renderers that are enabled and active count, as hidden parts would stretch the
        // bounds. The list is checked for being empty first because Max throws on an empty one.
        var drawn = site.RevealCharacter!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.enabled && r.sceneObject.activeInHierarchy).Select(r => r.bounds).ToList();
        Assert.NotEmpty(drawn);
        var area = ColliderShapes.WorldBounds(site.Building.DecorationHitCollider!);
        var right = drawn.Max(b => b.max.x);
        Assert.True(right <= area.min.x, $"the builder drawn to x {right}, the building reaching from {area.min.x}");

        _scope.host.RunUntil(() => site.PhotoController!.LastPhoto != null, 900);
        _scope.host.RunFrames(100);
        Assert.True(site.OnTouchBegan(new PimoTouch.Touch { Position = new Vector2(160f, 120f) }));
        Assert.Equal(BuildingSiteState.Exiting, site.State);
        Assert.Equal("Intro", site.Accepted[^1]);
        // The placed sticker must still be a child of the building after the reveal, the photo and
        // the exit.
        Assert.Same(site.Building.Transform, sticker.Transform.parent);
    }
}
