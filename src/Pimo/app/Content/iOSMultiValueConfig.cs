/*
 * Carries multi-value settings data; equality compares the dictionaries by reference, not content.
 */
namespace PimoApp.Content;

public record struct iOSMultiValueConfig(
    string? TitleKey, Dictionary<string, string>? TitleLocalization, Dictionary<string, Dictionary<string, string>>? Values);
