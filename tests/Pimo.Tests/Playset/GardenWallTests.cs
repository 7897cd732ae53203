using Engine;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Audio;

namespace Pimo.Tests.Playset;

/// <summary>The demo garden's walls: a flung thing bounces off the world's ends, which the meadow moves to its own end.</summary>
[Collection(EngineCollection.Name)]
public sealed class GardenWallTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public GardenWallTests()
    {
        RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
    }

    public void Dispose() => _world.Dispose();

    // The ball on the table is knocked hard to the right, off the table and across the lawn. In the garden alone it
    // bounces back off the garden's right end; with the meadow it flies on past that end and stays inside the meadow's.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flung_thing_bounces_off_the_end_of_the_world_it_is_in(bool meadow)
    {
        var controller = PlaysetDemo.Build(new PlaysetDemoOptions { Meadow = meadow });
        var clock = controller.transform.root.GetComponentInChildren<GardenClock>(true)!;
        _world.host.RunUntil(() => clock.Controller is { IsEnabled: true }, maxFrames: 600);
        float end = meadow ? GardenMeadow.End : PlaysetDemo.WorldEnd;
        Assert.Equal(end, clock.RightWall);

        var ball = clock.Things.Single(t => t.name.StartsWith("Ball", StringComparison.Ordinal));
        var body = ball.Moveable!;
        Assert.True(ball.IsResting);
        ball.ApplyForce(new Vector2(60f, 4f)); // a hard knock rightward off the table
        Assert.False(ball.IsResting);
        float furthest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            _world.host.RunFrames(1);
            furthest = MathF.Max(furthest, body.LocalPosition.x);
        }
        if (meadow) Assert.True(furthest > PlaysetDemo.WorldEnd + 200f, $"the ball stopped at the garden's old end ({furthest})");
        else Assert.True(furthest <= PlaysetDemo.WorldEnd, $"the ball left the garden ({furthest})");
        Assert.True(furthest <= end - ball.Size.x / 2f + 1f, $"the ball went through the wall ({furthest})");
    }
}
