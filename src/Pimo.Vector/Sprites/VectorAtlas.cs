using Engine;
using Engine.Rendering;
using static PimoVectorGraphics.BezierMath;

namespace PimoVectorGraphics;

/// <summary>Pixels on the CPU, row 0 at the bottom: texel (x, y) is at x + Width × y.</summary>
public struct RawTexture
{
    public Color32[] Rgba;
    public int Width;
    public int Height;
}

/// <summary>Where one fill's pixels (or the white texels, with no fill) lie in an atlas, and its settings row.</summary>
public struct PackRectItem
{
    /// <summary>The lower-left texel of the rectangle.</summary>
    public Vector2 Position;
    public Vector2 Size;
    public bool Rotated;
    public IFill? Fill;
    public int SettingIndex;
}

public class AtlasEntry
{
    public RawTexture Texture;
    public PackRectItem AtlasLocation;
}

public class TextureAtlas
{
    public Texture2D? Texture;

    /// <summary>One item per fill in packing order; the white texels last.</summary>
    public List<PackRectItem> Entries = [];
}

public static class VectorAtlas
{
    /// <summary>Columns on the atlas's left that hold one settings row per fill.</summary>
    internal const int SettingsColumns = 3;

    private const int PackColumnHeight = 1024;

    /// <summary>
    /// Packs the gradients and textures of the geometries into one texture, with a 2 × 2 white block for solid
    /// paint; null when no geometry has a gradient or texture fill.
    /// </summary>
    public static TextureAtlas? GenerateAtlas(IEnumerable<Geometry> geoms, uint rasterSize, bool generatePOTTexture = true,
        bool encodeSettings = true)
    {
        var geometryList = geoms as IList<Geometry> ?? geoms.ToList();
        var fills = new Dictionary<IFill, AtlasEntry>(ReferenceEqualityComparer.Instance);
        var order = new List<IFill>();
        foreach (var geom in geometryList)
        {
            RawTexture? pixels = geom.Fill switch
            {
                GradientFill gradient => new RawTexture
                {
                    Rgba = RasterizeGradientStripe(gradient, StripeWidth(gradient, (int)rasterSize)),
                    Width = StripeWidth(gradient, (int)rasterSize),
                    Height = 1,
                },
                TextureFill texture => TexturePixels(texture),
                _ => null,
            };
            if (pixels == null) continue;
            if (fills.TryGetValue(geom.Fill!, out var known))
            {
                known.Texture = pixels.Value;
                continue;
            }
            fills.Add(geom.Fill!, new AtlasEntry { Texture = pixels.Value });
            order.Add(geom.Fill!);
        }
        if (order.Count == 0) return null;

        var sizes = new List<(IFill?, Vector2)>(order.Count + 1);
        foreach (var fill in order)
        {
            var texture = fills[fill].Texture;
            sizes.Add((fill, new Vector2(texture.Width, texture.Height)));
        }
        sizes.Add((null, new Vector2(2, 2)));

        var items = PackRects(sizes, out Vector2 extent);
        if (encodeSettings)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                item.Position.x += SettingsColumns;
                items[i] = item;
            }
            extent.x += SettingsColumns;
        }

        int maxSettingIndex = items.Max(item => item.SettingIndex);
        int width = Math.Max(encodeSettings ? SettingsColumns : 0, (int)extent.x);
        int height = Math.Max(maxSettingIndex + (encodeSettings ? 1 : 0), (int)extent.y);
        if (generatePOTTexture)
        {
            width = NextPOT(width);
            height = NextPOT(height);
        }

        var atlas = new RawTexture { Rgba = new Color32[width * height], Width = width, Height = height };
        Array.Fill(atlas.Rgba, new Color32(0, 0, 0, 255));

        for (int i = 0; i < order.Count; i++)
        {
            var entry = fills[order[i]];
            entry.AtlasLocation = items[i];
            BlitRawTexture(entry.Texture, atlas, (int)items[i].Position.x, (int)items[i].Position.y, items[i].Rotated);
        }

        var white = items[^1];
        var whiteBlock = new RawTexture { Rgba = [.. Enumerable.Repeat(new Color32(255, 255, 255, 255), 4)], Width = 2, Height = 2 };
        BlitRawTexture(whiteBlock, atlas, (int)white.Position.x, (int)white.Position.y, false);

        if (encodeSettings)
        {
            EncodeSettings(geometryList, fills, atlas, white.Position);
        }

        var result = new Texture2D(width, height, TextureFormat.ARGB32, false)
        {
            wrapMode = TextureWrapMode.Clamp,
            filterMode = FilterMode.Bilinear,
            name = "Vector atlas",
        };
        result.SetPixels32(atlas.Rgba);
        result.Apply(false, true);
        return new TextureAtlas { Texture = result, Entries = items };
    }

    /// <summary><see cref="GenerateAtlas"/> with power-of-two sizing and settings rows, then <see cref="FillUVs"/>.</summary>
    public static TextureAtlas? GenerateAtlasAndFillUVs(IEnumerable<Geometry> geoms, uint rasterSize)
    {
        var geometryList = geoms as IList<Geometry> ?? geoms.ToList();
        var atlas = GenerateAtlas(geometryList, rasterSize, true, true);
        if (atlas != null) FillUVs(geometryList, atlas);
        return atlas;
    }

    /// <summary>Gives every geometry coordinates relative to its shape's bounds and the number of its settings row.</summary>
    public static void FillUVs(IEnumerable<Geometry> geoms, TextureAtlas texAtlas)
    {
        var rows = new Dictionary<IFill, PackRectItem>(ReferenceEqualityComparer.Instance);
        foreach (var item in texAtlas.Entries)
        {
            if (item.Fill != null) rows[item.Fill] = item;
        }
        foreach (var geom in geoms)
        {
            int row = geom.Fill != null && rows.TryGetValue(geom.Fill, out var item) ? item.SettingIndex : 0;
            geom.UVs = GenerateShapeUVs(geom.Vertices ?? [], geom.FillBounds ?? geom.UnclippedBounds, geom.FillTransform);
            geom.SettingIndex = row;
        }
    }

    public static Vector2[] GenerateShapeUVs(Vector2[] verts, Rect bounds, Matrix2D uvTransform)
    {
        var uvs = new Vector2[verts.Length];
        // A side of no extent (a straight horizontal or vertical line) contributes nothing to the fill's
        // position rather than dividing by zero.
        float invWidth = Math.Abs(bounds.width) < Epsilon ? 0f : 1f / bounds.width;
        float invHeight = Math.Abs(bounds.height) < Epsilon ? 0f : 1f / bounds.height;
        for (int i = 0; i < verts.Length; i++)
        {
            var p = new Vector2((verts[i].x - bounds.x) * invWidth, (verts[i].y - bounds.y) * invHeight);
            var q = uvTransform.MultiplyPoint(p);
            uvs[i] = new Vector2(q.x, 1f - q.y);
        }
        return uvs;
    }

    /// <summary>Stores four values of 0..1 as bytes (value × 255 + 0.5, truncated).</summary>
    public static void WriteRawFloat4Packed(RawTexture dest, float f0, float f1, float f2, float f3, int destX, int destY)
    {
        dest.Rgba[destX + dest.Width * destY] = new Color32(
            (byte)(int)(f0 * 255f + 0.5f), (byte)(int)(f1 * 255f + 0.5f),
            (byte)(int)(f2 * 255f + 0.5f), (byte)(int)(f3 * 255f + 0.5f));
    }

    /// <summary>
    /// Stores two integers of 0..65,279 in base 255 (not 256): the shader reads a byte as value / 255 and can rebuild
    /// the number with one multiply-add without rounding trouble at 1.0.
    /// </summary>
    public static void WriteRawInt2Packed(RawTexture dest, int first, int second, int destX, int destY)
    {
        dest.Rgba[destX + dest.Width * destY] = new Color32(
            (byte)(first / 255), (byte)(first % 255), (byte)(second / 255), (byte)(second % 255));
    }

    /// <summary>
    /// Stacks the rectangles in columns of at most 1024 texels (taller items raise the limit), in order, with no
    /// gap between them; fills get settings rows from 1 in order of first appearance, the white texels row 0.
    /// </summary>
    internal static List<PackRectItem> PackRects(IList<(IFill? Fill, Vector2 Size)> sizes, out Vector2 atlasDims)
    {
        float heightLimit = PackColumnHeight;
        float x = 0, y = 0, columnWidth = 0;
        var extent = Vector2.zero;
        int nextRow = 1;
        var rows = new Dictionary<IFill, int>(ReferenceEqualityComparer.Instance);
        var items = new List<PackRectItem>(sizes.Count);
        foreach (var (fill, size) in sizes)
        {
            if (heightLimit < y + size.y)
            {
                if (heightLimit < size.y) heightLimit = size.y;
                if (y != 0) x += columnWidth;
                y = 0;
                columnWidth = size.x;
            }
            columnWidth = Math.Max(columnWidth, size.x);
            int row = 0;
            if (fill != null && !rows.TryGetValue(fill, out row))
            {
                row = nextRow++;
                rows.Add(fill, row);
            }
            items.Add(new PackRectItem { Position = new Vector2(x, y), Size = size, Rotated = false, Fill = fill, SettingIndex = row });
            y += size.y;
            extent = new Vector2(Math.Max(extent.x, x + size.x), Math.Max(extent.y, y));
        }
        atlasDims = extent;
        return items;
    }

    internal static void BlitRawTexture(RawTexture src, RawTexture dest, int destX, int destY, bool rotate)
    {
        for (int sy = 0; sy < src.Height; sy++)
        {
            for (int sx = 0; sx < src.Width; sx++)
            {
                int dx = rotate ? destX + sy : destX + sx;
                int dy = rotate ? destY + sx : destY + sy;
                dest.Rgba[dx + dest.Width * dy] = src.Rgba[sx + src.Width * sy];
            }
        }
    }

    private static void EncodeSettings(IList<Geometry> geoms, Dictionary<IFill, AtlasEntry> fills, RawTexture atlas,
        Vector2 whiteTexelsScreenPos)
    {
        WriteRawFloat4Packed(atlas, 0, 0, 0, 0, 0, 0);
        WriteRawInt2Packed(atlas, (int)whiteTexelsScreenPos.x + 1, (int)whiteTexelsScreenPos.y + 1, 1, 0);
        WriteRawInt2Packed(atlas, 0, 0, 2, 0);

        var written = new HashSet<int>();
        foreach (var geom in geoms)
        {
            if (geom.Fill == null || !fills.TryGetValue(geom.Fill, out var entry)) continue;
            var location = entry.AtlasLocation;
            if (!written.Add(location.SettingIndex)) continue;
            int row = location.SettingIndex;
            if (geom.Fill is GradientFill gradient)
            {
                WriteRawFloat4Packed(atlas, (int)gradient.Type / 255f, (int)gradient.Addressing / 255f,
                    (1 + gradient.RadialFocus.x) / 2f, 1 - (1 + gradient.RadialFocus.y) / 2f, 0, row);
            }
            else if (geom.Fill is TextureFill texture)
            {
                WriteRawFloat4Packed(atlas, 0, (int)texture.Addressing / 255f, 0, 0, 0, row);
            }
            WriteRawInt2Packed(atlas, (int)location.Position.x, (int)location.Position.y, 1, row);
            WriteRawInt2Packed(atlas, entry.Texture.Width - 1, entry.Texture.Height - 1, 2, row);
        }
    }

    internal static int NextPOT(int v)
    {
        if (v < 1) return 0;
        int pot = 1;
        while (pot < v) pot <<= 1;
        return pot;
    }

    private static RawTexture TexturePixels(TextureFill fill)
    {
        if (fill.Texture is not Texture2D texture || !texture.IsAlive())
            throw new InvalidOperationException("A texture fill needs a texture whose pixels can be read on the CPU.");
        return new RawTexture { Rgba = texture.GetPixels32(), Width = texture.width, Height = texture.height };
    }

    /// <summary>The most texels a gradient's stripe gets so that its hard edges stay hard.</summary>
    internal const int HardEdgeStripeWidth = 1024;

    /// <summary>
    /// The texels of a gradient's stripe: the raster size, or more where two stops of different colours lie closer than
    /// two texels apart. The stripe is read between texels, so a change of colour is spread over at least one texel;
    /// stops at one offset (a hard edge) get <see cref="HardEdgeStripeWidth"/> texels, which spreads it over a
    /// thousandth of the gradient's length, finer than the pixels of any picture it is drawn in.
    /// </summary>
    internal static int StripeWidth(GradientFill fill, int rasterSize)
    {
        var stops = fill.Stops;
        if (stops == null || rasterSize < 2) return rasterSize;
        float gap = float.MaxValue;
        for (int i = 1; i < stops.Length; i++)
        {
            if (stops[i].Color == stops[i - 1].Color) continue;
            gap = Math.Min(gap, stops[i].StopPercentage - stops[i - 1].StopPercentage);
        }
        if (!(gap * (rasterSize - 1) < 2f)) return rasterSize;
        int wanted = gap > 0f ? (int)Math.Ceiling(2f / gap) + 1 : HardEdgeStripeWidth;
        return Math.Clamp(wanted, rasterSize, Math.Max(rasterSize, HardEdgeStripeWidth));
    }

    internal static Color32[] RasterizeGradientStripe(GradientFill fill, int width)
    {
        var texels = new Color32[Math.Max(0, width)];
        for (int i = 0; i < texels.Length; i++)
        {
            texels[i] = SampleGradient(fill.Stops, i / (float)(width - 1));
        }
        return texels;
    }

    internal static Color32[] RasterizeGradient(GradientFill fill, int width, int height)
    {
        var texels = new Color32[width * height];
        switch (fill.Type)
        {
            case GradientFillType.Linear:
                var stripe = RasterizeGradientStripe(fill, width);
                for (int y = 0; y < height; y++) Array.Copy(stripe, 0, texels, y * width, width);
                break;
            case GradientFillType.Radial:
                for (int y = 0; y < height; y++)
                {
                    for (int x = 0; x < width; x++)
                    {
                        var uv = new Vector2(x / (float)(width - 1), 1f - y / (float)(height - 1));
                        texels[x + y * width] = SampleGradient(fill.Stops, RadialAddress(uv, fill.RadialFocus));
                    }
                }
                break;
        }
        return texels;
    }

    /// <summary>The colour at u of stops in ascending order, linear between neighbours and flat beyond the ends.</summary>
    internal static Color SampleGradient(GradientStop[]? stops, float u)
    {
        if (stops == null) return Color.white;
        int i = 0;
        while (i < stops.Length && !(stops[i].StopPercentage > u)) i++;
        if (i == stops.Length) return stops[^1].Color;
        if (i == 0) return stops[0].Color;
        float d = stops[i].StopPercentage - stops[i - 1].StopPercentage;
        return d > Epsilon
            ? Color.LerpUnclamped(stops[i - 1].Color, stops[i].Color, (u - stops[i - 1].StopPercentage) / d)
            : stops[i - 1].Color;
    }

    /// <summary>0 at the focus and 1 on the unit circle, along every ray from the focus.</summary>
    internal static float RadialAddress(Vector2 uv, Vector2 focus)
    {
        var p = (uv - new Vector2(0.5f, 0.5f)) * 2f - focus;
        var dir = p.normalized;
        var hit = RayUnitCircleFirstHit(focus, dir);
        if (Math.Abs(hit.x - focus.x) > Epsilon) return p.x / (hit.x - focus.x);
        if (Math.Abs(hit.y - focus.y) > Epsilon) return p.y / (hit.y - focus.y);
        return 0f;
    }

    internal static Vector2 RayUnitCircleFirstHit(Vector2 rayStart, Vector2 rayDir)
    {
        float b = -Vector2.Dot(rayStart, rayDir);
        float disc = b * b - rayStart.sqrMagnitude + 1f;
        float r = MathF.Sqrt(disc);
        float t = Math.Min(b - r, b + r);
        if (t < 0) t = Math.Max(b - r, b + r);
        return rayStart + t * rayDir;
    }
}
