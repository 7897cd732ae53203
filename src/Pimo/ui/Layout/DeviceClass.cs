using Engine;

namespace PimoLayout;

/// <summary>The device-class choice of authored values: phone by default, tablet or Android where it applies.</summary>
internal static class DeviceClass
{
    public static T Choose<T>(bool deviceSpecific, T phone, T pad, T kindle)
    {
        if (!deviceSpecific || ScreenUtility.IsPhone) return phone;
        return ScreenUtility.IsKindle ? kindle : pad;
    }
}
