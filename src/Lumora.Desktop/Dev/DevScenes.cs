/*
 * Builds scenes in code for viewing the game's art and for timing its drawing, with two behaviours
 * that keep such scenes moving and sounding. Register gives the host a builder for each scene
 * name, so it has to run before one of these scenes is loaded. A builder takes a root from
 * CameraOnly, hangs world sprites under it through Sprite and Cell, and canvas parts through
 * Image, Text and Row, then passes the root to host.AddRoot. EffectReplay and SoundParade sit on
 * that root and act in OnUpdate, timed by Host.Time.
 */
using System.Numerics;
using Lumora.Platform;
using Lumora.Ui.Art;

namespace Lumora.Desktop;

/// <summary>Switches effect nodes off and on again every so often, so their bursts replay.</summary>
public sealed class EffectReplay : Behaviour
{
    /// <summary>
    /// Runs in step with lastCycle: index i means the same effect in both lists, so a change to one
    /// must be matched in the other.
    /// </summary>
    private readonly List<(SceneNode Node, double Phase)> effects = new();
    /// <summary>
    /// The cycle in which each effect was last restarted, or -1 before its first restart.
    /// </summary>
    private readonly List<double> lastCycle = new();

    /// <summary>
    /// The time between two restarts of one effect, shared by the whole list. OnUpdate divides by
    /// it, so it must be above zero.
    /// </summary>
    public float Period { get; set; } = 2f;

    /// <summary>
    /// The -1 makes the first update restart the effect, because time plus a phase of zero or more
    /// gives cycle 0 or higher. A larger phase moves the later restarts earlier by the same amount.
    /// </summary>
    public void Add(SceneNode node, double phase)
    {
        effects.Add((node, phase));
        lastCycle.Add(-1);
    }

    protected override void OnUpdate()
    {
        var now = Host.Time;
        for (var i = 0; i < effects.Count; i++)
        {
            var (node, phase) = effects[i];
            // With Period 1.6 and phase 1.4 the cycle is 0 at time 0, 1 from time 0.2 and 2 from
            // time 1.8. Comparing whole cycles keeps the restarts from drifting, and a slow frame
            // that skips several cycles causes just one restart.
            var cycle = Math.Floor((now + phase) / Period);
            if (cycle != lastCycle[i])
            {
                lastCycle[i] = cycle;
                // The order matters: switching off and then on replays the burst, while the other
                // way round would leave the node inactive.
                node.SetActive(false);
                node.SetActive(true);
            }
        }
    }
}

/// <summary>Plays the music and every effect in turn, a few at once, so the gallery can be listened to as well.</summary>
public sealed class SoundParade : Behaviour
{
    /// <summary>
    /// Three sources used in rotation, so up to three effects can sound together. OnStart must have
    /// filled the list before OnUpdate takes a remainder by its count.
    /// </summary>
    private readonly List<AudioSource> voices = new();
    /// <summary>
    /// Counts the sounds started so far; its remainders pick both the effect and the voice.
    /// </summary>
    private int next;
    private double nextAt;

    protected override void OnStart()
    {
        // The music gets a source of its own outside voices, so the rotation in OnUpdate never
        // swaps its clip.
        var music = Node.AddBehaviour<AudioSource>(a =>
        {
            a.Clip = GameSounds.Music;
            a.IsMusic = true;
            a.Loop = true;
            a.Volume = 0.6f;
        });
        music.Play();
        for (var i = 0; i < 3; i++)
        {
            voices.Add(Node.AddBehaviour<AudioSource>());
        }

        nextAt = Host.Time + 0.3;
    }

    protected override void OnUpdate()
    {
        if (Host.Time < nextAt)
        {
            return;
        }

        var (name, length) = GameSounds.Effects[next % GameSounds.Effects.Count];
        // Sounds 0 and 3 share voice 0, so a sound still playing when its voice comes round again
        // gives way to the new clip. This is also what takes the looping Rain off its voice, three
        // sounds after it began.
        var voice = voices[next % voices.Count];
        voice.Clip = GameSounds.Get(name);
        voice.Loop = name == "Rain";
        voice.Play();
        next++;
        // A sound of length 0.3 is followed after 0.3, one of length 5 after 0.8, so long sounds
        // overlap. Counting from the current time means a slow frame is not followed by a rush of
        // sounds to catch up.
        nextAt = Host.Time + Math.Min(length, 0.8);
    }
}

/// <summary>Developer scenes: the art gallery (--gallery) and the benchmark's busiest and empty frames.</summary>
public static class DevScenes
{
    public const string Gallery = "Gallery";
    public const string GalleryPanels = "GalleryPanels";
    public const string BenchBusy = "BenchBusy";
    public const string BenchEmpty = "BenchEmpty";
    public const string BenchBackground = "BenchBackground";

    private const float Ppu = GameSprites.Ppu;

    /// <summary>
    /// The names are the keys by which scenes are loaded; FrameBench loads the three Bench scenes
    /// with the same constants.
    /// </summary>
    public static void Register(GameHost host)
    {
        host.Scenes.Register(Gallery, BuildGallery);
        host.Scenes.Register(GalleryPanels, BuildPanels);
        host.Scenes.Register(BenchBusy, BuildBusy);
        host.Scenes.Register(BenchEmpty, h => h.AddRoot(CameraOnly(BenchEmpty)));
        host.Scenes.Register(BenchBackground, BuildBackgroundOnly);
    }

    /// <summary>Logical pixels (origin top left, y down) to world units with the camera at the origin.</summary>
    public static Vector3 World(float px, float py) => new((px - (GameHost.ScreenWidth / 2f)) / Ppu, ((GameHost.ScreenHeight / 2f) - py) / Ppu, 0f);

    /// <summary>
    /// The root it returns is not yet in the host: the caller adds what it needs and then hands the
    /// root to AddRoot.
    /// </summary>
    private static SceneNode CameraOnly(string name)
    {
        var root = new SceneNode(name);
        root.AddChild(new SceneNode("Main Camera")).AddBehaviour<Camera>(c => c.Background = Color.FromRgb(0x1E1446));
        return root;
    }

    /// <summary>
    /// The position is local to the parent: directly under a scene root it can come straight from
    /// World, while under a Tile node zero means the tile's own place. Higher orders lie in front:
    /// -100 for the background, -2 for cells, -1 for overlays under a piece, 0 for pieces and 1 for
    /// overlays over them.
    /// </summary>
    private static SceneNode Sprite(SceneNode parent, GameHost host, string sprite, Vector3 at, int order = 0, float scale = 1f)
    {
        var node = parent.AddChild(new SceneNode(sprite) { LocalPosition = at, LocalScale = new Vector3(scale, scale, 1f) });
        node.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = host.Sprites.Load(sprite);
            r.SortingOrder = order;
        });
        return node;
    }

    private static void Background(SceneNode root, GameHost host, string name) =>
        Sprite(root, host, name, Vector3.Zero, -100, 1f / Ppu);

    /// <summary>A cell with its background, optional overlay under or over, and a piece with the piece animator.</summary>
    private static void Cell(SceneNode root, GameHost host, float px, float py, bool dark, string? piece, string? overlay)
    {
        var at = World(px, py);
        Sprite(root, host, dark ? "cell_dark" : "cell_light", at, -2, 1.11f);
        // An overlay named neither here nor in the check further down draws nothing, so a new one
        // must be added to one of the two, depending on whether it lies under or over the piece.
        if (overlay is "honey" or "syrup1" or "syrup2")
        {
            Sprite(root, host, overlay, at, -1, 1.11f);
        }

        if (piece != null)
        {
            // The Tile node holds the place on the board, and the picture under it carries the
            // animator. BuildGallery and BuildBusy find tiles by this name and look for the
            // animator on child 0, so both the name and the child's position must stay.
            var tile = root.AddChild(new SceneNode("Tile") { LocalPosition = at });
            var picture = Sprite(tile, host, piece, Vector3.Zero);
            picture.AddBehaviour<Animator>(a => a.Controller = GameAnimations.Piece);
        }

        if (overlay is "ice" or "frozen")
        {
            Sprite(root, host, overlay, at, 1, 1.11f);
        }
    }

    private static void BuildGallery(GameHost host)
    {
        var root = CameraOnly(Gallery);
        Background(root, host, "background_game");
        var step = 84f;
        // Centres six columns on a canvas 720 wide: the first is at 360 - 2.5 × 84 = 150 and the
        // last at 150 + 5 × 84 = 570.
        var left = 360f - (2.5f * step);
        // Each row needs six entries, because the loop below reads six columns from every row. The
        // null leaves the last cell without a piece, so its honey overlay shows on its own.
        string?[][] rows =
        [
            Enumerable.Range(0, 6).Select(GameSprites.Candy).ToArray(),
            Enumerable.Range(0, 6).Select(GameSprites.StripedHorizontal).ToArray(),
            Enumerable.Range(0, 6).Select(GameSprites.StripedVertical).ToArray(),
            Enumerable.Range(0, 6).Select(GameSprites.Wrapped).ToArray(),
            ["color_bomb", "marshmallow", "chocolate", "unbreakable", "cherry", "watermelon"],
            [GameSprites.Candy(0), GameSprites.Candy(1), GameSprites.Candy(2), GameSprites.Candy(3), GameSprites.Candy(4), null],
        ];
        // One overlay per column, used for the last row only.
        string?[] overlays = ["honey", "syrup1", "syrup2", "ice", "frozen", "honey"];
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < 6; c++)
            {
                Cell(root, host, left + (c * step), 150 + (r * step), (r + c) % 2 == 0, rows[r][c], r == rows.Length - 1 ? overlays[c] : null);
            }
        }

        // The hint wiggle on one candy, so the gallery shows an animation at work.
        root.FindDeep("Tile")?.GetChild(0)?.GetBehaviour<Animator>()?.SetTrigger("SuggestedMatch");

        root.AddBehaviour<SoundParade>();
        var replay = root.AddBehaviour<EffectReplay>();
        replay.Period = 1.6f;
        // Each effect has a phase 0.01 smaller than the one before, so the restarts ripple along:
        // effect 0 restarts at times 0.2 and 1.8, effect 10 at 0.3 and 1.9.
        for (var i = 0; i < GameEffects.Names.Length; i++)
        {
            var fx = GameEffects.Build(GameEffects.Names[i]);
            // Nine effects to a line: effect 0 is at (72, 665), effect 8 at (648, 665), and effect
            // 9 starts the next line at (72, 750).
            fx.LocalPosition = World(72 + ((i % 9) * 72f), 665 + ((i / 9) * 85f));
            root.AddChild(fx);
            // Phased so that a screenshot after 120 frames (2 s) catches every burst in full swing.
            replay.Add(fx, 1.4 - (i * 0.01));
        }

        // Canvas positions count from the middle with y upwards, unlike the top-left pixels that
        // World takes: y = 590 is near the top edge and y = -607 near the bottom.
        var canvas = root.AddChild(new SceneNode("Canvas"));
        canvas.AddBehaviour<Canvas>();
        Text(canvas, "Lumora gallery", 0, 590, 600, 80, 56);
        var row1 = new[] { "star_on", "star_off", "heart", "heart_empty", "coin", "tick", "cross", "booster_lollipop", "booster_bomb", "booster_switch", "booster_colorbomb" };
        Row(canvas, host, row1, -195, 58);
        var row2 = new[] { "icon_settings", "icon_pause", "icon_play", "icon_replay", "icon_next", "icon_help", "icon_info", "icon_leaderboard", "icon_sound_on", "icon_sound_off", "icon_music_on", "icon_music_off", "icon_plus" };
        Row(canvas, host, row2, -255, 46);
        Row(canvas, host, ["avatar_girl", "avatar_boy", "girl_character", "level_current", "level_played", "level_locked", "coins_5", "toggle_on"], -325, 74);
        Image(canvas, host, "button_green", -240, -405, 0.66f, "Play");
        Image(canvas, host, "button_pink", 0, -405, 0.66f, "Next");
        Image(canvas, host, "button_blue", 240, -405, 0.66f, "Shop");
        Image(canvas, host, "progress_bg", -120, -470, 1f, null);
        // Image puts a UiImage on the node it returns, so this lookup finds one. The position and
        // scale repeat those of progress_bg to keep the bar on its track.
        var fill = Image(canvas, host, "progress_fill", -120, -470, 1f, null).GetBehaviour<UiImage>()!;
        fill.FillHorizontal = true;
        fill.FillAmount = 0.68f;
        Image(canvas, host, "star_small_on", -20, -470, 1f, null);
        Image(canvas, host, "star_small_off", 100, -470, 1f, null);
        Image(canvas, host, "logo", 235, -470, 0.4f, null);
        Image(canvas, host, "compliment_good", -240, -545, 0.45f, null);
        Image(canvas, host, "compliment_super", 0, -545, 0.45f, null);
        Image(canvas, host, "compliment_yummy", 240, -545, 0.45f, null);
        Text(canvas, "Moves 24   Score 12 340", 0, -607, 680, 44, 30);
        host.AddRoot(root);
    }

    /// <summary>The second page: backgrounds, popup panels and the rest of the interface pieces.</summary>
    private static void BuildPanels(GameHost host)
    {
        var root = CameraOnly(GalleryPanels);
        Background(root, host, "background_map");
        var canvas = root.AddChild(new SceneNode("Canvas"));
        canvas.AddBehaviour<Canvas>();
        Text(canvas, "Lumora gallery: screens", 0, 590, 680, 70, 46);
        Image(canvas, host, "background_home", -235, 390, 0.22f, null);
        Image(canvas, host, "background_map", 0, 390, 0.22f, null);
        Image(canvas, host, "background_game", 235, 390, 0.22f, null);
        Image(canvas, host, "cloud", 0, 230, 0.5f, null);

        // The popup's parts are placed relative to this node, so the ribbon at (0, 200) lands at
        // (-150, 160) on the canvas. One animator here serves the whole group.
        var popup = canvas.AddChild(new SceneNode("Popup") { LocalPosition = new Vector3(-150, -40, 0) });
        popup.AddBehaviour<Animator>(a => a.Controller = GameAnimations.Popup);
        Image(popup, host, "panel", 0, 0, 0.55f, null);
        Image(popup, host, "ribbon", 0, 200, 0.6f, "Level 12");
        Image(popup, host, "star_on", -70, 120, 0.7f, null);
        Image(popup, host, "star_on", 0, 135, 0.8f, null);
        Image(popup, host, "star_off", 70, 120, 0.7f, null);
        Text(popup, "Collect 20 red candies to win this level", 0, 30, 280, 90, 24).GetBehaviour<UiText>()!.Wrap = true;
        Image(popup, host, "button_green", 0, -80, 0.6f, "Play");
        Image(popup, host, "button_close", 135, 190, 0.7f, null);
        Image(popup, host, "badge_popular", -60, -150, 0.8f, null);
        Image(popup, host, "badge_best", 70, -150, 0.8f, null);

        Image(canvas, host, "panel_small", 200, 20, 0.45f, null);
        Text(canvas, "Settings", 200, 85, 240, 40, 30);
        Image(canvas, host, "toggle_on", 150, 30, 0.8f, null);
        Image(canvas, host, "toggle_off", 250, 30, 0.8f, null);
        Image(canvas, host, "slider_track", 200, -30, 0.9f, null);
        Image(canvas, host, "slider_knob", 230, -30, 0.8f, null);
        Image(canvas, host, "hud_panel", 200, -150, 0.9f, "Moves");
        Image(canvas, host, "board_frame", 200, -300, 0.22f, null);
        Row(canvas, host, ["coins_0", "coins_1", "coins_2", "coins_3", "coins_4", "coins_5"], -395, 100);
        Row(canvas, host, ["button_round", "button_close", "button_disabled", "avatar_frame", "level_shine", "map_path_dot", "icon_plus"], -490, 80);
        // These two go with the row above, where seven names of size 80 are 88 apart and put
        // avatar_frame at x = 0 and level_shine at x = 88. Their own positions are fixed, so they
        // do not follow when that row changes.
        Image(canvas, host, "avatar_girl", -15, -490, 0.55f, null);
        Image(canvas, host, "level_current", 100, -490, 0.45f, null);
        Text(canvas, "The quick brown fox: 0123456789", 0, -585, 680, 50, 34);
        host.AddRoot(root);
    }

    /// <summary>
    /// Lays the sprites out in one line centred on x = 0, each scaled so that its longer side
    /// equals size.
    /// </summary>
    private static void Row(SceneNode canvas, GameHost host, string[] names, float y, float size)
    {
        // Leaves 8 between full-size pictures unless the line would grow too wide. Thirteen icons
        // of size 46 would need 54 each, but 700 / 13 gives about 53.8, so that is used and the
        // first icon sits at about -323.
        var gap = MathF.Min(size + 8, 700f / names.Length);
        var x0 = -((names.Length - 1) * gap) / 2f;
        for (var i = 0; i < names.Length; i++)
        {
            var sprite = host.Sprites.Load(names[i]);
            var k = size / MathF.Max(sprite.Width, sprite.Height);
            Image(canvas, host, names[i], x0 + (i * gap), y, k, null);
        }
    }

    /// <summary>
    /// The scale goes into the image's Size and not into the node's LocalScale, so a label keeps
    /// font size 34 whatever the scale. The node is returned so that callers can adjust its UiImage
    /// or add an animator.
    /// </summary>
    private static SceneNode Image(SceneNode canvas, GameHost host, string name, float x, float y, float scale, string? label)
    {
        var node = canvas.AddChild(new SceneNode(name) { LocalPosition = new Vector3(x, y, 0) });
        var sprite = host.Sprites.Load(name);
        node.AddBehaviour<UiImage>(i =>
        {
            i.Sprite = sprite;
            i.Size = new Vector2(sprite.Width * scale, sprite.Height * scale);
        });
        if (label != null)
        {
            var t = node.AddChild(new SceneNode("Label") { LocalPosition = new Vector3(0, 4, 0) });
            t.AddBehaviour<UiText>(u =>
            {
                u.Text = label;
                u.FontSize = 34;
                u.Size = new Vector2(sprite.Width * scale, sprite.Height * scale);
                u.Outline = Color.FromRgb(0x2A1750, 0.8f);
            });
        }

        return node;
    }

    /// <summary>
    /// The box comes from the caller and is not measured from the text, so a longer text may need a
    /// larger w or h.
    /// </summary>
    private static SceneNode Text(SceneNode canvas, string text, float x, float y, float w, float h, float size)
    {
        var node = canvas.AddChild(new SceneNode("Text") { LocalPosition = new Vector3(x, y, 0) });
        node.AddBehaviour<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Size = new Vector2(w, h);
            t.Outline = Color.FromRgb(0x3A1466);
        });
        return node;
    }

    /// <summary>The yardstick for the busiest frame: the level's background and nothing else.</summary>
    private static void BuildBackgroundOnly(GameHost host)
    {
        var root = CameraOnly(BenchBackground);
        // The same background as in BuildBusy, so the gap between the two timings comes from the
        // board, the effects and the head-up display.
        Background(root, host, "background_game");
        host.AddRoot(root);
    }

    /// <summary>The busiest frame the game can show: a full 9 × 9 board with overlays, every cell exploding in turn, and a head-up display.</summary>
    private static void BuildBusy(GameHost host)
    {
        var root = CameraOnly(BenchBusy);
        Background(root, host, "background_game");
        // The fixed seed gives the same board on each run, which keeps timings comparable. Every
        // draw below takes from this one sequence, so adding, removing or reordering a draw
        // changes all the cells after it.
        var rng = new Random(9);
        var step = GameSprites.PieceSize;
        // Column 4 of 0 to 8 falls on x = 360, the middle of the canvas, and row 4 on y = 700, a
        // little below the middle.
        var x0 = 360f - (4 * step);
        var y0 = 700f - (4 * step);
        string[] overlays = ["honey", "ice", "syrup1", "syrup2", "frozen"];
        var replay = root.AddBehaviour<EffectReplay>();
        replay.Period = 0.9f;
        for (var y = 0; y < 9; y++)
        {
            for (var x = 0; x < 9; x++)
            {
                var color = rng.Next(6);
                // Of ten equally likely draws, 0, 1 and 2 each give a special piece and the other
                // seven a plain candy.
                var piece = rng.Next(10) switch
                {
                    0 => GameSprites.StripedHorizontal(color),
                    1 => GameSprites.StripedVertical(color),
                    2 => GameSprites.Wrapped(color),
                    _ => GameSprites.Candy(color),
                };
                var overlay = rng.Next(3) == 0 ? overlays[rng.Next(overlays.Length)] : null;
                var px = x0 + (x * step);
                var py = y0 + (y * step);
                Cell(root, host, px, py, (x + y) % 2 == 0, piece, overlay);
                // A big cascade: every candy bursts, a striped row and column beam, the overlays break,
                // and one wrapped candy and one colour bomb go off.
                var fxName = (x, y) switch
                {
                    (4, 4) => "colorBombExplosion",
                    (2, 6) => "wrappedCandyExplosion",
                    (_, 3) => "horizontalStripedCandyExplosion",
                    (5, _) => "verticalStripedCandyExplosion",
                    _ when overlay != null => overlay switch
                    {
                        "honey" => "honeyExplosion",
                        "ice" => "iceExplosion",
                        "frozen" => "forzenExplosion",
                        _ => "syrupExplosion",
                    },
                    _ => GameEffects.Names[1 + color],
                };
                // The first matching case above wins: cell (5, 3) lies on both beams and gets the
                // horizontal one, and an overlay on a beam does not get its own effect. The plain
                // case needs GameEffects.Names to hold the six colours' bursts at indexes 1 to 6.
                var fx = GameEffects.Build(fxName);
                fx.LocalPosition = World(px, py);
                root.AddChild(fx);
                // A random phase within one period spreads the restarts over the frames; with
                // equal phases all 81 effects would restart in the same frame.
                replay.Add(fx, rng.NextDouble() * replay.Period);
            }
        }

        // Every cell here has a piece, so there are 81 tiles to choose from, and twelve of them
        // play the hint animation as extra load.
        foreach (var tile in root.Children.Where(c => c.Name == "Tile").Take(12))
        {
            tile.GetChild(0)?.GetBehaviour<Animator>()?.SetTrigger("SuggestedMatch");
        }

        var canvas = root.AddChild(new SceneNode("Canvas"));
        canvas.AddBehaviour<Canvas>();
        Image(canvas, host, "hud_panel", -240, 540, 1f, null);
        Image(canvas, host, "hud_panel", 240, 540, 1f, null);
        Image(canvas, host, "progress_bg", 0, 470, 1f, null);
        var fill = Image(canvas, host, "progress_fill", 0, 470, 1f, null).GetBehaviour<UiImage>()!;
        fill.FillHorizontal = true;
        fill.FillAmount = 0.6f;
        Text(canvas, "Moves 18", -240, 560, 200, 50, 34);
        Text(canvas, "Score 48 210", 240, 560, 240, 50, 30);
        Image(canvas, host, "girl_character", 0, 560, 0.8f, null).AddBehaviour<Animator>(a => a.Controller = GameAnimations.Happy);
        Image(canvas, host, "compliment_super", 0, -520, 0.8f, null);
        host.AddRoot(root);
    }
}
