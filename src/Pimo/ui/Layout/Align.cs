/*
 * Moves an element so that its padded box sits at the place chosen by Mode within the artboard's
 * bounds. Apply measures the box, converts the screen's safe-area insets from pixels to artboard
 * units, picks a target centre and sets the position. Padding grows with the factor of a Scale on
 * the same object, so Apply has to run again after a change of scale.
 */
using Engine;

namespace PimoLayout;

/// <summary>Pins the element's box to one of nine places of the visible area, clear of the safe-area insets.</summary>
public sealed class Align : ArtboardElement
{
    [SerializeField] private AlignMode m_Mode;
    [SerializeField] private Vector2 m_Padding;
    [SerializeField] private bool m_IgnoreSafeAreaInsets;

    private Scale? m_Scale;

    public AlignMode Mode { get => m_Mode; set => m_Mode = value; }
    public Vector2 Padding { get => m_Padding; set => m_Padding = value; }
    public bool IgnoreSafeAreaInsets { get => m_IgnoreSafeAreaInsets; set => m_IgnoreSafeAreaInsets = value; }

    public Scale? Scale
    {
        get
        {
            if (m_Scale == null) m_Scale = GetComponent<Scale>();
            return m_Scale;
        }
        set => m_Scale = value;
    }

    public override void Reset()
    {
        base.Reset();
        m_Mode = AlignMode.None;
        UseRendererBounds = true;
        m_Padding = Vector2.zero;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = base.Bounds;
            float f = Scale is { } s ? s.Factor : 1f;
            // Extents are half sizes, so the padding is added on both sides of each axis.
            b.extents += new Vector3(f * m_Padding.x, f * m_Padding.y, 0);
            return b;
        }
    }

    public override void Apply()
    {
        // None and undefined values leave the element where it is.
        if (m_Mode is < AlignMode.TopLeft or > AlignMode.BottomRight) return;
        var artboard = Artboard;
        var a = artboard.CalculateBounds(true);
        var box = Bounds;
        var p = transform.position;
        // The pivot may lie off the box's centre; this offset is added back when the target centre
        // becomes a position.
        float dx = p.x - box.center.x, dy = p.y - box.center.y;
        float left = 0, right = 0, top = 0, bottom = 0;
        if (!m_IgnoreSafeAreaInsets)
        {
            var screen = ScreenUtility.Current;
            var safe = Screen.safeArea;
            float w = screen.Width, h = screen.Height;
            // Pixels to artboard units: 100 of 2000 pixels on an artboard 10 wide is 0.5.
            left = safe.x * artboard.Size.x / w;
            right = (w - safe.width - safe.x) * artboard.Size.x / w;
            top = (h - safe.height - safe.y) * artboard.Size.y / h;
            bottom = safe.y * artboard.Size.y / h;
        }
        var e = box.extents;
        float lx = a.min.x + e.x + left, cx = a.center.x, rx = a.max.x - e.x - right;
        float ty = a.max.y - e.y - top, my = a.center.y, by = a.min.y + e.y;
        var (tx, tyy) = m_Mode switch
        {
            AlignMode.TopLeft => (lx, ty),
            AlignMode.TopCenter => (cx, ty),
            AlignMode.TopRight => (rx, ty),
            AlignMode.MiddleLeft => (lx, my),
            AlignMode.MiddleCenter => (cx, my),
            AlignMode.MiddleRight => (rx, my),
            AlignMode.BottomLeft => (lx, by),
            AlignMode.BottomCenter => (cx, by + bottom),
            _ => (rx, by),
        };
        transform.position = new Vector3(tx + dx, tyy + dy, p.z);
    }
}
