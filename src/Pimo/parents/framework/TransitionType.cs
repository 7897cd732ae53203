namespace PimoParents;

/// <summary>How a view enters or leaves.</summary>
public enum TransitionType
{
    None = 0,
    Fade = 1,
    Pop = 2,
    Slide = 3,
}
