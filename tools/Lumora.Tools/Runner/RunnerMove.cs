using System.Globalization;
using Lumora.Platform;

namespace Lumora.Tools;

/// <summary>One drag of the runner's --moves: pressed on (FromX, FromY), released over (ToX, ToY).</summary>
internal readonly record struct RunnerMove(int FromX, int FromY, int ToX, int ToY)
{
    public override string ToString() => $"{FromX},{FromY}:{ToX},{ToY}";

    /// <summary>"x1,y1:x2,y2;..." as moves; a part that is not one is refused with its text.</summary>
    public static List<RunnerMove> ParseList(string text)
    {
        var list = new List<RunnerMove>();
        foreach (var part in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split(':', StringSplitOptions.TrimEntries);
            if (ends.Length != 2 || !TryCell(ends[0], out var from) || !TryCell(ends[1], out var to))
            {
                throw new OptionException($"--moves: '{OptionReader.Cut(part)}' is not a move; write x1,y1:x2,y2 with whole numbers.");
            }

            list.Add(new RunnerMove(from.X, from.Y, to.X, to.Y));
        }

        return list;
    }

    /// <summary>A cell written "x,y".</summary>
    internal static bool TryCell(string text, out (int X, int Y) cell)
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
