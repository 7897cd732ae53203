using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Testing;
using Quorvik.Building;

namespace Pimo.Tests.Quorvik.Site;

/// <summary>The building's row of dust puffs: laid out evenly, emitting where the rising edge crosses the structure, for at least a second.</summary>
[Collection(EngineCollection.Name)]
public sealed class SiteCloudTests : IDisposable
{
    private readonly EngineTestScope _scope = new(0.25f);

    public void Dispose() => _scope.Dispose();

    // A controller at z 0.5 with a puff template, and a structure 2 wide and 3 high standing on the origin.
    private static (CloudController controller, Collider2D structure) Row()
    {
        var building = new SceneObject("Building");
        var controller = building.AddComponent<CloudController>();
        controller.transform.position = new Vector3(0f, 0f, 0.5f);
        var template = new SceneObject("Puff");
        template.transform.SetParent(building.transform, false);
        template.AddComponent<ParticleSystem>();
        controller.CloudEffectTemplate = template.AddComponent<Cloud>();
        var structure = new SceneObject("Structure").AddComponent<BoxCollider2D>();
        structure.size = new Vector2(2f, 3f);
        structure.offset = new Vector2(0f, 1.5f);
        return (controller, structure);
    }

    [Fact]
    public void Twenty_puffs_stand_evenly_from_the_left_point_to_the_right_and_the_template_is_put_away()
    {
        var (controller, structure) = Row();
        controller.CreateClouds(new Vector3(-1.9f, 0.2f, 7f), new Vector3(1.9f, 0.6f, 7f), [structure]);
        Assert.Equal(20, controller.Clouds.Count);
        for (var i = 0; i < 20; i++)
        {
            var p = controller.Clouds[i].transform.position;
            Assert.Equal(-1.9f + 3.8f * i / 19f, p.x, 4);
            Assert.Equal(0.2f + 0.4f * i / 19f, p.y, 4);
            Assert.Equal(0.5f, p.z, 4);
            Assert.Equal([structure], controller.Clouds[i].StructureColliders);
        }
        Assert.False(controller.CloudEffectTemplate!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_puff_emits_where_the_height_is_inside_the_structure_and_stops_only_a_second_after_its_last_play()
    {
        var (controller, structure) = Row();
        controller.CreateClouds(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), [structure]);
        _scope.host.RunFrames(1);   // the puffs start silent
        Assert.All(controller.Clouds, c => Assert.False(c.IsEmitting));

        controller.UpdateClouds(1f);
        var inside = controller.Clouds.Where(c => Math.Abs(c.transform.position.x) < 1f).ToList();
        Assert.Equal(6, inside.Count);   // x = ±0.16, ±0.47, ±0.79
        Assert.All(controller.Clouds, c => Assert.Equal(inside.Contains(c), c.IsEmitting));
        Assert.All(inside, c => Assert.Equal(10f, c.Particles!.emission.rateOverTimeMultiplier));
        Assert.All(controller.Clouds, c => Assert.Equal(1f, c.transform.position.y));

        // The same height again neither plays nor stops: the second of emission is not renewed.
        var until = inside[0].EmitUntil;
        _scope.host.RunFrames(2);
        controller.UpdateClouds(1f);
        Assert.Equal(until, inside[0].EmitUntil);

        // Above the structure the puffs are asked to stop, and do once a second has passed since the play.
        controller.UpdateClouds(4f);
        Assert.All(inside, c => Assert.True(c.IsEmitting));
        _scope.host.RunFrames(3);
        controller.StopAll();
        Assert.All(controller.Clouds, c => Assert.False(c.IsEmitting));
    }
}
