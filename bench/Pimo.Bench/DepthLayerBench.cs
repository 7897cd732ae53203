using System.Diagnostics;
using Engine;
using Engine.Hosting;
using PimoCore.Depth;

namespace Pimo.Bench;

/// <summary>
/// Placing 1,000 depth layers: each layer registering as it wakes, against the registration switch with one
/// rebuild of the tree afterwards. Two shapes: a tree woken in hierarchy order (10 groups of 99 layers), and 1,000
/// layers under one root woken back to front, where every registration shifts all the layers already placed.
/// </summary>
public sealed class DepthLayerBench : IBenchmark
{
    public string Name => "depth-layers";

    public string Description => "registering 1,000 depth layers one by one vs the switch plus one RefreshTree";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        Console.WriteLine($"1,000 layers, median of {rounds} rounds (after 3 warm-up rounds)");
        Console.WriteLine($"{"case",-44} {"one by one ms",14} {"switch + refresh ms",20} {"refresh alone ms",17}");
        Report("tree of 10 groups x 99, woken in order", rounds, WakeTree);
        Report("flat under one root, woken back to front", rounds, WakeBackToFront);
        EngineRuntime.Reset();
    }

    private static void Report(string label, int rounds, Func<bool, double> measure)
    {
        double oneByOne = Median(rounds, () => measure(false));
        double switched = Median(rounds, () => measure(true));
        double refresh = Median(rounds, () =>
        {
            measure(true);
            return s_lastRefresh;
        });
        Console.WriteLine($"{label,-44} {oneByOne,14:0.000} {switched,20:0.000} {refresh,17:0.000}");
    }

    private static double Median(int rounds, Func<double> measure)
    {
        for (int i = 0; i < 3; i++) measure();
        var times = Enumerable.Range(0, rounds).Select(_ => measure()).OrderBy(t => t).ToArray();
        return times[times.Length / 2];
    }

    /// <summary>A root with 10 group layers of 99 layers each, built inactive, then activated at once.</summary>
    private static double WakeTree(bool withSwitch)
    {
        EngineRuntime.Reset();
        _ = new HeadlessHost();
        var rootObject = new SceneObject("Root");
        rootObject.SetActive(false);
        Layer root = rootObject.AddComponent<Layer>();
        for (int g = 0; g < 10; g++)
        {
            Layer group = Child(root.transform, "Group");
            for (int i = 0; i < 99; i++) Child(group.transform, "Layer");
        }
        return Time(withSwitch, root, () => rootObject.SetActive(true));
    }

    /// <summary>1,000 inactive layers under an active root, enabled from the last sibling to the first.</summary>
    private static double WakeBackToFront(bool withSwitch)
    {
        EngineRuntime.Reset();
        _ = new HeadlessHost();
        Layer root = new SceneObject("Root").AddComponent<Layer>();
        var layers = new SceneObject[1000];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new SceneObject("Layer");
            layers[i].SetActive(false);
            layers[i].transform.SetParent(root.transform, false);
            layers[i].AddComponent<Layer>();
        }
        return Time(withSwitch, root, () =>
        {
            for (int i = layers.Length - 1; i >= 0; i--) layers[i].SetActive(true);
        });
    }

    private static Layer Child(Transform parent, string name)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        return so.AddComponent<Layer>();
    }

    private static double s_lastRefresh;

    private static double Time(bool withSwitch, Layer root, Action wake)
    {
        var sw = Stopwatch.StartNew();
        if (withSwitch)
        {
            Layer.IsLayerRegistrationDisabled = true;
            wake();
            Layer.IsLayerRegistrationDisabled = false;
            long before = Stopwatch.GetTimestamp();
            Layer.RefreshTree(root);
            s_lastRefresh = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
        }
        else
        {
            wake();
        }
        sw.Stop();
        if (root.Thickness != 1000 * Layer.Spacing + Layer.Spacing)
        {
            throw new InvalidOperationException($"the tree was not placed whole (thickness {root.Thickness})");
        }
        return sw.Elapsed.TotalMilliseconds;
    }
}
