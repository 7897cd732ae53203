using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Testing;

/// <summary>
/// The engine's readers of untrusted bytes that no public call reaches on its own, opened for the fuzzer. Each
/// throws only its documented exception on bad input.
/// </summary>
public static class ParserEntries
{
    /// <summary>Builds a settings asset from its document.</summary>
    /// <exception cref="SceneDataException">The document is not a settings asset we can load.</exception>
    public static EngineObject LoadSettingsAsset(DataNode root, string fileLabel, string name) => SettingsAssets.Load(root, fileLabel, name);

    /// <summary>Reads a picture's import settings from its sidecar.</summary>
    /// <exception cref="SceneDataException">A key has a bad value.</exception>
    public static void ReadPictureImportSettings(string json, string origin) => RenderingAssets.ReadImportSettings(json, origin);

    /// <summary>Reads the preference file's bytes.</summary>
    /// <exception cref="System.Text.Json.JsonException">The file is damaged.</exception>
    public static Dictionary<string, object> ReadPreferences(byte[] bytes) => PlayerPrefs.Deserialize(bytes);

    /// <summary>The preference file's bytes for these values.</summary>
    public static byte[] WritePreferences(IReadOnlyDictionary<string, object> values) => PlayerPrefs.Serialize(values);

    /// <summary>The preference file in use.</summary>
    public static string PreferencesFile => PlayerPrefs.filePath;

    /// <summary>Forgets the preferences in memory unsaved: the next access reads the file again, as a new start does.</summary>
    public static void ReloadPreferences() => PlayerPrefs.ResetUnsaved();

    /// <summary>Decodes a WAV file.</summary>
    /// <exception cref="InvalidDataException">Not a WAV file we can play.</exception>
    public static DecodedAudio DecodeWav(byte[] bytes) => WavDecoder.Decode(bytes);

    /// <summary>Reads an Ogg Vorbis file's format and length.</summary>
    /// <exception cref="InvalidDataException">Not an Ogg Vorbis stream we can read.</exception>
    public static DecodedAudio ReadOggVorbis(byte[] bytes) => OggVorbisInfo.Read(bytes);
}
