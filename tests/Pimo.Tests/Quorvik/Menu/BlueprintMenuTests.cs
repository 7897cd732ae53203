/*
 * Drives the blueprint menu in a bare engine world, without the app's scenes. Menu builds a
 * controller with a row of buttons and brings it in by calling the transition callbacks; Drag then
 * scripts a whole press, move and release and lets the row settle. Some tests skip the pointer and
 * call the row's or a button's touch methods directly, where an exact position or time matters.
 * Two controller subclasses record the states passed through, one stopping at the goodbye and one
 * going on to the navigation. Pages are 6 units apart.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using PimoTouch;
using Quorvik;
using Quorvik.Building.Menu;

namespace Pimo.Tests.Quorvik.Menu;

/// <summary>
/// The blueprint menu's row on a 256 × 192 screen at 60 frames a second, seen 80 units across, dragged with a scripted pointer: snapping,
/// flicks, the endless wrap and the choice of the centre button.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BlueprintMenuTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly Camera _camera;

    public BlueprintMenuTests()
    {
        // Input and graphics are installed before the camera and the menu, which work with them.
        // At 256 pixels for 80 units, one unit is 3.2 pixels.
        EngineRuntime.AddSystem(new InputSystem(_input));
        RenderingSystem.Install(new RecordingGraphicsDevice(256, 192));
        var cameraObject = new SceneObject("Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = 30; // 80 units across: room to drag over many pages
        // The property is read only so that the dispatcher exists; the scripted touches reach the
        // row through it.
        _ = TouchDispatcher.Instance;
        // The scene the menu is navigated from, so that the menu comes in as a navigated scene does.
        new SceneObject("Before").AddComponent<PimoNavigation.SceneController>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>Records its states and goes no further than the goodbye: no scene is left.</summary>
    private sealed class Controller : BlueprintMenuController
    {
        public readonly List<BlueprintMenuControllerState> Heard = [];

        public override void OnStateDidChange(BlueprintMenuControllerState oldState, BlueprintMenuControllerState newState)
        {
            Heard.Add(newState);
            // The base class acts on the goodbye, so leaving that call out holds the menu there.
            if (newState != BlueprintMenuControllerState.Goodbye) base.OnStateDidChange(oldState, newState);
        }
    }

    /// <summary>Records its states and goes all the way: with no character it goes straight on to the navigation.</summary>
    private sealed class Recorder : BlueprintMenuController
    {
        public readonly List<BlueprintMenuControllerState> Heard = [];

        public override void OnStateDidChange(BlueprintMenuControllerState oldState, BlueprintMenuControllerState newState)
        {
            // Recorded before the base call, because that call may change the state again before
            // it returns. The other way round, the nested states would be listed first.
            Heard.Add(newState);
            base.OnStateDidChange(oldState, newState);
        }
    }

    private (Controller controller, BlueprintMenu row) Menu(int count, ThemeType theme = ThemeType.Summer) => Menu<Controller>(count, theme);

    /// <summary>
    /// Builds the menu while it is inactive, so the row finds its theme and all its buttons when it
    /// wakes. Button types count from 1, so each button stands for a different building.
    /// </summary>
    private (T controller, BlueprintMenu row) Menu<T>(int count, ThemeType theme = ThemeType.Summer) where T : BlueprintMenuController
    {
        var root = new SceneObject("Menu");
        root.SetActive(false);
        var controller = root.AddComponent<T>();
        var rowObject = new SceneObject("Row");
        rowObject.transform.SetParent(root.transform, false);
        var row = rowObject.AddComponent<BlueprintMenu>();
        row.ThemeType = theme;
        for (int i = 0; i < count; i++)
        {
            var b = new SceneObject("Button" + i);
            b.transform.SetParent(rowObject.transform, false);
            b.AddComponent<BlueprintMenuButton>().BlueprintType = (BlueprintType)(i + 1);
        }
        root.SetActive(true); // registers with the navigator, which keeps it hidden until it is navigated to
        // Not a repeat without effect: the first call only got the menu registered and hidden, and
        // this one shows it.
        root.SetActive(true);
        // The two callbacks a navigator would make, in their order; after them the controller
        // awaits a selection.
        controller.OnSceneWillTransitionIn(controller, null);
        controller.OnSceneDidTransitionIn(controller, null);
        return (controller, row);
    }

    private Vector2 Screen(float worldX)
    {
        var p = _camera.WorldToScreenPoint(new Vector3(worldX, 0, 0));
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// Presses at world x 0, drags to <paramref name="distance"/> over <paramref name="frames"/> frames, holds still for
    /// <paramref name="still"/> frames (none: a flick) and lets go; then lets the row come to rest.
    /// </summary>
    private void Drag(float distance, int frames, int still)
    {
        // The whole gesture is laid out in advance on frame numbers. With 4 frames and no hold,
        // the press is on now + 1, the moves on now + 2 to now + 5 and the release on now + 6, so
        // the 7 frames run below cover it.
        int now = Time.frameCount;
        _input.At(now + 1).Press(Screen(0));
        for (int f = 1; f <= frames; f++) _input.At(now + 1 + f).Move(Screen(distance * f / frames));
        _input.At(now + 2 + frames + still).Release();
        _scope.host.RunFrames(frames + still + 3);
        _scope.host.RunFrames(200);
    }

    private static float[] WorldXs(BlueprintMenu row) => [.. row.Buttons.Select(b => b.Transform.position.x)];

    [Theory]
    [InlineData(2f, 0)]      // a short, slow drag snaps back
    [InlineData(-2.9f, 0)]
    [InlineData(3.5f, 1)]    // past halfway: the next page
    [InlineData(-3.5f, -1)]
    [InlineData(9.2f, 2)]    // slowly over two pages: two
    [InlineData(-20f, -3)]
    [InlineData(38f, 6)]
    public void A_slow_release_snaps_to_the_page_nearest_the_rows_position(float distance, int page)
    {
        // The row follows the pointer, and its offset divided by 6 is rounded to a page: 9.2 / 6 =
        // 1.53 gives 2, −20 / 6 = −3.33 gives −3. The 30 still frames take the speed out of the
        // release.
        var (_, row) = Menu(16);
        Drag(distance, 30, 30);
        Assert.Equal(page, row.Page);
        Assert.Equal(page * BlueprintMenu.Spacing, row.Transform.position.x, 2);
        Assert.Single(row.Buttons, b => row.IsCenter(b.Transform));
    }

    [Theory]
    [InlineData(1.5f, 1)]    // a flick moves one page however short
    [InlineData(-1.5f, -1)]
    [InlineData(40f, 1)]     // and however far
    [InlineData(-40f, -1)]
    public void A_fast_release_moves_one_page_from_the_page_before_the_drag(float distance, int page)
    {
        // Four frames and no hold leave the pointer moving at the release, so distance no longer
        // counts: 40 units are over six pages and still give one. The second flick shows that the
        // step is taken from the current page, not from page 0.
        var (_, row) = Menu(16);
        Drag(distance, 4, 0);
        Assert.Equal(page, row.Page);
        Drag(distance, 4, 0);
        Assert.Equal(2 * page, row.Page);
    }

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(9f, 2)]
    [InlineData(-3f, 0)]
    [InlineData(-9f, -2)]
    public void A_row_let_go_exactly_halfway_goes_to_the_even_page(float x, int page)
    {
        // Halves round to the even page, as Math.Round does by default: 3 / 6 = 0.5 gives 0 and 9
        // / 6 = 1.5 gives 2. The row is placed by hand, since a drag through pixels might not end
        // exactly halfway. Beginning and ending the touch at one point adds no speed.
        var (_, row) = Menu(16);
        _scope.host.RunFrames(2);
        var touch = new PimoTouch.Touch { Position = Screen(x) };
        row.Transform.position = new Vector3(x, 0, 0);
        Assert.True(row.OnTouchBegan(touch));
        row.OnTouchEnded(touch);
        Assert.Equal(page, row.Page);
    }

    [Fact]
    public void A_second_finger_is_declined_while_one_holds_the_row()
    {
        var (_, row) = Menu(16);
        var first = new PimoTouch.Touch { Position = Screen(0) };
        Assert.True(row.OnTouchBegan(first));
        // Declining is told by the return value, and the first finger keeps its hold until it is
        // cancelled.
        Assert.False(row.OnTouchBegan(new PimoTouch.Touch { Position = Screen(1) }));
        Assert.True(row.IsGrabbed);
        row.OnTouchCancelled(first);
        Assert.False(row.IsGrabbed);
    }

    [Theory]
    [InlineData(16, 78.5f, -17.5f)]
    [InlineData(16, -84.5f, 11.5f)]
    [InlineData(10, 42.5f, -17.5f)]
    [InlineData(10, -48.5f, 11.5f)]
    public void A_button_past_either_end_jumps_round_the_row(int count, float x, float after)
    {
        var (_, row) = Menu(count);
        _scope.host.RunFrames(2);
        var button = row.Buttons[0].Transform;
        // Just past an end, the button jumps by the length of the whole row: 16 × 6 = 96 takes
        // 78.5 to −17.5, and 10 × 6 = 60 takes −48.5 to 11.5. It lands far from both ends, so it
        // does not jump straight back.
        button.position = new Vector3(x, 0, 0);
        _scope.host.RunFrames(1);
        Assert.Equal(after, button.position.x, 3);
    }

    [Theory]
    [InlineData(16, -38f)]
    [InlineData(16, 38f)]
    [InlineData(10, -38f)]
    [InlineData(10, 38f)]
    public void Swiped_far_either_way_the_row_keeps_every_button_once_a_page_apart_with_one_at_the_centre(int count, float distance)
    {
        var (_, row) = Menu(count);
        Drag(distance, 60, 30);
        var xs = WorldXs(row).Order().ToArray();
        // These are the ends at which a button wraps, for 16 buttons −84 and 78. Sorted gaps of
        // exactly one page then show that no button was lost or laid over another.
        Assert.All(xs, x => Assert.InRange(x, (2 - count) * 6 - 0.01f, (count - 3) * 6 + 0.01f));
        for (int i = 1; i < xs.Length; i++) Assert.Equal(6f, xs[i] - xs[i - 1], 2);
        Assert.Single(row.Buttons, b => row.IsCenter(b.Transform));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_row_of_three_or_fewer_does_not_wrap_and_stops_at_its_ends(int count)
    {
        var (_, row) = Menu(count);
        _scope.host.RunFrames(120);
        Assert.False(row.Wraps);
        Assert.Single(row.Buttons, b => row.IsCenter(b.Transform));
        // Places within the row are kept for comparison: without wrapping, only the row itself may
        // move, never a button in it.
        var local = row.Buttons.Select(b => b.Transform.localPosition.x).ToArray();
        _scope.host.RunFrames(5);
        Assert.Equal(local, row.Buttons.Select(b => b.Transform.localPosition.x));

        // Four flicks are more than the two pages a row of three can move, so the row is sure to
        // be at its end.
        for (int flick = 0; flick < 4; flick++) Drag(-2f, 4, 0);
        Assert.Single(row.Buttons, b => row.IsCenter(b.Transform));
        int last = row.Page;
        for (int flick = 0; flick < 4; flick++) Drag(2f, 4, 0);
        Assert.Single(row.Buttons, b => row.IsCenter(b.Transform));
        // From one end to the other is one page less than the number of buttons: 2 for three, 0
        // for a single one.
        Assert.Equal(count - 1, row.Page - last);
        Assert.Equal(local, row.Buttons.Select(b => b.Transform.localPosition.x));
    }

    [Fact]
    public void A_row_of_the_other_theme_hides_itself()
    {
        // The title's resources come first, because the rows compare their own theme with the one
        // these supply.
        using var title = new Story.TitleResources(_scope);
        var (_, summer) = Menu(16, ThemeType.Summer);
        var (_, winter) = Menu(10, ThemeType.Winter);
        Assert.Equal(ThemeType.Summer, ThemeSkinner.Instance!.ThemeDefinition!.ThemeType);
        Assert.True(summer.sceneObject.activeSelf);
        Assert.False(winter.sceneObject.activeSelf);
    }

    [Fact]
    public void A_tap_on_the_centre_button_chooses_its_building_once_and_taps_beside_it_choose_nothing()
    {
        var story = StoryManager.Instance!;
        var (controller, row) = Menu(16);
        _scope.host.RunFrames(2);
        var centre = row.Buttons.Single(b => row.IsCenter(b.Transform));
        // The nearest button that is not at the centre, the likeliest to be taken for it.
        var beside = row.Buttons.Where(b => !row.IsCenter(b.Transform)).OrderBy(b => Math.Abs(b.Transform.position.x)).First();
        PimoTouch.Touch Tap() => new() { Timestamp = Time.time };

        // The touch goes straight to the button, so being off centre is the only reason to refuse
        // it.
        beside.OnTouchUp(null!, Tap());
        Assert.Equal(BlueprintType.Unknown, story.Blueprint);
        Assert.Equal([BlueprintMenuController.BlueprintMenuControllerState.AwaitingSelection], controller.Heard);

        centre.OnTouchUp(null!, new PimoTouch.Touch { Timestamp = Time.time - 1f }); // held too long: not a tap
        Assert.Equal(BlueprintType.Unknown, story.Blueprint);

        centre.OnTouchUp(null!, Tap());
        // The second tap finds the menu already saying goodbye, so the state is heard once only.
        centre.OnTouchUp(null!, Tap());
        Assert.Equal(centre.BlueprintType, story.Blueprint);
        Assert.Equal([BlueprintMenuController.BlueprintMenuControllerState.AwaitingSelection, BlueprintMenuController.BlueprintMenuControllerState.Goodbye], controller.Heard);
        Assert.NotNull(centre.GetComponent<PimoUtils.BounceScaleBehaviour>());
    }

    [Fact]
    public void Choosing_the_building_the_story_already_holds_leaves_all_the_same_but_entering_with_one_does_not()
    {
        var story = StoryManager.Instance!;
        // Set before the menu is built, so that it comes in with a choice already held.
        story.Blueprint = BlueprintType.House;
        var (controller, row) = Menu(16);
        _scope.host.RunFrames(2);
        Assert.Equal(BlueprintMenuController.BlueprintMenuControllerState.AwaitingSelection, controller.State);

        // The story's value does not change here, so leaving has to follow from the selection
        // itself and not from a change of the blueprint.
        Assert.True(row.Select(BlueprintType.House));
        Assert.Equal(BlueprintMenuController.BlueprintMenuControllerState.Goodbye, controller.State);
        // Once the goodbye has begun, another choice is refused and the story keeps the first.
        Assert.False(row.Select(BlueprintType.Castle));
        Assert.Equal(BlueprintType.House, story.Blueprint);
    }

    [Theory]
    [InlineData("Nowhere", false)]       // not a scene of the title: said in the log
    [InlineData("MachineMenu", true)]    // the navigator is busy with another navigation and refuses
    public void Without_a_character_a_choice_goes_straight_on_and_a_refused_navigation_waits_for_the_next_choice(string next, bool busy)
    {
        // The error is announced before the choice that causes it.
        if (!busy) _scope.log.Expect(LogType.Error, "\"Nowhere\" is not a scene of the title");
        var (controller, row) = Menu<Recorder>(16);
        controller.NextScene = next;
        _scope.host.RunFrames(2);
        Assert.Null(controller.Character);
        var navigator = PimoNavigation.SceneNavigator.Instance!;
        if (busy)
        {
            // Starts a navigation elsewhere, which keeps the navigator busy while the menu makes
            // its choice.
            navigator.NavigateToScene(QuorvikResources.GetSceneReference("Driving"), null, null, null, false, false);
            Assert.True(navigator.IsBusy);
        }
        // Drops the states heard on entering, so the list below holds only what the choice caused.
        controller.Heard.Clear();

        Assert.True(row.Select(row.Buttons[1].BlueprintType));
        // All three states pass within the one Select call, with no frame run between. The menu
        // ends up waiting again instead of being stuck in a navigation that never began.
        Assert.Equal([BlueprintMenuController.BlueprintMenuControllerState.Goodbye, BlueprintMenuController.BlueprintMenuControllerState.Navigating,
            BlueprintMenuController.BlueprintMenuControllerState.AwaitingSelection], controller.Heard);
        Assert.Equal(BlueprintMenuController.BlueprintMenuControllerState.AwaitingSelection, controller.State);
        // No navigation of the menu's own was started: the busy navigator still goes where it was going.
        if (busy) Assert.Equal(QuorvikResources.GetSceneReference("Driving"), navigator.TargetScene);
        else Assert.False(navigator.IsBusy);
    }

    [Fact]
    public void Nothing_is_chosen_unless_the_menu_awaits_a_choice_nor_an_unknown_building()
    {
        var story = StoryManager.Instance!;
        var (controller, row) = Menu(16);
        // The menu is awaiting a choice here, so it is the unknown type that is refused. Below, a
        // known building is refused because of the state.
        Assert.False(row.Select(BlueprintType.Unknown));
        controller.State = BlueprintMenuController.BlueprintMenuControllerState.Unknown;
        Assert.False(row.Select(BlueprintType.Castle));
        Assert.Equal(BlueprintType.Unknown, story.Blueprint);
    }
}
