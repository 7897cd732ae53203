using System.Buffers.Binary;
using System.Text;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Testing;

namespace Pimo.Tests.Audio;

/// <summary>A fresh engine world with the audio clock running on the silent device, and short silent clips.</summary>
internal sealed class AudioTestWorld : IDisposable
{
    public readonly EngineTestScope scope = new();

    public AudioTestWorld()
    {
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
    }

    public HeadlessHost host => scope.host;

    public LogWatcher log => scope.log;

    public void Dispose() => scope.Dispose();

    /// <summary>A clip of <paramref name="seconds"/> of silence at 44.1 kHz: at 60 frames a second, a tenth of a second ends in its sixth frame.</summary>
    public static AudioClip Clip(float seconds = 0.1f, string name = "beep")
    {
        int frames = (int)Math.Round(seconds * 44100);
        var wav = new List<byte>();
        void Text(string s) => wav.AddRange(Encoding.ASCII.GetBytes(s));
        void U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); wav.AddRange(b); }
        void U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); wav.AddRange(b); }
        Text("RIFF"); U32((uint)(36 + frames * 2)); Text("WAVE");
        Text("fmt "); U32(16); U16(1); U16(1); U32(44100); U32(88200); U16(2); U16(16);
        Text("data"); U32((uint)(frames * 2)); wav.AddRange(new byte[frames * 2]);
        return EngineProbes.AudioClipFromBytes(name, wav.ToArray())!;
    }

    /// <summary>Every audio player in the loaded scenes, the pooled (inactive) ones too.</summary>
    public static PimoAudio.AudioPlayer[] AllPlayers() => EngineObject.FindObjectsOfType<PimoAudio.AudioPlayer>(includeInactive: true);
}
