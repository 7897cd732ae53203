/*
 * Builds a notched disc mesh once and hands it to the MeshFilter on the same object. Start calls
 * Init, which passes the serialized settings to GetMesh; GetMesh walks the rim in even angular
 * steps and asks GetRadius how far out each vertex lies. The component keeps the mesh it built and
 * destroys it with itself. Settings changed after Init don't alter the mesh.
 */
using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>A flat disc whose rim dips into a small notch at every detent, built once when the scene starts.</summary>
public sealed class WheelMeshGenerator : ScriptComponent
{
    [SerializeField] private int m_DetentCount = 3;
    [SerializeField] private float m_DetentExtent = 3f;
    [SerializeField] private float m_RadiusMax = 1f;
    [SerializeField] private float m_RadiusMin = 0.95f;
    [SerializeField] private int m_Resolution = 360;

    private Mesh? _mesh;

    public int DetentCount { get => m_DetentCount; set => m_DetentCount = value; }

    public float DetentExtent { get => m_DetentExtent; set => m_DetentExtent = value; }

    public float RadiusMax { get => m_RadiusMax; set => m_RadiusMax = value; }

    public float RadiusMin { get => m_RadiusMin; set => m_RadiusMin = value; }

    public int Resolution { get => m_Resolution; set => m_Resolution = value; }

    public bool IsInitialized { get; private set; }

    public Mesh? Mesh => _mesh;

    public static float GetTheta(int count) => 360f / count;

    public static float GetDegrees(int index, int resolution) => (float)index / resolution * 360f;

    /// <summary>The rim radius at an angle: the minimum on every multiple of theta, easing up to the maximum over the extent.</summary>
    public static float GetRadius(float degrees, float extent, float theta, float minimum, float maximum)
    {
        // With 3 detents theta is 120. At 121.5 degrees x is 1.0125, so the nearer detent is 1.5
        // degrees away; an extent of 3 makes s 0.5, and radii 0.95 and 1 give about 0.965.
        float x = degrees / theta;
        float d = MathF.Min(MathF.Ceiling(x) - x, x - MathF.Floor(x)) * theta;
        float s = Mathf.Clamp(d, 0f, extent) / extent;
        return minimum + (maximum - minimum) * (1f - MathF.Cos(s * MathF.PI / 2f));
    }

    /// <summary>A fan of n rim vertices round the origin; the last triangle closes the rim onto its first vertex.</summary>
    public static Mesh GetMesh(int detentCount, float detentExtent, float radiusMin, float radiusMax, int resolution)
    {
        // Slot 0 is never written and stays at the origin as the hub, so rim vertex k sits at k +
        // 1.
        var vertices = new Vector3[resolution + 1];
        float theta = GetTheta(detentCount);
        for (int k = 0; k < resolution; k++)
        {
            float t = GetDegrees(k, resolution);
            float r = GetRadius(t, detentExtent, theta, radiusMin, radiusMax);
            float rad = t * Mathf.Deg2Rad;
            vertices[k + 1] = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * r;
        }
        var triangles = new int[3 * resolution];
        // Stops one short because k + 2 would pass the last vertex: at resolution 360 the highest
        // index is 360, and the closing triangle is 0, 1, 360.
        for (int k = 0; k < resolution - 1; k++)
        {
            triangles[3 * k] = 0;
            triangles[3 * k + 1] = k + 2;
            triangles[3 * k + 2] = k + 1;
        }
        triangles[3 * (resolution - 1)] = 0;
        triangles[3 * (resolution - 1) + 1] = 1;
        triangles[3 * (resolution - 1) + 2] = resolution;
        return new Mesh { vertices = vertices, triangles = triangles };
    }

    public void Init()
    {
        if (IsInitialized) return;
        // Set before the filter is looked up, so a call that finds no MeshFilter builds nothing
        // and later calls don't try again.
        IsInitialized = true;
        if (GetComponent<MeshFilter>() is not { } filter) return;
        _mesh = GetMesh(m_DetentCount, m_DetentExtent, m_RadiusMin, m_RadiusMax, m_Resolution);
        filter.sharedMesh = _mesh;
    }

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        if (_mesh != null) Destroy(_mesh);
    }
}
