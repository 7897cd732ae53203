// Annotations that steer the editor's inspector. They carry data only: nothing in the app reads them.

using Engine;

namespace PimoUtils;

/// <summary>
/// Shows a field disabled (or hides it) while a callback of the annotated object says so. The type and method
/// name name that callback, which only the editor resolves; in the app the properties keep their defaults.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DisableAttribute : Attribute
{
    public DisableAttribute(Type type, string callbackMethodName, int indent = 0, bool hide = false)
    {
    }

    public DisableAttribute(Type type, string callbackMethodName, bool hide, int indent = 0)
    {
    }

    /// <summary>Whether the field is shown disabled, for the annotated object.</summary>
    public Func<object, bool>? IsDisabled { get; }

    public int Indent { get; }

    public bool HideWhenDisabled { get; }

    public static bool DefaultIsDisabled(object obj) => false;
}
