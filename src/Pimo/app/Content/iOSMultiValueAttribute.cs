#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using System.Reflection;
using Engine;
using PimoApp.Project;

namespace PimoApp.Content;

[AttributeUsage(AttributeTargets.All)]
public sealed class iOSMultiValueAttribute(Type type, string configMethodName)
    : IOSSettingsAttributeBase<iOSMultiValueConfig>(type, configMethodName);
