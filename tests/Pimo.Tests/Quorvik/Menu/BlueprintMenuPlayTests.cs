/*
 * Plays one unbroken run of the app, in which each step needs the scene the step before led to.
 * Waits are bounded, so a scene that does not appear ends the run instead of hanging it. The story
 * manager carries the choice: it is read before the tap, after it and again in the machine menu.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.App;
using PimoCore.Scenes;
using PimoTouch;
using Quorvik;
using Quorvik.Building.Menu;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Menu;

/// <summary>The launched app played with scripted touches from the title screen into the title and through the blueprint menu.</summary>
[Collection(EngineCollection.Name)]
public sealed class BlueprintMenuPlayTests
{
    public static readonly SceneReference TitleIntro = new("11287e81a85045d9afc1e2145f9bedf8");
    public static readonly SceneReference BlueprintMenuScene = new("3a1167aa51a74080a651fc3d1d8e9a44");

    [Fact]
    public void From_the_title_screen_a_swipe_and_a_tap_choose_a_building_and_the_menu_leaves_for_the_machine_menu()
    {
        using var app = new AppRun();
        app.RunUntilShown(AppRun.Intro, 10);
        app.Tap(new Vector2(AppRun.Width / 2, AppRun.Height / 2));
        app.RunUntilShown(AppRun.Title, 120);
        app.Tap(AppRun.OnScreen(((PimoApp.TitleSceneController)app.Current!).StartButton!));
        app.RunUntilShown(TitleIntro, 240);
        var play = EngineObject.FindObjectsOfType<TouchArea>().Single(a => a.name == "Play");
        app.Tap(AppRun.OnScreen(play));
        app.RunUntilShown(BlueprintMenuScene, 240);

        var menu = (BlueprintMenuController)app.Current!;
        var row = menu.GetComponentsInChildren<BlueprintMenu>().Single();
        Assert.Equal(BlueprintMenuController.BlueprintMenuControllerState.AwaitingSelection, menu.State);
        Assert.NotNull(menu.Character);
        Assert.Equal(16, row.Buttons.Count);
        // The character must have finished coming in before the row is swiped.
        app.host.RunUntil(() => menu.Character!.State == Character.CharacterState.Idle, 600);

        // A quick swipe to the left brings the next blueprint to the middle.
        app.input.Drag(Time.frameCount + 1, new Vector2(44, 30), new Vector2(24, 30), 3);
        app.host.RunFrames(90);
        // Pages count down as the row moves left. The swipe alone chooses nothing, so the story's
        // blueprint is still unknown below.
        Assert.Equal(-1, row.Page);
        var centre = row.Buttons.Single(b => row.IsCenter(b.Transform));
        Assert.Equal(BlueprintType.Unknown, StoryManager.Instance!.Blueprint);

        app.Tap(AppRun.OnScreen(centre));
        // The choice, the goodbye and the character's leaving are all expected as soon as the tap
        // is done, before the scene changes.
        Assert.Equal(centre.BlueprintType, StoryManager.Instance!.Blueprint);
        Assert.Equal(BlueprintMenuController.BlueprintMenuControllerState.Goodbye, menu.State);
        Assert.Equal(Character.CharacterState.Out, menu.Character!.State);

        // The builder waves and walks off; then the fade leads to the machine menu, which waits for a machine.
        var machineMenu = QuorvikResources.GetSceneReference("MachineMenu");
        app.RunUntilShown(machineMenu, 600);
        // The global prefix is needed because, inside this namespace, Quorvik would mean
        // Pimo.Tests.Quorvik.
        var machines = EngineObject.FindObjectOfType<global::Quorvik.Machines.Menu.MachineMenuController>()!;
        Assert.Equal(global::Quorvik.Machines.Menu.MachineMenuControllerState.AwaitingSelection, machines.State);
        Assert.Equal(MachineType.Unknown, StoryManager.Instance!.Machine);
        // The building has to outlast the change of scene, while no machine is chosen yet.
        Assert.Equal(centre.BlueprintType, StoryManager.Instance!.Blueprint);
    }
}
