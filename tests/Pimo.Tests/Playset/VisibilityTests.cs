/*
 * Checks how renderer visibility, known only once a frame has been drawn, is gathered over a
 * hierarchy and used to enable or disable behaviours. The constructor installs a recording device
 * and a camera at the origin's height, so quads near x = 0 are seen and those at 50 or -50 are
 * not. Tests move quads, run a frame and read the result from CompoundVisibilityObserver.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Utils.Renderer;

namespace Pimo.Tests.Playset;

/// <summary>
/// The shared collection stops these tests from overlapping with others in it, which matters as the
/// rendering device is installed globally.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class VisibilityTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Material _material;

    public VisibilityTests()
    {
        // Installed before the camera and any quad exist; frames are recorded without rasterising,
        // which is enough for visibility.
        RenderingSystem.Install(new RecordingGraphicsDevice(320, 180) { rasterize = false });
        var camera = new SceneObject("Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().orthographicSize = 5;
        _material = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Builds a unit square centred on its object from two triangles sharing the diagonal 0-2,
    /// placed at x relative to the parent.
    /// </summary>
    private MeshRenderer Quad(string name, Transform parent, float x)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = new Vector3(x, 0, 0);
        var mesh = new Mesh { vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)], triangles = [0, 1, 2, 0, 2, 3] };
        so.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = _material;
        return renderer;
    }

    /// <summary>
    /// Has no behaviour of its own; the test reads its enabled flag.
    /// </summary>
    private sealed class Worker : ScriptComponent
    {
    }

    [Fact]
    public void The_components_run_while_any_renderer_is_seen_and_stop_when_the_last_one_leaves()
    {
        var root = new SceneObject("Critter");
        var a = Quad("A", root.transform, 0f);
        var b = Quad("B", root.transform, 1f);
        var compound = root.AddComponent<CompoundVisibilityObserver>();
        compound.CreateAndConnectObservers(); // connected at the next enable
        root.SetActive(false);
        var worker = root.AddComponent<Worker>();
        var switcher = root.AddComponent<DisableInvisibleBehaviours>();
        // The null entry checks that gaps in the list are tolerated.
        switcher.SetBehaviours(worker, null);
        int notices = 0;
        compound.OnVisibilityChange += _ => notices++;
        root.SetActive(true);
        Assert.False(worker.enabled); // nothing has been drawn yet

        _scope.host.RunFrames(1);
        Assert.True(compound.IsVisible);
        Assert.True(worker.enabled);
        Assert.Equal(1, notices);

        // Quad a is still in view, so the compound state does not change and no notice follows.
        // Only a's departure below raises the second one.
        b.transform.localPosition = new Vector3(50, 0, 0);
        _scope.host.RunFrames(1);
        Assert.Equal(1, notices);
        a.transform.localPosition = new Vector3(-50, 0, 0);
        _scope.host.RunFrames(1);
        Assert.Equal(2, notices);
        Assert.False(worker.enabled);

        compound.enabled = false;
        b.transform.localPosition = Vector3.zero;
        _scope.host.RunFrames(1);
        Assert.Empty(compound.VisibleRenderers); // not followed while disabled
        // Enabling again picks up b at once, without another frame, because b was already drawn
        // while the compound was disabled.
        compound.enabled = true;
        Assert.Equal([b], compound.VisibleRenderers);
    }

    /// <summary>
    /// Each renderer starts with two observers, so setup has to remove a surplus one and connect
    /// the other. The final list must follow the order of the children.
    /// </summary>
    [Fact]
    public void Setting_up_the_observers_leaves_exactly_one_per_renderer()
    {
        var root = new SceneObject("Critter");
        var a = Quad("A", root.transform, 0f);
        var b = Quad("B", root.transform, 1f);
        foreach (var r in new[] { a, b })
        {
            r.sceneObject.AddComponent<VisibilityObserver>();
            r.sceneObject.AddComponent<VisibilityObserver>();
        }
        var compound = root.AddComponent<CompoundVisibilityObserver>();
        compound.CreateAndConnectObservers();
        Assert.Single(a.GetComponents<VisibilityObserver>());
        Assert.Single(b.GetComponents<VisibilityObserver>());
        Assert.Equal([a, b], compound.Observers.Select(o => o!.Renderer));
    }
}
