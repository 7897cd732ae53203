using Engine;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Terrain;

/// <summary>
/// The root of a tile template: a piece of landscape whose road follows its primary ("Foreground") curve, with an
/// optional secondary ("Background") curve behind it, the meshes and colliders built along them and its trip parts.
/// </summary>
public class Tile : ScriptComponent
{
    public const string PrimaryCurveName = "foreground";
    public const string SecondaryCurveName = "background";

    [SerializeField] private TileCurve? m_primaryCurve;
    [SerializeField] private TileCurve? m_secondaryCurve;
    [SerializeField] private TileGeneratedMeshes? m_meshesAsset;

    /// <summary>The road's curve: the field, else the curve of the first child named "Foreground", else the first curve in the tile.</summary>
    public TileCurve? PrimaryCurve
    {
        get
        {
            if (m_primaryCurve == null)
            {
                m_primaryCurve = FindCurve(PrimaryCurveName) ?? GetComponentInChildren<TileCurve>();
                if (m_primaryCurve == null) Debug.LogWarning(string.Format("Failed to find a TileCurve for Tile {0}", name), this);
            }
            return m_primaryCurve;
        }
        set => m_primaryCurve = value;
    }

    /// <summary>The background curve: the field, else the curve of the first child named "Background", else the primary curve.</summary>
    public TileCurve? SecondaryCurve
    {
        get
        {
            if (m_secondaryCurve == null)
            {
                m_secondaryCurve = FindCurve(SecondaryCurveName) ?? PrimaryCurve;
                if (m_secondaryCurve == null) Debug.LogWarning(string.Format("Failed to find a Secondary TileCurve for Tile {0}", name), this);
            }
            return m_secondaryCurve;
        }
        set => m_secondaryCurve = value;
    }

    public TileGeneratedMeshes? MeshesAsset { get => m_meshesAsset; set => m_meshesAsset = value; }

    /// <summary>The curve of the first direct child with that name (any letter case); null when that child has none or there is no such child.</summary>
    private TileCurve? FindCurve(string lowerName)
    {
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (string.Equals(child.name.ToLowerInvariant(), lowerName, StringComparison.Ordinal)) return child.GetComponent<TileCurve>();
        }
        return null;
    }

    /// <summary>The primary curve's point at t in the curve's own space; (t, 0) without a curve.</summary>
    public Vector2 PointAt(float t)
    {
        var curve = PrimaryCurve;
        if (curve != null) return curve.PointAt(t);
        Debug.Log(string.Format("Tile {0} can't find Primary Curve", name));
        return new Vector2(t, 0f);
    }

    /// <summary>Clears the primary curve and looks it up again.</summary>
    public void GuessPrimaryCurve()
    {
        var old = m_primaryCurve;
        m_primaryCurve = null;
        if (PrimaryCurve != old) Debug.Log("Found new curve");
    }

    /// <summary>Clears the secondary curve and looks it up again.</summary>
    public void GuessSecondaryCurve()
    {
        var old = m_secondaryCurve;
        m_secondaryCurve = null;
        if (SecondaryCurve != old) Debug.Log("Found new curve");
    }

    /// <summary>
    /// Why this tile cannot join a trip, or null when it can: it needs a road curve with length whose points give a
    /// real line, and at least one road marker, else the road, its bounds and its dashes have no measure.
    /// </summary>
    public string? Refusal()
    {
        var curve = PrimaryCurve;
        if (curve == null) return string.Format("Tile {0} has no TileCurve for its road", name);
        var a = curve.AnchorA;
        var b = curve.AnchorB;
        if (!(float.IsFinite(a.x) && float.IsFinite(a.y) && float.IsFinite(b.x) && float.IsFinite(b.y)) || Mathf.Abs(b.x - a.x) < MinimumLength)
            return string.Format("Tile {0} has a road of no length (from {1} to {2})", name, a, b);
        if (GetComponentInChildren<RoadMarker>() == null) return string.Format("Tile {0} has no RoadMarker", name);
        return null;
    }

    /// <summary>The shortest road a tile may have.</summary>
    public const float MinimumLength = 0.01f;

    /// <summary>
    /// Builds what a tile draws and collides with along its curves: the ground, road and line meshes of generators
    /// that have none yet, and the road colliders with no line yet. What the tile's store (<see cref="MeshesAsset"/>)
    /// already holds is taken from it, what is built is put in it, so copies of one template share their meshes.
    /// </summary>
    public void BuildMeshes()
    {
        var store = m_meshesAsset;
        var generators = GetComponentsInChildren<IGeneratedMesh>(true);
        for (var i = 0; i < generators.Length; i++)
        {
            var generator = generators[i];
            if (generator is TileCollider tileCollider)
            {
                if (tileCollider.HasPoints || tileCollider.GetComponent<EdgeCollider2D>() is not { } edge) continue;
                if (store != null && store.TryGetLine(i, out var line))
                {
                    edge.SetPoints(line);
                    continue;
                }
                tileCollider.RegenerateMeshes(0);
                store?.SetLine(i, edge.points);
                continue;
            }
            if (generator is not CurveBand band) continue;
            var filter = band.GetComponent<MeshFilter>();
            if (filter == null || filter.sharedMesh != null) continue;
            if (store != null && store.TryGetMeshes(i, out var meshes))
            {
                Install(band, filter, meshes);
                continue;
            }
            if (band.RegenerateMeshes(MaxVertexCount) is { } made) store?.SetMeshes(i, made);
        }
    }

    /// <summary>Puts built meshes on a generator as building them does: the first on its own filter, the others on "Generated-" children.</summary>
    private static void Install(CurveBand band, MeshFilter filter, Mesh[] meshes)
    {
        filter.sharedMesh = meshes.Length > 0 ? meshes[0] : null;
        var renderer = band.GetComponent<MeshRenderer>();
        for (var i = 1; i < meshes.Length; i++)
        {
            var child = new SceneObject(string.Format("{0}-{1}", "Generated", meshes[i].name));
            child.transform.SetParent(band.transform, false);
            child.AddComponent<MeshFilter>().sharedMesh = meshes[i];
            if (renderer == null) continue;
            var r = child.AddComponent<MeshRenderer>();
            r.sharedMaterials = renderer.sharedMaterials;
            r.shadowCastingMode = renderer.shadowCastingMode;
            r.receiveShadows = renderer.receiveShadows;
        }
    }

    /// <summary>The most vertices of one generated mesh.</summary>
    public const int MaxVertexCount = 65000;

    /// <summary>A tile that starts without a parent is an authoring copy: it hides itself.</summary>
    protected override void Start()
    {
        if (transform.parent == null) sceneObject.SetActive(false);
    }
}
