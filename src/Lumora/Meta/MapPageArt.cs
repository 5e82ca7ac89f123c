using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>
/// Dresses a page for the stretch of the map it shows: the theme's veil, bushes, road and props, a
/// different scatter of props on every page, and no road beyond the last level.
/// </summary>
public sealed class MapPageArt : Behaviour, IScrollCell
{
    public UiImage background = null!;
    public UiImage wash = null!;
    public SceneNode hedge = null!;
    public SceneNode ground = null!;
    public List<UiImage> props = new();
    public List<UiImage> bushes = new();
    public List<(UiImage Edge, UiImage Top, float Along)> road = new();

    public MapTheme Theme { get; private set; } = MapTheme.Meadow;

    /// <summary>How far up the page the road goes: to just past the highest level on it.</summary>
    public static float RoadEnd(int idx)
    {
        var firstLevel = ((LevelScene.MAX_PAGE_INDEX - idx) * MapPage.ButtonsPerPage) + 1;
        var shown = Math.Clamp(LevelScene.MAX_LEVEL - firstLevel + 1, 0, MapPage.ButtonsPerPage);
        if (shown == MapPage.ButtonsPerPage)
        {
            return float.MaxValue;
        }

        return shown == 0 ? -1f : MapPage.Buttons[shown - 1].Along + (MapPage.Spacing * 0.75f);
    }

    public void ScrollCellIndex(int idx)
    {
        Theme = MapTheme.ForPage(idx);
        wash.Color = Theme.Wash;
        // Every other page turned round, so the sky meets sky and the meadow meets meadow at each seam.
        background.Node.LocalRotation = (LevelScene.MAX_PAGE_INDEX - idx) % 2 == 1 ? 180f : 0f;

        foreach (var bush in bushes)
        {
            bush.Color = Theme.Bush;
        }

        hedge.SetActive(MapTheme.EndsTheme(idx));
        ground.SetActive(idx == LevelScene.MAX_PAGE_INDEX);
        foreach (var bush in hedge.GetBehavioursInChildren<UiImage>())
        {
            bush.Color = Theme.Bush;
        }

        foreach (var bush in ground.GetBehavioursInChildren<UiImage>())
        {
            bush.Color = Theme.Bush;
        }

        var end = RoadEnd(idx);
        foreach (var (edge, top, along) in road)
        {
            var shown = along <= end;
            edge.Node.SetActive(shown);
            top.Node.SetActive(shown);
            edge.Color = Theme.RoadEdge;
            top.Color = Theme.Road;
        }

        for (var i = 0; i < props.Count; i++)
        {
            var hash = Hash(idx, i);
            var prop = props[i];
            // About three props in four, so neighbouring pages never look alike.
            var shown = hash % 4 != 0;
            prop.Node.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var name = Theme.Props[(int)((hash >> 4) % (uint)Theme.Props.Length)];
            prop.Sprite = UiKit.Sprite(name);
            var size = PropSize(name) * (0.8f + (((hash >> 9) % 40) / 100f));
            prop.Size = new System.Numerics.Vector2(size, size);
            prop.Node.LocalRotation = ((int)((hash >> 14) % 41)) - 20f;
        }
    }

    public void ScrollCellReturn()
    {
    }

    private static float PropSize(string sprite) => sprite switch
    {
        "booster_lollipop" or "booster_bomb" or "booster_switch" => 84f,
        "star_small_on" => 40f,
        "star_on" => 58f,
        "coin" => 48f,
        _ => 66f,
    };

    private static uint Hash(int idx, int slot)
    {
        var h = (uint)((idx * 73856093) ^ (slot * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h;
    }
}
