/*
 * Passes both arguments to the base unchanged, fixing its config type to iOSMultiValueConfig.
 */
namespace PimoApp.Content;

[AttributeUsage(AttributeTargets.All)]
public sealed class iOSMultiValueAttribute(Type type, string configMethodName)
    : IOSSettingsAttributeBase<iOSMultiValueConfig>(type, configMethodName);
