/*
 * Checks the sizes, positions and drawing of the photo presets by running their post-render step
 * on a small off-screen target and reading pixels back. Black supplies a cleared temporary target,
 * the preset draws on it, and Read copies it into a texture that can be inspected. Whoever calls
 * Black owns the target and releases it at the end of the test. Errors and warnings a preset
 * should log are announced to the scope's log before the drawing call.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPhoto.Presets;

namespace Pimo.Tests.Moments;

[Collection(EngineCollection.Name)]
public sealed class PhotoPresetTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    /// <summary>
    /// The scope is a field initialiser and so exists before this body runs, which means rendering
    /// is installed into the fresh engine.
    /// </summary>
    public PhotoPresetTests() => RenderingSystem.Install();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// ReadPixels copies from the active target, so the texture is made active first and cleared
    /// afterwards to keep later drawing off it. The target itself stays with the caller.
    /// </summary>
    private static Texture2D Read(RenderTexture texture)
    {
        var read = new Texture2D(texture.width, texture.height);
        RenderTexture.active = texture;
        read.ReadPixels(new Rect(0, 0, texture.width, texture.height), 0, 0);
        RenderTexture.active = null;
        return read;
    }

    /// <summary>
    /// A pooled target can still hold an earlier picture, so it is cleared to make black mean
    /// "nothing was drawn here".
    /// </summary>
    private static RenderTexture Black(int size)
    {
        var texture = RenderTexture.GetTemporary(size, size, 24);
        RenderTexture.active = texture;
        GL.Clear(true, true, Color.black);
        RenderTexture.active = null;
        return texture;
    }

    /// <summary>
    /// The value given by a cast, 7, gets the same 512 as Low.
    /// </summary>
    [Theory]
    [InlineData(PhotoPresetResolution.High, 1024)]
    [InlineData(PhotoPresetResolution.Low, 512)]
    [InlineData((PhotoPresetResolution)7, 512)]
    public void Preset_photos_are_square(PhotoPresetResolution resolution, int size) =>
        Assert.Equal((size, size), (resolution.GetWidth(), resolution.GetHeight()));

    [Fact]
    public void A_mesh_overlay_lands_at_its_anchor_inside_the_padding()
    {
        var target = Black(64);
        var preset = new MeshOverlayPreset
        {
            PhotoWidth = 64,
            PhotoHeight = 64,
            Mesh = Primitive.quadMesh,
            Material = new Material(Shader.Find(Shader.Names.TransparentColor)!) { color = Color.red },
            MeshAlignment = PhotoAnchor.LowerRight,
            MeshScale = 0.25f,
        };
        // 16 pixels wide, 3.2 pixels in from the right and the bottom: centred on (52.8, 11.2).
        Assert.Equal(new Vector3(52.8f, 11.2f, 0f), preset.GetMeshPosition(0.25f));
        preset.OnPostRender(target, new SceneObject("Camera").transform);
        var photo = Read(target);
        // The quad covers about 44.8 to 60.8 across and 3.2 to 19.2 up. The points (52, 11) and
        // (46, 4) fall inside it, (62, 11) and (52, 1) in the right and bottom padding, and (20,
        // 40) far away.
        Assert.Equal(Color.red, photo.GetPixel(52, 11));
        Assert.Equal(Color.red, photo.GetPixel(46, 4));
        Assert.Equal(Color.black, photo.GetPixel(62, 11));
        Assert.Equal(Color.black, photo.GetPixel(52, 1));
        Assert.Equal(Color.black, photo.GetPixel(20, 40));
        RenderTexture.ReleaseTemporary(target);
    }

    [Fact]
    public void Cropping_to_the_mesh_sizes_the_photo_by_the_mesh()
    {
        var mesh = new Mesh { vertices = [new(-2, -1, 0), new(2, -1, 0), new(2, 1, 0), new(-2, 1, 0)], triangles = [0, 1, 2, 0, 2, 3] };
        var preset = new MeshOverlayPreset(PhotoPresetResolution.Low) { Mesh = mesh, MeshScale = 0.5f, CropToMesh = true };
        // The mesh is 4 wide and 2 high. Half of the 512-pixel photo gives a width of 256, and the
        // mesh's 2 to 4 ratio makes the height 128.
        Assert.Equal((256, 128), (preset.PhotoWidth, preset.PhotoHeight));
    }

    [Fact]
    public void A_chain_sizes_its_presets_and_reports_what_is_missing()
    {
        var chain = new MultiPreset(PhotoPresetResolution.Low);
        var first = new MaterialPreset();
        var second = new MeshOverlayPreset();
        chain.Presets.Add(first);
        chain.Presets.Add(second);
        var target = Black(512);
        // Neither preset was given a material, so each reports its own error and the chain goes on
        // to the second after the first has failed.
        _scope.log.Expect(LogType.Error, "Material hasn't been set on the MaterialPreset!")
            .Expect(LogType.Error, "Mesh or material hasn't been set.");
        chain.OnPostRender(target, new SceneObject("Camera").transform);
        // The presets were created without a size, so the 512 comes from the chain.
        Assert.Equal((512, 512, 512, 512), (first.PhotoWidth, first.PhotoHeight, second.PhotoWidth, second.PhotoHeight));
        // Presets that lack their material leave the photo untouched.
        Assert.Equal(Color.black, Read(target).GetPixel(256, 256));
        RenderTexture.ReleaseTemporary(target);
    }

    [Fact]
    public void A_size_mismatch_is_a_warning_and_the_preset_still_draws()
    {
        // Deliberately not the size of the preset, which keeps its default.
        var target = Black(32);
        var preset = new MaterialPreset { Material = new Material(Shader.Find(Shader.Names.TransparentColor)!) { color = Color.green } };
        _scope.log.Expect(LogType.Warning, "Render textures width or height does not match the preset.");
        preset.OnPostRender(target, new SceneObject("Camera").transform);
        Assert.Equal(Color.green, Read(target).GetPixel(16, 16));
        RenderTexture.ReleaseTemporary(target);
    }

    [Fact]
    public void The_logo_sits_in_the_lower_right_corner_by_default_and_is_reported_when_missing()
    {
        var preset = new CameraRollPhotoPreset();
        // 29 % of a 1024-pixel photo wide, 51.2 pixels from the right and the bottom edges.
        var at = preset.GetLogoPosition(new Vector3(2f, 1f, 0f));
        // The logo is 0.29 * 1024 = 296.96 wide and, for a 2 to 1 mesh, 148.48 high. Its centre is
        // therefore half of each further in than the padding, at about (824.32, 125.44).
        Assert.Equal(1024f - 51.2f - 0.29f * 1024f / 2f, at.x, 3);
        Assert.Equal(51.2f + 0.29f * 512f / 2f, at.y, 3);
        var target = Black(1024);
        // The preset gets no logo here, so drawing it must end in this error and not in an
        // exception.
        _scope.log.Expect(LogType.Error, "Mesh or material couldn't be found.");
        preset.OnPostRender(target, new SceneObject("Camera").transform);
        RenderTexture.ReleaseTemporary(target);
    }
}
