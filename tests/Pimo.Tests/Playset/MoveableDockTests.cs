/*
 * Checks a dock's mapping between its own frame and world space, and that its update event calls
 * listeners in the order they subscribed and passes the dock itself.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Rigs;

namespace Pimo.Tests.Playset;

[Collection(EngineCollection.Name)]
public sealed class MoveableDockTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_dock_maps_points_through_its_frame_and_tells_its_followers_in_order()
    {
        var dock = new SceneObject("dock").AddComponent<MoveableDock>();
        dock.transform.position = new Vector3(2, 1, 5);
        dock.transform.rotation = Quaternion.Euler(0, 0, 90);
        dock.transform.localScale = new Vector3(2, 3, 1);
        // The point is scaled, then turned, then shifted: (1, 0) becomes (2, 0), a quarter turn
        // makes it (0, 2), and adding (2, 1) gives (2, 3).
        var world = dock.TransformPoint(new Vector2(1, 0));
        Assert.True((world - new Vector2(2, 3)).magnitude < 1e-5f, world.ToString());
        var back = dock.InverseTransformPoint(world);
        Assert.True((back - new Vector2(1, 0)).magnitude < 1e-5f, back.ToString());
        Assert.Equal(new Vector2(2, 3), dock.Scale);
        Assert.Equal(new Vector2(2, 1), dock.Position);

        var told = new List<string>();
        // An update with nobody subscribed must not throw.
        dock.UpdateDock();
        dock.OnDidUpdate += d => told.Add("first " + ReferenceEquals(d, dock));
        dock.OnDidUpdate += _ => told.Add("second");
        dock.UpdateDock();
        Assert.Equal(["first True", "second"], told);
    }
}
