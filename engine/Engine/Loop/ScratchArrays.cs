namespace Engine;

/// <summary>
/// Arrays lent for a moment on the calling thread: a snapshot of a list that the callbacks it calls may change (the
/// engine's frame code and the game's borrow here). The runtime's shared array pool will not do for a frame that
/// must make no garbage: at a full collection it lets go of what it holds when memory runs short or an array has lain
/// unused for some seconds, so on a loaded machine the next borrowing allocates again. These are kept for good: once
/// a frame has borrowed, every later one borrows the same arrays. Each thread has its own (no lock); borrowings nest,
/// and at most as many arrays are kept as were out at once. What is given back is cleared, so nothing of a world
/// outlives it here.
/// </summary>
public static class ScratchArrays<T>
{
    [ThreadStatic] private static T[]?[]? s_free;
    [ThreadStatic] private static int s_count;

    /// <summary>An array of at least <paramref name="minimumLength"/> items, to be given back with <see cref="Return"/>.</summary>
    public static T[] Rent(int minimumLength)
    {
        if (s_count > 0)
        {
            // The one given back last: a nested borrowing gives back in reverse order, so it is the one that was out.
            var top = s_free![--s_count]!;
            s_free[s_count] = null;
            if (top.Length >= minimumLength) return top;
            // Too short: this one goes, its bigger successor takes its place, and the number kept stays put.
        }
        return new T[Math.Max(16, (int)Math.Min(Array.MaxLength, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)minimumLength)))];
    }

    /// <summary>Gives the array back, clearing its first <paramref name="used"/> items.</summary>
    public static void Return(T[] array, int used)
    {
        Array.Clear(array, 0, used);
        var free = s_free ??= new T[]?[4];
        if (s_count == free.Length) Array.Resize(ref s_free, free.Length * 2);
        s_free![s_count++] = array;
    }
}
