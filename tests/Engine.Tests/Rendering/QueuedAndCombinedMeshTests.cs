/*
 * Covers meshes drawn without a renderer, meshes joined into one, and material keywords. The first
 * test runs two frames and reads the draws recorded by the headless device, the second checks the
 * vertices, indices, colours and bounds that CombineMeshes produces, and the last two follow
 * keywords into the shader source and into the key that names a variant.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class QueuedAndCombinedMeshTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_queued_mesh_is_drawn_for_one_frame_by_the_cameras_that_see_its_layer_in_z_order()
    {
        var all = _f.AddCamera("all", new Vector3(0, 0, -10), depth: 0);
        // The mask holds only layer 5, while the mesh is queued on layer 0, so this camera must
        // not draw it.
        _f.AddCamera("ui only", new Vector3(0, 0, -10), depth: 1, mask: 1 << 5);
        var material = RenderFixture.Transparent(Color.white);
        _f.AddQuad("renderer", new Vector3(0, 0, 1), material);
        var hint = RenderFixture.Quad(Color.white);

        // At z 2 the mesh is 12 units from the camera and the renderer's quad 11; transparent
        // draws go from far to near.
        Graphics.DrawMesh(hint, Matrix4x4.Translate(new Vector3(0, 0, 2)), material, 0);
        _f.scope.host.RunFrame();
        // The draws are copied to a list before the record is cleared for the second frame.
        var first = _f.RendererDraws.ToList();
        _f.device.ClearRecord();
        _f.scope.host.RunFrame();

        Assert.Equal(2, first.Count);
        Assert.Same(hint, first[0].mesh); // farther, so first
        Assert.Equal("renderer", first[1].renderer!.name);
        Assert.All(first, d => Assert.Same(all, d.camera));
        Assert.Single(_f.RendererDraws); // only the renderer the next frame
    }

    [Fact]
    public void Combining_moves_each_part_and_keeps_or_merges_sub_meshes()
    {
        var red = RenderFixture.Quad(Color.red);
        var plain = new Mesh();
        plain.vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        plain.triangles = [0, 1, 2];
        CombineInstance[] parts =
        [
            new() { mesh = red, transform = Matrix4x4.Translate(new Vector3(10, 0, 0)) },
            new() { mesh = plain, transform = Matrix4x4.Scale(new Vector3(2, 2, 1)) },
        ];

        var merged = new Mesh();
        merged.CombineMeshes(parts);
        var separate = new Mesh();
        separate.CombineMeshes(parts, mergeSubMeshes: false);

        // Four quad vertices plus three from the triangle. The triangle's indices move up by those
        // four, so 0, 1, 2 become 4, 5, 6, and vertex 5 is its (1, 0, 0) scaled to (2, 0, 0).
        Assert.Equal(7, merged.vertexCount);
        Assert.Equal(new Vector3(9.5f, -0.5f, 0), merged.vertices[0]);
        Assert.Equal(new Vector3(2, 0, 0), merged.vertices[5]);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6], merged.triangles);
        Assert.Equal(new Color32(255, 0, 0, 255), merged.colors32[0]);
        Assert.Equal(new Color32(255, 255, 255, 255), merged.colors32[4]); // the part without colours is white
        Assert.Equal(2, separate.subMeshCount);
        // Separate sub-meshes still share one vertex list, so the second one's indices keep the
        // offset.
        Assert.Equal([4, 5, 6], separate.GetTriangles(1));
        // The bounds take in both parts: the left and top sides come from the scaled triangle, the
        // right and bottom from the moved quad.
        Assert.Equal(new Vector3(0, -0.5f, 0), merged.bounds.min);
        Assert.Equal(new Vector3(10.5f, 2, 0), merged.bounds.max);
    }

    [Fact]
    public void Keywords_become_defines_after_the_version_line_and_copies_keep_them()
    {
        var material = new Material(Shader.Find(Shader.Names.Sprite)!);
        material.EnableKeyword("SKIP_ALPHA_PREMULTIPLY");
        var copy = new Material(material);

        // Keywords are read from the copy, so this also shows that copying a material carries them
        // over. GLSL wants the version directive ahead of other directives, which fixes where the
        // defines go.
        var source = Shader.WithKeywords(material.shader.fragmentSource, copy.shaderKeywords);

        Assert.True(copy.IsKeywordEnabled("SKIP_ALPHA_PREMULTIPLY"));
        var lines = source.Split('\n').Where(l => l.StartsWith('#')).Take(2).ToArray();
        Assert.Equal(["#version 330", "#define SKIP_ALPHA_PREMULTIPLY"], lines);
    }

    // The key that picks a compiled variant is kept between draws, so it must follow every change of keywords.
    [Fact]
    public void The_variant_key_follows_every_keyword_change()
    {
        var material = new Material(Shader.Find(Shader.Names.Sprite)!);
        Assert.Equal("", material.keywordKey);
        material.EnableKeyword("B");
        material.EnableKeyword("A");
        // B was enabled first, yet the key is sorted, so the order of enabling does not split one
        // set of keywords into two variants.
        Assert.Equal("A B", material.keywordKey);
        // Two reads return the same string object, so the key is not rebuilt on each read.
        Assert.Same(material.keywordKey, material.keywordKey);
        material.DisableKeyword("B");
        Assert.Equal("A", material.keywordKey);
        material.shaderKeywords = ["C", "D"];
        Assert.Equal("C D", material.keywordKey);
        // The copy owns its keywords: adding E changes its key and leaves the source material's
        // alone.
        var copy = new Material(material);
        copy.EnableKeyword("E");
        Assert.Equal("C D E", copy.keywordKey);
        Assert.Equal("C D", material.keywordKey);
    }
}
