using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using PimoTouch;
using Quorvik.Machines;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The engine world the machine tests play in: scripted input, silent audio, the touch dispatcher and a main camera of
/// 10 units' height over a 1280 × 720 screen (72 pixels a unit, the world origin at the screen's centre).
/// </summary>
internal sealed class MachineWorld : IDisposable
{
    public readonly EngineTestScope Scope = new();
    public readonly ScriptedInputBackend Input = new();
    public readonly Camera Camera;

    public MachineWorld()
    {
        Install(Scope, Input);
        var so = new SceneObject("Main Camera") { tag = "MainCamera" };
        so.transform.position = new Vector3(0, 0, -10);
        Camera = so.AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 5;
    }

    /// <summary>The engine a machine plays in: scripted input, silent audio, a headless 1280 × 720 screen, the touch dispatcher.</summary>
    public static void Install(EngineTestScope scope, ScriptedInputBackend input)
    {
        EngineRuntime.AddSystem(new InputSystem(input));
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        scope.host.SetScreenSize(1280, 720);
        _ = TouchDispatcher.Instance;
    }

    public HeadlessHost Host => Scope.host;

    public static Vector2 Screen(float x, float y) => new(640 + x * 72, 360 + y * 72);

    public static Vector2 Screen(Vector2 world) => Screen(world.x, world.y);

    public void Run(int frames) => Scope.host.RunFrames(frames);

    /// <summary>A finger put down at a world point on the next frame.</summary>
    public void Down(int id, Vector2 world) => Input.Next.TouchDown(id, Screen(world));

    public void Move(int id, Vector2 world) => Input.Next.TouchMove(id, Screen(world));

    public void Up(int id) => Input.Next.TouchUp(id);

    /// <summary>A finger dragged from one world point to another over <paramref name="frames"/> frames, then held.</summary>
    public void Drag(int id, Vector2 from, Vector2 to, int frames)
    {
        Down(id, from);
        Run(1);
        for (var i = 1; i <= frames; i++)
        {
            Move(id, Vector2.Lerp(from, to, i / (float)frames));
            Run(1);
        }
    }

    public void Dispose()
    {
        Scope.Dispose();
    }
}

/// <summary>A truck bed that only keeps the factor the machine gives it and a depth the test sets.</summary>
/// <summary>A bed the machines find in the scene, as the truck's.</summary>
internal sealed class FakeTruckBed : ScriptComponent, ITruckBed
{
    public float DirtForeignExchange { get; set; } = 1f;

    public float MaxDepth { get; set; }

    public float CalcMaxDepth() => MaxDepth;
}
