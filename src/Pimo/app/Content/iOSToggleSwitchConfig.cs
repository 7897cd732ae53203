/*
 * Carries a toggle's data; a default instance is off, with null key and localization.
 */
namespace PimoApp.Content;

public record struct iOSToggleSwitchConfig(bool DefaultValue, string? TitleKey, Dictionary<string, string>? TitleLocalization);
