namespace Engine.Testing;

/// <summary>
/// The xunit collection of tests that touch the engine's statics. Each test assembly declares it once with
/// <c>[CollectionDefinition(EngineCollection.Name, DisableParallelization = true)]</c> on an empty class
/// (xunit only reads collection definitions from the test assembly itself), and marks its engine test classes
/// <c>[Collection(EngineCollection.Name)]</c>.
/// </summary>
public static class EngineCollection
{
    public const string Name = "Engine";
}
