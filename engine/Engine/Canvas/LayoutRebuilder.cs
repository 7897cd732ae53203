namespace Engine.Canvas;

/// <summary>
/// Keeps layouts up to date. A change marks the outermost layout controller above it; marked layouts are
/// rebuilt before the canvas draws, or at once by <see cref="ForceRebuildLayoutImmediate"/>.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly HashSet<RectTransform> Marked = new();
    private static readonly List<RectTransform> Pending = new();
    private static readonly List<Component> Components = new();
    private static bool s_rebuilding;

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to for a rebuild before the next draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (s_rebuilding || rect == null || rect.isDestroyed) return;
        var root = rect;
        for (var t = rect.parent as RectTransform; t != null; t = t.parent as RectTransform)
        {
            if (!HasController(t)) break;
            root = t;
        }
        if (!HasController(root) && rect.parent is RectTransform p && HasController(p)) root = p;
        if (!HasController(root)) return;
        if (Marked.Add(root)) Pending.Add(root);
    }

    /// <summary>Rebuilds the layouts marked so far.</summary>
    public static void RebuildMarked()
    {
        if (Pending.Count == 0) return;
        // A rebuild may mark further layouts (a fitter growing its parent's group); a few rounds settle it.
        for (int round = 0; round < 4 && Pending.Count > 0; round++)
        {
            var todo = Pending.ToArray();
            Pending.Clear();
            Marked.Clear();
            foreach (var r in todo)
                if (r != null && !r.isDestroyed) ForceRebuildLayoutImmediate(r);
        }
    }

    /// <summary>Works out and applies the layout under <paramref name="root"/> now: widths first, then heights.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        bool was = s_rebuilding;
        s_rebuilding = true;
        try
        {
            Inputs(root, 0);
            Controls(root, 0);
            Inputs(root, 1);
            Controls(root, 1);
        }
        finally
        {
            s_rebuilding = was;
        }
    }

    internal static void Reset()
    {
        Marked.Clear();
        Pending.Clear();
    }

    private static bool HasController(RectTransform t)
    {
        foreach (var c in t.sceneObject.components)
            if (c is ILayoutController && c is Behaviour { isActiveAndEnabled: true } or not Behaviour && !c.isDestroyed) return true;
        return false;
    }

    // Children first: a group's inputs are built from its children's.
    private static void Inputs(RectTransform rect, int axis)
    {
        if (!rect.sceneObject.activeInHierarchy) return;
        for (int i = 0; i < rect.childCount; i++)
            if (rect.GetChild(i) is RectTransform child) Inputs(child, axis);
        foreach (var c in Snapshot(rect))
            if (c is ILayoutElement e && (c is not Behaviour b || b.isActiveAndEnabled))
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
    }

    // Parents first: a group sizes its children, which then place theirs. Fitters (sizing their own rectangle) go
    // before groups on the same object.
    private static void Controls(RectTransform rect, int axis)
    {
        if (!rect.sceneObject.activeInHierarchy) return;
        var cs = Snapshot(rect);
        foreach (var pass in new[] { true, false })
            foreach (var c in cs)
                if (c is ILayoutController lc && (c is ContentSizeFitter) == pass && (c is not Behaviour b || b.isActiveAndEnabled))
                {
                    if (axis == 0) lc.SetLayoutHorizontal();
                    else lc.SetLayoutVertical();
                }
        for (int i = 0; i < rect.childCount; i++)
            if (rect.GetChild(i) is RectTransform child) Controls(child, axis);
    }

    private static Component[] Snapshot(RectTransform rect)
    {
        Components.Clear();
        foreach (var c in rect.sceneObject.components) if (!c.isDestroyed) Components.Add(c);
        return Components.ToArray();
    }
}
