using Engine;
using Engine.Testing;
using Pimo.Sandbox;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Machines.Grinder;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Play;

/// <summary>
/// The grinder on the road, played by the scripted child: the first chip that counts in the truck's bed, which brings
/// the go-on arrow, lands where the child sees it, inside the bed's frame, not behind its rear post under the chute's end.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GrinderRoadPlayTests
{
    // The bed frame's picture (2.3 × 0.85 units, the bed's own frame): its rear post is 0.14 wide, its front wall
    // 0.18, its floor band 0.11 high. The load shows between them.
    private const float RearPost = 0.14f, FrontWall = 2.12f, FloorBand = 0.11f;

    [Theory]
    [InlineData(ThemeType.Summer)]
    [InlineData(ThemeType.Winter)]
    public void The_first_chip_that_counts_lands_inside_the_beds_opening(ThemeType theme)
    {
        using var play = new TitlePlay(theme, 1000 + (int)MachineType.Grinder);
        play.Do(play.child.ToTitleScreen());
        TitlePlayTests.ToTheMachineMenu(play);
        TitlePlayTests.Choose(play, MachineType.Grinder);
        for (var f = 0; f < 900 && ScriptedChild.Scene.State != DrivingState.StoppedAtMachine; f++) play.host.RunFrame();
        var grinder = Assert.IsType<GrinderController>(ScriptedChild.Scene.ActiveMachine);
        var bed = ScriptedChild.Truck.Bed!;
        var ground = bed.DeformableGround!;
        Vector2? first = null;
        var radius = MathF.Sqrt(grinder.GetComponentInChildren<Dirt>(true)!.DirtValue / MathF.PI);
        void Counted(DeformableGround g, float area)
        {
            if (first != null) return;
            // The chip merging now is the grinder's portion lying lowest in the bed.
            var best = float.MaxValue;
            foreach (var dirt in grinder.GetComponentsInChildren<Dirt>())
            {
                if (!dirt.sceneObject.activeInHierarchy) continue;
                var local = bed.Transform.InverseTransformPoint(dirt.Transform.position);
                if (local.y < best) { best = local.y; first = new Vector2(local.x, local.y); }
            }
        }
        ground.OnForeignDirtContact += Counted;
        Assert.True(ScriptedChild.Run(play.child.PlayTheMachine(), () => play.host.RunFrame()), "the app quit during the play");
        ground.OnForeignDirtContact -= Counted;

        Assert.NotNull(first);
        var at = first.Value;
        // The whole chip between the walls, and over the floor band.
        Assert.True(at.x - radius > RearPost && at.x + radius < FrontWall && at.y > FloorBand,
            $"the first chip (radius {radius}) counted at {at} in the bed's frame");
    }
}
