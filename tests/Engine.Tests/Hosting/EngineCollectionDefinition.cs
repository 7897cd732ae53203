using Engine.Testing;

namespace Engine.Tests.Hosting;

[CollectionDefinition(EngineCollection.Name, DisableParallelization = true)]
public sealed class EngineCollectionDefinition;
