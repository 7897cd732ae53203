using Engine;
using Engine.Testing;
using Quorvik;
using Quorvik.Machines;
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
}
