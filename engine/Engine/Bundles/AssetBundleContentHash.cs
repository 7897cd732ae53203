using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// The content hash of an asset bundle: the first 128 bits of a SHA-256 over the bundle's name and then every packaged
/// entry (all but the manifest) in ordinal order of its path, the path and then the bytes. Each part is preceded by
/// its length in bytes (64-bit little-endian). Equal content gives an equal hash; the manifest, which carries the
/// hash, is not part of it.
/// </summary>
public static class AssetBundleContentHash
{
    /// <summary>The hash of a bundle of that name holding those entries (path → bytes, the manifest not among them).</summary>
    public static Hash128 Compute(string name, IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(entries);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        AddPart(hash, Encoding.UTF8.GetBytes(name));
        foreach ((string path, byte[] bytes) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            AddPart(hash, Encoding.UTF8.GetBytes(path));
            AddPart(hash, bytes);
        }
        return Finish(hash);
    }

    /// <summary>
    /// The hash of an opened bundle archive under the given name, reading every entry as the bundle's loading does
    /// (by the archive's directory). An archive that holds one path twice, or an entry whose bytes are not as long as
    /// the directory says, throws <see cref="InvalidDataException"/>: such a file cannot be the bundle it claims.
    /// </summary>
    internal static Hash128 Compute(string name, ZipArchive archive)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (!seen.Add(entry.FullName))
            {
                throw new InvalidDataException($"the bundle holds the entry {entry.FullName} twice");
            }
        }
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        AddPart(hash, Encoding.UTF8.GetBytes(name));
        byte[] block = new byte[1 << 16];
        foreach (ZipArchiveEntry entry in archive.Entries.Where(e => e.FullName != AssetBundleManifest.EntryName)
                     .OrderBy(e => e.FullName, StringComparer.Ordinal))
        {
            AddPart(hash, Encoding.UTF8.GetBytes(entry.FullName));
            AddLength(hash, entry.Length);
            long read = 0;
            using Stream stream = entry.Open();
            int n;
            while ((n = stream.Read(block)) > 0)
            {
                read += n;
                if (read > entry.Length)
                {
                    break;
                }
                hash.AppendData(block, 0, n);
            }
            if (read != entry.Length)
            {
                throw new InvalidDataException($"the entry {entry.FullName} is not the {entry.Length} bytes the bundle's directory gives");
            }
        }
        return Finish(hash);
    }

    private static void AddPart(IncrementalHash hash, ReadOnlySpan<byte> bytes)
    {
        AddLength(hash, bytes.Length);
        hash.AppendData(bytes);
    }

    private static void AddLength(IncrementalHash hash, long length)
    {
        Span<byte> bytes = stackalloc byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(bytes, length);
        hash.AppendData(bytes);
    }

    private static Hash128 Finish(IncrementalHash hash) => Hash128.FromBytes(hash.GetHashAndReset());
}
