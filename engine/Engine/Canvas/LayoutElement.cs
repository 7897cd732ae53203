/*
 * Stores layout inputs as serialized fields, which LayoutUtility reads and weighs against the
 * object's other elements. Each property setter marks the enclosing layout through Dirty, even if
 * the value is unchanged. Enabling and disabling mark it too, since LayoutUtility skips an
 * inactive element and the result may change.
 */
namespace Engine.Canvas;

/// <summary>Overrides an object's layout inputs; a negative value leaves the input to the object's other elements.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    [SerializeField] private bool m_IgnoreLayout;
    [SerializeField] private float m_MinWidth = -1f;
    [SerializeField] private float m_MinHeight = -1f;
    [SerializeField] private float m_PreferredWidth = -1f;
    [SerializeField] private float m_PreferredHeight = -1f;
    [SerializeField] private float m_FlexibleWidth = -1f;
    [SerializeField] private float m_FlexibleHeight = -1f;
    /// <summary>
    /// Outranks the 0 that LayoutGroup reports, so a non-negative value here beats a group's on the
    /// same object, even when smaller.
    /// </summary>
    [SerializeField] private int m_LayoutPriority = 1;

    /// <summary>The layout group above places this object not at all.</summary>
    public bool ignoreLayout { get => m_IgnoreLayout; set { m_IgnoreLayout = value; Dirty(); } }
    public float minWidth { get => m_MinWidth; set { m_MinWidth = value; Dirty(); } }
    public float minHeight { get => m_MinHeight; set { m_MinHeight = value; Dirty(); } }
    public float preferredWidth { get => m_PreferredWidth; set { m_PreferredWidth = value; Dirty(); } }
    public float preferredHeight { get => m_PreferredHeight; set { m_PreferredHeight = value; Dirty(); } }
    public float flexibleWidth { get => m_FlexibleWidth; set { m_FlexibleWidth = value; Dirty(); } }
    public float flexibleHeight { get => m_FlexibleHeight; set { m_FlexibleHeight = value; Dirty(); } }
    public int layoutPriority { get => m_LayoutPriority; set { m_LayoutPriority = value; Dirty(); } }

    /// <summary>
    /// Nothing to work out, as the inputs are the stored fields.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();

    /// <summary>
    /// Only queues the layout; nothing is queued when neither this object nor its parent has an
    /// active controller.
    /// </summary>
    private void Dirty()
    {
        if (isAttached) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
