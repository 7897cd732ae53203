using System.Reflection;

namespace Engine.Scenes;

/// <summary>Starts the app: the start-up hooks in their three groups around the loading of the first scene.</summary>
public static class EngineBoot
{
    private static readonly Lock PrepareGate = new();
    private static Task? s_preparing;
    private static Task<Assembly[]>? s_codeLoadHooks;

    /// <summary>
    /// Starts, on a worker thread, the part of start-up that touches no world: loading the app's assemblies (the entry
    /// assembly and those it references that use the engine), the type registry's scan of them and the search for
    /// their start-up hooks. A host calls it before it opens its window, so the work runs while the window opens;
    /// <see cref="Start"/> waits for it. Calling it again, or not at all, changes nothing but the time start-up takes.
    /// The task it gives ends when that work is done, so a host can go on with more work of its own that needs the
    /// registry (reading the first scene's name from the packaged resources) on the same worker. Once the hooks are
    /// found, a second worker runs the code-load hooks of those assemblies (<see cref="Start"/> waits for them and
    /// runs no hook twice).
    /// </summary>
    public static Task Prepare() => Prepare(AppAssemblies);

    /// <summary>The preparation of the given assemblies (the app's, in <see cref="Prepare()"/>).</summary>
    internal static Task Prepare(Func<List<Assembly>> assemblies)
    {
        lock (PrepareGate)
        {
            if (s_preparing == null)
            {
                var app = new List<Assembly>();
                s_preparing = Task.Run(() => PrepareNow(app, assemblies));
                // The hooks that follow the code load touch no world: they run on a worker of their own once the
                // hooks are found, beside whatever the host goes on with on the first.
                s_codeLoadHooks = s_preparing.ContinueWith(_ => RunCodeLoadHooks(app), CancellationToken.None,
                    TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            }
            return s_preparing;
        }
    }

    private static void PrepareNow(List<Assembly> app, Func<List<Assembly>> assemblies)
    {
        app.AddRange(assemblies());
        TypeRegistry.Scan(app);
        foreach (StartupGroup group in Enum.GetValues<StartupGroup>())
            StartupHooks.Find(group, app);
    }

    // The assemblies whose code-load hooks have run, so that Start runs those of the others only.
    private static Assembly[] RunCodeLoadHooks(List<Assembly> app)
    {
        StartupHooks.Run(StartupGroup.AfterCodeLoad, app);
        return [.. app];
    }

    /// <summary>The entry assembly and, through its references, every assembly it uses that uses the engine, loaded.</summary>
    internal static List<Assembly> AppAssemblies()
    {
        var found = new List<Assembly>();
        if (Assembly.GetEntryAssembly() is not { } entry) return found;
        var seen = new HashSet<string>(StringComparer.Ordinal) { entry.GetName().Name! };
        var next = new Queue<Assembly>([entry]);
        while (next.TryDequeue(out var assembly))
        {
            if (!StartupHooks.UsesEngine(assembly)) continue;
            found.Add(assembly);
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name is not { } name || !seen.Add(name)) continue;
                try
                {
                    next.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference the app never loads at run time; whatever uses it reports it when it does.
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Runs the hooks that follow the code load, then those before the first scene, loads the first scene (single
    /// mode, so it wakes now), then runs the hooks that follow the first scene. Returns the first scene.
    /// </summary>
    public static Scene Start(string firstScenePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(firstScenePath);
        Task? preparing;
        Task<Assembly[]>? codeLoadHooks;
        lock (PrepareGate)
        {
            (preparing, codeLoadHooks) = (s_preparing, s_codeLoadHooks);
            (s_preparing, s_codeLoadHooks) = (null, null);
        }
        // What the worker found is in the registry's and the hooks' own caches; a failure there is found again
        // (and reported) by the steps below.
        try
        {
            preparing?.Wait();
        }
        catch (AggregateException)
        {
        }
        Assembly[] ran = [];
        try
        {
            if (codeLoadHooks != null) ran = codeLoadHooks.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // The preparation failed before any hook ran (a search that fails fails before the first call): they
            // all run here, and the failure is found again and reported.
        }
        StartupHooks.Run(StartupGroup.AfterCodeLoad, AppDomain.CurrentDomain.GetAssemblies().Except(ran));
        StartupHooks.Run(StartupGroup.BeforeFirstScene);
        Scene first = SceneManager.LoadScene(firstScenePath, LoadSceneMode.Single);
        StartupHooks.Run(StartupGroup.AfterFirstScene);
        return first;
    }
}
