using PimoApp.Project;

namespace PimoApp.Content;

/// <summary>Restricts a settings-page entry to a standalone project.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class iOSStandaloneOnlyAttribute : Attribute
{
    public bool IsStandalone => ProjectInfo.Instance is not { } project || project.IsStandaloneProject;
}
