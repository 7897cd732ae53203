namespace PimoMesh.Internal;

/// <summary>The array comparisons and clean-ups the mesh assets' setters use.</summary>
public static class ArrayUtil
{
    /// <summary>Same array, or both of one length with equal elements at every index (default equality).</summary>
    public static bool Equal<T>(T[]? a, T[]? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null || a.Length != b.Length) return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < a.Length; i++)
        {
            if (!comparer.Equals(a[i], b[i])) return false;
        }
        return true;
    }

    /// <summary>The distinct elements in order of first occurrence; the same array when it held no repeat.</summary>
    public static T[]? Unique<T>(T[]? array) => Distinct(array, keepNone: true);

    /// <summary>As <see cref="Unique{T}"/>, leaving out nones as well.</summary>
    public static T[]? UniqueAndNotNull<T>(T[]? array) => Distinct(array, keepNone: false);

    private static T[]? Distinct<T>(T[]? array, bool keepNone)
    {
        if (array == null) return null;
        var seen = new List<T>(array.Length);
        var comparer = EqualityComparer<T>.Default;
        foreach (var item in array)
        {
            if (!keepNone && IsNone(item)) continue;
            bool repeat = false;
            foreach (var kept in seen)
            {
                if (comparer.Equals(kept, item))
                {
                    repeat = true;
                    break;
                }
            }
            if (!repeat) seen.Add(item);
        }
        return seen.Count == array.Length ? array : seen.ToArray();
    }

    // Engine objects that were destroyed count as none too.
    private static bool IsNone<T>(T item) => item is null || (item is Engine.EngineObject o && o == null);
}
