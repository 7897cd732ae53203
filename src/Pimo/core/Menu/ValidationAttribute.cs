namespace PimoCore.Menu;

/// <summary>Marks the method that tells whether the menu entry at the same path is enabled.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ValidationAttribute : MenuAttribute
{
    public ValidationAttribute(Type? context, string path) : base(context, path, 0) { }

    public ValidationAttribute(string path) : base(null, path, 0) { }
}
