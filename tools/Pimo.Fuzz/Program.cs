/*
 * Main picks one of three roles: the parent of a run, a child started by that parent, or the
 * replay of one saved input. In a run, worker threads claim batches, and RunBatch starts children
 * through RunChild until the batch is covered. A child reports its position and two counters
 * through a 24-byte mapped file, and its exceptions and completion as lines on standard output.
 * Parent and child must build the same target and seeds, because an input is known only by its
 * seed and number. Results meet in a tally guarded by one lock, from which the summary and exit
 * code come.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.MemoryMappedFiles;
using Engine;

namespace Pimo.Fuzz;

/// <summary>
/// Feeds mutated copies of the project's own sample files to one parser and sorts every outcome: accepted,
/// refused with the parser's documented error, another exception, a hang (over 5 s), a memory blow-up (over
/// 1 GB) or a crash. Inputs run in child processes, a batch at a time, so a crash or a hang costs one child;
/// the input it was reading is rebuilt from the seed and saved as a reproducer.
/// <code>dotnet run -c Release --project tools/Pimo.Fuzz -- &lt;parser&gt; &lt;count&gt; [seed] [--workers N] [--out DIR]</code>
/// </summary>
public static class Program
{
    /// <summary>
    /// Used twice: as the child's managed heap limit, and, with 256 MB added, as the working set at
    /// which the parent kills it.
    /// </summary>
    private const long MemoryLimit = 1L << 30;
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(5);

    /// <summary>How long a child may take to make its seeds before its first input (a content plan takes seconds).</summary>
    private static readonly TimeSpan SetupLimit = TimeSpan.FromMinutes(3);

    /// <summary>The input number a child's progress shows until its seeds are made and its first input begins.</summary>
    private const long SettingUp = -1;

    /// <summary>
    /// Parent and child both look targets up by name in this list, so a target must be listed here
    /// to be run at all.
    /// </summary>
    private static IReadOnlyList<FuzzTarget> AllTargets(string repo) => [.. Targets.All(repo), .. ReplyTargets.All(repo), .. CrewTargets.All(), .. StoreTargets.All()];

    public static int Main(string[] args)
    {
        string repo = FindRepository();
        // Tested first, since a child's arguments would not pass the checks on a user's command
        // line below.
        if (args.Length >= 1 && args[0] == "--child") return Child.Run(repo, args[1..]);

        var targets = AllTargets(repo);
        if (args.Length == 3 && args[0] == "replay" && targets.FirstOrDefault(t => t.Name == args[1]) is { } replayed)
            return Replay(replayed, args[2]);
        // Reached for too few arguments, an unknown parser or a count that is no number. Only a
        // call without arguments exits with 0 after the usage text; the rest exit with 2.
        if (args.Length < 2 || targets.All(t => t.Name != args[0]) || !long.TryParse(args[1], out long count))
        {
            Console.WriteLine("usage: dotnet run -c Release --project tools/Pimo.Fuzz -- <parser> <count> [seed] [--workers N] [--out DIR]");
            Console.WriteLine("       dotnet run -c Release --project tools/Pimo.Fuzz -- replay <parser> <input file>");
            foreach (var t in targets) Console.WriteLine($"  {t.Name,-12} {t.Description}");
            return args.Length == 0 ? 0 : 2;
        }
        var target = targets.First(t => t.Name == args[0]);
        // Made here once first, so a seed source that fills caches (the content plan) does so before a child waits on it.
        _ = target.Seeds;
        // The seed may be left out: with "crew-reserve 1000 --workers 4" the third argument is no
        // number, so the seed is 1.
        int seed = args.Length > 2 && int.TryParse(args[2], out int s) ? s : 1;
        int workers = Option(args, "--workers", 3);
        string output = OptionText(args, "--out") ?? Path.Combine(repo, "tools", "Pimo.Fuzz", "findings");
        return new Parent(target, seed, count, workers, Path.Combine(output, target.Name)).Run();
    }

    /// <summary>Runs one saved input in this process and tells what became of it and how long it took.</summary>
    private static int Replay(FuzzTarget target, string file)
    {
        // No child and no limits here: an input that hangs or crashes does so in this process.
        // Accepted and documented outcomes return 0, other exceptions 1.
        var input = File.ReadAllBytes(file);
        var clock = Stopwatch.StartNew();
        try
        {
            target.Run(input);
            Console.WriteLine($"accepted in {clock.Elapsed.TotalMilliseconds:F0} ms");
            return 0;
        }
        catch (Exception e) when (target.IsDocumented(e))
        {
            Console.WriteLine($"documented error in {clock.Elapsed.TotalMilliseconds:F0} ms: {e.GetType().Name}: {e.Message}");
            return 0;
        }
        catch (Exception e)
        {
            Console.WriteLine($"OTHER EXCEPTION in {clock.Elapsed.TotalMilliseconds:F0} ms: {e}");
            return 1;
        }
    }

    /// <summary>
    /// Returns the number after the name. A missing name or value, text that is no number, and zero
    /// or less all give the fallback.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    private static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Climbs from the current directory to the root, then does the same from the program's own
    /// folder. A child inherits the parent's current directory and so finds the same tree.
    /// </summary>
    private static string FindRepository()
    {
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Run the fuzz runner inside the repository (no Pimo.slnx found above here).");
    }

    /// <summary>Runs the batches in child processes and keeps the tally.</summary>
    private sealed class Parent(FuzzTarget target, int seed, long count, int workers, string output)
    {
        /// <summary>
        /// Guards the two dictionaries below, which the worker threads update at the same time.
        /// </summary>
        private readonly Lock _gate = new();
        /// <summary>
        /// Holds two sorts of key: bare kinds such as "ok" or "hang", and signatures such as "other
        /// FormatException". The space tells them apart when the summary is printed.
        /// </summary>
        private readonly Dictionary<string, long> _tally = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> _savedPerSignature = new(StringComparer.Ordinal);
        /// <summary>
        /// Changed only through Interlocked, without the lock: it is the number of the next batch
        /// to hand out.
        /// </summary>
        private long _nextBatch;
        private long _finished;

        public int Run()
        {
            Directory.CreateDirectory(output);
            var clock = Stopwatch.StartNew();
            // Rounds up so that a part batch still runs: 120,000 inputs in batches of 50,000 make
            // 3, the last covering 100,000 to 119,999.
            long batches = (count + target.BatchSize - 1) / target.BatchSize;
            var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
            {
                while (true)
                {
                    // Increment returns the new value, so one less is the batch claimed, and no
                    // two workers get the same one.
                    long batch = Interlocked.Increment(ref _nextBatch) - 1;
                    if (batch >= batches) return;
                    long start = batch * target.BatchSize;
                    RunBatch(w, start, Math.Min(count, start + target.BatchSize));
                    long done = Interlocked.Add(ref _finished, Math.Min(count, start + target.BatchSize) - start);
                    // Prints about twenty times a run: with 100 batches, every fifth. Below 20
                    // batches the step would be 0, so it is raised to 1 and each batch prints.
                    if (batch % Math.Max(1, batches / 20) == 0)
                        Console.WriteLine($"  {target.Name}: {done:N0}/{count:N0} after {clock.Elapsed.TotalSeconds:F0} s");
                }
            })
            { IsBackground = true }).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            clock.Stop();

            // Documented errors are left out: they are expected refusals and do not make the run
            // fail.
            long faults = Count("other") + Count("hang") + Count("memory") + Count("crash");
            string summary = string.Create(CultureInfo.InvariantCulture,
                $"{target.Name} seed {seed}: {count:N0} inputs in {clock.Elapsed.TotalSeconds:F1} s ({count / Math.Max(0.001, clock.Elapsed.TotalSeconds):N0}/s, {workers} workers): " +
                $"accepted {Count("ok"):N0}, documented error {Count("documented"):N0}, other exception {Count("other"):N0}, " +
                $"hang {Count("hang"):N0}, memory {Count("memory"):N0}, crash {Count("crash"):N0}");
            Console.WriteLine(summary);
            // The workers have been joined, so the tally can be read here without the lock.
            foreach (var (signature, n) in _tally.Where(p => p.Key.Contains(' ')).OrderByDescending(p => p.Value))
                Console.WriteLine($"    {n,8:N0}  {signature}");
            File.AppendAllText(Path.Combine(output, "summary.txt"), DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture) + " " + summary + "\n");
            return faults == 0 ? 0 : 1;
        }

        private long Count(string kind)
        {
            lock (_gate) return _tally.GetValueOrDefault(kind);
        }

        private void Add(string kind, long n = 1)
        {
            lock (_gate) _tally[kind] = _tally.GetValueOrDefault(kind) + n;
        }

        private void RunBatch(int worker, long start, long end)
        {
            // The process id and worker number keep runs and workers on the same machine from
            // sharing a progress file.
            string progressFile = Path.Combine(Path.GetTempPath(), $"pimo-fuzz-{Environment.ProcessId}-{worker}.progress");
            // Each pass is one child. If a child for [0, 50000) dies at input 120, input 120 is
            // recorded and the next child covers [121, 50000).
            while (start < end)
            {
                long stoppedAt = RunChild(progressFile, start, end, out string? fault, out string detail);
                if (fault == null) break;
                Record(fault, stoppedAt, detail);
                start = stoppedAt + 1;
            }

            File.Delete(progressFile);
        }

        /// <summary>Runs one child over [start, end); returns where it stopped when it hung, blew up or crashed.</summary>
        private long RunChild(string progressFile, long start, long end, out string? fault, out string detail)
        {
            // The caller reads three cases: null means the range was completed, an empty string
            // means the child stopped but its fault is already recorded, and any other text is a
            // fault still to be recorded.
            fault = null;
            detail = "";
            // The child keeps three numbers here: the input it is at, and how many were accepted and refused.
            using (var f = new FileStream(progressFile, FileMode.Create)) f.SetLength(24);
            using var map = MemoryMappedFile.CreateFromFile(progressFile, FileMode.Open, null, 24);
            using var progress = map.CreateViewAccessor(0, 24);
            // Until the child overwrites this, its silence is measured against the longer setup
            // limit.
            progress.Write(0, SettingUp);

            var info = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Under the dotnet host the process path is the host itself, which needs the
            // assembly's path as its first argument.
            if (Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal))
                info.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (string a in new[] { "--child", target.Name, seed.ToString(CultureInfo.InvariantCulture), start.ToString(CultureInfo.InvariantCulture),
                         end.ToString(CultureInfo.InvariantCulture), progressFile })
                info.ArgumentList.Add(a);
            // Managed allocations past the limit fail inside the child, where they are told apart from a crash.
            info.Environment["DOTNET_GCHeapHardLimit"] = "0x" + MemoryLimit.ToString("X", CultureInfo.InvariantCulture);
            info.Environment["DOTNET_TieredPGO"] = "0";

            using var child = Process.Start(info)!;
            var lines = new List<string>();
            var stderr = new System.Text.StringBuilder();
            // These handlers run on other threads, hence the lock. Standard error is still drained
            // after 4,000 characters, though no longer kept, so a noisy child does not block on a
            // full pipe.
            child.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) if (stderr.Length < 4000) stderr.AppendLine(e.Data); };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();

            long last = start;
            var lastMove = Stopwatch.StartNew();
            while (!child.WaitForExit(50))
            {
                long now = progress.ReadInt64(0);
                // Any change of the input number restarts the clock, so the limit applies to a
                // single input and not to the batch.
                if (now != last)
                {
                    last = now;
                    lastMove.Restart();
                }
                // Process caches its figures; without Refresh the working set would stay at the
                // first reading.
                child.Refresh();
                long memory = 0;
                // The child may exit between the wait and this read. Memory then stays 0, and the
                // next wait sees the exit.
                try
                {
                    memory = child.WorkingSet64;
                }
                catch (InvalidOperationException)
                {
                }
                // Kills above 1,280 MB. The working set also counts memory outside the managed
                // heap, which the heap limit does not govern.
                if (memory > MemoryLimit + (256L << 20))
                {
                    fault = "memory";
                    detail = $"working set {memory >> 20} MB";
                }
                else if (last == SettingUp ? lastMove.Elapsed > SetupLimit : lastMove.Elapsed > HangLimit)
                {
                    fault = "hang";
                    detail = last == SettingUp ? $"no seeds after {SetupLimit.TotalSeconds:F0} s" : $"no progress for {HangLimit.TotalSeconds:F0} s";
                }
                if (fault != null)
                {
                    child.Kill(entireProcessTree: true);
                    child.WaitForExit();
                    break;
                }
            }
            // Unlike the timed wait, this one also waits until the redirected output has been read
            // to its end. Otherwise a late DONE line could be missed and a finished child taken
            // for a crash.
            child.WaitForExit();
            // A child that never reached its first input is charged to that input.
            long stopped = Math.Max(start, progress.ReadInt64(0));
            // The file is created anew for each child, so its counters start at 0 and adding them
            // never counts an input twice.
            Add("ok", progress.ReadInt64(8));
            Add("documented", progress.ReadInt64(16));

            bool completed = false;
            lock (lines)
            {
                foreach (string line in lines)
                {
                    // At most four pieces, so the detail keeps its spaces: "X 120 other
                    // FormatException: bad text" gives the index 120, the kind "other" and the
                    // rest whole.
                    var parts = line.Split(' ', 4);
                    if (parts[0] == "X" && parts.Length == 4)
                    {
                        long index = long.Parse(parts[1], CultureInfo.InvariantCulture);
                        Record(parts[2], index, parts[3]);
                        // A child that reported its own memory failure may have looked hung while it failed.
                        if (index == stopped && parts[2] == "memory") fault = "";
                    }
                    else if (parts[0] == "DONE")
                    {
                        completed = true;
                    }
                }
            }
            // A hang or memory fault seen by the parent is recorded here, then blanked so that
            // RunBatch does not count it again.
            if (fault is { Length: > 0 })
            {
                Record(fault, stopped, detail);
                fault = "";
            }
            if (fault != null) return stopped;
            if (completed) return end;
            if (child.ExitCode == Child.StoppedAfterMemoryFailure)
            {
                // Already recorded by its X line; carry on after it.
                fault = "";
                return stopped;
            }
            // The child exited by itself without DONE and without reporting a memory failure, so
            // the input it was at is blamed.
            fault = "crash";
            detail = $"exit code {child.ExitCode}: {FirstLines(stderr.ToString())}";
            return stopped;
        }

        private static string FirstLines(string text) =>
            string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(3).Select(l => l.Trim()));

        private void Record(string kind, long index, string detail)
        {
            if (kind.Length == 0) return;
            // The text before the first colon groups like faults: "exit code 134: Stack overflow"
            // becomes "crash exit code 134", while the varying message is dropped.
            string signature = kind + " " + detail.Split(':')[0];
            bool save;
            lock (_gate)
            {
                _tally[kind] = _tally.GetValueOrDefault(kind) + 1;
                _tally[signature] = _tally.GetValueOrDefault(signature) + 1;
                int saved = _savedPerSignature.GetValueOrDefault(signature);
                // Only the first five inputs of a signature are saved; later ones are just
                // counted.
                save = saved < 5;
                if (save) _savedPerSignature[signature] = saved + 1;
            }
            if (!save) return;
            // Rebuilds the bytes instead of fetching them from the child, which may be dead. This
            // holds only while Make depends on nothing but target, seed and index. It runs outside
            // the lock so other workers need not wait for it or the file writes.
            byte[] input = new Mutator(target).Make(seed, index);
            string stem = Path.Combine(output, $"{kind}-{seed}-{index}");
            File.WriteAllBytes(stem + ".input", input);
            File.WriteAllText(stem + ".txt", $"{target.Name} seed {seed} input {index}: {kind}: {detail}\n");
            Console.WriteLine($"  {kind} at input {index}: {detail} (saved {stem}.input)");
        }
    }

    /// <summary>The child side: runs a range of inputs, reporting progress through the shared file.</summary>
    private static class Child
    {
        public const int StoppedAfterMemoryFailure = 3;

        /// <summary>
        /// The arguments come in the order RunChild adds them: target, seed, first input, end
        /// (exclusive) and progress file.
        /// </summary>
        public static int Run(string repo, string[] args)
        {
            var target = AllTargets(repo).First(t => t.Name == args[0]);
            int seed = int.Parse(args[1], CultureInfo.InvariantCulture);
            long start = long.Parse(args[2], CultureInfo.InvariantCulture);
            long end = long.Parse(args[3], CultureInfo.InvariantCulture);
            Engine.Debug.logHandler = new QuietLog();
            Engine.Rendering.RenderingAssets.RegisterLoaders();

            using var map = MemoryMappedFile.CreateFromFile(args[4], FileMode.Open, null, 24);
            using var progress = map.CreateViewAccessor(0, 24);
            var mutator = new Mutator(target);
            // The seeds are made before the first input, outside the no-progress window of each input.
            _ = target.Seeds;
            var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
            long ok = 0, documented = 0;
            for (long i = start; i < end; i++)
            {
                // Written before the input is made, so a crash in either the mutator or the reader
                // is charged to this number. The mapped file outlives the process.
                progress.Write(0, i);
                byte[] input = mutator.Make(seed, i);
                try
                {
                    target.Run(input);
                    progress.Write(8, ++ok);
                }
                catch (OutOfMemoryException e)
                {
                    // The child gives up after running out of memory, and the parent starts
                    // another at the next input. The flush matters, as the writer does not flush
                    // by itself.
                    output.WriteLine($"X {i} memory {e.GetType().Name}: {OneLine(e.Message)}");
                    output.Flush();
                    return StoppedAfterMemoryFailure;
                }
                catch (Exception e) when (target.IsDocumented(e))
                {
                    progress.Write(16, ++documented);
                }
                catch (Exception e)
                {
                    // The batch goes on after such an exception. Line breaks are removed because
                    // the parent reads one record per line.
                    output.WriteLine($"X {i} other {e.GetType().Name}: {OneLine(e.Message)} @ {OneLine(Where(e))}");
                    output.Flush();
                }
            }
            progress.Write(0, end);
            // Tells the parent that the whole range was run; without this line an exit counts as a
            // fault.
            output.WriteLine("DONE");
            output.Flush();
            return 0;
        }

        /// <summary>
        /// Takes the first stack line, the innermost frame, or an empty string where the exception
        /// has no trace.
        /// </summary>
        private static string Where(Exception e) =>
            e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "";

        private static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');
    }

    private sealed class QuietLog : ILogHandler
    {
        public void LogFormat(LogType logType, object? context, string format, params object?[] args) { }

        public void LogException(Exception exception, object? context) { }
    }
}
