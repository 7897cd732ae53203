using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Engine.Testing;

/// <summary>
/// Runs a test assembly's tests in an order drawn from a seed, so that a test that passes only after another one (or
/// only when another has not run) shows. The order is shuffled while the environment variable
/// <see cref="SeedVariable"/> holds a whole number: the test classes in an order from that seed, and each class's
/// tests too; the same seed gives the same order. Without it xunit's usual order holds. A test assembly opts in with
/// <c>[assembly: TestFramework(ShuffledOrder.Framework, ShuffledOrder.AssemblyName)]</c> and
/// <c>[assembly: TestCaseOrderer(ShuffledOrder.CaseOrderer, ShuffledOrder.AssemblyName)]</c>.
/// </summary>
public static class ShuffledOrder
{
    public const string SeedVariable = "PIMO_TEST_SHUFFLE";
    public const string AssemblyName = "Engine.Testing";
    public const string Framework = "Engine.Testing.ShuffledTestFramework";
    public const string CaseOrderer = "Engine.Testing.ShuffledTestCaseOrderer";

    /// <summary>The seed of this run, or none for xunit's usual order.</summary>
    public static int? Seed =>
        int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out int seed) ? seed : null;

    /// <summary>A seed of its own for each name (stable across runs, unlike <see cref="string.GetHashCode()"/>).</summary>
    internal static int SeedFor(int seed, string name)
    {
        unchecked
        {
            int hash = seed;
            foreach (char c in name) hash = hash * 31 + c;
            return hash;
        }
    }
}

/// <summary>xunit's framework, with the test classes of a seeded run shuffled (see <see cref="ShuffledOrder"/>).</summary>
public sealed class ShuffledTestFramework(IMessageSink diagnostics) : XunitTestFramework(diagnostics)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            // The runner groups the cases by collection and then by class in the order it meets them: shuffling the
            // classes here shuffles the order the classes of one collection run in.
            if (ShuffledOrder.Seed is int seed)
            {
                var random = new System.Random(seed);
                testCases = testCases.GroupBy(c => c.TestMethod.TestClass.Class.Name, StringComparer.Ordinal)
                    .OrderBy(g => g.Key, StringComparer.Ordinal)
                    .Select(g => (Key: random.Next(), Cases: g))
                    .OrderBy(p => p.Key)
                    .SelectMany(p => p.Cases)
                    .ToList();
            }
            using var runner = new XunitTestAssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }
}

/// <summary>Orders one class's tests: shuffled in a seeded run (see <see cref="ShuffledOrder"/>), else as xunit does.</summary>
public sealed class ShuffledTestCaseOrderer : ITestCaseOrderer
{
    private readonly DefaultTestCaseOrderer _usual;

    public ShuffledTestCaseOrderer(IMessageSink diagnostics) => _usual = new DefaultTestCaseOrderer(diagnostics);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        var usual = _usual.OrderTestCases(testCases).ToList();
        if (ShuffledOrder.Seed is not int seed || usual.Count == 0) return usual;
        var random = new System.Random(ShuffledOrder.SeedFor(seed, usual[0].TestMethod.TestClass.Class.Name));
        return usual.Select(c => (Key: random.Next(), Case: c)).OrderBy(p => p.Key).Select(p => p.Case).ToList();
    }
}
