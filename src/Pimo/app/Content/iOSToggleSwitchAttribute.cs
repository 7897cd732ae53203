/*
 * Binds the shared settings base to iOSToggleSwitchConfig, forwarding both arguments as given.
 */
namespace PimoApp.Content;

[AttributeUsage(AttributeTargets.All)]
public sealed class iOSToggleSwitchAttribute(Type type, string configMethodName)
    : IOSSettingsAttributeBase<iOSToggleSwitchConfig>(type, configMethodName);
