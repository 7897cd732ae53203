using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>One flat wedge, a slice of 360 / wedges-per-circle degrees of a disc, built once when the scene starts.</summary>
public sealed class WheelWedgeMeshGenerator : ScriptComponent
{
    [SerializeField] private int m_WedgesPerCircle = 20;
    [SerializeField] private float m_Radius = 1f;
    [SerializeField] private int m_Resolution = 360;

    private Mesh? _mesh;

    public int WedgesPerCircle { get => m_WedgesPerCircle; set => m_WedgesPerCircle = value; }

    public float Radius { get => m_Radius; set => m_Radius = value; }

    public int Resolution { get => m_Resolution; set => m_Resolution = value; }

    public bool IsInitialized { get; private set; }

    public Mesh? Mesh => _mesh;

    public static float GetTheta(int count) => 360f / count;

    public static float GetDegrees(int index, int resolution, int wedgesPerCircle) => (float)index / resolution * GetTheta(wedgesPerCircle);

    /// <summary>
    /// A fan of n triangles over n + 1 arc vertices from angle 0 to the wedge's full angle, all wound alike. A wedge is
    /// open: no triangle joins the arc's ends (that one would lie across the chord, wound the other way).
    /// </summary>
    public static Mesh GetMesh(int wedgesPerCircle, float radius, int resolution)
    {
        var vertices = new Vector3[resolution + 2];
        for (int k = 0; k <= resolution; k++)
        {
            float rad = GetDegrees(k, resolution, wedgesPerCircle) * Mathf.Deg2Rad;
            vertices[k + 1] = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * radius;
        }
        var triangles = new int[3 * resolution];
        for (int k = 0; k < resolution; k++)
        {
            triangles[3 * k] = 0;
            triangles[3 * k + 1] = k + 2;
            triangles[3 * k + 2] = k + 1;
        }
        return new Mesh { vertices = vertices, triangles = triangles };
    }

    public void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        if (GetComponent<MeshFilter>() is not { } filter) return;
        _mesh = GetMesh(m_WedgesPerCircle, m_Radius, m_Resolution);
        filter.sharedMesh = _mesh;
    }

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        if (_mesh != null) Destroy(_mesh);
    }
}
