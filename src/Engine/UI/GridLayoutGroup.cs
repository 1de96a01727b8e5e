using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places its children in a grid of equal cells, filling rows (or columns, by <see cref="startAxis"/>) from
/// <see cref="startCorner"/>. The grid is as wide as fits, or has a fixed number of columns or rows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int constraintCountValue = 2;
    private Vector2 cellSizeValue = new(100f, 100f);
    private Vector2 spacingValue;
    private Corner startCornerValue = Corner.UpperLeft;
    private Axis startAxisValue = Axis.Horizontal;
    private Constraint constraintValue = Constraint.Flexible;

    public enum Corner
    {
        UpperLeft,
        UpperRight,
        LowerLeft,
        LowerRight,
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Constraint
    {
        /// <summary>As many columns and rows as fit the group's rectangle.</summary>
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public Vector2 cellSize
    {
        get => cellSizeValue;
        set => LayoutRebuilder.SetInput(this, ref cellSizeValue, value);
    }

    public Vector2 spacing
    {
        get => spacingValue;
        set => LayoutRebuilder.SetInput(this, ref spacingValue, value);
    }

    public Corner startCorner
    {
        get => startCornerValue;
        set => LayoutRebuilder.SetInput(this, ref startCornerValue, value);
    }

    /// <summary>Horizontal fills a row before starting the next; vertical fills a column.</summary>
    public Axis startAxis
    {
        get => startAxisValue;
        set => LayoutRebuilder.SetInput(this, ref startAxisValue, value);
    }

    public Constraint constraint
    {
        get => constraintValue;
        set => LayoutRebuilder.SetInput(this, ref constraintValue, value);
    }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int constraintCount
    {
        get => constraintCountValue;
        set => LayoutRebuilder.SetInput(this, ref constraintCountValue, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        (int min, int preferred) = constraint switch
        {
            Constraint.FixedColumnCount => (constraintCount, constraintCount),
            Constraint.FixedRowCount => (CeilDiv(count, constraintCount), CeilDiv(count, constraintCount)),
            _ => (1, (int)Math.Ceiling(Math.Sqrt(count))), // left free, it prefers a square
        };
        SetLayoutInputForAxis(padding.horizontal + Span(min, RectAxis.Horizontal), padding.horizontal + Span(preferred, RectAxis.Horizontal), -1f, RectAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int rows = constraint switch
        {
            Constraint.FixedColumnCount => CeilDiv(count, constraintCount),
            Constraint.FixedRowCount => constraintCount,
            _ => CeilDiv(count, CellsThatFit(RectAxis.Horizontal)),
        };
        float height = padding.vertical + Span(rows, RectAxis.Vertical);
        SetLayoutInputForAxis(height, height, -1f, RectAxis.Vertical);
    }

    // Widths are final after this step; the rows may still move when the height changes.
    public override void SetLayoutHorizontal() => Place(vertically: false);

    public override void SetLayoutVertical() => Place(vertically: true);

    private static int CeilDiv(int count, int per) => (int)((count + (long)per - 1) / per);

    private float Span(int cells, RectAxis axis) => cells > 0 ? cells * (On(cellSize, axis) + On(spacing, axis)) - On(spacing, axis) : 0f;

    private int CellsThatFit(RectAxis axis)
    {
        float step = On(cellSize, axis) + On(spacing, axis);
        if (step <= 0f)
        {
            return int.MaxValue;
        }

        // The small slack keeps an exact fit from losing a cell to rounding.
        float room = On(rectTransform.rect.size, axis) - Padding(axis) + On(spacing, axis) + 0.001f;
        return (int)Math.Clamp(Math.Floor(room / step), 1f, int.MaxValue);
    }

    // Cells in a row when filling rows, in a column when filling columns.
    private int CellsPerLine(bool byRow, int count) => (constraint, byRow) switch
    {
        (Constraint.FixedColumnCount, true) or (Constraint.FixedRowCount, false) => constraintCount,
        (Constraint.FixedColumnCount, false) or (Constraint.FixedRowCount, true) => CeilDiv(count, constraintCount),
        _ => CellsThatFit(byRow ? RectAxis.Horizontal : RectAxis.Vertical),
    };

    private void Place(bool vertically)
    {
        var children = rectChildren;
        int count = children.Count;
        if (count == 0)
        {
            return;
        }

        bool byRow = startAxis == Axis.Horizontal;
        int perLine = CellsPerLine(byRow, count);
        int lines = CeilDiv(count, perLine);
        int usedColumns = byRow ? Math.Min(perLine, count) : lines;
        int usedRows = byRow ? lines : Math.Min(perLine, count);
        float left = GetStartOffset(RectAxis.Horizontal, Span(usedColumns, RectAxis.Horizontal));
        float top = GetStartOffset(RectAxis.Vertical, Span(usedRows, RectAxis.Vertical));
        for (int i = 0; i < count; i++)
        {
            int column = byRow ? i % perLine : i / perLine;
            int row = byRow ? i / perLine : i % perLine;
            if (startCorner is Corner.UpperRight or Corner.LowerRight)
            {
                column = usedColumns - 1 - column;
            }

            if (startCorner is Corner.LowerLeft or Corner.LowerRight)
            {
                row = usedRows - 1 - row;
            }

            SetChildAlongAxis(children[i], RectAxis.Horizontal, left + column * (cellSize.X + spacing.X), cellSize.X);
            if (vertically)
            {
                SetChildAlongAxis(children[i], RectAxis.Vertical, top + row * (cellSize.Y + spacing.Y), cellSize.Y);
            }
        }
    }
}
