namespace PimoUI;

/// <summary>Shared pools of lists, one per element type; a list comes back empty.</summary>
public static class ListPool<T>
{
    private static readonly ObjectPool<List<T>> Pool = new(null, l => l.Clear());

    public static List<T> Get() => Pool.Get();

    public static void Put(List<T> list) => Pool.Put(list);
}
