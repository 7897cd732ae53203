using Engine;
using Engine.Scenes;
using PimoCore.Scenes;

namespace Pimo.Desktop;

/// <summary>The app itself: the engine starts around the bootstrap scene, which leads on to the intro and the title screen.</summary>
public static class AppStart
{
    public static readonly SceneReference Bootstrap = new("c5be2cb5d4cc4372810c3e0a3892239d");

    private static Task<string?>? s_bootstrapPath;

    /// <summary>The folder (in the cache) of the record of what the app's start compiles.</summary>
    internal static string JitProfileFolder => Path.Combine(Caching.DefaultRoot(), "startup");

    /// <summary>
    /// Has the runtime record, in the cache, which methods the start compiles (those that the ahead-of-time images
    /// lack: the platform's generic collections over the app's own types), and compile the last start's record on a
    /// background thread ahead of their first calls, so neither the main thread nor the preparing worker waits for
    /// the compiler. A cache that cannot be written leaves the start as it was.
    /// </summary>
    public static void StartJitProfile()
    {
        try
        {
            Directory.CreateDirectory(JitProfileFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"The start's compile record is not kept: {e.Message}");
            return;
        }
        System.Runtime.ProfileOptimization.SetProfileRoot(JitProfileFolder);
        System.Runtime.ProfileOptimization.StartProfile("app.jitprofile");
    }

    /// <summary>
    /// Starts the engine's preparation with the app's code-load hooks (the app boots through the engine's start,
    /// which takes their run over) and, once they have run, the look-up of the bootstrap scene in the scene map (the
    /// map's first load reads the packaged resources' index), so all of it runs while the window opens. <see cref="Load"/> takes the answer, or looks it up itself when nothing was prepared.
    /// </summary>
    public static void Prepare()
    {
        // The preferences (the overlay's console groups are read with the first scene) are read beside it all.
        _ = Task.Run(PlayerPrefs.ReadAhead);
        s_bootstrapPath = EngineBoot.Prepare(runCodeLoadHooks: true).ContinueWith(static _ => Bootstrap.ScenePath, TaskScheduler.Default);
    }

    /// <exception cref="InvalidOperationException">The scene map does not hold the bootstrap scene.</exception>
    public static Scene Load()
    {
        var prepared = s_bootstrapPath;
        s_bootstrapPath = null;
        string path = (prepared != null ? prepared.GetAwaiter().GetResult() : Bootstrap.ScenePath)
            ?? throw new InvalidOperationException($"The scene map holds no scene with the GUID {Bootstrap.Guid}.");
        ThemeArgument.Apply();
        return EngineBoot.Start(path);
    }
}
