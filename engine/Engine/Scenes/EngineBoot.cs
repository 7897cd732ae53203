namespace Engine.Scenes;

/// <summary>Starts the app: the start-up hooks in their three groups around the loading of the first scene.</summary>
public static class EngineBoot
{
    /// <summary>
    /// Runs the hooks that follow the code load, then those before the first scene, loads the first scene (single
    /// mode, so it wakes now), then runs the hooks that follow the first scene. Returns the first scene.
    /// </summary>
    public static Scene Start(string firstScenePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(firstScenePath);
        StartupHooks.Run(StartupGroup.AfterCodeLoad);
        StartupHooks.Run(StartupGroup.BeforeFirstScene);
        Scene first = SceneManager.LoadScene(firstScenePath, LoadSceneMode.Single);
        StartupHooks.Run(StartupGroup.AfterFirstScene);
        return first;
    }
}
