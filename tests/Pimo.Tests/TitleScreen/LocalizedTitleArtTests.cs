/*
 * Checks two components that load art for the current language: Ulmara.LocalizedTitleText, which
 * places a template under itself and fades its tint in, and Chapok.TitleLoader, which hands a mesh
 * animation to an animator. A reference maps a language to a guid, and the resource map leads from
 * the guid to a file the constructor wrote. Components are built on inactive objects and start
 * loading when these are activated; setting Locale.Current makes them load again. Loads take
 * frames, so the tests run the host until CurrentText or IsComplete shows the result.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCore.Resources;
using PimoLocalization;
using PimoMesh;

namespace Pimo.Tests.TitleScreen;

/// <summary>
/// Locale.Current and Time.fixedDeltaTime are static, so these tests must not overlap with others
/// that use the engine; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LocalizedTitleArtTests : IDisposable
{
    /// <summary>
    /// The guids link the references made in the tests to the resource map. There is none for a
    /// Japanese animation, as that case is written as a null entry.
    /// </summary>
    private const string TextEn = "31000000000000000000000000000001", TextFr = "31000000000000000000000000000002", TextJa = "31000000000000000000000000000003";
    private const string AnimEn = "31000000000000000000000000000011", AnimFr = "31000000000000000000000000000012";

    private readonly EngineTestScope _scope = new(1f / 30f);
    private readonly PackagedFiles _files = new();

    public LocalizedTitleArtTests()
    {
        // An entry holds the asset path, the guid and the resource path without its extension. The
        // Japanese template is the one without a renderer, for the test of art that cannot fade.
        _files.ResourceMap(
                ("Assets/L/_Resources_/Title.en.template", TextEn, "", "L/_Resources_/Title.en"),
                ("Assets/L/_Resources_/Title.fr.template", TextFr, "", "L/_Resources_/Title.fr"),
                ("Assets/L/_Resources_/Title.ja.template", TextJa, "", "L/_Resources_/Title.ja"),
                ("Assets/L/_Resources_/Name.en.asset", AnimEn, "", "L/_Resources_/Name.en"),
                ("Assets/L/_Resources_/Name.fr.asset", AnimFr, "", "L/_Resources_/Name.fr"))
            .Resource("L/_Resources_/Title.en.template", Template("Title EN", renderer: true))
            .Resource("L/_Resources_/Title.fr.template", Template("Titre FR", renderer: true))
            .Resource("L/_Resources_/Title.ja.template", Template("Title JA", renderer: false))
            .Resource("L/_Resources_/Name.en.asset", """{ "type": "PimoMesh.MeshAnimation", "fields": { "m_FramesPerSecond": 12 } }""")
            .Resource("L/_Resources_/Name.fr.asset", """{ "type": "PimoMesh.MeshAnimation", "fields": { "m_FramesPerSecond": 10 } }""");
        // Gives each test the same starting language, whatever an earlier test left in the static
        // locale.
        Locale.Current = Chain("en");
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Position and scale differ from the defaults, so a test can see that the copy keeps the
    /// template's own placement under its new parent. Without a renderer the components list is
    /// empty.
    /// </summary>
    private static string Template(string name, bool renderer) =>
        $$"""{ "objects": [ { "id": 1, "name": "{{name}}", "transform": { "position": [1, 2, 0], "scale": [2, 2, 1] }, "components": [ {{(renderer ? """{ "id": 2, "type": "MeshRenderer" }""" : "")}} ] } ] }""";

    /// <summary>
    /// The chain holds just the one language, so no second language can stand in when a reference
    /// has no art for it.
    /// </summary>
    private static Locale Chain(string language) => new(language, [new Language(language)]);

    /// <summary>
    /// A null guid makes an entry for a language that has no asset.
    /// </summary>
    private static T Reference<T>(params (string id, string? guid)[] entries) where T : LocalizedResourceReferenceBase
    {
        var reference = ScriptableAsset.CreateInstance<T>();
        reference.SetEntries(entries);
        return reference;
    }

    /// <summary>
    /// The object stays inactive until Set has run, because activating it starts the load, which
    /// needs the map. The fade goes from transparent white to opaque orange, so colour and alpha
    /// both change. A false material leaves the component without one to fade.
    /// </summary>
    private Ulmara.LocalizedTitleText TitleText(float duration, bool material = true)
    {
        var o = new SceneObject("Logo");
        o.SetActive(false);
        var text = o.AddComponent<Ulmara.LocalizedTitleText>();
        var map = Reference<LocalizedTemplateReference>(("en", TextEn), ("fr", TextFr), ("ja", TextJa));
        text.Set(map, material ? new Material(Shader.Find("Pimo/Transparent Color")!) : null, "_Tint",
            new Color(1f, 1f, 1f, 0f), new Color(1f, 0.5f, 0f, 1f), duration);
        o.SetActive(true);
        return text;
    }

    /// <summary>
    /// Reads the tint from the renderer's property block, which is where the fade writes it. The
    /// art must have loaded and must have a MeshRenderer of its own, so the Japanese template
    /// cannot be used here.
    /// </summary>
    private static Vector4 Tint(Ulmara.LocalizedTitleText text)
    {
        var block = new MaterialPropertyBlock();
        text.CurrentText!.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        return block.GetVector("_Tint");
    }

    [Fact]
    public void The_art_is_placed_under_the_component_and_fades_in_by_fixed_steps_whatever_the_frame_rate()
    {
        // The step of 0.02 s differs from the frame's 1/30 s, so the alpha tells which of the two
        // drives the fade.
        Time.fixedDeltaTime = 0.02f;
        var text = TitleText(duration: 1f);
        _scope.host.RunUntil(() => text.CurrentText != null, 30);
        var art = text.CurrentText!;
        Assert.Equal("Title EN", art.name);
        Assert.Same(text.transform, art.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 0f), art.transform.localPosition);
        Assert.Equal(new Vector3(2f, 2f, 1f), art.transform.localScale);
        Assert.NotNull(text.FadingProcess);
        // The fade's first step ran with the copy: one fixed step of the 50 that the second takes.
        Assert.Equal(0.02f, Tint(text).w, 4);
        // One step came with the copy and 48 follow, one a frame: 49 × 0.02 = 0.98. Counted by
        // frame time, 49 frames of 1/30 s would be over 1.6 s and the fade long finished.
        _scope.host.RunFrames(48);
        Assert.Equal(0.98f, Tint(text).w, 4);
        Assert.NotNull(text.FadingProcess);
        // Two more frames take the fade past its 50th step, which reaches the end colour and
        // clears the process.
        _scope.host.RunFrames(2);
        Assert.True(Tint(text) == new Vector4(1f, 0.5f, 0f, 1f));
        Assert.Null(text.FadingProcess);
    }

    [Fact]
    public void A_change_of_language_replaces_the_art_even_while_a_load_runs()
    {
        var text = TitleText(duration: 0.5f);
        // The English load has started; French comes before it is done.
        Assert.Null(text.CurrentText);
        Assert.NotNull(text.LoadingProcess);
        Locale.Current = Chain("fr");
        _scope.host.RunUntil(() => text.CurrentText != null, 30);
        // The extra frames give the overtaken English load time to finish; its copy would then
        // appear as a second child.
        _scope.host.RunFrames(3);
        // The null check drops transforms that are already destroyed but may still be listed as
        // children.
        Assert.Equal(["Titre FR"], text.transform.Cast<Transform>().Where(t => t != null).Select(t => t.name));
        var french = text.CurrentText!;
        Locale.Current = Chain("en");
        // The old art is gone as soon as the locale is set, before the new art has loaded, so
        // CurrentText is null again and the next wait is a real one.
        Assert.False(french.IsAlive());
        _scope.host.RunUntil(() => text.CurrentText != null, 30);
        Assert.Equal("Title EN", text.CurrentText!.name);
    }

    [Fact]
    public void No_fade_time_shows_the_end_colour_at_once()
    {
        // A duration of zero skips the process altogether, so the end colour is there in the same
        // frame in which the art appears.
        var text = TitleText(duration: 0f);
        _scope.host.RunUntil(() => text.CurrentText != null, 30);
        Assert.True(Tint(text) == new Vector4(1f, 0.5f, 0f, 1f));
        Assert.Null(text.FadingProcess);
    }

    [Fact]
    public void Art_without_its_own_renderer_or_a_component_without_a_material_is_placed_but_not_faded()
    {
        // First case: the material is there, but the Japanese template has no renderer to tint.
        // Second case: the English template has a renderer, but the component has no material, so
        // the renderer keeps its null one.
        Locale.Current = Chain("ja");
        var text = TitleText(duration: 1f);
        _scope.host.RunUntil(() => text.CurrentText != null, 30);
        Assert.Null(text.FadingProcess);
        Locale.Current = Chain("en");
        var bare = TitleText(duration: 1f, material: false);
        _scope.host.RunUntil(() => bare.CurrentText != null, 30);
        Assert.Null(bare.FadingProcess);
        Assert.Null(bare.CurrentText!.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    /// <summary>
    /// Builds a loader whose animator sits on the inactive child "Art", above one renderer without
    /// a material and one with its own. The root is activated last, once the loader has its
    /// reference and material; Art stays inactive, so that a test can see the loader show it. The
    /// "ja" entry is null on purpose.
    /// </summary>
    private (Chapok.TitleLoader loader, MeshAnimator animator, MeshRenderer bare, MeshRenderer dressed, Material material) Loader()
    {
        var root = new SceneObject("Title");
        root.SetActive(false);
        var loader = root.AddComponent<Chapok.TitleLoader>();
        loader.LocalizedAnimation = Reference<Chapok.LocalizedMeshAnimation>(("en", AnimEn), ("fr", AnimFr), ("ja", null));
        loader.Material = new Material(Shader.Find("Pimo/Transparent Color")!);
        var art = new SceneObject("Art");
        art.transform.SetParent(root.transform, false);
        art.SetActive(false);
        var animator = art.AddComponent<MeshAnimator>();
        var own = new Material(Shader.Find("Pimo/Transparent Color")!);
        MeshRenderer Child(string name, Material? m)
        {
            var c = new SceneObject(name);
            c.transform.SetParent(art.transform, false);
            var r = c.AddComponent<MeshRenderer>();
            r.sharedMaterial = m;
            return r;
        }
        var bare = Child("Bare", null);
        var dressed = Child("Dressed", own);
        root.SetActive(true);
        return (loader, animator, bare, dressed, own);
    }

    /// <summary>
    /// The frame rate serves as a mark of which asset is shown: 12 is the English one, 10 the
    /// French one. It is null without a source or an animation.
    /// </summary>
    private static int? ShownRate(MeshAnimator animator) => animator.GetComponent<MeshAnimationSource>()?.Animation?.FramesPerSecond;

    [Fact]
    public void The_loader_gives_the_languages_animation_to_the_hidden_animator_and_dresses_renderers_without_a_material()
    {
        var (loader, animator, bare, dressed, own) = Loader();
        _scope.host.RunUntil(() => loader.IsComplete, 30);
        Assert.True(animator.sceneObject.activeSelf);
        Assert.Equal(12, ShownRate(animator));
        Assert.Same(loader.Material, bare.sharedMaterial);
        Assert.Same(own, dressed.sharedMaterial);

        Locale.Current = Chain("fr");
        // Completion is withdrawn as soon as the locale changes; otherwise the wait that follows
        // would end at once on the old result.
        Assert.False(loader.IsComplete);
        _scope.host.RunUntil(() => loader.IsComplete, 30);
        Assert.Equal(10, ShownRate(animator));
        // The French animation went to the animator already there; a second one was not added.
        Assert.Single(loader.GetComponentsInChildren<MeshAnimator>());

        // Enabled again with nothing changed: nothing is loaded again.
        animator.GetComponent<MeshAnimationSource>()!.Animation = null;
        loader.enabled = false;
        loader.enabled = true;
        _scope.host.RunFrames(10);
        Assert.Null(ShownRate(animator));
    }

    [Fact]
    public void A_language_without_art_leaves_the_animator_alone_and_still_completes()
    {
        var (loader, animator, _, _, _) = Loader();
        _scope.host.RunUntil(() => loader.IsComplete, 30);
        // With no asset for the language there is nothing to hand over: the loader still
        // completes, and the English animation stays.
        Locale.Current = Chain("ja");
        _scope.host.RunUntil(() => loader.IsComplete, 30);
        Assert.Equal(12, ShownRate(animator));
    }

    [Fact]
    public void Without_an_animator_the_loader_makes_one_on_its_own_object()
    {
        // No animator exists anywhere under the loader, so one has to be added to its own object.
        // No material is set either, and the load completes without it.
        var o = new SceneObject("Plain");
        o.SetActive(false);
        var loader = o.AddComponent<Chapok.TitleLoader>();
        loader.LocalizedAnimation = Reference<Chapok.LocalizedMeshAnimation>(("en", AnimEn));
        o.SetActive(true);
        _scope.host.RunUntil(() => loader.IsComplete, 30);
        Assert.Equal(12, ShownRate(o.GetComponent<MeshAnimator>()!));
    }
}
