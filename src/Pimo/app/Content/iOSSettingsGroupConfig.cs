#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using System.Reflection;
using Engine;
using PimoApp.Project;

namespace PimoApp.Content;

public record struct iOSSettingsGroupConfig(int Priority, string? TitleKey, Dictionary<string, string>? TitleLocalization);
