using System.Globalization;

namespace Lumora.Desktop;

/// <summary>What the program was asked to do on its command line.</summary>
public sealed record DesktopOptions
{
    public int? Level { get; init; }

    /// <summary>A screen to open instead of the home screen ("LevelScene" for the map).</summary>
    public string? Screen { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Frames to run before exiting (with or without a screenshot).</summary>
    public int? Frames { get; init; }

    public bool Gallery { get; init; }

    /// <summary>A stand-in player drags listed moves whenever the board is still (demos, screenshots, frame timing).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Which page of the gallery: 1 the board and icons, 2 the screens and panels, 3 a full board in play.</summary>
    public int GalleryPage { get; init; } = 1;

    /// <summary>Frames per scene of the frame benchmark.</summary>
    public int? BenchFrames { get; init; }

    public bool Help { get; init; }

    /// <summary>Everything after --headless, for the headless runner; null when not headless.</summary>
    public IReadOnlyList<string>? HeadlessArgs { get; init; }
}

/// <summary>Reads the command line; a bad option is reported with a message, never thrown.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Lumora.Desktop [options]

          --level N           start straight in level N (1 or more)
          --screen NAME       open the screen NAME instead of the home screen (LevelScene: the map)
          --autoplay          a stand-in player drags listed moves whenever the board is still
          --seed N            seed the game's random numbers
          --data-dir DIR      keep the save (prefs.json) in DIR
          --screenshot FILE   save a PNG of the 720x1280 canvas after the frames, then exit
          --frames N          run N frames, then exit (60 with --screenshot when not given)
          --gallery           show the art gallery: every piece, overlay, effect and icon
          --gallery-page N    the gallery's page: 1 pieces, effects and icons; 2 screens and panels;
                              3 a full board in a cascade (the benchmark's busiest scene)
          --bench-frames N    time N frames of the busiest scene and of an empty one, print the figures
          --headless ARGS...  play without a window; the rest goes to the headless runner
          --help              show this help

        Keys: F11 full screen, Esc back or pause.
        """;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why and the result is null.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless":
                    return o with { HeadlessArgs = args.Skip(i + 1).ToArray() };
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--gallery":
                    o = o with { Gallery = true };
                    break;
                case "--autoplay":
                    o = o with { AutoPlay = true };
                    break;
                case "--level":
                    if (!TakeInt(args, ref i, 1, out var level, ref error))
                    {
                        return null;
                    }

                    o = o with { Level = level };
                    break;
                case "--seed":
                    if (!TakeInt(args, ref i, int.MinValue, out var seed, ref error))
                    {
                        return null;
                    }

                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, 1, out var frames, ref error))
                    {
                        return null;
                    }

                    o = o with { Frames = frames };
                    break;
                case "--gallery-page":
                    if (!TakeInt(args, ref i, 1, out var page, ref error))
                    {
                        return null;
                    }

                    if (page > 3)
                    {
                        error = $"--gallery-page is 1, 2 or 3, not {page}.";
                        return null;
                    }

                    o = o with { Gallery = true, GalleryPage = page };
                    break;
                case "--bench-frames":
                    if (!TakeInt(args, ref i, 1, out var bench, ref error))
                    {
                        return null;
                    }

                    o = o with { BenchFrames = bench };
                    break;
                case "--data-dir":
                    if (!TakeText(args, ref i, out var dir, ref error))
                    {
                        return null;
                    }

                    o = o with { DataDir = dir };
                    break;
                case "--screen":
                    if (!TakeText(args, ref i, out var screen, ref error))
                    {
                        return null;
                    }

                    o = o with { Screen = screen };
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, out var file, ref error))
                    {
                        return null;
                    }

                    o = o with { Screenshot = file };
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }

        if (o.Screenshot != null && o.Frames == null)
        {
            o = o with { Frames = 60 };
        }

        return o;
    }

    private static bool TakeText(IReadOnlyList<string> args, ref int i, out string value, ref string? error)
    {
        var name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{name} needs a value.";
            value = "";
            return false;
        }

        value = args[++i];
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, int min, out int value, ref string? error)
    {
        var name = args[i];
        value = 0;
        if (i + 1 >= args.Count)
        {
            error = $"{name} needs a number.";
            return false;
        }

        var text = args[++i];
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min == int.MinValue ? $"{name} takes a whole number, not '{text}'." : $"{name} takes a whole number of at least {min}, not '{text}'.";
            return false;
        }

        return true;
    }
}
