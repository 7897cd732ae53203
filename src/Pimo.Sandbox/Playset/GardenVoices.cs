using Engine;
using Engine.Audio;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Sandbox;

/// <summary>
/// The characters' voices: a state's face audio plays the voiceover of the expression its face behaviour shows (a
/// munch while eating, a surprised "oo!" when poked), from where the character stands.
/// </summary>
public static class GardenVoices
{
    /// <summary>Gives the expression the named sound as its voiceover and adds a face audio after the state's face behaviour.</summary>
    public static FaceAudioBehaviour Voice(CompoundBehaviour state, FaceBehaviour face, FaceExpression expression, string sound)
    {
        var clip = Resources.Load<AudioClip>(GardenSounds.Folder + sound);
        if (clip == null) Debug.LogError($"[Playset demo] The sound \"{GardenSounds.Folder + sound}\" is not packaged.");
        else expression.Voiceovers = [new AudioClipWithVolume(clip, 1f)];
        var audio = state.sceneObject.AddComponent<FaceAudioBehaviour>();
        audio.FaceBehaviour = face;
        state.AddBehaviour(audio);
        return audio;
    }
}
