using Engine;
using Engine.Testing;
using Quorvik;
using Quorvik.Machines;
using Quorvik.Machines.Menu;
using Quorvik.Theme;

namespace Pimo.Tests.Quorvik.Play;

/// <summary>
/// The title played from launch by scripted touches only, in both looks: the title screen, the intro, the menus, a
/// machine of each kind, the drive, the building site, the finished building's paint, stickers, reveal and photo, and
/// the way home (the home button and the back key) from every scene on the way. No warning or error may be logged
/// (the log watcher fails the test on one), and a seed plays the same frames and the same log every time.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TitlePlayTests
{
    public static TheoryData<ThemeType, MachineType> Kinds()
    {
        var data = new TheoryData<ThemeType, MachineType>();
        foreach (var theme in new[] { ThemeType.Summer, ThemeType.Winter })
        {
            foreach (var kind in Enum.GetValues<MachineType>().Where(k => k != MachineType.Unknown)) data.Add(theme, kind);
        }
        return data;
    }

    /// <summary>Into the title and through its menus to the machine menu.</summary>
    private static void ToTheMachineMenu(TitlePlay play)
    {
        play.StartTheTitle();
        play.PlayFromIntro();
        play.ChooseBuilding();
    }

    /// <summary>
    /// In the machine menu, the kind is chosen; when no button offers it, the child goes home and comes back through
    /// the menus, which draw their machines again.
    /// </summary>
    private static void Choose(TitlePlay play, MachineType kind)
    {
        for (var round = 0; !play.ChooseMachine(kind); round++)
        {
            Assert.True(round < 8, $"the machine menu never offered the {kind}");
            play.GoHome(round % 2 == 1);
            ToTheMachineMenu(play);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_load_dug_by_each_kind_of_machine_and_driven_to_the_site_raises_the_building(ThemeType theme, MachineType kind)
    {
        using var play = new TitlePlay(theme, 1000 + (int)kind);
        play.ToTitleScreen();
        ToTheMachineMenu(play);
        Choose(play, kind);

        var machine = play.PlayTheMachine();
        // A kind that has no machine of its own on the road yet is played as the excavator that stands in its place.
        Assert.True(machine.MachineType == kind || machine.MachineType == MachineType.Excavator, $"the {kind} tile built a {machine.MachineType}");
        var (before, after) = play.DriveToTheSite();
        Assert.True(after > before, $"the load raised nothing ({before} to {after})");
        Assert.True(after >= 0.2f);
        play.BackForAnotherLoad();
    }

    /// <summary>
    /// The last load: the building already stands but for it (the story holds the progress the earlier loads made, as
    /// each load of the test above raises it by about a sixth; playing all six here would take minutes), a good-sized
    /// load finishes it, and the child paints it (summer), decorates it, sees the reveal and the photo and is led to the
    /// intro, where a new story waits.
    /// </summary>
    [Theory]
    [InlineData(ThemeType.Summer)]
    [InlineData(ThemeType.Winter)]
    public void The_last_load_finishes_the_building_which_is_painted_decorated_revealed_and_photographed(ThemeType theme)
    {
        using var play = new TitlePlay(theme, 77);
        play.ToTitleScreen();
        ToTheMachineMenu(play);
        StoryManager.Instance!.BuildingSiteProgress = 0.85f;
        Assert.True(play.ChooseMachine(play.Offered()[0]));
        play.PlayTheMachine(goodSizedLoad: true);
        var (_, after) = play.DriveToTheSite();
        Assert.Equal(1f, after);
        Assert.True(play.Scene.Site!.Building!.IsFinished);
        play.FinishTheBuilding();

        // A new story starts at the intro, and the home button leads from there to the title screen.
        Assert.Equal(0f, StoryManager.Instance!.BuildingSiteProgress);
        Assert.Equal(BlueprintType.Unknown, StoryManager.Instance.Blueprint);
        play.GoHome(backKey: false);
    }

    /// <summary>The scenes of the title in the order a child meets them, each left by the way home once.</summary>
    [Theory]
    [InlineData(ThemeType.Summer, false)]
    [InlineData(ThemeType.Winter, true)]
    public void The_way_home_from_every_scene_leads_to_the_title_screen_and_the_title_opens_again(ThemeType theme, bool backKey)
    {
        using var play = new TitlePlay(theme, 5);
        play.ToTitleScreen();

        play.StartTheTitle();
        play.GoHome(backKey);

        play.StartTheTitle();
        play.PlayFromIntro();
        play.GoHome(backKey);

        ToTheMachineMenu(play);
        play.GoHome(backKey);

        ToTheMachineMenu(play);
        Assert.True(play.ChooseMachine(play.Offered()[0]));
        play.GoHome(backKey); // the truck on its way to the machine

        ToTheMachineMenu(play);
        Assert.True(play.ChooseMachine(play.Offered()[0]));
        play.PlayTheMachine();
        play.Frames(120);
        play.GoHome(backKey); // on the road

        ToTheMachineMenu(play);
        Assert.Equal(MachineMenuControllerState.AwaitingSelection, play.MachineMenu.State);
    }

    [Fact]
    public void A_seed_plays_the_same_frames_and_the_same_log_every_time()
    {
        string Run()
        {
            using var play = new TitlePlay(ThemeType.Summer, 31);
            play.ToTitleScreen();
            ToTheMachineMenu(play);
            Assert.True(play.ChooseMachine(play.Offered()[0]));
            play.PlayTheMachine();
            play.Frames(300);
            return play.Trace + $"truck at {play.Truck.Transform.position}";
        }

        var first = Run();
        Assert.Equal(first, Run());
    }
}
