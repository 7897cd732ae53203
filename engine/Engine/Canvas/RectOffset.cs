/*
 * Holds whole-number insets for four edges and sums opposite ones, which LayoutGroup subtracts
 * from its rectangle's size to find the room for content.
 */
namespace Engine.Canvas;

/// <summary>Space kept free inside a rectangle's edges.</summary>
[Serializable]
public sealed class RectOffset
{
    [SerializeField] private int m_Left;
    [SerializeField] private int m_Right;
    [SerializeField] private int m_Top;
    [SerializeField] private int m_Bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        m_Left = left;
        m_Right = right;
        m_Top = top;
        m_Bottom = bottom;
    }

    /// <summary>
    /// Edge setters only store the number; a rebuild is marked by assigning the padding property of
    /// LayoutGroup.
    /// </summary>
    public int left { get => m_Left; set => m_Left = value; }
    public int right { get => m_Right; set => m_Right = value; }
    public int top { get => m_Top; set => m_Top = value; }
    public int bottom { get => m_Bottom; set => m_Bottom = value; }
    public int horizontal => m_Left + m_Right;
    public int vertical => m_Top + m_Bottom;
}
