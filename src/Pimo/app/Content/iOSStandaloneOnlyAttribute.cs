#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using System.Reflection;
using Engine;
using PimoApp.Project;

namespace PimoApp.Content;

/// <summary>Restricts a settings-page entry to a standalone project.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class iOSStandaloneOnlyAttribute : Attribute
{
    public bool IsStandalone => ProjectInfo.Instance is not { } project || project.IsStandaloneProject;
}
