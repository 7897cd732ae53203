using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Pimo.ContentTool.Sound;

/// <summary>Compiles sound recipes ("Name.sound.json") into 16-bit 44.1 kHz mono WAV clips.</summary>
public static class SoundCompiler
{
    /// <summary>Changes whenever the synthesiser's output for the same recipe would change, so cached clips are not reused.</summary>
    public const string Version = "synth-2";

    /// <summary>The ending that marks a file as a sound recipe.</summary>
    public const string RecipeExtension = ".sound.json";

    /// <summary>The extension of the built clip.</summary>
    public const string ClipExtension = ".wav";

    /// <summary>The folder below the output folder where built clips are kept by content hash.</summary>
    public const string CacheFolder = "SoundCache";

    public static bool IsRecipe(string path) => path.EndsWith(RecipeExtension, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The resource path of the clip built from a recipe, given the recipe's own (its path without the last
    /// extension): "Sounds/Tap.sound" becomes "Sounds/Tap", so code loads the clip by the recipe's name.
    /// </summary>
    public static string ClipResourcePath(string recipeResourcePath) =>
        recipeResourcePath.EndsWith(".sound", StringComparison.OrdinalIgnoreCase) ? recipeResourcePath[..^".sound".Length] : recipeResourcePath;

    /// <exception cref="RecipeException">The recipe is malformed or makes no sound; the line says where.</exception>
    public static byte[] Compile(string recipeText) => EncodeWav(Synthesiser.Render(RecipeReader.Parse(recipeText)));

    /// <summary>The cache key of a recipe: its text and the synthesiser version.</summary>
    public static string ContentHash(byte[] recipe)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(Version + "\n"));
        hash.AppendData(recipe);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Mono samples in [-1, 1] as a 16-bit PCM WAV file at 44.1 kHz.</summary>
    public static byte[] EncodeWav(ReadOnlySpan<float> samples)
    {
        const int HeaderSize = 44;
        int dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SoundRecipe.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SoundRecipe.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            int value = (int)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + 2 * i)..], (short)value);
        }
        return bytes;
    }
}
