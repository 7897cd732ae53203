#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using System.Reflection;
using Engine;
using PimoApp.Project;

namespace PimoApp.Content;

public record struct iOSMultiValueConfig(
    string? TitleKey, Dictionary<string, string>? TitleLocalization, Dictionary<string, Dictionary<string, string>>? Values);
