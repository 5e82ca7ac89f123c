using Lumora.Platform;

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

    /// <summary>A stand-in player drags listed moves whenever the board is still and goes on when a level ends (demos, screenshots, frame timing, soaks).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Which page of the gallery: 1 the board and icons, 2 the screens and panels, 3 a full board in play.</summary>
    public int GalleryPage { get; init; } = 1;

    /// <summary>Frames per scene of the frame benchmark.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Damaged level files to play through the headless runner (seeded by --seed).</summary>
    public int? FuzzLevels { get; init; }

    public bool Help { get; init; }

    /// <summary>The stand-in native layer reports no internet: no rewarded adverts, no store.</summary>
    public bool Offline { get; init; }

    /// <summary>The stand-in native layer's store is closed: it answers that purchases are unavailable.</summary>
    public bool NoStore { get; init; }

    /// <summary>Log lines of the debug level are shown.</summary>
    public bool Verbose { get; init; }

    /// <summary>Scripted input played before the mouse and keyboard (developers' screenshots).</summary>
    public ScriptedPointer? Input { get; init; }

    /// <summary>Everything after --headless, for the headless runner; null when not headless.</summary>
    public IReadOnlyList<string>? HeadlessArgs { get; init; }
}

/// <summary>Reads the command line; a bad option is reported with a message, never thrown.</summary>
public static class CommandLine
{
    /// <summary>Every option of the program, with its help.</summary>
    public static string Usage => Reader(new Builder()).Help;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why in one line and the result is null.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var b = new Builder();
        try
        {
            Reader(b).Parse(args);
        }
        catch (OptionException e)
        {
            // The message stands alone here, so it reads as a sentence.
            error = char.ToUpperInvariant(e.Message[0]) + e.Message[1..];
            return null;
        }

        var o = b.Options;
        if (o.Screenshot != null && o.Frames == null)
        {
            o = o with { Frames = 60 };
        }

        return o;
    }

    private static OptionReader Reader(Builder b) => new OptionReader("Lumora.Desktop [options]", "Keys: arrows move the cursor over the board, Enter or Space picks up a candy and the next arrow\nswaps it; F11 full screen; Esc back or pause (on the home screen: quit).")
        .Number("--level", "N", $"start straight in level N (1 to {Meta.LevelScene.MAX_LEVEL})", v => b.Options = b.Options with { Level = v }, 1, Meta.LevelScene.MAX_LEVEL)
        .Text("--screen", "NAME", "open the screen NAME instead of the home screen (LevelScene: the map)", v => b.Options = b.Options with { Screen = v })
        .Flag("--autoplay", "a stand-in player drags listed moves whenever the board is still,\nand goes on to the next level when one ends", () => b.Options = b.Options with { AutoPlay = true })
        .Number("--seed", "N", "seed the game's random numbers", v => b.Options = b.Options with { Seed = v })
        .Flag("--offline", "the stand-in native layer reports no internet: no rewarded adverts, no store", () => b.Options = b.Options with { Offline = true })
        .Flag("--no-store", "the stand-in native layer's store is closed (purchases unavailable)", () => b.Options = b.Options with { NoStore = true })
        .Text("--data-dir", "DIR", "keep the save (prefs.json) in DIR", v => b.Options = b.Options with { DataDir = v })
        .Text("--screenshot", "FILE", "save a PNG of the 720x1280 canvas after the frames, then exit", v => b.Options = b.Options with { Screenshot = v })
        .Number("--frames", "N", "run N frames, then exit (60 with --screenshot when not given)", v => b.Options = b.Options with { Frames = v }, 1)
        .Flag("--gallery", "developers: show the art gallery: every piece, overlay, effect and icon", () => b.Options = b.Options with { Gallery = true })
        .Number(
            "--gallery-page",
            "N",
            "developers: the gallery's page: 1 pieces, effects and icons; 2 screens and panels;\n3 a full board in a cascade (the benchmark's busiest scene)",
            v => b.Options = b.Options with { Gallery = true, GalleryPage = v },
            1,
            3)
        .Number("--bench-frames", "N", "developers: time N frames each of the busiest scene, an empty one and the background alone, in turns; print the figures", v => b.Options = b.Options with { BenchFrames = v }, 1)
        .Number("--fuzz-levels", "N", "developers: play N damaged copies of the level files (seeded by --seed) and count\nany that neither play nor are refused in one line, or take over 5 s", v => b.Options = b.Options with { FuzzLevels = v }, 1)
        .Value("--input", "STEPS", "developers: play input first, steps split by ';': wait N, click X,Y,\ndrag X1,Y1 X2,Y2, back, left, right, up, down, enter", v => b.Options = b.Options with { Input = InputScript.Parse(v) })
        .Flag("--verbose", "show the log's debug lines", () => b.Options = b.Options with { Verbose = true })
        .Rest("--headless", "ARGS...", "play without a window; the rest goes to the headless runner (--headless --help)", rest => b.Options = b.Options with { HeadlessArgs = rest })
        .Flag("--help", "show this help", () => b.Options = b.Options with { Help = true }, "-h");

    private sealed class Builder
    {
        public DesktopOptions Options { get; set; } = new();
    }
}
