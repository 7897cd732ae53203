using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Keeps the native sound stack quiet while the sound card is opened. On a machine without one, the Linux sound
/// library prints some thirty lines of its own while every device name is tried, and Raylib adds one more; the
/// engine's single warning says all that matters.
/// </summary>
internal static unsafe class QuietSoundSystem
{
    private const string AlsaLibrary = "libasound.so.2";

    [DllImport(AlsaLibrary, EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The library's handler is variadic; the fixed arguments come first in the same places, the rest are unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Runs <paramref name="open"/> with the sound library's error printing and Raylib's warnings off.</summary>
    public static void While(Action open)
    {
        var alsa = OperatingSystem.IsLinux() && Try(&Ignore);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        try
        {
            open();
        }
        finally
        {
            RL.SetTraceLogLevel(RaylibWindow.TraceLevel);
            // Back to the library's own printing: later faults of a working card are worth seeing.
            if (alsa) Try(null);
        }
    }

    private static bool Try(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        try
        {
            SetErrorHandler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no such library here: nothing of it can print either
        }
    }
}
