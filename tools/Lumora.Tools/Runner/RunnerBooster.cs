using System.Globalization;
using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Tools;

/// <summary>One use of a booster by the runner's --booster: the lollipop, bomb or colour bomb on one cell, the switch from one cell onto another.</summary>
internal readonly record struct RunnerBooster(BoosterType Type, int X, int Y, int ToX, int ToY)
{
    public override string ToString() => Type == BoosterType.Switch ? $"{Type} {X},{Y}:{ToX},{ToY}" : $"{Type} {X},{Y}";

    /// <summary>"TYPE x,y", or "Switch x1,y1:x2,y2"; anything else is refused with its text.</summary>
    public static RunnerBooster Parse(string type, string cells)
    {
        if (!Enum.TryParse<BoosterType>(type, ignoreCase: true, out var t) || !Enum.IsDefined(t) || int.TryParse(type, out _))
        {
            throw new OptionException($"--booster: '{OptionReader.Cut(type)}' is not a booster; give Lollipop, Bomb, Switch or ColorBomb.");
        }

        if (t == BoosterType.Switch)
        {
            var ends = cells.Split(':', StringSplitOptions.TrimEntries);
            if (ends.Length != 2 || !TryCell(ends[0], out var from) || !TryCell(ends[1], out var to))
            {
                throw new OptionException($"--booster Switch: '{OptionReader.Cut(cells)}' is not a pair of cells; write x1,y1:x2,y2 with whole numbers.");
            }

            return new RunnerBooster(t, from.X, from.Y, to.X, to.Y);
        }

        if (!TryCell(cells, out var cell))
        {
            throw new OptionException($"--booster {t}: '{OptionReader.Cut(cells)}' is not a cell; write x,y with whole numbers.");
        }

        return new RunnerBooster(t, cell.X, cell.Y, cell.X, cell.Y);
    }

    private static bool TryCell(string text, out (int X, int Y) cell)
    {
        cell = default;
        var xy = text.Split(',', StringSplitOptions.TrimEntries);
        if (xy.Length != 2
            || !int.TryParse(xy[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(xy[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y))
        {
            return false;
        }

        cell = (x, y);
        return true;
    }
}
