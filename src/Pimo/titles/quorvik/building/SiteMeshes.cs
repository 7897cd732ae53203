/*
 * Builds flat meshes at z = 0, the materials they are drawn with and the scene objects that carry
 * them. The rounded box and the disc compute an outline and pass it to Fan, which, like the box,
 * split disc and ring, ends in Make. MaskWriter and Masked work as a pair through the stencil
 * value and their render queues. The class keeps no state, so each call creates new objects, which
 * the caller then holds.
 */
using Engine;
using Engine.Rendering;

namespace Quorvik.Building;

/// <summary>The plain shapes of the building site drawn in code: boxes, discs, rings and hulls, coloured per vertex.</summary>
public static class SiteMeshes
{
    /// <summary>The stencil mark of the rising building: the mask writes it, the painted building draws only where it is.</summary>
    public const int StructureStencil = 3;

    /// <summary>
    /// The default queue of 3000 comes after the 2990 of MaskWriter, so the mask is in the stencil
    /// before these materials draw.
    /// </summary>
    public static Material VertexColour(string name, int renderQueue = 3000) =>
        new(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = name, renderQueue = renderQueue };

    /// <summary>A material that draws only where the building's mask has marked the stencil.</summary>
    public static Material Masked(string name)
    {
        var m = VertexColour(name, 3000);
        // Equal against the same reference that MaskWriter stores: pixels the mask has not covered
        // fail the test and stay unpainted.
        m.stencilCompare = CompareFunction.Equal;
        m.stencilReference = StructureStencil;
        return m;
    }

    /// <summary>An invisible material that marks the stencil where it draws, before the building draws.</summary>
    public static Material MaskWriter()
    {
        // Zero alpha leaves no visible colour, yet the mesh still passes through the stencil stage
        // and leaves its mark there.
        var m = new Material(Shader.Find(Shader.Names.TransparentColor)!) { name = "Structure Mask", renderQueue = 2990, color = new Color(1f, 1f, 1f, 0f) };
        m.stencilCompare = CompareFunction.Always;
        m.stencilReference = StructureStencil;
        // Replace stores the reference value; without it the draw would leave the stencil as it
        // was.
        m.stencilPass = StencilOp.Replace;
        return m;
    }

    /// <summary>
    /// Corners run counter-clockwise from the bottom left, and the two triangles share the diagonal
    /// from corner 0 to corner 2.
    /// </summary>
    public static Mesh Box(Vector2 min, Vector2 max, Color colour, string name = "Box") =>
        Make(name, [new(min.x, min.y, 0f), new(max.x, min.y, 0f), new(max.x, max.y, 0f), new(min.x, max.y, 0f)], [colour, colour, colour, colour], [0, 1, 2, 0, 2, 3]);

    /// <summary>A box with rounded corners.</summary>
    public static Mesh RoundedBox(Vector2 min, Vector2 max, float radius, Color colour, string name = "Rounded Box")
    {
        var outline = new List<Vector2>();
        // Limited to half the shorter side so that opposite corners can't overlap: a 4 by 2 box
        // asked for radius 3 gets 1.
        radius = Math.Min(radius, Math.Min(max.x - min.x, max.y - min.y) * 0.5f);
        // Ordered top right, top left, bottom left, bottom right, to match the quarter turns
        // below, which start at 0 degrees and go counter-clockwise.
        Vector2[] centres = [new(max.x - radius, max.y - radius), new(min.x + radius, max.y - radius), new(min.x + radius, min.y + radius), new(max.x - radius, min.y + radius)];
        for (var c = 0; c < 4; c++)
        {
            for (var i = 0; i <= 6; i++)
            {
                // Each corner covers 90 degrees in six steps of 15, giving seven points. Corner 1
                // at step 2 lies at 120 degrees. The straight sides arise between one corner's
                // last point and the next one's first.
                var a = (c * 90f + i * 15f) * Mathf.Deg2Rad;
                outline.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
        return Fan(outline, colour, name);
    }

    public static Mesh Disc(float radius, Color colour, int segments = 32, string name = "Disc")
    {
        var outline = new List<Vector2>();
        // Stops short of the full turn, since the fan closes the outline by itself and a repeated
        // first point would add an empty triangle.
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.PI * 2f / segments;
            outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return Fan(outline, colour, name);
    }

    /// <summary>A disc split across the middle: the top half in one colour, the bottom in another.</summary>
    public static Mesh SplitDisc(float radius, Color top, Color bottom, int segments = 32)
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        void Half(float from, Color colour)
        {
            // Each half has its own centre and rim vertices; sharing them would blend the two
            // colours across the dividing line.
            var centre = vertices.Count;
            vertices.Add(Vector3.zero);
            colours.Add(colour);
            for (var i = 0; i <= segments / 2; i++)
            {
                var a = from + i * MathF.PI / (segments / 2);
                vertices.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f));
                colours.Add(colour);
                // Rim point i sits at index centre + i + 1, so this joins the centre to the
                // previous rim point and the current one. At i = 0 there is no previous point.
                if (i > 0) triangles.AddRange([centre, centre + i, centre + i + 1]);
            }
        }
        Half(0f, top);
        Half(MathF.PI, bottom);
        return Make("Split Disc", [.. vertices], [.. colours], [.. triangles]);
    }

    public static Mesh Ring(float inner, float outer, Color colour, int segments = 40, string name = "Ring")
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        // Runs one step past the last segment: the closing pair lies on the first pair and
        // completes the band.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.PI * 2f / segments;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            vertices.Add(d * inner);
            vertices.Add(d * outer);
            if (i > 0)
            {
                // The last four vertices are previous inner (v - 4), previous outer (v - 3),
                // current inner (v - 2) and current outer (v - 1); two triangles fill the quad
                // between them.
                var v = vertices.Count;
                triangles.AddRange([v - 4, v - 3, v - 1, v - 4, v - 1, v - 2]);
            }
        }
        return Make(name, [.. vertices], [.. Enumerable.Repeat(colour, vertices.Count)], [.. triangles]);
    }

    /// <summary>A convex outline filled from its first point (counter-clockwise outlines face the camera).</summary>
    public static Mesh Fan(IReadOnlyList<Vector2> outline, Color colour, string name = "Shape")
    {
        var vertices = outline.Select(p => new Vector3(p.x, p.y, 0f)).ToArray();
        var triangles = new List<int>();
        // Four points give (0, 1, 2) and (0, 2, 3). Fewer than three points give no triangles.
        for (var i = 1; i + 1 < outline.Count; i++) triangles.AddRange([0, i, i + 1]);
        return Make(name, vertices, [.. Enumerable.Repeat(colour, vertices.Length)], [.. triangles]);
    }

    /// <summary>The convex hull of points, counter-clockwise.</summary>
    public static Vector2[] ConvexHull(IEnumerable<Vector2> points)
    {
        // The scan below relies on points sorted by x, then y, without duplicates. With fewer than
        // three distinct points they are returned as they are.
        var p = points.Distinct().OrderBy(v => v.x).ThenBy(v => v.y).ToArray();
        if (p.Length < 3) return p;
        var hull = new Vector2[p.Length * 2];
        var k = 0;
        // Positive when the path o, a, b turns left, zero when the three are in line.
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.x - o.x) * (b.y - o.y) - (a.y - o.y) * (b.x - o.x);
        // Builds the lower chain from left to right, dropping the last point while it fails to
        // make a left turn. Points in line are dropped too, so only true corners remain.
        for (var i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f) k--;
            hull[k++] = p[i];
        }
        // Builds the upper chain back from right to left. The rightmost point is already in the
        // hull, and t keeps the loop from removing points of the lower chain.
        for (int i = p.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f) k--;
            hull[k++] = p[i];
        }
        // The way back ends on the starting point, so that repeat is cut off. The corners of a
        // unit square give (0,0), (1,0), (1,1), (0,1).
        return hull[..(k - 1)];
    }

    /// <summary>A copy of a mesh moved by an offset, each vertex colour passed through a function.</summary>
    public static Mesh Recoloured(Mesh source, Vector3 offset, Func<Color32, Color32> colour, string name)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = source.vertices.Select(v => v + offset).ToArray();
        mesh.colors32 = source.colors32.Select(colour).ToArray();
        mesh.triangles = source.triangles;
        return mesh;
    }

    /// <summary>
    /// Needs one colour per vertex. Vertices are set before the triangles, whose indices refer to
    /// them.
    /// </summary>
    public static Mesh Make(string name, Vector3[] vertices, Color[] colours, int[] triangles)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = vertices;
        mesh.colors = colours;
        mesh.triangles = triangles;
        return mesh;
    }

    /// <summary>A child object drawing a mesh.</summary>
    public static SceneObject Draw(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, int layer = 0)
    {
        var o = new SceneObject(name) { layer = layer };
        // Joining without keeping the world pose leaves local rotation and scale neutral, so the
        // object takes on the parent's.
        o.transform.SetParent(parent, false);
        o.transform.localPosition = localPosition;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }

    public static SceneObject Child(Transform parent, string name, Vector3 localPosition, int layer = 0)
    {
        var o = new SceneObject(name) { layer = layer };
        o.transform.SetParent(parent, false);
        o.transform.localPosition = localPosition;
        return o;
    }
}
