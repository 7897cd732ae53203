using Engine;
using Engine.Rendering;

namespace Quorvik.Terrain;

/// <summary>The solid ground body that hangs from a tile's curve, deep enough to hide whatever lies below.</summary>
public class Ground : CurveBand
{
    [SerializeField] private float m_Resolution = 3f;
    [SerializeField] private Vector2 m_Range = new(0f, 1f);

    public float Resolution { get => m_Resolution; set => m_Resolution = value; }

    public Vector2 Range { get => m_Range; set => m_Range = value; }

    protected override float BandResolution => m_Resolution;

    protected override Vector2 BandRange => m_Range;

    /// <summary>At least 20 below the point and 40 below the straight line between the curve's end heights.</summary>
    protected override bool Pair(TileCurve curve, object? walk, int i, int n, float t, Vector2 p, out Vector3 upper, out Vector3 lower)
    {
        var f = n > 1 ? i / (float)(n - 1) : 0f;
        var line = Mathf.Lerp(curve.PointAt(0f).y, curve.PointAt(1f).y, f);
        upper = new Vector3(p.x, p.y, 0f);
        lower = new Vector3(p.x, Math.Min(line - 40f, p.y - 20f), 0f);
        return true;
    }
}
