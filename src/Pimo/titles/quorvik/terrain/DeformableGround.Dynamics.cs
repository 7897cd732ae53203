/*
 * Moves the columns of dirt one step at a time and carries the result to the meshes and the edge
 * colliders. Flags link the stages: UpdateMeshMovement takes NeedsUpdateNextFrame and raises
 * HasChangedSinceDraw and NeedsColliderUpdate, which UpdateMeshes and UpdateCollider clear in
 * turn. Movement has to come before the other two, or they work from the previous step's surface.
 * Vertices are interleaved: column i has its surface at 2 * i and its floor at 2 * i + 1.
 */
using Engine;
using Engine.Physics2D;
using PimoUtils;

namespace Quorvik.Terrain;

// The surface follows the target levels: it falls under gravity onto a lowered target and eases up to a raised
// one; the meshes are redrawn and the collider pieces refreshed only after something moved.
public partial class DeformableGround
{
    [SerializeField] private bool m_AllowCascadeCompression = true;
    /// <summary>
    /// Compared as a signed speed: at -4 a landing at -5 compresses the dirt, one at -3 does not.
    /// </summary>
    [SerializeField] private float m_CascadeCompressionVelocity = -4f;

    public bool AllowCascadeCompression { get => m_AllowCascadeCompression; internal set => m_AllowCascadeCompression = value; }

    public float CascadeCompressionVelocity => m_CascadeCompressionVelocity;

    /// <summary>The tallest and the lowest column height seen by the last movement step.</summary>
    public float CurrentMaxDepth { get; private set; }

    public float CurrentMinDepth { get; private set; }

    public float LastRotationUpdateAngle { get; private set; }

    protected override void FixedUpdate()
    {
        if (GroundMeshes is null) return;
        UpdateCollider(false);
    }

    /// <summary>Moves every column's surface toward its target; does nothing while the ground sleeps unless forced.</summary>
    public virtual void UpdateMeshMovement(bool force)
    {
        if (GroundMeshes is null || (!NeedsUpdateNextFrame && !force)) return;
        // Cleared before the loop so that a column still in flight can raise it again for the next
        // step.
        NeedsUpdateNextFrame = false;
        LastRotationUpdateAngle = MathUtil.WrappedAngle(Transform.eulerAngles.z);
        var dt = Time.deltaTime;
        var g = Physics2D.gravity.y;
        var maxHeight = 0f;
        var minHeight = m_MaxDepth;
        foreach (var strip in GroundMeshes)
        {
            var v = strip.Vertices;
            var targets = strip.TargetSurfaceLevel;
            var velocities = strip.SurfaceVelocity;
            for (var i = 0; i < targets.Length; i++)
            {
                var surface = v[2 * i];
                var y = surface.y;
                var t = targets[i];
                var speed = velocities[i];
                var b = v[2 * i + 1].y;
                // Heights are taken before this step's move and before pinning.
                maxHeight = Math.Max(maxHeight, y - b);
                minHeight = Math.Min(minHeight, y - b);
                if (y == t && speed == 0f) continue;
                HasChangedSinceDraw = true;
                var fallen = speed + g * dt;
                float next;
                if (y > t)
                {
                    var y1 = y + fallen * dt;
                    // The column stays in flight while it rises or while this step ends short of
                    // the target; otherwise it lands.
                    if (fallen > 0f || y1 > t)
                    {
                        next = y1;
                        speed = fallen;
                        NeedsUpdateNextFrame = true;
                    }
                    else
                    {
                        speed = 0f;
                        if (y1 <= b) next = b;
                        else if (m_AllowCascadeCompression && fallen < m_CascadeCompressionVelocity)
                        {
                            // A hard landing presses the dirt it lands on.
                            targets[i] = Math.Max(t + fallen * 0.0625f, b);
                            // With fallen at -8 the target has just dropped by 0.5, or to the
                            // floor if that is nearer. The surface carries on from y1 almost at
                            // rest, so the impact speed is not used twice.
                            next = y1;
                            speed = -0.1f;
                            NeedsUpdateNextFrame = true;
                        }
                        else next = t;
                    }
                }
                else if (fallen > 0f)
                {
                    // Upward speed, as left by Explosion or Test, carries the surface past its
                    // target until gravity turns it round.
                    next = y + fallen * dt;
                    speed = fallen;
                    NeedsUpdateNextFrame = true;
                }
                else
                {
                    speed = 0f;
                    // A gap of 0.1 closes by 0.025 in this step; one below 0.02 closes at once,
                    // which gives the exact equality the rest test needs.
                    next = t - y < 0.02f ? t : y + (t - y) * 0.25f;
                }
                // Column height stays between 0 and m_MaxDepth, whatever the target asks for.
                next = Math.Clamp(next, b, b + m_MaxDepth);
                v[2 * i] = new Vector3(surface.x, next, surface.z);
                velocities[i] = speed;
            }
        }
        // Pinning follows the loop so that it overrides whatever the movement did to the edge
        // columns.
        if (m_PinLeftEdge) Pin(GroundMeshes[0], 0, m_PinLeftEdgeHeight);
        if (m_PinRightEdge) Pin(GroundMeshes[^1], GroundMeshes[^1].ColumnCount - 1, m_PinRightEdgeHeight);
        if (HasChangedSinceDraw) NeedsColliderUpdate = true;
        CurrentMaxDepth = maxHeight;
        CurrentMinDepth = minHeight;
    }

    private void Pin(DeformableGroundMesh strip, int column, float height)
    {
        var v = strip.Vertices;
        var level = v[2 * column + 1].y + height;
        // An edge already in place must not count as a change, or every step would cause a redraw.
        if (v[2 * column].y == level) return;
        v[2 * column].y = level;
        // Target and speed are set along with the surface, so the next step finds the column at
        // rest.
        strip.TargetSurfaceLevel[column] = level;
        strip.SurfaceVelocity[column] = 0f;
        HasChangedSinceDraw = true;
    }

    /// <summary>Hands the moved vertices to the strips' meshes and the metaball surface.</summary>
    public virtual void UpdateMeshes()
    {
        if (!HasChangedSinceDraw || GroundMeshes is null) return;
        foreach (var strip in GroundMeshes) strip.Mesh.SetVertices(strip.Vertices);
        HasChangedSinceDraw = false;
        if (MetaballSurface != null) MetaballSurface.UpdateSurfaces();
    }

    /// <summary>
    /// Brings the collider pieces up to the surface: a piece whose points moved gets them again; a moved shared end
    /// point is written into both pieces.
    /// </summary>
    public virtual void UpdateCollider(bool force)
    {
        if (!NeedsColliderUpdate && !force) return;
        NeedsColliderUpdate = false;
        var splits = EdgeColliderSplits;
        if (splits is null || splits.Count == 0 || GroundMeshes is null) return;
        var piece = 0;
        var split = splits[0];
        var changed = false;
        var point = 0;
        // NaN equals nothing, so the first strip starts at its column 0.
        var seamX = float.NaN;
        foreach (var strip in GroundMeshes)
        {
            var v = strip.Vertices;
            // Neighbouring strips repeat their seam column; the collider holds that point once.
            var from = strip.ColumnCount > 0 && v[0].x == seamX ? 1 : 0;
            // The point index runs on across strips: with two strips of 5 columns sharing a seam,
            // the second starts at column 1 as point 5. Pieces must be in ascending order for this
            // single pass.
            for (var i = from; i < strip.ColumnCount && split is not null; i++, point++)
            {
                var p = new Vector2(v[2 * i].x, v[2 * i].y);
                var k = point - split.FirstIndex;
                // The limit is a squared distance, so shifts under 0.00001 are ignored.
                var moved = k >= 0 && k < split.Points.Length && (split.Points[k] - p).sqrMagnitude >= 1e-10f;
                if (moved)
                {
                    split.Points[k] = p;
                    changed = true;
                }
                if (point != split.LastIndex) continue;
                // Points is edited in place; the collider is handed the array once per piece, and
                // only if a point moved.
                if (changed) split.EdgeCollider.SetPoints(split.Points);
                piece++;
                split = piece < splits.Count ? splits[piece] : null;
                changed = false;
                if (split is null || !moved) continue;
                // The loop goes on to the next point, so the shared one is written here. With
                // pieces 0–4 and 4–8, point 4 is the last of the first and index 0 of the second.
                var j = point - split.FirstIndex;
                if (j < 0 || j >= split.Points.Length) continue;
                split.Points[j] = p;
                changed = true;
            }
            if (strip.ColumnCount > 0) seamX = v[^2].x;
        }
        // Covers a piece whose LastIndex was not reached before the columns ran out.
        if (split is not null && changed)
        {
            Debug.Log("Last on updated", split.EdgeCollider);
            split.EdgeCollider.SetPoints(split.Points);
        }
    }
}
