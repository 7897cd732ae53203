/*
 * Turns lists of coloured geometries into triangle meshes in the X-Y plane. Both mesh builders get
 * their data from FillVertexChannels, which joins the geometries into shared lists, scales the
 * positions and gives each geometry one winding. BuildMeshFromGeometry takes visible geometries,
 * fits them to a rectangle and shifts them by a pivot, while FillMesh takes the whole list and can
 * carry fill coordinates. The winding is chosen for the frame after a Y flip, so a caller that
 * passes flipYAxis as true must mirror the vertices afterwards. The position helpers change the
 * given list in place.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public static partial class VectorMesh
{
    /// <summary>Where a built mesh's origin lies within its bounds.</summary>
    public enum Alignment
    {
        Center = 0,
        TopLeft = 1,
        TopCenter = 2,
        TopRight = 3,
        LeftCenter = 4,
        RightCenter = 5,
        BottomLeft = 6,
        BottomCenter = 7,
        BottomRight = 8,
        /// <summary>
        /// BuildMeshFromGeometry subtracts a custom pivot as it stands, in mesh units, without
        /// scaling it by the rectangle.
        /// </summary>
        Custom = 9,
        /// <summary>
        /// The point (0, 0) of the source coordinates, located from the position and size of the
        /// bounds.
        /// </summary>
        SVGOrigin = 10,
    }

    /// <summary>
    /// Directions are judged with Y up, so a counterclockwise triangle has a positive cross
    /// product.
    /// </summary>
    public enum WindingDir
    {
        CW = 0,
        CCW = 1,
    }

    /// <summary>
    /// The vertex channels of the geometries, in list order: positions in mesh units, indices into one
    /// shared vertex space, one colour per vertex, and (when asked) fill coordinates and settings rows.
    /// </summary>
    public static void FillVertexChannels(List<Geometry> geoms, float pixelsPerUnit, bool hasUVs, out List<Vector2> vertices,
        out List<int> indices, out List<Color> colors, out List<Vector2>? uvs, out List<Vector2>? settingIndices, bool flipYAxis)
    {
        int totalIndices = 0, totalVertices = 0;
        foreach (var geom in geoms)
        {
            var ind = geom.Indices;
            // These totals only set the initial list capacities. A geometry without indices is
            // left out here, but its vertices are still copied below. One that has indices must
            // also have vertices.
            if (ind == null || ind.Length == 0) continue;
            totalIndices += ind.Length;
            totalVertices += geom.Vertices!.Length;
        }

        vertices = new List<Vector2>(totalVertices);
        indices = new List<int>(totalIndices);
        colors = new List<Color>(totalVertices);
        uvs = hasUVs ? new List<Vector2>(totalVertices) : null;
        settingIndices = hasUVs ? new List<Vector2>(totalVertices) : null;

        foreach (var geom in geoms)
        {
            int indexStart = indices.Count;
            var geomIndices = geom.Indices ?? Array.Empty<int>();
            var geomVertices = geom.Vertices ?? Array.Empty<Vector2>();
            int vertexStart = vertices.Count;
            // Indices are local to their geometry, so they are shifted by the vertices already
            // stored: after a first geometry of 4 vertices, index 0 of the second becomes 4. The
            // start must be read before this geometry's vertices are added.
            foreach (int i in geomIndices) indices.Add(i + vertexStart);
            var transform = geom.WorldTransform;
            foreach (var v in geomVertices) vertices.Add(transform.MultiplyPoint(v) / pixelsPerUnit);
            for (int i = 0; i < geomVertices.Length; i++) colors.Add(geom.Color);
            // Runs after the transformed positions are in the list because it looks them up
            // through the shifted indices. A world transform that mirrors the shape is therefore
            // taken into account.
            FlipRangeIfNecessary(vertices, indices, indexStart, indexStart + geomIndices.Length, flipYAxis);

            if (!hasUVs) continue;
            // With fill coordinates requested, each geometry must bring its own, since a gap would
            // put later entries beside the wrong vertices.
            if (geom.UVs == null) throw new ArgumentNullException(nameof(geoms), "A geometry has no fill coordinates.");
            uvs!.AddRange(geom.UVs);
            // The row number travels in x, repeated for each fill coordinate so that both lists
            // stay the same length.
            var setting = new Vector2(geom.SettingIndex, 0f);
            for (int i = 0; i < geom.UVs.Length; i++) settingIndices!.Add(setting);
        }
    }

    /// <summary>The channels with 16-bit indices; for at most 65,536 vertices.</summary>
    public static void FillVertexChannels(List<Geometry> geoms, float pixelsPerUnit, bool hasUVs, out List<Vector2> vertices,
        out List<ushort> indices, out List<Color> colors, out List<Vector2>? uvs, out List<Vector2>? settingIndices, bool flipYAxis)
    {
        FillVertexChannels(geoms, pixelsPerUnit, hasUVs, out vertices, out List<int> wide, out colors, out uvs,
            out settingIndices, flipYAxis);
        indices = new List<ushort>(wide.Count);
        foreach (int i in wide) indices.Add((ushort)i);
    }

    /// <summary>
    /// A flat vertex-coloured mesh of the drawn geometries, measured from every geometry marked for
    /// bounds (when <paramref name="rect"/> is the zero rectangle) and aligned to the pivot.
    /// </summary>
    public static Mesh BuildMeshFromGeometry(List<Geometry> geoms, Rect rect, float svgPixelsPerUnit, Alignment alignment,
        ref Vector2 customPivot, ushort gradientResolution, bool flipYAxis = true)
    {
        var drawn = geoms.Where(g => g.IsVisibleMesh).ToList();
        FillVertexChannels(drawn, svgPixelsPerUnit, false, out var vertices, out List<int> indices, out var colors, out _, out _, flipYAxis);

        if (rect == default)
        {
            // The measured set may differ from the drawn one, so an undrawn geometry can still
            // enlarge the bounds. It uses the same scale, which keeps its rectangle comparable
            // with the drawn vertices.
            var measured = geoms.Where(g => g.IsUsedForBounds).ToList();
            FillVertexChannels(measured, svgPixelsPerUnit, false, out var boundsVertices, out List<int> _, out _, out _, out _, flipYAxis);
            rect = BezierMath.Bounds(boundsVertices);
            // Moves the lower corner of the bounds to (0, 0), which lets the pivot offset below
            // use only width and height.
            RealignVerticesInBounds(vertices, rect, flipYAxis);
        }
        else if (flipYAxis)
        {
            // A rectangle from the caller keeps its position: the vertices are mirrored and then
            // limited to it. Without the flip they are neither moved nor clamped.
            FlipVerticesInBounds(vertices, rect);
            ClampVerticesInBounds(vertices, rect);
        }

        var pivot = GetPivot(alignment, customPivot, rect, flipYAxis);
        if (alignment == Alignment.Custom)
        {
            TranslateVertices(vertices, -pivot);
        }
        else
        {
            // The fraction becomes a distance: Center in a 4 by 2 rectangle gives (2, 1), and the
            // vertices move by (-2, -1). That distance is handed back through customPivot, whereas
            // a Custom alignment leaves the caller's value unchanged.
            var offset = new Vector2(rect.width * pivot.x, rect.height * pivot.y);
            TranslateVertices(vertices, -offset);
            customPivot = offset;
        }

        var mesh = new Mesh();
        mesh.Clear();
        // The format is widened before the triangles are stored; 65,534 vertices keep the default
        // and 65,535 switch to 32 bits.
        if (vertices.Count > 65534) mesh.indexFormat = IndexFormat.UInt32;
        mesh.SetVertices(vertices.Select(v => new Vector3(v.x, v.y, 0f)).ToList());
        mesh.SetTriangles(indices, 0);
        mesh.SetColors(colors.Select(c => (Color32)c).ToList());
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Fills a caller's mesh with every geometry, with fill coordinates when any geometry has them.</summary>
    public static void FillMesh(Mesh mesh, List<Geometry> geoms, float svgPixelsPerUnit, bool flipYAxis = false)
    {
        // One geometry with fill coordinates makes them compulsory for the whole list. A missing
        // set throws in the next call, before the caller's mesh is cleared.
        bool hasUVs = geoms.Any(g => g.UVs != null);
        FillVertexChannels(geoms, svgPixelsPerUnit, hasUVs, out var vertices, out List<int> indices, out var colors,
            out var uvs, out var settingIndices, flipYAxis);
        // Completes the flip that the winding was chosen for; leaving it out would turn the
        // triangles the other way.
        if (flipYAxis) FlipYAxis(vertices);

        mesh.Clear();
        mesh.SetVertices(vertices.Select(v => new Vector3(v.x, v.y, 0f)).ToList());
        mesh.SetTriangles(indices, 0);
        mesh.SetColors(colors);
        if (hasUVs)
        {
            mesh.SetUVs(0, uvs!);
            // The engine keeps two uv sets; the settings rows travel in the second.
            mesh.SetUVs(1, settingIndices!);
        }
    }

    /// <summary>The pivot as a fraction of the bounds.</summary>
    public static Vector2 GetPivot(Alignment alignment, Vector2 customPivot, Rect bbox, bool flipYAxis)
    {
        switch (alignment)
        {
            case Alignment.Center: return new Vector2(0.5f, 0.5f);
            case Alignment.TopLeft: return new Vector2(0f, 1f);
            case Alignment.TopCenter: return new Vector2(0.5f, 1f);
            case Alignment.TopRight: return new Vector2(1f, 1f);
            case Alignment.LeftCenter: return new Vector2(0f, 0.5f);
            case Alignment.RightCenter: return new Vector2(1f, 0.5f);
            case Alignment.BottomLeft: return new Vector2(0f, 0f);
            case Alignment.BottomCenter: return new Vector2(0.5f, 0f);
            case Alignment.BottomRight: return new Vector2(1f, 0f);
            case Alignment.Custom: return customPivot;
            case Alignment.SVGOrigin:
                {
                    // With x = -1 and width 4 the origin lies at 0.25 of the width. With y = -0.5
                    // and height 2 it lies at 0.25 of the height, or 0.75 once flipped, which is
                    // where RealignVerticesInBounds puts source y = 0: 1.5 of 2.
                    var pivot = new Vector2(-bbox.x / bbox.width, -bbox.y / bbox.height);
                    if (flipYAxis) pivot.y = 1f - pivot.y;
                    return pivot;
                }
            default: return Vector2.zero;
        }
    }

    /// <summary>
    /// Makes positions relative to the lower corner of the bounds, optionally mirrored. With bounds
    /// from y = 3 and height 4, y = 3 becomes 0, or 4 when flipped, and y = 7 becomes 4, or 0.
    /// </summary>
    public static void RealignVerticesInBounds(IList<Vector2> vertices, Rect bounds, bool flip)
    {
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            vertices[i] = flip
                ? new Vector2(v.x - bounds.x, bounds.height - (v.y - bounds.y))
                : new Vector2(v.x - bounds.x, v.y - bounds.y);
        }
    }

    /// <summary>Mirrors about height / 2 (not about the rectangle's centre).</summary>
    public static void FlipVerticesInBounds(IList<Vector2> vertices, Rect bounds)
    {
        for (int i = 0; i < vertices.Count; i++) vertices[i] = new Vector2(vertices[i].x, bounds.height - vertices[i].y);
    }

    /// <summary>
    /// Limits each axis separately and cuts no triangles: a vertex outside is pulled to the edge,
    /// so a triangle crossing it changes shape while the indices stay valid.
    /// </summary>
    public static void ClampVerticesInBounds(IList<Vector2> vertices, Rect bounds)
    {
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            vertices[i] = new Vector2(Mathf.Clamp(v.x, bounds.xMin, bounds.xMax), Mathf.Clamp(v.y, bounds.yMin, bounds.yMax));
        }
    }

    public static void TranslateVertices(IList<Vector2> vertices, Vector2 translation)
    {
        for (int i = 0; i < vertices.Count; i++) vertices[i] += translation;
    }

    /// <summary>Mirrors the points within their own bounds.</summary>
    private static void FlipYAxis(IList<Vector2> vertices)
    {
        var b = BezierMath.Bounds(vertices);
        // Subtracting from the sum of the limits swaps them and keeps the bounds: between 2 and 6,
        // y = 3 becomes 5.
        float sum = b.yMin + b.yMax;
        for (int i = 0; i < vertices.Count; i++) vertices[i] = new Vector2(vertices[i].x, sum - vertices[i].y);
    }

    /// <summary>Turns every triangle to the given winding; flat triangles are left alone.</summary>
    public static void AdjustWinding(Vector2[] vertices, int[] indices, WindingDir dir)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = vertices[indices[i]];
            var b = vertices[indices[i + 1]];
            var c = vertices[indices[i + 2]];
            // Twice the signed area: (0, 0), (1, 0), (0, 1) gives 1, which is counterclockwise.
            // Exchanging two indices reverses the sign. Each triangle is judged by itself, and one
            // or two leftover indices at the end are ignored.
            float z = (b - a).x * (c - a).y - (b - a).y * (c - a).x;
            if ((dir == WindingDir.CCW && z < 0f) || (dir == WindingDir.CW && z > 0f))
                (indices[i], indices[i + 1]) = (indices[i + 1], indices[i]);
        }
    }

    /// <summary>
    /// Makes one geometry's triangles turn clockwise in the frame the caller ends up in; its first
    /// well-shaped triangle decides for all of them.
    /// </summary>
    private static void FlipRangeIfNecessary(List<Vector2> vertices, List<int> indices, int indexStart, int indexEnd, bool flipYAxis)
    {
        for (int i = indexStart; i < indexEnd - 2; i += 3)
        {
            var a = vertices[indices[i]];
            var b = vertices[indices[i + 1]];
            var c = vertices[indices[i + 2]];
            var e1 = new Vector3(b.x - a.x, b.y - a.y, 0f).normalized;
            var e2 = new Vector3(c.x - a.x, c.y - a.y, 0f).normalized;
            // Skips triangles too thin to give a reliable direction: an edge of no length, or
            // edges nearly parallel or opposed. The edges have unit length, so the cross product's
            // squared length is the squared sine of their angle, about 0.02 at a dot product of
            // 0.99.
            if (e1 == Vector3.zero || e2 == Vector3.zero) continue;
            float dot = Vector3.Dot(e1, e2);
            if (dot < -0.99f || dot > 0.99f) continue;
            var cross = Vector3.Cross(e1, e2);
            if (cross.sqrMagnitude < 0.001f) continue;

            // With a flip still to come, the triangles must be counterclockwise now, because
            // mirroring Y reverses them to clockwise.
            if (flipYAxis ? cross.z < 0f : cross.z > 0f)
            {
                // Reverses the whole range, which relies on the geometry's triangles sharing one
                // winding. If no triangle passes the tests above, the order is left as it was.
                for (int j = indexStart; j < indexEnd - 2; j += 3) (indices[j + 1], indices[j + 2]) = (indices[j + 2], indices[j + 1]);
            }
            return;
        }
    }
}
