/*
 * Checks that the plain and the reserved character store survive damaged files, leftover temporary
 * files and writers killed at work. Tests put files straight into the folder the stores use, then
 * load and save through Run, which turns the callback into a returned result. A damaged slot must
 * fail its load, be moved aside by the next save and then load again. The last two tests start
 * child processes on the same data folder, one clearing temporaries during saves and one writing
 * until it is killed.
 */
using System.Text;
using Engine;
using Engine.Testing;
using PimoCrew;
using PimoCrew.Storage;
using PimoUtils;

namespace Pimo.Tests.Crew;

/// <summary>What the file stores do with a slot that a crash, a bad copy or a careless hand has damaged.</summary>
[Collection(EngineCollection.Name)]
public sealed class CrewStoreDamageTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Must be the very folder the stores use, since tests place damaged files here and expect the
    /// stores to find them.
    /// </summary>
    private readonly string _folder;

    public CrewStoreDamageTests()
    {
        _folder = Path.Combine(_scope.UseDataFolder(), "PimoCrew", "CharacterStorage");
        // Reports almost unlimited free space, so a full disk on the test machine cannot decide
        // the outcome of a save.
        DesktopDiskUtil.QueryAvailable = () => long.MaxValue - 1;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The callback has to come exactly once and before the call returns: no result or a second one
    /// fails Assert.Single.
    /// </summary>
    private static CrewStorageResult Run(Action<Action<CrewStorageResult>> call)
    {
        var results = new List<CrewStorageResult>();
        call(results.Add);
        return Assert.Single(results);
    }

    private static ICrewStorageProvider Store(bool reserved) =>
        reserved ? new ReservedLocalCrewStorageProvider() : new LocalCrewStorageProvider();

    // A reserve file with a sound header around the given content.
    private static byte[] Reserve(byte[] content)
    {
        // The header takes 16 bytes: two 4-byte numbers, then the content length as 8 bytes, then
        // the content from offset 16. Five bytes of content give a 21-byte file with 5 in the
        // length field, so only the content can be at fault.
        var bytes = new byte[16 + content.Length];
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), 23184u);
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 4), 1u);
        BitConverter.TryWriteBytes(bytes.AsSpan(8, 8), (long)content.Length);
        content.CopyTo(bytes, 16);
        return bytes;
    }

    // {"version":1,"parts":[{"partId":"b<invalid>dy"}]} with a byte that is no UTF-8.
    private static readonly byte[] BadUtf8 = [.. "{\"version\":1,\"parts\":[{\"partId\":\"b"u8, 0xFF, .. "dy\"}]}"u8];

    /// <summary>
    /// Goes before damaged and sound text alike: the mark alone must not fail a load, nor may it
    /// make the reading lenient about bad bytes after it.
    /// </summary>
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    // A whole character, as UTF-16 with its byte order mark.
    private static readonly byte[] Utf16 = [.. new UnicodeEncoding(false, true).GetPreamble(), .. Encoding.Unicode.GetBytes(CrewCharacterDefinitionTests.Sample().ToJson(false))];

    // {"version":1,"parts":[{"partId":"b<U+D800 encoded>dy"}]}: half of a surrogate pair written as UTF-8 bytes.
    private static readonly byte[] EncodedHalf = [.. "{\"version\":1,\"parts\":[{\"partId\":\"b"u8, 0xED, 0xA0, 0x80, .. "dy\"}]}"u8];

    /// <summary>
    /// The columns are a description for failure messages, whether the reserved store is used, the
    /// bytes on disk, and a piece of the expected error. Null bytes mean that a folder stands where
    /// the file should be.
    /// </summary>
    public static TheoryData<string, bool, byte[]?, string> Damages => new()
    {
        { "garbage where a reserve file should be", true, [0x13, 0x37, 0x00, 0x42, 0x99], "Not a reserve file" },
        { "a stored character that is no UTF-8", false, BadUtf8, "Unable to translate bytes" },
        { "a reserved character that is no UTF-8", true, Reserve(BadUtf8), "Unable to translate bytes" },
        { "a stored character in UTF-16 with its mark", false, Utf16, "Unable to translate bytes" },
        { "a reserved character in UTF-16 with its mark", true, Reserve(Utf16), "Unable to translate bytes" },
        { "a stored character with a UTF-8 mark and a byte that is no UTF-8", false, [.. Utf8Mark, .. BadUtf8], "Unable to translate bytes" },
        { "a reserved character with a UTF-8 mark and a byte that is no UTF-8", true, Reserve([.. Utf8Mark, .. BadUtf8]), "Unable to translate bytes" },
        { "a stored character with a UTF-8 mark and an encoded surrogate half", false, [.. Utf8Mark, .. EncodedHalf], "Unable to translate bytes" },
        { "a reserved character with an encoded surrogate half", true, Reserve(EncodedHalf), "Unable to translate bytes" },
        { "a folder where the character file should be", false, null, "is a folder" },
        { "a folder where the reserve file should be", true, null, "is a folder" },
    };

    /// <summary>
    /// Runs the whole life of a damaged slot: the load fails with a reason, the save succeeds with
    /// a warning, the damaged data survives under a ".corrupt-" name, and the slot then loads what
    /// was saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_slot_fails_its_load_and_the_next_save_sets_it_aside_then_stores_the_character(
        string because, bool reserved, byte[]? bytes, string reason)
    {
        string stored = Path.Combine(_folder, reserved ? "0.json.reserve" : "0.json");
        Directory.CreateDirectory(_folder);
        if (bytes is null)
        {
            Directory.CreateDirectory(stored);
            // A file inside the folder lets the test see that the folder was moved with its
            // content, not emptied or replaced.
            File.WriteAllText(Path.Combine(stored, "inside.txt"), "kept");
        }
        else
        {
            File.WriteAllBytes(stored, bytes);
        }
        // A sound neighbour in slot 1, compared at the end to show that repairing slot 0 touches
        // nothing else.
        File.WriteAllText(Path.Combine(_folder, "1.json"), CrewCharacterDefinitionTests.Sample().ToJson(false));
        var store = Store(reserved);

        _scope.log.Expect(LogType.Error, "Failed to load character JSON");
        // The same text is expected in the logged exception and in the message returned to the
        // caller.
        _scope.log.Expect(LogType.Exception, reason);
        var load = Run(done => store.Load(0, done));
        Assert.False(load.IsSuccessful, because);
        Assert.Contains(reason, load.ErrorMessage);

        _scope.log.Expect(LogType.Warning, "'" + stored + "'");
        var definition = CrewCharacterDefinitionTests.Sample();
        var save = Run(done => store.Save(new CrewStoredCharacter(0, definition), done));
        Assert.True(save.IsSuccessful, because + ": " + save.ErrorMessage);

        // Looks for files and folders together, as a damaged folder is set aside as a folder.
        // Exactly one entry may match.
        string aside = Assert.Single(Directory.GetFileSystemEntries(_folder, Path.GetFileName(stored) + ".corrupt-*"));
        if (bytes is null) Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(definition.ToJson(false), Run(done => store.Load(0, done)).Character.Definition!.ToJson(false));
        // The other slots are as they were.
        Assert.Equal(definition.ToJson(false), File.ReadAllText(Path.Combine(_folder, "1.json")));
    }

    /// <summary>
    /// Covers all eight combinations, because a name may be taken by a file or by a folder, and
    /// either may have to be moved.
    /// </summary>
    public static TheoryData<bool, bool, bool> Clashes => new()
    {
        // reserved, the damage is a folder, what was set aside before in the same second is a folder
        { false, false, false },
        { false, false, true },
        { false, true, false },
        { false, true, true },
        { true, false, false },
        { true, false, true },
        { true, true, false },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_slot_damaged_again_in_the_same_second_keeps_both_damaged_copies_and_saves(bool reserved, bool folderDamage, bool folderBefore)
    {
        string stored = Path.Combine(_folder, reserved ? "0.json.reserve" : "0.json");
        Directory.CreateDirectory(_folder);
        Put(stored, folderDamage, "second damage");
        // What an earlier damage of the slot left: under the name of this second, and of the next ones, should the
        // save begin just before a second ends.
        var start = DateTime.UtcNow;
        // Takes the names of three seconds in a row. A start at 10:15:59 gives the endings
        // T101559Z, T101600Z and T101601Z, so a save that slips into the next second or two still
        // meets a name in use.
        string[] earlier = [.. Enumerable.Range(0, 3).Select(s => stored + ".corrupt-" + start.AddSeconds(s).ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture))];
        foreach (string aside in earlier) Put(aside, folderBefore, "first damage");

        _scope.log.Expect(LogType.Warning, "'" + stored + "'");
        var definition = CrewCharacterDefinitionTests.Sample();
        var store = Store(reserved);
        var save = Run(done => store.Save(new CrewStoredCharacter(0, definition), done));
        Assert.True(save.IsSuccessful, save.ErrorMessage);

        Assert.All(earlier, aside => Assert.Equal("first damage", Read(aside)));
        // Removing the three earlier paths must leave one new entry, so the second damage got a
        // name of its own and overwrote none of them.
        string kept = Assert.Single(Directory.GetFileSystemEntries(_folder, Path.GetFileName(stored) + ".corrupt-*").Except(earlier));
        Assert.Equal("second damage", Read(kept));
        Assert.Equal(definition.ToJson(false), Run(done => store.Load(0, done)).Character.Definition!.ToJson(false));

        // Writes the text either as a file or as inside.txt in a new folder. Read looks at what is
        // on disk to choose between the two, so it needs no flag.
        static void Put(string path, bool folder, string text)
        {
            if (!folder)
            {
                File.WriteAllText(path, text);
                return;
            }
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), text);
        }

        static string Read(string path) => File.ReadAllText(Directory.Exists(path) ? Path.Combine(path, "inside.txt") : path);
    }

    [Fact]
    public void A_stored_character_with_a_UTF8_mark_before_sound_text_loads()
    {
        Directory.CreateDirectory(_folder);
        string text = CrewCharacterDefinitionTests.Sample().ToJson(false);
        // The mark is added by hand because GetBytes does not write one.
        File.WriteAllBytes(Path.Combine(_folder, "0.json"), [.. Utf8Mark, .. Encoding.UTF8.GetBytes(text)]);
        var load = Run(done => new LocalCrewStorageProvider().Load(0, done));
        Assert.True(load.IsSuccessful, load.ErrorMessage);
        Assert.Equal(text, load.Character.Definition!.ToJson(false));
    }

    [Fact]
    public void Temporary_files_that_killed_writes_left_are_cleared_at_start_up_and_a_write_in_progress_is_not()
    {
        // A sibling of the store's folder, so the clearing has to cover more than one storage
        // folder.
        string moments = Path.Combine(Path.GetDirectoryName(_folder)!, "MomentsCharacters");
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(moments);
        string[] leftovers =
        [
            Path.Combine(_folder, ".0.json.tmp-1a2b3c4d"),
            Path.Combine(_folder, ".0.json.reserve.tmp-5e6f7a8b"),
            Path.Combine(moments, ".3.json.tmp-00ff00ff"),
        ];
        // Cut off in mid-object, as a killed write would leave it.
        foreach (string leftover in leftovers) File.WriteAllText(leftover, "{\"version\":1");
        string writing = Path.Combine(_folder, ".2.json.tmp-99999999");
        File.WriteAllText(Path.Combine(_folder, "1.json"), "{}");
        // Starts with a dot like the temporaries but lacks the ".tmp-" part, so it must be left
        // alone.
        File.WriteAllText(Path.Combine(_folder, ".hidden"), "not ours");

        // Checks that the clearing is registered as a start-up hook; calling it directly below
        // would not show that it ever runs by itself.
        Assert.Contains(typeof(CrewCharacterFiles).GetMethod(nameof(CrewCharacterFiles.ClearStaleTemporaries)),
            Engine.Scenes.StartupHooks.Find(Engine.Scenes.StartupGroup.AfterCodeLoad, [typeof(CrewCharacterFiles).Assembly]));
        // The open handle that shares nothing imitates a writer at work. Four temporaries exist at
        // this point, but only the three without a handle may be counted and deleted.
        using (new FileStream(writing, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            Assert.Equal(3, CrewCharacterFiles.ClearStaleTemporaries());
            Assert.True(File.Exists(writing));
        }

        Assert.All(leftovers, f => Assert.False(File.Exists(f)));
        Assert.True(File.Exists(Path.Combine(_folder, "1.json")));
        Assert.True(File.Exists(Path.Combine(_folder, ".hidden")));
        // With the handle closed the same file is a leftover like the others, so one more is
        // cleared.
        Assert.Equal(1, CrewCharacterFiles.ClearStaleTemporaries());
    }

    [Fact]
    public void A_second_copy_starting_while_the_first_saves_removes_none_of_its_writes_in_progress()
    {
        // Two levels above the storage folder, which is the data folder that the child process has
        // to share.
        string data = Path.GetDirectoryName(Path.GetDirectoryName(_folder)!)!;
        var stores = new ICrewStorageProvider[] { new LocalCrewStorageProvider(), new ReservedLocalCrewStorageProvider() };
        Assert.True(Run(done => ((ReservedLocalCrewStorageProvider)stores[1]).Reserve(0, ReservedLocalCrewStorageProvider.RecommendedReserveSizeInBytes, done)).IsSuccessful);
        using var child = ChildProcess.Start(ChildProcess.CrewClearer, data);
        var failures = new List<string>();
        try
        {
            // Waits for the child's first line so that the saves really overlap with its clearing.
            // If the child ends early, ReadLine returns null and the check fails.
            Assert.Equal("clearing", child.StandardOutput.ReadLine());
            for (int round = 0; round < 400; round++)
            {
                var definition = CrewCharacterDefinitionTests.Sample();
                // The note grows from 0 to 3990 characters, so each round stores something
                // different and the final load can tell the last save from an earlier one.
                definition.Parts![0].Note = new string('n', round * 10);
                // Failures are collected instead of thrown, so all 400 rounds run and the report
                // names each round and store that failed.
                foreach (var store in stores)
                    if (Run(done => store.Save(new CrewStoredCharacter(0, definition), done)) is { IsSuccessful: false } failed)
                        failures.Add($"round {round}, {store.GetType().Name}: {failed.ErrorMessage}");
            }
            // Had the child died on the way, the remaining saves would have run without a rival
            // and proved nothing.
            Assert.False(child.HasExited, "the second copy stopped clearing");
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        Assert.Empty(failures);
        foreach (var store in stores)
            Assert.Equal(399 * 10, Run(done => store.Load(0, done)).Character.Definition!.Parts![0].Note!.Length);
    }

    [Fact]
    public void Stores_killed_while_they_write_leave_a_readable_character_and_nothing_after_the_next_start()
    {
        // A fixed seed gives the same series of delays on each run, though where a kill lands
        // still depends on the machine's timing.
        var random = new System.Random(70);
        string data = Path.GetDirectoryName(Path.GetDirectoryName(_folder)!)!;
        // Sums the leftovers over all kills. A total of 0 would mean that no kill hit a write, and
        // the test would have shown nothing.
        int cleared = 0;
        for (int kill = 0; kill < 100; kill++)
        {
            using (var child = ChildProcess.Start(ChildProcess.CrewWriter, data))
            {
                try
                {
                    string? line;
                    // Skips other output until the writer reports that it is writing. Null, the
                    // end of the output, also ends the loop, and the check below then fails
                    // instead of hanging.
                    while ((line = child.StandardOutput.ReadLine()) is not null and not "writing") { }
                    Assert.Equal("writing", line);
                    // Sleeps 1 to 9 milliseconds, as the upper bound is exclusive, to spread the
                    // kills over different moments of a write.
                    Thread.Sleep(random.Next(1, 10));
                }
                finally
                {
                    // Killed on every path: a failed check must not leave the writer running.
                    child.Kill();
                    // Kill does not wait for the process to end. Until it has, its open files
                    // could still look like writes in progress to the clearing below.
                    child.WaitForExit();
                }
            }

            // Plays the part of the next start: after this call no file beginning with a dot may
            // remain in any storage folder.
            cleared += CrewCharacterFiles.ClearStaleTemporaries();
            foreach (string folder in Directory.GetDirectories(Path.Combine(data, "PimoCrew")))
                Assert.Empty(Directory.GetFiles(folder, ".*"));
            foreach (var store in new ICrewStorageProvider[]
            {
                new LocalCrewStorageProvider(), new ReservedLocalCrewStorageProvider(), new LocalCrewStorageProvider("MomentsCharacters"),
            })
            {
                // Runs after every kill and for all three stores, so a character must be readable
                // from the very first round, whether the old or the new one.
                var loaded = Run(done => store.Load(0, done));
                Assert.True(loaded.IsSuccessful, loaded.ErrorMessage);
                Assert.StartsWith("body", loaded.Character.Definition!.Parts![0].Identifier);
            }
        }
        // The kills did land in the middle of writes.
        Assert.NotEqual(0, cleared);
    }
}
