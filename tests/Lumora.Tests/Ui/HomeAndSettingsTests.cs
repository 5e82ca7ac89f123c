/*
 * Plays through the home screen, the settings and help popups and the in-game pause popup on a
 * headless host, pressing buttons and then checking what the player sees and what is stored. Most
 * tests start from NewHome, which loads the home screen over optional stored preferences, and
 * reach popups through the scene's popup stack, whose top is the one opened last. Opening and
 * closing popups and changing screens take several frames, so the tests run the host until the
 * expected state appears, with a limit in seconds, before they touch the next thing.
 */
using System.Numerics;
using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Ui;

public class HomeAndSettingsTests
{
    /// <summary>
    /// Preferences to be read at start-up must be passed in here already filled, because the home
    /// screen is loaded and has run a frame by the time this returns.
    /// </summary>
    private static (GameHost Host, HeadlessBackend Backend, HomeScene Home) NewHome(MemoryPrefsStore? prefs = null)
    {
        var (host, backend) = UiFixture.Create(prefs);
        host.Scenes.Load(HomeScene.SceneName);
        host.RunFrames(1);
        return (host, backend, host.FindFirst<HomeScene>()!);
    }

    private static Sprite IconOf(AnimatedButton button) => button.Node.Find("Icon")!.GetBehaviour<UiImage>()!.Sprite!;

    [Fact]
    public void Play_fades_to_the_map_and_home_again_with_one_of_each_service_that_survives_the_changes()
    {
        var (host, backend, home) = NewHome();
        // Set to something other than zero so that the zero checked at the end proves the trip to
        // the map and back reset it.
        PuzzleMatchManager.instance!.lastSelectedLevel = 7;
        var manager = PuzzleMatchManager.instance;
        var sounds = SoundManager.instance;
        UiFixture.Press(host, backend, UiFixture.Button(home.Node, "PlayButton"));
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene == LevelScene.SceneName, 2));
        Assert.True(home.Node.IsDestroyed);
        Assert.NotNull(host.FindFirst<LevelScene>());

        // The active scene changes while the fade still covers the screen; this lets the fade
        // finish before the next button is pressed.
        host.RunFor(1);
        var map = host.FindFirst<LevelScene>()!;
        UiFixture.Press(host, backend, UiFixture.Button(map.Node, "HomeButton"));
        Assert.True(host.RunUntil(() => host.FindFirst<HomeScene>() != null, 2));
        host.RunFor(1);

        Assert.Same(manager, PuzzleMatchManager.instance);
        Assert.Same(sounds, SoundManager.instance);
        // The home screen has now been loaded twice. Same instance and a count of one together
        // show that the second load neither replaced a service nor left a duplicate beside it.
        Assert.Single(host.FindAll<SoundManager>());
        Assert.Single(host.FindAll<BackgroundMusic>());
        Assert.Single(host.FindAll<AdManager>());
        Assert.Single(host.FindAll<PuzzleMatchManager>());
        Assert.Equal(0, manager!.lastSelectedLevel);
    }

    [Fact]
    public void Esc_on_the_home_screen_asks_before_quitting_and_quitting_costs_no_life()
    {
        var (host, backend, home) = NewHome();
        backend.Pointer.Back();
        Assert.True(host.RunUntil(() => home.currentPopups.Count == 1, 1));
        var ask = home.currentPopups.Peek().GetBehaviour<ExitGamePopup>()!;
        Assert.True(ask.quitsGame);
        backend.Pointer.Back(); // Esc again is Resume
        Assert.True(host.RunUntil(() => home.currentPopups.Count == 0, 1));
        Assert.False(host.QuitRequested);

        backend.Pointer.Back();
        Assert.True(host.RunUntil(() => home.currentPopups.Count == 1, 1));
        var lives = host.Prefs.GetInt("num_lives");
        host.RunFor(0.5);
        UiFixture.Press(host, backend, UiFixture.Button(home.currentPopups.Peek(), "ExitButton"));
        Assert.True(host.QuitRequested);
        // The same popup type takes a life when it is opened from the pause popup in a game; with
        // quitsGame set it must leave the count alone.
        Assert.Equal(lives, host.Prefs.GetInt("num_lives"));
        Assert.Equal(HomeScene.SceneName, host.Scenes.ActiveScene);
    }

    [Fact]
    public void The_sound_and_music_buttons_flip_their_switches_and_show_them()
    {
        var (host, backend, home) = NewHome();
        Assert.Equal(UiKit.Sprite("icon_sound_on"), IconOf(home.soundButton));
        UiFixture.Press(host, backend, home.soundButton);
        UiFixture.Press(host, backend, home.musicButton);
        Assert.Equal(0, host.Prefs.GetInt("sound_enabled"));
        Assert.Equal(0, host.Prefs.GetInt("music_enabled"));
        Assert.Equal(UiKit.Sprite("icon_sound_off"), IconOf(home.soundButton));
        Assert.Equal(UiKit.Sprite("icon_music_off"), IconOf(home.musicButton));
        // The switch has to reach the music source that already exists, not only the stored
        // preference.
        Assert.True(BackgroundMusic.instance!.audioSource.Mute);
    }

    [Fact]
    public void Settings_show_the_stored_choices_and_save_writes_them_and_refreshes_the_home_buttons()
    {
        var prefs = new MemoryPrefsStore();
        // Sound and music are stored with opposite values, so a popup that mixed the two up would
        // fail the checks below.
        prefs.SetInt("avatar_selected", 1);
        prefs.SetInt("sound_enabled", 1);
        prefs.SetInt("music_enabled", 0);
        var (host, backend, home) = NewHome(prefs);
        UiFixture.Press(host, backend, UiFixture.Button(home.Node, "SettingsButton"));
        Assert.True(host.RunUntil(() => home.currentPopups.Count == 1, 1));
        var settings = home.currentPopups.Peek().GetBehaviour<SettingsPopup>()!;
        host.RunFrames(1);

        Assert.Equal([false, true], settings.avatarToggleGroup.Toggles.Select(t => t.IsOn));
        Assert.Equal((1f, 0f), (settings.soundSlider.Value, settings.musicSlider.Value));
        Assert.Equal((1, 1, 0), (settings.currentAvatar, settings.currentSound, settings.currentMusic));

        // The switches show their state, and a press flips one wherever on it it lands, even on its "off" end.
        Assert.Equal((UiKit.Sprite("toggle_on"), UiKit.Sprite("toggle_off")), (SwitchPicture(settings.soundSlider), SwitchPicture(settings.musicSlider)));
        settings.avatarToggleGroup.Toggles[0].OnPointerClick();
        // The music switch is off and is hit left of its centre, on the off end. A slider that
        // took its value from the place of the click would stay at 0; here it must flip to 1,
        // while the same spot turns the sound switch from 1 to 0.
        ClickAt(host, backend, settings.musicSlider, -50f);
        ClickAt(host, backend, settings.soundSlider, -50f);
        Assert.Equal((0, 1), (settings.currentSound, settings.currentMusic));
        Assert.Equal((UiKit.Sprite("toggle_off"), UiKit.Sprite("toggle_on")), (SwitchPicture(settings.soundSlider), SwitchPicture(settings.musicSlider)));
        UiFixture.Press(host, backend, UiFixture.Button(settings.Node, "SaveButton"));
        // Avatar, sound and music each end opposite to the value they were stored with, so a
        // choice that Save failed to write would show up here.
        Assert.Equal((0, 0, 1), (host.Prefs.GetInt("avatar_selected"), host.Prefs.GetInt("sound_enabled"), host.Prefs.GetInt("music_enabled")));
        Assert.Equal(UiKit.Sprite("icon_sound_off"), IconOf(home.soundButton));
        Assert.Equal(UiKit.Sprite("icon_music_on"), IconOf(home.musicButton));
        Assert.Empty(home.currentPopups);
    }

    private static Sprite? SwitchPicture(UiSlider slider) => slider.Node.Find("Switch")!.GetBehaviour<UiImage>()!.Sprite;

    /// <summary>
    /// Clicks dx units to the side of the slider's own origin. The canvas matrix gives a point
    /// measured from the screen centre with y upwards, while the pointer counts from the top left
    /// corner with y downwards. So canvas point (0, 0) becomes half the width and half the height,
    /// and a point 100 up becomes 100 less than half the height.
    /// </summary>
    private static void ClickAt(GameHost host, HeadlessBackend backend, UiSlider slider, float dx)
    {
        var p = Vector2.Transform(new Vector2(dx, 0f), slider.CanvasMatrix);
        backend.Pointer.Click(new Vector2(p.X + (GameHost.ScreenWidth / 2f), (GameHost.ScreenHeight / 2f) - p.Y));
        host.RunFrames(2);
    }

    [Fact]
    public void Reset_progress_clears_the_stars_of_levels_1_to_30_only_and_can_be_pressed_once()
    {
        var prefs = new MemoryPrefsStore();
        // Both ends of the cleared range and both sides of its upper edge, 30 and 31, are given
        // stars, so a range one level too long or too short is caught.
        foreach (var level in new[] { 1, 2, 15, 30, 31, 40, 375 })
        {
            prefs.SetInt("level_stars_" + level, 3);
        }

        prefs.SetInt("next_level", 42);
        var (host, backend, home) = NewHome(prefs);
        PuzzleMatchManager.instance!.lastSelectedLevel = 12;
        var settings = UiFixture.Open<SettingsPopup>(host, home, UiTemplates.SettingsPopup);
        host.RunFrames(1);
        UiFixture.Press(host, backend, settings.resetProgressButton);

        // Checks for the key itself: the entries must be gone, and a stored 0 would not do.
        Assert.All(Enumerable.Range(1, 30), level => Assert.False(host.Prefs.HasKey("level_stars_" + level)));
        Assert.Equal([3, 3, 3], new[] { 31, 40, 375 }.Select(l => host.Prefs.GetInt("level_stars_" + l)));
        Assert.Equal(0, host.Prefs.GetInt("next_level"));
        // The level remembered in memory has to go together with the stored progress, or the
        // running game would still hold level 12.
        Assert.Equal(0, PuzzleMatchManager.instance.lastSelectedLevel);
        // This is what limits it to one press: the button stops taking clicks and shows the
        // disabled picture.
        Assert.False(settings.resetProgressButton.interactable);
        Assert.Equal(UiKit.Sprite("button_disabled"), settings.resetProgressImage.Sprite);
    }

    [Fact]
    public void Help_opens_the_pages_of_how_to_play_over_the_settings_and_steps_through_them()
    {
        var (host, backend, home) = NewHome();
        var settings = UiFixture.Open<SettingsPopup>(host, home, UiTemplates.SettingsPopup);
        host.RunFrames(1);
        UiFixture.Press(host, backend, UiFixture.Button(settings.Node, "HelpButton"));
        Assert.True(host.RunUntil(() => home.currentPopups.Count == 2, 1));
        var help = home.currentPopups.Peek().GetBehaviour<HelpPopup>()!;
        Assert.Equal(0, help.Page);
        // There is nothing before the first page, so the back button is hidden here, as the next
        // button is on the last page below.
        Assert.False(help.Node.FindDeep("BackButton")!.ActiveSelf);
        var next = UiFixture.Button(help.Node, "NextButton");
        for (var page = 1; page < HelpPopup.Pages.Length; page++)
        {
            // Longer than the half second in which a button ignores further clicks, since the same
            // button is pressed for each page. With the four pages listed below, three presses
            // lead from page 0 to page 3.
            host.RunFor(0.6);
            UiFixture.Press(host, backend, next);
            Assert.Equal(page, help.Page);
        }

        Assert.False(next.Node.ActiveSelf);
        Assert.Equal(["Matching", "Combos", "Blockers", "Boosters"], HelpPopup.Pages.Select(p => p.Title));

        // Every picture named on the pages is one the game paints.
        Assert.All(HelpPopup.Pages.SelectMany(p => p.Rows).SelectMany(r => r.Pictures), name => Assert.True(host.Sprites.Exists(name), name));
    }

    [Theory]
    // button, title, text
    [InlineData("InfoButton", "About", SettingsPopup.AboutText)]
    public void About_opens_an_alert_over_the_settings(string button, string title, string text)
    {
        var (host, backend, home) = NewHome();
        var settings = UiFixture.Open<SettingsPopup>(host, home, UiTemplates.SettingsPopup);
        host.RunFrames(1);
        UiFixture.Press(host, backend, UiFixture.Button(settings.Node, button));
        Assert.True(host.RunUntil(() => home.currentPopups.Count == 2, 1));
        var alert = home.currentPopups.Peek().GetBehaviour<AlertPopup>()!;
        Assert.Equal((title, text), (alert.titleText.Text, alert.bodyText.Text));
        // The alert adds a panel of its own, and the one under the settings stays.
        Assert.Equal(2, home.currentPanels.Count);
    }

    [Fact]
    public void The_pause_popup_lifts_the_settings_button_over_the_panel_and_exit_costs_a_life_on_the_way_to_the_map()
    {
        var (host, backend) = UiFixture.Create();
        var scene = UiFixture.Scene<RecordingGameScene>(host);
        // The pause popup works on a button of the game screen, so the test builds a background
        // canvas with a SettingsButton in it by hand.
        var background = scene.Node.AddChild(new SceneNode("BackgroundCanvas"));
        background.AddBehaviour<Canvas>();
        var pause = UiKit.RoundButton(background, "SettingsButton", "icon_pause", -305f, 560f);
        // Added after the button so that the button is not the last child at first. The check
        // after closing then shows that it comes back at the end of the background's children, not
        // at its former place.
        UiKit.Node(background, "Other");
        var lives = host.Prefs.GetInt("num_lives");

        var settings = UiFixture.Open<InGameSettingsPopup>(host, scene, UiTemplates.InGameSettingsPopup);
        host.RunFrames(1);
        Assert.Same(scene.canvas, pause.Node.Parent);
        // Being the last child of the popup canvas is what puts the button over the panel.
        Assert.Same(pause.Node, scene.canvas.Children[^1]);

        UiFixture.Press(host, backend, UiFixture.Button(settings.Node, "ExitButton"));
        // The button is already back on the background right after the press, before the exit
        // popup is waited for.
        Assert.Same(background, pause.Node.Parent);
        Assert.Same(pause.Node, background.Children[^1]);
        Assert.True(host.RunUntil(() => scene.currentPopups.Count == 1 && scene.currentPopups.Peek().HasBehaviour<ExitGamePopup>(), 1));
        var exit = scene.currentPopups.Peek();
        // From a game the exit leads to the map, not to the home screen.
        Assert.Equal(LevelScene.SceneName, exit.GetBehaviour<SceneTransition>()!.scene);
        host.RunFrames(1);

        UiFixture.Press(host, backend, UiFixture.Button(exit, "ExitButton"));
        // The life is taken at the press itself, before the change of screen is waited for.
        Assert.Equal(lives - 1, host.Prefs.GetInt("num_lives"));
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene == LevelScene.SceneName, 2));
    }
}
