using Engine.Hosting;
using Engine.Scenes;
using Engine.Testing;

namespace Engine.Tests.Scenes;

/// <summary>Hooks of every group; they record only while a test listens, so other tests that boot are not affected.</summary>
public static class RecordingHooks
{
    public static List<string>? record;

    [StartupHook(StartupGroup.AfterFirstScene)]
    private static void AfterFirst() => record?.Add("after first scene");

    [StartupHook(StartupGroup.BeforeFirstScene)]
    private static void BeforeFirst() => record?.Add("before first scene");

    // Slow, so that a boot that went on without waiting for a preparing worker's run of it would record it late.
    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void AfterCode()
    {
        if (record is not { } listening) return;
        Thread.Sleep(50);
        lock (listening) listening.Add("after code load");
    }

    [StartupHook(StartupGroup.BeforeFirstScene)]
    private static void Broken()
    {
        if (record != null)
        {
            throw new InvalidOperationException("a broken hook");
        }
    }
}

/// <summary>
/// A slow code-load hook that, once per arming, registers the loader of the files of the armed extension: a resource
/// read made before it has run finds the file but no loader for it. Loaders outlive worlds, so each arming names an
/// extension of its own.
/// </summary>
public static class GateHooks
{
    private static string? s_armed;

    public static void Arm(string extension) => Volatile.Write(ref s_armed, extension);

    public static void Disarm() => Volatile.Write(ref s_armed, null);

    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void RegisterGateLoader()
    {
        if (Interlocked.Exchange(ref s_armed, null) is not { } extension) return;
        Thread.Sleep(150);
        Resources.RegisterLoader(new ResourceLoader([extension], typeof(TextAsset), file => new TextAsset(file.ReadAllBytes())));
    }
}

[Collection(EngineCollection.Name)]
public sealed class StartupHookTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        RecordingHooks.record = null;
        WakeRecorder.onAwake = null;
        SceneCatalog.Unregister("Boot/First");
        _scope.Dispose();
    }

    public enum Preparation
    {
        None,
        // The test host's entry assembly uses no engine: the worker finds no hooks and the boot runs them all.
        OfTheEntryAssembly,
        // As above, and the worker runs the code-load hooks of what it found (none).
        OfTheEntryAssemblyWithItsHooks,
        // The worker runs this assembly's code-load hooks while the boot goes on, and the boot runs them no more.
        OfTheHooksAssemblyWithItsHooks,
    }

    [Theory]
    [InlineData(Preparation.None)]
    [InlineData(Preparation.OfTheEntryAssembly)]
    [InlineData(Preparation.OfTheEntryAssemblyWithItsHooks)]
    [InlineData(Preparation.OfTheHooksAssemblyWithItsHooks)]
    public void Boot_runs_the_hook_groups_in_order_around_the_first_scene_and_survives_a_broken_hook(Preparation preparation)
    {
        // The record listens before the preparation, which may run the code-load hooks on its worker.
        var record = new List<string>();
        RecordingHooks.record = record;
        if (preparation == Preparation.OfTheEntryAssembly) EngineBoot.Prepare();
        if (preparation == Preparation.OfTheEntryAssemblyWithItsHooks) EngineBoot.Prepare(runCodeLoadHooks: true);
        if (preparation == Preparation.OfTheHooksAssemblyWithItsHooks) EngineBoot.Prepare(() => [typeof(RecordingHooks).Assembly], runCodeLoadHooks: true);
        SceneCatalog.Register("Boot/First", """{ "objects": [ { "name": "Controller", "components": [ { "type": "WakeRecorder" } ] } ] }""");
        WakeRecorder.onAwake = _ => record.Add("first scene wakes");
        _scope.log.Expect(LogType.Exception, "a broken hook");

        Scene first = EngineBoot.Start("Boot/First");

        Assert.Equal(["after code load", "before first scene", "first scene wakes", "after first scene"], record);
        Assert.Same(first, SceneManager.GetActiveScene());
    }

    public enum LeftBefore
    {
        Nothing,
        // An earlier world prepared the boot, with or without its code-load hooks, and never started: the reset
        // between the worlds drops that preparation, so this one's is its own and closes the gate.
        AnUntakenPreparation,
        AnUntakenPreparationWithItsHooks,
    }

    [Theory]
    [InlineData(LeftBefore.Nothing)]
    [InlineData(LeftBefore.AnUntakenPreparation)]
    [InlineData(LeftBefore.AnUntakenPreparationWithItsHooks)]
    public void A_resource_read_while_the_worker_runs_the_code_load_hooks_waits_for_them_and_finds_what_they_register(LeftBefore left)
    {
        if (left == LeftBefore.AnUntakenPreparation) EngineBoot.Prepare(() => [typeof(GateHooks).Assembly], runCodeLoadHooks: false);
        if (left == LeftBefore.AnUntakenPreparationWithItsHooks) EngineBoot.Prepare(() => [typeof(GateHooks).Assembly], runCodeLoadHooks: true);
        if (left != LeftBefore.Nothing) EngineRuntime.Reset();
        string extension = ".gate-" + left.ToString().ToLowerInvariant();
        using var files = new SceneFiles().Resource("Gate/answer" + extension, "forty-two");
        GateHooks.Arm(extension);
        try
        {
            EngineBoot.Prepare(() => [typeof(GateHooks).Assembly], runCodeLoadHooks: true);
            // Read at once, on this thread, while the worker is still finding or running the hooks.
            var answer = Resources.Load<TextAsset>("Gate/answer");

            Assert.Equal("forty-two", answer?.text);
            // The boot takes the preparation over and runs the hook no more.
            SceneCatalog.Register("Boot/First", """{ "objects": [] }""");
            EngineBoot.Start("Boot/First");
        }
        finally
        {
            GateHooks.Disarm();
        }
    }

    public static TheoryData<string> MarkedAssemblies => new()
    {
        // The mark's own assembly names its constructor by definition, every other one by reference.
        typeof(StartupHooks).Assembly.GetName().Name!,
        typeof(RecordingHooks).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(MarkedAssemblies))]
    public void The_marks_read_from_the_attribute_table_are_those_reflection_finds(string assemblyName)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);

        var fromMetadata = StartupHooks.MarkedFromMetadata(assembly);

        Assert.NotNull(fromMetadata);
        Assert.NotEmpty(fromMetadata);
        Assert.Equal(StartupHooks.MarkedByReflection(assembly).OrderBy(m => m.Item1.MetadataToken), fromMetadata.OrderBy(m => m.Item1.MetadataToken));
    }
}
