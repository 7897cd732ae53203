using Engine;
using Engine.Hosting;
using Engine.Rendering;
using static PimoVectorGraphics.VectorAtlas;
using static PimoVectorGraphics.VectorMesh;

namespace PimoVectorGraphics;

public static class VectorSprites
{
    /// <summary>The keyword that keeps straight alpha in the atlas shader.</summary>
    public const string SkipAlphaPremultiplyKeyword = "SKIP_ALPHA_PREMULTIPLY";

    public const string ExpandEdgesShaderName = "Pimo/VectorGraphics/VectorExpandEdges";

    /// <summary>The atlas shader: fills decoded from the settings rows of the sprite's texture.</summary>
    public const string AtlasSpriteShaderName = "Pimo/VectorGraphics/Vector Atlas Sprite";

    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static Material? s_expandEdgesMaterial;

    static VectorSprites() => EngineRuntime.RegisterReset(static () => s_expandEdgesMaterial = null);

    public static VectorSprite BuildSprite(List<Geometry> geoms, float svgPixelsPerUnit, Alignment alignment, Vector2 customPivot,
        ushort gradientResolution, bool flipYAxis = false) =>
        BuildSprite(geoms, new Rect(0, 0, 0, 0), svgPixelsPerUnit, alignment, customPivot, gradientResolution, flipYAxis);

    /// <summary>
    /// Packs the geometries' gradients into an atlas and hands their triangles to a new sprite with colours, fill
    /// coordinates and settings rows. As with meshes, only pieces that are drawn become triangles, while the pieces
    /// used for bounds measure the sprite when <paramref name="rect"/> is the zero rectangle: a bounds-only frame
    /// sizes the art without showing up in it.
    /// </summary>
    public static VectorSprite BuildSprite(List<Geometry> geoms, Rect rect, float svgPixelsPerUnit, Alignment alignment,
        Vector2 customPivot, ushort gradientResolution, bool flipYAxis = false)
    {
        var drawn = geoms.Where(g => g.IsVisibleMesh).ToList();
        var atlas = GenerateAtlasAndFillUVs(drawn, gradientResolution);
        FillVertexChannels(drawn, 1f, atlas != null, out List<Vector2> vertices, out List<ushort> indices, out List<Color> colors,
            out List<Vector2>? uvs, out List<Vector2>? settings, flipYAxis);
        if (rect == new Rect(0, 0, 0, 0))
        {
            var measured = geoms.Where(g => g.IsUsedForBounds).ToList();
            FillVertexChannels(measured, 1f, false, out List<Vector2> boundsVertices, out List<int> _, out _, out _, out _, flipYAxis);
            rect = BezierMath.Bounds(boundsVertices);
            RealignVerticesInBounds(vertices, rect, flipYAxis);
        }
        else if (flipYAxis)
        {
            FlipVerticesInBounds(vertices, rect);
            ClampVerticesInBounds(vertices, rect);
        }
        var pivot = GetPivot(alignment, customPivot, rect, flipYAxis);
        var sprite = VectorSprite.Create(rect, pivot, svgPixelsPerUnit, atlas?.Texture);
        sprite.OverrideGeometry([.. vertices], [.. indices]);
        sprite.SetColors(colors.Select(c => (Color32)c).ToArray());
        if (atlas != null)
        {
            sprite.SetUVs([.. uvs!]);
            sprite.SetSettings([.. settings!]);
        }
        return sprite;
    }

    /// <summary>Draws the sprite into the active target: its rectangle fills the unit square of the projection.</summary>
    public static void RenderSprite(VectorSprite sprite, Material mat, bool clear = true)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        float w = sprite.rect.width, h = sprite.rect.height;
        float k = w / sprite.bounds.size.x;
        var pivot = sprite.pivot;
        var vertices = sprite.vertices.Select(v => new Vector2((pivot.x + k * v.x) / w, (pivot.y + k * v.y) / h)).ToArray();
        var colors = sprite.colors?.Select(c => (Color)c).ToArray();
        var uvs = sprite.uv ?? new Vector2[vertices.Length];
        RenderFromArrays(vertices, sprite.triangles, uvs, colors, sprite.uv2, sprite.texture, mat, clear);
    }

    /// <summary>Immediate drawing of an indexed triangle list in the 0..1 square; colours and settings may be null.</summary>
    public static void RenderFromArrays(Vector2[] vertices, ushort[] indices, Vector2[] uvs, Color[]? colors, Vector2[]? settings,
        Texture? texture, Material mat, bool clear = true)
    {
        ArgumentNullException.ThrowIfNull(mat);
        mat.SetTexture(MainTexId, texture);
        mat.SetPass(0);
        if (clear) GL.Clear(true, true, new Color(0, 0, 0, 0));
        GL.PushMatrix();
        GL.LoadOrtho();
        GL.LoadIdentity();
        GL.Color(Color.white);
        GL.Begin(GL.TRIANGLES);
        foreach (var index in indices)
        {
            var uv = uvs[index];
            GL.MultiTexCoord2(0, uv.x, uv.y);
            if (settings != null) GL.MultiTexCoord2(1, settings[index].x, settings[index].y);
            if (colors != null) GL.Color(colors[index]);
            GL.Vertex3(vertices[index].x, vertices[index].y, 0);
        }
        GL.End();
        GL.PopMatrix();
        mat.SetTexture(MainTexId, null);
    }

    /// <summary>
    /// Draws the sprite into a new texture of the given size. With <paramref name="expandEdges"/> the art is drawn over
    /// a copy of itself grown by one texel, so that filtered edges keep their colour.
    /// </summary>
    public static Texture2D? RenderSpriteToTexture2D(VectorSprite sprite, int width, int height, Material mat, int antiAliasing = 1,
        bool expandEdges = false, bool skipAlphaPremultiply = false)
    {
        if (width < 1 || height < 1) return null;
        ArgumentNullException.ThrowIfNull(mat);
        var previous = RenderTexture.active;
        var material = new Material(mat);
        if (skipAlphaPremultiply) material.EnableKeyword(SkipAlphaPremultiplyKeyword);
        RenderTexture target;
        if (!expandEdges)
        {
            target = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.ARGB32, antiAliasing);
            RenderTexture.active = target;
            RenderSprite(sprite, material, true);
        }
        else
        {
            var expand = ExpandEdgesMaterial
                ?? throw new InvalidOperationException($"The shader \"{ExpandEdgesShaderName}\" is not registered.");
            var a = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.ARGB32, 1);
            RenderTexture.active = a;
            RenderSprite(sprite, material, true);
            var b = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.ARGB32, 1);
            RenderTexture.active = b;
            GL.Clear(false, true, new Color(0, 0, 0, 0));
            Graphics.Blit(a, b, expand, 0);
            RenderTexture.ReleaseTemporary(a);
            target = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.ARGB32, antiAliasing);
            RenderTexture.active = target;
            Graphics.Blit(b, target);
            RenderTexture.ReleaseTemporary(b);
            RenderTexture.active = target;
            RenderSprite(sprite, material, false);
        }
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false) { name = "Rendered vector sprite" };
        texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        texture.Apply();
        RenderTexture.active = previous;
        RenderTexture.ReleaseTemporary(target);
        EngineObject.DestroyImmediate(material);
        return texture;
    }

    private static Material? ExpandEdgesMaterial
    {
        get
        {
            if (s_expandEdgesMaterial != null) return s_expandEdgesMaterial;
            VectorGraphicsAssets.Register();
            var shader = Shader.Find(ExpandEdgesShaderName);
            if (shader != null) s_expandEdgesMaterial = new Material(shader) { name = "Vector expand edges" };
            return s_expandEdgesMaterial;
        }
    }
}
