/*
 * Builds one map button and redraws it as played, current or locked by comparing its number with
 * the next level to win. Build assembles the nodes but leaves the number blank, so numLevel has to
 * be set and refreshData called before the button shows its level, and again whenever the number
 * or the progress changes. A press acts on the sprite that the last refresh left behind.
 * LevelScene supplies the progress, the avatar node, and the notices and popups a press leads to.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>
/// One level on the map: played (blue, with its stars), current (pink, shining) or locked (grey, its number
/// over a small padlock). Pressing an open level opens the level-start popup, or the lives shop when no life is left.
/// </summary>
public sealed class LevelButton : Behaviour
{
    public int numLevel;
    public Sprite currentButtonSprite = null!;
    public Sprite playedButtonSprite = null!;
    public Sprite lockedButtonSprite = null!;
    public Sprite yellowStarSprite = null!;
    /// <summary>
    /// The unlit star picture, taken from star1 on the first refresh; null until then.
    /// </summary>
    public Sprite? graySp;
    public UiImage buttonImage = null!;
    public UiText numLevelTextBlue = null!;
    public UiText numLevelTextPink = null!;
    public UiText numLevelTextLocked = null!;
    public SceneNode star1 = null!;
    public SceneNode star2 = null!;
    public SceneNode star3 = null!;
    public SceneNode shineAnimation = null!;
    /// <summary>
    /// The images of star1 to star3 in that order; null means no refresh has run yet.
    /// </summary>
    public UiImage[]? listImage;
    /// <summary>
    /// The avatar node while it is assigned to this button. LevelScene compares it to tell which
    /// button holds the avatar, and nulls it on the other buttons when the avatar moves.
    /// </summary>
    public SceneNode? avatorObj;

    /// <summary>
    /// A button at <paramref name="position"/> under <paramref name="parent"/>: the shine behind it, the
    /// round button with its two number texts, and three small stars in an arc under its lower rim.
    /// </summary>
    public static LevelButton Build(SceneNode parent, string name, Vector2 position)
    {
        // LevelScene takes the grandparent of this root as the page to hang the avatar on, so
        // parent must sit directly under that page.
        var root = UiKit.Node(parent, name, position.X, position.Y);
        var button = new LevelButton
        {
            currentButtonSprite = UiKit.Sprite("level_current"),
            playedButtonSprite = UiKit.Sprite("level_played"),
            lockedButtonSprite = UiKit.Sprite("level_locked"),
            yellowStarSprite = UiKit.Sprite("star_small_on"),
        };

        button.shineAnimation = UiKit.Image(root, "Shine", "level_shine", 0f, 0f, 160f, 160f).Node;
        button.shineAnimation.AddBehaviour<Spin>(s => s.degreesPerSecond = -40f);

        var pressable = UiKit.Button(root, "Button", "level_locked", 0f, 0f, MapPage.ButtonSize * 0.82f, MapPage.ButtonSize * 0.82f);
        button.buttonImage = pressable.Node.GetBehaviour<UiImage>()!;
        // Only the image is set to the full ButtonSize; the button itself was built at 82% of it.
        button.buttonImage.Size = new Vector2(MapPage.ButtonSize, MapPage.ButtonSize);
        button.numLevelTextBlue = UiKit.Label(pressable.Node, "NumberBlue", "", 0f, 2f, 80f, 50f, 38f, Color.FromRgb(0x1E4E9C));
        button.numLevelTextPink = UiKit.Label(pressable.Node, "NumberPink", "", 0f, 2f, 80f, 50f, 38f, Color.FromRgb(0xA3145C));
        button.numLevelTextLocked = UiKit.Label(pressable.Node, "NumberLocked", "", 0f, 12f, 80f, 40f, 32f, Color.FromRgb(0x3E3558));
        pressable.onClick.AddListener(button.OnButtonPressed);

        button.star1 = UiKit.Image(root, "Star1", "star_small_off", -30f, -42f, 30f, 30f).Node;
        button.star2 = UiKit.Image(root, "Star2", "star_small_off", 0f, -50f, 32f, 32f).Node;
        button.star3 = UiKit.Image(root, "Star3", "star_small_off", 30f, -42f, 30f, 30f).Node;
        button.star1.LocalRotation = 14f;
        button.star3.LocalRotation = -14f;

        root.AddBehaviour(button);
        return button;
    }

    /// <summary>
    /// Redraws everything from numLevel. Each branch sets the sprite, stars, shine and numbers in
    /// full, because a button may have shown another state before.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public void refreshData()
    {
        // Runs once, while star1 still has its unlit sprite; read again after a played level, it
        // would yield the yellow one as grey.
        if (listImage == null)
        {
            listImage = [star1.GetBehaviour<UiImage>()!, star2.GetBehaviour<UiImage>()!, star3.GetBehaviour<UiImage>()!];
            graySp = listImage[0].Sprite;
        }

        numLevelTextBlue.Text = numLevel.ToString();
        numLevelTextPink.Text = numLevel.ToString();
        numLevelTextLocked.Text = numLevel.ToString();
        numLevelTextLocked.Node.SetActive(false);
        var next = NextLevel;
        if (numLevel == next)
        {
            buttonImage.Sprite = currentButtonSprite;
            ShowStars(false);
            shineAnimation.SetActive(true);
            numLevelTextBlue.Node.SetActive(true);
            numLevelTextPink.Node.SetActive(false);
        }
        else if (numLevel < next)
        {
            buttonImage.Sprite = playedButtonSprite;
            shineAnimation.SetActive(false);
            numLevelTextBlue.Node.SetActive(false);
            numLevelTextPink.Node.SetActive(true);
            ShowStars(true);
            // With 2 saved stars the second test fails and gives yellow, while the third matches
            // and gives grey: two lit, one unlit.
            var stars = PlayerUtil.GetInt(PrefKeys.LevelStars(numLevel));
            listImage[0].Sprite = yellowStarSprite;
            listImage[1].Sprite = stars == 1 ? graySp : yellowStarSprite;
            listImage[2].Sprite = stars is 1 or 2 ? graySp : yellowStarSprite;
        }
        else
        {
            buttonImage.Sprite = lockedButtonSprite;
            numLevelTextBlue.Node.SetActive(false);
            numLevelTextPink.Node.SetActive(false);
            numLevelTextLocked.Node.SetActive(true);
            shineAnimation.SetActive(false);
            ShowStars(false);
        }

        checkShowAvator();
    }

    /// <summary>The avatar stands on this button only while the button shows the level being played.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public void checkShowAvator()
    {
        // The avatar node can be destroyed while this reference remains, so both cases are ruled
        // out before it is touched.
        if (avatorObj != null && !avatorObj.IsDestroyed)
        {
            avatorObj.SetActive(NextLevel == numLevel);
        }
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public void setAvator(SceneNode node) => avatorObj = node;

    public void OnButtonPressed()
    {
        var scene = Host.Find(LevelScene.SceneName)?.GetBehaviour<LevelScene>();
        // The locked answer comes before the scene check, so the button still shakes off a press
        // through its animator when no LevelScene is found.
        if (buttonImage.Sprite == lockedButtonSprite)
        {
            // A locked level says no, and which level opens the way.
            buttonImage.Node.GetBehaviour<Animator>()?.SetTrigger("Locked");
            scene?.ShowNotice(string.Format(CultureInfo.InvariantCulture, "Beat level {0} first!", NextLevel));
            return;
        }

        if (scene == null)
        {
            return;
        }

        if (PlayerUtil.GetInt(PrefKeys.NumLives) <= 0)
        {
            // The lives shop comes with the shops; until then a press without lives does nothing.
            if (Host.Templates.Exists(UiTemplates.BuyLivesPopup))
            {
                scene.OpenPopup<Popup>(UiTemplates.BuyLivesPopup);
            }

            return;
        }

        // The popup callback captures this copy rather than the field, so number and record stay
        // paired even if numLevel changes.
        var level = numLevel;
        Board.Level record;
        try
        {
            // Loaded before the popup opens, so damaged level data leads to the alert instead of a
            // half-filled popup.
            record = LevelScene.getLevelDataId(level);
        }
        catch (Board.GameDataException e)
        {
            DamagedLevelAlert.Show(scene, level, e);
            return;
        }

        scene.OpenPopup<StartGamePopup>(StartGamePopup.Path, popup => popup.LoadLevelData(level, record));
    }

    /// <summary>
    /// Prefers the value the running scene read when it was created, so buttons agree with the
    /// scene during a visit; without a scene it reads the saved progress.
    /// </summary>
    private static int NextLevel => LevelScene.Inst?.nextLevel ?? LevelScene.ReadNextLevel();

    private void ShowStars(bool shown)
    {
        star1.SetActive(shown);
        star2.SetActive(shown);
        star3.SetActive(shown);
    }
}
