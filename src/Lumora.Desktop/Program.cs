using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Lumora.Board;
using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;

namespace Lumora.Desktop;

public static class Program
{
    /// <summary>The longest frame the game is stepped by: after a stall it slows down rather than jumping ahead.</summary>
    private const float MaxFrameTime = 0.1f;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.HeadlessArgs != null)
        {
            return Tools.HeadlessRunner.Run(options.HeadlessArgs, Console.Out, Console.Error);
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.FuzzLevels is { } count)
        {
            return FuzzLevels(count, options.Seed ?? 16);
        }

        return Run(options);
    }

    /// <summary>The host with the game installed and its first screen loaded, and an exit code other than 0 when it cannot start.</summary>
    private static (GameHost Host, StandInOverlay Overlay, int Code) Build(DesktopOptions options, string dataDir, int seed, RaylibBackend backend, Task settings)
    {
        var resources = ResourceStore.NextToProgram();
        var host = new GameHost(backend, new FilePrefsStore(Path.Combine(dataDir, "prefs.json"), Meta.PrefKeys.IsString), resources, new SeededRandom(seed));
        LumoraGame.Install(host);
        var overlay = new StandInOverlay(host);
        var native = new NativeStandIn(overlay, dataDir) { IsOnline = !options.Offline, StoreEnabled = !options.NoStore };
        AdManager.Transport = native;
        if (options.Gallery || options.BenchFrames != null)
        {
            // Developer scenes exist only in a developer's run, so --screen never reaches them.
            DevScenes.Register(host);
        }

        // The first screen is made while the settings are still being read and checked (its first-time code costs about
        // as much as their reading). Settings that fail are told as before, alone: what the screen said or met
        // meanwhile is dropped, as a screen made on faulty settings may well have failed on them too.
        var said = new List<(string Level, string Line)>();
        var log = Log.SetSink((level, line) => said.Add((level, line)));
        string? refusal = null;
        ExceptionDispatchInfo? fault = null;
        try
        {
            refusal = FirstScreen(options, host, native, seed);
        }
        catch (Exception e)
        {
            fault = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            Log.SetSink(log);
        }

        settings.GetAwaiter().GetResult();
        foreach (var (level, line) in said)
        {
            log(level, line);
        }

        fault?.Throw();
        if (refusal != null)
        {
            Console.Error.WriteLine(refusal);
            return (host, overlay, 2);
        }

        if (options.Level == null && options.BenchFrames == null)
        {
            // The first level opened later opens sooner for it; here nothing waits for it.
            WarmUpLevelReader(1);
        }

        return (host, overlay, 0);
    }

    /// <summary>Opens the first screen the options ask for; the reason when there is none by that name.</summary>
    private static string? FirstScreen(DesktopOptions options, GameHost host, NativeStandIn native, int seed)
    {
        if (options.BenchFrames != null)
        {
            return null;
        }

        if (options.Gallery)
        {
            host.Scenes.Load(options.GalleryPage switch
            {
                2 => DevScenes.GalleryPanels,
                3 => DevScenes.BenchBusy,
                _ => DevScenes.Gallery,
            });
            return null;
        }

        if (options.Screen is { } screen && !host.Scenes.Exists(screen))
        {
            return $"No screen is named '{screen}'.";
        }

        LumoraGame.Start(host, new GameOptions { Level = options.Level, Seed = seed, Screen = options.Screen });
        native.Start(PuzzleMatchManager.instance?.gameConfig.iapItems ?? []);
        return null;
    }

    /// <summary>
    /// The reader's first level costs more than the file (its reading plans are made then): one is read on a worker,
    /// off the way to the first frame. A fault in it is told when that level opens.
    /// </summary>
    private static void WarmUpLevelReader(int level) => Task.Run(() =>
    {
        try
        {
            FileUtils.LoadJsonFile<Level>(new GameJsonReader(), "Levels/" + level, ResourceStore.NextToProgram());
        }
        catch (GameDataException)
        {
        }
    });

    private static int FuzzLevels(int count, int seed)
    {
        var levels = Path.Combine(ResourceStore.NextToProgram().RootDirectory ?? "Resources", "Levels");
        var sources = Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
        var scratch = Directory.CreateTempSubdirectory("lumora-fuzz-");
        try
        {
            var outcome = Tools.LevelFuzz.Run(sources, seed, count, scratch.FullName, TimeSpan.FromSeconds(5), n =>
            {
                if (n % 1000 == 0)
                {
                    Console.Error.WriteLine($"{n} of {count}");
                }
            });
            foreach (var line in outcome.Unexpected.Concat(outcome.Slow))
            {
                Console.WriteLine(line);
            }

            Console.WriteLine(outcome);
            return outcome.Unexpected.Count == 0 && outcome.Slow.Count == 0 ? 0 : 1;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private static int Run(DesktopOptions options)
    {
        // Only the window opens on this thread at first: the save folder, the log, the settings, the art cache and the
        // game are made on workers meanwhile, so that the first frame waits for as little as it can.
        var starting = Task.Run(() => Start(options));
        GameWindow? window = null;
        string? noWindow = null;
        try
        {
            window = GameWindow.Open();
        }
        catch (WindowUnavailableException e)
        {
            noWindow = e.Message;
        }

        // Closed last: the backend lets its textures go first.
        using var shown = window;
        var started = starting.GetAwaiter().GetResult();
        if (started.Error != null)
        {
            Console.Error.WriteLine(started.Error);
            return 1;
        }

        using var log = started.Log!;
        log.UseOnThisThread();
        using var backend = started.Backend!;
        try
        {
            if (noWindow != null)
            {
                // The builder uses the backend: it is let finish before the backend is let go.
                ((IAsyncResult)started.Building!).AsyncWaitHandle.WaitOne();
                Console.Error.WriteLine(noWindow);
                return 1;
            }

            return Run(options, started);
        }
        catch (GameDataException e)
        {
            // A damaged data file is told in one line that names it; the details add nothing a designer needs.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            log.Fatal(e);
            return 1;
        }
    }

    /// <summary>What the window's thread needs from <see cref="Start"/>: the log and the backend, and the game being built; or why the game cannot start.</summary>
    private sealed record Started(string? Error, PlayerLog? Log, RaylibBackend? Backend, Task<(GameHost Host, StandInOverlay Overlay, int Code)>? Building, int Seed);

    /// <summary>Everything of a start but the window, on a worker while the window opens.</summary>
    private static Started Start(DesktopOptions options)
    {
        // Without its settings the game cannot run at all: they are read and checked first of all, on a worker (the
        // first JSON read costs more than the window), and a fault closes the window again.
        var settings = Task.Run(() => ConfigurationCheck.Load(ResourceStore.NextToProgram()));
        if (options.Level is { } level)
        {
            // The first screen is that level's: its reader gets going beside the settings'.
            WarmUpLevelReader(level);
        }

        var dataDir = options.DataDir ?? FilePrefsStore.DefaultDirectory();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Started($"The save folder {dataDir} cannot be made: {e.Message}", null, null, null, 0);
        }

        var workerLog = Log.CurrentSink;
        var log = PlayerLog.Open(dataDir, options.Verbose);
        try
        {
            var seed = options.Seed ?? Environment.TickCount;
            var sprites = new SpriteRegistry();
            Ui.Art.GameSprites.Register(sprites);
            var backend = new RaylibBackend(sprites.All);
            // The game needs nothing of the window before its first frame.
            var building = Task.Run(() =>
            {
                log.UseOnThisThread();
                return Build(options, dataDir, seed, backend, settings);
            });
            return new Started(null, log, backend, building, seed);
        }
        finally
        {
            Log.SetSink(workerLog);
        }
    }

    private static int Run(DesktopOptions options, Started started)
    {
        var backend = started.Backend!;
        var seed = started.Seed;
        backend.Open();
        var (host, overlay, code) = started.Building!.GetAwaiter().GetResult();
        // From here on the game runs on this thread.
        host.MakeCurrent();
        Log.Debug($"First frame {backend.FirstFrameAfter.TotalSeconds:F2} s after start; the art took {backend.ArtTime.TotalSeconds:F2} s.");
        if (code != 0)
        {
            return code;
        }

        backend.BackTaker = overlay.TakeBack;
        if (options.BenchFrames is { } benchFrames)
        {
            return FrameBench.Run(host, backend, benchFrames);
        }

        if (options.AutoPlay)
        {
            AutoPlayer.Install(host, backend, seed);
        }

        if (options.Input != null)
        {
            backend.Script = options.Input;
        }

        // A scripted run steps fixed 1/60 s frames, so its screenshot does not depend on the machine's speed.
        var fixedStep = options.Frames != null;
        var frames = 0;
        while (!backend.ShouldClose && !host.QuitRequested)
        {
            var last = options.Frames is { } n && frames == n - 1;
            if (last && options.Screenshot != null)
            {
                backend.CaptureTo = options.Screenshot;
            }

            var dt = fixedStep ? 1f / 60f : Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 1f / 1000f, MaxFrameTime);
            host.Step(dt);
            frames++;
            if (last)
            {
                break;
            }
        }

        if (options.Screenshot != null && !backend.CaptureSaved)
        {
            Console.Error.WriteLine($"The screenshot {options.Screenshot} could not be written.");
            return 1;
        }

        return 0;
    }
}
