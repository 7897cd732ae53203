/*
 * Exercises the sticker stage and the paint palette on buildings created already finished, so no
 * loads have to be driven in. Most tests call Stage, which fills the site and scene fields and
 * waits until the dispensers are ready; the palette tests fill those fields themselves and enter
 * Painting instead. Fingers are imitated by passing touch objects to the stage in screen
 * coordinates converted from world points through the scene's camera. The results are read from
 * the sticker's flags, its parent and depth group, and the dispenser states.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Quorvik;
using Quorvik.Building;

namespace Pimo.Tests.Quorvik.Site;

/// <summary>
/// Decorating the finished building: stickers pulled off their hangers, dragged, placed or dropped, picked again,
/// and the dispensers that restock them; with the faults mended (the drag's grab point, the site's hit test, the
/// fall-out test of a switched-off collider, the topmost pick, a dispenser without stickers, a palette with more
/// slots than paints).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StickerTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 60f);
    /// <summary>
    /// Both fields stay null until Stage or a palette test assigns them, so the Camera, Screen and
    /// OnBuilding helpers work only after that.
    /// </summary>
    private BuildingSite _site = null!;
    private TestSiteScene _scene = null!;

    public StickerTests()
    {
        SiteFixtures.UseTitle();
        RenderingSystem.Install(new RecordingGraphicsDevice(400, 300));
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Progress 1 gives a finished barn. The state is set before the camera is snapped, because the
    /// snap uses the position and size the site wants at that moment. Screen points are only worth
    /// computing once this has returned, when the hangers hang still.
    /// </summary>
    private StickerController Stage()
    {
        (_site, _scene) = SiteFixtures.Site(_scope, BlueprintType.Barn, 1f, truck: false);
        _site.State = BuildingSiteState.Customizing;
        _scene.SnapCamera(_site);
        var stage = _site.StickerController!;
        _scope.host.RunUntil(() => stage.Dispensers.All(d => d.State == StickerDispenserState.Active), 600);
        _scope.host.RunFrames(90);   // the hangers settle
        return stage;
    }

    private Camera Camera => _scene.Camera!;

    private Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// Offsets are in world units from the customization camera's target, whose z is kept.
    /// </summary>
    private Vector3 OnBuilding(float dx = 0f, float dy = 0f) => _site.Building!.CustomizationCameraPosition!.position + new Vector3(dx, dy, 0f);

    /// <summary>Drags the finger from a point to another over the frames, then holds it there for the frames.</summary>
    private PimoTouch.Touch Drag(StickerController stage, Vector2 from, Vector2 to, int frames, int hold)
    {
        // One touch object serves the whole gesture and is moved in place, since the stage's touch
        // map is keyed by that object. It is returned still pressed; the caller ends it with
        // OnTouchEnded.
        var touch = new PimoTouch.Touch { Position = from };
        Assert.True(stage.OnTouchBegan(touch));
        for (var f = 1; f <= frames + hold; f++)
        {
            // The cast keeps the division from being a whole-number one, which would hold the
            // finger at the start until the last moving frame. With 20 frames, frame 5 gives 0.25,
            // and from frame 20 on the value is capped at 1 for the hold.
            touch.Position = Vector2.Lerp(from, to, Math.Min(1f, f / (float)frames));
            stage.OnTouchMoved(touch);
            _scope.host.RunFrame();
        }
        return touch;
    }

    [Fact]
    public void A_sticker_pulled_off_its_hanger_and_let_go_slowly_over_the_building_sticks_to_it()
    {
        var stage = Stage();
        var dispenser = stage.Dispensers[1];
        var sticker = dispenser.AttachedSticker!;
        var touch = Drag(stage, Screen(sticker.Transform.position), Screen(OnBuilding()), 20, 60);
        Assert.False(sticker.IsAttachedToDispenser);
        Assert.Same(_site.DraggingDepthGroup, sticker.DepthGroup);
        stage.OnTouchEnded(touch);

        Assert.True(sticker.IsAttachedToBuilding);
        Assert.True(sticker.HasBeenAttachedToBuilding);
        // Placing a sticker makes it a child of the building and the last element of the
        // building's depth group. Smaller z is nearer the viewer, so it must lie below the
        // building's z.
        Assert.Same(_site.Building!.Transform, sticker.Transform.parent);
        Assert.Same(sticker, _site.BuildingDepthGroup!.LastElement);
        Assert.True(sticker.Transform.position.z < _site.Building.Transform.position.z);
        // Drawn in front of every sticker still on a hanger (and their strings and pegs), which draw over the building.
        var hung = stage.Dispensers.Where(d => d != dispenser).Select(d => d.AttachedSticker!).ToList();
        // The largest z is the rearmost mesh of the placed sticker. Every active mesh on the other
        // dispensers must lie between it and the building, and the equal render queues checked
        // below mean the queue does not separate them.
        var placedBack = sticker.GetComponentsInChildren<MeshRenderer>().Max(r => r.transform.position.z);
        foreach (var other in hung)
            foreach (var r in other.Dispenser!.GetComponentsInChildren<MeshRenderer>().Where(r => r.sceneObject.activeInHierarchy))
            {
                Assert.True(r.transform.position.z > placedBack, $"{r.name} of {other.name} at z {r.transform.position.z}, in front of the placed sticker at {placedBack}");
                Assert.True(r.transform.position.z < _site.Building.Transform.position.z, $"{r.name} of {other.name} behind the building");
                Assert.Equal(sticker.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.renderQueue, r.sharedMaterial!.renderQueue);
            }
        Assert.Equal(StickerDispenserState.Respawn, dispenser.State);
        _scope.host.RunUntil(() => dispenser.State == StickerDispenserState.Active, 600);
        // The dispenser has to hold a different sticker, not the placed one taken back.
        Assert.NotSame(sticker, dispenser.AttachedSticker);

        // Picked again from the building it leaves it for the dragging group.
        var again = new PimoTouch.Touch { Position = Screen(sticker.Transform.position) };
        Assert.True(stage.OnTouchBegan(again));
        Assert.False(sticker.IsAttachedToBuilding);
        Assert.Same(_site.DraggingDepthGroup, sticker.DepthGroup);
        Assert.DoesNotContain(sticker, _site.BuildingDepthGroup.Elements);
    }

    [Fact]
    public void A_sticker_let_go_beside_the_building_falls_out_of_the_view_and_its_dispenser_restocks()
    {
        var stage = Stage();
        var dispenser = stage.Dispensers[0];
        var sticker = dispenser.AttachedSticker!;
        // With an orthographic size of s, a 400 by 300 view reaches about 1.33 s to each side, so
        // a point 1.25 s to the left is beside the building yet still near the edge of such a
        // view.
        var beside = OnBuilding(-_site.Building!.CustomizationCameraSize * 1.25f, -0.5f);
        var touch = Drag(stage, Screen(sticker.Transform.position), Screen(beside), 20, 60);
        stage.OnTouchEnded(touch);
        Assert.False(sticker.IsAttachedToBuilding);   // only the building's own area takes stickers
        // A dropped sticker is destroyed rather than returned to its hanger, so the wait is for
        // the object to stop being alive.
        _scope.host.RunUntil(() => !sticker.IsAlive(), 300);
        Assert.Equal(StickerDispenserState.Respawn, dispenser.State);
        Assert.Single(_site.BuildingDepthGroup!.Elements);   // the building alone
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_stickers_under_the_finger_the_one_in_front_is_taken(bool frontMadeFirst)
    {
        var stage = Stage();
        var template = stage.Dispensers[2].Stickers[0];
        Sticker Made()
        {
            // The dispenser's entry acts as a template: the copy is switched on and attached by
            // hand, without a drag. Attaching is kept apart from joining the depth group, so the
            // test can choose the order there.
            var copy = EngineObject.Instantiate(template.sceneObject);
            copy.SetActive(true);
            var s = copy.GetComponent<Sticker>()!;
            s.Transform.position = OnBuilding(0.2f, 0.1f);
            s.Attach(_site.Building!);
            return s;
        }
        var first = Made();
        var second = Made();
        // The pair is swapped so that creation order and depth order disagree in one of the two
        // rows. The element added to the group last ends up in front, and that alone should decide
        // which sticker is picked.
        var (back, front) = frontMadeFirst ? (second, first) : (first, second);
        _site.BuildingDepthGroup!.AddElement(back);
        _site.BuildingDepthGroup.AddElement(front);
        _scope.host.RunFrames(2);
        Assert.True(front.Transform.position.z < back.Transform.position.z);
        var touch = new PimoTouch.Touch { Position = Screen(front.Transform.position) };
        Assert.True(stage.OnTouchBegan(touch));
        Assert.Same(front, stage.StickerTouchMap[touch]);
        Assert.True(front.IsDragging);
        Assert.False(back.IsDragging);
    }

    [Fact]
    public void A_turned_and_grown_sticker_follows_the_finger_by_the_point_where_it_was_taken()
    {
        var stage = Stage();
        var copy = EngineObject.Instantiate(stage.Dispensers[3].Stickers[0].sceneObject);
        copy.SetActive(true);
        var sticker = copy.GetComponent<Sticker>()!;
        sticker.Transform.position = OnBuilding(0.5f, 0.3f);
        sticker.Transform.localScale = new Vector3(2f, 2f, 1f);
        sticker.Attach(_site.Building!);
        _scope.host.RunFrames(2);
        // The grab point is off the sticker's centre. At scale 2 and with no turn, 0.25 by 0.2 in
        // the world is 0.125 by 0.1 in the sticker's own units, so an offset kept in the wrong
        // space would show up here.
        var grab = sticker.Transform.position + new Vector3(0.25f, 0.2f, 0f);
        var finger = Screen(grab);
        var touch = new PimoTouch.Touch { Position = finger };
        Assert.True(stage.OnTouchBegan(touch));
        for (var f = 0; f < 120; f++)
        {
            stage.OnTouchMoved(touch);
            _scope.host.RunFrame();
        }
        // TouchOffset is in the sticker's local space, so TransformPoint gives the world point now
        // under the finger. After 120 frames with a still finger it must match the grab point to
        // two decimals, and the sticker must be nearly at rest.
        var held = sticker.Transform.TransformPoint(new Vector3(sticker.TouchOffset.x, sticker.TouchOffset.y, 0f));
        Assert.Equal(grab.x, held.x, 2);
        Assert.Equal(grab.y, held.y, 2);
        Assert.True(sticker.CalculateTouchVelocity().magnitude < 0.05f);
    }

    [Fact]
    public void Past_the_most_stickers_the_longest_placed_one_goes()
    {
        var stage = Stage();
        // The limit counts the depth group's elements, and the building is one of them. The third
        // sticker would make four, so the first one placed is removed.
        stage.MaxStickerCount = 3;   // the building and two stickers
        var dispenser = stage.Dispensers[0];
        var placed = new List<Sticker>();
        for (var i = 0; i < 3; i++)
        {
            var copy = EngineObject.Instantiate(dispenser.Stickers[i].sceneObject);
            copy.SetActive(true);
            var s = copy.GetComponent<Sticker>()!;
            s.Transform.position = OnBuilding(-0.3f + 0.3f * i, 0f);
            // The dispenser is assigned by hand because these copies never hung on it, and
            // OnReleaseSticker is then called directly in place of a drag and release.
            s.Dispenser = dispenser;
            _scope.host.RunFrame();
            dispenser.OnReleaseSticker(s);
            Assert.True(s.IsAttachedToBuilding);
            placed.Add(s);
        }
        Assert.False(placed[0].IsAlive());
        Assert.True(placed[1].IsAlive() && placed[2].IsAlive());
        _scope.host.RunFrames(1);
        Assert.Equal(3, _site.BuildingDepthGroup!.Elements.Count);
    }

    [Fact]
    public void A_dispenser_without_stickers_stays_up_empty_and_says_so_once()
    {
        var stage = Stage();
        var dispenser = stage.Dispensers[0];
        dispenser.Stickers.Clear();
        _scope.log.Expect(LogType.Warning, "has no stickers to offer");
        dispenser.AttachedSticker!.sceneObject.SetActive(true);
        // Discarding the hanging sticker sends the dispenser to Respawn with an empty list to
        // choose from. The 240 frames give it four seconds in which it must neither leave that
        // state nor gain a sticker.
        dispenser.OnDiscardSticker(dispenser.AttachedSticker);
        Assert.Equal(StickerDispenserState.Respawn, dispenser.State);
        _scope.host.RunFrames(240);
        Assert.Equal(StickerDispenserState.Respawn, dispenser.State);
        Assert.Null(dispenser.AttachedSticker);
    }

    [Fact]
    public void The_stage_hides_once_every_dispenser_is_back_up()
    {
        var stage = Stage();
        _site.OnContinueButtonPressed();
        Assert.Equal(BuildingSiteState.Reveal, _site.State);
        // IsShowing turns false at once, but the stage object stays active while the dispensers
        // are Deactivating. It is switched off only when they have reached Idle.
        Assert.False(stage.IsShowing);
        Assert.All(stage.Dispensers, d => Assert.Equal(StickerDispenserState.Deactivating, d.State));
        _scope.host.RunUntil(() => !stage.sceneObject.activeSelf, 600);
        Assert.All(stage.Dispensers, d => Assert.Equal(StickerDispenserState.Idle, d.State));
    }

    [Fact]
    public void A_palette_with_more_slots_than_the_building_has_paints_leaves_the_last_slots_empty()
    {
        (_site, _scene) = SiteFixtures.Site(_scope, BlueprintType.Apple, 1f, truck: false);
        var building = _site.Building!;
        while (building.PaintOptions.Count > 2) building.PaintOptions.RemoveAt(building.PaintOptions.Count - 1);
        // The paints are cut to two before Painting begins, so the palette is filled from the
        // shortened list. Slots 0 and 1 then get buttons, while slots 2 and 3 stay null.
        _site.State = BuildingSiteState.Painting;
        _scene.SnapCamera(_site);
        var paint = _site.PaintController!;
        // Active alone is not enough, as the button demo can still be running; the wait also
        // covers its end.
        _scope.host.RunUntil(() => paint.State == PaintControllerState.Active && !paint.IsBouncingButtons, 300);
        Assert.NotNull(paint.ButtonAt(0));
        Assert.NotNull(paint.ButtonAt(1));
        Assert.Null(paint.ButtonAt(2));
        Assert.Null(paint.ButtonAt(3));
        paint.ButtonAt(1)!.Go();
        Assert.Same(building.PaintOptions[1], building.CurrentPaintOption);
    }

    [Fact]
    public void A_tap_during_the_button_demo_stops_it_and_leaves_only_that_button_chosen()
    {
        (_site, _scene) = SiteFixtures.Site(_scope, BlueprintType.Cupcake, 1f, truck: false);
        _site.State = BuildingSiteState.Painting;
        _scene.SnapCamera(_site);
        var paint = _site.PaintController!;
        _scope.host.RunUntil(() => paint.IsBouncingButtons, 300);
        // The tap comes while the demo is still bouncing the buttons. The demo must stop within
        // the call itself, with slot 3 as the only selected button and its paint on the building.
        paint.ButtonAt(3)!.Go();
        Assert.False(paint.IsBouncingButtons);
        Assert.Equal([false, false, false, true], Enumerable.Range(0, 4).Select(i => paint.ButtonAt(i)!.IsSelected).ToArray());
        Assert.Same(_site.Building!.PaintOptions[3], _site.Building.CurrentPaintOption);
        // Another second of frames shows that the demo does not start again after the choice.
        _scope.host.RunFrames(60);
        Assert.False(paint.IsBouncingButtons);
    }
}
