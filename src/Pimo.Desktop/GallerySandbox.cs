using Engine;
using Engine.Rendering;
using PimoVectorGraphics;

namespace Pimo.Desktop;

/// <summary>
/// The SVG gallery: every SVG file of a folder imported as the content build compiles art, and after them the app's
/// own compiled art loaded from the resources, each scaled into one cell of a 5 × 2 grid of 256 × 360-pixel cells
/// (left to right, top row first). One world unit is one pixel, the origin the window's lower-left corner.
/// </summary>
public static class GallerySandbox
{
    public static readonly Color Background = new(0.93f, 0.93f, 0.93f, 1f);
    public const int Columns = 5;
    public const int CellWidth = 256;
    public const int CellHeight = 360;
    public const int Margin = 24;

    /// <summary>The app's art shown after the gallery files, by resource path.</summary>
    public static readonly string[] AppArt = ["Desktop/_Resources_/Art/DigSite"];

    /// <summary>The settings the content build uses for art without its own.</summary>
    private static readonly VectorUtils.TessellationOptions Options = new()
    {
        StepDistance = 1000f, MaxCordDeviation = 0.25f, MaxTanAngleDeviation = 0.05f, SamplingStepSize = 0.01f,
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
                catch (Exception e) when (e is SVGFormatException or InvalidOperationException or IOException)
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

        for (int i = 0; i < images.Count; i++)
        {
            var (name, image) = images[i];
            if (image == null || image.indices.Length == 0) continue;
            int column = i % Columns, row = i / Columns;
            float boxWidth = CellWidth - 2 * Margin, boxHeight = CellHeight - 2 * Margin;
            float scale = Math.Min(boxWidth / Math.Max(image.size.x, 1e-3f), boxHeight / Math.Max(image.size.y, 1e-3f));
            float left = column * CellWidth + (CellWidth - image.size.x * scale) / 2;
            float bottom = 720 - (row + 1) * CellHeight + (CellHeight - image.size.y * scale) / 2;
            var art = new SceneObject(name);
            art.transform.position = new Vector3(left, bottom, 0);
            art.transform.localScale = new Vector3(scale, scale, 1);
            art.AddComponent<MeshFilter>().sharedMesh = image.mesh;
            art.AddComponent<MeshRenderer>().sharedMaterial = image.material;
        }
        Debug.Log($"Gallery: {images.Count(p => p.image != null)} of {images.Count} pictures shown.");
    }
}
