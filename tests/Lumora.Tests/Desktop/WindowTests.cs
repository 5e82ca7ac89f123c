using System.Diagnostics;
using Lumora.Ui.Art;
using Xunit;
using Xunit.Abstractions;

namespace Lumora.Tests.Desktop;

/// <summary>Starts the real program in a window on a virtual screen and looks at the screenshot it saves.</summary>
public class WindowTests(ITestOutputHelper output)
{
    /// <summary>Where the board is (x, y, width, height in canvas pixels, y down), between the display and the booster bar.</summary>
    private static readonly (int X, int Y, int W, int H) CandyRegion = (10, 300, 700, 800);

    /// <summary>The moves card of the display: its title and number.</summary>
    private static readonly (int X, int Y, int W, int H) TextRegion = (110, 10, 170, 140);

    /// <summary>Long enough for the goals popup to show and close and play to begin.</summary>
    private const int Frames = 300;

    [Theory]
    // level: the first one, and one that plays with all six colours
    [InlineData(1)]
    [InlineData(54)]
    public void A_level_in_the_window_shows_its_board_with_every_colour_it_plays_and_the_display_text(int level)
    {
        var colors = Lumora.Board.FileUtils.LoadJsonFile<Lumora.Board.Level>(
            new Lumora.Board.GameJsonReader(), "Levels/" + level, Lumora.Platform.ResourceStore.NextToProgram()).availableColors;
        var xvfb = XvfbOrSkip();
        if (xvfb == null)
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("lumora-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            string[] args = [ProgramPath(), "--level", level.ToString(), "--seed", "5", "--verbose", "--screenshot", shot, "--frames", Frames.ToString(), "--data-dir", Path.Combine(dir.FullName, "data")];
            var (code, log) = RunWindow(xvfb, args);
            output.WriteLine(log);
            Assert.True(code == 0, $"the program exited with {code}:\n{log}");
            Assert.True(File.Exists(shot), "no screenshot was saved");

            var png = PngImage.Read(shot);

            Assert.Equal((720, 1280), (png.Width, png.Height));
            var found = CandyHuesIn(png, CandyRegion);
            var shown = colors.Distinct().Select(c => found[(int)c]).ToArray();
            Assert.True(shown.All(n => n >= 200), $"candy hue pixels of the level's colours ({string.Join(", ", colors)}): {string.Join(", ", shown)}");
            var edges = GlyphEdgesIn(png, TextRegion);
            Assert.True(edges >= 150, $"only {edges} sharp light-dark edges where the text should be");
            // Once the backdrop holds the level's background, the picture itself is let go (and read back for the
            // screenshot, whose backdrop is the canvas's size).
            Assert.Contains("Unloaded", log, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Home_drawn_again_after_the_map_let_go_of_its_background_shows_it_as_a_straight_start_does()
    {
        var xvfb = XvfbOrSkip();
        if (xvfb == null)
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("lumora-window-");
        try
        {
            PngImage Shot(string name, params string[] more)
            {
                var shot = Path.Combine(dir.FullName, name + ".png");
                string[] args = [ProgramPath(), "--seed", "5", "--frames", "400", "--verbose", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, name), .. more];
                var (code, log) = RunWindow(xvfb, args, Path.Combine(dir.FullName, "cache"));
                output.WriteLine(log);
                Assert.True(code == 0 && File.Exists(shot), $"the program exited with {code}:\n{log}");
                if (more.Length > 0)
                {
                    Assert.Contains("Unloaded", log, StringComparison.Ordinal);
                }

                return PngImage.Read(shot);
            }

            // The first start also fills an art cache of the test's own, which the second reads its pictures back from.
            var straight = Shot("straight");
            var again = Shot("again", "--input", "wait 30;click 360,760;wait 150;click 68,1205;wait 150");

            // The background between the logo (which moves) and the buttons.
            var differ = 0;
            foreach (var (top, bottom) in new[] { (420, 680), (840, 1040) })
            {
                for (var y = top; y < bottom; y++)
                {
                    for (var x = 0; x < straight.Width; x++)
                    {
                        differ += straight.At(x, y) == again.At(x, y) ? 0 : 1;
                    }
                }
            }

            Assert.Equal(0, differ);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Xvfb's path; null (the test skips) where it is missing, which fails under CI.</summary>
    private string? XvfbOrSkip()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "Xvfb is not installed, so the window test cannot run; install the xvfb and xauth packages.");
            output.WriteLine("Skipped: Xvfb is not installed.");
        }

        return xvfb;
    }

    private (int Code, string Log) RunWindow(string xvfb, string[] args, string? cacheHome = null)
    {
        var (code, log) = RunOnFreshScreen(xvfb, args, cacheHome);
        if (code != 0 && LostTheDisplay(log))
        {
            // A virtual screen can reset under a loaded machine; one more try on a new one tells that from a real fault.
            output.WriteLine(log);
            output.WriteLine("The display could not be opened; trying once more on a fresh virtual screen.");
            (code, log) = RunOnFreshScreen(xvfb, args, cacheHome);
            Assert.False(code != 0 && LostTheDisplay(log), $"the window could not open its display twice, each on a fresh virtual screen:\n{log}");
        }

        return (code, log);
    }

    private static (int Code, string Log) RunOnFreshScreen(string xvfb, string[] args, string? cacheHome = null)
    {
        using var screen = VirtualScreen.Start(xvfb);
        return Run("dotnet", args, screen.Display, TimeSpan.FromSeconds(120), cacheHome);
    }

    private static bool LostTheDisplay(string log) =>
        log.Contains("Failed to open display", StringComparison.Ordinal) || log.Contains("cannot be opened", StringComparison.Ordinal);

    /// <summary>Pixels of each candy colour's hue, strongly coloured, in the region.</summary>
    private static int[] CandyHuesIn(PngImage png, (int X, int Y, int W, int H) r)
    {
        var targets = GameSprites.CandyColors.Select(c => Hue(c.R, c.G, c.B)).ToArray();
        var counts = new int[targets.Length];
        for (var y = r.Y; y < r.Y + r.H; y++)
        {
            for (var x = r.X; x < r.X + r.W; x++)
            {
                var (pr, pg, pb) = png.At(x, y);
                var max = Math.Max(pr, Math.Max(pg, pb)) / 255f;
                var min = Math.Min(pr, Math.Min(pg, pb)) / 255f;
                if (max < 0.45f || (max - min) / max < 0.55f)
                {
                    continue;
                }

                var h = Hue(pr / 255f, pg / 255f, pb / 255f);
                for (var i = 0; i < targets.Length; i++)
                {
                    var d = Math.Abs(h - targets[i]);
                    if (Math.Min(d, 360f - d) < 9f)
                    {
                        counts[i]++;
                    }
                }
            }
        }

        return counts;
    }

    /// <summary>Neighbouring pixels, across a row, of which one is near white and the other dark: the edges of outlined glyphs.</summary>
    private static int GlyphEdgesIn(PngImage png, (int X, int Y, int W, int H) r)
    {
        var edges = 0;
        for (var y = r.Y; y < r.Y + r.H; y++)
        {
            for (var x = r.X; x < r.X + r.W - 2; x++)
            {
                var a = Luma(png.At(x, y));
                var b = Luma(png.At(x + 2, y));
                if (Math.Abs(a - b) > 150 && Math.Max(a, b) > 200)
                {
                    edges++;
                }
            }
        }

        return edges;
    }

    private static float Luma((byte R, byte G, byte B) c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);

    private static float Hue(float r, float g, float b)
    {
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        var d = max - min;
        if (d <= 0f)
        {
            return 0f;
        }

        var h = max == r ? (g - b) / d % 6f : max == g ? ((b - r) / d) + 2f : ((r - g) / d) + 4f;
        return ((h * 60f) + 360f) % 360f;
    }

    /// <summary>The desktop program built alongside these tests, in the same configuration.</summary>
    private static string ProgramPath()
    {
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Lumora.slnx")))
        {
            root = root.Parent;
        }

        Assert.True(root != null, "the repository root (Lumora.slnx) was not found above " + AppContext.BaseDirectory);
        var dll = Path.Combine(root.FullName, "src", "Lumora.Desktop", "bin", configuration, "net10.0", "Lumora.Desktop.dll");
        Assert.True(File.Exists(dll), dll + " was not built");
        return dll;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name))
            .FirstOrDefault(File.Exists);

    private static (int Code, string Log) Run(string file, string[] args, string display, TimeSpan timeout, string? cacheHome = null)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display;
        if (cacheHome != null)
        {
            info.Environment["XDG_CACHE_HOME"] = cacheHome;
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"timed out after {timeout.TotalSeconds} s\n{stdout.Result}{stderr.Result}");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// A virtual screen of the test's own. The server picks a free display number itself and reports it
    /// when it is ready, so test runs side by side never race for one (as xvfb-run -a's lock-file
    /// search does) and nothing connects before the game.
    /// </summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process server;

        private VirtualScreen(Process server, string display)
        {
            this.server = server;
            Display = display;
        }

        public string Display { get; }

        public static VirtualScreen Start(string xvfb)
        {
            var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1280x1024x24" })
            {
                info.ArgumentList.Add(a);
            }

            var server = Process.Start(info)!;
            var errors = server.StandardError.ReadToEndAsync();
            var line = server.StandardOutput.ReadLineAsync();
            var number = -1;
            if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out number))
            {
                server.Kill();
                server.WaitForExit();
                var why = errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result : "";
                server.Dispose();
                Assert.Fail("the virtual screen did not start: " + why);
            }

            return new VirtualScreen(server, ":" + number);
        }

        public void Dispose()
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.WaitForExit();
            server.Dispose();
        }
    }
}
