using Engine;
using Engine.Hosting;

namespace PimoCrew.Storage;

/// <summary>
/// The one entry through which characters are saved, loaded and deleted by slot. Each request goes to the current
/// provider; its outcome goes first to the caller's completion and then to the storage-wide event, once.
/// </summary>
public static class CrewCharacterStorage
{
    private static ICrewStorageProvider? s_storageProvider;

    static CrewCharacterStorage() => EngineRuntime.RegisterReset(Forget);

    private static void Forget()
    {
        s_storageProvider = null;
        DidCompleteSave = null;
        DidCompleteLoad = null;
        DidCompleteDelete = null;
    }

    public static event Action<CrewStorageResult>? DidCompleteSave;

    public static event Action<CrewStorageResult>? DidCompleteLoad;

    public static event Action<CrewStorageResult>? DidCompleteDelete;

    /// <summary>The current provider; a local one in the default folder is made when none is set.</summary>
    public static ICrewStorageProvider? StorageProvider
    {
        get => s_storageProvider ??= new LocalCrewStorageProvider();
        set => s_storageProvider = value;
    }

    /// <summary>The provider set, without making a default one.</summary>
    internal static ICrewStorageProvider? StorageProviderIfSet => s_storageProvider;

    public static void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion)
    {
        var relay = Relay(completion, static r => DidCompleteSave?.Invoke(r));
        Forward(relay, character, p => p.Save(character, relay.Complete));
    }

    public static void Load(int index, Action<CrewStorageResult>? completion)
    {
        var character = new CrewStoredCharacter(index, null);
        var relay = Relay(completion, static r => DidCompleteLoad?.Invoke(r));
        Forward(relay, character, p => p.Load(index, relay.Complete));
    }

    public static void Delete(int index, Action<CrewStorageResult>? completion)
    {
        var character = new CrewStoredCharacter(index, null);
        var relay = Relay(completion, static r => DidCompleteDelete?.Invoke(r));
        Forward(relay, character, p => p.Delete(index, relay.Complete));
    }

    /// <summary>Sets space aside for the slot when the provider can; otherwise succeeds at once. Raises no event.</summary>
    public static void Reserve(int index, int byteCount, Action<CrewStorageResult>? completion)
    {
        if (StorageProvider is ICrewReservedStorageProvider reserved)
        {
            var character = new CrewStoredCharacter(index, null);
            var relay = Relay(completion, null);
            Forward(relay, character, _ => reserved.Reserve(index, byteCount, relay.Complete));
            return;
        }
        completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, null)));
    }

    private static OnceRelay Relay(Action<CrewStorageResult>? completion, Action<CrewStorageResult>? raise) => new(completion, raise);

    private static void Forward(OnceRelay relay, CrewStoredCharacter character, Action<ICrewStorageProvider> call)
    {
        try
        {
            call(StorageProvider!);
        }
        catch (Exception e)
        {
            // A provider of a host's making that throws still completes the request, as a failure.
            Debug.LogException(e);
            relay.Complete(CrewStorageResult.Failure(character with { Definition = null }, e.Message));
        }
    }

    /// <summary>Passes the first outcome on and ignores any later one, so a request completes exactly once.</summary>
    private sealed class OnceRelay(Action<CrewStorageResult>? completion, Action<CrewStorageResult>? raise)
    {
        private bool _done;

        public void Complete(CrewStorageResult result)
        {
            if (_done) return;
            _done = true;
            completion?.Invoke(result);
            raise?.Invoke(result);
        }
    }
}
