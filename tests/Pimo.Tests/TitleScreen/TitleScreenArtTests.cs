/*
 * Loads the packaged title art by its GUID, places a copy in the scene and checks its animation,
 * sound and themed backdrop over real frames. The constructor installs the systems and registers
 * the asset types that the art needs, so it has to finish before Place is called. The tests then
 * reach into the copy by object path, which ties them to the names inside the template.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Testing;
using PimoApp.ContentSettings;
using PimoMesh;

namespace Pimo.Tests.TitleScreen;

/// <summary>The title screen's packaged picture, as the title scene places it.</summary>
[Collection(EngineCollection.Name)]
public sealed class TitleScreenArtTests : IDisposable
{
    private const string TemplateGuid = "78c67e97d7384211beb77bf6f7667e07";

    private readonly EngineTestScope _scope = new();

    public TitleScreenArtTests()
    {
        EngineRuntime.AddSystem(new AudioSystem());
        // A silent device lets the audio players run without sound hardware.
        AudioSystem.device = new SilentAudioDevice();
        Engine.Rendering.RenderingSystem.Install();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoNavigation.NavigationAssets.Register();
        PimoApp.TitleScreen.TitleScreenAssets.Register();
        MeshAnimationFile.Register();
    }

    public void Dispose()
    {
        _scope.Dispose();
    }

    private static SceneObject Place()
    {
        // The GUID is turned into a resource reference first, and the loaded asset is only a
        // template; the tests work on an instance of it.
        var template = PimoCore.Resources.ResourceReferenceLoader.Load<SceneObject>(PimoCore.Resources.ResourceReferenceGuidUtil.GetResourceReference(TemplateGuid)).asset as SceneObject;
        Assert.NotNull(template);
        return EngineObject.Instantiate(template!);
    }

    /// <summary>
    /// A path that does not exist ends in a null reference exception here, so renaming an object in
    /// the art breaks these tests.
    /// </summary>
    private static SceneObject Find(SceneObject root, string path) => root.transform.Find(path)!.sceneObject;

    [Fact]
    public void The_name_flies_in_with_a_sound_track_and_hands_over_to_its_loop()
    {
        var art = Place();
        var mux = Find(art, "TitleAnimation").GetComponent<MeshAnimatorMultiplexer>()!;
        var intro = Find(art, "TitleAnimation/Intro").GetComponent<MeshAnimator>()!;
        var loop = Find(art, "TitleAnimation/Loop").GetComponent<MeshAnimator>()!;
        _scope.host.RunFrames(1);
        Assert.Same(intro, mux.Animator);
        Assert.True(intro.IsPlaying);
        var audio = intro.GetComponent<Standalone.Branding.MeshAudioAnimator>()!;
        Assert.Contains(audio.Animation, audio.AudioAnimations);
        // The whoosh of the first frame plays under the intro.
        Assert.NotEmpty(intro.GetComponentsInChildren<PimoAudio.AudioPlayer>());

        // Waits for the hand-over instead of counting the intro's frames, so the intro may change
        // length within the limit of 150.
        _scope.host.RunUntil(() => mux.Animator == loop, 150);
        Assert.True(loop.IsPlaying);
        Assert.False(intro.sceneObject.activeSelf);
        // The loop starts on the pose the intro ends on.
        var last = intro.Animation!.Frames![intro.LastIndex];
        var first = loop.Animation!.Frames![0];
        // Compares the vertex count of each mesh, in order, not the positions: it proves the same
        // shapes, not an identical pose.
        Assert.Equal(last.Meshes!.Select(m => m!.vertices.Length), first.Meshes!.Select(m => m!.vertices.Length));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, false)]
    public void The_backdrop_is_dressed_in_the_registered_theme(int? theme, bool summer)
    {
        // The theme must be registered before the art is placed; null registers nothing and
        // expects the summer backdrop.
        if (theme is { } t)
        {
            var settings = ScriptableAsset.CreateInstance<ThemeContentSettings>();
            settings.Theme = t;
            ContentSettingsUtil.SetContentSettings([settings]);
        }
        var art = Place();
        _scope.host.RunFrames(2);
        Assert.Equal(summer, Find(art, "Backdrop/Summer").activeSelf);
        Assert.Equal(!summer, Find(art, "Backdrop/Winter").activeSelf);
        var sky = Find(art, summer ? "Backdrop/Summer/Sky" : "Backdrop/Winter/Sky").GetComponent<Branding.Menagro.Gradient>()!;
        // The ramp is one pixel wide, so colours are read at x 0: y 127 is the top of the sky and
        // y 0 the horizon. Less red at the top means a bluer sky.
        Assert.Equal(1, sky.ColorRamp.width);
        // The sky is bluer at the top than at the horizon.
        Assert.True(sky.ColorRamp.GetPixel(0, 127).r < sky.ColorRamp.GetPixel(0, 0).r);
    }
}
