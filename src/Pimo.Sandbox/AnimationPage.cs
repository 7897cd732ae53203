using Engine;
using Engine.Rendering;
using PimoMesh;
using PimoVectorGraphics;

namespace Pimo.Sandbox;

/// <summary>
/// Plays one packaged mesh animation filling the window's height, and plays it again a moment after it ends (or on
/// and on when it loops). NAME is a resource path, or the name of an animation in the shell's Animations folder.
/// The animation advances by the target frame rate's interval each displayed frame (1/60 s when none is set).
/// </summary>
public static class AnimationPage
{
    public const string ShellFolder = "PimoApp/_Resources_/Animations/";

    /// <summary>The animations that run on as loops rather than ending.</summary>
    private static readonly string[] Loops = ["TitleLoop"];

    /// <summary>The packaged animation of that name (a resource path, or a name in the shell's Animations folder), or null.</summary>
    public static MeshAnimation? Find(string name)
    {
        VectorGraphicsAssets.Register();
        MeshAnimationFile.Register();
        return Resources.Load<MeshAnimation>(ResourcePath(name));
    }

    /// <summary>The resource path a name stands for.</summary>
    public static string ResourcePath(string name) => name.Contains('/') ? name : ShellFolder + name;

    public static void Build(MeshAnimation animation)
    {
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(1f, 0.96f, 0.88f, 1f);
        camera.orthographicSize = animation.ContentSize.y / Math.Max(animation.PixelsPerMeter, 1) / 2f;

        var obj = new SceneObject(animation.name);
        obj.AddComponent<MeshAnimationSource>().Animation = animation;
        var animator = obj.AddComponent<MeshAnimator>();
        animator.IsLoop = Loops.Contains(animation.name);
        // One step of the target frame rate per displayed frame: a screenshot after N frames always shows the same pose.
        animator.Framerate = MeshAnimatorFramerate.Fixed;
        var material = new Material(Shader.Find(Shader.Names.VertexColorTransparent) ?? throw new InvalidOperationException("The vertex colour shader is not registered.")) { name = "Mesh Animation" };
        foreach (var layer in animator.Layers)
        {
            if (layer is MeshAnimatorLayer world && world.Renderer is { } renderer) renderer.sharedMaterial = material;
        }
        obj.AddComponent<Replay>();
        animator.Play(0);
        Console.WriteLine($"Animation: {animation.name}, {animation.FrameCount} frames at {animation.FramesPerSecond} fps, {animation.LayerCount} layers.");
    }

    /// <summary>Starts the animation over a second after it ends.</summary>
    private sealed class Replay : ScriptComponent
    {
        private float _wait = -1f;

        protected override void Update()
        {
            var animator = GetComponent<MeshAnimator>()!;
            if (animator.IsPlaying) return;
            if (_wait < 0f) _wait = 1f;
            _wait -= Time.deltaTime;
            if (_wait > 0f) return;
            _wait = -1f;
            animator.Play(0);
        }
    }
}
