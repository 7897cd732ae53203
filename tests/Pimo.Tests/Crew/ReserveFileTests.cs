/*
 * Tests ReserveFile, which keeps content in a file of pre-allocated size, and the character
 * storage provider built on it. The file has a 16-byte header, then the content, then zeros up to
 * the reserved size. The constructor moves the data folder and works out the path of slot 0, so a
 * test can save through the provider and inspect the same file directly. Free disk space and
 * failing writes are simulated through static hooks, which outlive a single test instance and must
 * be set or cleared accordingly.
 */
using Engine;
using Engine.Testing;
using PimoCrew;
using PimoCrew.Storage;
using PimoUtils;

namespace Pimo.Tests.Crew;

[Collection(EngineCollection.Name)]
public sealed class ReserveFileTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly string _path;

    public ReserveFileTests()
    {
        string data = _scope.UseDataFolder();
        // Must match the path the provider derives for slot 0, because tests write through one and
        // read through the other. The file on disk adds ".reserve" to this name.
        _path = Path.Combine(data, "PimoCrew", "CharacterStorage", "0.json");
        // Sets ample space before every test, which also replaces whatever query an earlier test
        // left in the static hook.
        FreeBytes(long.MaxValue - 1);
    }

    public void Dispose() => _scope.Dispose();

    private static void FreeBytes(long bytes) => DesktopDiskUtil.QueryAvailable = () => bytes;

    /// <summary>
    /// Reads the disk again on each access, so tests hold the result in a local when several checks
    /// must see the same state.
    /// </summary>
    private byte[] Reserve => File.ReadAllBytes(_path + ".reserve");

    /// <summary>
    /// The values run from 1 to 250 and start over, so no content byte is zero and content cannot
    /// be mistaken for the padding.
    /// </summary>
    private static byte[] Content(int count) => Enumerable.Range(0, count).Select(i => (byte)(1 + (i % 250))).ToArray();

    [Fact]
    public void A_reserve_is_set_aside_filled_and_grown_by_longer_content()
    {
        // The requested size is for content alone; the header adds 16, which gives 24,592 bytes on
        // disk.
        Assert.True(ReserveFile.Reserve(_path, 24_576));
        byte[] file = Reserve;
        Assert.Equal(24_592, file.Length);
        // Bytes 0 to 3 are the label, 4 to 7 the version, and 8 to 15 the content length with the
        // lowest byte first, still 0 here.
        Assert.Equal(new byte[] { 0x90, 0x5A, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, file[..16]);
        Assert.All(file[16..], b => Assert.Equal(0, b));

        Assert.True(ReserveFile.WriteAllBytes(_path, Content(1000)));
        file = Reserve;
        Assert.Equal(24_592, file.Length);
        Assert.Equal(1000L, BitConverter.ToInt64(file, 8));
        // Content ends at 16 + 1000 = 1016, and the rest of the reserve stays zero. Shorter
        // content does not shrink the file.
        Assert.All(file[1016..], b => Assert.Equal(0, b));
        Assert.Equal(Content(1000), ReserveFile.ReadAllBytes(_path));

        // The sizes in this message include the header: 30,000 + 16 = 30,016, which is 5,424 more
        // than 24,592.
        _scope.log.Expect(LogType.Warning, "[ReserveFile] Written file filled/enlarged reserve file '" + _path + ".reserve' [+5424 to 30016]");
        Assert.True(ReserveFile.WriteAllBytes(_path, Content(30_000)));
        Assert.Equal(30_016, Reserve.Length);
        Assert.Equal(Content(30_000), ReserveFile.ReadAllBytes(_path));

        // Asking for less than the file already holds succeeds and changes nothing.
        Assert.True(ReserveFile.Enlarge(_path, 100));
        Assert.Equal(30_016, Reserve.Length);
        // Unlike the message above, this one counts content space without the header: from 30,000
        // to 31,000, while the file itself becomes 31,016 bytes. The stored content must survive
        // the growth.
        _scope.log.Expect(LogType.Warning, "[ReserveFile] Enlarging reserve file '" + _path + ".reserve' [+1000 to 31000]");
        Assert.True(ReserveFile.Reserve(_path, 31_000));
        Assert.Equal(31_016, Reserve.Length);
        Assert.Equal(Content(30_000), ReserveFile.ReadAllBytes(_path));
        // Creating needs a path without a reserve and enlarging needs an existing one; each
        // reports false when its condition is not met.
        Assert.False(ReserveFile.CreateReserve(_path, 10));
        Assert.False(ReserveFile.Enlarge(_path + "x", 10));
    }

    [Fact]
    public void Low_disk_space_refuses_the_write_and_keeps_the_old_content()
    {
        var provider = new ReservedLocalCrewStorageProvider();
        var first = CrewCharacterDefinitionTests.Sample();
        provider.Save(new CrewStoredCharacter(0, first), null);
        // Characters are counted as bytes here, which works only while the sample's JSON takes one
        // byte per character.
        int length = first.ToJson(false).Length;
        Assert.Equal(length + 16, Reserve.Length);

        var second = CrewCharacterDefinitionTests.Sample();
        second.Properties!["skin"] = "green";
        // One byte short of the content, its header and the margin.
        FreeBytes(length + 16 + 102_400 - 1);
        CrewStorageResult? result = null;
        provider.Save(new CrewStoredCharacter(0, second), r => result = r);
        Assert.Equal((false, "Failed to write bytes"), (result!.Value.IsSuccessful, result.Value.ErrorMessage));
        FreeBytes(length + 16 + 102_400);
        // The refused save must not have touched the file, so loading still gives the first
        // character.
        provider.Load(0, r => result = r);
        Assert.Equal(first.ToJson(false), result!.Value.Character.Definition!.ToJson(false));
    }

    [Fact]
    public void Unknown_free_space_fails_safe()
    {
        // When the query itself fails, the error is logged and the space counts as insufficient,
        // so nothing is written on a guess.
        DesktopDiskUtil.QueryAvailable = () => throw new IOException("no drive");
        _scope.log.Expect(LogType.Error, "Failed to get disk space availableBytes. Reason: no drive");
        Assert.False(ReserveFile.HasSufficientDiskSpace(1));
        // The margin of 102,400 bytes comes on top of the request and the limit is inclusive: 10
        // bytes just fit and 11 do not.
        FreeBytes(102_400 + 10);
        Assert.True(ReserveFile.HasSufficientDiskSpace(10));
        Assert.False(ReserveFile.HasSufficientDiskSpace(11));
        // Adding the margin to this value would overflow to a negative number, which would look
        // like a small request. The answer must still be false.
        Assert.False(ReserveFile.HasSufficientDiskSpace(long.MaxValue));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_character_readable()
    {
        var provider = new ReservedLocalCrewStorageProvider();
        var first = CrewCharacterDefinitionTests.Sample();
        provider.Reserve(0, ReservedLocalCrewStorageProvider.RecommendedReserveSizeInBytes, null);
        provider.Save(new CrewStoredCharacter(0, first), null);

        // The hook is static, so it is cleared again below; otherwise later writes would go
        // through the failing stream as well.
        CrewCharacterFiles.WrapStreamForTests = stream => new FullDiskStream(stream, 40);
        _scope.log.Expect(LogType.Exception, FullDiskStream.Message);
        CrewStorageResult? result = null;
        provider.Save(new CrewStoredCharacter(0, new CrewCharacterDefinition()), r => result = r);
        Assert.Equal("Failed to write bytes", result!.Value.ErrorMessage);
        CrewCharacterFiles.WrapStreamForTests = null;

        // Neither the size nor the old content may suffer from the failure, so a write must not
        // damage what is stored before the new content is complete.
        Assert.Equal(24_592, Reserve.Length);
        provider.Load(0, r => result = r);
        Assert.Equal(first.ToJson(false), result!.Value.Character.Definition!.ToJson(false));
    }

    /// <summary>
    /// Each row holds a reason, the raw file and the expected message. Eight 0xFF bytes read as -1,
    /// and 0x40 in the highest byte gives 2 to the power 62, far more than the single byte present.
    /// The last row claims 3 bytes and has 2.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "another label", [0x91, 0x5A, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "Not a reserve file: '{0}'" },
        { "too short for a header", [0x90, 0x5A, 0, 0, 1, 0], "Not a reserve file: '{0}'" },
        { "another version", [0x90, 0x5A, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "Unsupported reserve file version 2 in '{0}'" },
        { "a negative size", [0x90, 0x5A, 0, 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], "claims -1 content bytes but holds 0" },
        { "a huge size", [0x90, 0x5A, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x40, (byte)'{'], "claims 4611686018427387904 content bytes but holds 1" },
        { "a size past the end", [0x90, 0x5A, 0, 0, 1, 0, 0, 0, 3, 0, 0, 0, 0, 0, 0, 0, (byte)'{', (byte)'}'], "claims 3 content bytes but holds 2" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_reserve_file_is_refused_and_loads_as_a_failure(string because, byte[] bytes, string message)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllBytes(_path + ".reserve", bytes);
        // The data folder is known only at run time, so the path is filled in here. Messages name
        // the path without the ".reserve" ending.
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, message, _path);
        var error = Record.Exception(() => ReserveFile.ReadAllBytes(_path));
        // Both exception types are accepted, but an ArgumentOutOfRangeException must name Version,
        // so it cannot stand for some other argument. The reason is printed if the check fails.
        Assert.True(error is InvalidDataException or ArgumentOutOfRangeException, because);
        Assert.Contains(expected, error!.Message);
        if (error is ArgumentOutOfRangeException range) Assert.Equal("Version", range.ParamName);

        _scope.log.Expect(LogType.Error, "Failed to load character JSON '" + _path + "'");
        _scope.log.Expect(LogType.Exception, expected);
        CrewStorageResult? result = null;
        new ReservedLocalCrewStorageProvider().Load(0, r => result = r);
        Assert.False(result!.Value.IsSuccessful);
        Assert.Contains(expected, result.Value.ErrorMessage);
        // A failed load leaves the damaged file byte for byte as it was.
        Assert.Equal(bytes, Reserve);
    }

    [Fact]
    public void Deleting_keeps_the_size_and_a_slot_never_saved_reports_failure()
    {
        var provider = new ReservedLocalCrewStorageProvider();
        CrewStorageResult? result = null;
        provider.Delete(0, r => result = r);
        // Deleting a slot that was never saved fails without a message, so a caller must not count
        // on text being there.
        Assert.Equal((false, null), (result!.Value.IsSuccessful, result.Value.ErrorMessage));

        provider.Save(new CrewStoredCharacter(0, CrewCharacterDefinitionTests.Sample()), null);
        int size = Reserve.Length;
        provider.Delete(0, r => result = r);
        Assert.True(result!.Value.IsSuccessful);
        Assert.Equal(size, Reserve.Length);
        // Everything from the length field on is zeroed, while the label and version in the first
        // 8 bytes stay. The file remains a valid reserve with no content, which then loads as a
        // success without a definition.
        Assert.All(Reserve[8..], b => Assert.Equal(0, b));
        provider.Load(0, r => result = r);
        Assert.True(result!.Value.IsSuccessful);
        Assert.Null(result.Value.Character.Definition);

        // The emptied slot is written again without being taken for a damaged file.
        provider.Save(new CrewStoredCharacter(0, new CrewCharacterDefinition()), r => result = r);
        Assert.True(result!.Value.IsSuccessful);
        Assert.Equal(size, Reserve.Length);
    }

    [Fact]
    public void Storage_forwards_a_reserve_to_a_reserving_provider()
    {
        CrewCharacterStorage.StorageProvider = new ReservedLocalCrewStorageProvider();
        CrewStorageResult? result = null;
        CrewCharacterStorage.Reserve(0, 100, r => result = r);
        Assert.True(result!.Value.IsSuccessful);
        Assert.Equal(116, Reserve.Length);
        // With no space left, the reserve for slot 1 must fail and leave no file behind.
        FreeBytes(0);
        CrewCharacterStorage.Reserve(1, 100, r => result = r);
        Assert.False(result!.Value.IsSuccessful);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_path)!, "1.json.reserve")));
    }
}
