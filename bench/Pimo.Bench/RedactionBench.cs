/*
 * Measures how long LogRedaction.Redact takes on replies that are built in memory beforehand, so
 * the building is not timed. Run makes each text with Repeat, Typical or Nested and passes it to
 * Report. Report prints a row of figures and returns whether the median stayed under the budget,
 * and Run joins those answers into one verdict.
 */
using System.Diagnostics;
using System.Text;
using PimoWebService;

namespace Pimo.Bench;

/// <summary>
/// Redaction of 1 MB account replies for the log (<see cref="PimoCore.Networking.LogRedaction.Redact"/>): a hostile reply of one long
/// run of "token" inside a string, a typical reply of many members with tokens and signed addresses, and deep arrays
/// under a secret name. The budget is 20 ms a reply, on the main thread.
/// </summary>
public sealed class RedactionBench : IBenchmark
{
    /// <summary>
    /// Counted in characters of the string: 1,048,576.
    /// </summary>
    private const int Size = 1 << 20;
    private const double BudgetMs = 20;

    public string Name => "redaction";
    public string Description => "log redaction of 1 MB account replies (hostile, typical, nested) against a 20 ms budget";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 40;
        Console.WriteLine($"{"1 MB reply",-44} {"median ms",10} {"max ms",8} {"MB/s",8}  budget {BudgetMs} ms");
        bool within = true;
        // The non-short-circuit &= still runs and prints the later cases after one has gone over
        // the budget. The two quotes make up the 2 taken from Size.
        within &= Report("one string of \"tokentoken…\"", "\"" + Repeat("token", Size - 2) + "\"", rounds);
        // The opening {"token":" is 10 characters, so this text is also exactly Size long, but its
        // string never closes.
        within &= Report("unclosed \"token\":\"tokentoken…", "{\"token\":\"" + Repeat("token", Size - 10), rounds);
        within &= Report("members with tokens and signed addresses", Typical(), rounds);
        within &= Report("arrays 500 deep under \"tokens\"", Nested(), rounds);
        Console.WriteLine(within ? "all within the budget" : "OVER THE BUDGET");
    }

    private static bool Report(string label, string reply, int rounds)
    {
        // Untimed calls first, so that JIT compilation weighs less on the measured rounds.
        for (int i = 0; i < 5; i++) PimoCore.Networking.LogRedaction.Redact(reply);
        var times = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            PimoCore.Networking.LogRedaction.Redact(reply);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // With an even count this is the upper of the two middle values: index 20 of 40.
        double median = times[times.Count / 2];
        // 1,048,576 characters at a median of 10 ms print as about 105 MB/s.
        Console.WriteLine($"{label,-44} {median,10:0.00} {times[^1],8:0.00} {reply.Length / 1e6 / (median / 1000),8:0}");
        return median < BudgetMs;
    }

    private static string Repeat(string word, int length)
    {
        // The loop overshoots by less than one word and ToString cuts the excess, possibly inside
        // a word: 1,048,574 characters of "token" end in "toke". The word must not be empty, or
        // the loop would not end.
        var text = new StringBuilder(length + word.Length);
        while (text.Length < length) text.Append(word);
        return text.ToString(0, length);
    }

    private static string Typical()
    {
        var text = new StringBuilder(Size + 512).Append("{\"items\":[");
        // A member takes roughly 180 characters, so stopping 300 short keeps the finished text
        // below Size.
        for (int i = 0; text.Length < Size - 300; i++)
        {
            text.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i)
                .Append(",\"name\":\"moment ").Append(i).Append("\",\"access_token\":\"eyJhbGciOi").Append(i)
                .Append("\",\"upload\":\"https://uploads.test/m/").Append(i).Append(".png?X-Signature=ab").Append(i)
                .Append("&expires=3600\",'Refresh-Token': 'r").Append(i).Append("',\"size\":").Append(i * 7).Append('}');
        }
        return text.Append("]}").ToString();
    }

    private static string Nested()
    {
        var text = new StringBuilder(Size + 4096).Append("{\"tokens\":");
        while (text.Length < Size - 2048)
        {
            // One block is 1,010 characters: 500 brackets, nine of values, 500 brackets and a
            // comma. Depth falls back after each block, and the final 0 follows the last comma.
            text.Append('[', 500).Append("\"a\",1,\"b\"").Append(']', 500).Append(',');
        }
        return text.Append("0}").ToString();
    }
}
