using System.Globalization;
using Engine;
using PimoUtils;

namespace PimoCrew.Storage;

/// <summary>
/// A block of content inside a file whose size is set aside in advance: a 16-byte little-endian header (label 23184,
/// version 1, content size), the content, then zeros to the end. Writing shorter content keeps the size, longer
/// content grows it. Every write asks for 102,400 free bytes beyond what it needs, and is made whole in a temporary
/// file that then replaces the old one, so a failure part-way leaves the content stored before.
/// </summary>
public static class ReserveFile
{
    /// <summary>The free disk space a write must leave.</summary>
    public const long MinimumFreeBytes = 102_400;

    public const string Extension = ".reserve";

    /// <summary>The 16 bytes at the start of a reserve file.</summary>
    public readonly record struct ReserveFileHeader(uint Label, uint Version, long ContentsSize)
    {
        public const uint PimoLabel = 23184;
        public const uint CurrentVersion = 1;
        public const int SizeOf = 16;

        public ReserveFileHeader(long contentsSize) : this(PimoLabel, CurrentVersion, contentsSize) { }
    }

    public static string GetReservePath(string path) => path + Extension;

    public static bool Exists(string path) => File.Exists(GetReservePath(path));

    /// <summary>Enlarges the reserve file when it exists, else creates it with room for <paramref name="byteCount"/> content bytes.</summary>
    public static bool Reserve(string path, int byteCount) => Exists(path) ? Enlarge(path, byteCount) : CreateReserve(path, byteCount);

    public static bool CreateReserve(string path, int byteCount)
    {
        long free = DeviceStorageUtil.AvailableBytes(false);
        string reserve = GetReservePath(path);
        if (File.Exists(reserve)) return false;
        Debug.Log($"[ReserveFile] Creating reserve file '{reserve}' [{byteCount.ToString(CultureInfo.InvariantCulture)}]");
        try
        {
            if (byteCount < 0) throw new ArgumentOutOfRangeException(nameof(byteCount), byteCount, "A reserve holds no fewer than 0 bytes.");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(reserve))!);
            if (!HasSufficientDiskSpace(byteCount + (long)ReserveFileHeader.SizeOf)) return false;
            CrewCharacterFiles.WriteWhole(reserve, stream =>
            {
                using var writer = new BinaryWriter(stream, CrewCharacterFiles.Utf8, leaveOpen: true);
                WriteFileHeader(new ReserveFileHeader(0), writer);
                writer.Flush();
                Pad(stream, ReserveFileHeader.SizeOf + (long)byteCount);
            });
            return true;
        }
        catch (Exception e)
        {
            LogDiskSpace("Exception in CreateReserve", free);
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>Grows the reserve to hold <paramref name="byteCount"/> content bytes; a reserve never shrinks.</summary>
    public static bool Enlarge(string path, int byteCount)
    {
        long free = DeviceStorageUtil.AvailableBytes(false);
        string reserve = GetReservePath(path);
        if (!File.Exists(reserve)) return false;
        try
        {
            long growth = byteCount + (long)ReserveFileHeader.SizeOf - new FileInfo(reserve).Length;
            if (growth <= 0) return true;
            Debug.LogWarning($"[ReserveFile] Enlarging reserve file '{reserve}' [+{growth.ToString(CultureInfo.InvariantCulture)} to {byteCount.ToString(CultureInfo.InvariantCulture)}]");
            if (!HasSufficientDiskSpace(growth)) return false;
            // Zeros appended at the end: the header and the content before them are not touched.
            using var file = new FileStream(reserve, FileMode.Open, FileAccess.Write, FileShare.None);
            file.SetLength(file.Length + growth);
            file.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e)
        {
            LogDiskSpace("Exception in Enlarge", free);
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>
    /// Replaces the content, keeping the file's size when the content fits. False (the old content untouched) when
    /// the disk lacks room for the whole content and the margin, or when the write fails.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no reserve file at the path.</exception>
    public static bool WriteAllBytes(string path, byte[] bytes)
    {
        string reserve = GetReservePath(path);
        long length = new FileInfo(reserve).Length;
        long free = DeviceStorageUtil.AvailableBytes(false);
        long needed = bytes.LongLength + ReserveFileHeader.SizeOf;
        if (!HasSufficientDiskSpace(needed)) return false;
        try
        {
            CrewCharacterFiles.WriteWhole(reserve, stream =>
            {
                using var writer = new BinaryWriter(stream, CrewCharacterFiles.Utf8, leaveOpen: true);
                WriteFileHeader(new ReserveFileHeader(bytes.LongLength), writer);
                writer.Write(bytes);
                writer.Flush();
                Pad(stream, length);
            });
            if (needed > length)
                Debug.LogWarning($"[ReserveFile] Written file filled/enlarged reserve file '{reserve}' [+{(needed - length).ToString(CultureInfo.InvariantCulture)} to {needed.ToString(CultureInfo.InvariantCulture)}]");
            return true;
        }
        catch (Exception e)
        {
            LogDiskSpace("Exception in WriteAllBytes", free);
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>The content of the reserve file, checked against the file's real size.</summary>
    /// <exception cref="InvalidDataException">
    /// The file is not a reserve file (too short for a header, another label), or its content size is negative or
    /// larger than the file holds or than <paramref name="maxBytes"/>.
    /// </exception>
    /// <exception cref="ArgumentOutOfRangeException">The header's version is not 1 (the argument "Version").</exception>
    /// <exception cref="IOException">The file cannot be opened or read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes = int.MaxValue)
    {
        using var file = new FileStream(GetReservePath(path), FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadContents(file, path, maxBytes);
    }

    /// <summary>The content of a reserve file held in the stream (read from its start), as <see cref="ReadAllBytes"/>.</summary>
    internal static byte[] ReadContents(Stream file, string path, int maxBytes)
    {
        if (file.Length < ReserveFileHeader.SizeOf) throw new InvalidDataException("Not a reserve file: '" + path + "'");
        using var reader = new BinaryReader(file, CrewCharacterFiles.Utf8, leaveOpen: true);
        var header = ReadFileHeader(reader);
        if (header.Label != ReserveFileHeader.PimoLabel) throw new InvalidDataException("Not a reserve file: '" + path + "'");
        if (header.Version != ReserveFileHeader.CurrentVersion)
            throw new ArgumentOutOfRangeException("Version", header.Version, $"Unsupported reserve file version {header.Version.ToString(CultureInfo.InvariantCulture)} in '{path}'");
        long held = file.Length - ReserveFileHeader.SizeOf;
        if (header.ContentsSize < 0 || header.ContentsSize > held)
            throw new InvalidDataException($"The reserve file '{path}' claims {header.ContentsSize.ToString(CultureInfo.InvariantCulture)} content bytes but holds {held.ToString(CultureInfo.InvariantCulture)}.");
        if (header.ContentsSize > Math.Min(maxBytes, Array.MaxLength))
            throw new InvalidDataException($"The reserve file '{path}' holds {header.ContentsSize.ToString(CultureInfo.InvariantCulture)} content bytes, more than the {maxBytes.ToString(CultureInfo.InvariantCulture)} allowed.");
        return reader.ReadBytes((int)header.ContentsSize);
    }

    public static void Delete(string path) => File.Delete(GetReservePath(path));

    public static ReserveFileHeader ReadFileHeader(BinaryReader reader) => new(reader.ReadUInt32(), reader.ReadUInt32(), reader.ReadInt64());

    public static void WriteFileHeader(ReserveFileHeader header, BinaryWriter writer)
    {
        writer.Write(header.Label);
        writer.Write(header.Version);
        writer.Write(header.ContentsSize);
    }

    /// <summary>
    /// Whether the device has <paramref name="bytesRequired"/> free plus the margin. When free space cannot be
    /// measured the answer is no: an unknown amount is no promise of room.
    /// </summary>
    public static bool HasSufficientDiskSpace(long bytesRequired)
    {
        long free = DeviceStorageUtil.AvailableBytes(false);
        if (free == DesktopDiskUtil.UnknownBytes || free < 0) return false;
        return free - MinimumFreeBytes >= bytesRequired;
    }

    public static void LogDiskSpace(string context, long freeBytes) =>
        Debug.Log($"[ReserveFile] [{context}] '{freeBytes.ToString(CultureInfo.InvariantCulture)}' bytes free on disk");

    private static readonly byte[] Zeros = new byte[8192];

    // Zeros from the stream's position up to the length (nothing when it is there already).
    private static void Pad(Stream stream, long length)
    {
        for (long left = length - stream.Position; left > 0; left -= Zeros.Length)
            stream.Write(Zeros, 0, (int)Math.Min(left, Zeros.Length));
    }
}
