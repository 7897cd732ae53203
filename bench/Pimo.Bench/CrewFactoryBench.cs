using System.Diagnostics;
using Engine;
using Engine.Hosting;
using PimoCore.Depth;
using PimoCrew;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using PimoPlayset.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Bench;

/// <summary>
/// The character factory: assembling a full character (a body with eight slots, a head holding hair, eyes, mouth and
/// a hat) from templates a scene catalog hands out, and retrofitting it with one slot changed. Each is timed on the
/// wall clock and by the thread's own CPU time: the worst wall time of a round on a loaded machine is the thread waiting
/// for a core, not the factory's work (the target, under 20 ms, holds for the work).
/// </summary>
public sealed class CrewFactoryBench : IBenchmark
{
    private static readonly string[] BodySlots = ["neck", "shirt", "pants", "left shoe", "right shoe", "left hand", "right hand", "back"];
    private static readonly string[] HeadSlots = ["hair", "eyes", "mouth", "hat"];

    public string Name => "crew-factory";

    public string Description => "assembling a full character and retrofitting one slot (targets: under 20 ms and under 5 ms)";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 50;
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        var factory = Setup();
        var assembly = new List<(double Ms, double Cpu, long Bytes)>();
        var retrofit = new List<(double Ms, double Cpu, long Bytes)>();
        (double Ms, double Cpu, long Bytes) first = default;
        for (int i = 0; i < rounds + 5; i++)
        {
            CrewCharacter? built = null;
            var definition = Definition("cap");
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadCpu.Ms();
            var watch = Stopwatch.StartNew();
            factory.Assemble(definition, (_, c) => built = c);
            watch.Stop();
            if (built == null) throw new InvalidOperationException("The assembly did not complete at once.");
            var sample = (watch.Elapsed.TotalMilliseconds, ThreadCpu.Ms() - cpu, GC.GetAllocatedBytesForCurrentThread() - bytes);
            if (i == 0) first = sample;
            if (i >= 5) assembly.Add(sample);
            built.sceneObject.SetActive(true);
            host.RunFrames(1);

            bool done = false;
            bytes = GC.GetAllocatedBytesForCurrentThread();
            cpu = ThreadCpu.Ms();
            watch.Restart();
            factory.Retrofit(built, Definition(i % 2 == 0 ? "crown" : "beanie"), (_, _) => done = true);
            double synchronous = watch.Elapsed.TotalMilliseconds;
            double synchronousCpu = ThreadCpu.Ms() - cpu;
            long synchronousBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            host.RunFrames(1);
            if (!done) throw new InvalidOperationException("The retrofit did not complete after its frame.");
            if (i >= 5) retrofit.Add((synchronous, synchronousCpu, synchronousBytes));
            EngineObject.Destroy(built.sceneObject);
            host.RunFrames(1);
        }
        // The first assembly compiles the factory's code (and the engine's under it): a one-time cost of the launch,
        // reported apart; the five first rounds are left out of the figures below.
        Report("first assembly (one time: the code compiled)", [first]);
        Report("assembly (13 parts, 12 slots)", assembly);
        Report("retrofit, one slot changed (work before the frame it waits)", retrofit);
        EngineRuntime.Reset();
        RunPackaged(Math.Max(10, rounds / 2));
    }

    /// <summary>
    /// The packaged crew: the child and the creature built from their stored definitions through the packaged catalog
    /// (templates, art and swatches loaded by the resource loader; the catalog's cache on), then the child given
    /// another hat. Parts load one a frame, so these are times from the request to the callback, frames included.
    /// </summary>
    private static void RunPackaged(int rounds)
    {
        var host = new HeadlessHost();
        Engine.Rendering.RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoCrew.Utils.CrewShaders.Register();
        CrewAssetCatalog.IsResourceCacheEnabled = true;
        var factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        factory.BaseCharacterTemplate = Resources.Load<SceneObject>("PimoCrew/_Resources_/Factory/CrewCharacter");
        var hatSlot = Resources.Load<SlotIdentifierInfo>("PimoCrew/_Resources_/Identifiers/Slots/Hat")?.Identifier;
        var hats = new[] { "HatCap", "HatCrown", "HatBeanie" }.Select(h => Resources.Load<PartInfo>("PimoCrew/_Resources_/Creator/Parts/" + h)?.Identifier).ToArray();
        if (factory.BaseCharacterTemplate == null || hatSlot == null || hats.Any(h => h == null))
        {
            Console.WriteLine("packaged crew: the crew content is not packaged beside the benchmark");
            return;
        }
        foreach (string name in new[] { "Ada", "Bo" })
        {
            var text = Resources.Load<TextAsset>("PimoCrew/_Resources_/Characters/" + name);
            if (text == null) continue;
            var stored = FromJson(text.text);
            var assembly = new List<(double Ms, double Cpu, long Bytes)>();
            var retrofit = new List<(double Ms, double Cpu, long Bytes)>();
            int frames = 0;
            for (int i = 0; i < rounds + 2; i++)
            {
                CrewCharacter? built = null;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                double cpu = ThreadCpu.Ms();
                var watch = Stopwatch.StartNew();
                factory.Assemble(new CrewCharacterDefinition(stored), (_, c) => built = c);
                int f = 0;
                for (; built == null && f < 600; f++) host.RunFrames(1);
                watch.Stop();
                if (built == null) throw new InvalidOperationException($"{name} was not assembled.");
                if (i >= 2) assembly.Add((watch.Elapsed.TotalMilliseconds, ThreadCpu.Ms() - cpu, GC.GetAllocatedBytesForCurrentThread() - bytes));
                frames = f;
                built.sceneObject.SetActive(true);
                host.RunFrames(1);

                var changed = new CrewCharacterDefinition(stored);
                if (CrewCharacterDefinitionUtil.FindSlot(changed, hatSlot) is { } slot)
                    slot.Part = new CrewPartDefinition { Identifier = hats[i % hats.Length] };
                bool done = false;
                bytes = GC.GetAllocatedBytesForCurrentThread();
                cpu = ThreadCpu.Ms();
                watch.Restart();
                factory.Retrofit(built, changed, (_, _) => done = true);
                for (f = 0; !done && f < 600; f++) host.RunFrames(1);
                watch.Stop();
                if (i >= 2) retrofit.Add((watch.Elapsed.TotalMilliseconds, ThreadCpu.Ms() - cpu, GC.GetAllocatedBytesForCurrentThread() - bytes));
                EngineObject.Destroy(built.sceneObject);
                host.RunFrames(1);
            }
            Report($"packaged {name}: assembly ({frames} frames)", assembly);
            Report($"packaged {name}: retrofit, the hat changed (frames included)", retrofit);
        }
        EngineRuntime.Reset();
    }

    /// <summary>
    /// Wall time and the benchmark thread's own CPU time: on a loaded machine the thread waits for a core now and then,
    /// which lengthens the wall time of a round without any work of the factory's; the CPU time is that work.
    /// </summary>
    private static void Report(string label, List<(double Ms, double Cpu, long Bytes)> samples)
    {
        var ms = samples.Select(s => s.Ms).Order().ToArray();
        var cpu = samples.Select(s => s.Cpu).Order().ToArray();
        var bytes = samples.Select(s => s.Bytes).Order().ToArray();
        Console.WriteLine(FormattableString.Invariant(
            $"{label,-62} wall median {ms[ms.Length / 2],7:0.000} max {ms[^1],7:0.000} ms   thread CPU median {cpu[cpu.Length / 2],7:0.000} max {cpu[^1],7:0.000} ms   median {bytes[bytes.Length / 2],10:N0} bytes"));
    }

    private static CrewCharacterDefinition Definition(string hat)
    {
        CrewPartDefinition Leaf(string id) => new() { Identifier = id };
        var head = new CrewPartDefinition { Identifier = "head", Slots = [.. HeadSlots.Select(s => new CrewSlotDefinition { Identifier = s, Part = Leaf(s == "hat" ? hat : s) })] };
        var body = new CrewPartDefinition
        {
            Identifier = "body",
            Slots = [.. BodySlots.Select(s => new CrewSlotDefinition { Identifier = s, Part = s == "neck" ? head : Leaf(s) })],
        };
        var definition = new CrewCharacterDefinition();
        definition.Parts!.Add(body);
        return definition;
    }

    private static CrewCharacterFactory Setup()
    {
        var templates = new List<CrewObjectCatalog.ObjectRemapping>();
        var holder = new SceneObject("templates");
        holder.SetActive(false);
        void Add(string id, string[] slots)
        {
            var part = new SceneObject(id);
            part.transform.SetParent(holder.transform, false);
            part.AddComponent<Layer>();
            part.AddComponent<CrewPart>();
            for (int i = 0; i < slots.Length; i++)
            {
                var slot = new SceneObject(slots[i]);
                slot.transform.SetParent(part.transform, false);
                slot.transform.localPosition = new Vector3(i * 0.1f, 1, 0);
                slot.AddComponent<Layer>();
                var crewSlot = slot.AddComponent<CrewSlot>();
                var slotId = ScriptableAsset.CreateInstance<SlotIdentifierInfo>();
                slotId.Identifier = slots[i];
                crewSlot.SlotIdentifier = slotId;
                crewSlot.Dock = slot.AddComponent<MoveableDock>();
            }
            var key = ScriptableAsset.CreateInstance<SlotIdentifierInfo>();
            key.Identifier = id;
            templates.Add(new CrewObjectCatalog.ObjectRemapping(key, part));
        }
        Add("body", BodySlots);
        Add("head", HeadSlots);
        foreach (string leaf in BodySlots.Concat(HeadSlots).Concat(["cap", "crown", "beanie"])) Add(leaf, []);
        var catalog = new SceneObject("catalog").AddComponent<CrewObjectCatalog>();
        catalog.SearchPriority = 100;
        catalog.ObjectRemappings = [.. templates];
        CrewAssetCatalog.AddCatalog(catalog);
        return new SceneObject("factory").AddComponent<CrewCharacterFactory>();
    }
}

/// <summary>The calling thread's CPU time (Linux), so that a round's own work can be told from waiting for a core.</summary>
internal static class ThreadCpu
{
    private const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>Milliseconds of CPU time the thread has used; NaN where the clock cannot be read.</summary>
    public static double Ms() => OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
}
