/*
 * Plants fuzzed bytes as a character slot or as the preferences file, drives the real stores over
 * them and throws InvalidOperationException when a promise about the data is broken.
 * StoreRoundTrip serves the plain and the reserve store, PreferencesRoundTrip the creator's
 * preferences, and Written and PreferenceSeeds make the starting files through the same stores.
 * They work in one folder per process, which DataFolder sets up on first use and which has to
 * exist before a store or a preference is touched. Runs empty that folder and reuse it, so two
 * must not overlap within a process.
 */
using System.Text;
using Engine;
using Engine.Testing;
using PimoCrew;
using PimoCrew.Creator;
using PimoCrew.Storage;
using PimoUtils;

namespace Pimo.Fuzz;

/// <summary>
/// The character stores' file logic, run on a damaged slot in a data folder of the child's own: the local store's
/// n.json and the reserve store's n.json.reserve (load, save over it, load again), and the creator's stored
/// preferences (the dates it keeps and a character kept as a preference). The stores report every outcome as a value,
/// so any exception is a fault, and so is a save that loses the damaged file, leaves a temporary file or does not
/// read back. Seeds are files the stores themselves wrote.
/// </summary>
internal static class StoreTargets
{
    /// <summary>
    /// Part of the stores' own error message, and the only sign that tells a deliberate refusal
    /// from a failed save. If the wording in the stores changes, this must change with it, or
    /// refusals will be reported as faults.
    /// </summary>
    private const string Refused = "which this app does not write over";

    private static readonly string[] ReserveTokens = ["\u0090Z\u0000\u0000", "\u0001\u0000\u0000\u0000", "\u00FF", "\u00C3", "\u00E2\u0082", "{"];

    /// <summary>
    /// The setup runs once, on the first read of Value. If it throws, Lazy keeps the exception and
    /// later reads throw it again.
    /// </summary>
    private static readonly Lazy<string> DataFolder = new(() =>
    {
        // In memory where the system offers it: the writes sync the disk, which is not what is under test.
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        // The process id keeps children that run side by side out of each other's files.
        string folder = Path.Combine(root, "pimo-fuzz-stores-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        // Points the app's data path at this folder. It has to come before any store call, since
        // StorageFolder builds its paths from the same folder and the two must agree.
        new Engine.Hosting.HeadlessHost().SetPersistentDataPath(folder);
        // A fixed, huge answer keeps the outcome of a save from depending on how full the disk is.
        // Half of long.MaxValue leaves room to add a size to it without overflow.
        DesktopDiskUtil.QueryAvailable = () => long.MaxValue / 2;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDeleteFolder(folder);
        return folder;
    });

    public static IEnumerable<FuzzTarget> All()
    {
        yield return new FuzzTarget
        {
            Name = "crew-store",
            Description = "the local character store on a damaged n.json: load, save over it (set aside or refused), load again",
            SeedSource = () => Written(reserved: false),
            Tokens = ["{", "}", "[", "\"version\":2", "\"parts\"", "\u00FF", "\u00C3", "\u00ED\u00A0\u0080", "\uFEFF", "null"],
            Binary = true,
            Documented = [],
            BatchSize = 20_000,
            Run = b => StoreRoundTrip(b, reserved: false),
        };
        yield return new FuzzTarget
        {
            Name = "crew-reserve-store",
            Description = "the reserve character store on a damaged n.json.reserve: load, save through the reserve write path, delete, save again",
            SeedSource = () => Written(reserved: true),
            Tokens = [.. ReserveTokens, "\"version\":2", "\"parts\""],
            Binary = true,
            Documented = [],
            BatchSize = 20_000,
            Run = b => StoreRoundTrip(b, reserved: true),
        };
        yield return new FuzzTarget
        {
            Name = "creator-prefs",
            Description = "the creator's stored preferences: its dates and a character kept as a preference, read, saved over and read back",
            SeedSource = PreferenceSeeds,
            Tokens = ["{", "}", "\"PimoCrew/CharacterStorage/0\"", "\"PimoCrew/Creator/LastSessionDateTime\"", "\"9999-12-31 23:59:59Z\"",
                "\"0001-01-01 00:00:00Z\"", "\"-1\"", "1e400", "\"\\ud800\"", "\"s\"", "\"i\"", "\"f\"", "null", "\"version\":2"],
            Documented = [],
            BatchSize = 20_000,
            Run = PreferencesRoundTrip,
        };
    }

    /// <summary>
    /// The character saved over the damaged data. A new one is made per call, and ReadsBack later
    /// compares its JSON with what the store returns.
    /// </summary>
    private static CrewCharacterDefinition Child()
    {
        var definition = new CrewCharacterDefinition();
        definition.Properties!["skin"] = "tan";
        definition.Parts!.Add(new CrewCharacterDefinition.CrewPartDefinition { Identifier = "kid", Note = "fuzz" });
        return definition;
    }

    /// <summary>
    /// Reading this also triggers the DataFolder setup, so code that starts from this path needs no
    /// separate call.
    /// </summary>
    private static string StorageFolder => Path.Combine(DataFolder.Value, CrewCharacterFiles.RootFolderName, LocalCrewStorageProvider.DefaultFolderName);

    /// <summary>
    /// A new provider per call, so no state held in an instance passes from one run to the next.
    /// </summary>
    private static ICrewStorageProvider Store(bool reserved) => reserved ? new ReservedLocalCrewStorageProvider() : new LocalCrewStorageProvider();

    // The slot files the stores write for the sample characters.
    private static byte[][] Written(bool reserved)
    {
        // A sample of the current version gives one seed, or two for the reserve store (filled,
        // then emptied); a sample of another version gives one. Three samples, one of them of
        // another version, make 3 plain seeds or 1 + 2 × 2 = 5 reserve seeds.
        var seeds = new List<byte[]>();
        foreach (string text in CrewTargets.Characters())
        {
            EmptyFolder(StorageFolder);
            var definition = CrewCharacterDefinition.FromJson(text);
            // Samples of other versions bypass Save, so the seed keeps their text exactly, version
            // number included.
            if (definition.Version != CrewCharacterDefinition.CurrentVersion)
            {
                seeds.Add(reserved ? CrewTargets.Reserve(Encoding.UTF8.GetBytes(text)) : Encoding.UTF8.GetBytes(text));
                continue;
            }
            var store = Store(reserved);
            // The slot gets its reserve before the save. StoreRoundTrip makes no such call,
            // because there the planted input already stands as the slot's file.
            if (reserved) ((ReservedLocalCrewStorageProvider)store).Reserve(0, 64, null);
            var saved = Complete(done => store.Save(new CrewStoredCharacter(0, definition), done));
            if (!saved.IsSuccessful) throw new InvalidOperationException("A seed could not be saved: " + saved.ErrorMessage);
            // Read before the Delete below, which empties this same file.
            seeds.Add(File.ReadAllBytes(SlotFile(reserved)));
            if (reserved)
            {
                // An emptied slot: a reserve of zeros after the header.
                Complete(done => store.Delete(0, done));
                seeds.Add(File.ReadAllBytes(SlotFile(reserved)));
            }
        }
        return [.. seeds];
    }

    private static string SlotFile(bool reserved) => Path.Combine(StorageFolder, reserved ? "0.json.reserve" : "0.json");

    /// <summary>
    /// Two outcomes are accepted: the save is refused and the file keeps its bytes, or the save
    /// succeeds, the damaged file is dealt with and the new character reads back.
    /// </summary>
    private static void StoreRoundTrip(byte[] input, bool reserved)
    {
        EmptyFolder(StorageFolder);
        string slot = SlotFile(reserved);
        File.WriteAllBytes(slot, input);
        var store = Store(reserved);

        // Loaded before the save replaces the file. A failed load is no fault in itself; it is
        // kept to judge below whether a copy had to be set aside.
        var load = Complete(done => store.Load(0, done));
        var child = Child();
        var save = Complete(done => store.Save(new CrewStoredCharacter(0, child), done));
        // Listed straight after the first save, so the later saves of the reserve path cannot add
        // to the count. For the plain store the pattern is 0.json.corrupt-*.
        var asides = Directory.GetFileSystemEntries(StorageFolder, Path.GetFileName(slot) + ".corrupt-*");
        if (!save.IsSuccessful)
        {
            // Comparing with true makes a missing message count as a failure too, not as a
            // refusal.
            if (save.ErrorMessage?.Contains(Refused, StringComparison.Ordinal) != true)
                throw new InvalidOperationException("The save failed: " + save.ErrorMessage);
            if (!File.ReadAllBytes(slot).AsSpan().SequenceEqual(input)) throw new InvalidOperationException("A refused save changed the stored file.");
        }
        else
        {
            // The folder was emptied at the start, so a file set aside can only come from this
            // run.
            if (asides.Length > 1) throw new InvalidOperationException($"{asides.Length} files were set aside.");
            if (asides.Length == 1 && !File.ReadAllBytes(asides[0]).AsSpan().SequenceEqual(input))
                throw new InvalidOperationException("The file set aside is not the damaged one.");
            // An unreadable file may vanish without a copy only if it held no text. A zero-byte
            // 0.json passes; a file holding just "{" that fails to load and leaves no copy is a
            // fault.
            if (!load.IsSuccessful && asides.Length == 0 && !EmptyText(input, reserved))
                throw new InvalidOperationException("An unreadable file was written over without being set aside: " + load.ErrorMessage);
            // Limited to the current version: a character that loads with another version, or a
            // slot that loads empty, may be set aside without complaint.
            if (load.IsSuccessful && load.Character.Definition is { Version: CrewCharacterDefinition.CurrentVersion } && asides.Length > 0)
                throw new InvalidOperationException("A readable character was set aside.");
            ReadsBack(store, child);
            if (reserved)
            {
                if (!Complete(done => store.Delete(0, done)).IsSuccessful) throw new InvalidOperationException("The reserve could not be emptied.");
                // The load must succeed and carry no definition; a failed load does not match the
                // pattern and is a fault as well.
                if (Complete(done => store.Load(0, done)) is not { IsSuccessful: true, Character.Definition: null })
                    throw new InvalidOperationException("An emptied reserve did not load as an empty slot.");
                if (!Complete(done => store.Save(new CrewStoredCharacter(0, child), done)).IsSuccessful)
                    throw new InvalidOperationException("An emptied reserve could not be saved into.");
                ReadsBack(store, child);
            }
        }
        // Checked after refused saves too. The pattern takes names that begin with a dot, so the
        // slot file and its copies do not count.
        if (Directory.GetFiles(StorageFolder, ".*").Length > 0) throw new InvalidOperationException("A temporary file was left behind.");
    }

    // Whether the file holds no text at all (an empty file, or a sound reserve header with no content).
    private static bool EmptyText(byte[] input, bool reserved)
    {
        // The plain store has no header, so length alone decides.
        if (!reserved) return input.Length == 0;
        try
        {
            using var stream = new MemoryStream(input, writable: false);
            return ReserveFile.ReadContents(stream, "fuzz", CrewCharacterFiles.MaxCharacterBytes).Length == 0;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or EndOfStreamException)
        {
            // A reserve whose header or content cannot be read is not empty but damaged, so the
            // caller goes on to demand a copy. Other exception types pass through and surface as
            // faults.
            return false;
        }
    }

    /// <summary>
    /// Compares JSON text, not objects. A load that succeeds with an empty slot fails here too,
    /// since its null is not equal to the child's text.
    /// </summary>
    private static void ReadsBack(ICrewStorageProvider store, CrewCharacterDefinition child, int slot = 0)
    {
        var again = Complete(done => store.Load(slot, done));
        if (!again.IsSuccessful || again.Character.Definition?.ToJson(false) != child.ToJson(false))
            throw new InvalidOperationException("The saved character did not read back: " + (again.ErrorMessage ?? again.Character.Definition?.ToJson(false)));
    }

    // The preference file as the creator leaves it: its session date, two slots' moment dates, two characters.
    private static byte[][] PreferenceSeeds()
    {
        // Forces the setup before the preferences or their store are first used.
        _ = DataFolder.Value;
        var seeds = new List<byte[]>();
        var store = new PlayerPrefsCrewStorageProvider();
        string[] characters = [.. CrewTargets.Characters()];
        // The files grow with n. For n = 2 the session date is two days earlier than for n = 0,
        // slots 0 and 1 have moment dates, and slots 0 to 2 receive those samples that are of the
        // current version.
        for (int n = 0; n < 3; n++)
        {
            EmptyFolder(DataFolder.Value);
            // Drops the values held in memory; without it the previous round's dates and
            // characters would end up in this seed.
            ParserEntries.ReloadPreferences();
            CharacterCreatorUtil.SetLastSessionDateTime(new DateTime(2026, 12, 29, 6, 30, 0, DateTimeKind.Utc).AddDays(-n));
            for (int slot = 0; slot < n; slot++) CharacterCreatorUtil.UpdateMomentLastSaveDateTime(slot);
            for (int slot = 0; slot <= n && slot < characters.Length; slot++)
            {
                var definition = CrewCharacterDefinition.FromJson(characters[slot]);
                if (definition.Version == CrewCharacterDefinition.CurrentVersion) store.Save(new CrewStoredCharacter(slot, definition), null);
            }
            // Written straight to the key, not through the store, so slot 4 holds the last
            // sample's raw text whatever its version. PreferencesRoundTrip checks this slot as
            // well as slot 0.
            PlayerPrefs.SetString("PimoCrew/CharacterStorage/4", characters[^1]);
            // Flushes the values to the file that the next line reads.
            PlayerPrefs.Save();
            seeds.Add(File.ReadAllBytes(ParserEntries.PreferencesFile));
        }
        return [.. seeds];
    }

    private static void PreferencesRoundTrip(byte[] input)
    {
        EmptyFolder(DataFolder.Value);
        ParserEntries.ReloadPreferences();
        // Written after the reload and before any preference is read, so that the reads below meet
        // the damaged file and not values left from the last run.
        File.WriteAllBytes(ParserEntries.PreferencesFile, input);

        // The dates the creator reads when it opens and when it leaves.
        var now = DateTime.UtcNow;
        // The difference is thrown away; the check is that reading a damaged date does not throw.
        // Dates from year 1 to 9999 cannot overflow the subtraction.
        _ = (now - CharacterCreatorUtil.GetLastSessionDateTime()).TotalMinutes;
        // The seeds hold moment dates for slots 0 and 1 at most, so the higher slots also try a
        // date that is missing.
        for (int slot = 0; slot < 5; slot++) _ = (now - CharacterCreatorUtil.GetMomentLastSaveDateTime(slot)).TotalMinutes;

        var store = new PlayerPrefsCrewStorageProvider();
        foreach (int slot in new[] { 0, 4 })
        {
            string key = PlayerPrefsCrewStorageProvider.GetKey(slot);
            // Taken before the save can change it. Null means the key is absent, and "\0none"
            // means the key exists but GetString fell back to its default; neither can be mistaken
            // for ordinary stored text.
            string? stored = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, "\0none") : null;
            var load = Complete(done => store.Load(slot, done));
            var child = Child();
            var save = Complete(done => store.Save(new CrewStoredCharacter(slot, child), done));
            if (!save.IsSuccessful)
            {
                if (save.ErrorMessage?.Contains(Refused, StringComparison.Ordinal) != true) throw new InvalidOperationException("The save failed: " + save.ErrorMessage);
                // With no key at all, stored is null while GetString returns the marker, so
                // refusing to save into an absent slot is a fault too.
                if (PlayerPrefs.GetString(key, "\0none") != stored) throw new InvalidOperationException("A refused save changed the stored character.");
                continue;
            }
            // A copy is demanded only when there was text to lose: the load failed and the key
            // held a real string.
            if (!load.IsSuccessful && stored is { } old && old != "\0none" && !KeptCopy(key, old))
                throw new InvalidOperationException("An unreadable character was written over without its copy.");
            ReadsBack(store, child, slot);
        }

        // The dates the creator writes read back as written.
        var session = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, DateTimeKind.Utc);
        CharacterCreatorUtil.SetLastSessionDateTime(session);
        if (CharacterCreatorUtil.GetLastSessionDateTime() != session) throw new InvalidOperationException("The session date read back differently.");
        CharacterCreatorUtil.UpdateMomentLastSaveDateTime(2);
        // The update reads the clock itself, so the exact value is unknown here; a minute either
        // way is allowed.
        if (Math.Abs((DateTime.UtcNow - CharacterCreatorUtil.GetMomentLastSaveDateTime(2)).TotalMinutes) > 1)
            throw new InvalidOperationException("A moment date read back differently.");
        PlayerPrefs.Save();
        // Forgets the values in memory, so the last check reads the session date from the saved
        // file.
        ParserEntries.ReloadPreferences();
        if (CharacterCreatorUtil.GetLastSessionDateTime() != session) throw new InvalidOperationException("The saved session date did not read back.");
    }

    // The copy of an unreadable character: under the key + ".corrupt", or ".corrupt-2", ... when an earlier copy holds that.
    private static bool KeptCopy(string key, string old)
    {
        if (PlayerPrefs.GetString(key + ".corrupt", "\0none") == old) return true;
        // Stops at the first number that has no key: with copies 2 and 3 present it compares both
        // and ends at 4. A copy beyond a gap would not be found.
        for (int n = 2; PlayerPrefs.HasKey(key + ".corrupt-" + n); n++)
            if (PlayerPrefs.GetString(key + ".corrupt-" + n, "\0none") == old) return true;
        return false;
    }

    /// <summary>
    /// Turns a callback request into a return value, and requires the callback to come exactly once
    /// before the call returns. A store that answered later would be reported as completing 0
    /// times.
    /// </summary>
    private static CrewStorageResult Complete(Action<Action<CrewStorageResult>> call)
    {
        var results = new List<CrewStorageResult>();
        call(results.Add);
        return results.Count == 1 ? results[0] : throw new InvalidOperationException($"A request completed {results.Count} times.");
    }

    /// <summary>
    /// Clears the contents but keeps or creates the folder itself, so callers can write into it at
    /// once. Given the data folder, it removes the character slots beneath it as well.
    /// </summary>
    private static void EmptyFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            foreach (string file in Directory.GetFiles(folder)) File.Delete(file);
            foreach (string sub in Directory.GetDirectories(folder)) Directory.Delete(sub, recursive: true);
        }
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Runs while the process exits, where a folder that is locked or already gone should not turn
    /// a finished run into a crash.
    /// </summary>
    private static void TryDeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
