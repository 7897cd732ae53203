namespace PimoApp.Content;

/// <summary>
/// Which layer pairs collide, one bit per unordered pair: the pair (a, b) lives in word min(a, b) at bit
/// max(a, b). A set bit means the layers collide; a clear bit means the engine ignores their collisions.
/// </summary>
internal static class LayerCollisionBits
{
    public const int Layers = 32;

    public static int[] NewMatrix() => new int[Layers];

    public static void SetIgnore(ref int[] matrix, int a, int b, bool ignore)
    {
        Check(a, b);
        if (matrix is not { Length: Layers })
        {
            var resized = NewMatrix();
            if (matrix != null)
            {
                Array.Copy(matrix, resized, Math.Min(matrix.Length, Layers));
            }
            matrix = resized;
        }
        int word = Math.Min(a, b), bit = Math.Max(a, b);
        if (ignore)
        {
            matrix[word] &= ~(1 << bit);
        }
        else
        {
            matrix[word] |= 1 << bit;
        }
    }

    public static bool GetIgnore(int[]? matrix, int a, int b)
    {
        Check(a, b);
        int word = Math.Min(a, b), bit = Math.Max(a, b);
        bool collide = matrix != null && word < matrix.Length && (matrix[word] & (1 << bit)) != 0;
        return !collide;
    }

    /// <summary>Reads every layer pair of the engine's matrix into the asset's.</summary>
    public static void Pull(ref int[] matrix, Func<int, int, bool> engineIgnores)
    {
        for (int a = 0; a < Layers; a++)
        {
            for (int b = 0; b < Layers; b++)
            {
                SetIgnore(ref matrix, a, b, engineIgnores(a, b));
            }
        }
    }

    /// <summary>Writes every layer pair of the asset's matrix into the engine's.</summary>
    public static void Push(int[]? matrix, Action<int, int, bool> engineIgnore)
    {
        for (int a = 0; a < Layers; a++)
        {
            for (int b = 0; b < Layers; b++)
            {
                engineIgnore(a, b, GetIgnore(matrix, a, b));
            }
        }
    }

    private static void Check(int a, int b)
    {
        if (a is < 0 or >= Layers || b is < 0 or >= Layers)
        {
            throw new ArgumentOutOfRangeException(a is < 0 or >= Layers ? nameof(a) : nameof(b), $"A layer is a number from 0 to 31, not {(a is < 0 or >= Layers ? a : b)}.");
        }
    }
}
