using System.Runtime.CompilerServices;
using Pimo.Sandbox;

namespace Pimo.Desktop;

/// <summary>
/// The program's only door to the sandboxes (Pimo.Sandbox): no other code of the program names that assembly, and
/// the methods that do are never inlined, so it is loaded only when an option the program does not know itself
/// (a sandbox's), <c>--help</c> or a usage line asks for it. A program shipped without it opens the app as ever and
/// refuses the sandboxes' options.
/// </summary>
internal static class Workshop
{
    /// <summary>Reads the arguments the program did not take as its own through the sandboxes' table.</summary>
    public static bool TryStart(IReadOnlyList<string> args, out Action? open, out (int width, int height) windowSize, out bool quiet, out string? error)
    {
        try
        {
            return Start(args, out open, out windowSize, out quiet, out error);
        }
        catch (FileNotFoundException)
        {
            (open, windowSize, quiet) = (null, default, false);
            error = $"Unknown option '{args[0]}' (the sandboxes are not installed beside the program).";
            return false;
        }
    }

    /// <summary>The sandboxes' rows (option with value, usage, description); none when the sandboxes are not installed.</summary>
    public static IReadOnlyList<(string column, string usage, string description)> Rows()
    {
        try
        {
            return TableRows();
        }
        catch (FileNotFoundException)
        {
            return [];
        }
    }

    /// <summary>
    /// Whether the opened sandbox set up a scripted child (then the host runs a fixed 1/60 s a frame) and whether that
    /// child takes pictures (then the host does not wait for the display either). Asked only after a sandbox opened.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static (bool plays, bool forPictures) ScriptedChild() => (ScriptedChildPlayer.Plays, ScriptedChildPlayer.PlaysForPictures);

    /// <summary>Whether the scripted child stopped because it could not do its work (its pictures cannot be written).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool ScriptedChildFailed() => ScriptedChildPlayer.Failed;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Start(IReadOnlyList<string> args, out Action? open, out (int width, int height) windowSize, out bool quiet, out string? error)
    {
        var start = Sandboxes.Parse(args);
        (open, windowSize, quiet, error) = (start.Open, start.WindowSize, start.Quiet, start.Error);
        return start.Error == null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static IReadOnlyList<(string column, string usage, string description)> TableRows() =>
        Sandboxes.All.Select(s => (s.Column, s.Usage, s.Description)).ToList();
}
