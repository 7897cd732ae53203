using Engine;
using Engine.Hosting;

namespace PimoLayout;

/// <summary>Decides whether a pixel size is phone-sized.</summary>
public interface IDeviceTypeDetectionPlatform
{
    bool IsPhoneSize(Vector2 size, ScreenMetrics screen);
}

/// <summary>A phone has a physical diagonal under seven inches.</summary>
public sealed class AndroidDeviceTypeDetectionPlatform : IDeviceTypeDetectionPlatform
{
    public static readonly float m_MaxPhoneSizeInches = 7.0f;

    public bool IsPhoneSize(Vector2 size, ScreenMetrics screen)
    {
        float w = size.x / screen.Dpi, h = size.y / screen.Dpi;
        return MathF.Sqrt(w * w + h * h) < m_MaxPhoneSizeInches;
    }
}

/// <summary>A phone is longer than about 47:34 along the screen's own orientation.</summary>
public sealed class DefaultDeviceTypeDetectionPlatform : IDeviceTypeDetectionPlatform
{
    public const float MaxTabletAspect = 1.382353f;

    public bool IsPhoneSize(Vector2 size, ScreenMetrics screen)
    {
        float a = size.x / size.y;
        float r = screen.IsLandscape ? a : 1f / a;
        return r > MaxTabletAspect;
    }
}

/// <summary>
/// The phone-size test, through a strategy chosen once per run. A screen that reports its density is
/// measured by its diagonal. The desktop window is judged by its shape instead: the monitor's density says
/// nothing about the device a layout was made for, so a window is a tablet unless it is phone-shaped.
/// </summary>
public static class DeviceTypeDetection
{
    private static IDeviceTypeDetectionPlatform? s_detectionPlatform;

    static DeviceTypeDetection() => EngineRuntime.RegisterReset(static () => s_detectionPlatform = null);

    internal static IDeviceTypeDetectionPlatform Choose(ScreenMetrics screen) =>
        screen.Dpi > float.Epsilon && IsDevice(screen.Platform)
            ? new AndroidDeviceTypeDetectionPlatform()
            : new DefaultDeviceTypeDetectionPlatform();

    private static bool IsDevice(RuntimePlatform platform) =>
        platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Forwards to the strategy, choosing it from the live screen at the first call.</summary>
    public static bool IsPhoneSize(Vector2 size) => IsPhoneSize(size, ScreenUtility.Current);

    internal static bool IsPhoneSize(Vector2 size, ScreenMetrics screen)
    {
        // The live screen keeps the strategy of its first reading; any other screen (a test's) chooses its own.
        if (ScreenUtility.Override is not null || screen != ScreenMetrics.Live) return Choose(screen).IsPhoneSize(size, screen);
        s_detectionPlatform ??= Choose(screen);
        return s_detectionPlatform.IsPhoneSize(size, screen);
    }
}
