/*
 * Gives ValueCodecs the stored forms of vectors, rotations, colours, rectangles, bounds and layer
 * masks. RegisterAll hands over one reader and one writer per type; the readers check the shape of
 * the node first and then read each number through ValueCodecs.Read, so ranges and texts such as
 * "NaN" are treated as in any other field. Several types can be read from more than one form but
 * are written in a single one. CurveCodecs uses the Floats and Array helpers for its own keys.
 */
namespace Engine.Scenes;

/// <summary>The stored forms of the engine's value types.</summary>
/// <remarks>
/// Vectors, rectangles and colours are arrays of numbers ([x, y, z]); a rotation is three Euler angles in degrees or
/// four quaternion components; a colour may also be "#rrggbb" or "#rrggbbaa"; bounds are { "center", "size" }; a
/// layer mask is a bit number or an array of layer names and numbers.
/// </remarks>
internal static class EngineValueCodecs
{
    /// <summary>
    /// Called from ValueCodecs.EnsureBuiltIns, before the curve codecs. Reader and writer of a type
    /// must agree on the order of the numbers, since an array carries no names: a Rect is x, y,
    /// width, height on both sides.
    /// </summary>
    public static void RegisterAll()
    {
        ValueCodecs.Register((n, c, f) => { float[] v = Floats(n, c, f, 2); return new Vector2(v[0], v[1]); }, v => Array(v.x, v.y));
        ValueCodecs.Register((n, c, f) => { float[] v = Floats(n, c, f, 3); return new Vector3(v[0], v[1], v[2]); }, v => Array(v.x, v.y, v.z));
        ValueCodecs.Register((n, c, f) => { float[] v = Floats(n, c, f, 4); return new Vector4(v[0], v[1], v[2], v[3]); }, v => Array(v.x, v.y, v.z, v.w));
        ValueCodecs.Register(ReadQuaternion, q => Array(q.x, q.y, q.z, q.w));
        ValueCodecs.Register(ReadColor, c => Array(c.r, c.g, c.b, c.a));
        ValueCodecs.Register(ReadColor32, c => IntArray(c.r, c.g, c.b, c.a));
        ValueCodecs.Register((n, c, f) => { float[] v = Floats(n, c, f, 4); return new Rect(v[0], v[1], v[2], v[3]); }, r => Array(r.x, r.y, r.width, r.height));
        ValueCodecs.Register(ReadBounds, WriteBounds);
        ValueCodecs.Register(ReadLayerMask, m => new DataNumber(m.value));
    }

    /// <summary>
    /// Goes through WriteFloat rather than a plain number node, so that infinite and NaN components
    /// become texts that Floats can read back.
    /// </summary>
    internal static DataArray Array(params float[] values)
    {
        var array = new DataArray(new List<DataNode>(values.Length));
        foreach (float v in values)
        {
            array.Add(ValueCodecs.WriteFloat(v));
        }
        return array;
    }

    private static DataArray IntArray(params int[] values)
    {
        var array = new DataArray(new List<DataNode>(values.Length));
        foreach (int v in values)
        {
            array.Add(new DataNumber(v));
        }
        return array;
    }

    /// <summary>
    /// Reads an array whose length is one of the given counts; the caller can then tell the forms
    /// apart by the length of the result. With counts 3 and 4, an array of 2 fails with "expected
    /// an array of 3 or 4 numbers, found an array of 2".
    /// </summary>
    internal static float[] Floats(DataNode node, ReadContext context, string field, params int[] counts)
    {
        if (node is not DataArray array || System.Array.IndexOf(counts, array.Count) < 0)
        {
            throw context.Error(field, $"expected an array of {string.Join(" or ", counts)} numbers, found {Describe(node)}");
        }
        var values = new float[array.Count];
        for (int i = 0; i < array.Count; i++)
        {
            values[i] = (float)ValueCodecs.Read(array[i], typeof(float), context, $"{field}[{i}]")!;
        }
        return values;
    }

    /// <summary>
    /// Like Floats, for one fixed length and whole numbers; a value outside the range of int is an
    /// error of the element that holds it.
    /// </summary>
    private static int[] Ints(DataNode node, ReadContext context, string field, int count)
    {
        if (node is not DataArray array || array.Count != count)
        {
            throw context.Error(field, $"expected an array of {count} whole numbers, found {Describe(node)}");
        }
        var values = new int[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = (int)ValueCodecs.Read(array[i], typeof(int), context, $"{field}[{i}]")!;
        }
        return values;
    }

    /// <summary>
    /// Names the length for an array, because there the kind is often right and only the count is
    /// wrong.
    /// </summary>
    private static string Describe(DataNode node) => node is DataArray a ? $"an array of {a.Count}" : node.KindName;

    /// <summary>
    /// The length decides the meaning: three numbers are Euler angles, four are the components x,
    /// y, z, w taken as they are, without normalising. The writer uses the four components, so a
    /// rotation entered as angles comes back out as a quaternion.
    /// </summary>
    private static Quaternion ReadQuaternion(DataNode node, ReadContext context, string field)
    {
        float[] v = Floats(node, context, field, 3, 4);
        return v.Length == 3 ? Quaternion.Euler(v[0], v[1], v[2]) : new Quaternion(v[0], v[1], v[2], v[3]);
    }

    private static Color ReadColor(DataNode node, ReadContext context, string field)
    {
        if (node is DataString s)
        {
            if (TryParseHex(s.Value, out Color parsed))
            {
                return parsed;
            }
            throw context.Error(field, $"\"{s.Value}\" is not a colour (\"#rrggbb\" or \"#rrggbbaa\")");
        }
        float[] v = Floats(node, context, field, 3, 4);
        // Three numbers leave the alpha out, which then means opaque (1), as "#rrggbb" does.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static bool TryParseHex(string text, out Color color)
    {
        color = default;
        // Seven characters are "#" and three pairs of digits, nine add a pair for alpha. Other
        // lengths, such as the short "#fff", are refused.
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        var channels = new float[] { 0, 0, 0, 1 };
        // Pair i starts at character 1 + 2 * i. For "#ff8000" the pairs are "ff", "80" and "00",
        // giving 1, 128 / 255 (about 0.502) and 0, while the fourth channel keeps its preset 1.
        for (int i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + 2 * i, 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out byte value))
            {
                return false;
            }
            channels[i] = value / 255f;
        }
        color = new Color(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    private static Color32 ReadColor32(DataNode node, ReadContext context, string field)
    {
        // A text is read as a Color and converted on return. An array is read differently from
        // that of a Color: its numbers are whole, from 0 to 255, so [1, 1, 1] is nearly black here
        // and white there.
        if (node is DataString)
        {
            return ReadColor(node, context, field);
        }
        if (node is not DataArray { Count: 3 or 4 } array)
        {
            throw context.Error(field, $"expected an array of 3 or 4 whole numbers from 0 to 255, found {Describe(node)}");
        }
        var bytes = new byte[4];
        // Alpha is preset to opaque, and the loop overwrites it only when the array has a fourth
        // number.
        bytes[3] = 255;
        for (int i = 0; i < array.Count; i++)
        {
            bytes[i] = (byte)ValueCodecs.Read(array[i], typeof(byte), context, $"{field}[{i}]")!;
        }
        return new Color32(bytes[0], bytes[1], bytes[2], bytes[3]);
    }

    private static readonly string[] BoundsKeys = ["center", "size"];

    private static Bounds ReadBounds(DataNode node, ReadContext context, string field)
    {
        if (node is not DataObject obj)
        {
            throw context.Error(field, $"expected {{ \"center\": [x, y, z], \"size\": [x, y, z] }}, found {node.KindName}");
        }
        foreach (KeyValuePair<string, DataNode> member in obj.Members)
        {
            if (System.Array.IndexOf(BoundsKeys, member.Key) < 0)
            {
                throw context.Error($"{field}.{member.Key}", $"unknown key \"{member.Key}\" (allowed: center, size)");
            }
        }
        // Either part may be left out and is then the zero vector, so an empty object gives bounds
        // of no size at the origin.
        Vector3 center = obj.Get("center") is { } c ? (Vector3)ValueCodecs.Read(c, typeof(Vector3), context, $"{field}.center")! : default;
        Vector3 size = obj.Get("size") is { } s ? (Vector3)ValueCodecs.Read(s, typeof(Vector3), context, $"{field}.size")! : default;
        return new Bounds(center, size);
    }

    private static DataNode WriteBounds(Bounds b)
    {
        var obj = new DataObject();
        obj.Add("center", Array(b.center.x, b.center.y, b.center.z));
        obj.Add("size", Array(b.size.x, b.size.y, b.size.z));
        return obj;
    }

    private static LayerMask ReadLayerMask(DataNode node, ReadContext context, string field)
    {
        switch (node)
        {
            // The accepted range covers both ways of writing 32 bits. Keeping the low 32 bits maps
            // -1 and 4294967295 to the same mask, the one with every bit set.
            case DataNumber { IsInteger: true, Integer: >= int.MinValue and <= uint.MaxValue } n:
                // Masks are bit sets: all 32 bits may be written as an unsigned number.
                return new LayerMask(unchecked((int)(uint)(n.Integer & 0xFFFFFFFF)));
            case DataArray array:
                {
                    // Starts from no layers, so an empty array is the empty mask. Bits are joined
                    // with "or", so naming a layer twice changes nothing: layers 0 and 3 give 1 |
                    // 8 = 9.
                    int mask = 0;
                    for (int i = 0; i < array.Count; i++)
                    {
                        mask |= 1 << ReadLayer(array[i], context, $"{field}[{i}]");
                    }
                    return new LayerMask(mask);
                }
            default:
                throw context.Error(field, $"expected a mask number or an array of layer names, found {node.KindName}");
        }
    }

    /// <summary>A layer given by name or by number (0 to 31).</summary>
    internal static int ReadLayer(DataNode node, ReadContext context, string field)
    {
        switch (node)
        {
            case DataString s:
                // NameToLayer gives a negative number for a name it does not know. That must not
                // get through, as ReadLayerMask uses the result as a shift count.
                int layer = LayerMask.NameToLayer(s.Value);
                return layer >= 0 ? layer : throw context.Error(field, $"unknown layer \"{s.Value}\"");
            case DataNumber { IsInteger: true, Integer: >= 0 and <= 31 } n:
                return (int)n.Integer;
            default:
                throw context.Error(field, "a layer is a layer name or a number from 0 to 31");
        }
    }
}
