/*
 * Checks that menu clouds drift left at a steady speed and that one passing the left bound returns
 * at the right, its depth kept and its height varied a little.
 */
using Engine;
using Engine.Testing;
using Quorvik;

namespace Pimo.Tests.Quorvik.Menu;

[Collection(EngineCollection.Name)]
public sealed class MenuCloudControllerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Clouds_drift_left_and_one_crossing_the_left_bound_comes_back_a_screen_to_the_right_near_its_own_height()
    {
        var host = new SceneObject("Clouds");
        // The host stays inactive until bounds and clouds are in place, so the controller finds
        // them all when it starts.
        host.SetActive(false);
        var clouds = host.AddComponent<MenuCloudController>();
        clouds.Left_Bound = new SceneObject("Left").transform;
        clouds.Left_Bound.position = new Vector3(-10, 0, 0);
        clouds.Right_Bound = new SceneObject("Right").transform;
        // The bound's height of 7 is far from the clouds', so a cloud that took it over would fail
        // the height check.
        clouds.Right_Bound.position = new Vector3(10, 7, 0);
        Transform Cloud(float x, float y)
        {
            var cloud = new SceneObject("Cloud").transform;
            cloud.SetParent(host.transform, false);
            cloud.position = new Vector3(x, y, 4);
            return cloud;
        }
        var near = Cloud(-9.9f, 3f);
        var far = Cloud(5f, 2f);
        host.SetActive(true);
        _scope.host.RunFrames(60);
        Assert.Equal(5f - 0.3f, far.position.x, 3);
        Assert.Equal(2f, far.position.y);

        var heights = new List<float>();
        for (int lap = 0; lap < 30; lap++)
        {
            _scope.host.RunUntil(() => near.position.x > 0f, 60 * 60);
            Assert.InRange(near.position.x, 9.5f, 10f);
            Assert.Equal(4f, near.position.z);
            heights.Add(near.position.y);
            // Puts the cloud just short of the bound again, at its latest height. If the
            // variations added up from lap to lap, 30 laps could carry it out of 3 ± 0.075.
            near.position = new Vector3(-9.99f, near.position.y, 4);
        }
        Assert.All(heights, h => Assert.InRange(h, 3f - 0.075f, 3f + 0.075f));
        Assert.True(heights.Distinct().Count() > 10, "the returning cloud's height does not vary");
    }
}
