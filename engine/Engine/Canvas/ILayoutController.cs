namespace Engine.Canvas;

/// <summary>A component that places or sizes rectangles (its children's, or its own).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
