using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace PimoVectorGraphics;

/// <summary>
/// Plugs the vector library into the engine: its shaders into the shader registry (with their stages for the
/// headless device), and a loader that gives stored
/// vector images (<c>.vectorimage</c>, written by the content tool from SVG art) as <see cref="VectorImage"/>s,
/// or as their <see cref="Mesh"/> for code that only wants the triangles.
/// </summary>
public static class VectorGraphicsAssets
{
    private static int s_registered;

    /// <summary>Registers the shaders and loaders once; later calls do nothing.</summary>
    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void Register()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        Shader.RegisterEmbedded(typeof(VectorGraphicsAssets).Assembly);
        VectorSoftwarePrograms.Register();
        Resources.RegisterLoader(new ResourceLoader([VectorImage.Extension], typeof(VectorImage), LoadImage));
        Resources.RegisterLoader(new ResourceLoader([VectorImage.Extension], typeof(Mesh), file => LoadImage(file).mesh));
    }

    private static VectorImage LoadImage(ResourceFile file)
    {
        using var stream = file.OpenRead();
        var image = VectorImage.Read(stream, file.ResourcePath);
        image.name = file.Name;
        return image;
    }
}
