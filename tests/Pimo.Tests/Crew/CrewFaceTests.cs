/*
 * Follows the face of a fully assembled character through simulated time. `Build` sets up a
 * self-driving rig manager and has the factory assemble a sandbox character, then `RunSeconds`
 * advances the host so that the rig's states can change. The tests look at the expression on the
 * `Face`, the mesh on its lids and the clips that are playing. Asset loaders are registered in the
 * constructor because the build depends on them.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Audio;
using PimoCrew;
using PimoCrew.Rigs;
using PimoCrew.Rigs.PostProcessors;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Tests.Crew;

/// <summary>The packaged rigs' faces: expressions shown over the eyes, picked by the rig's states and spoken in the character's voice.</summary>
[Collection(EngineCollection.Name)]
public sealed class CrewFaceTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public CrewFaceTests()
    {
        RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoCrew.Utils.CrewShaders.Register();
    }

    public void Dispose() => _world.Dispose();

    private CrewCharacter Build(string name)
    {
        // Self-driving lets the rigs advance with the host's frames; no test here updates them by
        // hand.
        new SceneObject("rigs").AddComponent<RigManager>().IsSelfDriving = true;
        var factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        factory.BaseCharacterTemplate = Resources.Load<SceneObject>(CrewSandbox.BaseCharacterTemplatePath);
        CrewCharacter? built = null;
        factory.Assemble(CrewSandbox.LoadCharacter(name)!, (_, c) => built = c);
        _world.host.RunUntil(() => built != null, maxFrames: 60);
        built!.sceneObject.SetActive(true);
        return built;
    }

    private void RunSeconds(float seconds)
    {
        // Waits on fixed time and not on a number of frames. The frame cap is only a stop for a
        // stalled clock: 0.5 seconds allows 30 + 30 = 60 frames.
        float until = Time.fixedTime + seconds;
        _world.host.RunUntil(() => Time.fixedTime >= until, maxFrames: (int)(seconds * 60) + 30);
    }

    /// <summary>
    /// The volume is always 1 here and is not read from the player, so only the clips are
    /// meaningful.
    /// </summary>
    private static AudioClipWithVolume[] Playing() =>
        [.. AudioTestWorld.AllPlayers().Where(p => p.sceneObject.activeInHierarchy && p.IsPlaying).Select(p => new AudioClipWithVolume(p.Source.clip, 1f))];

    [Theory]
    [InlineData("Ada")] // a child
    [InlineData("Bo")] // a small creature
    public void A_face_reaction_blinks_into_a_voiced_expression_over_the_eyes_and_times_out_back_to_idle(string name)
    {
        var character = Build(name);
        var face = Assert.Single(character.GetComponentsInChildren<Face>(true));
        var lids = Assert.Single(face.Parts);
        Assert.Equal(FacePartKey.Eye, lids.Key);
        var catalog = character.GetComponentInChildren<CrewBehaviourCatalog>(true)!;
        var reaction = catalog.FaceReaction!.GetComponent<FaceBehaviour>()!;
        var idle = catalog.Idle!.GetComponent<FaceBehaviour>()!;

        // The face post-processor gave every state's face behaviour the face; the voice gave them its own copies.
        foreach (var behaviour in character.GetComponentsInChildren<FaceBehaviour>(true)) Assert.Same(face, behaviour.Face);
        var voice = character.GetComponent<VoiceCrewCharacterProperty>()!.Voice!;
        var applier = character.GetComponentInChildren<VoiceApplier>(true)!;
        foreach (var expression in reaction.Expressions)
        {
            // The character's voice works on replacements of the shared expressions. The map leads
            // back from a replacement to its original, which must remain without voiceovers, so
            // one character's voice does not leak into another's expressions. The eye mesh is
            // shared by both.
            Assert.EndsWith(" (Replacement)", expression!.name);
            var original = applier.FaceExpressionReplacements.Values.Single(r => r.Replacement == expression).Original;
            Assert.Equal(voice.GetVoiceovers(original), expression.Voiceovers);
            Assert.Empty(original.Voiceovers!);
            Assert.Same(original.GetMesh(FacePartKey.Eye), expression.GetMesh(FacePartKey.Eye));
        }

        // Idle: the happy face, which leaves the character's own eyes uncovered, and says nothing.
        RunSeconds(0.5f);
        Assert.Same(idle.Expressions[0], face.Expression);
        Assert.Null(lids.Mesh);
        Assert.Empty(Playing());

        // Times after the message add up: at 0.1 s the idle face still shows, at 0.22 s the
        // transition, at 0.37 s the chosen expression, and at 1.97 s the face is idle again.
        // Changing a blink or state duration in the rig can move these sampling points.
        catalog.RigBehaviourDriver!.DispatchMessage(new TriggerFaceReactionMessage());
        RunSeconds(0.1f);
        Assert.Same(idle.Expressions[0], face.Expression);
        RunSeconds(0.12f);
        // During the blink the face shows its transition expression, which covers the eyes with a
        // lid mesh.
        Assert.Same(face.Transition, face.Expression);
        Assert.NotNull(lids.Mesh);
        RunSeconds(0.15f);
        // Random never starts on the last of its list (the plain happy face): a laugh or surprise, with its babble.
        var shown = face.Expression!;
        Assert.Contains(shown, reaction.Expressions);
        Assert.NotSame(reaction.Expressions[^1], shown);
        Assert.NotNull(lids.Mesh);
        Assert.Same(shown.GetMesh(FacePartKey.Eye), lids.Mesh);
        var spoken = Assert.Single(Playing());
        // Exactly one clip plays and it belongs to the expression on show, so the sound and the
        // picture come from the same choice.
        Assert.Contains(shown.Voiceovers!, v => v.AudioClip == spoken.AudioClip);

        RunSeconds(1.6f);
        Assert.Same(idle.Expressions[0], face.Expression);
        Assert.Null(lids.Mesh);
    }

    [Fact]
    public void The_lids_are_painted_in_the_characters_skin_and_the_face_needs_no_face_slot()
    {
        var character = Build("Ada");
        var face = character.GetComponentInChildren<Face>(true)!;
        var lidsRenderer = face.Parts[0].GetComponent<MeshRenderer>()!;
        // Finds the applier that paints the lids by its renderer list. `First` throws if there is
        // none, so lids left unpainted fail here.
        var skinApplier = character.GetComponentsInChildren<ColorSwatchApplier>(true).First(a => a.Renderers!.Contains(lidsRenderer));
        Assert.Same(character.GetComponentInChildren<FaceFactoryPostProcessor>(true)!.sceneObject, skinApplier.sceneObject);
        // The face is the body's own: changing the eyes (the creator does) keeps it and its behaviours bound.
        Assert.Null(character.GetComponentInChildren<FaceFactoryPostProcessor>(true)!.FaceSlot);
        // The part that owns the face also carries the behaviour catalog, so both sit on the body
        // and stay when the part in the eyes slot is replaced.
        Assert.NotNull(face.GetComponentInParent<CrewPart>()!.GetComponent<CrewBehaviourCatalog>());
    }
}
