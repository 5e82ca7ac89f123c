using System.Diagnostics;
using System.Numerics;
using Lumora.Desktop.Art;
using Lumora.Desktop.Audio;
using Lumora.Desktop.Rendering;
using Lumora.Platform;
using Raylib_cs;

namespace Lumora.Desktop;

/// <summary>
/// The desktop: a resizable raylib window showing the 720 × 1280 canvas letterboxed, the mouse (or a
/// touch) as the primary pointer, Esc as back, F11 for full screen, and sound when there is a device.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IFrameObserver, IDisposable
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    private readonly RaylibSink sink = new();
    private readonly RaylibAudio audio = new();
    private readonly AtlasCache artCache;
    private readonly List<Sprite> pictures;
    private Task<Reading>? reading;
    private AtlasCache.FilePages? artPages;
    private SpriteAtlas? atlas;

    /// <summary>What paints a picture the atlas lacks, and the text-art font it uses: made only when needed.</summary>
    private ArtBook? book;
    private TextArtFont? textFont;
    private FrameRenderer? renderer;
    private bool windowOpen;
    private RenderTexture2D capture;
    private bool hasCapture;
    private readonly Stopwatch drawWatch = new();
    private bool wasHeld;
    private bool shownFirstFrame;
    private bool collected;
    private int repaintsCollected;

    /// <summary>Frames a screen draws before the pictures it has not drawn are unloaded: by then it shows all it opens with.</summary>
    private const int SettledFrames = 90;

    /// <summary>Frames between two looks for pictures to unload (those not drawn since the look before) and trims of the C heap.</summary>
    private const int TrimFrames = 300;
    private string? drawnScene;
    private int framesOnScene;
    private int sceneFrame;
    private int targetFps = 60;
    private double nextFrameAt;

    /// <summary>
    /// Starts reading the art cache, on any thread while the window opens; <see cref="Open"/> readies the art in the open
    /// window. In between the game can be built on another thread: until its first frame it needs only the clock and the
    /// sound, which plays once its device is open.
    /// </summary>
    public RaylibBackend(IEnumerable<Sprite> sprites)
    {
        // The art cache is read and checked while the window opens.
        pictures = sprites.ToList();
        artCache = new AtlasCache(Path.Combine(AtlasCache.DefaultDirectory(), "atlas.bin"));
        // On the worker the log goes where the game thread's goes, so the cache's notes stay quiet without --verbose;
        // the key is worked out there too, off the way to the first frame.
        // Without a cached atlas the pictures are painted from there on, while the window opens, and the fonts are made
        // there meanwhile (neither needs the window); only the text-art waits for the font it is painted with.
        var logTo = Log.CurrentSink;
        reading = Task.Run(() =>
        {
            var old = Log.SetSink(logTo);
            try
            {
                var key = AtlasCache.KeyOf(pictures, GameFont.FilePath);
                var cached = artCache.Load(key);
                if (cached != null)
                {
                    var font = Task.FromResult(GameFont.Prepare(cached.Font ?? GameFont.Bake()));
                    // The pictures' places are worked out here too; their pages reach the GPU when first drawn. Nothing on
                    // the window's thread touches the textures before it takes this.
                    PackedAtlas? repacked = null;
                    var ready = new SpriteAtlas(WithText, pictures, sink.Upload, cached, painted => repacked = painted, sink.Reserve);
                    return new Reading(key, cached, null, font, ready, repacked);
                }

                // The game's font is made beside the painting; the window's loading screen does not wait for it.
                var baking = Task.Run(() => GameFont.Prepare(GameFont.Bake()));
                var job = new PaintJob(new ArtBook(null), pictures);
                book = job.Book;
                textFont = TextArtFont.Load(GameFont.FilePath);
                book.Text = textFont;
                job.PaintText();
                return new Reading(key, null, job, baking, null, null);
            }
            finally
            {
                Log.SetSink(old);
            }
        });
    }

    /// <summary>Readies the art for the first frame in the open window (see <see cref="GameWindow"/>), and opens the sound device beside it.</summary>
    public void Open()
    {
        windowOpen = true;
        // Not before the window: the device's own start would only slow the window's (both load libraries and map memory).
        audio.OpenDevice();
        var (key, cached, job, fontMaking, ready, fresh) = reading!.Result;
        // What it read is let go with the start's other dead buffers (the cached pages hold the whole file).
        reading = null;
        if (cached == null)
        {
            // Painting takes a while: the window shows that it is loading. From the cache, the game's first frame comes as soon.
            LoadingScreen.Draw();
        }

        FirstFrameAfter = ProcessClock.SinceStart();
        var watch = Stopwatch.StartNew();
        sink.CreateWhite();
        var preparedFont = fontMaking.GetAwaiter().GetResult();
        var fontTexture = preparedFont?.Texture;
        var font = GameFont.Load(sink, preparedFont);
        atlas = ready ?? new SpriteAtlas(WithText, pictures, sink.Upload, cached, painted => fresh = painted, sink.Reserve, job);
        artPages = cached?.Source as AtlasCache.FilePages;
        // A page painted again later (its cache file gone) loads the text-art font afresh.
        textFont?.Dispose();
        textFont = null;
        var madeFont = cached?.Font == null ? fontTexture : null;
        if (fresh != null || (cached != null && madeFont != null))
        {
            var store = fresh ?? cached!;
            store.Font = madeFont ?? cached?.Font;
            artCache.SaveInBackground(key, store);
        }

        // The painted pages (30 MB) are let go once saved: nothing but the save may keep them.
        fresh = null;

        renderer = new FrameRenderer(atlas, font);
        ArtTime = watch.Elapsed;
    }

    public IClock Clock { get; } = new SystemClock();

    public IAudioOutput Audio => audio;

    public TimeSpan ArtTime { get; private set; }

    /// <summary>From the start of the process to the window open (with the loading screen on show, when the art is painted).</summary>
    public TimeSpan FirstFrameAfter { get; private set; }

    /// <summary>When set, the frame rate the game asks for is ignored (the benchmark runs flat out).</summary>
    public bool Unthrottled { get; set; }

    /// <summary>A PNG of the logical canvas is written here when the next frame is drawn.</summary>
    public string? CaptureTo { get; set; }

    /// <summary>Whether the last capture was written.</summary>
    public bool CaptureSaved { get; private set; }

    public bool ShouldClose => Raylib.WindowShouldClose();

    public FrameRenderer Renderer => renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Pointer actions a developer tool plays in place of the mouse while it has any.</summary>
    public ScriptedPointer? Script { get; set; }

    /// <summary>Offered each Esc first; when it takes the key (true) the game does not see it.</summary>
    public Func<bool>? BackTaker { get; set; }

    public InputSample ReadInput()
    {
        // The frame's wait is spent polling, so a click whose press and release come between two frames (a
        // quick tap, a synthetic click) is still seen, and in order.
        var frame = default(FrameInput);
        Poll(ref frame);
        if (!Unthrottled && targetFps > 0)
        {
            while (Raylib.GetTime() < nextFrameAt)
            {
                Thread.Sleep(1);
                Raylib.PollInputEvents();
                Poll(ref frame);
            }

            nextFrameAt = Math.Max(nextFrameAt + (1.0 / targetFps), Raylib.GetTime());
        }

        if (frame.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (Script is { HasPending: true } script)
        {
            var s = script.Next();
            return s with { BackPressed = OffersBack(s.BackPressed || frame.Back), Keys = s.Keys | frame.Keys };
        }

        var pressed = frame.Pressed;
        var released = frame.Released;
        return new InputSample(pressed, released, wasHeld, frame.Position, frame.Wheel, OffersBack(frame.Back), frame.Keys);
    }

    private bool OffersBack(bool back) => back && BackTaker?.Invoke() != true;

    /// <summary>What one poll of raylib adds to the frame's input.</summary>
    private void Poll(ref FrameInput frame)
    {
        var box = WindowBox();
        var touching = Raylib.GetTouchPointCount() > 0;
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var held = mouseDown || touching;
        var raw = touching && !mouseDown ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        frame.Position = box.ToLogical(raw);
        frame.Pressed |= (held && !wasHeld) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.Released |= (!held && wasHeld) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        wasHeld = held;
        frame.Wheel += Raylib.GetMouseWheelMove();
        frame.Back |= Raylib.IsKeyPressed(KeyboardKey.Escape);
        frame.FullScreen |= Raylib.IsKeyPressed(KeyboardKey.F11);
        foreach (var (key, game) in Keys)
        {
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
            {
                frame.Keys |= game;
            }
        }
    }

    private static readonly (KeyboardKey Key, GameKeys Game)[] Keys =
    [
        (KeyboardKey.Left, GameKeys.Left), (KeyboardKey.Right, GameKeys.Right), (KeyboardKey.Up, GameKeys.Up), (KeyboardKey.Down, GameKeys.Down),
        (KeyboardKey.Enter, GameKeys.Confirm), (KeyboardKey.KpEnter, GameKeys.Confirm), (KeyboardKey.Space, GameKeys.Confirm),
    ];

    // A value, so that a frame's input costs nothing on the heap, even on an idle screen.
    private struct FrameInput
    {
        public bool Pressed { get; set; }

        public bool Released { get; set; }

        public Vector2 Position { get; set; }

        public float Wheel { get; set; }

        public bool Back { get; set; }

        public bool FullScreen { get; set; }

        public GameKeys Keys { get; set; }
    }

    public void Draw(GameHost host)
    {
        if (CaptureTo is { } file)
        {
            CaptureTo = null;
            CaptureSaved = Capture(host, file);
        }

        var renderer = Renderer;
        var (scale, off) = WindowBox();
        Raylib.BeginDrawing();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        renderer.Scale = scale;
        renderer.Offset = off;
        sink.CanvasRect = (off.X, off.Y, GameHost.ScreenWidth * scale, GameHost.ScreenHeight * scale);
        drawWatch.Restart();
        renderer.Render(host, sink);
        sink.EndFrame();
        Raylib.EndBlendMode();
        LastBuildMs = drawWatch.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        LastPresentMs = drawWatch.Elapsed.TotalMilliseconds - LastBuildMs;
        shownFirstFrame = true;
        if (!ReferenceEquals(host.Scenes.ActiveScene, drawnScene))
        {
            drawnScene = host.Scenes.ActiveScene;
            framesOnScene = 0;
            sceneFrame = sink.Frame - 1;
        }

        // What the screens before drew and this one does not (home's background on the map), no longer draws (a
        // popup's panel, once it has closed) or copies from the backdrop instead (a level's background) comes back
        // from the art cache if it is drawn again.
        if (++framesOnScene % TrimFrames == SettledFrames)
        {
            if (sink.Unused(Math.Max(sceneFrame, sink.Frame - TrimFrames)) is > 0 and var unused)
            {
                Log.Debug($"Unloaded {unused / 1024} KB of pictures this screen does not draw.");
            }

            // glibc keeps the blocks freed in the C heap resident unless asked (pages read again for their upload, the
            // driver's compiling and copies: ~2 MB on a level); a pool thread asks now and then, off the frame.
            NativeHeap.TrimSoon();
        }
    }

    /// <summary>Runs of quads in the last frame: each is a draw of its own for the driver.</summary>
    public int LastRuns => sink.LastFrameRuns;

    /// <summary>Milliseconds the last frame spent walking the scene and batching quads.</summary>
    public double LastBuildMs { get; private set; }

    /// <summary>Milliseconds the last frame spent rasterising and presenting (raylib's end of frame).</summary>
    public double LastPresentMs { get; private set; }

    /// <summary>The frames are paced here rather than by raylib, whose wait would swallow the input that comes during it.</summary>
    public void SetTargetFps(int fps) => targetFps = fps;

    public void FrameStarting(float dt)
    {
        if (shownFirstFrame && !collected)
        {
            collected = true;
            // Start-up leaves large dead buffers (pictures, pages, the cache file) and steady play allocates too
            // little to ever collect them: give them back once the player has the first frame to look at.
            // Pages no screen has drawn yet are read again from the cache file when one does.
            artPages?.Release();
            artPages = null;
            CollectDead();
        }
        else if (collected && artCache.SaveFinished(out var saved))
        {
            // The painted atlas was still being written at the first collection (a start that painted); pages no
            // screen has drawn yet are read from the file from now on.
            if (saved != null)
            {
                atlas?.PagesSaved(saved);
            }

            CollectDead();
        }
        else if (collected && atlas?.Repaints is { } repaints && repaints != repaintsCollected)
        {
            // A page painted again leaves its page and its pictures' buffers (28 MB for the map's), which steady play
            // would never collect; the painting has cost the frame its time already.
            repaintsCollected = repaints;
            CollectDead();
        }

        audio.Update();
    }

    private static void CollectDead()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    public void Dispose()
    {
        artCache.Flush();
        audio.Dispose();
        if (!windowOpen)
        {
            return;
        }

        if (hasCapture)
        {
            Raylib.UnloadRenderTexture(capture);
        }

        sink.Unload();
    }

    /// <summary>
    /// The book for pictures painted after start-up (a start from the cache makes it only if it has to paint after all),
    /// with the text-art font, which is loaded afresh after start-up.
    /// </summary>
    private ArtBook WithText()
    {
        textFont ??= TextArtFont.Load(GameFont.FilePath);
        book ??= new ArtBook(null);
        book.Text = textFont;
        return book;
    }

    /// <summary>What the worker found or made while the window opened: from the cache, the atlas ready; else the painting under way.</summary>
    private sealed record Reading(byte[] Key, PackedAtlas? Cached, PaintJob? Job, Task<GameFont.Prepared?> Font, SpriteAtlas? Atlas, PackedAtlas? Repacked);

    private static Letterbox WindowBox() => Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private bool Capture(GameHost host, string file)
    {
        if (!hasCapture)
        {
            capture = Raylib.LoadRenderTexture(GameHost.ScreenWidth, GameHost.ScreenHeight);
            hasCapture = true;
        }

        var renderer = Renderer;
        Raylib.BeginTextureMode(capture);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        renderer.Scale = 1f;
        renderer.Offset = Vector2.Zero;
        sink.CanvasRect = (0, 0, GameHost.ScreenWidth, GameHost.ScreenHeight);
        sink.Target = capture;
        renderer.Render(host, sink);
        sink.EndFrame();
        sink.Target = null;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(capture.Texture);
        Raylib.ImageFlipVertical(ref image);
        var ok = false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }

            ok = Raylib.ExportImage(image, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot {file} cannot be written: {e.Message}");
        }

        Raylib.UnloadImage(image);
        return ok;
    }
}

/// <summary>The machine has no screen to open the game's window on.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
