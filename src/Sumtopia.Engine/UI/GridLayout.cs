/*
 * Lays out children in equal cells. CalculateLayout gathers the children and derives PreferredSize
 * from the column and row counts that Shape gives; SetLayout then calls Shape again and places
 * each child. SetLayout relies on the Children list gathered earlier, so CalculateLayout must run
 * first.
 */
using System.Numerics;

namespace Sumtopia.Engine.UI;

/// <summary>Children in cells of <see cref="CellSize"/>, filling rows left to right, top to bottom.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    /// <summary>
    /// This hides the inherited member: code in this class reads this one, while code holding a
    /// LayoutGroup reference reads the base's.
    /// </summary>
    public new Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    private (int Columns, int Rows) Shape()
    {
        int n = Children.Count;
        if (n == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); break;
            // The count is an upper bound on rows: 5 children with ConstraintCount 4 give 2
            // columns and therefore 3 rows.
            case GridConstraint.FixedRowCount: cols = (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount)); break;
            default:
                float width = Rect.Rect.Width - Padding.Horizontal;
                // k cells need k * cell + (k - 1) * spacing, hence spacing is added to both sides
                // of the division: width 320, cell 100 and spacing 10 give 330 / 110 = 3. The
                // 0.001 keeps a rounding error from losing a column that just fits, and Max keeps
                // one column in a rectangle that is too narrow.
                cols = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        // Unused columns are dropped, so 2 children in a 5-column grid are measured and aligned as
        // 2 columns.
        cols = Math.Min(cols, n);
        return (cols, (int)Math.Ceiling(n / (double)cols));
    }

    public override void CalculateLayout()
    {
        GatherChildren();
        var (cols, rows) = Shape();
        // With no children Shape gives 0 by 0, and the Max calls keep the gap term from going
        // negative, so just the padding remains.
        PreferredSize = new Vector2(
            Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    public override void SetLayout()
    {
        // The shape is worked out afresh because the rectangle's width, which sets the flexible
        // column count, may have changed since the sizes were computed.
        var (cols, rows) = Shape();
        if (cols == 0) return;
        var block = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var start = AlignmentOffset(block);
        for (int i = 0; i < Children.Count; i++)
        {
            // The index runs along a row first: with 3 columns, child 4 lands in column 1 of row
            // 1. A short last row stays in the leading columns.
            int col = i % cols, row = i / cols;
            Place(Children[i], start.X + col * (CellSize.X + Spacing.X), start.Y + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
