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
            if (ends.Length != 2 || !RunnerMove.TryCell(ends[0], out var from) || !RunnerMove.TryCell(ends[1], out var to))
            {
                throw new OptionException($"--booster Switch: '{OptionReader.Cut(cells)}' is not a pair of cells; write x1,y1:x2,y2 with whole numbers.");
            }

            return new RunnerBooster(t, from.X, from.Y, to.X, to.Y);
        }

        if (!RunnerMove.TryCell(cells, out var cell))
        {
            throw new OptionException($"--booster {t}: '{OptionReader.Cut(cells)}' is not a cell; write x,y with whole numbers.");
        }

        return new RunnerBooster(t, cell.X, cell.Y, cell.X, cell.Y);
    }
}
