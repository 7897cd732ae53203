/*
 * Finds the benchmarks in this assembly by reflection and runs the one named by the first
 * argument, passing it the rest.
 */
using System.Reflection;

namespace Pimo.Bench;

/// <summary>A benchmark the runner can find by name; it prints its own figures.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A new benchmark needs only a public parameterless constructor to be listed; ordinal
        // order keeps the list the same in every culture.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || all.All(b => b.Name != args[0]))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Pimo.Bench -- <name> [options]");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-24} {b.Description}");
            // Asking for the list is a success (0); an unknown name is an error (2).
            return args.Length == 0 ? 0 : 2;
        }
        all.First(b => b.Name == args[0]).Run(args[1..]);
        return 0;
    }
}
