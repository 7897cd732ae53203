namespace Engine.Physics2D;

/// <summary>
/// Keeps not-a-number and infinite values out of the solver. One such value on one body spreads through its
/// contacts to every body it touches and on through the island, so a write that carries one is refused with an
/// error naming the object, and the old value stays.
/// </summary>
internal static class FiniteGuard
{
    internal static bool Accept(Component owner, string what, float value)
    {
        if (float.IsFinite(value)) return true;
        Refuse(owner, what, Text(value));
        return false;
    }

    internal static bool Accept(Component owner, string what, float a, float b)
    {
        if (float.IsFinite(a) && float.IsFinite(b)) return true;
        Refuse(owner, what, $"({Text(a)}, {Text(b)})");
        return false;
    }

    internal static bool Accept(Component owner, string what, Vector2 value) => Accept(owner, what, value.x, value.y);

    internal static bool Accept(Component owner, string what, IReadOnlyList<Vector2> points)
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
    internal static bool AcceptLimit(Component owner, string what, float value)
    {
        if (!float.IsNaN(value)) return true;
        Refuse(owner, what, Text(value));
        return false;
    }

    internal static void Refuse(Component owner, string what, string value) =>
        Debug.LogError($"{owner.GetType().Name} on '{owner.name}': {what} {value} is not a finite number; it was not applied.", owner);

    private static string Text(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
