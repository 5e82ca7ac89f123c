/*
 * Builds the pause popup's node tree and handles its presses. BuildTemplate wires the buttons to
 * one popup instance, which then becomes a behaviour of the root. The sound and music handlers
 * toggle through the sound manager and then redraw both switches. The settings button changes
 * canvas with the popup: it goes to "Canvas" on start and to "BackgroundCanvas" when the player
 * chooses to exit.
 */
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>The pause popup of a level: sound and music switches, and the way out of the level.</summary>
public sealed class InGameSettingsPopup : Popup
{
    public const float Width = 560f;
    public const float Height = 420f;

    public AnimatedButton soundButton = null!;
    public AnimatedButton musicButton = null!;

    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("InGameSettingsPopup", "panel_small", Width, Height, "Paused", out _);
        // Made before the buttons because their handlers are methods of this instance;
        // AddBehaviour below attaches the same object, so presses reach the popup that is shown.
        var popup = new InGameSettingsPopup();
        popup.soundButton = HomeScene.SwitchButton(root, "SoundButton", -80f, "icon_sound_on", "icon_sound_off", popup.OnSoundButtonPressed, 40f);
        popup.musicButton = HomeScene.SwitchButton(root, "MusicButton", 80f, "icon_music_on", "icon_music_off", popup.OnMusicButtonPressed, 40f);
        UiKit.Button(root, "ExitButton", "button_pink", 0f, -120f, 300f, 90f, "Exit level", onClick: popup.OnExitButtonPressed);
        UiKit.CloseButton(root, Width, Height, popup.Close);
        root.AddBehaviour(popup);
        return root;
    }

    public void UpdateButtons() => HomeScene.ShowSwitches(soundButton, musicButton);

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

    public void OnExitButtonPressed()
    {
        MoveSettingsButton("BackgroundCanvas");
        parentScene?.CloseCurrentPopup();
        parentScene?.OpenPopup<ExitGamePopup>(UiTemplates.ExitGamePopup);
    }

    protected override void OnStart()
    {
        base.OnStart();
        UpdateButtons();
        // The pause button stays usable above the darkening panel, so a second press closes the popup.
        MoveSettingsButton("Canvas");
    }

    private void MoveSettingsButton(string canvasName)
    {
        var button = Host.Find("SettingsButton");
        var target = Host.Find(canvasName);
        // If either node is missing, the button stays where it is.
        if (button == null || target == null)
        {
            return;
        }

        button.SetParent(target);
        // Must follow SetParent: the position counts among the new parent's children.
        button.SetAsLastSibling();
    }
}
