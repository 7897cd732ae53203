/*
 * Settles one value per layout input when several elements sit on the same object. The public
 * getters pass a reader for their input to Get, which scans the active elements; the axis versions
 * choose width for 0 and height for any other number.
 */
namespace Engine.Canvas;

/// <summary>Reads an object's layout inputs from its layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Scratch list reused between calls, one per thread; it is created on first use because a
    /// ThreadStatic initializer would run on one thread only.
    /// </summary>
    [ThreadStatic] private static List<ILayoutElement>? s_elements;

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.minWidth, 0f);
    /// <summary>
    /// Never below the minimum: a minimum of 100 with a preferred width of 60 gives 100.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, static e => e.preferredWidth, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.flexibleWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.minHeight, 0f);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, static e => e.preferredHeight, 0f));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.flexibleHeight, 0f);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>True when a layout element on the object asks the group to leave it alone.</summary>
    public static bool IsIgnored(RectTransform rect) =>
        rect.sceneObject.GetComponent<LayoutElement>() is { } le && le.isActiveAndEnabled && le.ignoreLayout;

    /// <summary>The value of the highest-priority element that gives one (not negative); ties take the largest.</summary>
    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        var list = s_elements ??= new List<ILayoutElement>();
        list.Clear();
        rect.sceneObject.GetComponents(list);
        int best = int.MinValue;
        float value = fallback;
        foreach (var e in list)
        {
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            float v = read(e);
            // Skipped before priorities are compared, so a priority 1 element holding -1 still
            // lets a priority 0 element's 120 through.
            if (v < 0f) continue;
            int p = e.layoutPriority;
            // A higher priority replaces the value even with a smaller one: 50 at priority 1 beats
            // 120 at 0.
            if (p > best) { best = p; value = v; }
            else if (p == best && v > value) value = v;
        }
        // Keeps the static list from holding on to components between calls.
        list.Clear();
        return value;
    }
}
