/*
 * Builds the settings popup and handles its controls. BuildTemplate lays out the nodes and wires
 * each control to a method of one popup object. When the popup starts, OnStart copies the stored
 * settings into the toggles and sliders. Their listeners then keep the player's choices in the
 * current... fields, and only OnSaveButtonPressed stores those, so closing drops them. The
 * progress reset does not wait for Save: it changes the stored progress as soon as it is pressed.
 */
using Lumora.Meta;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// The home screen's settings: avatar, sound and music switches (kept until Save), help, about, and the
/// reset of the first thirty levels' progress.
/// </summary>
public sealed class SettingsPopup : Popup
{
    public const float Width = 600f;
    public const float Height = 760f;

    /// <summary>Levels 1 to this one lose their stars on a reset.</summary>
    public const int ResetLevels = 30;

    public const string AboutText = "Lumora\nA sweet match-three journey\nMade with love\nby the Lumora team.\nThank you for playing!";

    public ToggleGroup avatarToggleGroup = new();
    public UiSlider soundSlider = null!;
    public UiSlider musicSlider = null!;
    public AnimatedButton resetProgressButton = null!;
    public UiImage resetProgressImage = null!;
    public Sprite resetProgressDisabledSprite = null!;
    /// <summary>
    /// Index of the chosen toggle in avatarToggleGroup: 0 for the girl, 1 for the boy.
    /// </summary>
    public int currentAvatar;
    /// <summary>
    /// 1 for on, 0 for off, as the sound switch last reported; currentMusic works the same way.
    /// </summary>
    public int currentSound;
    public int currentMusic;
    public int currentNotifications;

    /// <summary>
    /// The popup object is made before its controls so that their listeners can be bound to it, and
    /// it joins the root last, once its slider, button and image fields are filled.
    /// </summary>
    public static SceneNode BuildTemplate()
    {
        var root = UiKit.PopupFrame("SettingsPopup", "panel", Width, Height, "Settings", out _);
        var popup = new SettingsPopup { resetProgressDisabledSprite = UiKit.Sprite("button_disabled") };
        // The order of these two calls matters: OnStart matches a toggle's place in the group with
        // the stored avatar number, so the girl must be added first to be 0.
        AvatarToggle(root, popup, "GirlToggle", "avatar_girl", -90f, popup.OnGirlAvatarSelected);
        AvatarToggle(root, popup, "BoyToggle", "avatar_boy", 90f, popup.OnBoyAvatarSelected);
        popup.soundSlider = SwitchSlider(root, "Sound", "icon_sound_on", 90f, popup.OnSoundSliderValueChanged);
        popup.musicSlider = SwitchSlider(root, "Music", "icon_music_on", 10f, popup.OnMusicSliderValueChanged);
        UiKit.RoundButton(root, "HelpButton", "icon_help", -70f, -85f, popup.OnHelpButtonPressed, 84f);
        UiKit.RoundButton(root, "InfoButton", "icon_info", 70f, -85f, popup.OnInfoButtonPressed, 84f);
        popup.resetProgressButton = UiKit.Button(root, "ResetProgressButton", "button_pink", 0f, -180f, 380f, 84f, "Reset progress", onClick: popup.OnResetProgressButtonPressed);
        // UiKit.Button puts the picture on the button's own node, so this is the image that the
        // reset later swaps for the disabled one.
        popup.resetProgressImage = popup.resetProgressButton.Node.GetBehaviour<UiImage>()!;
        UiKit.Button(root, "SaveButton", "button_green", 0f, -285f, 320f, 96f, "Save", onClick: popup.OnSaveButtonPressed);
        // The button's centre lies 34 pixels in from the top right corner: x = 600 / 2 - 34 = 266,
        // y = 760 / 2 - 34 = 346.
        UiKit.CloseButton(root, Width, Height, popup.OnCloseButtonPressed);
        root.AddBehaviour(popup);
        return root;
    }

    /// <summary>
    /// A false is ignored here and in the boy's handler, so a toggle going off cannot overwrite the
    /// number set by the one going on.
    /// </summary>
    public void OnGirlAvatarSelected(bool selected)
    {
        if (selected)
        {
            currentAvatar = 0;
        }
    }

    public void OnBoyAvatarSelected(bool selected)
    {
        if (selected)
        {
            currentAvatar = 1;
        }
    }

    /// <summary>
    /// The cast cuts off any fraction; the switch runs from 0 to 1 in whole numbers, so the result
    /// is 0 or 1.
    /// </summary>
    public void OnSoundSliderValueChanged(float value) => currentSound = (int)value;

    public void OnMusicSliderValueChanged(float value) => currentMusic = (int)value;

    public void OnSaveButtonPressed()
    {
        PlayerUtil.SetInt(PrefKeys.AvatarSelected, currentAvatar);
        // Both switches are stored through the manager, which also mutes or unmutes the background
        // music at once. With no manager, neither is stored.
        SoundManager.instance?.SetSoundEnabled(currentSound == 1);
        SoundManager.instance?.SetMusicEnabled(currentMusic == 1);
        // Comes after the settings are stored, so that the home screen refreshes from the new
        // values; under another parent scene this step is skipped.
        if (parentScene is HomeScene home)
        {
            home.UpdateButtons();
        }

        Close();
    }

    public void OnResetProgressButtonPressed()
    {
        // The selected level is held in the manager as well as in the preferences, so both are
        // cleared.
        if (PuzzleMatchManager.instance != null)
        {
            PuzzleMatchManager.instance.lastSelectedLevel = 0;
        }

        PlayerUtil.SetInt(PrefKeys.NextLevel, 0);
        // Both ends are included: the star keys of levels 1 to 30 go, and a key for level 31 would
        // stay.
        for (var level = 1; level <= ResetLevels; level++)
        {
            Host.Prefs.DeleteKey(PrefKeys.LevelStars(level));
        }

        resetProgressImage.Sprite = resetProgressDisabledSprite;
        // Set together with the grey picture, so the look and the state of the button agree for as
        // long as this popup lives.
        resetProgressButton.interactable = false;
    }

    /// <summary>How to play, in pictures: one line asking whether help is needed taught nobody anything.</summary>
    public void OnHelpButtonPressed() => parentScene?.OpenPopup<HelpPopup>(HelpPopup.Path);

    public void OnInfoButtonPressed() => parentScene?.OpenPopup<AlertPopup>(UiTemplates.AlertPopup, alert =>
    {
        alert.SetTitle("About");
        alert.SetText(AboutText);
    });

    public void OnCloseButtonPressed() => Close();

    protected override void OnStart()
    {
        base.OnStart();
        var avatar = PlayerUtil.GetInt(PrefKeys.AvatarSelected);
        // Sets every toggle, on or off; a stored number that matches no index leaves them all off.
        for (var i = 0; i < avatarToggleGroup.Toggles.Count; i++)
        {
            avatarToggleGroup.Toggles[i].IsOn = i == avatar;
        }

        // Only a stored 1 shows as on; any other number shows as off.
        soundSlider.Value = PlayerUtil.GetInt(PrefKeys.SoundEnabled) == 1 ? 1f : 0f;
        musicSlider.Value = PlayerUtil.GetInt(PrefKeys.MusicEnabled) == 1 ? 1f : 0f;
    }

    private static void AvatarToggle(SceneNode root, SettingsPopup popup, string name, string avatar, float x, Action<bool> onChanged)
    {
        var node = UiKit.Node(root, name, x, 220f);
        var frame = UiKit.Image(node, "Checkmark", "avatar_frame", 0f, 0f, 140f, 140f).Node;
        UiKit.Image(node, "Avatar", avatar, 0f, 0f, 110f, 110f);
        var toggle = node.AddBehaviour<UiToggle>(t =>
        {
            t.Size = new System.Numerics.Vector2(140f, 140f);
            t.Checkmark = frame;
        });
        toggle.ValueChanged += onChanged;
        popup.avatarToggleGroup.Add(toggle);
    }

    /// <summary>An icon, its name and an on/off switch that a press flips (0 off, 1 on).</summary>
    private static UiSlider SwitchSlider(SceneNode root, string name, string icon, float y, Action<float> onChanged)
    {
        UiKit.Image(root, name + "Icon", icon, -190f, y, 64f, 64f);
        UiKit.Text(root, name + "Label", name, -40f, y, 180f, 50f, 36f);
        var node = UiKit.Node(root, name + "Slider", 150f, y);
        var picture = UiKit.Image(node, "Switch", "toggle_off", 0f, 0f, 140f, 66f);
        var slider = node.AddBehaviour<UiSlider>(s =>
        {
            s.Size = new System.Numerics.Vector2(140f, 66f);
            s.MinValue = 0f;
            s.MaxValue = 1f;
            s.WholeNumbers = true;
            s.Switch = true;
        });
        // Subscribed after the range is set up, so that setup cannot reach the popup's handler.
        slider.ValueChanged += onChanged;
        // The handle reads the slider on each update and shows toggle_on from the middle of the
        // range up, so 1 gives on and 0 gives off. Its knob stays null, so nothing slides.
        node.AddBehaviour<SliderHandle>(h =>
        {
            h.slider = slider;
            h.switchImage = picture;
            h.onSprite = UiKit.Sprite("toggle_on");
            h.offSprite = UiKit.Sprite("toggle_off");
        });
        return slider;
    }
}
