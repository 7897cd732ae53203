using Engine;
using Engine.Audio;
using Engine.Hosting;
using Pimo.Tests.Audio;
using PimoAudio;

namespace Pimo.Tests.Creator.Screens;

/// <summary>Helpers for the creator's screens: a sound set that counts what it plays, objects under a parent.</summary>
internal static class ScreensFixtures
{
    /// <summary>Starts the silent audio device, so sound sets really play.</summary>
    public static void UseSilentAudio()
    {
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
    }

    /// <summary>A sound set under <paramref name="parent"/> with one short sound per name; every play is noted by name.</summary>
    public static List<string> Sounds(SceneObject parent, params string[] names)
    {
        var played = new List<string>();
        var root = new SceneObject("Sounds");
        root.SetActive(false);
        root.transform.SetParent(parent.transform, false);
        root.AddComponent<AudioSet>();
        foreach (var name in names)
        {
            var child = new SceneObject(name);
            child.transform.SetParent(root.transform, false);
            var element = child.AddComponent<AudioSetElement>();
            element.AudioClip = AudioTestWorld.Clip(0.05f, name);
            element.MaxChannels = 8;
            element.DidPlay += _ => played.Add(name);
        }
        root.SetActive(true);
        return played;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }
}
