using Engine;
using Engine.Hosting;

namespace PimoLayout;

/// <summary>
/// One reading of the screen: its size in pixels, its reported density (0 when unknown) and the platform the
/// app runs on. Every layout question is answered from one of these, read afresh on each access.
/// </summary>
public readonly record struct ScreenMetrics(int Width, int Height, float Dpi, RuntimePlatform Platform)
{
    /// <summary>The live screen: the window's size and density on the desktop.</summary>
    public static ScreenMetrics Live => new(Screen.width, Screen.height, Screen.dpi, Application.platform);

    public bool IsKindle => Platform == RuntimePlatform.Android;

    public bool IsEditor => Platform is RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor;

    public bool IsLandscape => Width > Height;

    public float Aspect => Width / (float)Height;

    public Vector2 Size => new(Width, Height);

    public bool IsPhone => !IsKindle && DeviceTypeDetection.IsPhoneSize(Size, this);

    public bool IsRetina => Dpi > (IsKindle ? ScreenUtility.STANDARD_KINDLE_DPI : ScreenUtility.STANDARD_DPI);

    /// <summary>Pixels per point: 1 unless the screen is dense, else the short side over the class's points.</summary>
    public float PointsToPixelsRatio
    {
        get
        {
            // A NaN density fails the comparison and so counts as not dense.
            if (!(Dpi > (IsKindle ? ScreenUtility.STANDARD_KINDLE_DPI : ScreenUtility.STANDARD_DPI))) return 1f;
            float shortSide = Math.Min(Width, Height);
            int divisor = IsKindle ? ScreenUtility.KINDLE_HEIGHT_IN_POINTS
                : IsPhone ? ScreenUtility.PHONE_HEIGHT_IN_POINTS
                : ScreenUtility.PAD_HEIGHT_IN_POINTS;
            return shortSide / divisor;
        }
    }

    public float HeightInPoints
    {
        get
        {
            if (IsEditor)
            {
                float design = IsPhone ? ScreenUtility.PHONE_HEIGHT_IN_POINTS : ScreenUtility.PAD_HEIGHT_IN_POINTS;
                float x = Width <= Height ? Width / (float)Height : 1f;
                return design / x;
            }
            return Height / PointsToPixelsRatio;
        }
    }

    public float WidthInPoints => HeightInPoints * (Width / (float)Height);
}

/// <summary>The screen measured in points, and the device-class questions layout asks.</summary>
public static class ScreenUtility
{
    public const int PHONE_WIDTH_IN_POINTS = 480;
    public const int PHONE_HEIGHT_IN_POINTS = 320;
    public const int PAD_WIDTH_IN_POINTS = 1024;
    public const int PAD_HEIGHT_IN_POINTS = 768;
    public const int KINDLE_WIDTH_IN_POINTS = 1280;
    public const int KINDLE_HEIGHT_IN_POINTS = 800;
    public const int STANDARD_DPI = 167;
    public const int STANDARD_KINDLE_DPI = 216;

    /// <summary>Tests put a screen of their own in front of the live one.</summary>
    internal static ScreenMetrics? Override { get; set; }

    static ScreenUtility() => EngineRuntime.RegisterReset(static () => Override = null);

    internal static ScreenMetrics Current => Override ?? ScreenMetrics.Live;

    public static float Aspect => Current.Aspect;
    public static Vector2 Size => Current.Size;
    public static float AspectFromSize(Vector2 size) => size.x / size.y;
    public static float HeightInPoints => Current.HeightInPoints;
    public static float WidthInPoints => Current.WidthInPoints;
    public static Vector2 SizeInPoints => new(Current.WidthInPoints, Current.HeightInPoints);
    public static bool IsKindle => Current.IsKindle;
    public static bool IsEditor => Current.IsEditor;
    public static bool IsLandscape => Current.IsLandscape;
    public static bool IsPhone => Current.IsPhone;
    public static bool IsPhoneSize(Vector2 size) => DeviceTypeDetection.IsPhoneSize(size, Current);
    public static bool IsRetina => Current.IsRetina;
    public static float PointsToPixelsRatio => Current.PointsToPixelsRatio;
    public static float CalculateHeightInPoints() => Current.HeightInPoints;
}
