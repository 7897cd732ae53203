namespace Pimo.Bench;

/// <summary>Figures the benchmarks report over their rounds.</summary>
internal static class BenchStats
{
    /// <summary>The middle value once sorted (of an even count, the upper of the two middle ones).</summary>
    public static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
