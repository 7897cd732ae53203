/*
 * Checks that the creator's music controller finds the AudioSet above its assigned collection and
 * fades only that collection. The test builds a set with two named collections, starts one through
 * the controller and lets frames run before it looks at what is playing.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Audio;
using PimoAudio;
using PimoCrew.Creator;

namespace Pimo.Tests.Creator;

[Collection(EngineCollection.Name)]
public sealed class CreatorMusicTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_music_fades_in_and_out_through_the_set_above_its_collection_and_nothing_without_one()
    {
        var root = new SceneObject("Creator Audio");
        // The set stays inactive until its children and clips are in place, so activation finds
        // the whole tree.
        root.SetActive(false);
        var set = root.AddComponent<AudioSet>();
        foreach (string name in new[] { "Creator Music", "Tap" })
        {
            var child = new SceneObject(name);
            child.transform.SetParent(root.transform, false);
            child.AddComponent<AudioSetElement>().AudioClip = AudioTestWorld.Clip(5f, name);
            if (name == "Creator Music") child.AddComponent<AudioSetElement>().AudioClip = AudioTestWorld.Clip(5f, "second tune");
        }
        root.SetActive(true);
        var music = new SceneObject("music").AddComponent<CharacterCreatorMusicController>();
        // No collection is assigned yet, so this call must pass without throwing.
        music.FadeIn(0.1f);
        music.AudioCollection = set.CollectionByName("Creator Music");
        music.FadeIn(0.1f);
        Assert.Same(set, music.AudioSet);
        _world.host.RunFrames(10);
        Assert.True(set.IsPlaying("Creator Music"));
        Assert.False(set.IsPlaying("Tap"));
        music.FadeOut(0.1f);
        // The fade needs running frames to end; only then does the collection stop playing.
        _world.host.RunFrames(10);
        Assert.False(set.IsPlaying("Creator Music"));
    }
}
