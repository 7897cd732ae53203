using Engine.Rendering;

namespace Engine.Backend;

/// <summary>
/// Decides which consecutive items of a sorted list a backend may draw as one call. Only neighbours are
/// ever joined, so the sorted order (and with it back-to-front drawing) is never changed. Items join when
/// they share the material and queue and have the same property values; "_Color" may differ when the
/// program multiplies it into the vertex colour (<see cref="Shader.tintsVertexColor"/>), because the
/// backend then folds each item's colour into its vertices.
/// </summary>
public static class DrawBatching
{
    /// <summary>Meshes up to this many vertices are batched; larger ones draw from their own buffers.</summary>
    public const int SmallMeshVertices = 1024;

    /// <summary>A batch's vertices must fit 16-bit indices.</summary>
    public const int MaxBatchVertices = 65535;

    /// <summary>
    /// The end (exclusive) of the batch that starts at <paramref name="start"/>. A large mesh is a batch of
    /// its own (<paramref name="large"/> is then true).
    /// </summary>
    public static int BatchEnd(IReadOnlyList<DrawItem> items, int start, out bool large)
    {
        var first = items[start];
        large = first.mesh.vertexCount > SmallMeshVertices;
        if (large) return start + 1;
        bool fold = first.material.shader.tintsVertexColor;
        int end = start + 1;
        int vertices = first.mesh.vertexCount;
        while (end < items.Count && CanJoin(first, items[end], fold) && vertices + items[end].mesh.vertexCount <= MaxBatchVertices)
        {
            vertices += items[end].mesh.vertexCount;
            end++;
        }
        return end;
    }

    /// <summary>
    /// True when the item cannot change its target, so a backend may leave it out: a blended program that multiplies
    /// "_Color" into the vertex colour (<see cref="Shader.tintsVertexColor"/>, whose output alpha then carries the
    /// colour's alpha), drawn at an alpha of 0 or less, writing neither depth nor stencil. Its every fragment blends at
    /// alpha 0 and leaves the colour and alpha under it as they were (a picture faded out, a night sky by day).
    /// </summary>
    public static bool DrawsNothing(in DrawItem item)
    {
        var material = item.material;
        var shader = material.shader;
        if (!shader.tintsVertexColor || shader.blendMode == BlendMode.Off || shader.zWrite) return false;
        if (material.stencilCompare != CompareFunction.Disabled && material.stencilPass != StencilOp.Keep) return false;
        return item.color.a <= 0f;
    }

    public static bool CanJoin(in DrawItem first, in DrawItem next, bool fold)
    {
        if (next.mesh.vertexCount > SmallMeshVertices) return false;
        if (!ReferenceEquals(first.material, next.material) || first.queue != next.queue) return false;
        if (!fold && !first.color.Equals(next.color)) return false;
        return ReferenceEquals(first.properties, next.properties) || SameProperties(first.properties, next.properties, fold);
    }

    private static bool SameProperties(MaterialPropertyBlock? a, MaterialPropertyBlock? b, bool ignoreColor)
    {
        var av = a?.values;
        var bv = b?.values;
        int ac = (av?.Count ?? 0) - (ignoreColor && av != null && av.ContainsKey(Material.ColorId) ? 1 : 0);
        int bc = (bv?.Count ?? 0) - (ignoreColor && bv != null && bv.ContainsKey(Material.ColorId) ? 1 : 0);
        if (ac != bc) return false;
        if (ac == 0) return true;
        foreach (var (k, v) in av!)
        {
            if (ignoreColor && k == Material.ColorId) continue;
            if (!bv!.TryGetValue(k, out var o) || !o.Equals(v)) return false;
        }
        return true;
    }
}
