/*
 * Opens the level map with saved lives and a saved due time, then reads the texts and sprites of
 * its lives bar. The bar follows the countdown of the lives system, which outlives the map, so it
 * must unsubscribe when the map closes. Both Open overloads end in MapFixture, and the saves have
 * to be written through them before the map is built.
 */
using System.Globalization;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Ui;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Meta;

/// <summary>The lives bar on the map, with five lives at most and a life every 1800 s.</summary>
public class BuyLivesBarTests
{
    /// <summary>
    /// Due times are counted from the time of a fresh ManualClock and saved as ticks, so the
    /// expected countdown does not depend on the real time.
    /// </summary>
    private static readonly DateTime Start = new ManualClock().Now;

    /// <summary>
    /// A null due time writes no next_life_time at all, which is the state with no countdown
    /// running.
    /// </summary>
    private static (GameHost Host, HeadlessBackend Backend, LevelScene Map, BuyLivesBar Bar) Open(int lives, double? dueInSeconds) =>
        Open(p =>
        {
            p.SetInt("num_lives", lives);
            if (dueInSeconds is { } due)
            {
                p.SetString("next_life_time", Start.AddSeconds(due).Ticks.ToString(CultureInfo.InvariantCulture));
            }
        });

    private static (GameHost Host, HeadlessBackend Backend, LevelScene Map, BuyLivesBar Bar) Open(Action<MemoryPrefsStore> saves)
    {
        var (host, backend, map) = MapFixture.Open(next: 3, saves: saves);
        return (host, backend, map, map.canvas.GetBehaviourInChildren<BuyLivesBar>()!);
    }

    /// <summary>
    /// The time is shown in whole seconds, so 100.5 s reads 01:40. In the last row 3700.5 s is more
    /// than two intervals ahead: 3700.5 - 2 * 1800 = 100.5, so it also reads 01:40.
    /// </summary>
    [Theory]
    // lives saved, next life due in seconds (none: no countdown), lives shown, time shown, heart, buy button
    [InlineData(5, null, "5", "Full", "heart", "button_disabled")]
    [InlineData(3, 100.5, "3", "01:40", "heart", "button_green")]
    [InlineData(0, 100.5, "0", "01:40", "heart_empty", "button_green")]
    [InlineData(4, 3700.5, "4", "01:40", "heart", "button_green")]
    public void The_bar_shows_the_lives_the_time_to_the_next_life_and_offers_more_only_while_lives_are_missing(int lives, double? due, string number, string time, string heart, string buy)
    {
        var (_, _, _, bar) = Open(lives, due);
        Assert.Equal((number, time), (bar.numLivesText.Text, bar.timeToNextLifeText.Text));
        Assert.Equal(heart, bar.heartSwapper.image.Sprite!.Name);
        Assert.Equal(buy, bar.buyButtonSwapper.image.Sprite!.Name);
    }

    [Fact]
    public void The_bar_follows_the_countdown_to_a_full_set_of_lives_and_lets_go_of_it_when_the_map_closes()
    {
        var (host, _, _, bar) = Open(4, 1.5);
        Assert.Equal("00:01", bar.timeToNextLifeText.Text);
        host.RunFor(1.0);
        Assert.Equal(("5", "Full", "button_disabled"), (bar.numLivesText.Text, bar.timeToNextLifeText.Text, bar.buyButtonSwapper.image.Sprite!.Name));

        var lives = PuzzleMatchManager.instance!.livesSystem;
        // Losing a life from a full set starts a new countdown of 1800 s, shown as 30:00, and the
        // bar must follow without being reopened.
        lives.RemoveLife();
        Assert.Equal(("4", "30:00", "button_green"), (bar.numLivesText.Text, bar.timeToNextLifeText.Text, bar.buyButtonSwapper.image.Sprite!.Name));

        host.Scenes.Load(HomeScene.SceneName);
        host.RunFrames(1);
        // A handler left here would keep calling into the bar of a closed map.
        Assert.Empty(lives.onCountdownUpdated);
        Assert.Empty(lives.onCountdownFinished);
    }

    [Fact]
    public void The_buy_button_does_nothing_with_full_lives_and_otherwise_opens_the_lives_shop()
    {
        var (host, backend, map, bar) = Open(5, null);
        // Gives a wrong press a popup to open, so the empty stack really shows that the button did
        // nothing.
        MapFixture.RegisterStubPopup(host, UiTemplates.BuyLivesPopup);
        UiFixture.Press(host, backend, bar.buyButton);
        host.RunFor(0.5);
        Assert.Empty(map.currentPopups);

        (host, backend, map, bar) = Open(2, 600);
        UiFixture.Press(host, backend, bar.buyButton);
        Assert.True(host.RunUntil(() => map.currentPopups.Count == 1, 1));
        Assert.Equal("BuyLivesPopup", map.currentPopups.Peek().Name);
    }
}
