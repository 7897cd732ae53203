using Engine.Testing;

// The tests run in an order drawn from a seed while PIMO_TEST_SHUFFLE holds one (see ShuffledOrder).
[assembly: TestFramework(ShuffledOrder.Framework, ShuffledOrder.AssemblyName)]
[assembly: TestCaseOrderer(ShuffledOrder.CaseOrderer, ShuffledOrder.AssemblyName)]

namespace Pimo.Tests;

[CollectionDefinition(EngineCollection.Name, DisableParallelization = true)]
public sealed class EngineCollectionDefinition;
