using Engine.Rendering;

namespace Engine.Backend;

/// <summary>What a graphics device reads of a material besides its public properties.</summary>
public static class MaterialData
{
    /// <summary>
    /// The material's enabled keywords as one text, equal for equal keyword sets: the key under which a device
    /// keeps the program compiled for them. Kept by the material, so reading it costs nothing per frame.
    /// </summary>
    public static string KeywordKey(this Material material) => material.keywordKey;

    /// <summary>The matrix stored under a property id (identity when unset).</summary>
    public static Matrix4x4 MatrixValue(this Material material, int id) => material.sheet.GetMatrix(id);

    /// <summary>A copy of the vector array stored under a property id; null when unset.</summary>
    public static Vector4[]? VectorArrayValue(this Material material, int id) => material.sheet.GetVectorArray(id);

    /// <summary>
    /// The vector array stored under a property id in a material or a block, read in place (no copy, so reading it
    /// each frame allocates nothing); null when unset. The sheet keeps its own copy of what was set, so this
    /// stays as it was stored: do not write to it.
    /// </summary>
    public static Vector4[]? StoredVectorArray(this PropertySheet sheet, int id) => sheet.TryGet(id, out var v) ? v.array : null;

    /// <inheritdoc cref="StoredVectorArray(PropertySheet, int)"/>
    public static Vector4[]? StoredVectorArray(this Material material, int id) => material.sheet.StoredVectorArray(id);
}
