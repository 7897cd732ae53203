namespace Engine;

/// <summary>A set of the 32 layers as bits; layer n is bit 1 &lt;&lt; n.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] DefaultNames =
        ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"];

    private static readonly string[] Names = new string[32];

    static LayerMask() => ResetLayerNames();

    public LayerMask(int value) { this.value = value; }

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int bits) => new(bits);

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with that exact name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of layer 0..31 ("" for an unnamed layer or a number out of range).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Replaces the layer-name table (the per-title settings do this at start-up).</summary>
    public static void SetLayerNames(IReadOnlyList<string?> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Count > 32) throw new ArgumentException("There are only 32 layers.", nameof(names));
        for (int i = 0; i < 32; i++) Names[i] = i < names.Count ? names[i] ?? "" : "";
    }

    /// <summary>Names one layer.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentException($"A layer is a number from 0 to 31, not {layer}.", nameof(layer));
        Names[layer] = name ?? "";
    }

    internal static void ResetLayerNames()
    {
        for (int i = 0; i < 32; i++) Names[i] = i < DefaultNames.Length ? DefaultNames[i] : "";
    }

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public override string ToString() => $"LayerMask(0x{value:X8})";
}

/// <summary>The table of defined tags. Tags are exact text.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";

    private static readonly string[] BuiltIn =
        [Untagged, "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController"];

    private static readonly HashSet<string> Defined = new(StringComparer.Ordinal);

    static Tags() => Reset();

    public static bool IsDefined(string tag) => Defined.Contains(tag);

    /// <summary>Adds tags to the table (the per-title settings do this at start-up).</summary>
    public static void Define(params string[] tags)
    {
        foreach (var t in tags)
        {
            if (string.IsNullOrEmpty(t)) throw new ArgumentException("A tag cannot be empty.", nameof(tags));
            Defined.Add(t);
        }
    }

    public static IReadOnlyCollection<string> all => Defined;

    internal static void Reset()
    {
        Defined.Clear();
        foreach (var t in BuiltIn) Defined.Add(t);
    }
}
