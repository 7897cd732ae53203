/*
 * Stores a character's JSON text under a key built from the slot number, so saving, loading and
 * deleting a slot meet only through GetKey. All work is synchronous, and Save and Load turn an
 * exception into a failure result. Their completion runs after the try block, so an exception
 * thrown by the callback is not taken for a storage failure and cannot lead to a second call.
 */
using System.Globalization;
using Engine;

namespace PimoCrew.Storage;

/// <summary>Keeps each slot's character as compact JSON in the stored preferences, under "PimoCrew/CharacterStorage/{n}".</summary>
public sealed class PlayerPrefsCrewStorageProvider : ICrewStorageProvider
{
    public const string KeyFormat = "PimoCrew/CharacterStorage/{0}";

    /// <summary>
    /// The invariant culture gives the same key under any device language: slot 3 is
    /// "PimoCrew/CharacterStorage/3".
    /// </summary>
    public static string GetKey(int index) => string.Format(CultureInfo.InvariantCulture, KeyFormat, index);

    public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion)
    {
        var result = new CrewStorageResult(character);
        try
        {
            // Both content checks come before the preferences are touched, so a refused character
            // leaves the slot's stored value as it was.
            if (character.Definition is { } definition && CrewCharacterFiles.StorageProblem(definition) is { } problem)
            {
                result = CrewStorageResult.Failure(character, $"Failed to save character {character.Index}: {problem}");
            }
            else if ((character.Definition is { } stored ? CrewCharacterFiles.StoredText(stored) : null) is not { Length: > 0 } text)
            {
                result = CrewStorageResult.Failure(character, $"Failed to save empty character {character.Index}");
            }
            else
            {
                string key = GetKey(character.Index);
                // A key already in use is overwritten only when KeepStoredPreference returns null;
                // otherwise its text becomes the failure's reason and nothing is written.
                if (PlayerPrefs.HasKey(key) && CrewCharacterFiles.KeepStoredPreference(key) is { } keep)
                {
                    result = CrewStorageResult.Failure(character, $"Failed to save character {character.Index}: {keep}");
                }
                else
                {
                    PlayerPrefs.SetString(key, text);
                    PlayerPrefs.Save();
                }
            }
        }
        catch (Exception e)
        {
            result = CrewStorageResult.Failure(character, e.Message);
        }
        completion?.Invoke(result);
    }

    public void Load(int index, Action<CrewStorageResult>? completion)
    {
        CrewStorageResult result;
        try
        {
            string key = GetKey(index);
            // A slot without a key skips parsing and loads as a success with a null definition.
            var definition = PlayerPrefs.HasKey(key) ? CrewCharacterDefinition.FromJson(PlayerPrefs.GetString(key)) : null;
            result = new CrewStorageResult(new CrewStoredCharacter(index, definition));
        }
        catch (Exception e)
        {
            result = CrewStorageResult.Failure(new CrewStoredCharacter(index, null), e.Message);
        }
        completion?.Invoke(result);
    }

    public void Delete(int index, Action<CrewStorageResult>? completion)
    {
        string key = GetKey(index);
        // Deleting a slot that has no key also reports success.
        if (PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.DeleteKey(key);
            PlayerPrefs.Save();
        }
        completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, null)));
    }
}
