using System.Reflection;

namespace Engine.Scenes;

/// <summary>Starts the app: the start-up hooks in their three groups around the loading of the first scene.</summary>
public static class EngineBoot
{
    private static readonly Lock PrepareGate = new();
    private static Task? s_preparing;
    private static Task<Assembly[]>? s_codeLoadHooks;

    static EngineBoot()
    {
        // A fresh world boots afresh: a preparation no start took over is dropped (its code-load hooks let finish
        // first), so the next host's preparation is its own and its start runs every hook of the new world.
        Hosting.EngineRuntime.RegisterReset(static () =>
        {
            lock (PrepareGate)
            {
                (s_preparing, s_codeLoadHooks) = (null, null);
            }
            StartupHooks.AwaitCodeLoad();
        });
    }

    /// <summary>
    /// Starts, on a worker thread, the part of start-up that touches no world: loading the app's assemblies (the entry
    /// assembly and those it references that use the engine), the type registry's scan of them and the search for
    /// their start-up hooks. A host calls it before it opens its window, so the work runs while the window opens;
    /// <see cref="Start"/> waits for it. Calling it again, or not at all, changes nothing but the time start-up takes.
    /// The task it gives ends when that work is done, so a host can go on with more work of its own that needs the
    /// registry (reading the first scene's name from the packaged resources) on the same worker.
    /// </summary>
    public static Task Prepare() => Prepare(AppAssemblies, runCodeLoadHooks: false);

    /// <summary>
    /// As <see cref="Prepare()"/>; with <paramref name="runCodeLoadHooks"/>, for a host that boots through
    /// <see cref="Start"/>, the worker then runs the app's code-load hooks too (they register loaders, shaders,
    /// string tables and services; they make no scene objects), and the task ends when they have run. Until then every
    /// read of what they fill waits at <see cref="StartupHooks.AwaitCodeLoad"/>; <see cref="Start"/> runs no hook twice.
    /// </summary>
    public static Task Prepare(bool runCodeLoadHooks) => Prepare(AppAssemblies, runCodeLoadHooks);

    /// <summary>The preparation of the given assemblies (the app's, in <see cref="Prepare()"/>).</summary>
    internal static Task Prepare(Func<List<Assembly>> assemblies, bool runCodeLoadHooks)
    {
        lock (PrepareGate)
        {
            if (s_preparing != null) return s_preparing;
            // The hooks are read from the assemblies' attribute tables, which takes little; the type registry's scan
            // loads every type and takes long, so the code-load hooks do not wait for it: they run on a second worker
            // beside it (a hook that reads the registry waits for the scan there).
            var found = Task.Run(() => FindHooks(assemblies));
            var scanned = found.ContinueWith(static found => TypeRegistry.Scan(found.Result), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            if (!runCodeLoadHooks) return s_preparing = scanned;
            s_codeLoadHooks = StartupHooks.RunCodeLoadBeside(found);
            return s_preparing = Task.WhenAll(scanned, s_codeLoadHooks);
        }
    }

    private static List<Assembly> FindHooks(Func<List<Assembly>> assemblies)
    {
        var app = assemblies();
        foreach (StartupGroup group in Enum.GetValues<StartupGroup>())
            StartupHooks.Find(group, app);
        return app;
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
        // The code-load hooks of the assemblies the worker ran them for have run once; those of any other loaded
        // assembly (or all, when the preparation failed before running them) run here.
        Assembly[] ran = codeLoadHooks is { IsCompletedSuccessfully: true } ? codeLoadHooks.Result : [];
        StartupHooks.Run(StartupGroup.AfterCodeLoad, AppDomain.CurrentDomain.GetAssemblies().Except(ran));
        StartupHooks.Run(StartupGroup.BeforeFirstScene);
        Scene first = SceneManager.LoadScene(firstScenePath, LoadSceneMode.Single);
        StartupHooks.Run(StartupGroup.AfterFirstScene);
        return first;
    }
}
