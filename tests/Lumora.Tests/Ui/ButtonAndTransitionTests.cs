/*
 * Checks the timing of buttons and of the fade between screens against a headless host, where time
 * moves only as the tests run frames. The button tests start from NewButton, whose click action
 * writes the host time into a list, so a test can check both how many clicks acted and when. The
 * transition test samples the overlay's alpha after each frame and compares the moments of cover,
 * load and clearing. Tolerances are given in frames, because nothing can happen between two of
 * them.
 */
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Ui;

public class ButtonAndTransitionTests
{
    private const double Frame = HeadlessRun.FrameTime;

    private static (GameHost Host, HeadlessBackend Backend, AnimatedButton Button, List<double> Fired) NewButton()
    {
        var (host, backend) = UiFixture.Create();
        var scene = UiFixture.Scene<BaseScene>(host);
        var fired = new List<double>();
        var button = UiKit.Button(scene.canvas, "Button", "button_green", 0f, 0f, 300f, 100f, "Go", onClick: () => fired.Add(host.Time));
        host.RunFrames(1);
        return (host, backend, button, fired);
    }

    [Fact]
    public void A_click_acts_a_tenth_of_a_second_later_and_clicks_in_the_next_half_second_are_ignored()
    {
        var (host, backend, button, fired) = NewButton();
        UiFixture.Click(host, backend, button);
        var first = host.Time;
        // The click itself takes frames, so two are held back from the wait; second, read after
        // the click, then lies 0.3 s after first to within a frame, as asserted below.
        host.RunFor(0.3 - (2 * Frame));
        UiFixture.Click(host, backend, button);
        var second = host.Time;
        // Measured from the first click rather than the second: with second - first at 0.3, this
        // waits the other 0.3 less two frames, and the third click lands at 0.6.
        host.RunFor(0.6 - (second - first) - (2 * Frame));
        UiFixture.Click(host, backend, button);
        var third = host.Time;
        host.RunFor(0.3);

        Assert.InRange(second - first, 0.3 - Frame, 0.3 + Frame);
        Assert.InRange(third - first, 0.6 - Frame, 0.6 + Frame);
        // The click at 0.3 s falls inside the blocked half second and is lost; the one at 0.6 s is
        // past it and acts. The trigger count below shows that the lost click does not play the
        // press animation either.
        Assert.Equal(2, fired.Count);
        Assert.InRange(fired[0] - first, AnimatedButton.PressDelay - 1e-6, AnimatedButton.PressDelay + Frame);
        Assert.InRange(fired[1] - third, AnimatedButton.PressDelay - 1e-6, AnimatedButton.PressDelay + Frame);
        Assert.Equal(2, button.Node.GetBehaviour<Animator>()!.TriggerCount("Pressed"));
    }

    [Fact]
    public void A_press_cut_short_by_switching_the_button_off_leaves_nothing_behind_for_the_next_press()
    {
        var (host, _, button, fired) = NewButton();
        button.Press();
        host.RunFor(AnimatedButton.PressDelay / 2);
        button.Node.SetActive(false);
        button.Node.SetActive(true);
        host.RunFor(AnimatedButton.PressDelay);
        // The full delay has passed since the button came back, so the action pending when it was
        // switched off was dropped, not just postponed.
        Assert.Empty(fired);

        button.Press();
        var pressed = host.Time;
        host.RunFor(AnimatedButton.PressDelay / 2);
        // Press called directly is not held back by the block that clicks meet. Each press keeps
        // its own delay, so the two actions come half a delay apart.
        button.Press();
        host.RunFor(AnimatedButton.PressDelay * 2);
        Assert.Equal(2, fired.Count);
        Assert.InRange(fired[0] - pressed, AnimatedButton.PressDelay - 1e-6, AnimatedButton.PressDelay + Frame + 1e-6);
        Assert.InRange(fired[1] - fired[0], (AnimatedButton.PressDelay / 2) - Frame - 1e-6, (AnimatedButton.PressDelay / 2) + Frame + 1e-6);
    }

    [Fact]
    public void A_button_hidden_right_after_a_click_answers_clicks_once_shown_again()
    {
        var (host, backend, button, fired) = NewButton();
        UiFixture.Click(host, backend, button);
        host.RunFor(AnimatedButton.PressDelay * 2);
        button.Node.SetActive(false);
        // Hidden for longer than the block lasts, so a block that could only end while the button
        // is active would still hold here and swallow the second click.
        host.RunFor(AnimatedButton.BlockTime * 2);
        button.Node.SetActive(true);
        host.RunFrames(1);
        UiFixture.Click(host, backend, button);
        host.RunFor(AnimatedButton.PressDelay * 2);

        Assert.Equal(2, fired.Count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks()
    {
        var (host, backend, button, fired) = NewButton();
        button.interactable = false;
        UiFixture.Click(host, backend, button);
        host.RunFor(0.6);
        Assert.Empty(fired);
        // A refused click must not start the block, or the button would stay deaf for a while
        // after being made interactable.
        Assert.False(button.blockInput);
    }

    [Fact]
    public void A_screen_change_covers_the_screen_at_half_time_loads_the_screen_then_and_clears_after_the_other_half()
    {
        var (host, _) = UiFixture.Create();
        host.Scenes.Load(HomeScene.SceneName);
        host.RunFrames(1);
        double? loadedAt = null;
        // Subscribed after the home screen has loaded, so the first time kept is that of the level
        // screen.
        host.Scenes.Loaded += name => loadedAt ??= host.Time;
        var start = host.Time;
        Transition.LoadLevel(LevelScene.SceneName, 1.0f, Color.Black);
        var overlayCanvas = Transition.canvasObject!;
        Assert.Equal("TransitionCanvas", overlayCanvas.Name);
        Assert.True(overlayCanvas.Persistent);

        double? coveredAt = null;
        double? clearedAt = null;
        UiImage? overlay = null;
        while (host.Time - start < 1.5)
        {
            host.RunFrames(1);
            // Looked up until found, and kept afterwards: the canvas is destroyed when the fade
            // ends, yet the final colour is still read from this reference.
            overlay ??= overlayCanvas.GetChild(0)?.GetBehaviour<UiImage>();
            var alpha = overlay!.Color.A;
            Assert.Equal(loadedAt == null ? HomeScene.SceneName : LevelScene.SceneName, host.Scenes.ActiveScene);
            if (alpha >= 1f && coveredAt == null)
            {
                coveredAt = host.Time;
            }

            // The overlay is also clear at the start of the fade, so a zero alpha counts only once
            // the new screen has loaded.
            if (loadedAt != null && alpha <= 0f && clearedAt == null)
            {
                clearedAt = host.Time;
            }
        }

        // The fade counts its first frame twice, as a fade resumed at the end of frames does.
        Assert.InRange(coveredAt!.Value - start, 0.5 - (2 * Frame), 0.5 + Frame);
        // The lower bound of zero is the point: the screen may not change before it is fully
        // covered.
        Assert.InRange(loadedAt!.Value - coveredAt.Value, 0, 2 * Frame);
        Assert.InRange(clearedAt!.Value - loadedAt.Value, 0.5 - (2 * Frame), 0.5 + Frame);
        Assert.True(overlayCanvas.IsDestroyed);
        Assert.Null(host.FindRoot("TransitionCanvas"));
        Assert.Equal(Color.Black.WithAlpha(0f), overlay!.Color);
    }
}
