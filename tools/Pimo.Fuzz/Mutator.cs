using System.Text;

namespace Pimo.Fuzz;

/// <summary>
/// Makes the inputs of a run: input number i of a run with a given seed is always the same bytes, so a parent can
/// rebuild what a child was reading when it died. Each input is a sample file with a few edits: bytes inserted,
/// removed, replaced or repeated, a token of the format dropped in, a number made extreme, a piece spliced in from
/// another sample.
/// </summary>
internal sealed class Mutator(FuzzTarget target)
{
    private static readonly string[] Numbers =
    [
        "0", "-0", "1e39", "-1e39", "3.4e38", "1e-45", "NaN", "Infinity", "-1", "999", "256", "65536", "2147483648",
        "4294967296", "9223372036854775808", "1e308", "1e400", ".", "-", "+", "e", "1e", "0x10", "1,5", "50%", "1.5.5",
    ];

    public byte[] Make(int seed, long index)
    {
        // Not HashCode.Combine: its hashes differ from process to process, and the parent must rebuild a child's input.
        var random = new Random(Mix(seed, index, target.Name));
        var seeds = target.Seeds;
        if (!target.Mutate) return seeds[index % seeds.Length];
        var data = new List<byte>(seeds[random.Next(seeds.Length)]);
        int edits = 1 + random.Next(random.Next(4) == 0 ? 12 : 2);
        for (int e = 0; e < edits; e++) Edit(random, data, seeds);
        var bytes = data.ToArray();
        return target.Fixup != null && random.Next(4) != 0 ? target.Fixup(bytes, random) : bytes;
    }

    private static int Mix(int seed, long index, string name)
    {
        ulong x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)index;
        foreach (char c in name) x = (x ^ c) * 0x100000001B3UL;
        // SplitMix64's finaliser.
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return (int)(x ^ (x >> 31));
    }

    private void Edit(Random random, List<byte> data, byte[][] seeds)
    {
        int at = random.Next(data.Count + 1);
        switch (random.Next(9))
        {
            case 0:
                data.Insert(at, (byte)random.Next(256));
                break;
            case 1 when at < data.Count:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16)));
                break;
            case 2 when at < data.Count:
                data[at] = target.Binary ? Interesting(random, data[at]) : (byte)target.Alphabet[random.Next(target.Alphabet.Length)];
                break;
            case 3 when at < data.Count:
                {
                    // Repeat a piece in place: deep nesting and long runs come from here.
                    int length = Math.Min(data.Count - at, 1 + random.Next(64));
                    var piece = data.GetRange(at, length);
                    int times = 1 + random.Next(random.Next(8) == 0 ? 200 : 4);
                    for (int t = 0; t < times && data.Count < 1 << 20; t++) data.InsertRange(at, piece);
                    break;
                }
            case 4 when target.Tokens.Length > 0:
                data.InsertRange(at, Encoding.UTF8.GetBytes(target.Tokens[random.Next(target.Tokens.Length)]));
                break;
            case 5 when !target.Binary:
                ReplaceNumber(random, data, at);
                break;
            case 6:
                {
                    var other = seeds[random.Next(seeds.Length)];
                    if (other.Length == 0) break;
                    int from = random.Next(other.Length);
                    int length = Math.Min(other.Length - from, 1 + random.Next(256));
                    data.InsertRange(at, other.AsSpan(from, length).ToArray());
                    break;
                }
            case 7 when target.Binary && at + 4 <= data.Count:
                {
                    // A 32-bit field made extreme: sizes, lengths, counts.
                    uint value = random.Next(6) switch
                    {
                        0 => 0u,
                        1 => 0xFFFFFFFFu,
                        2 => 0x7FFFFFFFu,
                        3 => 0x80000000u,
                        4 => (uint)random.Next(1 << 16),
                        _ => (uint)random.Next() * 2u,
                    };
                    for (int i = 0; i < 4; i++) data[at + i] = (byte)(value >> (8 * (3 - i)));
                    break;
                }
            default:
                if (at < data.Count) data[at] ^= (byte)(1 << random.Next(8));
                break;
        }
    }

    private static byte Interesting(Random random, byte old) => random.Next(4) switch
    {
        0 => 0,
        1 => 0xFF,
        2 => (byte)(old + 1),
        _ => (byte)random.Next(256),
    };

    private static void ReplaceNumber(Random random, List<byte> data, int at)
    {
        // The number nearest after the position, or an insertion where there is none.
        int start = at;
        while (start < data.Count && !IsDigit(data[start])) start++;
        var number = Encoding.ASCII.GetBytes(Numbers[random.Next(Numbers.Length)]);
        if (start >= data.Count)
        {
            data.InsertRange(at, number);
            return;
        }
        int end = start;
        while (end < data.Count && (IsDigit(data[end]) || data[end] is (byte)'.' or (byte)'e' or (byte)'-')) end++;
        data.RemoveRange(start, end - start);
        data.InsertRange(start, number);
    }

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';
}
