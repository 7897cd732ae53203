/*
 * Shifts an element so that one point of its box lands on the matching point of the artboard's
 * visible box. Apply measures both in world space and adds their difference to the position, so
 * repeating it moves nothing while sizes and screen stay the same. Rescaling moves the box's
 * edges, so Apply must run again afterwards, as SizeInPoints arranges.
 */
using Engine;

namespace PimoLayout;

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
    /// Converts points to world units through the visible height: with an artboard 640 units high
    /// on a screen of 320 points, a margin of 10 points becomes 20 units.
    /// </summary>
    public Vector2 Margin => MarginInPoints * (ArtboardHeight / ScreenUtility.HeightInPoints);

    /// <summary>
    /// A centred point ignores left and the horizontal margin. World y grows upwards, so the margin
    /// is subtracted at the top and added at the bottom.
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
        // A serialized value outside the enum leaves the element where it is; otherwise the
        // switch's last arm would treat it as BottomRight.
        if (Alignment is < Alignments.TopLeft or > Alignments.BottomRight) return;
        var box = Bounds;
        var c = new Vector2(box.center.x, box.center.y);
        var e = new Vector2(box.extents.x, box.extents.y);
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
        // Only x and y move, so the element keeps its depth.
        transform.position += new Vector3(move.x, move.y, 0);
    }
}
