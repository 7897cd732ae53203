/*
 * Checks the colour swap by its visible result. Draw registers the shaders, gives a
 * single-coloured quad its swap pairs through MeshColorSwap, renders it into an 8 by 8 texture and
 * returns one pixel for comparison. The last test skips rendering and calls CrewShaders.Swapped
 * directly, because it is about how the count limits the pairs that are read.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoCrew.Utils;

namespace Pimo.Tests.Crew;

[Collection(EngineCollection.Name)]
public sealed class MeshColorSwapShaderTests : IDisposable
{
    /// <summary>
    /// The low alpha is part of the colour being matched, while the expected pixel has alpha 255,
    /// so the pair's new alpha must replace it too.
    /// </summary>
    private static readonly Color Marker = new(1, 0.5f, 0.5f, 10 / 255f);

    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A quad of one vertex colour in front of a camera drawing into a small texture; the middle pixel.</summary>
    private static Color32 Draw(Color vertexColor, MeshColorSwap.ColorSwapPair[] swaps)
    {
        // Has to come before Shader.Find below, whose result is used without a null check.
        CrewShaders.Register();
        // All four corners share one colour, so interpolation cannot move a pixel away from the
        // value that the swap compares.
        var mesh = new Mesh
        {
            vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            colors = [vertexColor, vertexColor, vertexColor, vertexColor],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        var shape = new SceneObject("shape");
        shape.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(MeshColorSwap.ShaderName)!);
        var swap = shape.AddComponent<MeshColorSwap>();
        swap.Renderers = [renderer];
        swap.Swaps = swaps;
        swap.Apply();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.orthographic = true;
        camera.orthographicSize = 2;
        // Black is not an expected result in any test, so a quad that failed to draw could not
        // pass for a correct one.
        camera.backgroundColor = Color.black;
        camera.targetTexture = new RenderTexture(8, 8, 0);
        camera.Render();
        // ReadPixels copies from the active render texture, so the camera's target must be active
        // first. It is released afterwards so that it does not stay active for later code.
        RenderTexture.active = camera.targetTexture;
        var read = new Texture2D(8, 8);
        read.ReadPixels(new Rect(0, 0, 8, 8), 0, 0);
        RenderTexture.active = null;
        // Column 4 of row 4 in rows of 8 pixels is index 36. The quad and the camera are both
        // centred on x = y = 0, so the quad covers this pixel.
        return read.GetPixels32()[4 + 8 * 4];
    }

    [Fact]
    public void A_marker_colour_is_painted_as_its_pair_and_other_colours_stay()
    {
        var pairs = new[] { new MeshColorSwap.ColorSwapPair(Color.white, Color.red), new MeshColorSwap.ColorSwapPair(Marker, new Color(0, 0.5f, 1, 1)) };
        // The match is in the second pair, so the search must go past the first. The new green of
        // 0.5 becomes 127.5 of 255 and is read back as 128.
        Assert.Equal(new Color32(0, 128, 255, 255), Draw(Marker, pairs));
        Assert.Equal(new Color32(0, 255, 0, 255), Draw(Color.green, pairs));
        // A colour one 8-bit step from the marker is not the marker.
        Color marker = new Color32(255, 128, 128, 255), near = new Color32(255, 129, 128, 255);
        // Green is 129 here against 128 in the marker, so any tolerance in the comparison must
        // stay below 1/255.
        Assert.Equal(new Color32(255, 129, 128, 255), Draw(near, [new MeshColorSwap.ColorSwapPair(marker, Color.red)]));
        Assert.Equal(new Color32(255, 0, 0, 255), Draw(marker, [new MeshColorSwap.ColorSwapPair(marker, Color.red)]));
    }

    [Fact]
    public void The_pairs_past_the_count_are_not_read()
    {
        // The last argument counts colours, so 2 means one pair. With 0, on the next line, the
        // matching pair is present but must not be used.
        Assert.Equal(Color.red, CrewShaders.Swapped(Marker, [new(1, 0.5f, 0.5f, 10 / 255f), new(1, 0, 0, 1)], 2));
        Assert.Equal(Marker, CrewShaders.Swapped(Marker, [new(1, 0.5f, 0.5f, 10 / 255f), new(1, 0, 0, 1)], 0));
        // A count larger than the array must not lead to a read past its end; the colour comes
        // back unchanged.
        Assert.Equal(Marker, CrewShaders.Swapped(Marker, [], 16));
    }
}
