/*
 * Lays a mesh over a photo, sized relative to the stored photo width and placed by an anchor. The
 * layout works in pixels; the camera's transform then turns the point into the position that is
 * drawn. When cropping is on and a mesh is set, the reported photo size follows the scaled mesh
 * instead of the stored size.
 */
using Engine;
using Engine.Rendering;

namespace PimoPhoto.Presets;

/// <summary>Draws a mesh over the photo at an anchor; a scale of 1 makes it as wide as the photo.</summary>
public sealed class MeshOverlayPreset : IPhotoPreset
{
    private int m_PhotoWidth;
    private int m_PhotoHeight;

    public MeshOverlayPreset(PhotoPresetResolution resolution = PhotoPresetResolution.High)
    {
        m_PhotoWidth = resolution.GetWidth();
        m_PhotoHeight = resolution.GetHeight();
    }

    public PhotoAnchor MeshAlignment { get; set; } = PhotoAnchor.MiddleCenter;
    public float MeshScale { get; set; } = 1f;
    public float Padding { get; set; } = 0.05f;
    public Material? Material { get; set; }
    public Mesh? Mesh { get; set; }
    public bool CropToMesh { get; set; }

    /// <summary>Photo pixels per mesh unit.</summary>
    private float Ratio => Mesh is null ? 0f : m_PhotoWidth / Mesh.bounds.size.x;

    public int PhotoWidth
    {
        // With a stored width of 1024, a mesh 2 wide and 1 high and a scale of 0.5, the ratio is
        // 512, so the cropped photo is 512 by 256.
        get => CropToMesh && Mesh is not null ? (int)(Mesh.bounds.size.x * Ratio * MeshScale) : m_PhotoWidth;
        set => m_PhotoWidth = value;
    }

    public int PhotoHeight
    {
        get => CropToMesh && Mesh is not null ? (int)(Mesh.bounds.size.y * Ratio * MeshScale) : m_PhotoHeight;
        set => m_PhotoHeight = value;
    }

    public Vector3 GetMeshPosition(float scale)
    {
        // Needs a mesh to be set; OnPostRender checks that first.
        var size = Mesh!.bounds.size;
        // The padding is a fraction of the width on both axes, so both margins have equal pixels.
        float w = size.x * Ratio * scale / 2f, h = size.y * Ratio * scale / 2f, p = Padding * PhotoWidth;
        return PresetDrawing.Place(MeshAlignment, PhotoWidth, PhotoHeight, w, h, p, p);
    }

    public void OnPostRender(RenderTexture renderTexture, Transform cameraTransform)
    {
        PresetDrawing.CheckSize(renderTexture, PhotoWidth, PhotoHeight);
        if (Mesh is null || Material is null)
        {
            Debug.LogError("Mesh or material hasn't been set.");
            return;
        }
        var position = cameraTransform.TransformPoint(GetMeshPosition(MeshScale));
        PresetDrawing.DrawInPixels(renderTexture, Mesh, Material, position, MeshScale * Ratio);
    }
}
