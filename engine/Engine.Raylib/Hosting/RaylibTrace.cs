using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Raylib's own log lines, printed as Raylib prints them ("WARNING: …" on the standard output), with one watch
/// kept while the window opens: Raylib goes on after its platform layer failed to start (the display went away
/// after the window's own check, or refused the window) and the process then dies in native code. Such a failed
/// start ends the process here instead, with exit code 1 and a message on the standard error. Fatal lines end it
/// the same way, as Raylib itself does when it prints them.
/// </summary>
internal static unsafe class RaylibTrace
{
    // The lines with which Raylib's platform layer reports that it did not start.
    private static readonly string[] FailedStart = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];

    // The window's title while the window opens, else null.
    private static string? s_opening;

    /// <summary>Routes Raylib's log through <see cref="OnTrace"/>; the lines below Raylib's trace level never reach it.</summary>
    public static void Install() => RL.SetTraceLogCallback(&OnTrace);

    /// <summary>Watches for a failed platform start from now until <see cref="EndOpening"/>; the title names the program in the message.</summary>
    public static void BeginOpening(string title) => s_opening = title;

    public static void EndOpening() => s_opening = null;

    /// <summary>The message a failed start ends the process with, or null when the line is no such failure.</summary>
    internal static string? FailureMessage(string? opening, int level, string line)
    {
        if (level >= (int)Raylib_cs.TraceLogLevel.Fatal) return $"{opening ?? "Raylib"}: {line}";
        if (opening == null || !FailedStart.Any(f => line.StartsWith(f, StringComparison.Ordinal))) return null;
        return $"{opening}: The window could not be opened: the display went away or refused the window as it opened ({line}).";
    }

    internal static string Prefix(int level) => (Raylib_cs.TraceLogLevel)level switch
    {
        Raylib_cs.TraceLogLevel.Trace => "TRACE: ",
        Raylib_cs.TraceLogLevel.Debug => "DEBUG: ",
        Raylib_cs.TraceLogLevel.Info => "INFO: ",
        Raylib_cs.TraceLogLevel.Warning => "WARNING: ",
        Raylib_cs.TraceLogLevel.Error => "ERROR: ",
        Raylib_cs.TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        string line = Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        Console.Out.WriteLine(Prefix(level) + line);
        if (FailureMessage(s_opening, level, line) is not { } failure) return;
        Console.Out.Flush();
        Console.Error.WriteLine(failure);
        Console.Error.Flush();
        // Raylib would go on into a crash; nothing of the engine's is half-written at this point of the start-up.
        Environment.Exit(1);
    }
}
