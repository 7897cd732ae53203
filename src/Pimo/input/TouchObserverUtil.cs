using Engine;
using Engine.Hosting;

namespace PimoTouch;

internal static class TouchObserverUtil
{
    /// <summary>An observer takes part unless it is a scene component that is gone or whose object is inactive.</summary>
    public static bool TakesPart(object? observer) => observer switch
    {
        null => false,
        Component c => c.IsAlive() && c.sceneObject.activeInHierarchy,
        _ => true,
    };

    /// <summary>Sorts stably by the binding order without allocating a comparison each time.</summary>
    public static void InsertionSort<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
