using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>
/// The level map: 375 levels on twenty recycled pages with the highest levels at the top, the avatar on
/// the level being played (walking there after a win), the lives bar, and the way back home.
/// </summary>
public partial class LevelScene : BaseScene
{
    public const string SceneName = "LevelScene";

    /// <summary>The cloud bank laid over the end of the map.</summary>
    public const string TopAsset = "top";

    /// <summary>Canvas pixels in one world unit, for the distances the map names in world units.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>How long the scroll to the current page waits for the pages to settle.</summary>
    public const float ScrollDelay = 0.1f;

    /// <summary>How long the avatar stands on the level just won before it sets off.</summary>
    public const float WalkPause = 0.5f;

    public const float WalkTime = 0.8f;

    /// <summary>The strip across the top that holds the lives and coin bars; the map scrolls below it, so no bar covers a button.</summary>
    public const float HeaderHeight = 112f;

    /// <summary>How much of the cloud bank over the end of the map still shows when the map is scrolled to its top.</summary>
    public const float CloudShown = 250f;

    /// <summary>
    /// Where the map's scrolling stops at the top: the page index 0 and most of the one holding the last level
    /// are sky, so the top of the view stops inside the cloud bank above the last level.
    /// </summary>
    public static float MapTop
    {
        get
        {
            var page = MAX_PAGE_INDEX - ((MAX_LEVEL - 1) / MapPage.ButtonsPerPage);
            return ((page + 0.5f) * MapPage.Height) - (MapPage.TopRoot.Y + CloudShown);
        }
    }

    /// <summary>How far from its button's centre the avatar stands: clear of every button, inside the screen.</summary>
    public const float AvatarReach = 118f;

    /// <summary>
    /// Where the avatar stands by a level's button: as near straight above it as leaves every button of the page
    /// uncovered and the ring inside the screen (straight above, it hid the next level).
    /// </summary>
    public static Vector3 AvatarOffsetFor(int level)
    {
        var i = (Math.Max(level, 1) - 1) % MapPage.ButtonsPerPage;
        var from = MapPage.Buttons[i].Position;
        var limit = (GameHost.ScreenWidth / 2f) - (LevelAvatar.Size / 2f);
        var clear = (LevelAvatar.Size + MapPage.ButtonSize) / 2f;
        for (var step = 0; step <= 12; step++)
        {
            foreach (var sign in step == 0 ? [1f] : new[] { 1f, -1f })
            {
                // Toward the middle of the screen first.
                var angle = (MathF.PI / 2f) + (sign * MathF.Sign(from.X == 0f ? 1f : from.X) * step * (MathF.PI / 12f));
                var at = from + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * AvatarReach);
                if (MathF.Abs(at.X) <= limit && MapPage.Buttons.All(b => Vector2.Distance(b.Position, at) >= clear))
                {
                    return new Vector3(at - from, 0f);
                }
            }
        }

        return new Vector3(0f, AvatarReach, 0f);
    }

    private static readonly HostLocal<LevelScene?> InstLocal = new(default(LevelScene?));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static LevelScene? inst
    {
        get => InstLocal.Value;
        set => InstLocal.Value = value;
    }


    public ScrollList scrollRect = null!;
    public SceneNode scrollView = null!;
    public Template avatarTemplate = LevelAvatar.Template;
    public Template? topMaskCloud;
    public SceneNode? rewardedAdButton;
    public LevelButton? prevButton;
    public LevelButton? currentButton;
    public int nextLevel;
    public bool bMove;

    private SceneNode? avatar;
    private bool walking;

    public static LevelScene? Inst => inst;

    public static void Register(SceneLoader scenes) => scenes.Register(SceneName, Build);

    /// <summary>The first level not yet won: "next_level", 0 read as 1; a value off the map is brought back onto it.</summary>
    public static int ReadNextLevel()
    {
        var next = PlayerUtil.GetInt(PrefKeys.NextLevel);
        if (next == 0)
        {
            return 1;
        }

        if (next < 1 || next > MAX_LEVEL)
        {
            Log.Error($"The saved next level {next} is not on the map (1 to {MAX_LEVEL}); the map shows {Math.Clamp(next, 1, MAX_LEVEL)}.");
            return Math.Clamp(next, 1, MAX_LEVEL);
        }

        return next;
    }

    /// <summary>
    /// The map fills the screen below the header strip that holds the bars (the lives bar at the left, the coin
    /// bar at the right), so no bar covers a button; the home button sits at the bottom left with the
    /// rewarded-coins and leaderboard buttons beside it (the path of levels keeps to the right there). It opens
    /// at the bottom of the map, where level 1 is, over a strip of meadow.
    /// </summary>
    public static void Build(GameHost host)
    {
        var root = ScreenRoot.Create(host, SceneName, "background_map", Color.FromRgb(0x6FD08C), out var canvas);
        var scene = new LevelScene { canvas = canvas };

        var list = UiKit.Node(canvas, "ScrollView", 0f, -HeaderHeight / 2f);
        var content = UiKit.Node(list, "Content");
        MapPage.BuildFooter(content, (MAX_PAGE_INDEX + 1) * MapPage.Height);
        scene.scrollView = content;
        scene.scrollRect = list.AddBehaviour<ScrollList>(l =>
        {
            l.Size = new Vector2(UiKit.CanvasWidth, UiKit.CanvasHeight - HeaderHeight);
            l.TopLimit = MapTop;
            l.CellTemplate = MapPage.Build;
            l.CellCount = MAX_PAGE_INDEX + 1;
            l.CellHeight = MapPage.Height;
            l.CellAlign = 1f;
            l.StartAtEnd = true;
            l.PaddingBottom = MapPage.FooterHeight;
            l.WheelStep = 160f;
        });

        var header = UiKit.Node(canvas, "Header", 0f, (UiKit.CanvasHeight - HeaderHeight) / 2f);
        UiKit.Solid(UiKit.Node(header, "Shadow", 0f, -(HeaderHeight / 2f) - 3f), new Color(0f, 0f, 0f, 0.18f), UiKit.CanvasWidth, 6f);
        UiKit.Solid(header, Color.FromRgb(0x6A4BB8), UiKit.CanvasWidth, HeaderHeight);
        UiKit.Solid(UiKit.Node(header, "Edge", 0f, -(HeaderHeight / 2f) + 2f), Color.FromRgb(0x9C82E8), UiKit.CanvasWidth, 4f);
        BuyLivesBar.Build(canvas, -200f, 578f);
        BuyCoinsBar.Build(canvas, scene, 200f, 578f);
        scene.rewardedAdButton = RewardedAdButton.Build(canvas, -172f, -563f).Node;
        // Shown once the map has started.
        scene.rewardedAdButton.SetActive(false);
        var home = UiKit.RoundButton(canvas, "HomeButton", "icon_next", -292f, -568f, size: 100f);
        home.Node.Find("Icon")!.LocalRotation = 180f;
        var transition = home.Node.AddBehaviour<SceneTransition>(t => t.scene = HomeScene.SceneName);
        home.onClick.AddListener(transition.PerformTransition);

        root.AddBehaviour(scene);
        host.AddRoot(root);
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public Template getTopAsset() => topMaskCloud ??= Host.Templates.Get(TopAsset);

    /// <summary>Starts the avatar's arrival on this map visit; later calls change nothing.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public void initAvatar(int index, UiElement item, float delay)
    {
        if (bMove)
        {
            return;
        }

        bMove = true;
        walking = true;
        StartRoutine(WalkAvatar(nextLevel % 20, item, delay));
    }

    /// <summary>A page has just shown the level being played: that button becomes the current one.</summary>
    public void MakeCurrent(LevelButton button, int index, UiElement item, float delay)
    {
        currentButton = button;
        FollowCurrentButton(button);
        initAvatar(index, item, delay);
    }

    protected override void OnCreate()
    {
        inst = this;
        nextLevel = ReadNextLevel();
    }

    protected override void OnStart()
    {
        rewardedAdButton?.SetActive(true);
        // Level 20 tops a page taller than the screen, so it needs the scroll that every later multiple of 20 gets.
        if (nextLevel >= 20)
        {
            StartRoutine(ScrollToCurrentPage());
        }
    }

    /// <summary>How long a notice stays on the map.</summary>
    public const float NoticeTime = 1.8f;

    private SceneNode? notice;
    private Routine? noticeRoutine;

    /// <summary>The text of the notice on show, or null.</summary>
    public string? NoticeText => notice is { ActiveSelf: true } ? notice.FindDeep("Text")?.GetBehaviour<UiText>()?.Text : null;

    /// <summary>A short line over the map (a locked level's reason), gone after a moment.</summary>
    public void ShowNotice(string text)
    {
        if (notice == null || notice.IsDestroyed)
        {
            notice = UiKit.Node(canvas, "Notice", 0f, -360f);
            UiKit.Image(notice, "Card", "panel_small", 0f, 0f, 520f, 96f);
            UiKit.Label(notice, "Text", "", 0f, 2f, 480f, 60f, 36f);
        }

        notice.FindDeep("Text")!.GetBehaviour<UiText>()!.Text = text;
        notice.SetActive(true);
        notice.SetAsLastSibling();
        StopRoutine(noticeRoutine);
        noticeRoutine = StartRoutine(HideNotice());
    }

    private IEnumerator HideNotice()
    {
        yield return Wait.Seconds(NoticeTime);
        notice?.SetActive(false);
    }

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
            canvas.Find("HomeButton")?.GetBehaviour<AnimatedButton>()?.OnPointerClick();
        }
    }

    protected override void OnDestroy()
    {
        if (inst == this)
        {
            inst = null;
        }
    }

    /// <summary>The page index as the list counts it, from the top, of the page the map's count from the bottom names.</summary>
    private static int FromBottom(int page) => MAX_PAGE_INDEX - page;

    private static Vector3 ToLocal(SceneNode parent, Vector3 world)
    {
        Matrix3x2.Invert(parent.WorldMatrix, out var inverse);
        var p = ExactMath.Transform(new Vector2(world.X, world.Y), inverse);
        return new Vector3(p, world.Z);
    }

    private IEnumerator ScrollToCurrentPage()
    {
        yield return Wait.Seconds(ScrollDelay);
        scrollRect.ScrollToCell(FromBottom(nextLevel / 20), -1f);
        if (nextLevel % 20 == 0 && !bMove)
        {
            scrollRect.ContentY += 3f * scrollRect.CellHeight / 40f;
        }
    }

    private IEnumerator WalkAvatar(int index, UiElement item, float delay)
    {
        yield return Wait.Seconds(delay);
        var a = index == 0 ? 3 : index;
        var h = item.Size.Y;
        if (index < 4)
        {
            scrollRect.ContentY += h / 40f * a;
        }
        else
        {
            scrollRect.ContentY -= h / 40f * a;
        }

        var current = currentButton;
        if (current == null || current.Node.IsDestroyed || current.Node.Parent?.Parent is not { } page)
        {
            walking = false;
            yield break;
        }

        avatar = Host.Templates.Instantiate(avatarTemplate, page);
        current.setAvator(avatar);
        scrollRect.Vertical = false;
        var floater = avatar.GetBehaviour<LevelAvatar>()!;
        if (prevButton == null)
        {
            avatar.Position = current.Node.Position + AvatarOffsetFor(current.numLevel);
            floater.StartFloatingAnimation();
            scrollRect.Vertical = true;
            walking = false;
            yield break;
        }

        avatar.Position = prevButton.Node.Position + AvatarOffsetFor(prevButton.numLevel);
        yield return Wait.Seconds(WalkPause);
        var walker = avatar;
        Host.Tweens.Sequence(walker)
            .Append(() => Tween.MoveLocal(walker, ToLocal(walker.Parent!, current.Node.Position + AvatarOffsetFor(current.numLevel)), WalkTime))
            .AppendCallback(floater.StartFloatingAnimation)
            .AppendCallback(() =>
            {
                scrollRect.Vertical = true;
                walking = false;
            });
    }

    /// <summary>
    /// The avatar belongs to the page cell it arrived on; when the list later shows the current level on
    /// another cell, the avatar moves over to it instead of staying hidden on the old one.
    /// </summary>
    private void FollowCurrentButton(LevelButton button)
    {
        if (avatar == null || avatar.IsDestroyed || walking || button.avatorObj == avatar || button.Node.Parent?.Parent is not { } page)
        {
            return;
        }

        foreach (var other in scrollView.GetBehavioursInChildren<LevelButton>(includeInactive: true))
        {
            if (other.avatorObj == avatar)
            {
                other.avatorObj = null;
            }
        }

        avatar.SetParent(page);
        avatar.Position = button.Node.Position + AvatarOffsetFor(button.numLevel);
        avatar.SetActive(true);
        button.setAvator(avatar);
    }
}
