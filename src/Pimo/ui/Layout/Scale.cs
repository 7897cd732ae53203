using Engine;

namespace PimoLayout;

/// <summary>Scales the element by a factor per device class, halved on a phone held upright when asked.</summary>
public sealed class Scale : LayoutComponent
{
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
            return new Vector2(Math.Max(s.Width, s.Height) / dpi, Math.Min(s.Width, s.Height) / dpi);
        }
    }

    /// <summary>A phone when the short side is at most that of the reference phone; otherwise (also with no density) a tablet.</summary>
    public static ScaleDevice Device => DeviceSizeInInches.y <= PhoneSizeInInches.y ? ScaleDevice.Phone : ScaleDevice.Tablet;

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
        float h = Device == ScaleDevice.Phone && portrait && m_HalfScaleInPhonePortrait ? 0.5f : 1f;
        transform.localScale = Vector3.one * (Factor * h);
        Align?.Apply();
    }
}
