using Engine;
using Engine.Hosting;

namespace Quorvik.Machines;

/// <summary>The truck bed of the scene: the one that registered last and is still alive.</summary>
public static class TruckBed
{
    private static ITruckBed? s_current;

    static TruckBed() => EngineRuntime.RegisterReset(static () => s_current = null);

    public static ITruckBed? Current
    {
        get => s_current is EngineObject o && !o.IsAlive() ? s_current = null : s_current;
        set => s_current = value;
    }

    /// <summary>Forgets <paramref name="bed"/> when it is the current one.</summary>
    public static void Unregister(ITruckBed bed)
    {
        if (ReferenceEquals(s_current, bed)) s_current = null;
    }
}
