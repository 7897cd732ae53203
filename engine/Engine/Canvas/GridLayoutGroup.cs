/*
 * Lays out a group's children as equally sized cells, ignoring each child's own size. The two
 * calculate methods report the width and height the grid asks for, and the two set methods then
 * place the cells through one shared routine, one axis per call. Column and row counts aren't
 * stored but worked out again from the child count, the constraint and, when flexible, the current
 * rectangle. The width therefore has to be settled before the height is calculated.
 */
namespace Engine.Canvas;

/// <summary>Children in a grid of equal cells, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    [SerializeField] private Corner m_StartCorner = Corner.UpperLeft;
    [SerializeField] private Axis m_StartAxis = Axis.Horizontal;
    [SerializeField] private Vector2 m_CellSize = new(100f, 100f);
    [SerializeField] private Vector2 m_Spacing;
    [SerializeField] private Constraint m_Constraint = Constraint.Flexible;
    [SerializeField] private int m_ConstraintCount = 2;

    public Corner startCorner { get => m_StartCorner; set { m_StartCorner = value; SetDirty(); } }
    public Axis startAxis { get => m_StartAxis; set { m_StartAxis = value; SetDirty(); } }
    public Vector2 cellSize { get => m_CellSize; set { m_CellSize = value; SetDirty(); } }
    public Vector2 spacing { get => m_Spacing; set { m_Spacing = value; SetDirty(); } }
    public Constraint constraint { get => m_Constraint; set { m_Constraint = value; SetDirty(); } }
    /// <summary>
    /// Held at 1 or more because the count is used as a divisor when children are split into lines.
    /// </summary>
    public int constraintCount { get => m_ConstraintCount; set { m_ConstraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = children.Count;
        // The fixed row case divides rounding up, so 7 children in 3 rows need 3 columns. A
        // flexible grid can shrink to a single column, hence the minimum of 1.
        int columns = m_Constraint switch
        {
            Constraint.FixedColumnCount => m_ConstraintCount,
            Constraint.FixedRowCount => (n + m_ConstraintCount - 1) / m_ConstraintCount,
            _ => 1,
        };
        // Without a constraint the preferred shape is roughly square: 10 children ask for 4
        // columns.
        int preferredColumns = m_Constraint == Constraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : columns;
        SetInputs(0, padding.horizontal + Span(columns, 0), padding.horizontal + Span(preferredColumns, 0), 0f);
    }

    public override void CalculateLayoutInputVertical()
    {
        var (_, rows) = Counts();
        float h = padding.vertical + Span(rows, 1);
        SetInputs(1, h, h, 0f);
    }

    /// <summary>
    /// A run of cells has one gap fewer than cells; the zero case keeps an empty run from yielding
    /// a negative gap.
    /// </summary>
    private float Span(int count, int axis) => count <= 0 ? 0f : count * m_CellSize[axis] + (count - 1) * m_Spacing[axis];

    private (int columns, int rows) Counts()
    {
        // An empty group counts as one child, so its height still covers at least one row.
        int n = Math.Max(children.Count, 1);
        int columns, rows;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                columns = m_ConstraintCount;
                rows = (n + columns - 1) / columns;
                break;
            case Constraint.FixedRowCount:
                rows = m_ConstraintCount;
                columns = (n + rows - 1) / rows;
                break;
            default:
                float width = rectTransform.rect.width - padding.horizontal;
                // Adding one spacing to the width makes up for the last cell having no gap after
                // it: width 320, cells 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001
                // keeps float rounding from dropping a column that fits exactly.
                columns = Math.Max(1, (int)MathF.Floor((width + m_Spacing.x + 0.001f) / (m_CellSize.x + m_Spacing.x)));
                float height = rectTransform.rect.height - padding.vertical;
                rows = Math.Max(1, (int)MathF.Floor((height + m_Spacing.y + 0.001f) / (m_CellSize.y + m_Spacing.y)));
                // Only the count along the start axis comes from the rectangle; the other grows
                // until every child has a cell.
                if (m_StartAxis == Axis.Horizontal) rows = (n + columns - 1) / columns;
                else columns = (n + rows - 1) / rows;
                break;
        }
        return (Math.Max(1, columns), Math.Max(1, rows));
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var (columns, rows) = Counts();
        int perLine = m_StartAxis == Axis.Horizontal ? columns : rows;
        // Counts the columns really occupied, so 2 children in a 3-column grid are offset as a
        // block 2 wide.
        int actualColumns = m_StartAxis == Axis.Horizontal ? Math.Min(columns, children.Count) : (children.Count + rows - 1) / Math.Max(rows, 1);
        int actualRows = m_StartAxis == Axis.Horizontal ? (children.Count + columns - 1) / Math.Max(columns, 1) : Math.Min(rows, children.Count);
        float start = axis == 0 ? StartOffset(0, Span(actualColumns, 0)) : StartOffset(1, Span(actualRows, 1));
        bool flipX = m_StartCorner is Corner.UpperRight or Corner.LowerRight;
        bool flipY = m_StartCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            int col = m_StartAxis == Axis.Horizontal ? i % perLine : i / perLine;
            int row = m_StartAxis == Axis.Horizontal ? i / perLine : i % perLine;
            // Mirrors within the occupied cells: of 3 columns, column 0 becomes 2.
            if (flipX) col = actualColumns - 1 - col;
            if (flipY) row = actualRows - 1 - row;
            int index = axis == 0 ? col : row;
            Place(children[i], axis, start + index * (m_CellSize[axis] + m_Spacing[axis]), m_CellSize[axis]);
        }
    }
}
