using Engine.Canvas;

namespace PimoParents;

/// <summary>A text's font and font style, remembered while the font fix has replaced them.</summary>
public readonly record struct TextStyle(Font Font, FontStyle FontStyle);
