/*
 * Maps picture names to painting delegates and runs the matching one on a fresh image when a
 * sprite is asked for. The constructor fills the table without painting anything. Paint looks the
 * sprite up by name and, when its kind is not Art or its name is not in the table, paints it from
 * its kind and tint instead. Nothing is cached here: each Paint call makes a new image, so keeping
 * the result is up to the caller. Text must be set before a picture that uses it is painted, which
 * UsesText lets a caller check.
 */
using Lumora.Platform;
using Lumora.Ui.Art;
using static Lumora.Desktop.Art.Paints;

namespace Lumora.Desktop.Art;

/// <summary>Paints every picture the game names, once, at start-up.</summary>
public sealed class ArtBook
{
    /// <summary>
    /// Keyed by exact, case-sensitive sprite name. A painter receives only the image, so it has to
    /// take its scale from the image's size and can't see the sprite's tint.
    /// </summary>
    private readonly Dictionary<string, Action<PixelImage>> painters = new(StringComparer.Ordinal);
    /// <summary>
    /// A subset of the keys in painters, kept in step by Textual.
    /// </summary>
    private readonly HashSet<string> textual = new(StringComparer.Ordinal);

    /// <summary>
    /// Where a round picture's texels that are not fully transparent lie: between these distances from its centre, as
    /// fractions of half its width (inner 0 for a disc). None for any other picture.
    /// </summary>
    public static (float Inner, float Outer)? Round(string name) => name switch
    {
        "flash" => (0f, 0.975f),
        "ring" => (0.685f, 1.01f),
        _ => null,
    };

    /// <summary>A book whose text-art is drawn with <paramref name="text"/> (or, without it, falls back to a plain ribbon).</summary>
    public ArtBook(ITextMasker? text)
    {
        // The lambdas below that mention Text capture this book, not the current value, so they
        // read the property when they paint. A masker assigned later therefore still reaches them.
        Text = text;
        for (var c = 0; c < GameSprites.ColorNames.Length; c++)
        {
            // A for loop has a single variable shared by its lambdas. Without this copy, each
            // candy painter would run with the value c holds after the loop, which is one past the
            // last colour.
            var color = c;
            painters[GameSprites.Candy(c)] = img => CandyArt.Candy(img, color, CandyArt.Special.None);
            painters[GameSprites.StripedHorizontal(c)] = img => CandyArt.Candy(img, color, CandyArt.Special.StripedHorizontal);
            painters[GameSprites.StripedVertical(c)] = img => CandyArt.Candy(img, color, CandyArt.Special.StripedVertical);
            painters[GameSprites.Wrapped(c)] = img => CandyArt.Candy(img, color, CandyArt.Special.Wrapped);
        }

        painters["color_bomb"] = CandyArt.ColorBomb;
        painters["marshmallow"] = CandyArt.Marshmallow;
        painters["chocolate"] = CandyArt.Chocolate;
        painters["unbreakable"] = CandyArt.Unbreakable;
        painters["cherry"] = CandyArt.Cherry;
        painters["watermelon"] = CandyArt.Watermelon;

        painters["cell_dark"] = img => BoardArt.Cell(img, light: false);
        painters["cell_light"] = img => BoardArt.Cell(img, light: true);
        // Registered on purpose though it draws nothing: without an entry, an Art sprite of this
        // name would drop to the default case in Paint and come out as a tinted panel.
        painters["cell_none"] = _ => { };
        painters["cell_select"] = img => BoardArt.Outline(img, Rgb(0xFFD84A), 0.09f, 0.9f);
        painters["cell_cursor"] = img => BoardArt.Outline(img, Rgb(0x6FE3FF), 0.05f, 0.74f);
        painters["hand"] = UiArt.Hand;
        painters["honey"] = BoardArt.Honey;
        painters["ice"] = BoardArt.Ice;
        painters["syrup1"] = img => BoardArt.Syrup(img, strong: false);
        painters["syrup2"] = img => BoardArt.Syrup(img, strong: true);
        painters["frozen"] = BoardArt.Frozen;

        painters["particle"] = BoardArt.Particle;
        painters["spark"] = BoardArt.Spark;
        painters["star_particle"] = BoardArt.StarParticle;
        painters["shard"] = BoardArt.Shard;
        painters["beam_h"] = img => BoardArt.Beam(img, horizontal: true);
        painters["beam_v"] = img => BoardArt.Beam(img, horizontal: false);
        // Round states the band this ring and the flash below occupy, so a change to either
        // drawing's radii needs the matching change there.
        painters["ring"] = BoardArt.RingSprite;
        painters["flash"] = BoardArt.Flash;

        painters["white"] = img => img.Fill(Shapes.Everything, Color.White);
        painters["background_home"] = img => UiArt.Background(img, Rgb(0xFF9EC7), Rgb(0x7B4FD0), Rgb(0xFFFFFF), 1);
        painters["background_map"] = img => UiArt.Background(img, Rgb(0x7FD6FF), Rgb(0x6FD08C), Rgb(0xFFFFFF), 2);
        painters["background_game"] = img => UiArt.Background(img, Rgb(0x4B2C8F), Rgb(0x1E1446), Rgb(0xC9A7FF), 3);
        painters["board_frame"] = UiArt.BoardFrame;
        Textual("logo", img => UiArt.Word(img, Text, "Lumora", Rgb(0xFFE36B), Rgb(0xFF6FA8), Rgb(0xA3145C)));
        painters["panel"] = img => UiArt.Panel(img, Rgb(0xF25C9A), 44);
        painters["panel_small"] = img => UiArt.Panel(img, Rgb(0x8E5BD8), 40);
        painters["hud_panel"] = UiArt.HudPanel;
        painters["ribbon"] = UiArt.Ribbon;
        painters["button_green"] = img => UiArt.Button(img, Rgb(0x3CC65A));
        painters["button_blue"] = img => UiArt.Button(img, Rgb(0x3A9BF0));
        painters["button_pink"] = img => UiArt.Button(img, Rgb(0xF2569A));
        painters["button_disabled"] = img => UiArt.Button(img, Rgb(0x9A94AE));
        painters["button_round"] = img => UiArt.RoundButton(img, Rgb(0x8E5BD8));
        painters["button_close"] = UiArt.CloseButton;
        // Unlike the for loops, foreach gives each pass its own variable, so the lambda can
        // capture icon directly. The name is passed on because UiArt.Icon serves the whole list.
        foreach (var icon in new[]
        {
            "icon_settings", "icon_pause", "icon_sound_on", "icon_sound_off", "icon_music_on", "icon_music_off", "icon_play",
            "icon_replay", "icon_next", "icon_help", "icon_info", "icon_leaderboard", "icon_plus", "icon_clock",
        })
        {
            painters[icon] = img => UiArt.Icon(img, icon);
        }

        painters["star_on"] = img => UiArt.Star(img, on: true);
        painters["star_off"] = img => UiArt.Star(img, on: false);
        // The small stars share the large stars' painter; a difference in size can come only from
        // the sprite's own dimensions.
        painters["star_small_on"] = img => UiArt.Star(img, on: true);
        painters["star_small_off"] = img => UiArt.Star(img, on: false);
        painters["heart"] = img => UiArt.Heart(img, full: true);
        painters["heart_empty"] = img => UiArt.Heart(img, full: false);
        // The radius is half the image's Unit less 5, so a Unit of 100 gives 45.
        painters["coin"] = img => UiArt.Coin(img, img.Cx, img.Cy, (img.Unit / 2f) - 5);
        for (var i = 0; i < 6; i++)
        {
            // Copied for the same reason as the candy colour; otherwise coins_0 to coins_5 would
            // all be painted with size 6.
            var size = i;
            painters["coins_" + i] = img => UiArt.CoinPile(img, size);
        }

        painters["booster_lollipop"] = UiArt.Lollipop;
        painters["booster_bomb"] = UiArt.Bomb;
        painters["booster_switch"] = UiArt.Switch;
        painters["booster_colorbomb"] = CandyArt.ColorBomb;
        painters["avatar_girl"] = img => UiArt.Avatar(img, girl: true);
        painters["avatar_boy"] = img => UiArt.Avatar(img, girl: false);
        painters["avatar_frame"] = UiArt.AvatarFrame;
        painters["progress_bg"] = UiArt.ProgressBack;
        painters["progress_fill"] = UiArt.ProgressFill;
        // The fill painted as wide as it is tall is its round end.
        painters["progress_cap"] = UiArt.ProgressFill;
        painters["tick"] = UiArt.Tick;
        painters["cross"] = UiArt.Cross;
        Textual("badge_popular", img => UiArt.Badge(img, Rgb(0xF2569A), Text, "Popular"));
        Textual("badge_best", img => UiArt.Badge(img, Rgb(0x3CC65A), Text, "Best"));
        foreach (var level in new[] { "level_current", "level_played", "level_locked" })
        {
            painters[level] = img => UiArt.LevelButton(img, level);
        }

        painters["level_shine"] = UiArt.Shine;
        painters["map_path_dot"] = UiArt.PathDot;
        painters["cloud"] = UiArt.Cloud;
        Textual("compliment_good", img => UiArt.Word(img, Text, "Good", Rgb(0x9DF06B), Rgb(0x1FA34A), Rgb(0x0E5A2A)));
        Textual("compliment_super", img => UiArt.Word(img, Text, "Super", Rgb(0x9FE3FF), Rgb(0x2E7BF0), Rgb(0x163A8A)));
        Textual("compliment_yummy", img => UiArt.Word(img, Text, "Yummy", Rgb(0xFFE36B), Rgb(0xFF5FA2), Rgb(0x9C1F52)));
        painters["girl_character"] = UiArt.GirlCharacter;
        painters["toggle_on"] = img => UiArt.Toggle(img, on: true);
        painters["toggle_off"] = img => UiArt.Toggle(img, on: false);
        painters["slider_track"] = UiArt.SliderTrack;
        painters["slider_knob"] = UiArt.SliderKnob;
    }

    /// <summary>What text-art is painted with; it may be set once the font for it is loaded, before any text-art is painted.</summary>
    public ITextMasker? Text { get; set; }

    /// <summary>Whether the name has art of its own (otherwise it is painted from its kind and tint).</summary>
    public bool HasPainter(string name) => painters.ContainsKey(name);

    /// <summary>Whether the picture is text-art, painted with <see cref="Text"/>.</summary>
    public bool UsesText(string name) => textual.Contains(name);

    /// <summary>Paints a sprite at its pixel size times <paramref name="scale"/>; never throws for an unknown name.</summary>
    public PixelImage Paint(Sprite sprite, float scale = 1f)
    {
        // Rounded up so that a fractional size never loses its last column or row: 33 wide at
        // scale 1.5 is 49.5, which becomes 50.
        var img = new PixelImage((int)MathF.Ceiling(sprite.Width * scale), (int)MathF.Ceiling(sprite.Height * scale));
        // Both conditions matter: a Solid or Dot sprite is painted by kind even if its name
        // matches a painter.
        if (sprite.Kind == SpriteKind.Art && painters.TryGetValue(sprite.Name, out var paint))
        {
            paint(img);
            return img;
        }

        switch (sprite.Kind)
        {
            case SpriteKind.Solid:
                img.Fill(Shapes.Everything, sprite.Tint);
                break;
            case SpriteKind.Dot:
                // The same drawing as "particle"; the sprite's tint is not used.
                BoardArt.Particle(img);
                break;
            // Catches Art sprites with no painter as well as the remaining kinds, which is why an
            // unknown name yields a panel and not an exception.
            default:
                UiArt.TintPanel(img, sprite.Tint);
                break;
        }

        return img;
    }

    /// <summary>
    /// Registers in both collections at once. A text picture added straight to painters would still
    /// paint, but UsesText would answer false for it. Repeating a name replaces the earlier
    /// painter.
    /// </summary>
    private void Textual(string name, Action<PixelImage> painter)
    {
        painters[name] = painter;
        textual.Add(name);
    }
}
