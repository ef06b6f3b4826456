using System.Numerics;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// Focus movement in a grid read four to a row from a flat list: a downward push wins over a sideways one and
/// an upward push over both; moves wrap from the end of one row to the start of the next.
/// </summary>
public static class GridMove
{
    public const int Columns = 4;

    /// <summary>The position a push leads to from <paramref name="i"/> in a grid of <paramref name="n"/>, clamped to the grid.</summary>
    public static int Target(int i, int n, Vector2 v)
    {
        const float t = MenuPanel.MoveThreshold;
        int target;
        if (v.Y < -t && n > Columns) target = i + Columns;
        else
        {
            target = v.X < -t ? i - 1 : v.X > t ? i + 1 : i;
            if (v.Y > t && n > Columns) target = i - Columns;
        }
        return n <= 0 ? 0 : Math.Clamp(target, 0, n - 1);
    }
}
