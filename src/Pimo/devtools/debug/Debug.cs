using System.Globalization;
using Engine;
using EngineDebug = Engine.Debug;

namespace PimoDebug;

/// <summary>
/// The engine's log and debug calls under the developer tools' own name, with assertions that log an error and go
/// on (they never stop the program) and a colour-tagged log line. Every log call ends in the engine's log at its
/// level, so it reaches the overlay's console like any other message.
/// </summary>
/// <remarks>
/// A file that imports both <c>Engine</c> and <c>PimoDebug</c> names one of the two <c>Debug</c> classes with an
/// alias (<c>using Debug = Engine.Debug;</c>).
/// </remarks>
public static class Debug
{
    public static bool developerConsoleVisible
    {
        get => EngineDebug.developerConsoleVisible;
        set => EngineDebug.developerConsoleVisible = value;
    }

    public static bool isDebugBuild => EngineDebug.isDebugBuild;

    public static void Break() => EngineDebug.Break();

    public static void ClearDeveloperConsole() => EngineDebug.ClearDeveloperConsole();

    public static void Log(object? message) => EngineDebug.Log(message);

    public static void Log(object? message, EngineObject? context) => EngineDebug.Log(message, context);

    public static void LogWarning(object? message) => EngineDebug.LogWarning(message);

    public static void LogWarning(object? message, EngineObject? context) => EngineDebug.LogWarning(message, context);

    public static void LogError(object? message) => EngineDebug.LogError(message);

    public static void LogError(object? message, EngineObject? context) => EngineDebug.LogError(message, context);

    public static void LogException(Exception exception) => EngineDebug.LogException(exception);

    public static void LogException(Exception exception, EngineObject? context) => EngineDebug.LogException(exception, context);

    public static void LogFormat(string format, params object?[] args) => EngineDebug.LogFormat(format, args);

    public static void LogFormat(EngineObject? context, string format, params object?[] args) => EngineDebug.LogFormat(context, format, args);

    public static void LogWarningFormat(string format, params object?[] args) => EngineDebug.LogWarningFormat(format, args);

    public static void LogWarningFormat(EngineObject? context, string format, params object?[] args) => EngineDebug.LogWarningFormat(context, format, args);

    public static void LogErrorFormat(string format, params object?[] args) => EngineDebug.LogErrorFormat(format, args);

    public static void LogErrorFormat(EngineObject? context, string format, params object?[] args) => EngineDebug.LogErrorFormat(context, format, args);

    /// <summary>Assertion messages are not logged by this facade.</summary>
    public static void LogAssertion(object? message) { }

    public static void LogAssertion(object? message, EngineObject? context) { }

    public static void LogAssertionFormat(string format, params object?[] args) { }

    public static void LogAssertionFormat(EngineObject? context, string format, params object?[] args) { }

    // ---------------------------------------------------------------- debug lines

    /// <summary>A line for developers, kept for the duration (0: one frame); cameras draw it only in a developer's run.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true) =>
        EngineDebug.DrawLine(start, end, color, duration, depthTest);

    public static void DrawLine(Vector3 start, Vector3 end) => EngineDebug.DrawLine(start, end);

    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f, bool depthTest = true) =>
        EngineDebug.DrawRay(start, direction, color, duration, depthTest);

    public static void DrawRay(Vector3 start, Vector3 direction) => EngineDebug.DrawRay(start, direction);

    /// <summary>A cross of two lines through the centre, <paramref name="size"/> out each way along y and along x.</summary>
    public static void DrawCross(Vector3 center, Color color, float size, float duration = 0f, bool depthTest = true)
    {
        DrawLine(center + new Vector3(0, size, 0), center - new Vector3(0, size, 0), color, duration, depthTest);
        DrawLine(center + new Vector3(size, 0, 0), center - new Vector3(size, 0, 0), color, duration, depthTest);
    }

    /// <summary>The twelve edges of a box: the near face, the far face, then the four edges between them.</summary>
    public static void DrawBounds(Bounds box, Color color, float duration = 0f, bool depthTest = true)
    {
        Vector3 min = box.min, max = box.max;
        var p0 = new Vector3(min.x, min.y, min.z);
        var p1 = new Vector3(min.x, max.y, min.z);
        var p2 = new Vector3(max.x, max.y, min.z);
        var p3 = new Vector3(max.x, min.y, min.z);
        var p4 = new Vector3(min.x, min.y, max.z);
        var p5 = new Vector3(min.x, max.y, max.z);
        var p6 = new Vector3(max.x, max.y, max.z);
        var p7 = new Vector3(max.x, min.y, max.z);
        (Vector3, Vector3)[] edges = [(p0, p1), (p1, p2), (p2, p3), (p3, p0), (p4, p5), (p5, p6), (p6, p7), (p7, p4), (p0, p4), (p1, p5), (p2, p6), (p3, p7)];
        foreach (var (a, b) in edges) DrawLine(a, b, color, duration, depthTest);
    }

    // ---------------------------------------------------------------- assertions that log and go on

    public static void Assert(bool condition)
    {
        if (!condition) EngineDebug.LogError("Failed assertion");
    }

    public static void Assert(bool condition, string message)
    {
        if (!condition) EngineDebug.LogError("Failed assertion: " + message);
    }

    public static void AssertFormat(bool condition, string message, params object?[] args)
    {
        if (!condition) EngineDebug.LogErrorFormat("Failed assertion: " + message, args);
    }

    public static void AssertFormat(bool condition, EngineObject? context, string message, params object?[] args)
    {
        if (!condition) EngineDebug.LogErrorFormat(context, "Failed assertion: " + message, args);
    }

    // ---------------------------------------------------------------- colour

    /// <summary>Red, green, blue and alpha, each floor(channel × 255) in two lower-case hex digits (not clamped): white is ffffffff.</summary>
    public static string ColorToHex(Color color) => string.Format(CultureInfo.InvariantCulture, "{0:x2}{1:x2}{2:x2}{3:x2}",
        (int)MathF.Floor(color.r * 255f), (int)MathF.Floor(color.g * 255f), (int)MathF.Floor(color.b * 255f), (int)MathF.Floor(color.a * 255f));

    /// <summary>Logs the message's text in a colour tag that the console's rich text shows.</summary>
    public static void Log(object? message, Color color, EngineObject? context = null) =>
        EngineDebug.Log(string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", ColorToHex(color), message), context);
}
