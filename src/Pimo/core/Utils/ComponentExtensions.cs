using Engine;

namespace PimoUtils;

public static class ComponentExtensions
{
    /// <summary>The first T on the component's object or its descendants (depth first), or null.</summary>
    public static T? GetComponentInChildren<T>(this Component component, bool includeInactive) where T : class =>
        component.sceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>As above; breadth first on request, so a T on a child is found before one on a grandchild.</summary>
    public static T? GetComponentInChildren<T>(this Component component, bool includeInactive, bool breadthFirst) where T : class
    {
        if (!breadthFirst) return component.sceneObject.GetComponentInChildren<T>(includeInactive);
        var self = component.sceneObject;
        if (!self.activeInHierarchy && !includeInactive) return null;
        if (self.GetComponent<T>() is { } own) return own;
        var queue = new Queue<Transform>();
        EnqueueChildren(component.transform, queue);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (!includeInactive && !node.sceneObject.activeInHierarchy) continue;
            if (node.sceneObject.GetComponent<T>() is { } found) return found;
            EnqueueChildren(node, queue);
        }
        return null;
    }

    /// <summary>Appends the node's children to the queue in child order.</summary>
    public static void EnqueueChildren(Transform node, Queue<Transform> queue)
    {
        for (int i = 0; i < node.childCount; i++) queue.Enqueue(node.GetChild(i));
    }
}
