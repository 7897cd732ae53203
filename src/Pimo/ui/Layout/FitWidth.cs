using Engine;

namespace PimoLayout;

/// <summary>
/// Shrinks its element so that its box fits the visible width less <see cref="SideMargin"/> (design units) at
/// each side, and never grows it past the scale it was authored at. A wide element across the top of a screen (a
/// title's name) keeps clear of the buttons in the top corners on a narrow window; put an <see cref="Align"/> after
/// it on the same object to place it.
/// </summary>
public sealed class FitWidth : ArtboardElement
{
    [SerializeField] public float SideMargin;

    private Vector3 m_AuthoredScale;
    private bool m_HasAuthoredScale;

    public override void Reset()
    {
        base.Reset();
        SideMargin = 0;
    }

    public override void Apply()
    {
        var t = Transform;
        if (!m_HasAuthoredScale)
        {
            m_AuthoredScale = t.localScale;
            m_HasAuthoredScale = true;
        }
        t.localScale = m_AuthoredScale;
        float width = Bounds.size.x;
        float room = Math.Max(0f, Artboard.CalculateBounds(true).size.x - 2 * SideMargin);
        if (width <= room || width <= 0f) return;
        float f = room / width;
        t.localScale = new Vector3(m_AuthoredScale.x * f, m_AuthoredScale.y * f, m_AuthoredScale.z);
    }
}
