using Engine;
using Engine.Rendering;

namespace PimoPhoto.Presets;

internal static class PresetDrawing
{
    public static void CheckSize(RenderTexture texture, int width, int height)
    {
        if (texture.width != width || texture.height != height)
            Debug.LogWarning("Render textures width or height does not match the preset.");
    }

    /// <summary>
    /// The point, in pixels from the lower-left corner, where a mesh centred on its origin goes so that its half
    /// size (w, h) sits at the anchor with the padding from the edges.
    /// </summary>
    public static Vector3 Place(PhotoAnchor anchor, float width, float height, float w, float h, float padX, float padY)
    {
        int a = (int)anchor;
        if (a < 0 || a > 8) return Vector3.zero;
        float x = (a % 3) switch { 0 => padX + w, 1 => width / 2f, _ => width - w - padX };
        float y = (a / 3) switch { 0 => height - h - padY, 1 => height / 2f, _ => padY + h };
        return new Vector3(x, y, 0f);
    }

    /// <summary>Draws the mesh once in pixel space onto the texture with the material's first pass.</summary>
    public static void DrawInPixels(RenderTexture texture, Mesh mesh, Material material, Vector3 position, float scale)
    {
        RenderTexture.active = texture;
        GL.PushMatrix();
        try
        {
            material.SetPass(0);
            GL.LoadPixelMatrix(0, texture.width, 0, texture.height);
            Graphics.DrawMeshNow(mesh, Matrix4x4.TRS(position, Quaternion.identity, new Vector3(scale, scale, scale)));
        }
        finally
        {
            GL.PopMatrix();
            RenderTexture.active = null;
        }
    }
}
