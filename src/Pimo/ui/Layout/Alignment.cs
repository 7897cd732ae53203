/*
 * Places and sizes elements against the artboard and the screen. Align and Anchor each measure the
 * element's box and move its transform, Align by the box's centre and Anchor by a corner or edge
 * centre. Scale and SizeInPoints set the local scale from the kind of device, then re-apply Align
 * or the Anchors, because a new size makes the old placement stale. DeviceClass picks among
 * authored values for Anchor and SizeInPoints, while Scale judges the device by its physical size.
 */
using Engine;

namespace PimoLayout;

/// <summary>
/// Align.Apply tests the range TopLeft to BottomRight, so the values must stay contiguous and in
/// this order.
/// </summary>
public enum AlignMode
{
    None = 0,
    TopLeft = 1,
    TopCenter = 2,
    TopRight = 3,
    MiddleLeft = 4,
    MiddleCenter = 5,
    MiddleRight = 6,
    BottomLeft = 7,
    BottomCenter = 8,
    BottomRight = 9,
}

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
            // Looked up again on each read until a component is found, then kept.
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
            // Without a Scale the padding counts as it stands; with factor 2 a padding of 0.5
            // widens the box by 1 on each side.
            float f = Scale is { } s ? s.Factor : 1f;
            b.extents += new Vector3(f * m_Padding.x, f * m_Padding.y, 0);
            return b;
        }
    }

    public override void Apply()
    {
        if (m_Mode is < AlignMode.TopLeft or > AlignMode.BottomRight) return;
        var artboard = Artboard;
        var a = artboard.CalculateBounds(true);
        var box = Bounds;
        var p = transform.position;
        // Keeps the pivot's distance from the box's centre, as the targets below are centres.
        float dx = p.x - box.center.x, dy = p.y - box.center.y;
        float left = 0, right = 0, top = 0, bottom = 0;
        if (!m_IgnoreSafeAreaInsets)
        {
            var screen = ScreenUtility.Current;
            var safe = Screen.safeArea;
            float w = screen.Width, h = screen.Height;
            // The inset's share of the screen is applied to the artboard: 50 of 1000 pixels on a
            // width of 8 is 0.4.
            left = safe.x * artboard.Size.x / w;
            right = (w - safe.width - safe.x) * artboard.Size.x / w;
            top = (h - safe.height - safe.y) * artboard.Size.y / h;
            bottom = safe.y * artboard.Size.y / h;
        }
        var e = box.extents;
        // Targets for the box's centre, so half the box's size is taken off each edge to keep the
        // whole box inside.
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

/// <summary>
/// Pins a corner or edge centre of the element's box to the same point of the visible area, inset by a margin
/// in points chosen by device class.
/// </summary>
public sealed class Anchor : ArtboardElement
{
    public enum Alignments
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        BottomLeft = 3,
        BottomCenter = 4,
        BottomRight = 5,
    }

    [SerializeField] public Alignments Alignment;
    [SerializeField] public bool IsDeviceSpecific;
    [SerializeField] public Vector2 MarginInPointsKindle;
    [SerializeField] public Vector2 MarginInPointsPad;
    [SerializeField] public Vector2 MarginInPointsPhone;

    public Vector2 MarginInPoints => DeviceClass.Choose(IsDeviceSpecific, MarginInPointsPhone, MarginInPointsPad, MarginInPointsKindle);

    /// <summary>
    /// Points to artboard units: 20 points on a screen 400 points high with an artboard height of
    /// 10 is 0.5.
    /// </summary>
    public Vector2 Margin => MarginInPoints * (ArtboardHeight / ScreenUtility.HeightInPoints);

    /// <summary>
    /// A positive margin moves the point inwards. With centre set, left and the horizontal margin
    /// have no effect, but the vertical margin still applies.
    /// </summary>
    private Vector2 Point(bool left, bool centre, bool top)
    {
        var a = Artboard.CalculateBounds(true);
        var m = Margin;
        float x = centre ? a.center.x : left ? a.min.x + m.x : a.max.x - m.x;
        float y = top ? a.max.y - m.y : a.min.y + m.y;
        return new Vector2(x, y);
    }

    public Vector2 TopLeft => Point(true, false, true);
    public Vector2 TopCenter => Point(false, true, true);
    public Vector2 TopRight => Point(false, false, true);
    public Vector2 BottomLeft => Point(true, false, false);
    public Vector2 BottomCenter => Point(false, true, false);
    public Vector2 BottomRight => Point(false, false, false);

    public override void Reset()
    {
        base.Reset();
        Alignment = Alignments.TopLeft;
        UseRendererBounds = true;
        IsDeviceSpecific = false;
        MarginInPointsKindle = MarginInPointsPad = MarginInPointsPhone = Vector2.zero;
    }

    public override void Apply()
    {
        if (Alignment is < Alignments.TopLeft or > Alignments.BottomRight) return;
        var box = Bounds;
        var c = new Vector2(box.center.x, box.center.y);
        var e = new Vector2(box.extents.x, box.extents.y);
        // Pairs the box's own corner or edge centre with the point it has to reach.
        var (reference, target) = Alignment switch
        {
            Alignments.TopLeft => (c + new Vector2(-e.x, e.y), TopLeft),
            Alignments.TopCenter => (c + new Vector2(0, e.y), TopCenter),
            Alignments.TopRight => (c + new Vector2(e.x, e.y), TopRight),
            Alignments.BottomLeft => (c + new Vector2(-e.x, -e.y), BottomLeft),
            Alignments.BottomCenter => (c + new Vector2(0, -e.y), BottomCenter),
            _ => (c + new Vector2(e.x, -e.y), BottomRight),
        };
        var move = target - reference;
        // Moving by the difference makes the pivot's place in the box irrelevant and leaves z
        // alone.
        transform.position += new Vector3(move.x, move.y, 0);
    }
}

/// <summary>The device-class choice of authored values: phone by default, tablet or Android where it applies.</summary>
internal static class DeviceClass
{
    public static T Choose<T>(bool deviceSpecific, T phone, T pad, T kindle)
    {
        // The phone test comes first, so the kindle value is reached only on a device that is not
        // a phone.
        if (!deviceSpecific || ScreenUtility.IsPhone) return phone;
        return ScreenUtility.IsKindle ? kindle : pad;
    }
}

/// <summary>
/// The values index Scale.Factors, and their number is the array length that Scale.Factor requires.
/// </summary>
public enum ScaleDevice
{
    Unknown = 0,
    Phone = 1,
    Tablet = 2,
}

public enum ScalePreset
{
    None = 0,
    Phone = 1,
    Tablet = 2,
    Custom = 3,
}

/// <summary>Scales the element by a factor per device class, halved on a phone held upright when asked.</summary>
public sealed class Scale : LayoutComponent
{
    /// <summary>
    /// Its shorter side, 1080 / 401 or about 2.69 inches, is the upper limit for a phone in Device.
    /// </summary>
    public static readonly Vector2 PhoneSizeInInches = new(1980f / 401f, 1080f / 401f);
    public static readonly Vector2 TabletSizeInInches = new(2048f / 264f, 1536f / 264f);

    [SerializeField] private float[]? m_Factors = { 1, 1, 1 };
    [SerializeField] private ScalePreset m_Preset;
    [SerializeField] private bool m_HalfScaleInPhonePortrait;

    private Align? m_Align;

    public float[]? Factors { get => m_Factors; set => m_Factors = value; }
    public ScalePreset Preset { get => m_Preset; set => m_Preset = value; }
    public bool HalfScaleInPhonePortrait { get => m_HalfScaleInPhonePortrait; set => m_HalfScaleInPhonePortrait = value; }

    public Align? Align
    {
        get
        {
            if (m_Align == null) m_Align = GetComponent<Align>();
            return m_Align;
        }
        set => m_Align = value;
    }

    /// <summary>(longer side, shorter side) of the screen in inches.</summary>
    public static Vector2 DeviceSizeInInches
    {
        get
        {
            var s = ScreenUtility.Current;
            float dpi = s.Dpi;
            // Sorting the sides makes the result the same in portrait and landscape.
            return new Vector2(Math.Max(s.Width, s.Height) / dpi, Math.Min(s.Width, s.Height) / dpi);
        }
    }

    /// <summary>A phone when the short side is at most that of the reference phone; otherwise (also with no density) a tablet.</summary>
    public static ScaleDevice Device => DeviceSizeInInches.y <= PhoneSizeInInches.y ? ScaleDevice.Phone : ScaleDevice.Tablet;

    /// <summary>
    /// A null array or one of the wrong length counts as 1. With factors 1, 1.5 and 2, a phone gets
    /// 1.5 and a tablet 2; Device does not return Unknown, so the first entry is not used here.
    /// </summary>
    public float Factor =>
        m_Factors is null || m_Factors.Length != Enum.GetValues<ScaleDevice>().Length ? 1f : m_Factors[(int)Device];

    public override void Reset()
    {
        base.Reset();
        m_Preset = ScalePreset.None;
        m_Factors = new float[] { 1, 1, 1 };
    }

    public override void Apply()
    {
        bool portrait = Screen.orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        // The halving needs all three conditions: a factor of 1.5 becomes 0.75 on an upright phone
        // with the option on.
        float h = Device == ScaleDevice.Phone && portrait && m_HalfScaleInPhonePortrait ? 0.5f : 1f;
        transform.localScale = Vector3.one * (Factor * h);
        // Has to follow the new scale, since Align measures the box as it is now.
        Align?.Apply();
    }
}

/// <summary>
/// Scales the element to a height in points per device class, then re-applies the anchors at and below it.
/// The three heights are derived once from the element's measured height.
/// </summary>
public sealed class SizeInPoints : ArtboardElement
{
    [SerializeField] public int HeightInPointsKindle;
    [SerializeField] public int HeightInPointsPad;
    [SerializeField] public int HeightInPointsPhone;
    [SerializeField] public bool IsDeviceSpecific = true;
    /// <summary>
    /// Serialized together with the heights, so values already derived or edited are kept rather
    /// than measured again.
    /// </summary>
    [SerializeField] private bool m_Initialized;

    public float DefaultPhoneToPadRatio => 1.584f;
    public float DefaultPhoneToPadScale => 0.66f;
    public float DefaultPhoneToAndroidRatio => 2.14f;

    public bool Initialized => m_Initialized;

    public float Height => Bounds.size.y;

    public float HeightLocal => LocalBounds.size.y;

    public float HeightInPoints
    {
        get => Math.Max(1f, ScreenUtility.HeightInPoints * Height / ArtboardHeight);
        // Solves the getter for the scale. For 100 points on a 400-point screen, with artboard
        // height 10 and local height 5, the scale is 100 * 10 / (400 * 5) = 0.5; under unscaled
        // parents the height is then 2.5, which reads back as 100.
        set => transform.localScale = Vector3.one * (Math.Max(1f, value) * ArtboardHeight / (ScreenUtility.HeightInPoints * HeightLocal));
    }

    public override void Reset()
    {
        base.Reset();
        m_Initialized = false;
        IsDeviceSpecific = true;
        transform.localScale = Vector3.one;
        ApplyOnAwake = true;
        UseRendererBounds = true;
    }

    /// <summary>
    /// The order matters: heights must exist before scaling, and anchors must measure the scaled
    /// boxes.
    /// </summary>
    public override void Apply()
    {
        Init();
        ApplyScale();
        ApplyAnchors();
    }

    public void Init()
    {
        // An element with no height yet is left uninitialized, so a later Apply tries again; the
        // negated test also turns away NaN.
        if (m_Initialized || !(Bounds.size.y > 0)) return;
        if (ScreenUtility.IsPhone)
        {
            // The scale is set before measuring because HeightInPoints reads the current bounds. A
            // phone reading of 100 gives 158 for the pad and 214 for the kindle.
            transform.localScale = Vector3.one;
            HeightInPointsPhone = RoundEven(HeightInPoints);
            HeightInPointsPad = RoundEven(HeightInPoints * DefaultPhoneToPadRatio);
        }
        else
        {
            // Here the pad is measured and the phone derived: 100 gives 63 for the phone, then 135
            // for the kindle from that rounded 63.
            transform.localScale = Vector3.one * DefaultPhoneToPadScale;
            HeightInPointsPad = RoundEven(HeightInPoints);
            HeightInPointsPhone = RoundEven(HeightInPoints / DefaultPhoneToPadRatio);
        }
        HeightInPointsKindle = RoundEven(HeightInPointsPhone * DefaultPhoneToAndroidRatio);
        m_Initialized = true;
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static int RoundEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public void ApplyScale()
    {
        // Before Init has succeeded the heights are not derived, so the scale is left alone.
        if (!m_Initialized) return;
        HeightInPointsPad = Math.Max(1, HeightInPointsPad);
        HeightInPointsPhone = Math.Max(1, HeightInPointsPhone);
        HeightInPoints = DeviceClass.Choose(IsDeviceSpecific, HeightInPointsPhone, HeightInPointsPad, HeightInPointsKindle);
    }

    public void ApplyAnchors() => ApplyAnchors(transform);

    private static void ApplyAnchors(Transform t)
    {
        // Anchors on the object itself go first, because moving it also moves the children whose
        // anchors follow.
        foreach (var anchor in t.sceneObject.GetComponents<Anchor>()) anchor.Apply();
        // An inactive child is skipped together with everything below it.
        foreach (Transform child in t)
            if (child.sceneObject.activeInHierarchy) ApplyAnchors(child);
    }
}
