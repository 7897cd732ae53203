using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class RenderCallbackTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class PostRenderProbe : ScriptComponent
    {
        public readonly List<string> log = new();
        public RecordingGraphicsDevice? device;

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
    public void OnPostRender_runs_inside_Render_after_the_cameras_draws()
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

    [Fact]
    public void The_post_render_hook_hears_every_camera_in_depth_order_and_survives_a_failing_handler()
    {
        var late = _f.AddCamera("late", Vector3.zero, depth: 5);
        var early = _f.AddCamera("early", Vector3.zero, depth: -5);
        var heard = new List<string>();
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
        r.transform.position = new Vector3(50, 0, 0);
        _f.scope.host.RunFrame();
        Assert.False(r.isVisible);
        r.transform.position = Vector3.zero;
        _f.scope.host.RunFrame();
        r.enabled = false;

        Assert.Equal(["will render cam", "visible", "will render cam", "invisible", "will render cam", "visible", "invisible"], probe.log);
    }
}
