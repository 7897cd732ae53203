namespace Engine;

public static partial class Application
{
    /// <summary>Set by the host that can do it: takes the app off the screen and keeps it running. Answers whether it did.</summary>
    public static Func<bool>? moveToBackgroundHandler { get; set; }

    /// <summary>
    /// Moves the app to the background without quitting, as a phone's back key does at the app's top level: the
    /// desktop window is minimised. False when the host has no way to (headless runs).
    /// </summary>
    public static bool MoveToBackground() => moveToBackgroundHandler?.Invoke() ?? false;
}
