/*
 * Plays the machine menu by itself and checks which machines its buttons offer and which one a
 * choice hands on. Each test builds a menu through Menu from one list of machine types per button,
 * then calls the menu directly or puts scripted fingers on the screen and runs frames. The outcome
 * is read from the buttons, the menu's state, StoryManager and PlayerPrefs. The scene the menu
 * would go on to does not exist, so a choice that runs to its end logs an error, which the test
 * has to expect beforehand, and the menu waits again.
 */
using Engine;
using Engine.Testing;
using PimoTouch;
using Quorvik;
using Quorvik.Machines.Menu;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>The machine menu's draw and choice, with buttons made in code (2 × 2 units each) in the machine world.</summary>
[Collection(EngineCollection.Name)]
public sealed class MachineMenuTests : IDisposable
{
    private readonly MachineWorld _world = new();
    private readonly Story.TitleResources _title;

    public MachineMenuTests()
    {
        _world.Scope.UseDataFolder();
        _title = new Story.TitleResources(_world.Scope);
    }

    public void Dispose()
    {
        // The resources were made on the world's scope, so they go before the world does.
        _title.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// The counts of seven and six in the draw test rest on the length of this list.
    /// </summary>
    private static readonly MachineType[] Kinds =
        [MachineType.Excavator, MachineType.Bulldozer, MachineType.Grinder, MachineType.Crane, MachineType.Drill, MachineType.Spinner, MachineType.Explosions];

    private (MachineMenuController Menu, List<MachineMenuButton> Buttons) Menu(params MachineType[][] buttonKinds) => Menu(false, buttonKinds);

    private (MachineMenuController Menu, List<MachineMenuButton> Buttons) Menu(bool builder, params MachineType[][] buttonKinds)
    {
        var root = new SceneObject("MachineMenu");
        // The whole menu is put together while inactive and switched on at the end, so that it
        // starts with its buttons, their touch areas and their machine children in place.
        root.SetActive(false);
        var menu = root.AddComponent<MachineMenuController>();
        // A road the title does not have: these tests play the menu alone, without the driving scene's bundle.
        menu.DrivingScene = "NoRoad";
        if (builder)
        {
            menu.CharacterTemplate = Resources.Load<SceneObject>("Quorvik/UI/MenuCharacter");
            Assert.NotNull(menu.CharacterTemplate);
            menu.CharacterPosition = new SceneObject("Character Position").transform;
            menu.CharacterPosition.position = new Vector3(-5f, -4.5f, -1f);
        }
        var buttons = new List<MachineMenuButton>();
        for (var i = 0; i < buttonKinds.Length; i++)
        {
            var b = new SceneObject("Button" + i);
            b.transform.SetParent(root.transform, false);
            // Buttons stand at x = -4, 0 and 4 and reach one unit to each side, so the first
            // covers x from -5 to -3 and y from -1 to 1. The touch positions in the tests depend
            // on these numbers.
            b.transform.position = new Vector3(-4f + 4f * i, 0f, 0f);
            var area = b.AddComponent<TouchArea>();
            area.Camera = _world.Camera;
            // The buttons have nothing to render, so their touch area must come from Extents.
            area.UseRendererBounds = false;
            area.Extents = new Vector2(1f, 1f);
            var button = b.AddComponent<MachineMenuButton>();
            foreach (var kind in buttonKinds[i])
            {
                var child = new SceneObject(kind.ToString());
                child.transform.SetParent(b.transform, false);
                child.AddComponent<MachineTypeSelector>().MachineType = kind;
            }
            buttons.Add(button);
        }
        root.SetActive(true);
        _ = StoryManager.Instance;
        _world.Run(2);
        return (menu, buttons);
    }

    private static MachineType[] Shown(List<MachineMenuButton> buttons) => buttons.Select(b => b.MachineType).ToArray();

    [Theory]
    [InlineData(MachineType.Unknown)]
    [InlineData(MachineType.Excavator)]
    [InlineData(MachineType.Spinner)]
    public void No_button_ever_shows_the_machine_used_last(MachineType last)
    {
        // Stored before the menu is built, because the first draw already has to leave this
        // machine out.
        PlayerPrefs.SetInt(MachineMenuController.LastMachineUsedKey, (int)last);
        var (menu, buttons) = Menu(Kinds, Kinds, Kinds);
        Assert.Equal(Kinds, menu.ValidMachines);
        var seen = new HashSet<MachineType>();
        // The draw varies, so thirty rounds of three buttons are gathered in a set: ninety looks
        // in which each allowed machine should turn up at least once.
        for (var round = 0; round < 30; round++)
        {
            var shown = Shown(buttons);
            Assert.DoesNotContain(last, shown);
            foreach (var s in shown) seen.Add(s);
            // Only the opening draw is held to three different machines.
            if (round == 0) Assert.Equal(3, shown.Distinct().Count());
            menu.RefreshButtons();
        }
        // Unknown is not in Kinds, so it holds nothing back and all seven appear. Excavator or
        // Spinner as the last machine leaves six.
        Assert.Equal(last == MachineType.Unknown ? 7 : 6, seen.Count);
        // Each button shows only the child of its machine.
        foreach (var b in buttons)
            Assert.All(b.GetComponentsInChildren<MachineTypeSelector>(true), c => Assert.Equal(c.MachineType == b.MachineType, c.sceneObject.activeSelf));
    }

    [Fact]
    public void Only_the_machines_that_every_button_can_show_are_drawn_in_the_first_buttons_order()
    {
        // Crane is missing from the second list and Drill from the first two, which leaves Spinner
        // and Excavator, in the order of the first list.
        var (menu, _) = Menu([MachineType.Spinner, MachineType.Excavator, MachineType.Crane],
            [MachineType.Excavator, MachineType.Spinner], [MachineType.Crane, MachineType.Spinner, MachineType.Excavator, MachineType.Drill]);
        Assert.Equal([MachineType.Spinner, MachineType.Excavator], menu.ValidMachines);
    }

    [Fact]
    public void A_menu_whose_only_machine_was_used_last_offers_it_again_instead_of_hanging()
    {
        // Leaving out the last machine would empty the draw here, so that rule gives way. With one
        // machine for two buttons, both show the same one.
        PlayerPrefs.SetInt(MachineMenuController.LastMachineUsedKey, (int)MachineType.Excavator);
        var (_, buttons) = Menu([MachineType.Excavator], [MachineType.Excavator]);
        Assert.Equal([MachineType.Excavator, MachineType.Excavator], Shown(buttons));
    }

    [Fact]
    public void A_lifted_touch_chooses_its_buttons_machine_once_wherever_it_is_lifted_and_a_second_is_refused()
    {
        // With the builder the menu says goodbye before it goes: meanwhile it takes no other choice.
        var (menu, buttons) = Menu(true, Kinds, Kinds, Kinds);
        var first = buttons[0].MachineType;
        // Finger 1 lands on the first button and finger 2 on the second, so two choices are
        // pending at once.
        _world.Down(1, new Vector2(-4f, 0f));
        _world.Down(2, new Vector2(0f, 0f));
        _world.Run(2);
        // Far above the button, whose top edge is at y = 1: the choice belongs to the button where
        // the finger went down, not to where it is lifted.
        _world.Move(1, new Vector2(-4f, 3.5f));
        _world.Run(1);
        _world.Up(1);
        _world.Run(2);
        Assert.Equal(first, StoryManager.Instance!.Machine);
        Assert.Equal((int)first, PlayerPrefs.GetInt(MachineMenuController.LastMachineUsedKey));
        Assert.NotEqual(MachineMenuControllerState.AwaitingSelection, menu.State);
        Assert.Equal(MachineMenuControllerState.Goodbye, menu.State);
        // This lift would choose the second button's machine, but it comes during the goodbye and
        // must leave the first choice standing.
        _world.Up(2);
        _world.Run(2);
        Assert.Equal(first, StoryManager.Instance.Machine);
        Assert.False(menu.Navigate(MachineType.Crane));
        // Once the builder has walked off, the menu goes on; with no road in the title it says so and waits again.
        _world.Scope.log.Expect(LogType.Error, "[MachineMenuController] The title has no scene \"NoRoad\"");
        // The limit of 600 frames, ten seconds, makes a menu that never comes back fail at the
        // next assert instead of looping forever.
        for (var i = 0; i < 600 && menu.State != MachineMenuControllerState.AwaitingSelection; i++) _world.Run(1);
        Assert.Equal(MachineMenuControllerState.AwaitingSelection, menu.State);
    }

    /// <summary>
    /// At 60 frames a second, 200 frames are about 3.3 seconds and 170 about 2.8, one on each side
    /// of the three-second limit.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(170, false)]
    public void Three_fingers_held_past_three_seconds_choose_the_explosions(int frames, bool chosen)
    {
        var (menu, buttons) = Menu([MachineType.Excavator, MachineType.Spinner], [MachineType.Excavator, MachineType.Spinner]);
        if (chosen) _world.Scope.log.Expect(LogType.Error, "[MachineMenuController] The title has no scene \"NoRoad\"");
        // All three fingers are at y = 4, clear of the buttons, so only the hold itself can make a
        // choice.
        _world.Down(1, new Vector2(-6f, 4f));
        _world.Down(2, new Vector2(6f, 4f));
        _world.Down(3, new Vector2(0f, 4f));
        _world.Run(frames);
        Assert.Equal(chosen ? MachineType.Explosions : MachineType.Unknown, StoryManager.Instance!.Machine);
        // Lifting one finger of the three is enough to put the timer back to zero.
        _world.Up(3);
        _world.Run(1);
        Assert.Equal(0f, menu.TouchTimer);
        Assert.DoesNotContain(MachineType.Explosions, Shown(buttons));
    }

    [Fact]
    public void Without_a_scene_to_go_on_to_the_menu_says_so_and_waits_for_another_choice()
    {
        var (menu, buttons) = Menu(Kinds, Kinds, Kinds);
        menu.DrivingScene = "NoSuchScene";
        _world.Scope.log.Expect(LogType.Error, "[MachineMenuController] The title has no scene \"NoSuchScene\"");
        // Navigate returns true because the choice is accepted; the missing scene only shows in
        // the frames that follow, as the error and the return to waiting.
        Assert.True(menu.Navigate(buttons[1].MachineType));
        _world.Run(3);
        Assert.Equal(MachineMenuControllerState.AwaitingSelection, menu.State);
        // The second choice meets the same missing scene, so its error is expected again. That
        // Navigate accepts it shows the menu really was open for another choice.
        _world.Scope.log.Expect(LogType.Error, "[MachineMenuController] The title has no scene \"NoSuchScene\"");
        Assert.True(menu.Navigate(buttons[2].MachineType));
        _world.Run(3);
    }
}
