namespace Engine.Canvas;

/// <summary>What an element asks of the layout that places it: least, wished-for and share of any spare size.</summary>
public interface ILayoutElement
{
    /// <summary>Works out the horizontal inputs (called children first).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the vertical inputs (called children first, after every horizontal placement).</summary>
    void CalculateLayoutInputVertical();

    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }

    /// <summary>Among several elements of one object, the highest priority that gives a value (not negative) wins.</summary>
    int layoutPriority { get; }
}
