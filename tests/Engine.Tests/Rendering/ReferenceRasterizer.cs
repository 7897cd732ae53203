using Engine.Rendering;

namespace Engine.Tests.Rendering;

// The headless device's rasteriser as it was before it drew in tiles and blocks: one triangle at a time, every
// pixel of its bounding box tested sample by sample. Kept here as the reference whose pictures, depths and stencils
// the device's own must reproduce exactly. Its alpha blend has since been mended as the device's was (the alpha
// channel is a + dst.a·(1 − a)).

/// <summary>
/// One target of the headless device: colour, depth and stencil per sample. A single-sampled surface keeps one
/// sample per pixel; a multisampled one keeps several and is averaged (resolved) into pixels when read.
/// </summary>
internal sealed class ReferenceSurface
{
    public ReferenceSurface(int width, int height, int samples)
    {
        this.width = width;
        this.height = height;
        this.samples = samples;
        color = new Color32[width * height * samples];
        depth = new float[width * height * samples];
        stencil = new byte[width * height * samples];
        Array.Fill(depth, 1f);
    }

    public readonly int width, height, samples;
    public readonly Color32[] color;
    public readonly float[] depth;
    public readonly byte[] stencil;
    private Color32[]? _resolved;
    private bool _dirty = true;

    public void Touch() => _dirty = true;

    /// <summary>The picture, one colour per pixel (the average of each pixel's samples).</summary>
    public Color32[] Resolved()
    {
        if (samples == 1) return color;
        _resolved ??= new Color32[width * height];
        if (!_dirty) return _resolved;
        int n = samples, half = n / 2;
        for (int p = 0; p < _resolved.Length; p++)
        {
            int r = 0, g = 0, b = 0, a = 0;
            for (int s = p * n, e = s + n; s < e; s++)
            {
                var c = color[s];
                r += c.r; g += c.g; b += c.b; a += c.a;
            }
            _resolved[p] = new Color32((byte)((r + half) / n), (byte)((g + half) / n), (byte)((b + half) / n), (byte)((a + half) / n));
        }
        _dirty = false;
        return _resolved;
    }

    /// <summary>Fills a rectangle of pixels (every sample) with a colour and resets its depth and stencil as asked.</summary>
    public void Clear(PixelRect rect, Color32? colour, bool clearDepth, bool clearStencil = true)
    {
        int x0 = Math.Max(0, rect.x), x1 = Math.Min(width, rect.x + rect.width);
        int y0 = Math.Max(0, rect.y), y1 = Math.Min(height, rect.y + rect.height);
        if (x1 <= x0 || y1 <= y0) return;
        int n = samples;
        for (int y = y0; y < y1; y++)
        {
            int start = (y * width + x0) * n, count = (x1 - x0) * n;
            if (colour is { } c) color.AsSpan(start, count).Fill(c);
            if (clearDepth) depth.AsSpan(start, count).Fill(1f);
            if (clearStencil) stencil.AsSpan(start, count).Clear();
        }
        _dirty = true;
    }
}

/// <summary>
/// Paints triangles into a <see cref="ReferenceSurface"/> as a GPU does: vertices snapped to 1/256 of a pixel,
/// exact integer edge tests with the top-left rule (a pixel on an edge shared by two triangles is painted by
/// exactly one), coverage tested at each sample position, the program run once per pixel at its centre,
/// perspective-correct inputs, stencil and depth tests per sample, then blending.
/// </summary>
internal sealed class ReferenceRasterizer
{
    private const int SubPixel = 256;
    private readonly SoftwareFragment _fragment;

    public ReferenceRasterizer(Func<Texture, (Color32[] pixels, int width, int height)> pixels)
    {
        _fragment = new SoftwareFragment(pixels);
    }

    /// <summary>Sample positions inside a pixel (x, y from its lower-left corner), in 1/256 of a pixel.</summary>
    public static (int x, int y)[] SamplePositions(int samples) => samples switch
    {
        1 => One,
        2 => Two,
        4 => Four,
        _ => Eight,
    };

    private static readonly (int x, int y)[] One = [(128, 128)];
    // The standard positions: the GPU's own for 4 samples (as it reports them), the same pattern family for 2 and 8.
    private static readonly (int x, int y)[] Two = [(192, 192), (64, 64)];
    private static readonly (int x, int y)[] Four = [(96, 32), (224, 96), (32, 160), (160, 224)];
    private static readonly (int x, int y)[] Eight = [(144, 80), (112, 176), (208, 144), (80, 48), (48, 208), (16, 112), (176, 240), (240, 16)];

    public readonly struct Vertex
    {
        public Vertex(Vector4 clip, Color color, Vector2 uv, Vector2 uv2)
        {
            this.clip = clip;
            this.color = color;
            this.uv = uv;
            this.uv2 = uv2;
        }

        public readonly Vector4 clip;
        public readonly Color color;
        public readonly Vector2 uv, uv2;
    }

    public void Triangle(ReferenceSurface surface, PixelRect viewport, PixelRect? scissor, in Vertex a, in Vertex b, in Vertex c,
        Material material, MaterialPropertyBlock? block, DepthState depth, StencilState stencil)
    {
        // Behind the eye: nothing a 2D scene draws; the GPU would clip, we drop the triangle.
        if (a.clip.w <= 0 || b.clip.w <= 0 || c.clip.w <= 0) return;
        var flatUv2 = c.uv2;
        Span<long> fixedX = stackalloc long[3], fixedY = stackalloc long[3];
        Span<float> depthZ = stackalloc float[3], iW = stackalloc float[3];
        ReadOnlySpan<Vertex> vertices = [a, b, c];
        for (int k = 0; k < 3; k++)
        {
            var v = vertices[k].clip;
            float iw = 1f / v.w;
            double sx = viewport.x + (v.x * iw * 0.5 + 0.5) * viewport.width;
            double sy = viewport.y + (v.y * iw * 0.5 + 0.5) * viewport.height;
            fixedX[k] = (long)Math.Round(sx * SubPixel);
            fixedY[k] = (long)Math.Round(sy * SubPixel);
            depthZ[k] = v.z * iw * 0.5f + 0.5f;
            iW[k] = iw;
        }
        long area = (fixedX[1] - fixedX[0]) * (fixedY[2] - fixedY[0]) - (fixedY[1] - fixedY[0]) * (fixedX[2] - fixedX[0]);
        if (area == 0) return;
        // Counter-clockwise from here on; the vertex order of the inputs follows.
        int i0 = 0, i1 = 1, i2 = 2;
        if (area < 0)
        {
            (i1, i2) = (i2, i1);
            area = -area;
        }
        long x0 = fixedX[i0], y0 = fixedY[i0], x1 = fixedX[i1], y1 = fixedY[i1], x2 = fixedX[i2], y2 = fixedY[i2];

        int minX = (int)Math.Floor(Math.Min(x0, Math.Min(x1, x2)) / (double)SubPixel);
        int maxX = (int)Math.Ceiling(Math.Max(x0, Math.Max(x1, x2)) / (double)SubPixel);
        int minY = (int)Math.Floor(Math.Min(y0, Math.Min(y1, y2)) / (double)SubPixel);
        int maxY = (int)Math.Ceiling(Math.Max(y0, Math.Max(y1, y2)) / (double)SubPixel);
        minX = Math.Max(minX, Math.Max(viewport.x, 0));
        minY = Math.Max(minY, Math.Max(viewport.y, 0));
        maxX = Math.Min(maxX, Math.Min(viewport.x + viewport.width, surface.width) - 1);
        maxY = Math.Min(maxY, Math.Min(viewport.y + viewport.height, surface.height) - 1);
        if (scissor is { } clip)
        {
            minX = Math.Max(minX, clip.x); minY = Math.Max(minY, clip.y);
            maxX = Math.Min(maxX, clip.x + clip.width - 1); maxY = Math.Min(maxY, clip.y + clip.height - 1);
        }
        if (minX > maxX || minY > maxY) return;

        // Edge k is the one opposite vertex k. A pixel exactly on an edge belongs to the triangle when the edge is a
        // top edge (horizontal, the inside below it) or a left edge (the inside to its right); the bias makes the
        // test "value - bias >= 0".
        long ex0 = x2 - x1, ey0 = y2 - y1, ex1 = x0 - x2, ey1 = y0 - y2, ex2 = x1 - x0, ey2 = y1 - y0;
        long bias0 = TopLeft(ex0, ey0) ? 0 : 1, bias1 = TopLeft(ex1, ey1) ? 0 : 1, bias2 = TopLeft(ex2, ey2) ? 0 : 1;

        ref readonly var va = ref vertices[i0];
        ref readonly var vb = ref vertices[i1];
        ref readonly var vc = ref vertices[i2];
        float z0 = depthZ[i0], z1 = depthZ[i1], z2 = depthZ[i2], w0 = iW[i0], w1 = iW[i1], w2 = iW[i2];
        double invArea = 1.0 / area;

        var program = SoftwarePrograms.For(material.shader);
        var blend = material.shader.blendMode;
        var f = _fragment;
        f.material = material;
        f.block = block;
        f.flatUv2 = flatUv2;

        int n = surface.samples;
        var positions = SamplePositions(n);
        Span<int> covered = stackalloc int[n];
        Span<float> depths = stackalloc float[n];
        var colours = surface.color;
        var depthBuffer = surface.depth;
        var stencilBuffer = surface.stencil;
        bool touched = false;

        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                int count = 0;
                for (int s = 0; s < n; s++)
                {
                    long px = (long)x * SubPixel + positions[s].x, py = (long)y * SubPixel + positions[s].y;
                    long e0 = ex0 * (py - y1) - ey0 * (px - x1);
                    long e1 = ex1 * (py - y2) - ey1 * (px - x2);
                    long e2 = ex2 * (py - y0) - ey2 * (px - x0);
                    if (e0 - bias0 < 0 || e1 - bias1 < 0 || e2 - bias2 < 0) continue;
                    float l0 = (float)(e0 * invArea), l1 = (float)(e1 * invArea), l2 = 1f - l0 - l1;
                    float z = l0 * z0 + l1 * z1 + l2 * z2;
                    if (z < 0f || z > 1f) continue;
                    covered[count] = s;
                    depths[count++] = z;
                }
                if (count == 0) continue;

                // The program runs at the pixel centre, with inputs weighted by 1/w (perspective-correct).
                {
                    long px = (long)x * SubPixel + SubPixel / 2, py = (long)y * SubPixel + SubPixel / 2;
                    double l0 = (ex0 * (py - y1) - ey0 * (px - x1)) * invArea;
                    double l1 = (ex1 * (py - y2) - ey1 * (px - x2)) * invArea;
                    double l2 = 1.0 - l0 - l1;
                    double q0 = l0 * w0, q1 = l1 * w1, q2 = l2 * w2, sum = q0 + q1 + q2;
                    float p0 = (float)(q0 / sum), p1 = (float)(q1 / sum), p2 = 1f - p0 - p1;
                    f.color = va.color * p0 + vb.color * p1 + vc.color * p2;
                    f.uv = va.uv * p0 + vb.uv * p1 + vc.uv * p2;
                    f.uv2 = va.uv2 * p0 + vb.uv2 * p1 + vc.uv2 * p2;
                }
                var src = Clamp01(program(f));

                int pixel = (y * surface.width + x) * n;
                for (int k = 0; k < count; k++)
                {
                    int index = pixel + covered[k];
                    if (stencil.enabled && !stencil.Test(stencilBuffer[index])) continue;
                    if (depth.test && depths[k] > depthBuffer[index]) continue;
                    if (stencil.enabled) stencilBuffer[index] = stencil.Apply(stencilBuffer[index]);
                    if (depth.write) depthBuffer[index] = depths[k];
                    colours[index] = Blend(colours[index], src, blend);
                    touched = true;
                }
            }
        if (touched) surface.Touch();
    }

    /// <summary>A one-pixel line (no depth), written to every sample of the pixels it passes.</summary>
    public void Line(ReferenceSurface surface, PixelRect viewport, PixelRect? scissor, in Vertex a, in Vertex b, Material material)
    {
        var f = _fragment;
        f.material = material;
        f.block = null;
        var tint = f.tint;
        Vector2 P(Vector4 clip) => new(viewport.x + (clip.x / clip.w * 0.5f + 0.5f) * viewport.width,
            viewport.y + (clip.y / clip.w * 0.5f + 0.5f) * viewport.height);
        Vector2 pa = P(a.clip), pb = P(b.clip);
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(pb.x - pa.x), MathF.Abs(pb.y - pa.y))) + 1;
        int n = surface.samples;
        for (int i = 0; i < steps; i++)
        {
            float t = steps == 1 ? 0 : i / (float)(steps - 1);
            int x = (int)(pa.x + (pb.x - pa.x) * t), y = (int)(pa.y + (pb.y - pa.y) * t);
            if ((uint)x >= (uint)surface.width || (uint)y >= (uint)surface.height) continue;
            if (scissor is { } c && (x < c.x || y < c.y || x >= c.x + c.width || y >= c.y + c.height)) continue;
            var src = Clamp01(Color.Lerp(a.color, b.color, t) * tint);
            int pixel = (y * surface.width + x) * n;
            for (int s = 0; s < n; s++) surface.color[pixel + s] = Blend(surface.color[pixel + s], src, material.shader.blendMode);
        }
        surface.Touch();
    }

    private static bool TopLeft(long dx, long dy) => dy < 0 || (dy == 0 && dx > 0);

    private static Color Clamp01(Color c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));

    // The window's blend equations: alpha is (src·a + dst·(1 − a)) on every channel, alpha included; additive
    // adds src·a on every channel.
    private static Color32 Blend(Color32 dst32, Color src, BlendMode mode)
    {
        if (mode == BlendMode.Off) return src;
        Color dst = dst32;
        float a = src.a;
        return mode == BlendMode.Alpha
            ? new Color(src.r * a + dst.r * (1 - a), src.g * a + dst.g * (1 - a), src.b * a + dst.b * (1 - a), a + dst.a * (1 - a))
            : new Color(Math.Min(1f, dst.r + src.r * a), Math.Min(1f, dst.g + src.g * a), Math.Min(1f, dst.b + src.b * a), Math.Min(1f, dst.a + a * a));
    }
}
