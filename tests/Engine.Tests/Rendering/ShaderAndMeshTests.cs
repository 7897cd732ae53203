/*
 * Checks shader lookup and registration, and the rules a mesh keeps when its vertices or triangles
 * change. Shader tests register source text made of # sections and inspect the resulting stages,
 * properties and errors. Mesh tests mostly start from the fixture's four-vertex quad, edit it, and
 * then read back its lists or run a frame to see what is drawn. Two further tests cover splitting
 * long index lists for a device with a vertex limit, and the private copy a mesh filter makes.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class ShaderAndMeshTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Pimo Pimo/Core/Vertex Color Opaque", false, "_Color")]
    [InlineData("Pimo/Core/Vertex Color Transparent", true, "_Color")]
    [InlineData("Pimo/Transparent Color", true, "_Color")]
    [InlineData("Pimo/Unlit/Texture", false, "_MainTex")]
    [InlineData("Pimo/Sprite", true, "_MainTex")]
    public void Built_in_shaders_are_found_by_name_with_their_properties(string name, bool transparent, string property)
    {
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        Assert.Equal(transparent, shader.isTransparent);
        Assert.True(shader.HasProperty(Shader.PropertyToID(property)));
        Assert.Contains("#version 330", shader.fragmentSource);
        // A new material takes its queue from the shader: 3000 when transparent, 2000 when opaque.
        Assert.Equal(transparent ? 3000 : 2000, new Material(shader).renderQueue);
        Assert.Equal(Shader.StandardVertexStage, shader.vertexSource);
    }

    [Fact]
    public void A_shader_without_a_vertex_stage_takes_the_shared_one()
    {
        var shader = Shader.Register("#name Test/FragmentOnly\n#fragment\n#version 330\nuniform float _Wave;\nout vec4 finalColor;\nvoid main(){ finalColor = vec4(_Wave); }\n");
        Assert.Equal(Shader.StandardVertexStage, shader.vertexSource);
        // The shared stage's matrix is the backend's, not a material property.
        Assert.Equal(["_Wave"], shader.properties.Select(p => p.name));
        // GLSL requires #version to come before other statements, so the define has to go in after
        // that line and not at the top of the source.
        Assert.StartsWith("#version 330\n#define WAVY\n", Shader.WithKeywords(shader.vertexSource, ["WAVY"]));
    }

    [Fact]
    public void An_unknown_shader_is_null_with_a_warning()
    {
        _f.scope.log.Expect(LogType.Warning, "No/Such");
        // A missing shader gives null, not an exception, so callers have to check the result or
        // know the name exists.
        Assert.Null(Shader.Find("No/Such"));
    }

    [Fact]
    public void Property_ids_are_stable_and_distinct()
    {
        Assert.Equal(Shader.PropertyToID("_Progress"), Shader.PropertyToID("_Progress"));
        // Names are case sensitive: these two differ only in one letter's case.
        Assert.NotEqual(Shader.PropertyToID("_Progress"), Shader.PropertyToID("_progress"));
        Assert.Equal("_Progress", Shader.PropertyName(Shader.PropertyToID("_Progress")));
    }

    /// <summary>
    /// The first two rows leave out a required section; the third has all of them but gives #blend
    /// a word it does not know.
    /// </summary>
    public static TheoryData<string, string> BadShaderFiles => new()
    {
        { "no name", "#vertex\nvoid main(){}\n#fragment\nvoid main(){}\n" },
        { "no fragment", "#name X/NoFragment\n#vertex\nvoid main(){}\n" },
        { "bad blend", "#name X/Blend\n#blend sometimes\n#vertex\nvoid main(){}\n#fragment\nvoid main(){}\n" },
    };

    [Theory]
    [MemberData(nameof(BadShaderFiles))]
    public void Malformed_shader_files_are_rejected(string what, string text)
    {
        // The label doubles as the source name given to Register, which is how it can be looked
        // for in the message.
        var e = Assert.Throws<FormatException>(() => Shader.Register(text, what));
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Registering_a_second_shader_of_one_name_fails()
    {
        // The uniform is declared in the shader's own vertex stage, so it counts as a property,
        // unlike the matrix of the shared stage.
        const string File = "#name Test/Twice\n#vertex\nuniform float _Wave;\nvoid main(){}\n#fragment\nvoid main(){}\n";
        var first = Shader.Register(File);
        Assert.Same(first, Shader.Find("Test/Twice"));
        Assert.True(first.HasProperty(Shader.PropertyToID("_Wave")));
        // Even identical text is refused, because the name is already taken.
        Assert.Throws<InvalidOperationException>(() => Shader.Register(File));
    }

    [Fact]
    public void Mesh_edits_bump_the_version_and_bounds_follow_the_vertices()
    {
        var mesh = RenderFixture.Quad(Color.white);
        // Taken before the edit, since the version is only compared with an earlier value of the
        // same mesh.
        int v = mesh.version;
        mesh.vertices = [new(-2, 0, 0), new(3, 1, 0), new(0, 4, 1), new(0, 0, 0)];

        Assert.True(mesh.version > v);
        Assert.Equal(new Vector3(-2, 0, 0), mesh.bounds.min);
        // Bounds are found per axis: x = 3 comes from the second vertex, y = 4 and z = 1 from the
        // third, so the corner need not be a vertex itself.
        Assert.Equal(new Vector3(3, 4, 1), mesh.bounds.max);
    }

    /// <summary>
    /// The quad has vertices 0 to 3, so 4 is the first index out of reach.
    /// </summary>
    public static TheoryData<string, int[]> BadTriangles => new()
    {
        { "index past the vertices", [0, 1, 4] },
        { "negative index", [0, -1, 2] },
        { "not a multiple of three", [0, 1] },
    };

    // Two sub-meshes of a quad: the first uses vertices 0..2, the second 0, 2 and 3.
    [Theory]
    [InlineData("grown", 6, new[] { 3, 3 })]
    [InlineData("shrunk, all triangles still in reach", 4, new[] { 3, 3 })]
    [InlineData("shrunk past the second sub-mesh", 3, new[] { 3, 0 })]
    [InlineData("emptied", 0, new[] { 0, 0 })]
    public void Shrinking_the_vertices_drops_the_triangle_lists_that_point_past_them(string what, int vertexCount, int[] indicesLeft)
    {
        var mesh = RenderFixture.Quad(Color.white);
        mesh.subMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);

        // Only the length matters here. With 3 vertices the indices 0 to 2 remain valid, so the
        // first list stays, while the second uses 3 and is dropped whole, not trimmed. With 4 both
        // stay, and with 0 both go.
        mesh.vertices = new Vector3[vertexCount];

        Assert.True(indicesLeft.SequenceEqual([mesh.GetTriangles(0).Length, mesh.GetTriangles(1).Length]), what);
        // An emptied sub-mesh keeps its slot, so the later ones and their materials do not shift.
        Assert.Equal(2, mesh.subMeshCount);
        // What is left draws without reading past the vertices.
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var o = new SceneObject("m");
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterials = [RenderFixture.Opaque(Color.red), RenderFixture.Opaque(Color.blue)];
        _f.scope.host.RunFrame();
    }

    [Theory]
    [MemberData(nameof(BadTriangles))]
    public void Bad_triangle_lists_are_rejected(string what, int[] triangles)
    {
        var mesh = RenderFixture.Quad(Color.white);
        Assert.Throws<ArgumentException>(() => mesh.triangles = triangles);
        // A rejected list must leave the quad's six indices in place, so the check has to come
        // before the assignment takes effect.
        Assert.Equal(6, mesh.triangles.Length); // unchanged
        Assert.NotNull(what);
    }

    [Fact]
    public void Sub_meshes_draw_with_their_own_materials()
    {
        _f.AddCamera("cam", new Vector3(0, 0, -10));
        var mesh = RenderFixture.Quad(Color.white);
        mesh.subMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);
        var go = new SceneObject("two");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        var red = RenderFixture.Opaque(Color.red);
        var blue = RenderFixture.Opaque(Color.blue);
        // Materials pair with sub-meshes by position: red draws list 0 and blue draws list 1.
        r.sharedMaterials = [red, blue];

        _f.scope.host.RunFrame();

        Assert.Equal([red, blue], _f.RendererDraws.Select(d => d.material));
    }

    [Fact]
    public void Large_index_lists_split_into_pieces_of_at_most_the_limit()
    {
        // A strip of 100 quads (202 vertices) split for a device that takes 50 vertices per piece.
        var tris = new List<int>();
        // Quad q uses vertices 2q to 2q + 3 and shares two with the next, so quad 0 gives 0, 1, 2,
        // 1, 3, 2 and quad 99 ends at vertex 201.
        for (int q = 0; q < 100; q++)
        {
            int a = q * 2;
            tris.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }

        var chunks = MeshSplitter.Split(tris.ToArray(), maxVertices: 50);

        Assert.All(chunks, c => Assert.True(c.vertexMap.Length <= 50));
        // A piece's indices are local to it, and vertexMap turns each back into a vertex of the
        // whole mesh. Joining the pieces must give the 600 indices in their first order, so no
        // triangle is lost, repeated or moved.
        var rebuilt = chunks.SelectMany(c => c.indices.Select(i => c.vertexMap[i])).ToArray();
        Assert.Equal(tris, rebuilt);
    }

    [Fact]
    public void The_filters_own_mesh_is_a_copy_made_once()
    {
        var shared = RenderFixture.Quad(Color.white);
        var filter = new SceneObject("f").AddComponent<MeshFilter>();
        filter.sharedMesh = shared;

        // Reading mesh is what makes the copy; sharedMesh hands out the common one.
        var own = filter.mesh;
        own.vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];

        Assert.NotSame(shared, own);
        // A second read must return the same copy, or the edit above would be lost.
        Assert.Same(own, filter.mesh);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), shared.vertices[0]);
    }
}
