/*
 * Checks the preference store end to end: typed reads and writes in memory, the JSON file behind
 * them, and how the store copes when that file is damaged, locked, unreadable or changed by
 * another process. A typical test opens a DataFolder, sets values, saves, and calls
 * DataFolder.Restart so that the next access has to load from disk. That first access triggers the
 * load, so file checks and log checks come after it. The folder's log records what the store
 * reports, and many tests assert that it stayed empty or holds a single entry.
 */
using System.Text;
using Engine;
using Engine.Testing;

namespace Engine.Tests.Platform;

/// <summary>
/// The store is static and shared by the tests. xUnit does not run tests of one collection in
/// parallel, which keeps them from seeing each other's values.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerPrefsTests
{
    /// <summary>
    /// Each row holds a label, a write, a read and the expected result. Defaults differ from the
    /// stored values, so a silent conversion would show: after SetString("k", "5"), GetInt("k", 7)
    /// must give 7 and not 5. Rows that check two things return a tuple, which compares by value.
    /// </summary>
    public static TheoryData<string, Action, Func<object>, object> TypeCases => new()
    {
        { "int", () => PlayerPrefs.SetInt("k", 5), () => PlayerPrefs.GetInt("k", 1), 5 },
        { "float", () => PlayerPrefs.SetFloat("k", 2.5f), () => PlayerPrefs.GetFloat("k", 1f), 2.5f },
        { "string", () => PlayerPrefs.SetString("k", "text"), () => PlayerPrefs.GetString("k", "d"), "text" },
        { "int read of a string is the default", () => PlayerPrefs.SetString("k", "5"), () => PlayerPrefs.GetInt("k", 7), 7 },
        { "string read of an int is the default", () => PlayerPrefs.SetInt("k", 5), () => PlayerPrefs.GetString("k", "d"), "d" },
        { "float read of an int is the default", () => PlayerPrefs.SetInt("k", 5), () => PlayerPrefs.GetFloat("k", 1.5f), 1.5f },
        { "int read of a float is the default", () => PlayerPrefs.SetFloat("k", 5f), () => PlayerPrefs.GetInt("k", 3), 3 },
        { "missing key is the default", () => { }, () => PlayerPrefs.GetInt("k", -4), -4 },
        { "missing string is empty by default", () => { }, () => PlayerPrefs.GetString("k"), "" },
        {
            "a set of another type replaces the value",
            () => { PlayerPrefs.SetInt("k", 5); PlayerPrefs.SetString("k", "now text"); },
            () => (PlayerPrefs.GetInt("k", -1), PlayerPrefs.GetString("k")), (-1, "now text")
        },
        { "null string is stored as empty", () => PlayerPrefs.SetString("k", null), () => (PlayerPrefs.HasKey("k"), PlayerPrefs.GetString("k", "d")), (true, "") },
        { "deleted key is gone", () => { PlayerPrefs.SetInt("k", 1); PlayerPrefs.DeleteKey("k"); }, () => (PlayerPrefs.HasKey("k"), PlayerPrefs.GetInt("k", 9)), (false, 9) },
        {
            "delete all empties the store",
            () => { PlayerPrefs.SetInt("k", 1); PlayerPrefs.SetString("j", "x"); PlayerPrefs.DeleteAll(); },
            () => (PlayerPrefs.HasKey("k"), PlayerPrefs.HasKey("j")), (false, false)
        },
    };

    [Theory]
    [MemberData(nameof(TypeCases))]
    public void Values_keep_their_type_in_memory_and_through_the_file(
        string name, Action set, Func<object> get, object expected)
    {
        // The name only labels the row in the test output.
        _ = name;
        using var folder = new DataFolder();
        // Puts a file with another entry in place first, so the save under test has to replace an
        // existing file and not just create one.
        PlayerPrefs.SetString("other", "present before");
        Assert.True(PlayerPrefs.Save());

        set();
        // The same read runs twice: here it is answered from memory, and after the restart from
        // the file. Both must agree.
        Assert.Equal(expected, get());

        Assert.True(PlayerPrefs.Save());
        DataFolder.Restart();
        Assert.Equal(expected, get());
        // A read of the wrong type or of a missing key is an ordinary case, so it must not log
        // anything either.
        Assert.Empty(folder.log.handled);
    }

    /// <summary>
    /// Aimed at what a text format easily loses: quotes, backslashes and newlines in a key, a NUL
    /// and a character outside the basic plane in a value, the limits of int, and floats. JSON has
    /// no number literal for NaN or the infinities, so those need a representation of their own in
    /// the file.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "", "empty key" },
        { "PimoCrew/Moments/{0}/LastSaveDateTime", "2021-03-04T05:06:07" },
        { "Pimo.Content.Quorvik.LastMachineUsed", 3 },
        { "quote\" back\\slash\nnew line", "värde ✓ 𝄞 \u0000 end" },
        { "json", "{\"Groups\":[{\"m_Name\":\"PimoApp\",\"m_ToastLevel\":2}]}" },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "tenth", 0.1f },
        { "tiny", float.Epsilon },
        { "big", float.MaxValue },
        { "negative zero", -0f },
        { "nan", float.NaN },
        { "infinity", float.PositiveInfinity },
        { "negative infinity", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Awkward_keys_and_values_survive_a_restart_exactly(string key, object value)
    {
        using var folder = new DataFolder();
        switch (value)
        {
            case int i: PlayerPrefs.SetInt(key, i); break;
            case float f: PlayerPrefs.SetFloat(key, f); break;
            case string s: PlayerPrefs.SetString(key, s); break;
        }
        Assert.True(PlayerPrefs.Save());
        DataFolder.Restart();

        // The defaults occur nowhere among the rows, so an entry lost on the way shows up as a
        // mismatch.
        object read = value switch
        {
            int => PlayerPrefs.GetInt(key, 12345),
            float => PlayerPrefs.GetFloat(key, 12345f),
            _ => PlayerPrefs.GetString(key, "default"),
        };
        // Floats are compared bit by bit because -0f equals 0f in an ordinary comparison, so a
        // lost sign would go unnoticed.
        if (value is float expected)
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits((float)read));
        else
            Assert.Equal(value, read);
        Assert.Empty(folder.log.handled);
    }

    [Fact]
    public void A_file_written_by_hand_in_the_documented_shape_is_read_on_first_access()
    {
        using var folder = new DataFolder();
        // The text is written without going through the store, which pins the file format itself:
        // a change made to both writer and reader would pass the round-trip tests but fail here.
        File.WriteAllText(folder.prefsFile, """
            { "version": 1, "entries": {
                "numberOfLaunches": { "type": "int", "value": 4 },
                "volume": { "type": "float", "value": 0.75 },
                "PimoLocalization.LocaleProvider": { "type": "string", "value": "{}" } } }
            """);

        Assert.Equal(4, PlayerPrefs.GetInt("numberOfLaunches"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("{}", PlayerPrefs.GetString("PimoLocalization.LocaleProvider"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        using var folder = new DataFolder();
        // The mark is legal in front of UTF-8 text and some editors add it, so it must be skipped
        // and not reported as damage.
        File.WriteAllBytes(folder.prefsFile, [0xEF, 0xBB, 0xBF, .. """{ "version": 1, "entries": { "a": { "type": "int", "value": 7 } } }"""u8]);

        Assert.Equal(7, PlayerPrefs.GetInt("a"));
        Assert.Empty(folder.log.handled);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_removed_at_the_next_load_but_not_one_being_written()
    {
        using var folder = new DataFolder();
        PlayerPrefs.SetInt("a", 1);
        Assert.True(PlayerPrefs.Save());
        // The name has the shape the cleanup looks for: a dot, the preference file's name, then
        // .tmp- and a suffix. The file in progress has the same shape, so only their ages tell the
        // two apart.
        string leftover = Path.Combine(folder.path, "." + PlayerPrefs.FileName + ".tmp-1a2b3c4d");
        string unrelated = Path.Combine(folder.path, ".other.json.tmp-1a2b3c4d");
        // Another running process's save in progress: written a moment ago, it is left alone.
        string inProgress = Path.Combine(folder.path, "." + PlayerPrefs.FileName + ".tmp-5e6f7a8b");
        File.WriteAllText(leftover, "{ \"version\": 1, \"ent");
        // Age is judged by the last write time, so it is set after the write, which would
        // otherwise renew it. Five seconds beyond LeftoverAge keeps the case clear of the limit.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow - AtomicFile.LeftoverAge - TimeSpan.FromSeconds(5));
        File.WriteAllText(inProgress, "{ \"version\": 1, \"entr");
        File.WriteAllText(unrelated, "not ours");
        // Back-dated too, but it carries another file's name, and the cleanup must touch only
        // temporary files of the preference file.
        File.SetLastWriteTimeUtc(unrelated, DateTime.UtcNow - TimeSpan.FromHours(1));
        DataFolder.Restart();

        // This read loads the file and so runs the cleanup. The checks on the temporary files have
        // to follow it.
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(inProgress));
        Assert.True(File.Exists(unrelated));
        Assert.Empty(folder.log.handled);
    }

    /// <summary>
    /// Each function receives the bytes of a good file and returns the damaged ones; rows that
    /// ignore the argument replace the whole content. They cover bytes that do not decode (0xC3
    /// opens a two-byte sequence, but 0x28 cannot continue it), text that is not JSON, and valid
    /// JSON of the wrong shape or range, such as 3000000000, which exceeds the int maximum of
    /// 2147483647. A lone surrogate escape is valid JSON syntax but stands for no character.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut in half", good => good[..(good.Length / 2)] },
        { "empty", _ => [] },
        { "not JSON", _ => "numberOfLaunches=4"u8.ToArray() },
        { "invalid UTF-8", good => [.. good[..10], 0xC3, 0x28, .. good[10..]] },
        { "UTF-16 with its byte order mark", good => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(good))] },
        { "a UTF-8 byte order mark, then invalid UTF-8", good => [0xEF, 0xBB, 0xBF, .. good[..10], 0xFF, .. good[10..]] },
        { "a UTF-8 byte order mark, then an encoded surrogate half", good => [0xEF, 0xBB, 0xBF, .. good[..10], 0xED, 0xA0, 0x80, .. good[10..]] },
        { "top level is an array", _ => "[1, 2]"u8.ToArray() },
        { "no version", _ => """{ "entries": {} }"""u8.ToArray() },
        { "unknown version", _ => """{ "version": 99, "entries": {} }"""u8.ToArray() },
        { "entries is a list", _ => """{ "version": 1, "entries": [] }"""u8.ToArray() },
        { "bare value entry", _ => """{ "version": 1, "entries": { "a": 3 } }"""u8.ToArray() },
        { "int holding text", _ => """{ "version": 1, "entries": { "a": { "type": "int", "value": "3" } } }"""u8.ToArray() },
        { "int out of range", _ => """{ "version": 1, "entries": { "a": { "type": "int", "value": 3000000000 } } }"""u8.ToArray() },
        { "int with a fraction", _ => """{ "version": 1, "entries": { "a": { "type": "int", "value": 1.5 } } }"""u8.ToArray() },
        { "unknown type", _ => """{ "version": 1, "entries": { "a": { "type": "bool", "value": true } } }"""u8.ToArray() },
        { "float as arbitrary text", _ => """{ "version": 1, "entries": { "a": { "type": "float", "value": "lots" } } }"""u8.ToArray() },
        { "half a surrogate pair in a value", _ => """{ "version": 1, "entries": { "a": { "type": "string", "value": "\ud800" } } }"""u8.ToArray() },
        { "half a surrogate pair in a key", _ => """{ "version": 1, "entries": { "\udc00": { "type": "int", "value": 1 } } }"""u8.ToArray() },
        { "half a surrogate pair in a type", _ => """{ "version": 1, "entries": { "a": { "type": "\ud83d", "value": 1 } } }"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_reported_once_set_aside_intact_and_the_store_starts_empty(
        string name, Func<byte[], byte[]> damage)
    {
        _ = name;
        using var folder = new DataFolder();
        // A good file has to exist first, since several rows cut it or insert bytes into it.
        PlayerPrefs.SetInt("numberOfLaunches", 4);
        PlayerPrefs.SetString("appInstallTime", "2024-01-01");
        Assert.True(PlayerPrefs.Save());
        var damaged = damage(File.ReadAllBytes(folder.prefsFile));
        File.WriteAllBytes(folder.prefsFile, damaged);
        DataFolder.Restart();

        // Keys that were saved are gone even where part of the file is still legible: the store
        // takes a file whole or not at all.
        Assert.False(PlayerPrefs.HasKey("numberOfLaunches"));
        Assert.Equal(0, PlayerPrefs.GetInt("numberOfLaunches"));

        // Two reads have run by now, yet there is one warning: damage is reported by the load and
        // not by each access.
        var warning = Assert.Single(folder.log.handled);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains(folder.prefsFile, warning.Text);
        // The aside name ends in a varying part, so it is found by pattern, and the warning must
        // name the actual file so that a user can find it.
        var aside = Assert.Single(Directory.GetFiles(folder.path, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Contains(aside, warning.Text);
        // Compared as bytes, since the copy must keep even content that does not decode as text.
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // Second round: after the damage the store must save and load normally, without a second
        // report and without touching the copy set aside.
        PlayerPrefs.SetInt("numberOfLaunches", 1);
        Assert.True(PlayerPrefs.Save());
        DataFolder.Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("numberOfLaunches"));
        Assert.Single(folder.log.handled);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Preferences_read_ahead_on_a_worker_are_what_the_main_thread_reads_without_reading_the_file_again()
    {
        using var folder = new DataFolder();
        PlayerPrefs.SetInt("numberOfLaunches", 9);
        Assert.True(PlayerPrefs.Save());
        // Keeps the bytes of a valid file that holds 9. Swapped in after the read-ahead, it tells
        // the two sources apart: 4 comes from the worker's read, 9 would come from a second one.
        var later = File.ReadAllBytes(folder.prefsFile);
        PlayerPrefs.SetInt("numberOfLaunches", 4);
        PlayerPrefs.SetString("appInstallTime", "2024-01-01");
        Assert.True(PlayerPrefs.Save());
        DataFolder.Restart();

        var worker = new Thread(PlayerPrefs.ReadAhead);
        worker.Start();
        // The worker must have finished before the file is swapped, or the outcome would depend on
        // timing.
        worker.Join();
        // A file changed behind the store's back after the read is not read again.
        File.WriteAllBytes(folder.prefsFile, later);

        Assert.Equal(4, PlayerPrefs.GetInt("numberOfLaunches"));
        Assert.Equal("2024-01-01", PlayerPrefs.GetString("appInstallTime"));
        Assert.Empty(folder.log.handled);
    }

    /// <summary>A handler that, on a warning, reads the preferences from another thread, as a console that
    /// stores its settings there might.</summary>
    private sealed class PrefsReadingHandler(ILogHandler next) : ILogHandler
    {
        /// <summary>
        /// Stays null until a warning arrives, so the final Assert.True also fails when nothing was
        /// logged. False means the other thread's read did not finish in ten seconds.
        /// </summary>
        public bool? otherThreadGotThrough;

        public void LogFormat(LogType logType, object? context, string format, params object?[] args)
        {
            // If the store logged while holding its lock, the read on the other thread would block
            // and the wait would time out. It needs another thread because a C# lock lets its
            // owner enter again, so a read on this one would prove nothing. The time limit turns a
            // deadlock into a failed assertion.
            if (logType == LogType.Warning)
                otherThreadGotThrough = Task.Run(() => PlayerPrefs.GetInt("x")).Wait(TimeSpan.FromSeconds(10));
            next.LogFormat(logType, context, format, args);
        }

        public void LogException(Exception exception, object? context) => next.LogException(exception, context);
    }

    [Fact]
    public void Problems_are_logged_after_the_store_is_released()
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.prefsFile, "damaged");
        // Passes everything on to the folder's recorder, which the finally block reinstalls even
        // if the assertion fails.
        var handler = new PrefsReadingHandler(Debug.logHandler);
        Debug.logHandler = handler;
        try
        {
            Assert.False(PlayerPrefs.HasKey("x"));
        }
        finally
        {
            Debug.logHandler = folder.log;
        }
        Assert.True(handler.otherThreadGotThrough);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_aside_name()
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.prefsFile, "first damage");
        Assert.False(PlayerPrefs.HasKey("x"));
        // Makes the store load again. Without it the second damaged file would not be looked at,
        // because the first load already settled what memory holds.
        DataFolder.Restart();
        File.WriteAllText(folder.prefsFile, "second damage");
        Assert.False(PlayerPrefs.HasKey("x"));

        // The two rounds normally fall within one second, so a name built from the time alone
        // would collide and one copy would be lost. Directory.GetFiles promises no order, so the
        // contents are sorted before comparing.
        var asides = Directory.GetFiles(folder.path, PlayerPrefs.FileName + ".corrupt-*").Select(File.ReadAllText);
        Assert.Equal(["first damage", "second damage"], asides.Order());
    }

    // What another copy of the app on the same data folder does: it saves its own table over the file.
    private static void OtherCopySaves(DataFolder folder, Action<Dictionary<string, object>> change)
    {
        // Starts from the current file, as a process that had just loaded it would. The write
        // bypasses PlayerPrefs, so the store under test learns of it only when it next looks at
        // the file.
        var theirs = PlayerPrefs.Deserialize(File.ReadAllBytes(folder.prefsFile));
        change(theirs);
        AtomicFile.WriteAllBytes(folder.prefsFile, PlayerPrefs.Serialize(theirs));
    }

    [Fact]
    public void Two_copies_that_change_different_keys_keep_both_and_a_key_either_deleted_stays_deleted()
    {
        using var folder = new DataFolder();
        foreach (var key in new[] { "shared", "theirs to delete", "mine to delete", "both set" })
            PlayerPrefs.SetInt(key, 1);
        Assert.True(PlayerPrefs.Save());
        DataFolder.Restart();
        // This read makes the store load the four keys before the other copy changes them. Without
        // it the load would already include their changes and there would be nothing to merge.
        Assert.Equal(1, PlayerPrefs.GetInt("shared"));

        // Started at the same time, the other copy saves first.
        OtherCopySaves(folder, theirs =>
        {
            theirs["theirs"] = "added";
            theirs.Remove("theirs to delete");
            theirs["both set"] = 2;
        });
        PlayerPrefs.SetFloat("mine", 0.5f);
        PlayerPrefs.DeleteKey("mine to delete");
        PlayerPrefs.SetInt("both set", 3);
        Assert.True(PlayerPrefs.Save());

        // Result of the merge: "shared" is untouched, "theirs" and "mine" are both kept, and both
        // deletions hold. "both set" was written as 2 by the other copy and then as 3 here, and
        // the later save wins.
        var expected = new Dictionary<string, object> { ["shared"] = 1, ["theirs"] = "added", ["mine"] = 0.5f, ["both set"] = 3 };
        Assert.Equal(expected, PlayerPrefs.Deserialize(File.ReadAllBytes(folder.prefsFile)));
        // What this copy holds afterwards is what it wrote.
        Assert.Equal(("added", false), (PlayerPrefs.GetString("theirs"), PlayerPrefs.HasKey("theirs to delete")));
        Assert.Empty(folder.log.handled);
    }

    [Fact]
    public void Delete_all_removes_the_keys_this_copy_holds_and_not_one_another_copy_saved_since()
    {
        using var folder = new DataFolder();
        PlayerPrefs.SetInt("mine", 1);
        Assert.True(PlayerPrefs.Save());
        DataFolder.Restart();
        // Loads the file, so that "mine" is a key this copy holds before the other one saves.
        Assert.True(PlayerPrefs.HasKey("mine"));

        OtherCopySaves(folder, theirs => theirs["theirs"] = 2);
        // Covers the keys known here, which is only "mine". The save applies that removal to the
        // current file and so leaves "theirs", which this copy has not seen.
        PlayerPrefs.DeleteAll();
        Assert.True(PlayerPrefs.Save());

        Assert.Equal(new Dictionary<string, object> { ["theirs"] = 2 }, PlayerPrefs.Deserialize(File.ReadAllBytes(folder.prefsFile)));
    }

    [Fact]
    public void A_file_damaged_after_it_was_read_is_set_aside_before_a_save()
    {
        using var folder = new DataFolder();
        PlayerPrefs.SetInt("a", 1);
        Assert.True(PlayerPrefs.Save());
        DataFolder.Restart();
        // The load happens while the file is still good, so the damage is met by the save and not
        // by a read.
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        File.WriteAllText(folder.prefsFile, "damaged since");

        PlayerPrefs.SetInt("b", 2);
        Assert.True(PlayerPrefs.Save());

        var warning = Assert.Single(folder.log.handled);
        Assert.Equal(LogType.Warning, warning.Type);
        var aside = Assert.Single(Directory.GetFiles(folder.path, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Equal("damaged since", File.ReadAllText(aside));
        // "a" is missing although it was loaded: a save applies this copy's own changes to what
        // the file holds. After the damage that is nothing, and only "b" was changed since the
        // load.
        Assert.Equal(new Dictionary<string, object> { ["b"] = 2 }, PlayerPrefs.Deserialize(File.ReadAllBytes(folder.prefsFile)));
    }

    [Fact]
    public void A_save_waits_for_another_copy_holding_the_lock_and_gives_up_cleanly_after_a_while()
    {
        using var folder = new DataFolder();
        var lockFile = folder.prefsFile + PlayerPrefs.LockMark;
        PlayerPrefs.SetInt("a", 1);
        // An exclusive handle stands in for the other process: while it is open, another attempt
        // to open the lock file fails.
        using (var held = new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var release = new Thread(() =>
            {
                // Save starts while the lock is held and has to keep trying for about 300 ms until
                // this thread lets go, instead of failing at the first refusal.
                Thread.Sleep(300);
                held.Dispose();
            });
            release.Start();
            Assert.True(PlayerPrefs.Save());
            release.Join();
        }
        Assert.Equal(1, PlayerPrefs.Deserialize(File.ReadAllBytes(folder.prefsFile))["a"]);

        // Shortens the wait so that giving up does not slow the test run.
        PlayerPrefs.lockWaitForTests = TimeSpan.FromMilliseconds(200);
        PlayerPrefs.SetInt("a", 2);
        // Held for the whole call this time, so the wait must run out and Save must return false.
        using (new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            Assert.False(PlayerPrefs.Save());
        var error = Assert.Single(folder.log.handled);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains(lockFile, error.Text);
        Assert.Equal(1, PlayerPrefs.Deserialize(File.ReadAllBytes(folder.prefsFile))["a"]);
        // No value is set in between: the refused save left the change pending, so this one still
        // writes 2 over the 1 in the file.
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(2, PlayerPrefs.Deserialize(File.ReadAllBytes(folder.prefsFile))["a"]);
    }

    [Fact]
    public void A_lock_file_that_may_not_be_written_still_locks_and_lets_the_save_through()
    {
        // Left by a copy run as another user, or marked read-only: it holds nothing, and a save needs only to lock it.
        // (An administrator writes a read-only file all the same on POSIX systems: there this shows nothing.)
        using var folder = new DataFolder();
        var lockFile = folder.prefsFile + PlayerPrefs.LockMark;
        File.WriteAllBytes(lockFile, []);
        // Opening the file for writing is now refused, so the store has to get its lock some other
        // way.
        File.SetAttributes(lockFile, FileAttributes.ReadOnly);
        try
        {
            PlayerPrefs.SetInt("a", 1);
            Assert.True(PlayerPrefs.Save());
            Assert.Equal(1, PlayerPrefs.Deserialize(File.ReadAllBytes(folder.prefsFile))["a"]);
            Assert.Empty(folder.log.handled);
        }
        finally
        {
            // Windows refuses to delete a read-only file, so the mark must not outlive the test.
            File.SetAttributes(lockFile, FileAttributes.Normal);
        }
    }

    [Fact]
    public void A_damaged_file_meeting_a_folder_of_its_aside_name_gets_a_name_of_its_own()
    {
        using var folder = new DataFolder();
        var start = DateTime.UtcNow;
        // Under the name of this second and of the next ones, should the read begin just before a second ends.
        string[] folders = [.. Enumerable.Range(0, 3).Select(s => folder.prefsFile + ".corrupt-" + start.AddSeconds(s).ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture))];
        // Folders occupy the names the store would pick, and a check for existing files alone
        // would not notice them. The file inside each one later proves that it was neither
        // replaced nor moved.
        foreach (var taken in folders)
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(taken).FullName, "inside"), "kept");
        File.WriteAllText(folder.prefsFile, "damage");

        Assert.False(PlayerPrefs.HasKey("x"));

        // GetFiles lists files only, so the folders matching the same pattern are not counted.
        var aside = Assert.Single(Directory.GetFiles(folder.path, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Equal("damage", File.ReadAllText(aside));
        Assert.All(folders, taken => Assert.Equal("kept", File.ReadAllText(Path.Combine(taken, "inside"))));
        Assert.Contains(aside, Assert.Single(folder.log.handled).Text);
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file_and_the_new_values_and_a_later_save_succeeds()
    {
        using var folder = new DataFolder();
        PlayerPrefs.SetInt("numberOfLaunches", 1);
        Assert.True(PlayerPrefs.Save());
        var before = File.ReadAllBytes(folder.prefsFile);

        PlayerPrefs.SetInt("numberOfLaunches", 2);
        PlayerPrefs.SetString("added", "new");
        // Makes the write break off partway as on a full disk, after the temporary file has been
        // begun but before it could replace the real one.
        AtomicFile.wrapStreamForTests = file => new FullDiskStream(file, room: 20);
        Assert.False(PlayerPrefs.Save());

        Assert.Equal(before, File.ReadAllBytes(folder.prefsFile));
        // No temporary file is left behind. The lock file is expected to remain after a save.
        Assert.Equal([PlayerPrefs.FileName, PlayerPrefs.FileName + PlayerPrefs.LockMark], Directory.GetFiles(folder.path).Select(Path.GetFileName).Order());
        var error = Assert.Single(folder.log.handled);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("No space left on device", error.Text);
        Assert.Contains(folder.prefsFile, error.Text);
        Assert.Equal(2, PlayerPrefs.GetInt("numberOfLaunches"));

        // The hook is static, so it has to be cleared before saving again. The next save writes
        // both values without their being set anew.
        AtomicFile.wrapStreamForTests = null;
        Assert.True(PlayerPrefs.Save());
        DataFolder.Restart();
        Assert.Equal((2, "new"), (PlayerPrefs.GetInt("numberOfLaunches"), PlayerPrefs.GetString("added")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_in_one_clean_sentence()
    {
        using var folder = new DataFolder();
        // A directory cannot be created below a regular file, so creating the storage folder
        // fails.
        var blocker = Path.Combine(folder.path, "a-file");
        File.WriteAllText(blocker, "in the way");
        PlayerPrefs.SetStorageFolder(Path.Combine(blocker, "prefs"));
        try
        {
            PlayerPrefs.SetInt("a", 1);
            Assert.False(PlayerPrefs.Save());
            var error = Assert.Single(folder.log.handled);
            Assert.Equal(LogType.Error, error.Type);
            // A system message placed in the error may end with a full stop of its own, and the
            // sentence that follows must be set off by exactly one.
            Assert.Contains(". The previous file is kept", error.Text);
            Assert.DoesNotContain("..", error.Text);
        }
        finally
        {
            // The storage folder is static state, so it is cleared even when an assertion fails.
            PlayerPrefs.SetStorageFolder(null);
        }
    }

    [Fact]
    public void Saving_creates_a_missing_folder()
    {
        using var folder = new DataFolder();
        // Two levels are missing, so the whole chain has to be created and not just the last
        // folder.
        var nested = Path.Combine(folder.path, "not", "yet");
        PlayerPrefs.SetStorageFolder(nested);
        try
        {
            PlayerPrefs.SetInt("a", 1);
            Assert.True(PlayerPrefs.Save());
            Assert.True(File.Exists(Path.Combine(nested, PlayerPrefs.FileName)));
        }
        finally
        {
            PlayerPrefs.SetStorageFolder(null);
        }
    }

    [Fact]
    public void Quitting_raises_the_event_then_saves_what_the_event_changed_once()
    {
        using var folder = new DataFolder();
        var raised = 0;
        // The handler changes a preference while the event is raised, so the value reaches the
        // file only if the save comes after the event.
        Action onQuitting = () => { raised++; PlayerPrefs.SetString("lastExit", "clean"); };
        Application.quitting += onQuitting;
        try
        {
            PlayerPrefs.SetInt("numberOfLaunches", 3);
            Application.NotifyQuitting();
            // A repeated notification must not raise the event again, hence the count of 1 below.
            Application.NotifyQuitting();

            Assert.True(Application.isQuitting);
            Assert.Equal(1, raised);
            // The test never calls Save, so what is read after the restart can only have been
            // written by the quit itself.
            DataFolder.Restart();
            Assert.Equal((3, "clean"), (PlayerPrefs.GetInt("numberOfLaunches"), PlayerPrefs.GetString("lastExit")));
        }
        finally
        {
            // The event and the quit state are static. Left in place, the handler would run in
            // later tests, which would also start out as if the application were quitting.
            Application.quitting -= onQuitting;
            Application.ResetQuitState();
        }
    }

    [Fact]
    public void An_unreadable_file_is_never_overwritten()
    {
        using var folder = new DataFolder();
        PlayerPrefs.SetInt("kept", 7);
        Assert.True(PlayerPrefs.Save());
        var before = File.ReadAllBytes(folder.prefsFile);
        DataFolder.Restart();

        // The content is good but cannot be opened. SetInt is the first access after the restart,
        // so the load fails here and the store does not know what the file holds.
        using (new FileStream(folder.prefsFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            PlayerPrefs.SetInt("a", 1);
            Assert.False(PlayerPrefs.Save());
        }
        // The handle is closed by now, yet the save is still refused: the store never read "kept",
        // so writing what it has would lose that value.
        Assert.False(PlayerPrefs.Save());

        Assert.Equal(before, File.ReadAllBytes(folder.prefsFile));
        // One error for the failed read, then one for each refused save.
        Assert.Equal([LogType.Error, LogType.Error, LogType.Error], folder.log.handled.Select(h => h.Type));
        Assert.Contains("could not be read", folder.log.handled[0].Text);
        // The new value remains usable in memory although it could not be saved.
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
    }
}
