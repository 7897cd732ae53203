using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Quorvik.Story;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The engine world a machine's sandbox stop is played in: scripted input, silent audio, a headless 1280 × 720 screen,
/// the title's resources held open (its continue button, its operators) and the touch dispatcher.
/// </summary>
internal sealed class StopWorld : IDisposable
{
    public readonly EngineTestScope Scope = new();
    public readonly ScriptedInputBackend Input = new();
    private readonly TitleResources _title;

    public StopWorld()
    {
        MachineWorld.Install(Scope, Input);
        _title = new TitleResources(Scope);
    }

    public HeadlessHost Host => Scope.host;

    /// <summary>A world point of the stop on the screen, through the stop's camera.</summary>
    public static Vector2 Screen(MachineSandbox.Stop stop, Vector2 world)
    {
        var p = stop.Camera.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
        return new Vector2(p.x, p.y);
    }

    /// <summary>A finger already down moved in a straight line from one world point to another, a frame a step.</summary>
    public void Glide(MachineSandbox.Stop stop, int id, Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            Input.Next.TouchMove(id, Screen(stop, Vector2.Lerp(from, to, i / (float)frames)));
            Host.RunFrames(1);
        }
    }

    public void Dispose()
    {
        _title.Dispose();
        Scope.Dispose();
    }
}
