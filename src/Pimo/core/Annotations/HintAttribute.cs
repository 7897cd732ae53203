// Annotations that steer the editor's inspector. They carry data only: nothing in the app reads them.

using Engine;

namespace PimoUtils.Hints;

/// <summary>A hint text shown above a field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HintAttribute(string hintText, int topPadding = 18, int bottomPadding = 6) : Attribute
{
    public string HintText { get; } = hintText;

    public int TopPadding { get; } = topPadding;

    public int BottomPadding { get; } = bottomPadding;

    public float TotalPadding => TopPadding + BottomPadding;
}
