/*
 * Gives an element a height in points that suits the device class. Apply runs three steps in
 * order: Init derives the heights from a measurement, ApplyScale turns the chosen one into a local
 * scale, and ApplyAnchors repositions what the new scale displaced. The heights are serialized
 * with the initialized flag, so later runs reuse them until Reset clears it.
 */
using Engine;

namespace PimoLayout;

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
        // Dividing by the local height cancels the current scale, so the result is absolute: 50
        // points on a 640-unit artboard, 320 points high, with a local height of 100 gives scale
        // 1.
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

    public override void Apply()
    {
        Init();
        ApplyScale();
        ApplyAnchors();
    }

    public void Init()
    {
        // An element with no height yet stays uninitialized, so a later Apply tries again.
        if (m_Initialized || !(Bounds.size.y > 0)) return;
        if (ScreenUtility.IsPhone)
        {
            // The scale must be set before HeightInPoints is read, since that measures the live
            // box. A phone reading of 100 gives 158 for the pad and 214 for the Kindle.
            transform.localScale = Vector3.one;
            HeightInPointsPhone = RoundEven(HeightInPoints);
            HeightInPointsPad = RoundEven(HeightInPoints * DefaultPhoneToPadRatio);
        }
        else
        {
            transform.localScale = Vector3.one * DefaultPhoneToPadScale;
            HeightInPointsPad = RoundEven(HeightInPoints);
            HeightInPointsPhone = RoundEven(HeightInPoints / DefaultPhoneToPadRatio);
        }
        HeightInPointsKindle = RoundEven(HeightInPointsPhone * DefaultPhoneToAndroidRatio);
        m_Initialized = true;
    }

    private static int RoundEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public void ApplyScale()
    {
        // Without derived heights, the clamps below would shrink the element to one point.
        if (!m_Initialized) return;
        HeightInPointsPad = Math.Max(1, HeightInPointsPad);
        HeightInPointsPhone = Math.Max(1, HeightInPointsPhone);
        HeightInPoints = DeviceClass.Choose(IsDeviceSpecific, HeightInPointsPhone, HeightInPointsPad, HeightInPointsKindle);
    }

    public void ApplyAnchors() => ApplyAnchors(transform);

    private static void ApplyAnchors(Transform t)
    {
        // Parents go before children, because moving a parent carries its children along.
        foreach (var anchor in t.sceneObject.GetComponents<Anchor>()) anchor.Apply();
        foreach (Transform child in t)
            if (child.sceneObject.activeInHierarchy) ApplyAnchors(child);
    }
}
