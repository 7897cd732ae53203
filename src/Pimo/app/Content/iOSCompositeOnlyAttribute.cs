using PimoApp.Project;

namespace PimoApp.Content;

/// <summary>Restricts a settings-page entry to a composite project.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class iOSCompositeOnlyAttribute : Attribute
{
    public bool IsComposite => ProjectInfo.Instance is { } project && project.IsCompositeProject;
}
