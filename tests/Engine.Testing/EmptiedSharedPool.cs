using System.Buffers;

namespace Engine.Testing;

/// <summary>
/// Takes every array of one size the runtime's shared pool holds for <typeparamref name="T"/>, and gives them back
/// on <see cref="Dispose"/>. The pool itself lets go of what it holds at a full collection when memory runs short or
/// an array has lain unused for some seconds, which a loaded machine does at any moment; a test of a frame that must
/// make no garbage holds one of these over its measurement to show that the frame does not count on that pool.
/// </summary>
public sealed class EmptiedSharedPool<T> : IDisposable
{
    private readonly List<T[]> _taken = new(4096);

    /// <param name="length">The size of array to take; every request of up to that many items (16 at least) falls on it.</param>
    public EmptiedSharedPool(int length = 16)
    {
        // Rented until a rent allocates: that array was new, so none of that size was left in the pool.
        while (_taken.Count < _taken.Capacity)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var array = ArrayPool<T>.Shared.Rent(length);
            bool made = GC.GetAllocatedBytesForCurrentThread() != before;
            _taken.Add(array);
            if (made) return;
        }
    }

    public void Dispose()
    {
        foreach (var array in _taken) ArrayPool<T>.Shared.Return(array);
        _taken.Clear();
    }
}
