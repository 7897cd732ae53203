using Engine;
using Engine.Testing;
using Pimo.Sandbox;
using Quorvik;
using Quorvik.Building;
using Quorvik.Machines.Menu;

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
    internal static void ToTheMachineMenu(TitlePlay play)
    {
        play.Do(play.child.StartTheTitle(play.theme));
        play.Do(play.child.PlayFromIntro());
        play.Do(play.child.ChooseBuilding());
    }

    /// <summary>
    /// In the machine menu, the kind is chosen; when no button offers it, the child goes home and comes back through
    /// the menus, which draw their machines again.
    /// </summary>
    internal static void Choose(TitlePlay play, MachineType kind)
    {
        for (var round = 0; ; round++)
        {
            play.Do(play.child.ChooseMachine(kind));
            if (play.child.Chose) return;
            Assert.True(round < 8, $"the machine menu never offered the {kind}");
            play.Do(play.child.GoHome(round % 2 == 1));
            ToTheMachineMenu(play);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_load_dug_by_each_kind_of_machine_and_driven_to_the_site_raises_the_building(ThemeType theme, MachineType kind)
    {
        using var play = new TitlePlay(theme, 1000 + (int)kind);
        play.Do(play.child.ToTitleScreen());
        ToTheMachineMenu(play);
        Choose(play, kind);

        play.Do(play.child.PlayTheMachine());
        var machine = play.child.Machine!;
        Assert.True(machine.MachineType == kind, $"the {kind} tile built a {machine.MachineType}");
        play.Do(play.child.DriveToTheSite());
        var (before, after) = play.child.Progress;
        Assert.True(after > before, $"the load raised nothing ({before} to {after})");
        Assert.True(after >= 0.2f);
        play.Do(play.child.BackForAnotherLoad());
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
        play.Do(play.child.ToTitleScreen());
        ToTheMachineMenu(play);
        StoryManager.Instance!.BuildingSiteProgress = 0.85f;
        play.Do(play.child.ChooseMachine());
        play.Do(play.child.PlayTheMachine(goodSizedLoad: true));
        play.Do(play.child.DriveToTheSite());
        Assert.Equal(1f, play.child.Progress.After);
        Assert.True(ScriptedChild.Scene.Site!.Building!.IsFinished);
        play.Do(play.child.FinishTheBuilding());

        // A new story starts at the intro, and the home button leads from there to the title screen.
        Assert.Equal(0f, StoryManager.Instance!.BuildingSiteProgress);
        Assert.Equal(BlueprintType.Unknown, StoryManager.Instance.Blueprint);
        play.Do(play.child.GoHome(backKey: false));
    }

    /// <summary>The scenes of the title in the order a child meets them, each left by the way home once.</summary>
    [Theory]
    [InlineData(ThemeType.Summer, false)]
    [InlineData(ThemeType.Winter, true)]
    public void The_way_home_from_every_scene_leads_to_the_title_screen_and_the_title_opens_again(ThemeType theme, bool backKey)
    {
        using var play = new TitlePlay(theme, 5);
        var child = play.child;
        play.Do(child.ToTitleScreen());

        play.Do(child.StartTheTitle(theme));
        play.Do(child.GoHome(backKey));

        play.Do(child.StartTheTitle(theme));
        play.Do(child.PlayFromIntro());
        play.Do(child.GoHome(backKey));

        ToTheMachineMenu(play);
        play.Do(child.GoHome(backKey));

        ToTheMachineMenu(play);
        play.Do(child.ChooseMachine());
        play.Do(child.GoHome(backKey)); // the truck on its way to the machine

        ToTheMachineMenu(play);
        play.Do(child.ChooseMachine());
        play.Do(child.PlayTheMachine());
        play.host.RunFrames(120);
        play.Do(child.GoHome(backKey)); // on the road

        ToTheMachineMenu(play);
        play.Do(child.LookAtTheMachines());
        Assert.Equal(MachineMenuControllerState.AwaitingSelection, ScriptedChild.MachineMenu!.State);
    }

    [Fact]
    public void A_seed_plays_the_same_frames_and_the_same_log_every_time()
    {
        string Run()
        {
            using var play = new TitlePlay(ThemeType.Summer, 31);
            play.Do(play.child.ToTitleScreen());
            ToTheMachineMenu(play);
            play.Do(play.child.ChooseMachine());
            play.Do(play.child.PlayTheMachine());
            play.host.RunFrames(300);
            return play.Trace + $"truck at {ScriptedChild.Truck.Transform.position}";
        }

        var first = Run();
        Assert.Equal(first, Run());
    }
}
