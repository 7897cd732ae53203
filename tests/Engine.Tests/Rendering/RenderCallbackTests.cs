/*
 * Checks when camera and renderer callbacks run, and what state they see. Each test builds a small
 * world through the fixture, attaches a probe component that logs what it hears or draws a marker,
 * and then drives it with RunFrame or a direct Render call. The probes read the static
 * Camera.current while rendering is under way, so their logs show order and context together.
 * Assertions after the frame compare those logs, the device's pixels, and the static camera and
 * matrix state left behind.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because
/// Camera.current, GL and Camera.onPostRender are static.
/// </summary>
[Collection(EngineCollection.Name)]
public class RenderCallbackTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class PostRenderProbe : ScriptComponent
    {
        public readonly List<string> log = new();
        public RecordingGraphicsDevice? device;

        /// <summary>
        /// Counts the renderer draws recorded by the time of the callback, so a call made before
        /// the camera's draws would log 0. The device must be assigned before the first render.
        /// </summary>
        protected override void OnPostRender() =>
            log.Add($"post {Camera.current?.name} after {device!.draws.Count(d => d.kind == RecordedDrawKind.Renderer)} draws");
    }

    private sealed class VisibilityProbe : ScriptComponent
    {
        public readonly List<string> log = new();
        protected override void OnBecameVisible() => log.Add("visible");
        protected override void OnBecameInvisible() => log.Add("invisible");
        protected override void OnWillRenderObject() => log.Add("will render " + Camera.current?.name);
    }

    [Fact]
    public void On_post_render_runs_inside_render_after_the_cameras_draws()
    {
        var camera = _f.AddCamera("photo", new Vector3(0, 0, -10));
        camera.enabled = false; // a photo camera is rendered by hand
        var probe = camera.sceneObject.AddComponent<PostRenderProbe>();
        probe.device = _f.device;
        _f.AddQuad("q", Vector3.zero, RenderFixture.Opaque(Color.white));

        _f.scope.host.RunFrame();
        Assert.Empty(probe.log); // disabled: the frame does not render it
        camera.Render();

        Assert.Equal(["post photo after 1 draws"], probe.log);
        Assert.Null(Camera.current);
    }

    /// <summary>Draws a red unit quad at once, at a world point, after its camera renders.</summary>
    private sealed class ImmediateMarker : ScriptComponent
    {
        public Vector3 at;
        private readonly Material _red = RenderFixture.Opaque(Color.red);
        private readonly Mesh _quad = RenderFixture.Quad(Color.white);

        protected override void OnPostRender()
        {
            // DrawMeshNow takes no material, so the pass has to be set first for the quad to come
            // out red.
            _red.SetPass(0);
            Graphics.DrawMeshNow(_quad, Matrix4x4.TRS(at, Quaternion.identity, Vector3.one));
        }
    }

    // Camera at (0, 0, -10), orthographic size 5: 18 pixels a unit on the 180-pixel screen, 6.4 on a 64-pixel texture.
    public static TheoryData<string, Rect, int, Vector3, int, int> ImmediateCases => new()
    {
        { "screen camera", new Rect(0, 0, 1, 1), 0, new Vector3(4, 2, 0), 160 + 72, 90 + 36 },
        { "camera on the right half of the screen", new Rect(0.5f, 0, 0.5f, 1), 0, new Vector3(2, 0, 0), 240 + 36, 90 },
        { "camera drawing into a texture", new Rect(0, 0, 1, 1), 64, new Vector3(2, -2, 0), 32 + 13, 32 - 13 },
    };

    [Theory]
    [MemberData(nameof(ImmediateCases))]
    public void Immediate_drawing_after_a_camera_renders_lands_where_that_camera_sees_it(string what, Rect rect, int textureSize, Vector3 at, int px, int py)
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        camera.rect = rect;
        camera.backgroundColor = Color.black;
        var texture = textureSize > 0 ? new RenderTexture(textureSize, textureSize, 0) : null;
        camera.targetTexture = texture;
        // The marker sits off centre in each case, which leaves the view's centre free to show the
        // background.
        camera.sceneObject.AddComponent<ImmediateMarker>().at = at;

        _f.scope.host.RunFrame();

        Color32 Pixel(int x, int y)
        {
            if (texture is null) return _f.device.ScreenPixel(x, y);
            var read = new Color32[1];
            _f.device.ReadPixels(texture, x, y, 1, 1, read);
            return read[0];
        }
        Assert.True(Pixel(px, py).Equals(new Color32(255, 0, 0, 255)), $"{what}: {Pixel(px, py)} at ({px}, {py})");
        // The centre must stay black: on the screen the marker's middle is at least 36 pixels away
        // and its half width is 9, so a quad drawn there was placed wrongly or too large.
        int cx = (int)(camera.pixelRect.center.x), cy = (int)(camera.pixelRect.center.y);
        Assert.True(Pixel(cx, cy).Equals(new Color32(0, 0, 0, 255)), $"{what}: the view's centre is {Pixel(cx, cy)}");
        // Outside the callbacks, immediate drawing is back to what it was.
        Assert.Equal(Matrix4x4.identity, GL.projection);
        Assert.Equal(Matrix4x4.identity, GL.modelView);
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void The_post_render_hook_hears_every_camera_in_depth_order_and_survives_a_failing_handler()
    {
        // Created in the opposite order to their depths, so creation order cannot pass for depth
        // order.
        var late = _f.AddCamera("late", Vector3.zero, depth: 5);
        var early = _f.AddCamera("early", Vector3.zero, depth: -5);
        var heard = new List<string>();
        // The throwing handler is subscribed first; a plain multicast call would stop at it and
        // the second handler would hear nothing.
        Camera.onPostRender += _ => throw new InvalidOperationException("handler fault");
        Camera.onPostRender += c => heard.Add(c.name);
        _f.scope.log.Expect(LogType.Exception, "handler fault").Expect(LogType.Exception, "handler fault"); // once per camera

        _f.scope.host.RunFrame();

        Assert.Equal(["early", "late"], heard);
        Assert.NotNull(late);
        Assert.NotNull(early);
    }

    [Fact]
    public void Renderers_hear_when_they_become_visible_and_invisible()
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var r = _f.AddQuad("q", Vector3.zero, RenderFixture.Opaque(Color.white));
        var probe = r.sceneObject.AddComponent<VisibilityProbe>();

        _f.scope.host.RunFrame();
        Assert.True(r.isVisible);
        _f.scope.host.RunFrame();
        // At size 5 on a 320 by 180 screen the view reaches about 8.9 units sideways, so x = 50 is
        // well outside.
        r.transform.position = new Vector3(50, 0, 0);
        _f.scope.host.RunFrame();
        Assert.False(r.isVisible);
        r.transform.position = Vector3.zero;
        _f.scope.host.RunFrame();
        r.enabled = false;

        // By frame: the first gives the render call and then "visible", the second only the render
        // call, the third "invisible", the fourth both again. The last "invisible" comes from
        // disabling the renderer, with no further frame.
        Assert.Equal(["will render cam", "visible", "will render cam", "invisible", "will render cam", "visible", "invisible"], probe.log);
    }
}
