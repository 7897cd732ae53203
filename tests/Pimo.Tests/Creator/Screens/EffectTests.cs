/*
 * Exercises four groups of view helpers on a real scene: the shimmer's particle pool, the stencil
 * masks, the material swapper and the view visibility observer. A test builds its scene objects in
 * code, drives them through public calls or by running frames on the test host, then reads back
 * component state, not pixels. The scope is created before the graphics device is installed and is
 * disposed after the test. Objects whose components read their fields on enabling are built
 * inactive and switched on once wired. Frame counts assume sixty frames a second, so 15 frames are
 * a quarter of a second.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;

namespace Pimo.Tests.Creator.Screens;

/// <summary>The shimmer's pool and bursts, masks, material swaps and the view visibility observer.</summary>
[Collection(EngineCollection.Name)]
public sealed class EffectTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    /// <summary>
    /// The scope's field initialiser has already run when this body installs the device.
    /// Rasterising is off because the assertions look at materials, transforms and events only.
    /// </summary>
    public EffectTests() => RenderingSystem.Install(new RecordingGraphicsDevice(320, 240) { rasterize = false });

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The template stays inactive, so it is never itself a shown particle. Its curve runs from 0
    /// up to 1 at the middle and back to 0, stretched over a ScaleTime of half a second: full size
    /// comes at 0.25 s and the end at 0.5 s.
    /// </summary>
    private static ShimmerParticle Template(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var particle = o.AddComponent<ShimmerParticle>();
        particle.ScaleCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        particle.ScaleTime = 0.5f;
        return particle;
    }

    /// <summary>
    /// The root is inactive until its parents, templates and counts are set, because the pool is
    /// built from them when it is enabled. Equal ends of 10 fix the delay at ten seconds, longer
    /// than the runs below, so particles appear only when a test asks for them or shortens the
    /// delay.
    /// </summary>
    private static ShimmerParticleController Shimmer(int particles, int spots, params string[] templates)
    {
        var root = new SceneObject("Shimmer");
        root.SetActive(false);
        var pool = Child(root, "Pool");
        var places = Child(root, "Spots");
        for (int i = 0; i < spots; i++) Child(places, "Spot " + i).transform.localPosition = new Vector3(i, 0f, 0f);
        var shimmer = root.AddComponent<ShimmerParticleController>();
        shimmer.ParticleParent = pool.transform;
        shimmer.PositionParent = places.transform;
        shimmer.ParticleTemplates = templates.Select(Template).ToList();
        shimmer.NumberOfParticles = particles;
        shimmer.DelayBetweenParticles = new Vector2(10f, 10f);
        root.SetActive(true);
        return shimmer;
    }

    private static int Shown(ShimmerParticleController shimmer) => shimmer.Particles.Count(p => p.IsActive);

    [Fact]
    public void The_pool_holds_twice_the_particles_named_after_their_templates_in_turn()
    {
        // Three particles make a pool of 2 * 3 = 6. Entry i takes template i % 2 and carries i as
        // two digits, so entry 3 is B_03.
        var shimmer = Shimmer(3, 2, "A", "B");
        Assert.Equal(["A_00", "B_01", "A_02", "B_03", "A_04", "B_05"], shimmer.Particles.Select(p => p.name));
        Assert.Equal(6, shimmer.Pool.Count);
        Assert.All(shimmer.Particles, p => Assert.False(p.sceneObject.activeSelf));
        Assert.True(shimmer.IsPlaying);
    }

    [Fact]
    public void A_burst_shows_no_more_particles_than_there_are_spots_the_first_at_once()
    {
        // The pool of ten could serve the ten requested, so the four spots are what limits the
        // burst.
        var shimmer = Shimmer(5, 4, "A");
        shimmer.Burst(10, 0.05f);
        Assert.Equal(1, Shown(shimmer));
        Assert.True(shimmer.IsBursting);
        // Twenty frames are about 0.33 s: enough for the three remaining particles at 0.05 s
        // apart, yet short of the half second after which the first would go back to the pool.
        _scope.host.RunFrames(20);
        Assert.False(shimmer.IsBursting);
        Assert.Equal(4, shimmer.Particles.Count(p => p.IsActive || p.transform.parent != shimmer.ParticleParent));
        // One child under each of the four spots shows that no two particles of a burst share a
        // place.
        Assert.Equal(4, shimmer.Spots.Count(s => s.childCount == 1));
    }

    [Fact]
    public void A_particle_lives_its_time_then_returns_to_the_pool_once_even_when_hidden_twice()
    {
        var shimmer = Shimmer(1, 2, "A");
        shimmer.SpawnParticle();
        var particle = shimmer.Particles.Single(p => p.IsActive);
        // The pool started with two, so one is left while the other is out.
        Assert.Single(shimmer.Pool);
        // A quarter of a second is the middle of the curve, where the scale is close to 1. The
        // range leaves room for a frame of drift.
        _scope.host.RunFrames(15);
        Assert.True(particle.IsActive);
        Assert.InRange(particle.transform.localScale.x, 0.9f, 1.01f);
        // This makes 35 frames, about 0.58 s, which is past the particle's half second.
        _scope.host.RunFrames(20);
        Assert.False(particle.IsActive);
        Assert.Same(shimmer.ParticleParent, particle.transform.parent);
        Assert.Equal(0f, particle.transform.localScale.x);
        Assert.Equal(2, shimmer.Pool.Count);
        // A second hide must not queue the same particle again. If it did, the pool would count
        // three and could hand one particle out twice.
        particle.HideParticle();
        Assert.Equal(2, shimmer.Pool.Count);
    }

    [Fact]
    public void Stopped_it_shows_no_new_particle_and_disabled_it_no_longer_takes_returns_into_account_twice()
    {
        var shimmer = Shimmer(1, 2, "A");
        // The wait already running was set from the ten-second range, so SetDelay is called to
        // take up the new one. At 0.1 s a particle is due about every six frames, and ten frames
        // show just one.
        shimmer.DelayBetweenParticles = new Vector2(0.1f, 0.1f);
        shimmer.SetDelay();
        _scope.host.RunFrames(10);
        Assert.Equal(1, Shown(shimmer));
        shimmer.StopParticles();
        // One second outlasts the particle already shown and covers many delays, so a count of
        // zero means that nothing new was spawned.
        _scope.host.RunFrames(60);
        Assert.Equal(0, Shown(shimmer));
        // Enabling again must leave two spots and two pooled particles. Lists that were appended
        // to instead of rebuilt would show four.
        shimmer.sceneObject.SetActive(false);
        shimmer.sceneObject.SetActive(true);
        Assert.Equal(2, shimmer.Spots.Count);
        Assert.Equal(2, shimmer.Pool.Count);
    }

    private static MeshRenderer Renderer(string name, Material material)
    {
        var quad = Primitive.Create(PrimitiveType.Quad);
        quad.name = name;
        var renderer = quad.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void The_mask_window_writes_the_bits_of_all_its_maskers_and_an_item_reads_its_own_bit_on_its_own_material()
    {
        var shared = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Item" };
        var window = Renderer("Window", new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Window" });
        // Bits 1 and 4 do not overlap, so the combined value 1 | 4 = 5 proves that both maskers
        // were counted.
        var maskers = new[] { 1, 4 }.Select(bit =>
        {
            var m = new SceneObject("Masker " + bit).AddComponent<Masker>();
            m.MaskBit = bit;
            return m;
        }).ToArray();
        var creator = new SceneObject("Mask");
        creator.SetActive(false);
        var maskCreator = creator.AddComponent<MaskCreator>();
        maskCreator.MaskRenderer = window;
        // The empty entry between the two must be skipped without losing the masker after it.
        maskCreator.Maskers = [maskers[0], null, maskers[1]];
        creator.SetActive(true);
        Assert.Equal(5, window.sharedMaterial!.GetInt("_Ref"));
        Assert.Equal(5, window.sharedMaterial.GetInt("_WriteMask"));
        Assert.Equal(StencilOp.Replace, window.sharedMaterial.stencilPass);

        var item = new SceneObject("Item");
        var inner = Renderer("Inner", shared);
        inner.transform.SetParent(item.transform, false);
        // The renderer is hidden before masking, so the masker has to search inactive children
        // too.
        inner.sceneObject.SetActive(false);
        maskers[1].Mask(item);
        // The item gets a material of its own. Writing the stencil state to the shared one would
        // mask everything else drawn with it, which is why the shared one is checked to be still
        // unmasked at the end.
        Assert.NotSame(shared, inner.sharedMaterial);
        Assert.Equal(4, inner.sharedMaterial!.GetInt("_ReadMask"));
        Assert.Equal(4, inner.sharedMaterial.GetInt("_Ref"));
        Assert.NotEqual(CompareFunction.Disabled, inner.sharedMaterial.stencilCompare);
        Assert.Equal(CompareFunction.Disabled, shared.stencilCompare);
    }

    [Fact]
    public void A_swap_replaces_materials_by_name_with_the_first_entry_of_a_name_and_leaves_the_rest()
    {
        var shader = Shader.Find(Shader.Names.VertexColorTransparent)!;
        Material M(string name) => new(shader) { name = name };
        var (skin, cloth, other) = (M("Skin"), M("Cloth"), M("Other"));
        var (listSkin, laterSkin, listCloth) = (M("List Skin"), M("Later Skin"), M("List Cloth"));
        var swapper = new SceneObject("Swapper").AddComponent<MaterialSwapper>();
        // The third entry refers to a different material object that is also named Skin, so
        // matching goes by name and the earlier entry wins. The second has no reference and must
        // be passed over.
        swapper.SwappableMaterials =
        [
            new() { m_ReferenceMaterial = skin, m_SwapMaterial = listSkin },
            new() { m_ReferenceMaterial = null, m_SwapMaterial = laterSkin },
            new() { m_ReferenceMaterial = M("Skin"), m_SwapMaterial = laterSkin },
            new() { m_ReferenceMaterial = cloth, m_SwapMaterial = listCloth },
        ];
        var item = new SceneObject("Item");
        var renderers = new[] { Renderer("a", skin), Renderer("b", cloth), Renderer("c", other) };
        foreach (var r in renderers) r.transform.SetParent(item.transform, false);
        // A hidden part has to be swapped as well, or it would show its old material once it is
        // switched on.
        renderers[1].sceneObject.SetActive(false);
        swapper.SwapMaterials(item);
        Assert.Equal([listSkin, listCloth, other], renderers.Select(r => r.sharedMaterial));
    }

    [Fact]
    public void The_observer_says_when_its_renderer_comes_into_view_and_when_it_leaves()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5;
        var view = Primitive.Create(PrimitiveType.Quad);
        // The camera sees five units up and down from the origin, so a quad at x = 30 starts well
        // outside its view.
        view.transform.position = new Vector3(30f, 0f, 0f);
        var observer = view.AddComponent<ViewVisibilityObserver>();
        var reports = new List<string>();
        observer.DidBecomeVisible += o => reports.Add("visible");
        observer.DidBecomeInvisible += o => reports.Add("invisible");
        _scope.host.RunFrames(2);
        Assert.False(observer.IsVisible);
        view.transform.position = Vector3.zero;
        _scope.host.RunFrames(2);
        Assert.True(observer.IsVisible);
        view.transform.position = new Vector3(30f, 0f, 0f);
        _scope.host.RunFrames(2);
        // The list has no leading "invisible": a renderer that starts out of view reports nothing
        // until it has been seen.
        Assert.Equal(["visible", "invisible"], reports);
    }
}
