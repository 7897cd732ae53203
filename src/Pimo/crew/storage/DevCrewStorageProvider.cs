/*
 * Keeps characters as text in a list on a scene component and serves them through the storage
 * provider calls. Save, Load and GetAllFromCreator first call KeepToSize, so the list length
 * matches the capacity before an index is checked against it. Requests made through
 * CrewCharacterStorage arrive here only while this component is its current provider, which
 * Register and Deregister control. Save, Load and Delete hand their result to the completion
 * before they return.
 */
using Engine;

namespace PimoCrew.Storage;

/// <summary>
/// A developer's stand-in store: indented JSON texts kept in the component itself, one per slot, so a scene can be
/// run with prepared characters. It installs itself as the current provider when made with
/// <see cref="m_RegisterOnAwake"/> on, and stays installed until another provider is set.
/// </summary>
public sealed class DevCrewStorageProvider : ScriptComponent, ICrewStorageProvider
{
    public const string InvalidIndexMessage = "Invalid index";

    [SerializeField] private bool m_RegisterOnAwake = true;
    [SerializeField] private int m_CharacterCapacity = 5;
    [SerializeField] private List<string?> m_CharacterDefinitions = ["", "", "", "", ""];

    public int CharacterCapacity
    {
        get => m_CharacterCapacity;
        set => m_CharacterCapacity = value;
    }

    public List<string?> CharacterDefinitions => m_CharacterDefinitions;

    protected override void Awake()
    {
        if (m_RegisterOnAwake) Register();
    }

    public void Register() => CrewCharacterStorage.StorageProvider = this;

    public void Deregister()
    {
        // StorageProviderIfSet is compared because reading StorageProvider could create a default
        // provider. Another provider that has taken over stays in place.
        if (ReferenceEquals(CrewCharacterStorage.StorageProviderIfSet, this)) CrewCharacterStorage.StorageProvider = null;
    }

    /// <summary>Deregisters; an ordinary operation, not the component's destruction.</summary>
    public void Destroy() => Deregister();

    /// <summary>Copies the characters of the provider that is current without this one into the list, then registers again.</summary>
    public void GetAllFromCreator()
    {
        KeepToSize();
        // This must come before the loads, or they would return to this component and copy the
        // list onto itself. With no other provider set, the first Load makes the local default and
        // reads from that.
        Deregister();
        int remaining = m_CharacterCapacity;
        if (remaining <= 0)
        {
            Register();
            return;
        }
        for (int index = 0; index < m_CharacterCapacity; index++)
        {
            // A copy for each turn, because the lambdas share the loop variable, which will have
            // moved on if a load completes later.
            int slot = index;
            CrewCharacterStorage.Load(slot, result =>
            {
                // A failed load keeps the slot's old text; the count is checked because the list
                // may have shrunk before a late answer.
                if (result.IsSuccessful && slot < m_CharacterDefinitions.Count)
                    m_CharacterDefinitions[slot] = result.Character.Definition?.ToJson(true);
                // Failures count too: with a capacity of 5, the fifth answer brings remaining to 0
                // and registers this component again, in whatever order the answers arrive.
                if (--remaining == 0) Register();
            });
        }
    }

    public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion)
    {
        KeepToSize();
        if (character.Index < 0 || character.Index >= m_CharacterDefinitions.Count)
        {
            completion?.Invoke(CrewStorageResult.Failure(character, InvalidIndexMessage));
            return;
        }
        CrewStorageResult result;
        try
        {
            // ToJson runs before the assignment, so the slot keeps its earlier text when it
            // throws. A null definition stores null, which is how Delete empties a slot.
            m_CharacterDefinitions[character.Index] = character.Definition?.ToJson(true);
            result = new CrewStorageResult(character);
        }
        catch (Exception e)
        {
            result = CrewStorageResult.Failure(character, e.Message);
        }
        // Called outside the try, so an exception from the caller's completion is not taken for a
        // failed save.
        completion?.Invoke(result);
    }

    public void Load(int index, Action<CrewStorageResult>? completion)
    {
        KeepToSize();
        var empty = new CrewStoredCharacter(index, null);
        if (index < 0 || index >= m_CharacterDefinitions.Count)
        {
            completion?.Invoke(CrewStorageResult.Failure(empty, InvalidIndexMessage));
            return;
        }
        string? text = m_CharacterDefinitions[index];
        CrewStorageResult result;
        try
        {
            // Null and empty text both mean an empty slot and succeed without a definition; text
            // on which FromJson throws becomes a failure.
            result = new CrewStorageResult(new CrewStoredCharacter(index, string.IsNullOrEmpty(text) ? null : CrewCharacterDefinition.FromJson(text)));
        }
        catch (Exception e)
        {
            result = CrewStorageResult.Failure(empty, e.Message);
        }
        completion?.Invoke(result);
    }

    public void Delete(int index, Action<CrewStorageResult>? completion) => Save(new CrewStoredCharacter(index, null), completion);

    /// <summary>
    /// Fits the list to the capacity at its end: with capacity 3 and five entries, slots 4 and 3
    /// are dropped with their texts; with capacity 7, two empty slots are added. A negative
    /// capacity counts as 0.
    /// </summary>
    private void KeepToSize()
    {
        m_CharacterDefinitions ??= [];
        while (m_CharacterDefinitions.Count < m_CharacterCapacity) m_CharacterDefinitions.Add("");
        while (m_CharacterDefinitions.Count > Math.Max(0, m_CharacterCapacity)) m_CharacterDefinitions.RemoveAt(m_CharacterDefinitions.Count - 1);
    }
}
