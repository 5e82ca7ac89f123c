using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>The home screen: the logo, Play to the level map, and the sound, music and settings buttons.</summary>
public sealed class HomeScene : BaseScene
{
    public const string SceneName = "HomeScene";

    public AnimatedButton soundButton = null!;
    public AnimatedButton musicButton = null!;

    public static void Register(SceneLoader scenes) => scenes.Register(SceneName, Build);

    /// <summary>
    /// Logo in the upper third, a large Play button under it, and a row of three round buttons (sound,
    /// music, settings) near the bottom edge.
    /// </summary>
    public static void Build(GameHost host)
    {
        var root = ScreenRoot.Create(host, SceneName, "background_home", Color.FromRgb(0x7B4FD0), out var canvas);
        var scene = new HomeScene { canvas = canvas };
        root.AddBehaviour(scene);
        root.AddBehaviour<SetFps>();

        UiKit.Animate(UiKit.Image(canvas, "Logo", "logo", 0f, 330f, 560f, 220f).Node, "Logo");
        var play = UiKit.Button(canvas, "PlayButton", "button_green", 0f, -120f, 360f, 120f, "Play", "icon_play");
        var transition = play.Node.AddBehaviour<SceneTransition>(t => t.scene = LevelScene.SceneName);
        play.onClick.AddListener(transition.PerformTransition);

        scene.soundButton = SwitchButton(canvas, "SoundButton", -150f, "icon_sound_on", "icon_sound_off", scene.OnSoundButtonPressed);
        scene.musicButton = SwitchButton(canvas, "MusicButton", 0f, "icon_music_on", "icon_music_off", scene.OnMusicButtonPressed);
        UiKit.RoundButton(canvas, "SettingsButton", "icon_settings", 150f, -470f, scene.OnSettingsButtonPressed, 110f);
        host.AddRoot(root);
    }

    /// <summary>A round button whose icon shows whether its switch is on.</summary>
    public static AnimatedButton SwitchButton(SceneNode parent, string name, float x, string on, string off, Action onClick, float y = -470f)
    {
        var button = UiKit.RoundButton(parent, name, on, x, y, onClick, 110f);
        var icon = button.Node.Find("Icon")!.GetBehaviour<UiImage>()!;
        button.Node.AddBehaviour<SpriteSwapper>(s =>
        {
            s.enabledSprite = UiKit.Sprite(on);
            s.disabledSprite = UiKit.Sprite(off);
            s.image = icon;
        });
        return button;
    }

    /// <summary>Shows each switch as "sound_enabled" and "music_enabled" read now.</summary>
    public static void ShowSwitches(AnimatedButton soundButton, AnimatedButton musicButton)
    {
        soundButton.Node.GetBehaviour<SpriteSwapper>()?.SetEnabled(PlayerUtil.GetInt(PrefKeys.SoundEnabled) == 1);
        musicButton.Node.GetBehaviour<SpriteSwapper>()?.SetEnabled(PlayerUtil.GetInt(PrefKeys.MusicEnabled) == 1);
    }

    public void UpdateButtons() => ShowSwitches(soundButton, musicButton);

    public void OnSettingsButtonPressed() => OpenPopup<SettingsPopup>(UiTemplates.SettingsPopup);

    public void OnSoundButtonPressed()
    {
        SoundManager.instance?.ToggleSound();
        UpdateButtons();
    }

    public void OnMusicButtonPressed()
    {
        SoundManager.instance?.ToggleMusic();
        UpdateButtons();
    }

    protected override void OnCreate()
    {
        if (PuzzleMatchManager.instance != null)
        {
            PuzzleMatchManager.instance.lastSelectedLevel = 0;
        }
    }

    protected override void OnStart()
    {
        UpdateButtons();
        AdManager.Inst?.Login();
    }

    /// <summary>Esc closes the front popup, or asks whether to quit the game.</summary>
    protected override void OnUpdate()
    {
        if (!Host.Input.BackPressed)
        {
            return;
        }

        if (currentPopups.Count > 0)
        {
            CloseCurrentPopup();
        }
        else
        {
            OpenPopup<ExitGamePopup>(UiTemplates.ExitGamePopup, popup => popup.AskToQuit());
        }
    }
}
