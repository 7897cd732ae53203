namespace Engine.Audio;

/// <summary>The encodings a clip can come from.</summary>
internal enum AudioEncoding
{
    Pcm,
    OggVorbis,
}

/// <summary>
/// A sound asset: interleaved samples at a rate, from a WAV file (decoded here) or an Ogg Vorbis file
/// (whose length and format are read here; the window's audio device decodes the sound itself).
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[]? _data;

    private AudioClip(string name, DecodedAudio audio, AudioEncoding encoding, byte[]? encoded)
    {
        base.name = name;
        channels = audio.Channels;
        frequency = audio.Frequency;
        samples = audio.Frames;
        _data = audio.Data;
        this.encoding = encoding;
        encodedData = encoded;
    }

    /// <summary>Length in sample frames (one frame holds a sample for each channel).</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    internal AudioEncoding encoding { get; }

    /// <summary>The file's bytes for encodings that a device decodes itself; none for PCM.</summary>
    internal byte[]? encodedData { get; }

    /// <summary>The decoded samples, when they are known (always for WAV).</summary>
    internal float[]? data => _data ??= TryDecode();

    /// <summary>
    /// Decodes Ogg Vorbis to samples. The window's audio backend installs one; without it an Ogg clip
    /// knows its length and format but not its samples.
    /// </summary>
    internal static Func<byte[], DecodedAudio?>? oggDecoder { get; set; }

    /// <summary>
    /// Copies interleaved samples, starting at frame <paramref name="offsetSamples"/>, into
    /// <paramref name="data"/> until either runs out. False (with a warning) when the samples are not known
    /// or the offset is outside the clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        var source = this.data;
        if (source is null)
        {
            Debug.LogWarning($"AudioClip \"{name}\": its samples cannot be read here (Ogg Vorbis without a decoder).", this);
            return false;
        }
        if (offsetSamples < 0 || offsetSamples > samples)
        {
            Debug.LogWarning($"AudioClip \"{name}\": sample offset {offsetSamples} is outside 0..{samples}.", this);
            return false;
        }
        int start = offsetSamples * channels;
        Array.Copy(source, start, data, 0, Math.Min(data.Length, source.Length - start));
        return true;
    }

    /// <summary>Reads a WAV or Ogg Vorbis file (by its content, not its extension).</summary>
    /// <returns>The clip, or none when the file is missing or not a sound we can play (logged as an error).</returns>
    public static AudioClip? LoadFromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"AudioClip: cannot read \"{path}\": {e.Message}");
            return null;
        }
        return FromBytes(Path.GetFileNameWithoutExtension(path), bytes, path);
    }

    /// <summary>Makes a clip from a file's bytes; none (with an error naming <paramref name="origin"/>) when they are not a sound we can play.</summary>
    internal static AudioClip? FromBytes(string name, byte[] bytes, string origin)
    {
        try
        {
            return Decode(name, bytes);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"AudioClip: \"{origin}\" cannot be played: {e.Message}.");
            return null;
        }
    }

    /// <summary>Makes a clip from the bytes of a WAV or Ogg Vorbis file, told apart by their content.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a sound we can play; the message says why.</exception>
    internal static AudioClip Decode(string name, byte[] bytes)
    {
        if (WavDecoder.LooksLikeWav(bytes))
            return new AudioClip(name, WavDecoder.Decode(bytes), AudioEncoding.Pcm, null);
        if (OggVorbisInfo.LooksLikeOgg(bytes))
            return new AudioClip(name, OggVorbisInfo.Read(bytes), AudioEncoding.OggVorbis, bytes);
        throw new InvalidDataException("neither a WAV nor an Ogg Vorbis file");
    }

    private float[]? TryDecode()
    {
        if (encoding != AudioEncoding.OggVorbis || encodedData is null || oggDecoder is not { } decode)
            return null;
        var decoded = decode(encodedData);
        if (decoded?.Data is null)
            return null;
        if (decoded.Channels != channels || decoded.Frequency != frequency)
        {
            Debug.LogWarning($"AudioClip \"{name}\": the decoder gave {decoded.Channels} channels at {decoded.Frequency} Hz, the header said {channels} at {frequency}; samples not used.", this);
            return null;
        }
        return decoded.Data;
    }
}
