#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using System.Reflection;
using Engine;
using PimoApp.Project;

namespace PimoApp.Content;

/// <summary>Restricts a settings-page entry to a composite project.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class iOSCompositeOnlyAttribute : Attribute
{
    public bool IsComposite => ProjectInfo.Instance is { } project && project.IsCompositeProject;
}
