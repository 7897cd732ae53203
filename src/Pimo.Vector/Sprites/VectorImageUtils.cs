/*
 * Turns tessellated geometry into a vector-image asset and draws such an asset into a plain
 * texture. MakeVectorImageAsset packs the fills into an atlas, collects vertices, indices and
 * settings records, and hands them to VectorImage.Make. RenderVectorImageToTexture2D reads these
 * back, has BuildAtlasWithEncodedSettings write the records into texels left of the atlas, and
 * draws through VectorSprites.RenderFromArrays. The setting index links both halves: a vertex
 * carries it, and it names the record's position in the list and the row the shader reads.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>Builds vector-image assets from tessellated geometry and rasterises them into textures.</summary>
public static class VectorImageUtils
{
    /// <summary>The most vertices one vector image holds (its indices are 16-bit).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>
    /// Makes an asset of the geometries: their vertices moved into art space (relative to the art's lower-left
    /// corner, counter-clockwise), their gradients in an atlas without settings columns and one settings record per
    /// atlas row. The geometries' cached vertices and indices are rewritten in place.
    /// </summary>
    public static void MakeVectorImageAsset(IEnumerable<Geometry> geoms, uint rasterSize, out EngineObject outAsset,
        out Texture2D? outTexAtlas)
    {
        // The geometries are walked several times and changed in place, so a lazy sequence is made
        // into a list first.
        var geometryList = geoms as IList<Geometry> ?? geoms.ToList();
        var atlas = VectorAtlas.GenerateAtlas(geometryList, rasterSize, false, false);
        bool hasTexture = false;
        outTexAtlas = null;
        if (atlas != null)
        {
            VectorAtlas.FillUVs(geometryList, atlas);
            hasTexture = atlas.Texture != null;
            outTexAtlas = atlas.Texture;
        }

        // Measured before the loop below, which overwrites the vertices with positions relative to
        // this rectangle.
        var bounds = ArtBounds(geometryList);
        var records = new List<GradientSettings>();
        // Setting index 0 counts as written from the start, since position 0 is kept for the
        // record added ahead of the loop. Any other fill adds its record at its first geometry
        // only, however many geometries share it.
        var written = new HashSet<int> { 0 };
        var items = new Dictionary<IFill, PackRectItem>(ReferenceEqualityComparer.Instance);
        if (atlas != null)
        {
            foreach (var item in atlas.Entries)
            {
                if (item.Fill != null) items[item.Fill] = item;
            }
        }
        bool hasEntries = atlas != null && atlas.Entries.Count > 0;
        if (hasTexture && hasEntries)
        {
            // The atlas's last entry supplies record 0, which vertices with setting index 0 refer
            // to.
            var white = atlas!.Entries[^1];
            records.Add(new GradientSettings
            {
                gradientType = GradientFillType.Linear,
                addressMode = AddressMode.Wrap,
                radialFocus = Vector2.zero,
                location = Location(white),
            });
        }

        var vertices = new List<VectorImageVertex>();
        var indices = new List<ushort>();
        foreach (var geom in geometryList)
        {
            var positions = geom.Vertices ?? [];
            var triangles = geom.Indices ?? [];
            // Goes to world space, then makes the art's lower-left corner the origin: with bounds
            // at (10, 20), a world point (15, 50) becomes (5, 30). From here on the geometry's
            // WorldTransform no longer applies to its vertices.
            for (int i = 0; i < positions.Length; i++) positions[i] = geom.WorldTransform.MultiplyPoint(positions[i]) - bounds.position;
            // Done after the transform, because a mirroring one turns the triangles round.
            VectorMesh.AdjustWinding(positions, triangles, VectorMesh.WindingDir.CCW);

            int first = vertices.Count;
            Color32 tint = geom.Color;
            for (int i = 0; i < positions.Length; i++)
            {
                vertices.Add(new VectorImageVertex
                {
                    position = new Vector3(positions[i].x, positions[i].y, 0),
                    tint = tint,
                    uv = hasTexture && geom.UVs != null ? geom.UVs[i] : Vector2.zero,
                    settingIndex = (uint)geom.SettingIndex,
                });
            }
            // Checked before the indices are added, since the cast to ushort would wrap: with
            // 65,000 vertices already in, 536 more just fit and the last index is 65535, while 537
            // throw.
            if (first + positions.Length > MaxVertices)
                throw new VectorImageTooLargeException($"A vector image holds at most {MaxVertices} vertices; this art has more.");
            foreach (var index in triangles) indices.Add((ushort)(index + first));

            // Records are appended as their fills are first met, so list positions agree with the
            // vertices' setting indices as long as the fills were numbered in that same order.
            if (hasEntries && geom.Fill != null && items.TryGetValue(geom.Fill, out var fillItem) && written.Add(fillItem.SettingIndex))
            {
                var record = new GradientSettings { location = Location(fillItem) };
                if (geom.Fill is GradientFill gradient)
                {
                    record.gradientType = gradient.Type;
                    record.addressMode = gradient.Addressing;
                    record.radialFocus = gradient.RadialFocus;
                }
                else if (geom.Fill is TextureFill texture)
                {
                    record.gradientType = GradientFillType.Linear;
                    record.addressMode = texture.Addressing;
                    record.radialFocus = Vector2.zero;
                }
                records.Add(record);
            }
        }
        outAsset = VectorImage.Make(vertices, indices, outTexAtlas, records, bounds.size);
    }

    /// <summary>Draws a vector image into a new texture of the given size; null for a missing asset or an empty size.</summary>
    public static Texture2D? RenderVectorImageToTexture2D(EngineObject? o, int width, int height, Material mat, int antiAliasing = 1)
    {
        if (o is null || !o.IsAlive() || width < 1 || height < 1) return null;
        ArgumentNullException.ThrowIfNull(mat);
        var previous = RenderTexture.active;
        var target = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.ARGB32, antiAliasing);
        RenderTexture.active = target;
        Texture2D? result = null;
        if (VectorImage.TryRead(o, out var positions, out var indices, out var uvs, out var colors, out var settingIndices,
                out var records, out var atlas, out var size))
        {
            // Scales to the unit square and turns y over: in art of 200 by 100, the point (50, 25)
            // goes to (0.25, 0.75).
            for (int i = 0; i < positions.Length; i++) positions[i] = new Vector2(positions[i].x / size.x, 1 - positions[i].y / size.y);
            var texture = atlas != null ? BuildAtlasWithEncodedSettings(records, atlas) : null;
            VectorSprites.RenderFromArrays(positions, indices, uvs, colors, settingIndices, texture, mat, true);
            if (texture != null) EngineObject.DestroyImmediate(texture);
            result = new Texture2D(width, height, TextureFormat.RGBA32, false) { name = "Rendered vector image" };
            // ReadPixels copies from the active render target, so it has to run before the
            // previous one is restored.
            result.ReadPixels(new Rect(0, 0, width, height), 0, 0);
            result.Apply();
        }
        RenderTexture.active = previous;
        RenderTexture.ReleaseTemporary(target);
        return result;
    }

    /// <summary>
    /// The atlas with three settings columns put back on its left, one row per record, for the atlas shader. The
    /// atlas's own texels are copied one for one, three columns to the right, so that every record's location still
    /// names its fill's texels.
    /// </summary>
    internal static Texture2D BuildAtlasWithEncodedSettings(GradientSettings[] settings, Texture2D atlas)
    {
        int width = atlas.width + VectorAtlas.SettingsColumns;
        int height = Math.Max(settings.Length, atlas.height);
        var raw = new RawTexture { Rgba = new Color32[width * height], Width = width, Height = height };
        var source = atlas.GetPixels32();
        for (int y = 0; y < atlas.height; y++)
        {
            Array.Copy(source, y * atlas.width, raw.Rgba, y * width + VectorAtlas.SettingsColumns, atlas.width);
        }
        for (int y = 0; y < settings.Length; y++)
        {
            var s = settings[y];
            bool radial = s.gradientType == GradientFillType.Radial;
            // Column 0 holds type, addressing and focus. The focus goes from -1..1 to 0..1 with y
            // turned over, so (0.5, 0.5) is stored as 0.75 and 0.25; a fill that is not radial
            // stores zeros for type and focus.
            VectorAtlas.WriteRawFloat4Packed(raw, radial ? (int)s.gradientType / 255f : 0, (int)s.addressMode / 255f,
                radial ? (1 + s.radialFocus.x) / 2 : 0, radial ? 1 - (1 + s.radialFocus.y) / 2 : 0, 0, y);
            // The texels moved right by the settings columns, and the stored corner moves with
            // them.
            VectorAtlas.WriteRawInt2Packed(raw, s.location.x + VectorAtlas.SettingsColumns, s.location.y, 1, y);
            // Stored one less than the size, so that 0..1 runs from the first texel's centre to
            // the last one's: for 16 texels the shader adds at most 15 to the corner and half a
            // texel.
            VectorAtlas.WriteRawInt2Packed(raw, s.location.width - 1, s.location.height - 1, 2, y);
        }
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false)
        {
            wrapMode = TextureWrapMode.Clamp,
            name = "Vector image atlas",
        };
        texture.SetPixels32(raw.Rgba);
        texture.Apply();
        return texture;
    }

    private static RectInt Location(PackRectItem item) =>
        new((int)item.Position.x, (int)item.Position.y, (int)item.Size.x, (int)item.Size.y);

    /// <summary>
    /// The box around the vertices in world space. Geometries without vertices are skipped, and if
    /// none has a vertex the result is a zero rectangle instead of the inverted start values.
    /// </summary>
    private static Rect ArtBounds(IList<Geometry> geoms)
    {
        bool any = false;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (var geom in geoms)
        {
            var vertices = geom.Vertices;
            if (vertices == null || vertices.Length == 0) continue;
            var transform = geom.WorldTransform;
            var b = BezierMath.Bounds(vertices.Select(v => transform.MultiplyPoint(v)));
            min = Vector2.Min(min, b.min);
            max = Vector2.Max(max, b.max);
            any = true;
        }
        return any ? new Rect(min, max - min) : new Rect(0, 0, 0, 0);
    }
}

/// <summary>The art's triangles need more vertices than one vector image holds.</summary>
public sealed class VectorImageTooLargeException(string message) : VectorArtRefusedException(message);
