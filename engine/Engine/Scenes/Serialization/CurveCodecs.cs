/*
 * Converts animation curves and gradients to and from document nodes on behalf of ValueCodecs,
 * which calls RegisterAll while it sets up its built-in codecs and later reaches the readers and
 * writers through the registered delegates. Reading works from the whole value down to single keys
 * and extends the field path on the way, so that an error names the exact place. Single members go
 * back through ValueCodecs.Read, so numbers, enum names and colours follow the same rules as in
 * ordinary fields. An unknown key stops the read; a missing one takes a fallback.
 */
namespace Engine.Scenes;

/// <summary>
/// The stored forms of animation curves and gradients.
/// A curve is <c>{ "keys": [...], "preWrapMode": "Clamp", "postWrapMode": "Loop" }</c> or just its array of keys; a key
/// is [time, value], [time, value, inTangent, outTangent] or an object with those names (plus "inWeight",
/// "outWeight" and "weightedMode"). A gradient is <c>{ "mode": "Blend", "colorKeys": [{ "color": …, "time": … }],
/// "alphaKeys": [{ "alpha": …, "time": … }] }</c>.
/// </summary>
internal static class CurveCodecs
{
    /// <summary>
    /// Called from ValueCodecs.EnsureBuiltIns. The readers look up the codecs they need, such as
    /// the one for colours, only when a value is read, so it does not matter which type is
    /// registered first.
    /// </summary>
    public static void RegisterAll()
    {
        ValueCodecs.Register(ReadCurve, WriteCurve);
        ValueCodecs.Register(ReadGradient, WriteGradient);
    }

    /// <summary>
    /// The keys each kind of object may carry. CheckKeys rejects the rest and prints the list in
    /// its message, so a new member has to be added here as well as to its reader and writer.
    /// </summary>
    private static readonly string[] CurveKeys = ["keys", "preWrapMode", "postWrapMode"];
    private static readonly string[] KeyKeys = ["time", "value", "inTangent", "outTangent", "inWeight", "outWeight", "weightedMode"];
    private static readonly string[] GradientKeys = ["mode", "colorKeys", "alphaKeys"];
    private static readonly string[] ColorKeyKeys = ["color", "time"];
    private static readonly string[] AlphaKeyKeys = ["alpha", "time"];

    /// <summary>
    /// Fails on the first member that is not in the allowed list, so a misspelt key is reported
    /// instead of silently leaving its fallback in place. A key "tim" in the first key of a curve
    /// is reported at "….keys[0].tim".
    /// </summary>
    private static void CheckKeys(DataObject obj, string[] allowed, ReadContext context, string field)
    {
        foreach (KeyValuePair<string, DataNode> member in obj.Members)
        {
            if (Array.IndexOf(allowed, member.Key) < 0)
            {
                throw context.Error($"{field}.{member.Key}", $"unknown key \"{member.Key}\" (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// Reads one optional member through the codec of T. Only an absent key gives the fallback: an
    /// explicit null is a node too, goes to ValueCodecs.Read and is an error there for a number or
    /// an enum.
    /// </summary>
    private static T Member<T>(DataObject obj, string key, ReadContext context, string field, T fallback) =>
        obj.Get(key) is { } node ? (T)ValueCodecs.Read(node, typeof(T), context, $"{field}.{key}")! : fallback;

    private static AnimationCurve ReadCurve(DataNode node, ReadContext context, string field)
    {
        DataNode keysNode;
        // The short form, a bare array of keys, says nothing about wrapping, so the curve then
        // keeps the wrap modes its constructor gave it. The object form sets both, to Clamp where
        // a mode is left out.
        var curve = new AnimationCurve();
        switch (node)
        {
            case DataArray:
                keysNode = node;
                break;
            case DataObject obj:
                CheckKeys(obj, CurveKeys, context, field);
                // A curve object without "keys" is an empty curve, but "keys": null is not: that
                // node is no array and fails the check below.
                keysNode = obj.Get("keys") ?? new DataArray();
                curve.preWrapMode = Member(obj, "preWrapMode", context, field, WrapMode.Clamp);
                curve.postWrapMode = Member(obj, "postWrapMode", context, field, WrapMode.Clamp);
                // From here on the path means the array, so that a bad third key is reported at
                // "….keys[2]" in the object form and at "…[2]" in the short form.
                field += ".keys";
                break;
            default:
                throw context.Error(field, $"expected a curve (an array of keys or {{ \"keys\": [...] }}), found {node.KindName}");
        }
        if (keysNode is not DataArray keys)
        {
            throw context.Error(field, "expected an array of keys");
        }
        var list = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            list[i] = ReadKey(keys[i], context, $"{field}[{i}]");
        }
        // The keys are handed over as one finished array in document order, after every one of
        // them has been read without error.
        curve.keys = list;
        return curve;
    }

    /// <summary>
    /// Accepts the object form, where each member is optional, and the array form, which needs
    /// exactly 2 or 4 numbers. [0, 1] sets time 0 and value 1; [0, 1, 2, 3] adds the tangents 2
    /// (in) and 3 (out). Weights can be given only in the object form.
    /// </summary>
    private static Keyframe ReadKey(DataNode node, ReadContext context, string field)
    {
        if (node is DataObject obj)
        {
            CheckKeys(obj, KeyKeys, context, field);
            var key = new Keyframe(
                Member(obj, "time", context, field, 0f), Member(obj, "value", context, field, 0f),
                Member(obj, "inTangent", context, field, 0f), Member(obj, "outTangent", context, field, 0f))
            {
                inWeight = Member(obj, "inWeight", context, field, Keyframe.DefaultWeight),
                outWeight = Member(obj, "outWeight", context, field, Keyframe.DefaultWeight),
                weightedMode = Member(obj, "weightedMode", context, field, WeightedMode.None),
            };
            return key;
        }
        float[] v = EngineValueCodecs.Floats(node, context, field, 2, 4);
        return v.Length == 2 ? new Keyframe(v[0], v[1]) : new Keyframe(v[0], v[1], v[2], v[3]);
    }

    private static DataNode WriteCurve(AnimationCurve curve)
    {
        var keys = new DataArray();
        foreach (Keyframe k in curve.keys)
        {
            // A key without weighting takes the short array of four numbers, and its weights are
            // not written. Weighted keys need the object form, because the array has no place for
            // weights or the mode.
            if (k.weightedMode == WeightedMode.None)
            {
                keys.Add(EngineValueCodecs.Array(k.time, k.value, k.inTangent, k.outTangent));
                continue;
            }
            var key = new DataObject();
            key.Add("time", ValueCodecs.WriteFloat(k.time));
            key.Add("value", ValueCodecs.WriteFloat(k.value));
            key.Add("inTangent", ValueCodecs.WriteFloat(k.inTangent));
            key.Add("outTangent", ValueCodecs.WriteFloat(k.outTangent));
            key.Add("inWeight", ValueCodecs.WriteFloat(k.inWeight));
            key.Add("outWeight", ValueCodecs.WriteFloat(k.outWeight));
            key.Add("weightedMode", new DataString(k.weightedMode.ToString()));
            keys.Add(key);
        }
        // The object form is written even for default wrap modes, so reading it back does not
        // depend on what a new curve starts with.
        var obj = new DataObject();
        obj.Add("keys", keys);
        obj.Add("preWrapMode", new DataString(curve.preWrapMode.ToString()));
        obj.Add("postWrapMode", new DataString(curve.postWrapMode.ToString()));
        return obj;
    }

    private static Gradient ReadGradient(DataNode node, ReadContext context, string field)
    {
        if (node is not DataObject obj)
        {
            throw context.Error(field, $"expected a gradient {{ \"colorKeys\": [...], \"alphaKeys\": [...] }}, found {node.KindName}");
        }
        CheckKeys(obj, GradientKeys, context, field);
        var gradient = new Gradient { mode = Member(obj, "mode", context, field, GradientMode.Blend) };
        // The keys of a fresh gradient stand in for a list the document leaves out: a gradient
        // that gives only "alphaKeys" keeps the default colours. A list that is present replaces
        // its default whole, even when it is empty.
        GradientColorKey[] colors = gradient.colorKeys;
        GradientAlphaKey[] alphas = gradient.alphaKeys;
        if (obj.Get("colorKeys") is { } colorNode)
        {
            colors = ReadKeys(colorNode, context, $"{field}.colorKeys", ColorKeyKeys,
                (k, f) => new GradientColorKey(Member(k, "color", context, f, Color.white), Member(k, "time", context, f, 0f)));
        }
        if (obj.Get("alphaKeys") is { } alphaNode)
        {
            alphas = ReadKeys(alphaNode, context, $"{field}.alphaKeys", AlphaKeyKeys,
                (k, f) => new GradientAlphaKey(Member(k, "alpha", context, f, 1f), Member(k, "time", context, f, 0f)));
        }
        // Both lists are set in one call, after both have been read, whichever of them came from
        // the document.
        gradient.SetKeys(colors, alphas);
        return gradient;
    }

    /// <summary>
    /// Shared by colour and alpha keys: checks that the node is an array of objects and that their
    /// keys are allowed, then lets the callback build each key. The callback gets the item's own
    /// path, such as "….colorKeys[1]", for its errors.
    /// </summary>
    private static T[] ReadKeys<T>(DataNode node, ReadContext context, string field, string[] allowed, Func<DataObject, string, T> read)
    {
        if (node is not DataArray array)
        {
            throw context.Error(field, "expected an array of keys");
        }
        var keys = new T[array.Count];
        for (int i = 0; i < array.Count; i++)
        {
            string itemField = $"{field}[{i}]";
            if (array[i] is not DataObject key)
            {
                throw context.Error(itemField, "expected a key object");
            }
            CheckKeys(key, allowed, context, itemField);
            keys[i] = read(key, itemField);
        }
        return keys;
    }

    private static DataNode WriteGradient(Gradient gradient)
    {
        var obj = new DataObject();
        obj.Add("mode", new DataString(gradient.mode.ToString()));
        var colors = new DataArray();
        foreach (GradientColorKey k in gradient.colorKeys)
        {
            var key = new DataObject();
            // All four channels are written, alpha included, and the colour reader takes an array
            // of four back as it stands.
            key.Add("color", EngineValueCodecs.Array(k.color.r, k.color.g, k.color.b, k.color.a));
            key.Add("time", ValueCodecs.WriteFloat(k.time));
            colors.Add(key);
        }
        obj.Add("colorKeys", colors);
        var alphas = new DataArray();
        foreach (GradientAlphaKey k in gradient.alphaKeys)
        {
            var key = new DataObject();
            key.Add("alpha", ValueCodecs.WriteFloat(k.alpha));
            key.Add("time", ValueCodecs.WriteFloat(k.time));
            alphas.Add(key);
        }
        obj.Add("alphaKeys", alphas);
        return obj;
    }
}
