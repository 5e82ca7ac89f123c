using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>The win: up to three stars, then replay or on to the map.</summary>
public sealed class WinPopup : EndGamePopup
{
    public UiImage star1 = null!;
    public UiImage star2 = null!;
    public UiImage star3 = null!;
    public SceneNode star1Particles = null!;
    public SceneNode star1WhiteParticles = null!;
    public SceneNode star2Particles = null!;
    public SceneNode star2WhiteParticles = null!;
    public SceneNode star3Particles = null!;
    public SceneNode star3WhiteParticles = null!;
    public Sprite disabledStarSprite = null!;

    /// <summary>How many stars shine: all three until <see cref="SetStars"/> says otherwise.</summary>
    public int Stars { get; private set; } = 3;

    private bool leaving;

    /// <summary>Three stars in an arc above the score, Replay and Next side by side at the bottom, and a close button that goes on as Next does.</summary>
    public static SceneNode BuildTemplate()
    {
        var popup = new WinPopup { disabledStarSprite = UiKit.Sprite("star_off") };
        var root = BuildFrame("WinPopup", popup, "Target score reached!");
        (popup.star1, popup.star1Particles, popup.star1WhiteParticles) = Star(root, "Star1", -150f, 215f, 120f);
        (popup.star2, popup.star2Particles, popup.star2WhiteParticles) = Star(root, "Star2", 0f, 245f, 150f);
        (popup.star3, popup.star3Particles, popup.star3WhiteParticles) = Star(root, "Star3", 150f, 215f, 120f);
        UiKit.Button(root, "ReplayButton", "button_blue", -135f, -250f, 240f, 96f, "Replay", "icon_replay", popup.OnReplayButtonPressed);
        UiKit.Button(root, "NextButton", "button_green", 135f, -250f, 240f, 96f, "Next", "icon_next", popup.OnBtnNext);
        UiKit.CloseButton(root, Width, Height, popup.OnBtnNext);
        root.AddBehaviour<SceneTransition>(t => t.scene = LevelScene.SceneName);
        root.AddBehaviour(popup);
        return root;
    }

    /// <summary>Stars above <paramref name="stars"/> go dark and lose their sparkles.</summary>
    public void SetStars(int stars)
    {
        Stars = Math.Clamp(stars, 0, 3);
        var all = new[] { (star1, star1Particles, star1WhiteParticles), (star2, star2Particles, star2WhiteParticles), (star3, star3Particles, star3WhiteParticles) };
        for (var i = stars; i < all.Length; i++)
        {
            if (i < 0)
            {
                continue;
            }

            all[i].Item1.Sprite = disabledStarSprite;
            all[i].Item2.SetActive(false);
            all[i].Item3.SetActive(false);
        }
    }

    /// <summary>On to the map, once: Next, the close button and Esc all lead here.</summary>
    public void OnBtnNext()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        AdManager.Inst?.ShowInsert(GameType.Lumora);
        Node.GetBehaviour<SceneTransition>()?.PerformTransition();
    }

    private static (UiImage Star, SceneNode Particles, SceneNode White) Star(SceneNode root, string name, float x, float y, float size)
    {
        var star = UiKit.Image(root, name, "star_on", x, y, size, size);
        UiKit.Animate(star.Node, "Star");
        var gold = Sparkles(star.Node, name + "Particles", "star_particle", Color.FromRgb(0xFFE36B));
        var white = Sparkles(star.Node, name + "WhiteParticles", "particle", Color.White);
        return (star, gold, white);
    }

    private static SceneNode Sparkles(SceneNode parent, string name, string sprite, Color color)
    {
        var node = UiKit.Node(parent, name);
        node.AddBehaviour<ParticleEmitter>(e =>
        {
            e.PlayOnEnable = true;
            e.Config = new ParticleConfig
            {
                CanvasSpace = true,
                SpriteName = sprite,
                Count = 14,
                SpeedMin = 80f,
                SpeedMax = 220f,
                SizeStart = 26f,
                Lifetime = 0.9f,
                ColorStart = color,
                ColorEnd = color.WithAlpha(0f),
            };
        });
        return node;
    }
}
