using Engine;
using Engine.Hosting;

namespace Quorvik;

/// <summary>The title's device class: a slow device draws loose dirt plainly and carves by bounding boxes.</summary>
public class DeviceUtil : ScriptComponent
{
    /// <summary>Graphics renderers of the slow device class.</summary>
    public static readonly IReadOnlyList<string> SlowRenderers = ["PowerVR SGX 540"];

    /// <summary>Set by the desktop's developer option to run as a slow device would, whatever the renderer.</summary>
    public static bool ForceSlowDevice { get; set; }

    static DeviceUtil() => EngineRuntime.RegisterReset(static () => ForceSlowDevice = false);

    /// <summary>Asked anew on every read: the renderer's name is one of <see cref="SlowRenderers"/>.</summary>
    public static bool IsSlowDevice => ForceSlowDevice || IsSlowRenderer(SystemInfo.graphicsDeviceName);

    /// <summary>The renderer's name is exactly one of <see cref="SlowRenderers"/> (a name that only contains one is not).</summary>
    public static bool IsSlowRenderer(string? rendererName)
    {
        if (rendererName == null) return false;
        // Indexed: it is asked for every particle of loose dirt that starts, and an enumerator would be garbage each time.
        for (int i = 0; i < SlowRenderers.Count; i++)
        {
            if (string.Equals(SlowRenderers[i], rendererName, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
