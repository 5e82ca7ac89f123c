/*
 * Describes the game's pictures as named sizes and puts them in a SpriteRegistry; nothing is
 * painted here. Register is the one list, and CreateShared runs it once to fill Shared when the
 * class is initialised, while a caller with its own registry can pass that in. Candy pictures get
 * their keys from the four name methods, which turn a colour index into a string, so art, board
 * and popups must agree on that spelling. The three private factories at the end fix the size and
 * scale of board pieces, cells and UI pictures.
 */
using Lumora.Platform;

namespace Lumora.Ui.Art;

/// <summary>
/// Every picture the game uses, by name, with its size in pixels. Board pictures are world sprites at
/// 100 pixels per unit; UI pictures are drawn at their pixel size on the 720 × 1280 canvas. The desktop
/// paints each of them once at start-up.
/// </summary>
public static class GameSprites
{
    /// <summary>
    /// Divides pixels into world units: a 78 pixel piece is 0.78 units wide and a 720 pixel beam is
    /// 7.2.
    /// </summary>
    public const float Ppu = 100f;

    /// <summary>A candy is 0.78 world units across, so nine columns fit the 7.2-unit-wide screen.</summary>
    public const float PieceSize = 78f;

    /// <summary>A cell background, drawn at 1.11 times this.</summary>
    public const float CellSize = 72f;

    /// <summary>
    /// The position in this array is the colour index taken by the name methods, and CandyColors
    /// must keep the same order. It has to stay above Shared: static initialisers run from top to
    /// bottom, and building Shared already reads these names.
    /// </summary>
    public static readonly string[] ColorNames = ["Blue", "Green", "Orange", "Purple", "Red", "Yellow"];

    /// <summary>The hue of each candy colour, in the order of <see cref="ColorNames"/>; effects and art share it.</summary>
    public static readonly Color[] CandyColors =
    [
        Color.FromRgb(0x2F86F6), Color.FromRgb(0x39C447), Color.FromRgb(0xFF8A1C), Color.FromRgb(0xA44BEA), Color.FromRgb(0xEE2F48), Color.FromRgb(0xFFCE1A),
    ];

    /// <summary>Every picture, for templates and effects built before or outside a host.</summary>
    public static SpriteRegistry Shared { get; } = CreateShared();

    /// <summary>
    /// Candy(0) gives "candy_blue". An index outside 0 to 5 throws. HelpPopup spells such keys out
    /// as literals, so a changed prefix must be changed there too.
    /// </summary>
    public static string Candy(int color) => "candy_" + ColorNames[color].ToLowerInvariant();

    /// <summary>
    /// The h stands in the key before the colour: StripedHorizontal(1) gives "striped_h_green".
    /// </summary>
    public static string StripedHorizontal(int color) => "striped_h_" + ColorNames[color].ToLowerInvariant();

    /// <summary>
    /// Differs from the horizontal key by one letter: StripedVertical(1) gives "striped_v_green".
    /// </summary>
    public static string StripedVertical(int color) => "striped_v_" + ColorNames[color].ToLowerInvariant();

    /// <summary>
    /// Wrapped(5) gives "wrapped_yellow", from the last valid index.
    /// </summary>
    public static string Wrapped(int color) => "wrapped_" + ColorNames[color].ToLowerInvariant();

    /// <summary>Registers every picture, with the "Game/" paths the goal icons are loaded by.</summary>
    public static void Register(SpriteRegistry sprites)
    {
        // Six colours times four shapes make 24 pictures.
        for (var c = 0; c < ColorNames.Length; c++)
        {
            // The path keeps the capital of the colour name while the key is lower case: colour 0
            // is "candy_blue" and "Game/BlueCandy". Striped and wrapped candies are registered
            // without a path.
            sprites.Add(Piece(Candy(c)), "Game/" + ColorNames[c] + "Candy");
            sprites.Add(Piece(StripedHorizontal(c)));
            sprites.Add(Piece(StripedVertical(c)));
            sprites.Add(Piece(Wrapped(c)));
        }

        // Pieces without a colour need one entry apiece, at the same 78 pixels as a candy.
        sprites.Add(Piece("color_bomb"), "Game/ColorBomb");
        sprites.Add(Piece("marshmallow"), "Game/Marshmallow");
        sprites.Add(Piece("chocolate"), "Game/Chocolate");
        sprites.Add(Piece("unbreakable"), "Game/Unbreakable");
        sprites.Add(Piece("cherry"), "Game/Cherry");
        sprites.Add(Piece("watermelon"), "Game/Watermelon");

        // Cell pictures share one size, so a cover such as honey or ice matches the background
        // cell it lies on.
        sprites.Add(Cell("cell_dark"));
        sprites.Add(Cell("cell_light"));
        sprites.Add(Cell("honey"), "Game/Honey");
        sprites.Add(Cell("ice"), "Game/Ice");
        // Two syrup pictures, one per thickness, though FxPool plays the same explosion for both.
        sprites.Add(Cell("syrup1"), "Game/Syrup1");
        sprites.Add(Cell("syrup2"), "Game/Syrup2");
        sprites.Add(Cell("frozen"), "Game/Frozen");
        sprites.Add(Cell("cell_none"), "Game/None");
        sprites.Add(Cell("cell_select"));
        sprites.Add(Cell("cell_cursor"));
        // Twice a cell: the fingertip at the centre points at a piece, the hand below reaches over the next cell.
        sprites.Add(new Sprite("hand", CellSize * 2f, CellSize * 2f, Ppu));

        // Effects.
        sprites.Add(new Sprite("particle", 24, 24, Ppu) { Kind = SpriteKind.Dot });
        // Effects without an explicit Kind keep the default one of Sprite.
        sprites.Add(new Sprite("spark", 32, 32, Ppu));
        sprites.Add(new Sprite("star_particle", 32, 32, Ppu));
        sprites.Add(new Sprite("shard", 24, 24, Ppu));
        // At 100 pixels per unit this beam is 7.2 by 0.6 units, the full width of the screen; the
        // vertical one is 0.6 by 12.8.
        sprites.Add(new Sprite("beam_h", 720, 60, Ppu));
        sprites.Add(new Sprite("beam_v", 60, 1280, Ppu));
        sprites.Add(new Sprite("ring", 240, 240, Ppu));
        sprites.Add(new Sprite("flash", 160, 160, Ppu));

        // Backgrounds and UI.
        sprites.Add(new Sprite("white", 4, 4) { Kind = SpriteKind.Solid });
        // Backgrounds have exactly the canvas size, 720 by 1280.
        sprites.Add(Ui("background_home", 720, 1280));
        sprites.Add(Ui("background_map", 720, 1280));
        sprites.Add(Ui("background_game", 720, 1280));
        sprites.Add(Ui("board_frame", 700, 700));
        sprites.Add(Ui("logo", 560, 220));
        sprites.Add(Ui("panel", 600, 760));
        sprites.Add(Ui("panel_small", 560, 420));
        sprites.Add(Ui("hud_panel", 200, 150));
        sprites.Add(Ui("ribbon", 560, 120));
        // This is the picture's own size; a caller may ask for another, as the Play button of
        // HomeScene does with 360 by 120.
        sprites.Add(Ui("button_green", 300, 100));
        sprites.Add(Ui("button_blue", 300, 100));
        sprites.Add(Ui("button_pink", 300, 100));
        sprites.Add(Ui("button_disabled", 300, 100));
        sprites.Add(Ui("button_round", 96, 96));
        sprites.Add(Ui("button_close", 80, 80));
        sprites.Add(Ui("icon_settings", 64, 64));
        sprites.Add(Ui("icon_pause", 64, 64));
        // On and off icons are equal in size because HomeScene swaps one for the other on the same
        // image.
        sprites.Add(Ui("icon_sound_on", 64, 64));
        sprites.Add(Ui("icon_sound_off", 64, 64));
        sprites.Add(Ui("icon_music_on", 64, 64));
        sprites.Add(Ui("icon_music_off", 64, 64));
        sprites.Add(Ui("icon_play", 64, 64));
        sprites.Add(Ui("icon_replay", 64, 64));
        sprites.Add(Ui("icon_next", 64, 64));
        sprites.Add(Ui("icon_help", 64, 64));
        sprites.Add(Ui("icon_info", 64, 64));
        sprites.Add(Ui("icon_leaderboard", 64, 64));
        sprites.Add(Ui("icon_plus", 48, 48));
        sprites.Add(Ui("icon_clock", 96, 96));
        sprites.Add(Ui("star_on", 96, 96));
        sprites.Add(Ui("star_off", 96, 96));
        sprites.Add(Ui("star_small_on", 36, 36));
        sprites.Add(Ui("star_small_off", 36, 36));
        // Both hearts are 80 by 72, so ExitGamePopup can replace the empty one with the whole one
        // without a new layout.
        sprites.Add(Ui("heart", 80, 72));
        sprites.Add(Ui("heart_empty", 80, 72));
        sprites.Add(Ui("coin", 64, 64));
        for (var i = 0; i < 6; i++)
        {
            // Gives "coins_0" to "coins_5", all of one size.
            sprites.Add(Ui("coins_" + i, 140, 110));
        }

        sprites.Add(Ui("booster_lollipop", 96, 96));
        sprites.Add(Ui("booster_bomb", 96, 96));
        sprites.Add(Ui("booster_switch", 96, 96));
        sprites.Add(Ui("booster_colorbomb", 96, 96));
        sprites.Add(Ui("avatar_girl", 110, 110));
        sprites.Add(Ui("avatar_boy", 110, 110));
        sprites.Add(Ui("avatar_frame", 130, 130));
        // Background and fill are equal in size, and the cap is as wide as the bar is high, 36.
        sprites.Add(Ui("progress_bg", 420, 36));
        sprites.Add(Ui("progress_fill", 420, 36));
        sprites.Add(Ui("progress_cap", 36, 36));
        sprites.Add(Ui("tick", 56, 56));
        sprites.Add(Ui("cross", 56, 56));
        sprites.Add(Ui("badge_popular", 150, 44));
        sprites.Add(Ui("badge_best", 150, 44));
        sprites.Add(Ui("level_current", 120, 120));
        sprites.Add(Ui("level_played", 120, 120));
        sprites.Add(Ui("level_locked", 120, 120));
        sprites.Add(Ui("level_shine", 170, 170));
        sprites.Add(Ui("map_path_dot", 24, 24));
        sprites.Add(Ui("cloud", 720, 420));
        sprites.Add(Ui("compliment_good", 420, 150));
        sprites.Add(Ui("compliment_super", 420, 150));
        sprites.Add(Ui("compliment_yummy", 420, 150));
        sprites.Add(Ui("girl_character", 140, 160));
        sprites.Add(Ui("toggle_on", 120, 56));
        sprites.Add(Ui("toggle_off", 120, 56));
        sprites.Add(Ui("slider_track", 220, 30));
        sprites.Add(Ui("slider_knob", 48, 48));
    }

    private static SpriteRegistry CreateShared()
    {
        // A registry of its own, filled before it is published through Shared.
        var registry = new SpriteRegistry();
        Register(registry);
        return registry;
    }

    /// <summary>
    /// 78 pixels at 100 per unit make 0.78 world units.
    /// </summary>
    private static Sprite Piece(string name) => new(name, PieceSize, PieceSize, Ppu);

    /// <summary>
    /// 72 pixels make 0.72 units; drawn at 1.11 times that, a cell is about 0.8, and nine of them
    /// about 7.2.
    /// </summary>
    private static Sprite Cell(string name) => new(name, CellSize, CellSize, Ppu);

    /// <summary>
    /// A scale of 1 makes one canvas unit equal one pixel, unlike the board pictures.
    /// </summary>
    private static Sprite Ui(string name, float w, float h) => new(name, w, h, 1f);
}
