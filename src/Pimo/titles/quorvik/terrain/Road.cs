/*
 * Feeds CurveBand the road's resolution, its range along the curve and, for each point, the upper
 * and lower positions that Across computes with the constant Size. Pair ignores its walk argument
 * and returns true for every point.
 */
using Engine;
using Engine.Rendering;

namespace Quorvik.Terrain;

/// <summary>The road band that follows a tile's curve.</summary>
public class Road : CurveBand
{
    public const float Size = 0.3125f;

    [SerializeField] private float m_Resolution = 10f;
    [SerializeField] private Vector2 m_Range = new(0f, 1f);

    public float Resolution => m_Resolution;

    public Vector2 Range => m_Range;

    protected override float BandResolution => m_Resolution;

    protected override Vector2 BandRange => m_Range;

    protected override bool Pair(TileCurve curve, object? walk, int i, int n, float t, Vector2 p, out Vector3 upper, out Vector3 lower)
    {
        Across(curve, i, n, t, p, Size, out upper, out lower);
        return true;
    }
}
