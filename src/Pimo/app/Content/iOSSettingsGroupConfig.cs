/*
 * Carries a settings group's data; a default value has priority 0 and null texts.
 */
namespace PimoApp.Content;

public record struct iOSSettingsGroupConfig(int Priority, string? TitleKey, Dictionary<string, string>? TitleLocalization);
