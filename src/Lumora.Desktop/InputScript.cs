using System.Globalization;
using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop;

/// <summary>
/// Input a developer writes on the command line to bring the game to a state worth a screenshot: steps separated
/// by ';', each "wait N" (frames), "click X,Y" (canvas pixels from the top left), "drag X1,Y1 X2,Y2" (pressed on
/// the first point, moved onto the second, released), "back", or a key of keyboard play
/// ("left", "right", "up", "down", "enter").
/// </summary>
public static class InputScript
{
    /// <summary>Builds the steps into a pointer script; a step it cannot read is an error naming the step.</summary>
    public static ScriptedPointer Parse(string text)
    {
        var script = new ScriptedPointer();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var arg = parts.Length > 1 ? parts[1] : "";
            switch (parts[0])
            {
                case "wait" when int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames <= 100_000:
                    for (var i = 0; i < frames; i++)
                    {
                        script.Idle();
                    }

                    break;
                case "click" when Point(arg) is { } at:
                    script.MoveTo(at).Click(at);
                    break;
                case "drag" when arg.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var a, var b] && Point(a) is { } from && Point(b) is { } to:
                    script.MoveTo(from).Press(from).MoveTo(to).Release();
                    break;
                case "back":
                    script.Back();
                    break;
                case "left":
                    script.Key(GameKeys.Left);
                    break;
                case "right":
                    script.Key(GameKeys.Right);
                    break;
                case "up":
                    script.Key(GameKeys.Up);
                    break;
                case "down":
                    script.Key(GameKeys.Down);
                    break;
                case "enter":
                    script.Key(GameKeys.Confirm);
                    break;
                default:
                    throw new OptionException($"--input cannot read the step '{raw}'");
            }
        }

        return script;
    }

    private static Vector2? Point(string text)
    {
        var xy = text.Split(',');
        return xy.Length == 2
            && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y)
            ? new Vector2(x, y)
            : null;
    }
}
