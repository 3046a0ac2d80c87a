/*
 * Places a group's children in a grid of equal cells, ignoring the sizes the children ask for. The
 * horizontal calculation gathers the children and must run first, since the later calls reuse that
 * list. Both calculations turn a column or row count into totals for the parent, and both set
 * calls go through Arrange, which works out the whole grid but writes one axis.
 */
using System.Numerics;

namespace Fallow.Engine.UI.Layout;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// Children in cells of one size, filled row by row (or column by column) from a corner.
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridCorner startCorner = GridCorner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only under the two fixed constraints, where a value below 1 counts as 1.
    /// </summary>
    public int constraintCount = 2;

    public override void CalculateLayoutHorizontal()
    {
        base.CalculateLayoutHorizontal();
        int n = children.Count;
        int minCols, prefCols;
        // With 7 children in 3 fixed rows, 7 / 3 rounds up to 3 columns. The 0.001 keeps a tiny
        // float excess from adding a column. Flexible asks for at least one column and prefers a
        // near square: 10 children give 4.
        if (constraint == GridConstraint.FixedColumnCount) minCols = prefCols = Math.Max(1, constraintCount);
        else if (constraint == GridConstraint.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        SetTotals(0, padding.Horizontal + Span(cellSize.X, spacing.X, minCols), padding.Horizontal + Span(cellSize.X, spacing.X, prefCols), -1);
    }

    public override void CalculateLayoutVertical()
    {
        int n = children.Count;
        int rows;
        if (constraint == GridConstraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else if (constraint == GridConstraint.FixedRowCount) rows = Math.Max(1, constraintCount);
        else
        {
            float width = Rect.Rect.Width;
            // The last column has no gap after it, so one spacing is added to the width before
            // dividing: 350 wide, no padding, cells of 100 and gaps of 10 give 360 / 110, so 3
            // columns. The width is already set when heights are calculated.
            int cols = Math.Max(1, (int)MathF.Floor((width - padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)cols);
        }
        float h = padding.Vertical + Span(cellSize.Y, spacing.Y, rows);
        SetTotals(1, h, h, -1);
    }

    /// <summary>
    /// Gaps lie only between cells: 3 cells of 100 with gaps of 10 span 320.
    /// </summary>
    static float Span(float cell, float gap, int count) => count <= 0 ? 0 : cell * count + gap * (count - 1);

    public override void SetLayoutHorizontal() => Arrange(0);
    public override void SetLayoutVertical() => Arrange(1);

    void Arrange(int axis)
    {
        var size = Rect.Rect.Size;
        int n = children.Count;
        if (n == 0) return;
        int cols, rows;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cols = Math.Max(1, constraintCount);
            rows = (int)MathF.Ceiling(n / (float)cols - 0.001f);
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            rows = Math.Max(1, constraintCount);
            cols = (int)MathF.Ceiling(n / (float)rows - 0.001f);
        }
        else
        {
            // A step of zero or less can't be divided into the room, so the count is unlimited
            // here and cut to the number of children below.
            cols = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        // Relies on the order of GridCorner: odd values are right, the last two are lower.
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perLine, actualCols, actualRows;
        if (startAxis == Axis.Horizontal)
        {
            // Capped at the child count so that alignment works on the cells in use, not on empty
            // columns.
            perLine = Math.Min(cols, n);
            actualCols = perLine;
            actualRows = Math.Min(rows, (int)MathF.Ceiling(n / (float)perLine));
        }
        else
        {
            perLine = Math.Min(rows, n);
            actualRows = perLine;
            actualCols = Math.Min(cols, (int)MathF.Ceiling(n / (float)perLine));
        }
        var required = new Vector2(Span(cellSize.X, spacing.X, actualCols), Span(cellSize.Y, spacing.Y, actualRows));
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == Axis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            // Counts from the far side: in 3 columns, x 0 becomes 2.
            if (cornerX == 1) x = actualCols - 1 - x;
            if (cornerY == 1) y = actualRows - 1 - y;
            if (axis == 0) Place(children[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            else Place(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
