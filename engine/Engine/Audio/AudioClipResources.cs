using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>Packaged ".wav" and ".ogg" files load as <see cref="AudioClip"/>s through <see cref="Resources"/>.</summary>
internal static class AudioClipResources
{
    public static readonly string[] Extensions = [".wav", ".ogg"];

    // Registered when the engine assembly loads, so the first Resources.Load of a sound already finds it.
#pragma warning disable CA2255 // the engine registers its own asset kinds; this is not a library hook for others
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        Resources.RegisterLoader(new ResourceLoader(Extensions, typeof(AudioClip), file => AudioClip.Decode(file.Name, file.ReadAllBytes())) { LoadsOnAnyThread = true });
}
