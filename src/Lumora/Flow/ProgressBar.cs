using System.Numerics;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>The score bar with its three star markers; full at the third star's score.</summary>
public sealed class ProgressBar : Behaviour
{
    public const float BarWidth = 400f;
    public const float BarHeight = 34f;

    public UiImage progressBarImage = null!;

    /// <summary>The round end laid on the fill's leading edge, which a cut-off fill would leave square.</summary>
    public UiImage progressBarCap = null!;
    public ProgressStar star1Image = null!;
    public ProgressStar star2Image = null!;
    public ProgressStar star3Image = null!;
    public int star1;
    public int star2;
    public int star3;
    public SceneNode? girl;
    public bool star1Achieved;
    public bool star2Achieved;
    public bool star3Achieved;

    /// <summary>The bar runs left to right from its node's position; the stars sit on it and the girl at its left.</summary>
    public static ProgressBar Build(SceneNode parent, float x, float y)
    {
        var node = UiKit.Node(parent, "ProgressBar", x, y);
        var bar = new ProgressBar();
        var back = UiKit.Image(node, "Back", "progress_bg", -BarWidth / 2f, 0f, BarWidth, BarHeight);
        back.Pivot = new Vector2(0f, 0.5f);
        back.PreserveAspect = false;
        // The fill stops half a bar's height short, where the round end, centred on its cut, takes over.
        bar.progressBarImage = UiKit.Image(node, "Fill", "progress_fill", -BarWidth / 2f, 0f, BarWidth - (BarHeight / 2f), BarHeight);
        bar.progressBarImage.Pivot = new Vector2(0f, 0.5f);
        bar.progressBarImage.PreserveAspect = false;
        bar.progressBarImage.FillHorizontal = true;
        bar.progressBarImage.FillAmount = 0f;
        bar.progressBarCap = UiKit.Image(node, "FillEnd", "progress_cap", -BarWidth / 2f, 0f, BarHeight, BarHeight);
        bar.progressBarCap.Node.SetActive(false);
        bar.star1Image = Star(node, "Star1");
        bar.star2Image = Star(node, "Star2");
        bar.star3Image = Star(node, "Star3");

        var girl = UiKit.Node(node, "Girl", (-BarWidth / 2f) - 70f, 6f);
        girl.AddBehaviour<UiImage>(i =>
        {
            i.Sprite = UiKit.Sprite("girl_character");
            i.Size = new Vector2(84f, 96f);
            i.PreserveAspect = true;
        });
        UiKit.Animate(girl, "Girl");
        var sparkle = UiKit.Node(girl, "Particles", 0f, 30f).AddBehaviour<ParticleEmitter>(e => e.Config = new ParticleConfig
        {
            CanvasSpace = true,
            SpriteName = "star_particle",
            Count = 10,
            SpeedMin = 60f,
            SpeedMax = 140f,
            SizeStart = 22f,
        });
        girl.AddBehaviour<Girl>(g => g.particles = sparkle);
        bar.girl = girl;
        node.AddBehaviour(bar);
        return bar;
    }

    public void Fill(int score1, int score2, int score3)
    {
        progressBarImage.FillAmount = 0f;
        star1 = score1;
        star2 = score2;
        star3 = score3;
        UpdateProgressBar(0);
        star1Achieved = false;
        star2Achieved = false;
        star3Achieved = false;
    }

    public void UpdateProgressBar(int score)
    {
        progressBarImage.FillAmount = Math.Clamp(Fraction(score), 0f, 1f);
        PlaceCap();
        Light(star1, ref star1Achieved, star1Image, score);
        Light(star2, ref star2Achieved, star2Image, score);
        Light(star3, ref star3Achieved, star3Image, score);

        var p = progressBarImage.Node.LocalPosition;
        const float width = BarWidth;
        star1Image.Node.LocalPosition = new Vector3(p.X + (width * Fraction(star1)), p.Y, p.Z);
        star2Image.Node.LocalPosition = new Vector3(p.X + (width * Fraction(star2)), p.Y, p.Z);
        star3Image.Node.LocalPosition = new Vector3(p.X + width, p.Y, p.Z);
    }

    private void PlaceCap()
    {
        var fill = progressBarImage.FillAmount;
        progressBarCap.Node.SetActive(fill > 0f);
        var p = progressBarImage.Node.LocalPosition;
        var x = MathF.Max(BarHeight / 2f, progressBarImage.Size.X * fill);
        progressBarCap.Node.LocalPosition = new Vector3(p.X + x, p.Y, p.Z);
    }

    private static ProgressStar Star(SceneNode parent, string name)
    {
        var image = UiKit.Image(parent, name, "star_small_off", 0f, 0f, 48f, 48f);
        UiKit.Animate(image.Node, "ProgressStar");
        return image.Node.AddBehaviour<ProgressStar>(s =>
        {
            s.image = image;
            s.onSprite = UiKit.Sprite("star_small_on");
            s.offSprite = UiKit.Sprite("star_small_off");
        });
    }

    /// <summary>
    /// Where a score falls on the bar, in whole percent. A level whose third star needs no points at all
    /// has nothing to divide by: its bar is full from the start.
    /// </summary>
    private float Fraction(int score) => star3 > 0 ? (score * 100 / star3) / 100f : 1f;

    private void Light(int threshold, ref bool achieved, ProgressStar star, int score)
    {
        if (threshold > score || achieved)
        {
            return;
        }

        achieved = true;
        star.Activate();
        girl?.GetBehaviour<Animator>()?.SetTrigger("Happy");
        UiKit.PlaySound("StarProgressBar");
    }
}
