/*
 * Drives the level map on a headless host and checks its pages, buttons, avatar, opening scroll,
 * header and popups. MapFixture opens the map from saved progress and looks up pages by index and
 * buttons by level number. Page indexes run against level numbers: page 19, at the bottom, holds
 * levels 1 to 20, and page idx starts at level 381 - 20 * idx. The content position is 0 at the
 * top of the map and largest at the bottom. Scrolling reuses page cells, so a button has to be
 * looked up again once the map has moved.
 */
using System.Numerics;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Ui;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Meta;

public class LevelMapTests
{
    /// <summary>
    /// One step of the headless clock. Tests use it to stop just before a timed change, or to allow
    /// a few frames of delay after it.
    /// </summary>
    private const double Frame = HeadlessRun.FrameTime;

    /// <summary>
    /// Page 1 starts at 381 - 20 = 361 and would run to 380, so its last 5 buttons, 376 to 380, are
    /// hidden. Page 0 starts at 381, so all 20 of its buttons are.
    /// </summary>
    [Theory]
    // page index, its first level, buttons hidden (past 375), cloud over the page
    [InlineData(0, 381, 20, false)]
    [InlineData(1, 361, 5, true)]
    [InlineData(2, 341, 0, false)]
    [InlineData(18, 21, 0, false)]
    [InlineData(19, 1, 0, false)]
    public void A_page_numbers_its_buttons_upwards_hides_those_past_375_and_only_the_page_of_375_has_the_cloud(int idx, int first, int hidden, bool cloud)
    {
        var (host, _, map) = MapFixture.Open(next: 30);
        // Set straight, as the page of sky beyond the last level lies past where scrolling stops.
        map.scrollRect.ContentY = idx * MapPage.Height;
        // No frame runs between setting ContentY and this lookup, so moving the content has to
        // bind the page cells at once.
        var page = MapFixture.Pages(map)[idx];
        var buttons = MapFixture.Buttons(page);

        Assert.Equal("LevelMap_" + idx, page.Node.Name);
        Assert.Equal(Enumerable.Range(first, 20), buttons.Select(b => b.numLevel));
        Assert.Equal(hidden, buttons.Count(b => !b.Node.ActiveSelf));
        Assert.All(buttons.Where(b => !b.Node.ActiveSelf), b => Assert.True(b.numLevel > LevelScene.MAX_LEVEL));
        // The pattern counts a missing mask the same as an inactive one: no cloud.
        Assert.Equal(cloud, page.mask is { ActiveSelf: true });
        if (cloud)
        {
            Assert.Same(page.Node.Find("toproot"), page.mask!.Parent);
        }

        // Higher levels sit higher up the page.
        var heights = buttons.Select(b => b.Node.LocalPosition.Y).ToList();
        Assert.Equal(heights.OrderBy(y => y), heights);

        // Once the page of 375 has moved on, no cell keeps a cloud showing.
        map.scrollRect.ScrollToCell(10, -1f);
        // Cells are reused, so the one that showed page 1 may now show another page. A cloud left
        // switched on would turn up there.
        Assert.All(MapFixture.Pages(map).Values, p => Assert.False(p.mask is { ActiveSelf: true }));
    }

    /// <summary>
    /// Page 1 begins at level 361, so its road passes 15 buttons, 361 to 375, and stops. Page 0
    /// lies wholly beyond the last level and has no road.
    /// </summary>
    [Theory]
    // page index, its theme, how many of its levels the road reaches (past the last one it ends)
    [InlineData(19, "Meadow", 20)]
    [InlineData(15, "Candy land", 20)]
    [InlineData(2, "Starry sky", 20)]
    [InlineData(1, "Starry sky", 15)]
    [InlineData(0, "Starry sky", 0)]
    public void Each_stretch_of_the_map_wears_its_theme_and_the_road_ends_at_level_375(int idx, string theme, int reached)
    {
        var (_, _, map) = MapFixture.Open(next: 30);
        map.scrollRect.ContentY = idx * MapPage.Height;
        var art = MapFixture.Pages(map)[idx].Node.GetBehaviour<MapPageArt>()!;
        Assert.Equal(theme, art.Theme.Name);
        // Finds how far along the page the visible road gets. With no piece active, as on page 0,
        // the default of -1 stands in for the maximum, so the count below comes to 0 and Max does
        // not throw on an empty sequence.
        var shown = art.road.Where(r => r.Top.Node.ActiveSelf).Select(r => r.Along).DefaultIfEmpty(-1f).Max();
        Assert.Equal(reached, MapPage.Buttons.Count(b => b.Along <= shown));
        // A full page must show its road to the very end, not only as far as its last button; a
        // page with fewer levels in reach must have some piece switched off.
        Assert.Equal(reached == 20, art.road.All(r => r.Top.Node.ActiveSelf));
    }

    [Fact]
    public void Scrolling_the_whole_map_keeps_two_or_three_page_cells_and_a_child_that_is_no_button_is_reported()
    {
        var (host, _, map) = MapFixture.Open(next: 30);
        // Goes from the bottom to the top in steps of 333, so that cells are rebound many times
        // along the way. The count afterwards shows that they were reused and did not pile up.
        for (var y = map.scrollRect.MaxContentY; y >= 0f; y -= 333f)
        {
            map.scrollRect.ContentY = y;
        }

        var cells = map.scrollView.Children.Count(c => c.HasBehaviour<mapCell>());
        Assert.InRange(cells, 2, 3);

        var page = MapFixture.Pages(map).Values.First();
        // A child without a level button, put where the page expects only buttons.
        page.btnListObj.AddChild(new SceneNode("Stray"));
        var lines = new List<string>();
        var old = Log.SetSink((level, line) => lines.Add(level + " " + line));
        try
        {
            // The name is read before ScrollCellIndex rebinds the page, and the expected message
            // carries this earlier name.
            var name = page.Node.Name;
            page.ScrollCellIndex(5);
            Assert.Equal(["error level: " + name + " Stray"], lines);
        }
        finally
        {
            // The log sink is shared by the whole process, so the previous one is put back even
            // when an assertion fails.
            Log.SetSink(old);
        }
    }

    /// <summary>
    /// Stars turn gold from the first one on: a stored 2 gives gold, gold, grey. Values outside 1
    /// to 3, here 0 and 7, show all three gold.
    /// </summary>
    [Theory]
    // stars stored for the played level, which of its three stars are gold
    [InlineData(3, new[] { true, true, true })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(0, new[] { true, true, true })]
    [InlineData(7, new[] { true, true, true })]
    public void A_played_level_shows_its_stars_the_current_level_shines_and_a_locked_level_shows_only_its_number(int stars, bool[] gold)
    {
        // With level 5 next, level 3 counts as played, 5 as current and 9 as locked, which gives
        // one button of each look.
        var (host, _, map) = MapFixture.Open(next: 5, saves: p => p.SetInt("level_stars_3", stars));
        var played = MapFixture.Button(map, 3)!;
        var current = MapFixture.Button(map, 5)!;
        var locked = MapFixture.Button(map, 9)!;

        Assert.Equal(gold, played.listImage!.Select(i => i.Sprite == played.yellowStarSprite));
        Assert.Equal(host.Sprites.Load("star_small_off"), played.graySp);

        // button, sprite, blue number, pink number, locked number, shine, stars
        (LevelButton Button, Sprite Sprite, bool Blue, bool Pink, bool Grey, bool Shine, bool Stars)[] looks =
        [
            (played, played.playedButtonSprite, false, true, false, false, true),
            (current, current.currentButtonSprite, true, false, false, true, false),
            (locked, locked.lockedButtonSprite, false, false, true, false, false),
        ];
        foreach (var (button, sprite, blue, pink, grey, shine, shown) in looks)
        {
            Assert.Same(sprite, button.buttonImage.Sprite);
            Assert.Equal((blue, pink, grey, shine), (button.numLevelTextBlue.Node.ActiveSelf, button.numLevelTextPink.Node.ActiveSelf, button.numLevelTextLocked.Node.ActiveSelf, button.shineAnimation.ActiveSelf));
            // This expression is also false when just one star is hidden, so for the current and
            // locked buttons it proves only that the full set is not showing.
            Assert.Equal(shown, button.star1.ActiveSelf && button.star2.ActiveSelf && button.star3.ActiveSelf);
            // The number is written to the pink and locked texts of every button, including those
            // whose text is hidden in its present state.
            Assert.Equal(button.numLevel.ToString(), button.numLevelTextPink.Text);
            Assert.Equal(button.numLevel.ToString(), button.numLevelTextLocked.Text);
        }
    }

    /// <summary>
    /// The avatar walks only when the last chosen level is the one just before the next level, as
    /// with 7 and 8. A choice of 3 with 8 next makes it appear on 8 directly, and so does 375 with
    /// 375. The pair 20 and 21 makes it cross from page 19 to page 18.
    /// </summary>
    [Theory]
    // next level, last chosen level, the level the avatar appears on, the level it ends on
    [InlineData(1, 0, 1, 1)]
    [InlineData(8, 7, 7, 8)]
    [InlineData(8, 3, 8, 8)]
    [InlineData(21, 20, 20, 21)]
    [InlineData(375, 375, 375, 375)]
    public void The_avatar_walks_from_the_level_just_won_and_otherwise_appears_on_the_current_level(int next, int sel, int from, int to)
    {
        var (host, _, map) = MapFixture.Open(next, sel);
        Assert.True(host.RunUntil(() => MapFixture.Avatar(map) != null, 2));
        var appeared = host.Time;
        var avatar = MapFixture.Avatar(map)!;
        var start = MapFixture.Button(map, from)!;
        Assert.Equal(0f, MapFixture.FromSpotOver(avatar, start).Length(), 0.01f);
        Assert.True(MapFixture.InView(avatar), $"the avatar is at {MapFixture.OnCanvas(avatar)}");

        var walks = from != to;
        // Scrolling by hand is locked during the walk, so scrollRect.Vertical turning true again
        // is the sign that the avatar has arrived. Later tests wait for it too.
        Assert.Equal(walks, !map.scrollRect.Vertical);
        Assert.Equal(!walks, avatar.GetBehaviour<LevelAvatar>()!.floating);
        if (walks)
        {
            // One frame before the pause ends, the avatar must not have left its start.
            host.RunFor(LevelScene.WalkPause - Frame);
            Assert.Equal(0f, MapFixture.FromSpotOver(avatar, start).Length(), 0.01f);
            Assert.True(host.RunUntil(() => map.scrollRect.Vertical, 3));
            // The walk may end up to three frames late, since time advances in whole frames, but
            // never early.
            Assert.InRange(host.Time - appeared, LevelScene.WalkPause + LevelScene.WalkTime, LevelScene.WalkPause + LevelScene.WalkTime + (3 * Frame));
        }

        var end = MapFixture.Button(map, to)!;
        Assert.Same(avatar, end.avatorObj);
        // The avatar hangs on the node two levels above the button, so after a walk across pages
        // it has to belong to the page of the level it reached.
        Assert.Same(end.Node.Parent!.Parent, avatar.Parent);
        Assert.True(avatar.GetBehaviour<LevelAvatar>()!.floating);

        // It bobs over its level and stays there.
        for (var i = 0; i < 10; i++)
        {
            host.RunFor(0.37);
            var off = MapFixture.FromSpotOver(avatar, end);
            Assert.True(MathF.Abs(off.X) < 0.01f && MathF.Abs(off.Y) <= 15f, $"off by {off}");
        }

        Assert.True(map.bMove);
    }

    [Theory]
    // "avatar_selected", the picture
    [InlineData(0, "avatar_girl")]
    [InlineData(1, "avatar_boy")]
    public void The_avatar_is_the_girl_or_the_boy_the_player_chose(int selected, string picture)
    {
        var (host, _, map) = MapFixture.Open(next: 1, saves: p => p.SetInt("avatar_selected", selected));
        Assert.True(host.RunUntil(() => MapFixture.Avatar(map) != null, 2));
        host.RunFrames(1);
        Assert.Equal(picture, MapFixture.Avatar(map)!.GetBehaviour<LevelAvatar>()!.avatarImage.Sprite!.Name);
    }

    [Fact]
    public void Scrolling_the_avatars_page_away_and_back_finds_it_still_on_the_current_level()
    {
        // Choosing 7 with 8 next makes the avatar walk first, so the scrolling below starts only
        // after it has arrived.
        var (host, _, map) = MapFixture.Open(next: 8, sel: 7);
        Assert.True(host.RunUntil(() => map.scrollRect.Vertical && MapFixture.Avatar(map) != null, 3));
        var avatar = MapFixture.Avatar(map)!;

        // Far enough up that every cell is reused, then back down page by page.
        map.scrollRect.ScrollToCell(12, -1f);
        // Level 8 is on page 19, far below page 12, so the avatar must be hidden along with its
        // page and not ride on a reused cell.
        Assert.False(avatar.ActiveInHierarchy);
        for (var idx = 13; idx <= 19; idx++)
        {
            map.scrollRect.ScrollToCell(idx, -1f);
        }

        var button = MapFixture.Button(map, 8)!;
        Assert.True(avatar.ActiveInHierarchy);
        Assert.Same(avatar, button.avatorObj);
        Assert.True(MapFixture.FromSpotOver(avatar, button).Length() <= 15f);
        // Inactive buttons are searched as well, because a reused cell could keep an old reference
        // to the avatar without showing it.
        Assert.Single(map.scrollView.GetBehavioursInChildren<LevelButton>(includeInactive: true), b => b.avatorObj == avatar);
    }

    /// <summary>
    /// The page of a level is 19 - (level - 1) / 20 in whole numbers: 20 gives 19, 21 gives 18, and
    /// 375 gives 19 - 18 = 1.
    /// </summary>
    [Theory]
    // next level, the page it is on
    [InlineData(1, 19)]
    [InlineData(7, 19)]
    [InlineData(20, 19)]
    [InlineData(21, 18)]
    [InlineData(40, 18)]
    [InlineData(45, 17)]
    [InlineData(199, 10)]
    [InlineData(200, 10)]
    [InlineData(361, 1)]
    [InlineData(375, 1)]
    public void The_map_opens_at_level_1_and_a_tenth_of_a_second_later_moves_to_the_page_of_the_next_level(int next, int page)
    {
        var (host, _, map) = MapFixture.Open(next);
        Assert.Contains(19, MapFixture.Pages(map).Keys);
        Assert.Equal(map.scrollRect.MaxContentY, map.scrollRect.ContentY);

        host.RunFor(LevelScene.ScrollDelay - Frame);
        // Just before the delay ends the map still rests at the bottom, so the wanted page is
        // there only if it is page 19, that is, for levels up to 20.
        Assert.Equal(next <= 20, MapFixture.Pages(map).ContainsKey(page));
        // Two frames carry the clock from one frame before the delay to one frame past it.
        host.RunFor(2 * Frame);
        Assert.Contains(page, MapFixture.Pages(map).Keys);

        // Once the avatar has arrived, the current level is on the screen.
        Assert.True(host.RunUntil(() => map.scrollRect.Vertical && MapFixture.Avatar(map) != null, 3));
        host.RunFor(1.0);
        var current = MapFixture.Button(map, next);
        Assert.NotNull(current);
        Assert.True(MapFixture.InView(current.Node), $"level {next} is at {MapFixture.OnCanvas(current.Node)}");
    }

    [Fact]
    public void The_map_stops_at_its_last_level_and_scrolls_under_the_header_so_the_bars_cover_no_button_and_stay_on_screen()
    {
        var (host, backend, map) = MapFixture.Open(next: 375);
        host.RunFor(2.0);
        // The pointer rests on the middle of the screen, over the map, and the wheel turn is far
        // larger than needed, so the map must be held at its upper limit.
        backend.Pointer.MoveTo(new Vector2(GameHost.ScreenWidth / 2f, GameHost.ScreenHeight / 2f)).Scroll(1000f);
        host.RunFor(2.0);
        Assert.Equal(LevelScene.MapTop, map.scrollRect.ContentY);
        Assert.True(MapFixture.InView(MapFixture.Button(map, 375)!.Node), "the last level is out of view at the top of the map");

        // The view ends where the header begins, and every picture of the bars is drawn on the header.
        var viewTop = MapFixture.OnCanvas(map.scrollRect.Node).Y + (map.scrollRect.Size.Y / 2f);
        Assert.Equal((GameHost.ScreenHeight / 2f) - LevelScene.HeaderHeight, viewTop, 0.01f);
        foreach (var bar in new[] { "BuyLivesBar", "BuyCoinsBar" })
        {
            foreach (var image in map.canvas.Find(bar)!.GetBehavioursInChildren<UiImage>())
            {
                var at = MapFixture.OnCanvas(image.Node);
                Assert.True(at.Y - (image.Size.Y / 2f) >= viewTop, $"{image.Node.Name} of {bar} reaches into the map");
                Assert.True(MathF.Abs(at.X) + (image.Size.X / 2f) <= GameHost.ScreenWidth / 2f, $"{image.Node.Name} of {bar} is cut at the screen's side");
            }
        }
    }

    /// <summary>
    /// A saved 0 becomes 1 without an error, as for a player with no progress yet. Values off the
    /// map, -4 and 9999, are moved to the nearest end, and each logs one error.
    /// </summary>
    [Theory]
    // saved "next_level", what the map takes it for
    [InlineData(0, 1)]
    [InlineData(12, 12)]
    [InlineData(375, 375)]
    [InlineData(-4, 1)]
    [InlineData(9999, 375)]
    public void The_map_reads_the_next_level_once_and_brings_a_saved_value_off_the_map_back_onto_it(int saved, int next)
    {
        var lines = new List<string>();
        var old = Log.SetSink((level, line) => lines.Add(level));
        try
        {
            var (host, _, map) = MapFixture.Open(saves: p => p.SetInt("next_level", saved));
            Assert.Equal(next, map.nextLevel);
            Assert.Equal(saved == next || saved == 0 ? 0 : 1, lines.Count(l => l == "error"));
            // Changing the preference while the map is open must not move it; nextLevel keeps the
            // value read at opening.
            host.Prefs.SetInt("next_level", 3);
            host.RunFrames(1);
            Assert.Equal(next, map.nextLevel);
        }
        finally
        {
            Log.SetSink(old);
        }
    }

    [Fact]
    public void An_open_level_opens_the_level_start_popup_a_locked_one_shakes_and_names_the_level_to_beat_and_without_lives_the_lives_shop()
    {
        var (host, backend, map) = MapFixture.Open(next: 5);
        // Level 2 needs its data in place, since the start popup for it is opened further down.
        MapFixture.AddLevel(host, 2, MapFixture.CandyGoal);
        host.RunFrames(1);

        var locked = MapFixture.Button(map, 9)!.buttonImage.Node.GetBehaviour<AnimatedButton>()!;
        UiFixture.Press(host, backend, locked);
        host.RunFor(0.5);
        Assert.Empty(map.currentPopups);
        Assert.Equal(1, locked.Node.GetBehaviour<Animator>()!.TriggerCount("Locked"));
        Assert.Equal("Beat level 5 first!", map.NoticeText);
        // Half a second of the notice has already passed, so a full NoticeTime more is sure to
        // outlast it.
        host.RunFor(LevelScene.NoticeTime);
        Assert.Null(map.NoticeText);

        UiFixture.Press(host, backend, MapFixture.Button(map, 2)!.buttonImage.Node.GetBehaviour<AnimatedButton>()!);
        Assert.True(host.RunUntil(() => map.currentPopups.Count == 1, 1));
        var popup = map.currentPopups.Peek().GetBehaviour<StartGamePopup>()!;
        Assert.Equal((2, "Level 2"), (popup.numLevel, popup.levelText.Text));
        popup.Close();
        // Gives the popup time to leave the stack, so that the next count of 1 can only mean a new
        // popup.
        host.RunFor(1.0);

        // The same open level now leads to the lives shop, because lives are checked at the press.
        host.Prefs.SetInt("num_lives", 0);
        var open = MapFixture.Button(map, 2)!.buttonImage.Node.GetBehaviour<AnimatedButton>()!;
        UiFixture.Press(host, backend, open);
        Assert.True(host.RunUntil(() => map.currentPopups.Count == 1, 1));
        Assert.Equal("BuyLivesPopup", map.currentPopups.Peek().Name);
    }

    [Fact]
    public void The_avatar_stands_beside_its_button_clear_of_every_button_and_inside_the_screen()
    {
        // The furthest the avatar's centre may be from the middle of the screen with its whole
        // width still inside.
        var half = (GameHost.ScreenWidth / 2f) - (LevelAvatar.Size / 2f);
        for (var level = 1; level <= MapPage.ButtonsPerPage; level++)
        {
            // Levels 1 to 20 stand for every place on a page; the button's place plus the offset
            // for that level gives the avatar's centre.
            var at = MapPage.Buttons[level - 1].Position + new Vector2(LevelScene.AvatarOffsetFor(level).X, LevelScene.AvatarOffsetFor(level).Y);
            Assert.InRange(at.X, -half, half);
            foreach (var (position, _) in MapPage.Buttons)
            {
                // Both are treated as circles: they stay clear when their centres are at least the
                // sum of the two radii apart. The avatar's own button is included.
                Assert.True(Vector2.Distance(at, position) >= (LevelAvatar.Size + MapPage.ButtonSize) / 2f, $"The avatar of level {level} covers the button at {position}.");
            }
        }
    }

    [Fact]
    public void Back_closes_the_open_popup_first_and_then_goes_home()
    {
        var (host, backend, map) = MapFixture.Open(next: 5);
        MapFixture.RegisterStubPopup(host, UiTemplates.BuyLivesPopup);
        UiFixture.Open<Popup>(host, map, UiTemplates.BuyLivesPopup);
        backend.Pointer.Back();
        host.RunFor(0.3);
        Assert.Empty(map.currentPopups);
        // The first Back is used up by the popup, so the map must still be the active scene.
        Assert.Equal(LevelScene.SceneName, host.Scenes.ActiveScene);

        backend.Pointer.Back();
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene == HomeScene.SceneName, 2));
        // The static instance has to be cleared when the map is left, or other code would go on
        // reaching a scene that is gone.
        Assert.Null(LevelScene.Inst);
    }
}
