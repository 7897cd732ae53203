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

    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void AfterCode() => record?.Add("after code load");

    [StartupHook(StartupGroup.BeforeFirstScene)]
    private static void Broken()
    {
        if (record != null)
        {
            throw new InvalidOperationException("a broken hook");
        }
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Boot_runs_the_hook_groups_in_order_around_the_first_scene_and_survives_a_broken_hook(bool prepared)
    {
        if (prepared) EngineBoot.Prepare();
        var record = new List<string>();
        RecordingHooks.record = record;
        SceneCatalog.Register("Boot/First", """{ "objects": [ { "name": "Controller", "components": [ { "type": "WakeRecorder" } ] } ] }""");
        WakeRecorder.onAwake = _ => record.Add("first scene wakes");
        _scope.log.Expect(LogType.Exception, "a broken hook");

        Scene first = EngineBoot.Start("Boot/First");

        Assert.Equal(["after code load", "before first scene", "first scene wakes", "after first scene"], record);
        Assert.Same(first, SceneManager.GetActiveScene());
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
