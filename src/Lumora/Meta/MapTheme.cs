using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>
/// The look of a stretch of the map: four pages (80 levels) share one, from the meadow at the bottom up
/// to the starry sky at the top, so climbing the map feels like travelling.
/// </summary>
public sealed record MapTheme(
    string Name,
    Color Wash,
    Color Bush,
    Color Road,
    Color RoadEdge,
    string[] Props)
{
    public const int PagesPerTheme = 4;

    public static readonly MapTheme Meadow = new(
        "Meadow",
        Color.Clear,
        Color.FromRgb(0x4FBF5A),
        Color.FromRgb(0xFFF3D6),
        Color.FromRgb(0xC9925A),
        ["booster_lollipop", "candy_red", "cherry", "candy_green", "candy_yellow", "watermelon"]);

    public static readonly MapTheme CandyLand = new(
        "Candy land",
        Color.FromRgb(0xFFC2E2, 0.72f),
        Color.FromRgb(0xFF8CC6),
        Color.FromRgb(0xFFFFFF),
        Color.FromRgb(0xE0609E),
        ["wrapped_purple", "booster_lollipop", "candy_purple", "striped_v_red", "marshmallow", "wrapped_red"]);

    public static readonly MapTheme Caramel = new(
        "Caramel coast",
        Color.FromRgb(0xFFD89C, 0.68f),
        Color.FromRgb(0xF2A93B),
        Color.FromRgb(0xFFF8E6),
        Color.FromRgb(0xB9773A),
        ["candy_orange", "chocolate", "coin", "candy_yellow", "wrapped_orange", "striped_h_orange"]);

    public static readonly MapTheme Frost = new(
        "Frost peaks",
        Color.FromRgb(0xF0F8FF, 0.6f),
        Color.FromRgb(0xF2FAFF),
        Color.FromRgb(0xFFFFFF),
        Color.FromRgb(0x6FA8E0),
        ["candy_blue", "striped_h_blue", "wrapped_blue", "candy_purple", "booster_switch", "star_small_on"]);

    public static readonly MapTheme StarrySky = new(
        "Starry sky",
        Color.FromRgb(0x6A55C8, 0.5f),
        Color.FromRgb(0xFFFFFF),
        Color.FromRgb(0xFFF6FF),
        Color.FromRgb(0x8E6FD8),
        ["star_small_on", "color_bomb", "star_on", "candy_purple", "star_small_on", "wrapped_yellow"]);

    /// <summary>Bottom of the map first.</summary>
    public static readonly MapTheme[] All = [Meadow, CandyLand, Caramel, Frost, StarrySky];

    /// <summary>Whether the page above this one belongs to the next theme up the map.</summary>
    public static bool EndsTheme(int idx) => idx > 0 && (LevelScene.MAX_PAGE_INDEX - idx) % PagesPerTheme == PagesPerTheme - 1;

    /// <summary>The theme of a page of the map by its page index (0 at the top).</summary>
    public static MapTheme ForPage(int idx)
    {
        var fromBottom = Math.Clamp(LevelScene.MAX_PAGE_INDEX - idx, 0, LevelScene.MAX_PAGE_INDEX);
        return All[Math.Min(fromBottom / PagesPerTheme, All.Length - 1)];
    }
}
