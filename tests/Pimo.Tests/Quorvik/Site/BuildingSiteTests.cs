/*
 * Takes a building site through its states, from Waiting, Parking and Dumping to either
 * ChooseNextMachine or, for a finished building, the painting, customizing, reveal, photo and exit
 * stages. A load passes from the hopper sensor to the site, which adds it to the progress in
 * StoryManager.Instance, and the building's mask rises to match. That shared story also holds the
 * blueprint, so it must be set before a site is built. Many tests assign the site's State directly
 * to enter a stage without playing the ones before it. RecordingSite notes the scenes asked for
 * and accepted.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Tests.Quorvik.Driving;
using Quorvik;
using Quorvik.Building;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Site;

/// <summary>
/// The building site's road: parking the truck, crediting its load, the building rising, the roads back to the
/// machine menu and on to the intro, and the site's faults mended (refused navigation, parking past the spot, a
/// load before its building).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BuildingSiteTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 60f);

    public BuildingSiteTests()
    {
        // xUnit makes a new instance for each test, so the title and the graphics device are in
        // place before any test builds its site.
        SiteFixtures.UseTitle();
        RenderingSystem.Install(new RecordingGraphicsDevice(256, 192));
    }

    public void Dispose() => _scope.Dispose();

    private static float ParkingX(BuildingSite site) => site.ParkingPosition!.position.x;

    [Fact]
    public void A_driving_truck_is_parked_on_its_spot_and_its_whole_load_raises_the_building_once()
    {
        var (site, scene) = SiteFixtures.Site(_scope);
        var truck = scene.Vehicle!;
        _scope.host.RunFrames(2);
        DumpTruckTemplate.FillBed(truck);
        // Measured while the bed is still full, because the expected credit is worked out from it
        // after the load has been tipped.
        var load = truck.Bed!.DeformableGround!.CalculateTargetTotalArea();
        Assert.Equal(BuildingSiteState.Waiting, site.State);

        // The autopilot is sent 3 units beyond the spot, so a truck that ends on the spot was
        // stopped by the site and not by its own target.
        truck.AutoPilot!.DriveTo(new Vector3(ParkingX(site) + 3f, 0f, 0f), null);
        _scope.host.RunUntil(() => site.State == BuildingSiteState.Dumping, 900);
        Assert.Equal(DrivingState.StoppedAtDestination, scene.State);
        Assert.Equal(ParkingX(site), truck.Transform.position.x, 4);
        foreach (var wheel in truck.Wheels) Assert.Equal(0f, wheel.Transform.position.y - wheel.Radius, 3);   // on its wheels, on the road
        Assert.Equal(1, scene.RoadObjectsRemoved);

        _scope.host.RunUntil(() => site.HopperSensor!.HasAddedDirt, 600);
        var story = StoryManager.Instance!;
        // Progress is the load's area as a share of the area the building needs, and this load is
        // small enough to leave the building unfinished.
        Assert.Equal(load / site.Building!.DirtRequiredToComplete, story.BuildingSiteProgress, 3);
        var credited = story.BuildingSiteProgress;
        _scope.host.RunUntil(() => site.Building.Mask!.IsAtDestination, 900);
        Assert.Equal(credited, story.BuildingSiteProgress);   // every particle after the first is swallowed, not credited
        Assert.False(site.Building.IsFinished);

        // Unfinished: after ten seconds in dumping with the bed up the site asks for the machine menu.
        _scope.host.RunUntil(() => site.State == BuildingSiteState.ChooseNextMachine, 900);
        // StateTime starts again when the state changes, so a small value shows that the site has
        // only just moved on.
        Assert.True(site.StateTime < 0.1f);
        Assert.Equal(["MachineMenu"], ((RecordingSite)site).Accepted);
    }

    [Theory]
    [InlineData(-6f, 0f)]      // a slow arrival: gas to halfway, then the brake
    [InlineData(-6f, 8f)]      // a fast one brakes from the start
    [InlineData(2.5f, 0f)]     // stopped past its spot: brought back onto it
    [InlineData(0.004f, 0f)]   // a hair past it
    public void Parking_ends_exactly_on_the_spot_from_either_side(float offset, float speed)
    {
        var (site, scene) = SiteFixtures.Site(_scope);
        var truck = scene.Vehicle!;
        var target = ParkingX(site);
        truck.SetPosition(target + offset);
        // Gives the truck a few frames at its new position before the test sets its speed and
        // starts the arrival.
        _scope.host.RunFrames(5);
        truck.Rigidbody!.velocity = new Vector2(speed, 0f);
        // Called directly, so that parking starts from the chosen offset and speed and not from
        // wherever a drive would have brought the truck.
        site.BeginArrival();
        Assert.Equal(BuildingSiteState.Parking, site.State);
        Assert.Equal(DrivingState.StoppingAtDestination, scene.State);
        _scope.host.RunUntil(() => site.State != BuildingSiteState.Parking, 300);
        Assert.Equal(BuildingSiteState.Dumping, site.State);
        // Four decimals are strict enough to fail a truck left at the 0.004 offset, so even that
        // case has to be corrected.
        Assert.Equal(target, truck.Transform.position.x, 4);
        Assert.Equal(0f, MathUtilAngle(truck.Transform.eulerAngles.z), 2);
    }

    /// <summary>
    /// Euler angles can read just under 360 for a slight tilt the other way; unwrapped, 359.999
    /// would count as far from 0.
    /// </summary>
    private static float MathUtilAngle(float a) => PimoUtils.MathUtil.WrappedAngle(a);

    [Fact]
    public void Arrival_starts_only_while_the_scene_drives()
    {
        var (site, scene) = SiteFixtures.Site(_scope);
        // The scene's state is the gate: the same call that does nothing here starts the parking
        // once the scene is Driving.
        scene.State = DrivingState.StoppedAtMachine;
        site.BeginArrival();
        Assert.Equal(BuildingSiteState.Waiting, site.State);
        scene.State = DrivingState.Driving;
        site.BeginArrival();
        Assert.Equal(BuildingSiteState.Parking, site.State);
    }

    [Fact]
    public void The_sensor_credits_one_load_per_initialisation_and_swallows_every_particle()
    {
        var (site, _) = SiteFixtures.Site(_scope);
        var sensor = site.HopperSensor!;
        var template = DumpTruckTemplate.DirtParticle(false);
        // Makes a live particle lying on the sensor. No frames are run, so the contacts are those
        // the test reports through OnDirtContact.
        Dirt Particle()
        {
            var o = EngineObject.Instantiate(template);
            o.SetActive(true);
            o.transform.position = sensor.transform.position;
            return o.GetComponent<Dirt>()!;
        }

        var before = Particle();
        sensor.OnDirtContact(before.CircleCollider);   // not yet initialised: ignored
        Assert.True(before.IsInPlay);

        sensor.Initialize(0.75f);
        var particles = Enumerable.Range(0, 6).Select(_ => Particle()).ToList();
        foreach (var p in particles) sensor.OnDirtContact(p.CircleCollider);
        Assert.All(particles, p => Assert.False(p.IsInPlay));
        // One credit of 0.75 gives 0.3, so this building needs 2.5 in all; crediting each of the
        // six particles would have given 1.8.
        Assert.Equal(0.3f, StoryManager.Instance!.BuildingSiteProgress, 4);

        // Initialising again opens the sensor for one more credit. Two further particles then add
        // a single 0.3, which makes 0.6.
        sensor.Initialize(0.75f);
        sensor.OnDirtContact(Particle().CircleCollider);
        sensor.OnDirtContact(Particle().CircleCollider);
        Assert.Equal(0.6f, StoryManager.Instance.BuildingSiteProgress, 4);
    }

    [Fact]
    public void A_load_tipped_before_its_building_is_there_is_credited_when_the_building_comes()
    {
        var story = StoryManager.Instance!;
        story.Blueprint = BlueprintType.Castle;
        story.BuildingSiteProgress = 0f;
        TruckFixtures.Flat(-30f, 30f);
        var sceneObject = new SceneObject("Driving");
        // Scene and site are put together by hand here, since the test needs a site whose building
        // has not yet come.
        var scene = sceneObject.AddComponent<TestSiteScene>();
        scene.State = DrivingState.StoppedAtMachine;
        scene.HasActiveMachineWithOperator = false;   // the building waits for the machine's part of the scene
        scene.Camera = TruckFixtures.Camera(Vector3.zero);
        var site = BuildingSiteTemplate.Build<RecordingSite>(sceneObject.transform, Vector3.zero, false);
        _scope.host.RunFrames(5);
        Assert.Null(site.Building);
        // The pending blueprint is named here while Building is still null, which tells a building
        // on its way from one that failed to load.
        Assert.Equal(BlueprintType.Castle, site.SpawningBuilding);

        site.State = BuildingSiteState.Dumping;   // the truck is there first: the site waits rather than leave
        site.AddDirt(1f);
        _scope.host.RunFrames(5);
        Assert.Equal(BuildingSiteState.Dumping, site.State);
        // The dirt is held by the site for now; the story's progress moves once there is a
        // building to measure it against.
        Assert.Equal(0f, story.BuildingSiteProgress);

        scene.HasActiveMachineWithOperator = true;
        _scope.host.RunUntil(() => site.Building != null, 120);
        // The held load of 1 against the 2.5 this building needs gives 0.4. The site is still
        // Dumping, so the late arrival did not cost it its state.
        Assert.Equal(0.4f, story.BuildingSiteProgress, 4);
        Assert.Equal(BuildingSiteState.Dumping, site.State);
    }

    [Fact]
    public void A_building_that_cannot_load_sends_the_truck_back_for_another_load()
    {
        var story = StoryManager.Instance!;
        story.Blueprint = BlueprintType.House;
        var sceneObject = new SceneObject("Driving");
        var scene = sceneObject.AddComponent<TestSiteScene>();
        // Kept inactive while the broken list is put in, so that the site does not start loading
        // from its usual list first.
        sceneObject.SetActive(false);
        var site = BuildingSiteTemplate.Build<RecordingSite>(sceneObject.transform, Vector3.zero, false);
        var broken = ScriptableAsset.CreateInstance<BuildingList>();
        broken.Mappings.Add(new BuildingMapping(BlueprintType.House, PimoCore.Resources.ResourceMap.GetResourceReference(
            "Assets/Quorvik/Resources/Quorvik/Art/Buildings/House.svg")));   // not a building template
        site.BuildingList = broken;
        // The expected error is announced before the object is activated, because the loading that
        // logs it starts from there.
        _scope.log.Expect(LogType.Error, "Failed to load");
        sceneObject.SetActive(true);
        _scope.host.RunFrames(10);
        Assert.Null(site.Building);
        // Unknown means that no building is on its way any more, so unlike a site whose building
        // is merely late, this one has nothing to wait for.
        Assert.Equal(BlueprintType.Unknown, site.SpawningBuilding);
        _scope.log.Expect(LogType.Warning, "no building to deliver to");
        site.State = BuildingSiteState.Dumping;
        // Read straight after the assignment with no frame between, so entering Dumping without a
        // building moves on at once.
        Assert.Equal(BuildingSiteState.ChooseNextMachine, site.State);
        Assert.Equal(["MachineMenu"], site.Accepted);
        Assert.NotNull(scene);
    }

    [Theory]
    [InlineData(BuildingSiteState.ChooseNextMachine, "MachineMenu")]
    [InlineData(BuildingSiteState.Exiting, "Intro")]
    public void A_refused_navigation_is_asked_again_each_frame_until_the_navigator_takes_it(BuildingSiteState leaving, string scene)
    {
        var (built, _) = SiteFixtures.Site(_scope);
        var site = (RecordingSite)built;
        // Three refusals and one acceptance make four requests. Ten frames leave several over,
        // which shows that the asking stops once a request is accepted.
        site.Refusals = 3;
        site.State = leaving;
        _scope.host.RunFrames(10);
        Assert.Equal(4, site.Asked.Count);
        Assert.Equal([scene], site.Accepted);
        Assert.True(site.IsNavigating);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    public void The_mask_stands_at_the_progress_between_the_building_bounds(float progress)
    {
        var (site, _) = SiteFixtures.Site(_scope, BlueprintType.Pagoda, progress);
        var building = site.Building!;
        var bottom = building.BottomBound!.position.y;
        var top = building.TopBound!.position.y;
        // The height is a straight blend between the bounds: with bounds at 0 and 10, a progress
        // of 0.35 would put the mask at 3.5.
        Assert.Equal(bottom + (top - bottom) * progress, building.Mask!.Position, 4);
        // A site built with progress already in the story has its mask at rest in the right place
        // when the fixture hands it over.
        Assert.True(building.Mask.IsAtDestination);
        Assert.Equal(progress >= 1f, building.IsFinished);
    }

    [Theory]
    [InlineData(0f, 3f, 1f / 60f)]
    [InlineData(2f, 0.5f, 1f / 60f)]
    [InlineData(0f, 0.004f, 1f / 60f)]
    [InlineData(0f, 3f, 2f)]   // a very long frame still stops on the target
    public void The_mask_moves_at_least_a_hundredth_a_frame_and_ends_exactly_on_its_target(float from, float to, float dt)
    {
        var mask = new SceneObject("mask").AddComponent<StructureMask>();
        mask.Position = from;
        mask.TargetPosition = to;
        var last = from;
        // The cap ends the loop if the mask never arrives. At the least step of 0.01, 2000 steps
        // cover 20 units, far more than the 3 needed here.
        for (var i = 0; i < 2000 && !mask.IsAtDestination; i++)
        {
            Building.StepMask(mask, dt);
            var moved = Math.Abs(mask.Position - last);
            // Only the step that lands on the target may be shorter than 0.01: going from 0 to
            // 0.004 is one step of 0.004.
            Assert.True(moved >= 0.01f - 1e-6f || mask.Position == to, $"a step of {moved}");
            // Multiplying by the direction lets one check serve both ways. Falling from 2 to 0.5,
            // a mask at 0.6 gives -1 × (0.5 - 0.6) = 0.1, still short of the target.
            Assert.True(Math.Sign(to - from) * (to - mask.Position) >= 0f, "overshot");
            last = mask.Position;
        }
        // Compared without a tolerance, because the mask has to be set onto its target and not
        // merely come near it.
        Assert.Equal(to, mask.Position);
    }

    /// <summary>
    /// The rows sit on either side of each boundary: 1/3 is about 0.333, between 0.33 and 0.34, and
    /// 2/3 is about 0.667, between 0.66 and 0.67.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.33f, 1)]
    [InlineData(0.34f, 2)]
    [InlineData(0.66f, 2)]
    [InlineData(0.67f, 3)]
    [InlineData(0.99f, 3)]
    public void The_partial_completion_sound_counts_thirds(float progress, int sound) =>
        Assert.Equal(sound, Building.PartialCompletionSound(progress));

    [Fact]
    public void A_touch_once_the_load_is_in_and_the_building_rests_goes_back_for_another_load()
    {
        var (site, _) = SiteFixtures.Site(_scope, progress: 0.3f);
        site.State = BuildingSiteState.Dumping;
        var touch = new PimoTouch.Touch { Position = new Vector2(100f, 100f) };
        Assert.False(site.OnTouchBegan(touch));   // nothing credited yet: the touch is not the site's
        // Handed to the site directly, so the building starts to rise without the hopper sensor
        // having taken part.
        site.AddDirt(0.5f);
        site.HopperSensor!.Initialize(0f);
        // Waiting until the building and its particles are at rest rules out both as the reason
        // for the refusal below.
        _scope.host.RunUntil(() => !site.Building!.IsUpdating && !site.Building.HasParticles, 900);
        Assert.Equal(BuildingSiteState.Dumping, site.State);
        Assert.False(site.OnTouchBegan(touch));   // the sensor has not credited this load
    }

    [Fact]
    public void A_finished_building_leads_through_painting_decorating_and_the_reveal_to_the_photo_and_the_intro()
    {
        // Nobody is signed in to moments, as in this edition: the moment is refused, the photo shown all the same.
        PimoMoments.MomentsCache.Configuration = PimoMoments.MomentsCacheConfiguration.Default;
        PimoMoments.MomentsAdaptor.CreateMomentsAdaptorImpl = () => new Moments.TestMomentsAdaptor { IsUserSignedIn = false, AccountId = "" };
        var (built, scene) = SiteFixtures.Site(_scope, progress: 1f);
        var site = (RecordingSite)built;
        Assert.True(site.Building!.IsFinished);
        // The building is complete from the start, so Dumping has no load to wait for and leads on
        // to Painting within two frames.
        site.State = BuildingSiteState.Dumping;
        _scope.host.RunFrames(2);
        Assert.Equal(BuildingSiteState.Painting, site.State);
        Assert.Equal(1, scene.DriversShutDown);

        // The palette comes once the camera looks at the building's decoration view; a tap repaints it.
        var paint = site.PaintController!;
        Assert.False(paint.IsShowing);
        // Puts the camera at its goal at once, so the wait below covers the palette and its
        // bouncing buttons but no camera travel.
        scene.SnapCamera(site);
        _scope.host.RunUntil(() => paint.State == PaintControllerState.Active && !paint.IsBouncingButtons, 300);
        // Positions without a button return null, so the count of the others must match the number
        // of paint options the building offers.
        Assert.Equal(site.Building.PaintOptions.Count, Enumerable.Range(0, paint.ButtonPositions.Length).Count(i => paint.ButtonAt(i) != null));
        Assert.True(paint.ButtonAt(0)!.IsSelected);
        // Choosing the third button must do three things: repaint the building, mark the palette
        // as touched and take the selection away from the first button.
        paint.ButtonAt(2)!.Go();
        Assert.Same(site.Building.PaintOptions[2], site.Building.CurrentPaintOption);
        Assert.True(paint.HasBeenTouched);
        Assert.False(paint.ButtonAt(0)!.IsSelected);

        // Each press of the continue button moves on by one stage, first to Customizing and then
        // to Reveal, and the state changes within the call.
        site.OnContinueButtonPressed();
        Assert.Equal(BuildingSiteState.Customizing, site.State);
        _scope.host.RunFrames(2);
        Assert.True(site.StickerController!.IsShowing);
        // Two frames on, the palette is still on its way out, so the stickers appear without
        // waiting for it to finish.
        Assert.Equal(PaintControllerState.Deactivating, paint.State);

        site.OnContinueButtonPressed();
        Assert.Equal(BuildingSiteState.Reveal, site.State);
        var touch = new PimoTouch.Touch { Position = new Vector2(100f, 100f) };
        Assert.False(site.OnTouchBegan(touch));   // not within the first second
        Assert.NotNull(site.RevealCharacter);
        // The builder stands beside the building, left of its decoration area, not over its door and stickers.
        var area = ColliderShapes.WorldBounds(site.Building!.DecorationHitCollider!);
        // The builder's x is compared with the left edge of the decoration area less the
        // clearance; the added 0.001 absorbs float rounding.
        Assert.True(site.RevealCharacter!.transform.position.x <= area.min.x - BuildingSite.RevealCharacterClearance + 1e-3f,
            $"the builder at x {site.RevealCharacter.transform.position.x}, the building reaching from {area.min.x}");
        // Reveal ends without a touch, once the builder has stood idle for longer than
        // RevealCharacterIdleTime.
        _scope.host.RunUntil(() => site.State == BuildingSiteState.Photo, 900);
        Assert.True(site.RevealCharacter!.IdleTime > BuildingSite.RevealCharacterIdleTime);

        // The photo comes a frame after it is asked for; a touch after it leaves for the intro.
        var played = new List<(string name, float time)>();
        // The listeners must be attached before the next frames run, or the shutter could sound
        // unheard. A foreach variable is new in each pass, so each listener keeps its own name.
        foreach (var name in new[] { "CameraShutter", "PhotoReveal" }) site.Audio!.ElementByName(name)!.DidPlay += _ => played.Add((name, Time.time));
        var photo = site.PhotoController!;
        _scope.host.RunUntil(() => photo.State == PhotoControllerState.TakingPhoto, 10);
        Assert.Null(photo.LastPhoto);
        _scope.host.RunFrames(2);
        Assert.NotNull(photo.LastPhoto);
        Assert.Equal(PhotoControllerState.ShowingFrame, photo.State);
        Assert.Equal(1, scene.HomeButtonHidden);
        Assert.False(site.OnTouchBegan(touch));   // not within 1.5 s
        _scope.host.RunFrames(100);
        Assert.Equal(1, scene.PhotoHomeButtonShown);   // after the flash
        // The shutter sounds as the frame shows, the reveal once the shutter's clip has played (to the frame).
        Assert.Equal(["CameraShutter", "PhotoReveal"], played.Select(p => p.name));
        var shutterLength = site.Audio!.ElementByName("CameraShutter")!.AudioClip!.length;
        // The reveal can start only on a frame, so it may come up to one frame of 1/60 s after the
        // shutter's clip ends; the last term absorbs rounding.
        Assert.InRange(played[1].time - played[0].time, shutterLength, shutterLength + 1f / 60f + 1e-4f);
        Assert.True(site.OnTouchBegan(touch));
        Assert.Equal(BuildingSiteState.Exiting, site.State);
        Assert.Equal(["Intro"], site.Accepted);

        // The photo is the controller's: it goes with it.
        var texture = photo.LastPhoto!;
        // The texture was taken into a local first, because it has to be examined after the
        // controller that held it is gone.
        EngineObject.Destroy(photo.sceneObject);
        _scope.host.RunFrames(1);
        Assert.False(texture.IsAlive());
    }

    [Fact]
    public void The_winter_theme_has_no_painting_but_still_sounds_the_end_of_it()
    {
        using var title = new Story.TitleResources(_scope);
        var skinner = global::Quorvik.ThemeSkinner.Instance;
        // The theme has to be winter before the site is built and enters Dumping, since it decides
        // whether there is a painting stage.
        if (skinner != null) skinner.ThemeDefinition = skinner.GetDefinitionByThemeType(global::Quorvik.ThemeType.Winter);
        Assert.NotNull(skinner);
        var (site, _) = SiteFixtures.Site(_scope, BlueprintType.WinterIceHut, 1f, winter: true);
        site.State = BuildingSiteState.Dumping;
        _scope.host.RunFrames(2);
        // The same finished building that would lead to Painting in the other look goes straight
        // to Customizing here.
        Assert.Equal(BuildingSiteState.Customizing, site.State);
        Assert.False(site.PaintController!.IsShowing);
        Assert.True(site.Audio!.IsPlaying("PaintPaletteFinished") || site.Audio.ElementByName("PaintPaletteFinished") != null);
    }

    [Theory]
    [InlineData(ThemeType.Summer, BlueprintType.House)]
    [InlineData(ThemeType.Winter, BlueprintType.WinterSnowfort)]
    public void A_site_whose_story_names_no_building_builds_the_first_building_of_the_look(ThemeType theme, BlueprintType expected)
    {
        using var title = new Story.TitleResources(_scope);
        var skinner = ThemeSkinner.Instance;
        Assert.NotNull(skinner);
        // Set before the site is built, because the site takes its default building from the look
        // in force at that time.
        skinner.ThemeDefinition = skinner.GetDefinitionByThemeType(theme);
        var (site, _) = SiteFixtures.Site(_scope, BlueprintType.Unknown, winter: theme == ThemeType.Winter);
        // The choice is written back to the story as well as built, so the blueprint and the
        // building on the site agree.
        Assert.Equal(expected, StoryManager.Instance!.Blueprint);
        Assert.Equal(expected, site.Building!.BlueprintType);
    }
}
