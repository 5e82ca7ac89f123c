/*
 * Fills one recycled page of the level map each time the scroll list hands it an index.
 * ScrollCellIndex numbers and refreshes the buttons in child order, calls ShowCloud when the last
 * level is among them, and passes the button that gets the avatar to LevelScene.MakeCurrent.
 * Without a LevelScene the buttons are still filled, but no avatar is placed. ScrollCellReturn
 * hides the cloud, so it does not linger on the next page this cell takes.
 */
using System.Diagnostics.CodeAnalysis;
using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>
/// A page of the map as the scroll list reuses it: told which page it now shows, it numbers its twenty
/// buttons, lays the cloud over the end of the map and puts the avatar on the level being played.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
public sealed class mapCell : Behaviour, IScrollCell
{
    private static readonly HostLocal<bool> CHECK_LEVEL_BTNLocal = new(default(bool));

    public static bool CHECK_LEVEL_BTN
    {
        get => CHECK_LEVEL_BTNLocal.Value;
        set => CHECK_LEVEL_BTNLocal.Value = value;
    }


    public UiImage curImage = null!;
    public List<Sprite> listSp = new();
    public SceneNode btnListObj = null!;
    public SceneNode? mask;

    /// <summary>The delay before the avatar appears on a page that has just been filled.</summary>
    public const float AvatarDelay = 0.1f;

    public void ScrollCellIndex(int idx)
    {
        var scene = LevelScene.Inst;
        var next = scene?.nextLevel ?? LevelScene.ReadNextLevel();
        var sel = PuzzleMatchManager.instance?.lastSelectedLevel ?? 0;
        var children = btnListObj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Pages run backwards: idx MAX_PAGE_INDEX holds levels 1 to 20, and the idx one below
            // it holds 21 to 40.
            var level = ((LevelScene.MAX_PAGE_INDEX - idx) * 20) + i + 1;
            var button = child.GetBehaviour<LevelButton>();
            if (button == null)
            {
                Log.Error("level: " + Node.Name + " " + child.Name);
                continue;
            }

            if (level == LevelScene.MAX_LEVEL)
            {
                ShowCloud(scene);
            }

            button.numLevel = level;
            if (level > LevelScene.MAX_LEVEL)
            {
                child.SetActive(false);
            }
            else
            {
                child.SetActive(true);
                button.refreshData();
            }

            if (scene == null)
            {
                continue;
            }

            if (level == 1 && next == 1)
            {
                scene.prevButton = null;
                scene.MakeCurrent(button, LevelScene.MAX_PAGE_INDEX - idx, curImage, AvatarDelay);
            }
            else if (level == sel)
            {
                // With sel 5 and next 6, button 5 is only remembered as prevButton, and the
                // following pass makes button 6 current. With sel 3 and next 6 nothing is
                // remembered. The last level skips this branch and takes the avatar itself, since
                // no button comes after it.
                if (level != next && sel != LevelScene.MAX_LEVEL)
                {
                    if (sel + 1 == next)
                    {
                        scene.prevButton = button;
                    }

                    continue;
                }

                scene.prevButton = null;
                scene.MakeCurrent(button, LevelScene.MAX_PAGE_INDEX - idx, curImage, AvatarDelay);
            }
            else if (level == next && next <= LevelScene.MAX_LEVEL)
            {
                scene.MakeCurrent(button, LevelScene.MAX_PAGE_INDEX - idx, curImage, AvatarDelay);
            }
        }

        Node.Name = "LevelMap_" + idx;
    }

    public void ScrollCellReturn() => mask?.SetActive(false);

    private void ShowCloud(LevelScene? scene)
    {
        // The cloud is instantiated on first need and then reused; one that was destroyed is built
        // again.
        if (mask == null || mask.IsDestroyed)
        {
            var toproot = Node.Find("toproot") ?? Node;
            var template = scene?.getTopAsset() ?? Host.Templates.Get(LevelScene.TopAsset);
            mask = Host.Templates.Instantiate(template, toproot);
            mask.LocalScale = System.Numerics.Vector3.One;
            mask.LocalPosition = System.Numerics.Vector3.Zero;
        }

        mask.SetActive(true);
    }
}
