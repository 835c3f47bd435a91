/*
 * Measures and places a layout group's children as a grid of identical cells. The two Calculate
 * methods report how much room the grid wants, and the two SetLayout methods then write the
 * children's rectangles through SetCellsAlongAxis. Width has to be settled before height, because
 * a flexible grid derives its row count from the rectangle's current width. Property setters mark
 * the layout dirty only when a value really changes.
 */
namespace Engine.UI;

/// <summary>Children in equal cells, filled row by row (or column by column) from a chosen corner.</summary>
public class GridLayout : LayoutGroup
{
    /// <summary>
    /// The numbers carry meaning: SetCellsAlongAxis reads value % 2 as "right" and value / 2 as
    /// "lower", so LowerRight = 3 is both. Renumbering would move the start corner.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    Corner _startCorner;
    Axis _startAxis;
    Vector2 _cellSize = new(100f, 100f);
    Vector2 _spacing;
    Constraint _constraint;
    int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set { if (_startCorner == value) return; _startCorner = value; SetDirty(); } }
    public Axis startAxis { get => _startAxis; set { if (_startAxis == value) return; _startAxis = value; SetDirty(); } }
    public Vector2 cellSize { get => _cellSize; set { if (_cellSize == value) return; _cellSize = value; SetDirty(); } }
    public Vector2 spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; SetDirty(); } }
    public Constraint constraint { get => _constraint; set { if (_constraint == value) return; _constraint = value; SetDirty(); } }
    /// <summary>
    /// Raised to at least 1 before the comparison, because CeilDiv divides by it.
    /// </summary>
    public int constraintCount { get => _constraintCount; set { value = Math.Max(1, value); if (_constraintCount == value) return; _constraintCount = value; SetDirty(); } }

    int count => rectChildren.Count;
    /// <summary>
    /// Integer division rounded up: 7 children in lines of 3 give (7 + 3 - 1) / 3 = 3 lines.
    /// </summary>
    static int CeilDiv(int a, int b) => (a + b - 1) / b;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(count, _constraintCount);
                break;
            default:
                minColumns = 1;
                // A flexible grid prefers to be about square: 10 children ask for 4 columns, while
                // the minimum stays at one.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        float step = _cellSize.x + _spacing.x;
        // Each column brings one gap and the last gap is taken off again: 3 columns of 100 with
        // spacing 10 need 330 - 10 = 320 plus padding.
        SetLayoutInputForAxis(padding.horizontal + step * minColumns - _spacing.x, padding.horizontal + step * preferredColumns - _spacing.x, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int rows = _constraint switch
        {
            Constraint.FixedColumnCount => CeilDiv(count, _constraintCount),
            Constraint.FixedRowCount => _constraintCount,
            _ => CeilDiv(count, CellsThatFit(0)),
        };
        float space = padding.vertical + (_cellSize.y + _spacing.y) * rows - _spacing.y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    /// <summary>
    /// Adding one spacing to the inner size makes up for the last cell having no gap: 320 inside
    /// with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing a
    /// cell that fits exactly, and at least one cell is reported however small the rectangle is.
    /// </summary>
    int CellsThatFit(int axis)
    {
        float step = _cellSize[axis] + _spacing[axis];
        if (step <= 0f) return int.MaxValue;
        float inner = rectTransform.rect.size[axis] - (axis == 0 ? padding.horizontal : padding.vertical);
        return Math.Max(1, (int)MathF.Floor((inner + _spacing[axis] + 0.001f) / step));
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    void SetCellsAlongAxis(int axis)
    {
        var list = rectChildren;
        if (axis == 0)
        {
            // Sizes are set in the horizontal pass; places need the height and come in the vertical one.
            foreach (var child in list)
            {
                SetChildAlongAxis(child, 0, 0f, _cellSize.x);
                SetChildAlongAxis(child, 1, 0f, _cellSize.y);
            }
            return;
        }
        int n = list.Count;
        // With no children the clamps below would get a maximum of 0 under a minimum of 1, and
        // Math.Clamp throws on that.
        if (n == 0) return;
        int cellsX, cellsY;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = _constraintCount;
                cellsY = CeilDiv(n, cellsX);
                break;
            case Constraint.FixedRowCount:
                cellsY = _constraintCount;
                cellsX = CeilDiv(n, cellsY);
                break;
            default:
                cellsX = CellsThatFit(0);
                cellsY = CellsThatFit(1);
                break;
        }
        // perMain is how many children go in a line before it wraps; actualX and actualY measure
        // the block really occupied, so empty cells don't shift it. Two children in 3 fixed
        // columns, filled by rows, give perMain 3 but actualX 2.
        int perMain, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, CeilDiv(n, perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, CeilDiv(n, perMain));
        }
        float startX = GetStartOffset(0, actualX * _cellSize.x + (actualX - 1) * _spacing.x);
        float startY = GetStartOffset(1, actualY * _cellSize.y + (actualY - 1) * _spacing.y);
        bool fromRight = (int)_startCorner % 2 == 1, fromBottom = (int)_startCorner / 2 == 1;
        for (int i = 0; i < n; i++)
        {
            // The remainder walks along the line and the quotient picks the line: with perMain 3,
            // child 3 lands at x 0, y 1. Starting from the right with actualX 3 mirrors that x to
            // 2.
            int x = _startAxis == Axis.Horizontal ? i % perMain : i / perMain;
            int y = _startAxis == Axis.Horizontal ? i / perMain : i % perMain;
            if (fromRight) x = actualX - 1 - x;
            if (fromBottom) y = actualY - 1 - y;
            SetChildAlongAxis(list[i], 0, startX + (_cellSize.x + _spacing.x) * x, _cellSize.x);
            SetChildAlongAxis(list[i], 1, startY + (_cellSize.y + _spacing.y) * y, _cellSize.y);
        }
    }
}
