using Engine.Audio;

namespace Engine.Backend;

/// <summary>
/// What an audio device reads of a clip: its samples, or for a compressed clip the file's bytes, to decode or
/// stream itself; and the one hook a device installs, a decoder for Ogg Vorbis.
/// </summary>
public static class AudioClipData
{
    /// <summary>Whether the clip came from an Ogg Vorbis file (its bytes are then in <see cref="EncodedSpan"/>).</summary>
    public static bool IsOggVorbis(this AudioClip clip) => clip.encoding == AudioEncoding.OggVorbis;

    /// <summary>The file's bytes for a clip that a device decodes itself (Ogg Vorbis); empty for PCM.</summary>
    public static ReadOnlySpan<byte> EncodedSpan(this AudioClip clip) => clip.encodedData;

    /// <summary>
    /// The decoded interleaved samples (<see cref="AudioClip.samples"/> × <see cref="AudioClip.channels"/>
    /// floats), decoding an Ogg Vorbis clip on first use; false when they cannot be known here (no decoder, or
    /// the file does not decode).
    /// </summary>
    public static bool TryGetSamples(this AudioClip clip, out ReadOnlySpan<float> samples)
    {
        var data = clip.data;
        samples = data;
        return data is not null;
    }

    /// <summary>
    /// Installs the decoder that turns an Ogg Vorbis file's bytes into samples (null when it cannot); a
    /// decoder installed before stays. Without one an Ogg clip knows its length and format but not its samples.
    /// </summary>
    public static void InstallOggDecoder(Func<byte[], DecodedAudio?> decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        AudioClip.oggDecoder ??= decoder;
    }
}
