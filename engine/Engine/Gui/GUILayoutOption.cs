using Engine.Canvas;

namespace Engine.Gui;

/// <summary>A size option for one GUILayout element.</summary>
public readonly record struct GUILayoutOption(GUILayoutOption.Kind kind, float value)
{
    public enum Kind { Width, Height, MinWidth, MinHeight, ExpandWidth, ExpandHeight }
}
