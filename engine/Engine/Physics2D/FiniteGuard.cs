namespace Engine.Physics2D;

/// <summary>
/// Keeps not-a-number and infinite values out of the solver. One such value on one body spreads through its
/// contacts to every body it touches and on through the island, so a write that carries one is refused with an
/// error naming the object, and the old value stays.
/// </summary>
internal static class FiniteGuard
{
    internal static bool Accept(EngineObject owner, string what, float value)
    {
        if (float.IsFinite(value)) return true;
        Refuse(owner, what, Text(value));
        return false;
    }

    internal static bool Accept(EngineObject owner, string what, float a, float b)
    {
        if (float.IsFinite(a) && float.IsFinite(b)) return true;
        Refuse(owner, what, $"({Text(a)}, {Text(b)})");
        return false;
    }

    internal static bool Accept(EngineObject owner, string what, Vector2 value) => Accept(owner, what, value.x, value.y);

    /// <summary>One setting's numbers: one is named as it is, more as a list, "(a, b)".</summary>
    internal static bool Accept(EngineObject owner, string what, ReadOnlySpan<float> numbers)
    {
        foreach (float n in numbers)
        {
            if (float.IsFinite(n)) continue;
            var texts = new string[numbers.Length];
            for (var i = 0; i < numbers.Length; i++) texts[i] = Text(numbers[i]);
            Refuse(owner, what, numbers.Length == 1 ? texts[0] : $"({string.Join(", ", texts)})");
            return false;
        }
        return true;
    }

    internal static bool Accept(EngineObject owner, string what, IReadOnlyList<Vector2> points)
    {
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (float.IsFinite(p.x) && float.IsFinite(p.y)) continue;
            Refuse(owner, $"{what}[{i}]", $"({Text(p.x)}, {Text(p.y)})");
            return false;
        }
        return true;
    }

    /// <summary>A break force or torque may be infinite (it never breaks), but not NaN.</summary>
    internal static bool AcceptLimit(EngineObject owner, string what, float value)
    {
        if (!float.IsNaN(value)) return true;
        Refuse(owner, what, Text(value));
        return false;
    }

    internal static void Refuse(EngineObject owner, string what, string value) =>
        Debug.LogError($"{owner.GetType().Name} on '{owner.name}': {what} {value} is not a finite number; it was not applied.", owner);

    /// <summary>
    /// Checks the stored fields of a component just read from a file or copied: a value that is not a finite
    /// number is refused with an error and the component's default for that field takes its place.
    /// </summary>
    internal static void CheckStored(Component owner)
    {
        Component? defaults = null;
        foreach (var stored in Engine.Scenes.SerializedFields.For(owner.GetType()).Fields)
        {
            var limit = stored.Key is "m_BreakForce" or "m_BreakTorque";
            if (IsFinite(stored.Field.GetValue(owner), limit, 0)) continue;
            defaults ??= (Component)Activator.CreateInstance(owner.GetType(), nonPublic: true)!;
            Debug.LogError($"{owner.GetType().Name} on '{owner.name}': the stored {stored.Key} holds a value that is not a finite number; its default is used.", owner);
            stored.Field.SetValue(owner, stored.Field.GetValue(defaults));
        }
    }

    private static bool IsFinite(object? value, bool limit, int depth) => value switch
    {
        float f => limit ? !float.IsNaN(f) : float.IsFinite(f),
        Vector2 v => float.IsFinite(v.x) && float.IsFinite(v.y),
        Vector2[] points => Array.TrueForAll(points, p => float.IsFinite(p.x) && float.IsFinite(p.y)),
        Vector2[][] paths => Array.TrueForAll(paths, path => IsFinite(path, false, depth + 1)),
        // Motors, limits and suspensions: structs of stored numbers.
        ValueType s when depth < 4 && s.GetType().IsDefined(typeof(SerializableAttribute), false) =>
            Engine.Scenes.SerializedFields.For(s.GetType()).Fields.All(f => IsFinite(f.Field.GetValue(s), false, depth + 1)),
        _ => true,
    };

    private static string Text(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
