/*
 * Fixes the base's config type to iOSSettingsGroupConfig and adds no logic.
 */
namespace PimoApp.Content;

[AttributeUsage(AttributeTargets.All)]
public sealed class iOSSettingsGroupAttribute(Type type, string configMethodName)
    : IOSSettingsAttributeBase<iOSSettingsGroupConfig>(type, configMethodName);
