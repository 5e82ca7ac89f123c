/*
 * Builds the losing variant of the end-of-game popup on the frame from EndGamePopup, and loops the
 * rain sound from its start until it is destroyed.
 */
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Flow;

/// <summary>The loss: a broken heart in the rain, the goals that were missed, replay or back to the map.</summary>
public sealed class LosePopup : EndGamePopup
{
    public static SceneNode BuildTemplate()
    {
        var popup = new LosePopup();
        var root = BuildFrame("LosePopup", popup, "Target score not reached");
        UiKit.Image(root, "Heart", "heart_empty", 0f, 225f, 150f, 135f);
        UiKit.Button(root, "ReplayButton", "button_green", 0f, -250f, 300f, 100f, "Replay", "icon_replay", popup.OnReplayButtonPressed);
        // The transition is looked up on press, so it may be added to the root after this button.
        UiKit.CloseButton(root, Width, Height, () => root.GetBehaviour<SceneTransition>()?.PerformTransition());
        root.AddBehaviour<SceneTransition>(t => t.scene = LevelScene.SceneName);
        root.AddBehaviour<PlaySound>();
        root.AddBehaviour(popup);
        return root;
    }

    protected override void OnStart()
    {
        base.OnStart();
        Node.GetBehaviour<PlaySound>()?.PlayLooped("Rain");
    }

    /// <summary>
    /// The loop is stopped by name, so this must match the one started in OnStart.
    /// </summary>
    protected override void OnDestroy() => Node.GetBehaviour<PlaySound>()?.Stop("Rain");
}
