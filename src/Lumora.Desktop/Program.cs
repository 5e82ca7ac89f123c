using System.Diagnostics;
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
        settings.GetAwaiter().GetResult();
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

        if (options.BenchFrames != null)
        {
            return (host, overlay, 0);
        }

        if (options.Gallery)
        {
            host.Scenes.Load(options.GalleryPage switch
            {
                2 => DevScenes.GalleryPanels,
                3 => DevScenes.BenchBusy,
                _ => DevScenes.Gallery,
            });
        }
        else
        {
            if (options.Screen is { } screen && !host.Scenes.Exists(screen))
            {
                Console.Error.WriteLine($"No screen is named '{screen}'.");
                return (host, overlay, 2);
            }

            LumoraGame.Start(host, new GameOptions { Level = options.Level, Seed = seed, Screen = options.Screen });
            native.Start(PuzzleMatchManager.instance?.gameConfig.iapItems ?? []);
        }

        if (options.Level == null)
        {
            // The first level opened later opens sooner for it; here nothing waits for it.
            WarmUpLevelReader(1);
        }

        return (host, overlay, 0);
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
        var dataDir = options.DataDir ?? FilePrefsStore.DefaultDirectory();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The save folder {dataDir} cannot be made: {e.Message}");
            return 1;
        }

        using var log = PlayerLog.Open(dataDir, options.Verbose);
        try
        {
            return Run(options, dataDir);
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

    private static int Run(DesktopOptions options, string dataDir)
    {
        // Without its settings the game cannot run at all: they are read and checked first of all, on a worker (the
        // first JSON read costs more than the window), and a fault closes the window again.
        var settings = Task.Run(() => ConfigurationCheck.Load(ResourceStore.NextToProgram()));
        if (options.Level is { } level)
        {
            // The first screen is that level's: its reader gets going beside the settings'.
            WarmUpLevelReader(level);
        }

        var seed = options.Seed ?? Environment.TickCount;
        var sprites = new SpriteRegistry();
        Ui.Art.GameSprites.Register(sprites);
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(sprites.All);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using var owned = backend;
        // The game is built on a worker while the window opens (it needs nothing of the window before its first frame),
        // so that the first frame waits for neither.
        var logTo = Log.CurrentSink;
        var building = Task.Run(() =>
        {
            Log.SetSink(logTo);
            return Build(options, dataDir, seed, backend, settings);
        });
        try
        {
            backend.Open();
        }
        catch (WindowUnavailableException e)
        {
            // The builder uses the sound, which closes with the backend: it is let finish first.
            ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        var (host, overlay, code) = building.GetAwaiter().GetResult();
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
