using Engine.Testing;

// The tests run in an order drawn from a seed while PIMO_TEST_SHUFFLE holds one (see ShuffledOrder).
[assembly: TestFramework(ShuffledOrder.Framework, ShuffledOrder.AssemblyName)]
[assembly: TestCaseOrderer(ShuffledOrder.CaseOrderer, ShuffledOrder.AssemblyName)]

namespace Engine.Tests.Hosting;

[CollectionDefinition(EngineCollection.Name, DisableParallelization = true)]
public sealed class EngineCollectionDefinition;
