/*
 * Checks how a mesh animator shows itself inside canvas UI, from the components it creates to the
 * pixels drawn. Each test builds the same two-frame animation, hangs an animator under an overlay
 * canvas with InCanvas, then inspects its layers or runs engine frames and samples a recording
 * device of 200 × 100 pixels. The engine scope is made before the device is installed and is
 * disposed after each test.
 */
using Engine;
using Engine.Canvas;
using Engine.Rendering;
using Engine.Testing;
using PimoMesh;
using PimoUI;

namespace Pimo.Tests.MeshAnimations;

[Collection(EngineCollection.Name)]
public sealed class MeshAnimatorCanvasTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly RecordingGraphicsDevice _device = new(200, 100);

    /// <summary>
    /// Field initialisers run before this body, so the engine scope already exists when the device
    /// is installed.
    /// </summary>
    public MeshAnimatorCanvasTests() => RenderingSystem.Install(_device);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Corners run from the lower left by way of the upper left, clockwise with y up, and the two
    /// triangles share the diagonal from corner 0 to corner 2. The half size is in metres: 0.1
    /// gives 20 px at 100 px a metre.
    /// </summary>
    private static MeshAnimationMeshData Square(float half, Color32 color) => new(
        [new Vector2(-half, -half), new Vector2(-half, half), new Vector2(half, half), new Vector2(half, -half)],
        [color, color, color, color], [0, 1, 2, 0, 2, 3]);

    /// <summary>Two frames of two layers at 100 pixels a metre: a red square (20 px across, then 40), and a blue one beside it in frame 1 only.</summary>
    private static MeshAnimation Squares() => MeshAnimationFile.ToAsset(new MeshAnimationData(10, 100, new Vector2(100, 50), new Vector2(200, 100), "v1", 2,
        [Square(0.1f, new Color32(230, 40, 40, 255)), Square(0.2f, new Color32(230, 40, 40, 255)), Square(0.1f, new Color32(40, 60, 230, 255))],
        [new MeshAnimationFrameData([0, -1], []), new MeshAnimationFrameData([1, 2], [])]), "Squares");

    /// <summary>
    /// The animated object stays inactive until the settings and the animation are in place, so the
    /// animator wakes inside the canvas with all of them set. Activating it earlier would let it
    /// wake with defaults.
    /// </summary>
    private static (Canvas Canvas, MeshAnimator Animator) InCanvas(MeshAnimation animation, Action<MeshAnimator>? setUp = null)
    {
        var root = new SceneObject("Canvas", typeof(RectTransform));
        root.layer = 5;
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var obj = new SceneObject("Animated", typeof(RectTransform)) { layer = 5 };
        obj.SetActive(false);
        obj.transform.SetParent(root.transform, false);
        var animator = obj.AddComponent<MeshAnimator>();
        setUp?.Invoke(animator);
        obj.AddComponent<MeshAnimationSource>().Animation = animation;
        obj.SetActive(true);
        return (canvas, animator);
    }

    [Fact]
    public void An_animator_in_canvas_ui_builds_mesh_graphic_layers_in_the_canvas_layer()
    {
        var (_, animator) = InCanvas(Squares(), a => a.RaycastTarget = true);
        Assert.Equal(2, animator.Layers.Length);
        foreach (var layer in animator.Layers)
        {
            var canvasLayer = Assert.IsType<MeshAnimatorCanvasLayer>(layer);
            Assert.IsType<RectTransform>(canvasLayer.transform);
            Assert.Equal(5, canvasLayer.sceneObject.layer);
            var graphic = canvasLayer.Renderer!;
            Assert.Equal(MeshGraphicAlignMode.None, graphic.AlignMode);
            Assert.Equal(MeshGraphicScaleMode.None, graphic.ScaleMode);
            Assert.Equal(MeshGraphicColorMode.VertexColor, graphic.ColorMode);
            Assert.Equal(100, graphic.PixelsPerUnit);
            Assert.True(graphic.raycastTarget);
        }
        var second = (MeshAnimatorCanvasLayer)animator.Layers[1]!;
        // Frame 0 gives the second layer index −1, so it has no mesh and its bounds are empty
        // until the jump to frame 1.
        Assert.Null(second.Renderer!.Mesh);
        Assert.Equal(new Bounds(Vector3.zero, Vector3.zero), second.Bounds);
        animator.Jump(1);
        Assert.Same(animator.Animation!.GetMesh(1, 1), second.Renderer.Mesh);
        Assert.Equal(new Vector3(0.2f, 0.2f, 0f), second.Bounds.size);
        Assert.True(second.IsVisible);
        second.sceneObject.SetActive(false);
        Assert.False(second.IsVisible);
        Assert.Null(animator.GetComponent<Canvas>());
    }

    [Fact]
    public void The_canvas_optimisation_gives_the_animator_its_own_canvas_and_a_ray_caster_only_for_hits()
    {
        var (_, animator) = InCanvas(Squares(), a =>
        {
            a.EnableCanvasOptimization = true;
            a.RaycastTarget = true;
        });
        var own = animator.GetComponent<Canvas>();
        Assert.NotNull(own);
        Assert.True(own!.overridePixelPerfect);
        Assert.False(own.pixelPerfect);
        Assert.NotNull(animator.GetComponent<GraphicRaycaster>());

        // Changed settings are applied by Pull, and a frame runs before the components are looked
        // for. The ray caster goes while the canvas stays; the canvas goes only once the
        // optimisation is off.
        animator.RaycastTarget = false;
        animator.Pull(true);
        _scope.host.RunFrame();
        Assert.Null(animator.GetComponent<GraphicRaycaster>());
        Assert.NotNull(animator.GetComponent<Canvas>());

        animator.EnableCanvasOptimization = false;
        animator.Pull(true);
        _scope.host.RunFrame();
        Assert.Null(animator.GetComponent<Canvas>());
        Assert.IsType<MeshAnimatorCanvasLayer>(animator.Layers[0]);
    }

    [Fact]
    public void The_canvas_layers_draw_each_frame_in_the_art_s_own_colours_and_size()
    {
        var (_, animator) = InCanvas(Squares());
        _scope.host.RunFrame();
        // In frame 0 the red square covers x from 90 to 110, so 115 is empty.
        Assert.Equal(Red, Kind(_device.ScreenPixel(100, 50)));
        Assert.Equal(None, Kind(_device.ScreenPixel(100 + 15, 50)));
        Assert.Equal(None, Kind(_device.ScreenPixel(140, 50)));

        animator.Jump(1);
        _scope.host.RunFrame();
        // In frame 1 red reaches from 80 to 120, so 115 is now red and 125 still empty. Blue
        // covers 90 to 110 and wins at the centre, because the second layer is drawn over the
        // first.
        Assert.Equal(Red, Kind(_device.ScreenPixel(100 + 15, 50)));
        Assert.Equal(Blue, Kind(_device.ScreenPixel(100, 50)));
        Assert.Equal(None, Kind(_device.ScreenPixel(100 + 25, 50)));
    }

    private const char Red = 'r', Blue = 'b', None = '.';

    /// <summary>
    /// The limits leave room around the art's colours, (230, 40, 40) and (40, 60, 230); a pixel
    /// that is neither clearly red nor clearly blue counts as none.
    /// </summary>
    private static char Kind(Color32 c) => c.r > 200 && c.b < 80 ? Red : c.b > 200 && c.r < 80 ? Blue : None;
}
