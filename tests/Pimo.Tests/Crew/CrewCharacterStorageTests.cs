/*
 * Checks how crew characters are saved, loaded, deleted and reserved, through the static
 * `CrewCharacterStorage` and through its providers directly. A test plants or saves a character,
 * sends a request, then compares the answer, the events and what is left on disk or in
 * preferences. Requests mostly go through `Run`, which hands the call a collecting callback and
 * insists on exactly one answer by the time the call returns. Expected log entries are declared
 * before the request that produces them. The current provider and the completion events are
 * static, so they are state shared outside the test instance, while the scope supplies the data
 * folder and the log.
 */
using Engine;
using Engine.Testing;
using PimoCrew;
using PimoCrew.Storage;

namespace Pimo.Tests.Crew;

[Collection(EngineCollection.Name)]
public sealed class CrewCharacterStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a scope lives for one case. The field
    /// initializer runs before the constructor body, which needs the scope to obtain the data
    /// folder.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly string _data;

    public CrewCharacterStorageTests() => _data = _scope.UseDataFolder();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Index 3 gives `PimoCrew/CharacterStorage/3.json` under the data folder. This must stay equal
    /// to the path the local provider uses: planted files would otherwise go unnoticed and their
    /// slots would load as empty successes.
    /// </summary>
    private string SlotFile(int index) => Path.Combine(_data, "PimoCrew", "CharacterStorage", index + ".json");

    /// <summary>
    /// Relies on the completion being called before `call` returns. `Assert.Single` throws on no
    /// answer as well as on two, so a use of this helper also checks that the request completes
    /// once; a provider that answers on a later frame could not be tested with it.
    /// </summary>
    private static CrewStorageResult Run(Action<Action<CrewStorageResult>> call)
    {
        var results = new List<CrewStorageResult>();
        call(results.Add);
        return Assert.Single(results);
    }

    [Fact]
    public void A_saved_character_loads_back_from_its_compact_file_and_the_caller_hears_before_the_event()
    {
        // Caller and events write into one list, so their relative order can be compared and not
        // just their occurrence.
        var order = new List<string>();
        CrewCharacterStorage.DidCompleteSave += r => order.Add("event " + r.IsSuccessful);
        CrewCharacterStorage.DidCompleteLoad += r => order.Add("load event");
        var definition = CrewCharacterDefinitionTests.Sample();

        CrewCharacterStorage.Save(new CrewStoredCharacter(3, definition), r => order.Add("caller " + r.IsSuccessful));
        // Comparing the whole list also shows that saving raised no load event.
        Assert.Equal(["caller True", "event True"], order);
        // No provider was assigned in this test, so the storage class chose the local one itself.
        Assert.IsType<LocalCrewStorageProvider>(CrewCharacterStorage.StorageProvider);
        byte[] bytes = File.ReadAllBytes(SlotFile(3));
        Assert.Equal(definition.ToJson(false), System.Text.Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of a UTF-8 byte order mark; the file has to begin directly with
        // its JSON.
        Assert.NotEqual(0xEF, bytes[0]);

        var loaded = Run(done => CrewCharacterStorage.Load(3, done));
        Assert.True(loaded.IsSuccessful);
        Assert.Equal(3, loaded.Character.Index);
        Assert.Equal(definition.ToJson(false), loaded.Character.Definition!.ToJson(false));
        // The load event is already the last entry here, so it too is raised before `Load`
        // returns.
        Assert.Equal("load event", order[^1]);
    }

    [Fact]
    public void Empty_slots_load_and_delete_as_successes_and_an_empty_save_is_refused()
    {
        // An empty slot is told apart from a failure by `IsSuccessful`: a missing file gives true
        // with a null definition, while an unreadable file gives false with a message.
        var load = Run(done => CrewCharacterStorage.Load(0, done));
        Assert.True(load.IsSuccessful);
        Assert.Null(load.Character.Definition);
        Assert.True(Run(done => CrewCharacterStorage.Delete(0, done)).IsSuccessful);

        // A null definition is no way to clear a slot; `Delete` is. The refusal comes before any
        // folder is created, which the directory check below relies on.
        var save = Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(4, null), done));
        Assert.False(save.IsSuccessful);
        Assert.Equal("Failed to save empty character 4", save.ErrorMessage);
        Assert.False(Directory.Exists(Path.GetDirectoryName(SlotFile(4))));

        // A null completion is accepted, and the file must exist on the next line, so the save has
        // finished when the call returns.
        CrewCharacterStorage.Save(new CrewStoredCharacter(1, new CrewCharacterDefinition()), null);
        Assert.True(File.Exists(SlotFile(1)));
        Assert.True(Run(done => CrewCharacterStorage.Delete(1, done)).IsSuccessful);
        Assert.False(File.Exists(SlotFile(1)));
    }

    [Fact]
    public void A_malformed_file_fails_its_load_names_its_path_and_is_kept_aside_before_a_save_replaces_it()
    {
        // Nothing has been saved yet, so the folder has to be made by hand. The planted text stops
        // inside the `parts` array, leaving one array and one object open.
        Directory.CreateDirectory(Path.GetDirectoryName(SlotFile(2))!);
        File.WriteAllText(SlotFile(2), "{\"version\":1,\"parts\":[");
        // One failed load logs twice: an error naming the path, then the parser's exception with
        // the reason.
        _scope.log.Expect(LogType.Error, "Failed to load character JSON '" + SlotFile(2) + "'");
        _scope.log.Expect(LogType.Exception, "open JSON object or array");
        var load = Run(done => CrewCharacterStorage.Load(2, done));
        Assert.False(load.IsSuccessful);
        Assert.Null(load.Character.Definition);
        Assert.False(string.IsNullOrEmpty(load.ErrorMessage));
        // Loading never repairs or removes the bad file here; setting it aside is left to the next
        // save.
        Assert.True(File.Exists(SlotFile(2)));

        // The save finds that the text already in the slot cannot be read, warns, and keeps it
        // under a name starting with `2.json.corrupt-`. Exactly one such copy with unchanged text
        // must remain, so a damaged character can still be recovered by hand.
        _scope.log.Expect(LogType.Warning, "could not be read");
        Assert.True(Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(2, new CrewCharacterDefinition()), done)).IsSuccessful);
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SlotFile(2))!, "2.json.corrupt-*"));
        Assert.Equal("{\"version\":1,\"parts\":[", File.ReadAllText(aside));
    }

    [Fact]
    public void A_file_of_another_version_is_not_written_over()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SlotFile(0))!);
        // Well-formed JSON whose only oddity is its version. Loading it logs an error but still
        // yields a definition that carries version 2, unlike the malformed text above.
        const string Newer = "{\"version\":2,\"parts\":[],\"properties\":[],\"pets\":[]}";
        File.WriteAllText(SlotFile(0), Newer);
        _scope.log.Expect(LogType.Error, "Invalid version in CrewCharacterDefinition: 2");
        var loaded = Run(done => CrewCharacterStorage.Load(0, done)).Character.Definition!;
        Assert.Equal(2, loaded.Version);

        // The definition being saved is a new one, so this second error comes from reading the
        // file already in slot 0. That look before writing is what stops the newer file from being
        // replaced.
        _scope.log.Expect(LogType.Error, "Invalid version in CrewCharacterDefinition: 2");
        var refused = Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(0, new CrewCharacterDefinition()), done));
        Assert.False(refused.IsSuccessful);
        Assert.Contains("version 2", refused.ErrorMessage);
        // The other way to lose newer data: slot 5 is empty, so this refusal depends on the
        // definition's own version. Writing it would put version 1 on content that was read as
        // version 2.
        var relabel = Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(5, loaded), done));
        Assert.Equal("Failed to save character 5: it is version 2, and only version 1 is written", relabel.ErrorMessage);
        Assert.Equal(Newer, File.ReadAllText(SlotFile(0)));
        Assert.False(File.Exists(SlotFile(5)));
    }

    /// <summary>
    /// The first row has no version key and the second states 0; both must read as 0. Neither has a
    /// `pets` key, so its absence must not fail the load either.
    /// </summary>
    [Theory]
    [InlineData("{\"parts\":[],\"properties\":[{\"name\":\"skin\",\"value\":\"pink\"}]}")]
    [InlineData("{\"version\":0,\"parts\":[],\"properties\":[{\"name\":\"skin\",\"value\":\"pink\"}]}")]
    public void A_character_without_a_version_or_of_an_older_one_reads_as_version_0_and_is_saved_as_ours(string stored)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SlotFile(0))!);
        File.WriteAllText(SlotFile(0), stored);
        _scope.log.Expect(LogType.Error, "Invalid version in CrewCharacterDefinition: 0.  Expected: 1");
        var loaded = Run(done => CrewCharacterStorage.Load(0, done)).Character.Definition!;
        Assert.Equal(0, loaded.Version);
        // The edit makes the rewritten file distinguishable from the planted one.
        loaded.Properties!["skin"] = "blue";
        // Saving over the old file logs the version error once more but goes ahead. An older
        // version is upgraded, 0 becoming 1, whereas a newer one such as 2 is refused.
        _scope.log.Expect(LogType.Error, "Invalid version in CrewCharacterDefinition: 0.  Expected: 1");
        Assert.True(Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(0, loaded), done)).IsSuccessful);
        // The exact text fixes the output format: version first, an empty `parts` list kept, and
        // no `pets` key written.
        Assert.Equal("{\"version\":1,\"parts\":[],\"properties\":[{\"name\":\"skin\",\"value\":\"blue\"}]}", File.ReadAllText(SlotFile(0)));
    }

    [Fact]
    public void A_definition_that_could_not_be_read_back_is_not_saved()
    {
        var definition = CrewCharacterDefinitionTests.Sample();
        // Needs the sample's first part to have at least two slots. The definition is damaged in
        // memory only, so the save itself must notice the null identifier and refuse before a file
        // appears.
        definition.Parts![0].Slots![1].Identifier = null;
        var result = Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(0, definition), done));
        Assert.Equal("Failed to save character 0: a slot has no identifier", result.ErrorMessage);
        Assert.False(File.Exists(SlotFile(0)));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_character_readable()
    {
        var first = CrewCharacterDefinitionTests.Sample();
        CrewCharacterStorage.Save(new CrewStoredCharacter(0, first), null);
        var second = CrewCharacterDefinitionTests.Sample();
        second.Properties!["skin"] = "blue";

        // Installed after the first character is stored, so only the second save meets the failing
        // stream. The hook is static and still in place during the load below, which must succeed
        // regardless.
        CrewCharacterFiles.WrapStreamForTests = stream => new FullDiskStream(stream, 20);
        _scope.log.Expect(LogType.Error, "Failed to save character JSON");
        _scope.log.Expect(LogType.Exception, FullDiskStream.Message);
        var failed = Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(0, second), done));
        Assert.False(failed.IsSuccessful);
        // The text of the exception is passed on unchanged as the error message of the result.
        Assert.Equal(FullDiskStream.Message, failed.ErrorMessage);

        // The listing must hold the old file alone, so the failed attempt leaves no partial or
        // temporary file beside it.
        Assert.Equal(["0.json"], Directory.GetFiles(Path.GetDirectoryName(SlotFile(0))!).Select(Path.GetFileName));
        var loaded = Run(done => CrewCharacterStorage.Load(0, done));
        Assert.Equal(first.ToJson(false), loaded.Character.Definition!.ToJson(false));
    }

    [Fact]
    public void A_file_too_large_for_a_character_is_refused_unread()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SlotFile(0))!);
        // `SetLength` gives the file its size without writing content, one byte past the limit.
        // The `1L` makes the sum a long, so it cannot overflow an int.
        using (var file = File.Create(SlotFile(0))) file.SetLength(CrewCharacterFiles.MaxCharacterBytes + 1L);
        _scope.log.Expect(LogType.Error, "Failed to load character JSON");
        // The expected exception speaks of the size and not of JSON, which shows that the length
        // check comes before parsing.
        _scope.log.Expect(LogType.Exception, "too many for a character");
        Assert.False(Run(done => CrewCharacterStorage.Load(0, done)).IsSuccessful);
    }

    [Fact]
    public void Reserving_without_a_reserving_provider_succeeds_at_once_without_an_event()
    {
        bool raised = false;
        CrewCharacterStorage.DidCompleteSave += _ => raised = true;
        CrewCharacterStorage.DidCompleteLoad += _ => raised = true;
        CrewCharacterStorage.DidCompleteDelete += _ => raised = true;
        // The provider in use has no reserving support, so the storage class answers by itself:
        // index 2 as asked, no definition, success and no message. The three subscriptions above
        // show that this shortcut bypasses the save, load and delete events.
        var result = Run(done => CrewCharacterStorage.Reserve(2, 1000, done));
        Assert.Equal(new CrewStorageResult(new CrewStoredCharacter(2, null), true, null), result);
        Assert.False(raised);
        // Not even the root folder may appear, so reserving leaves no trace on disk.
        Assert.False(Directory.Exists(Path.Combine(_data, "PimoCrew")));
    }

    [Fact]
    public void A_provider_that_throws_or_answers_twice_completes_the_request_once()
    {
        CrewCharacterStorage.StorageProvider = new MisbehavingProvider();
        int events = 0;
        CrewCharacterStorage.DidCompleteLoad += _ => events++;
        var results = new List<CrewStorageResult>();
        // This provider calls back twice. The storage class must pass on the first answer and drop
        // the second, for the caller and for the event alike.
        CrewCharacterStorage.Load(1, results.Add);
        Assert.Single(results);
        Assert.Equal(1, events);

        _scope.log.Expect(LogType.Exception, "broken store");
        // Here the provider throws without answering. The exception is logged and turned into a
        // failed result carrying its message, so the caller still gets its one answer.
        var failed = Run(done => CrewCharacterStorage.Delete(1, done));
        Assert.Equal((false, "broken store"), (failed.IsSuccessful, failed.ErrorMessage));
    }

    [Fact]
    public void The_preferences_provider_keeps_compact_text_under_its_key()
    {
        var provider = new PlayerPrefsCrewStorageProvider();
        CrewCharacterStorage.StorageProvider = provider;
        Assert.Equal("PimoCrew/CharacterStorage/7", PlayerPrefsCrewStorageProvider.GetKey(7));
        var definition = CrewCharacterDefinitionTests.Sample();
        Assert.True(Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(7, definition), done)).IsSuccessful);
        Assert.Equal(definition.ToJson(false), PlayerPrefs.GetString("PimoCrew/CharacterStorage/7"));
        // After the relaunch the provider has to be assigned again, and the character must come
        // back from the stored preferences and not from memory.
        _scope.Relaunch();
        CrewCharacterStorage.StorageProvider = provider;
        Assert.Equal(definition.ToJson(false), Run(done => CrewCharacterStorage.Load(7, done)).Character.Definition!.ToJson(false));
        // Called on the provider itself, so the refusal of empty saves belongs to the provider and
        // does not depend on the static class in front of it.
        Assert.Equal("Failed to save empty character 7", Run(done => provider.Save(new CrewStoredCharacter(7, null), done)).ErrorMessage);

        PlayerPrefs.SetString("PimoCrew/CharacterStorage/8", "not json");
        // Unparsable text fails the load, and no log entry is declared for it, unlike the local
        // provider's failed load.
        var bad = Run(done => provider.Load(8, done));
        Assert.False(bad.IsSuccessful);
        // As with files, the unreadable text is moved out of the way by the save that replaces it,
        // here to the slot's key plus `.corrupt`.
        _scope.log.Expect(LogType.Warning, "could not be read");
        Assert.True(Run(done => provider.Save(new CrewStoredCharacter(8, definition), done)).IsSuccessful);
        Assert.Equal("not json", PlayerPrefs.GetString("PimoCrew/CharacterStorage/8.corrupt"));
        // Damaged again: the first copy stays, the second gets a key of its own.
        PlayerPrefs.SetString("PimoCrew/CharacterStorage/8", "not json again");
        _scope.log.Expect(LogType.Warning, "kept under 'PimoCrew/CharacterStorage/8.corrupt-2'");
        Assert.True(Run(done => provider.Save(new CrewStoredCharacter(8, definition), done)).IsSuccessful);
        Assert.Equal(("not json", "not json again"),
            (PlayerPrefs.GetString("PimoCrew/CharacterStorage/8.corrupt"), PlayerPrefs.GetString("PimoCrew/CharacterStorage/8.corrupt-2")));

        // Deleting removes the key itself, after which the slot loads as an empty success again.
        Assert.True(Run(done => provider.Delete(7, done)).IsSuccessful);
        Assert.False(PlayerPrefs.HasKey("PimoCrew/CharacterStorage/7"));
        Assert.Null(Run(done => provider.Load(7, done)).Character.Definition);
    }

    [Fact]
    public void The_developer_provider_keeps_its_list_to_capacity_and_refuses_other_indices()
    {
        // Adding the component is enough to make it the current provider; nothing here assigns
        // `StorageProvider`.
        var dev = new SceneObject("dev").AddComponent<DevCrewStorageProvider>();
        Assert.Same(dev, CrewCharacterStorage.StorageProvider);
        // Valid indices run from 0 to capacity minus 1. Index 5 is refused while 4 works below, so
        // the starting capacity is 5.
        Assert.Equal("Invalid index", Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(5, new CrewCharacterDefinition()), done)).ErrorMessage);
        Assert.Equal("Invalid index", Run(done => CrewCharacterStorage.Load(-1, done)).ErrorMessage);

        var definition = CrewCharacterDefinitionTests.Sample();
        Assert.True(Run(done => CrewCharacterStorage.Save(new CrewStoredCharacter(4, definition), done)).IsSuccessful);
        // The list holds the `ToJson(true)` text, where the local and preferences stores keep the
        // `ToJson(false)` form.
        Assert.Equal(definition.ToJson(true), dev.CharacterDefinitions[4]);
        Assert.Equal(definition.ToJson(false), Run(done => CrewCharacterStorage.Load(4, done)).Character.Definition!.ToJson(false));

        // Growing to 7 makes index 6 valid and empty. The list length is checked after a request
        // has been made, so this does not show that setting the property alone resizes it.
        dev.CharacterCapacity = 7;
        Assert.Null(Run(done => CrewCharacterStorage.Load(6, done)).Character.Definition);
        Assert.Equal(7, dev.CharacterDefinitions.Count);
        // Shrinking to 3 cuts the list, so the character saved at index 4 goes with it and its
        // index is refused.
        dev.CharacterCapacity = 3;
        Assert.Equal("Invalid index", Run(done => CrewCharacterStorage.Load(4, done)).ErrorMessage);
        Assert.Equal(3, dev.CharacterDefinitions.Count);

        Assert.True(Run(done => dev.Delete(0, done)).IsSuccessful);
        Assert.Null(dev.CharacterDefinitions[0]);
        // Destroying the component hands storage back to the local provider.
        dev.Destroy();
        Assert.IsType<LocalCrewStorageProvider>(CrewCharacterStorage.StorageProvider);
    }

    [Fact]
    public void The_developer_provider_copies_the_characters_of_the_store_it_stood_in_for()
    {
        var stored = CrewCharacterDefinitionTests.Sample();
        // Saved before the component exists, so it goes to the default store. `GetAllFromCreator`
        // must therefore read from the provider that was displaced, while the component stays the
        // current one.
        CrewCharacterStorage.Save(new CrewStoredCharacter(1, stored), null);
        var dev = new SceneObject("dev").AddComponent<DevCrewStorageProvider>();
        dev.GetAllFromCreator();
        Assert.Same(dev, CrewCharacterStorage.StorageProvider);
        Assert.Equal(stored.ToJson(true), dev.CharacterDefinitions[1]);
        // An empty slot in the copied store becomes a null entry and keeps the indices aligned.
        Assert.Null(dev.CharacterDefinitions[0]);
    }

    [Fact]
    public void The_random_provider_hands_out_a_copy_per_load_and_reports_the_asked_index()
    {
        int count = 0;
        var random = new RandomCrewCharacterStorageProvider(5, () =>
        {
            var made = new CrewCharacterDefinition();
            made.Properties!["n"] = (count++).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return made;
        });
        // All five definitions are made in the constructor. The counter numbers them 0 to 4, so
        // `n` equals the position in the list.
        Assert.Equal(5, count);
        var two = Run(done => random.Load(2, done)).Character.Definition!;
        // Index 7 is beyond the five definitions and wraps round: 7 mod 5 is 2, the same character
        // as the line before but a separate object.
        var seven = Run(done => random.Load(7, done)).Character.Definition!;
        Assert.Equal(two.ToJson(false), seven.ToJson(false));
        Assert.NotSame(two, seven);
        Assert.NotSame(random.Definitions![2], two);
        two.Properties!["n"] = "edited";
        // Still "2" after the edit, so a caller changing its loaded copy does not reach the
        // provider's list.
        Assert.Equal("2", Run(done => random.Load(2, done)).Character.Definition!.Properties!["n"]);

        Assert.Equal(new CrewStoredCharacter(3, null), Run(done => random.Delete(3, done)).Character);
        Assert.True(Run(done => random.Save(new CrewStoredCharacter(1, two), done)).IsSuccessful);
        // With no definitions there is nothing to wrap an index into, so the load has to fail with
        // a message of its own.
        random.Definitions = [];
        var empty = Run(done => random.Load(0, done));
        Assert.Equal(RandomCrewCharacterStorageProvider.NotInitializedMessage, empty.ErrorMessage);
    }

    private sealed class MisbehavingProvider : ICrewStorageProvider
    {
        /// <summary>
        /// Never answers; the test above uses `Load` and `Delete` only.
        /// </summary>
        public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion) { }

        public void Load(int index, Action<CrewStorageResult>? completion)
        {
            completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, null)));
            completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, null)));
        }

        public void Delete(int index, Action<CrewStorageResult>? completion) => throw new IOException("broken store");
    }
}
