/*
 * Copies the centre and half size of a canvas rectangle into a touch area, going through world
 * space because the two may have different transforms. The fit is made once, in Start, so a later
 * change of the rectangle needs another call to UpdateTouchAreaBounds.
 */
using Engine;
using Engine.Canvas;
using PimoCore.Depth;

namespace PimoTouch;

/// <summary>Fits a touch area's local rectangle to a canvas rectangle when it starts.</summary>
public class FitTouchAreaToUIRect : ScriptComponent
{
    [SerializeField] private TouchArea? m_TouchArea;
    [SerializeField] private RectTransform? m_UIRect;

    public TouchArea? TouchArea => m_TouchArea;
    public RectTransform? UIRect => m_UIRect;
    public float Width => m_UIRect != null ? m_UIRect.rect.width : 0f;
    public float Height => m_UIRect != null ? m_UIRect.rect.height : 0f;

    public void CenterTouchArea()
    {
        if (m_TouchArea == null || m_UIRect == null) return;
        Vector2 centre = m_UIRect.rect.center;
        Vector3 world = m_UIRect.TransformPoint(new Vector3(centre.x, centre.y, 0f));
        Vector3 local = m_TouchArea.Transform.InverseTransformPoint(world);
        m_TouchArea.Center = new Vector2(local.x, local.y);
    }

    public void UpdateTouchAreaBounds()
    {
        if (m_TouchArea == null || m_UIRect == null) return;
        CenterTouchArea();
        // Extents are half sizes, converted as a vector so that position plays no part. A 200 by
        // 100 rectangle gives (100, 50) when neither transform scales or rotates.
        Vector3 world = m_UIRect.TransformVector(new Vector3(Width / 2f, Height / 2f, 0f));
        Vector3 local = m_TouchArea.Transform.InverseTransformVector(world);
        m_TouchArea.Extents = new Vector2(local.x, local.y);
    }

    /// <summary>
    /// Fills only the references still missing, from this same object, and warns about those not
    /// found. Start does not call it, and with either reference missing the fitting methods return
    /// without a change.
    /// </summary>
    public void CheckSerializedComponents()
    {
        if (m_UIRect == null) m_UIRect = GetComponent<RectTransform>();
        if (m_UIRect == null) Debug.LogWarning($"{nameof(FitTouchAreaToUIRect)}: {nameof(m_UIRect)} is not assigned in the editor.", this);
        if (m_TouchArea == null) m_TouchArea = GetComponent<TouchArea>();
        if (m_TouchArea == null) Debug.LogWarning($"{nameof(FitTouchAreaToUIRect)}: {nameof(m_TouchArea)} is not assigned in the editor.", this);
    }

    protected override void Reset() => CheckSerializedComponents();

    protected override void Start()
    {
        CenterTouchArea();
        UpdateTouchAreaBounds();
    }
}
