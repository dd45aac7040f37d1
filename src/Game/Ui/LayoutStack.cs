using System.Numerics;

namespace Wingrush.Game.Ui;

/// <summary>
/// Places a panel's rows down a column at a fixed spacing, so a row added or moved shifts the ones
/// after it rather than every hand-counted position. Canvas pixels from the parent's centre, y up.
/// </summary>
public struct LayoutStack
{
    private readonly float _spacing;
    private float _next;

    /// <param name="first">The first row's centre.</param>
    /// <param name="spacing">From one row's centre to the next one's, downwards.</param>
    public LayoutStack(float first, float spacing)
    {
        _next = first;
        _spacing = spacing;
    }

    /// <summary>The next row's centre.</summary>
    public float Next()
    {
        float y = _next;
        _next -= _spacing;
        return y;
    }

    /// <summary>Leaves <paramref name="extra"/> more room before the next row (a new group).</summary>
    public void Gap(float extra) => _next -= extra;
}

/// <summary>
/// Places items in rows of <see cref="Columns"/>, centred across the parent, left to right then
/// downwards: the level buttons, the garage's cars and wheel sets.
/// </summary>
public readonly struct LayoutGrid
{
    public readonly int Columns;
    private readonly float _columnSpacing, _firstRow, _rowSpacing;

    public LayoutGrid(int columns, float columnSpacing, float firstRow, float rowSpacing)
    {
        Columns = columns;
        _columnSpacing = columnSpacing;
        _firstRow = firstRow;
        _rowSpacing = rowSpacing;
    }

    /// <summary>The centre of item <paramref name="index"/>.</summary>
    public Vector2 At(int index) =>
        new((index % Columns - (Columns - 1) / 2f) * _columnSpacing, _firstRow - index / Columns * _rowSpacing);
}
