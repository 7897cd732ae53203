using Engine;
using Engine.Rendering;
using PimoVectorGraphics;

namespace Pimo.Sandbox;

/// <summary>
/// The SVG gallery: every SVG file of a folder imported as the content build compiles art, then the app's own
/// compiled art loaded from the resources, then two pictures drawn into textures: the gallery's gradient file as a
/// sprite rendered with its edges expanded (4 samples), and the app's art rasterised from its vector image (8 samples,
/// as the photo of a finished building is). Each is scaled into
/// one cell of an 8 × 2 grid of 160 × 360-pixel cells (left to right, top row first); a folder of more pictures gets
/// as many rows as it needs, lower ones, so that the whole sheet fits the window. One world unit is one pixel, the
/// origin the window's lower-left corner.
/// </summary>
public static class GallerySandbox
{
    public static readonly Color Background = new(0.93f, 0.93f, 0.93f, 1f);
    public const int Columns = 8;
    public const int CellWidth = 160;
    public const int CellHeight = 360;
    public const int Margin = 16;

    /// <summary>Width of the pictures drawn into textures: a cell's box, so that they are shown texel for pixel.</summary>
    private const int TextureWidth = CellWidth - 2 * Margin;

    /// <summary>The app's art shown after the gallery files, by resource path.</summary>
    public static readonly string[] AppArt = ["Desktop/_Resources_/Art/DigSite"];

    /// <summary>The settings the content build uses for art without its own.</summary>
    private static readonly TessellationOptions Options = new()
    {
        StepDistance = 1000f,
        MaxCordDeviation = 0.25f,
        MaxTanAngleDeviation = 0.05f,
        SamplingStepSize = 0.01f,
    };

    /// <summary>The gallery folder of the source tree above the executable, or null.</summary>
    public static string? DefaultFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Pimo.Tests", "SvgGallery");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static void Build(string? folder)
    {
        VectorGraphicsAssets.Register();
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(640, 360, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 360;
        camera.backgroundColor = Background;
        camera.clearFlags = CameraClearFlags.SolidColor;

        var images = new List<(string name, VectorImage? image)>();
        folder ??= DefaultFolder();
        if (folder == null || !Directory.Exists(folder))
        {
            Debug.LogWarning($"Gallery: no SVG folder found{(folder == null ? "" : $" at {folder}")}; showing the app's art only.");
        }
        else
        {
            foreach (var file in Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal))
            {
                try
                {
                    images.Add((Path.GetFileName(file), VectorArt.Import(File.ReadAllText(file), 90f, 1f, Options, 64)));
                }
                catch (Exception e) when (e is VectorArtRefusedException or NotImplementedException or IOException)
                {
                    Debug.LogError($"Gallery: {file}: {e.Message}");
                    images.Add((Path.GetFileName(file), null));
                }
            }
        }
        foreach (var path in AppArt)
        {
            var image = Resources.Load<VectorImage>(path);
            if (image == null) Debug.LogError($"Gallery: the app's art \"{path}\" is not in the resources.");
            images.Add((path, image));
        }

        // The two textures take the two cells after the pictures.
        int rows = Math.Max(2, (images.Count + 2 + Columns - 1) / Columns);
        float cellHeight = 720f / rows;
        for (int i = 0; i < images.Count; i++)
        {
            var (name, image) = images[i];
            if (image == null || image.indices.Length == 0) continue;
            Place(i, cellHeight, name, image.size, image.mesh, image.material);
        }

        int cell = images.Count;
        var atlasMaterial = new Material(Shader.Find(VectorSprites.AtlasSpriteShaderName)!) { name = "Gallery atlas" };
        string? gradients = folder == null ? null : Path.Combine(folder, "gradients.svg");
        if (gradients != null && File.Exists(gradients))
        {
            var info = SVGParser.ImportSVG(new StringReader(File.ReadAllText(gradients)), ViewportOptions.PreserveViewport, 90f, 1f);
            var geoms = Tessellator.TessellateScene(info.Scene, Options, info.NodeOpacity);
            var sprite = VectorSprites.BuildSprite(geoms, 1f, VectorMesh.Alignment.BottomLeft, Vector2.zero, 64, flipYAxis: true);
            var texture = VectorSprites.RenderSpriteToTexture2D(sprite, TextureWidth, TextureWidth / 2, atlasMaterial, antiAliasing: 4, expandEdges: true, skipAlphaPremultiply: true);
            if (texture != null) PlaceTexture(cell, cellHeight, "sprite: gradients.svg", texture);
        }
        cell++;
        if (images.LastOrDefault().image is { } appArt)
        {
            // The texture keeps the art's proportions, so the tile shows it as the art's own cell does.
            int height = Math.Max(1, (int)MathF.Round(TextureWidth * appArt.size.y / Math.Max(appArt.size.x, 1e-3f)));
            var texture = VectorImageUtils.RenderVectorImageToTexture2D(appArt, TextureWidth, height, SkipPremultiply(atlasMaterial), antiAliasing: 8);
            if (texture != null) PlaceTexture(cell, cellHeight, "rasterised: " + AppArt[^1], texture);
        }
        Debug.Log($"Gallery: {images.Count(p => p.image != null)} of {images.Count} pictures shown, and two drawn into textures.");
    }

    private static Material SkipPremultiply(Material material)
    {
        var copy = new Material(material);
        copy.EnableKeyword(VectorSprites.SkipAlphaPremultiplyKeyword);
        return copy;
    }

    /// <summary>Shows a texture on a quad of its own size in pixels, scaled into a cell.</summary>
    private static void PlaceTexture(int cell, float cellHeight, string name, Texture2D texture)
    {
        var quad = new Mesh { name = name };
        quad.vertices = [new(0, 0, 0), new(texture.width, 0, 0), new(texture.width, texture.height, 0), new(0, texture.height, 0)];
        quad.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        quad.colors32 = [.. Enumerable.Repeat(new Color32(255, 255, 255, 255), 4)];
        quad.triangles = [0, 1, 2, 0, 2, 3];
        var material = new Material(Shader.Find(Shader.Names.Sprite)!) { name = name, mainTexture = texture };
        Place(cell, cellHeight, name, new Vector2(texture.width, texture.height), quad, material);
    }

    private static void Place(int cell, float cellHeight, string name, Vector2 size, Mesh mesh, Material material)
    {
        int column = cell % Columns, row = cell / Columns;
        float boxWidth = CellWidth - 2 * Margin, boxHeight = cellHeight - 2 * Margin;
        float scale = Math.Min(boxWidth / Math.Max(size.x, 1e-3f), boxHeight / Math.Max(size.y, 1e-3f));
        float left = column * CellWidth + (CellWidth - size.x * scale) / 2;
        float bottom = 720 - (row + 1) * cellHeight + (cellHeight - size.y * scale) / 2;
        var art = new SceneObject(name);
        art.transform.position = new Vector3(left, bottom, 0);
        art.transform.localScale = new Vector3(scale, scale, 1);
        art.AddComponent<MeshFilter>().sharedMesh = mesh;
        art.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
