using Engine;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Terrain;

public partial class DeformableGround
{
    /// <summary>Every strip goes back to its surface as built, at rest.</summary>
    public void ResetGroundLevel()
    {
        foreach (var strip in GroundMeshes!) strip.Reset();
        NeedsColliderUpdate = NeedsUpdateNextFrame = HasChangedSinceDraw = true;
    }

    /// <summary>
    /// Every column becomes <paramref name="height"/> high at once and comes to rest. Before start-up the height
    /// is remembered and applied when the strips are built.
    /// </summary>
    public void SetDepth(float height)
    {
        if (GroundMeshes is null)
        {
            _depthRequested = true;
            _requestedDepth = height;
            return;
        }
        SettleAt((bottom, _) => bottom.y + height);
    }

    public void RemoveAllDirt() => SetDepth(0f);

    /// <summary>Every column is raised at once to at least <paramref name="minDepth"/> above its floor and comes to rest.</summary>
    public void SetMinDepth(float minDepth)
    {
        if (GroundMeshes is null)
        {
            Debug.LogWarning(string.Format("Ground Meshes not initialized in {0} when SetMinDepth called.", name), this);
            return;
        }
        var m = Math.Max(0f, minDepth);
        SettleAt((bottom, surface) => Math.Max(surface, bottom.y + m));
    }

    /// <summary>Raises the dirt everywhere to at least the height of a world position over the column under it.</summary>
    public void SetMinLevel(Vector3 worldPosition)
    {
        var strip = GetMeshIndexFromWorld(worldPosition.x, out var column);
        SetMinDepth(strip.Transform.InverseTransformPoint(worldPosition).y - strip.FloorLevel(column));
    }

    /// <summary>The tallest column.</summary>
    public float CalcMaxDepth()
    {
        if (GroundMeshes is null)
        {
            Debug.LogWarning(string.Format("Ground Meshes not initialized in {0} when CalcMaxDepth called.", name), this);
            return m_MaxDepth;
        }
        var max = 0f;
        foreach (var strip in GroundMeshes)
            for (var i = 0; i < strip.ColumnCount; i++) max = Math.Max(max, strip.Height(i));
        return max;
    }

    /// <summary>The lowest column, at most the largest column height allowed.</summary>
    public float CalcMinDepth()
    {
        if (GroundMeshes is null)
        {
            Debug.LogWarning(string.Format("Ground Meshes not initialized in {0} when CalcMinDepth called.", name), this);
            return 0f;
        }
        var min = m_MaxDepth;
        foreach (var strip in GroundMeshes)
            for (var i = 0; i < strip.ColumnCount; i++) min = Math.Min(min, strip.Height(i));
        return min;
    }

    /// <summary>The world y of the surface over a world x.</summary>
    public float GetSurfaceLevel(float worldX)
    {
        var strip = GetMeshIndexFromWorld(worldX, out var i);
        return strip.Transform.TransformPoint(strip.Vertices[2 * i]).y;
    }

    /// <summary>The world y of the floor under a world x.</summary>
    public float GetFloorLevel(float worldX)
    {
        var strip = GetMeshIndexFromWorld(worldX, out var i);
        return strip.Transform.TransformPoint(strip.Vertices[2 * i + 1]).y;
    }

    /// <summary>The height of the column under a world x.</summary>
    public float GetDepth(float worldX)
    {
        var strip = GetMeshIndexFromWorld(worldX, out var i);
        return strip.Height(i);
    }

    /// <summary>How far the surface over a world x lies above its height as built (negative where dirt was taken).</summary>
    public float GetDeltaDepth(float worldX)
    {
        var strip = GetMeshIndexFromWorld(worldX, out var i);
        return strip.Vertices[2 * i].y - strip.OriginalSurface[i].y;
    }

    /// <summary>Moves every target by <paramref name="delta"/>, never below the floor; pinned edge columns stay.</summary>
    public void AdjustSurfaceLevel(float delta)
    {
        var meshes = GroundMeshes!;
        for (var s = 0; s < meshes.Count; s++)
        {
            var strip = meshes[s];
            for (var i = 0; i < strip.ColumnCount; i++)
            {
                if (IsPinned(s, i)) continue;
                var target = strip.TargetSurfaceLevel[i];
                var next = Math.Max(target + delta, strip.Vertices[2 * i + 1].y);
                if (next == target) continue;
                strip.TargetSurfaceLevel[i] = next;
                NeedsUpdateNextFrame = true;
            }
        }
    }

    /// <summary>
    /// Raises every column that lies below its built surface part of the way back (half the gap, at least
    /// <paramref name="minimumIncrease"/>) and throws its surface up by that much.
    /// </summary>
    public void Test(float minimumIncrease)
    {
        var meshes = GroundMeshes!;
        var gravity = Physics2D.gravity.y;
        for (var s = 0; s < meshes.Count; s++)
        {
            var strip = meshes[s];
            for (var i = 0; i < strip.ColumnCount; i++)
            {
                if (IsPinned(s, i)) continue;
                var built = strip.OriginalSurface[i].y;
                var gap = built - strip.TargetSurfaceLevel[i];
                if (gap <= 0f) continue;
                var e = Math.Min(Math.Max(minimumIncrease, gap / 2f), gap);
                strip.TargetSurfaceLevel[i] = Mathf.Clamp(strip.TargetSurfaceLevel[i] + e, strip.Vertices[2 * i + 1].y, built);
                strip.SurfaceVelocity[i] += MathF.Sqrt(e * gravity * -2f * 1.5f);
                NeedsUpdateNextFrame = true;
            }
        }
    }

    /// <summary>A parabolic mound over the whole ground, its flanks at the landslide angle, at rest.</summary>
    public void MakeMound() => Shape(static (x, a, w, angle) =>
    {
        var g = w / 2f;
        var u = (x - a - g) / g;
        return g * MathF.Tan(angle * Mathf.Deg2Rad) * (1f - u * u);
    });

    /// <summary>A triangular peak over the whole ground, its flanks just under the landslide angle, at rest.</summary>
    public void MakePeak() => Shape(static (x, a, w, angle) =>
        MathF.Tan((angle - 1f) * Mathf.Deg2Rad) * (x <= a + w / 2f ? x - a : a + w - x));

    private void Shape(Func<float, float, float, float, float> heightAt)
    {
        var meshes = GroundMeshes!;
        var a = meshes[0].Vertices[1].x;
        var b0 = meshes[0].Vertices[1].y;
        var w = meshes[^1].Vertices[^1].x - a;
        SettleAt((bottom, _) => Math.Max(b0 + heightAt(bottom.x, a, w, m_LandslideAngle), bottom.y));
    }

    /// <summary>
    /// Puts every column's surface at once at the level given for its bottom point and current surface y, over
    /// the bottom's x, at rest.
    /// </summary>
    private void SettleAt(Func<Vector3, float, float> level)
    {
        foreach (var strip in GroundMeshes!)
        {
            for (var i = 0; i < strip.ColumnCount; i++)
            {
                var bottom = strip.Vertices[2 * i + 1];
                var y = level(bottom, strip.Vertices[2 * i].y);
                strip.Vertices[2 * i] = new Vector3(bottom.x, y, strip.Vertices[2 * i].z);
                strip.TargetSurfaceLevel[i] = y;
                strip.SurfaceVelocity[i] = 0f;
                strip.SpawnAccumulator[i] = 0f;
            }
            strip.ShiftAccumulator = 0f;
        }
        NeedsColliderUpdate = NeedsUpdateNextFrame = HasChangedSinceDraw = true;
    }
}
