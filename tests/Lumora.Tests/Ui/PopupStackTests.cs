/*
 * Checks how BaseScene stacks popups and the dark panels behind them, and how both leave the
 * screen. UiFixture opens popups and returns once they are on the stack; the tests then advance
 * the headless clock and read panel alpha, stack contents and IsDestroyed. Closing takes a popup
 * and its panel off their stacks at once, while the nodes may live on to fade, so stack and node
 * state are checked separately.
 */
using System.Numerics;
using Lumora.Platform;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Ui;

public class PopupStackTests
{
    private static float Alpha(SceneNode panel) => panel.GetBehaviour<UiImage>()!.Color.A;

    [Fact]
    public void A_panel_darkens_by_the_per_frame_formula_and_stops_just_short_of_its_end()
    {
        var (host, _) = UiFixture.Create();
        var scene = UiFixture.Scene<BaseScene>(host);
        UiFixture.Open<AlertPopup>(host, scene, UiTemplates.AlertPopup);
        var panel = scene.currentPanels.Peek();
        Assert.Equal("Panel", panel.Name);

        // The fade's first step shows its start; each later frame adds frame time ÷ 0.2 of the way.
        host.RunFrames(1);
        Assert.Equal(0f, Alpha(panel));
        host.RunFrames(3);
        // Three frames are 0.05 s at 60 frames a second, and 0.05 ÷ 0.2 = 3/12 of the way.
        Assert.Equal(BaseScene.PanelAlpha * 3f / 12f, Alpha(panel), 4);
        host.RunFor(0.5);
        var end = Alpha(panel);
        // The last step is never drawn, so the alpha rests within one twelfth below PanelAlpha.
        Assert.InRange(end, BaseScene.PanelAlpha * 11f / 12f, BaseScene.PanelAlpha);
        Assert.NotEqual(BaseScene.PanelAlpha, end);
        host.RunFor(0.2);
        // Exact equality after another 0.2 s shows that the fade has ended and not merely slowed.
        Assert.Equal(end, Alpha(panel));
    }

    [Fact]
    public void Two_popups_stack_two_panels_closing_the_top_one_fades_only_its_own_and_no_popup_fades_over_another()
    {
        var (host, _) = UiFixture.Create();
        var scene = UiFixture.Scene<BaseScene>(host);
        var opened = new List<string>();
        BaseScene.PopupOpened += (_, path) => opened.Add(path);
        var first = UiFixture.Open<AlertPopup>(host, scene, UiTemplates.AlertPopup);
        var second = UiFixture.Open<AlertPopup>(host, scene, UiTemplates.AlertPopup);
        Assert.Equal([UiTemplates.AlertPopup, UiTemplates.AlertPopup], opened);
        Assert.Equal(2, scene.currentPanels.Count);
        // A stack copies out from the top down, so index 0 is the newest panel.
        var panels = scene.currentPanels.ToArray();
        var (top, bottom) = (panels[0], panels[1]);
        // Each popup lies over its own panel: panel, popup, panel, popup.
        Assert.Equal(
            new[] { bottom, first.Node, top, second.Node },
            scene.canvas.Children.Where(c => c.Name is "Panel" or "AlertPopup"));
        host.RunFor(0.3);
        // Taken after 0.3 s, past the 0.2 s fade, so any later change to the lower panel's alpha
        // would come from closing the other popup.
        var settled = Alpha(bottom);

        scene.CloseCurrentPopup();
        Assert.Same(first.Node, scene.currentPopups.Single());
        Assert.Same(bottom, scene.currentPanels.Single());
        host.RunFor(0.1);
        // Half of the 0.2 s fade has gone; the wide range leaves room for a frame more or less.
        Assert.InRange(Alpha(top), 0.2f, 0.6f);
        Assert.Equal(settled, Alpha(bottom));
        // 0.1 + 0.15 = 0.25 s, past the end of the fade, so the closed popup's panel is gone.
        host.RunFor(0.15);
        Assert.True(top.IsDestroyed);
        Assert.False(bottom.IsDestroyed);
        Assert.Equal(settled, Alpha(bottom));

        // Over another popup it goes at once, so its texts never fade over the other's.
        Assert.True(second.Node.IsDestroyed);
        Assert.False(first.Node.IsDestroyed);

        // Alone, the closing animation keeps it on screen for its 0.5 s, unless a popup opens meanwhile.
        scene.CloseCurrentPopup();
        host.RunFor(0.3);
        Assert.False(first.Node.IsDestroyed);
        host.RunFor(0.25);
        Assert.True(first.Node.IsDestroyed);

        // Closed and only 0.1 s into its 0.5 s animation, this popup must vanish when the next one
        // opens.
        var fading = UiFixture.Open<AlertPopup>(host, scene, UiTemplates.AlertPopup);
        scene.CloseCurrentPopup();
        host.RunFor(0.1);
        var next = UiFixture.Open<AlertPopup>(host, scene, UiTemplates.AlertPopup);
        Assert.True(fading.Node.IsDestroyed);
        Assert.False(next.Node.IsDestroyed);
    }

    [Fact]
    public void The_open_callback_sees_the_popup_wired_to_its_scene_before_it_starts_and_closing_fires_its_events_once()
    {
        var (host, _) = UiFixture.Create();
        var scene = UiFixture.Scene<BaseScene>(host);
        var events = new List<string>();
        var popup = UiFixture.Open<AlertPopup>(host, scene, UiTemplates.AlertPopup, p =>
        {
            Assert.Same(scene, p.parentScene);
            // The callback runs before the popup starts, so what it sets, such as the title, has
            // to survive the start; the text is read again a frame later.
            Assert.False(p.Started);
            p.SetTitle("Hello");
            p.onOpen.AddListener(() => events.Add("open"));
            p.onClose.AddListener(() => events.Add("close"));
        });
        host.RunFrames(1);
        Assert.Equal("Hello", popup.titleText.Text);
        popup.Close();
        // One second outlasts the closing animation, so an event fired again at its end would show
        // up in the list.
        host.RunFor(1);
        Assert.Equal(["open", "close"], events);
        Assert.Empty(scene.currentPopups);
        Assert.Empty(scene.currentPanels);
    }

    [Fact]
    public void A_closing_popup_no_longer_takes_the_pointer_while_it_fades_out()
    {
        var (host, backend) = UiFixture.Create();
        var scene = UiFixture.Scene<BaseScene>(host);
        var pressed = 0;
        // Each call opens a new popup whose button adds to the same counter; the 0.6 s wait lets
        // the opening finish before anything is pressed.
        AnimatedButton OpenWithOk()
        {
            var popup = UiFixture.Open<AlertPopup>(host, scene, UiTemplates.AlertPopup);
            host.RunFor(0.6);
            var ok = UiFixture.Button(popup.Node, "OkButton");
            ok.onClick.AddListener(() => pressed++);
            return ok;
        }

        // Open, the button works.
        UiFixture.Press(host, backend, OpenWithOk());
        Assert.Equal(1, pressed);
        host.RunFor(1);

        // Closing through its close button, the same press reaches nothing in it.
        var ok = OpenWithOk();
        var popup = scene.currentPopups.Peek().GetBehaviour<AlertPopup>()!;
        UiFixture.Press(host, backend, UiFixture.Button(popup.Node, "CloseButton"));
        // Press has waited out the button's delay, so the close has begun by now.
        Assert.True(popup.Closing);
        UiFixture.Press(host, backend, ok);
        // The popup still exists, so the unchanged count means its input is cut off, not that the
        // button is gone.
        Assert.False(popup.Node.IsDestroyed);
        Assert.Equal(1, pressed);
        // HitTest takes canvas coordinates, so the button's centre is passed without the screen
        // conversion that Click makes. Hitting nothing, or something behind the popup, is fine.
        var hit = host.UiEvents.HitTest(Vector2.Transform(Vector2.Zero, ok.CanvasMatrix));
        Assert.False(hit != null && hit.Node.IsDescendantOf(popup.Node));
    }

    [Fact]
    public void A_popup_without_an_animator_goes_at_once_and_closing_an_empty_stack_does_nothing()
    {
        var (host, _) = UiFixture.Create();
        host.Templates.Register("Popups/Plain", () =>
        {
            var node = new SceneNode("Plain");
            node.AddBehaviour<Popup>();
            return node;
        });
        var scene = UiFixture.Scene<BaseScene>(host);
        // Both ways of closing must tolerate an empty stack without throwing.
        scene.ClosePopup();
        scene.CloseCurrentPopup();

        var popup = UiFixture.Open<Popup>(host, scene, "Popups/Plain");
        Assert.Null(popup.animator);
        popup.Close();
        // No frame has run since Close, so without an animator the node is destroyed within the
        // call.
        Assert.True(popup.Node.IsDestroyed);
        Assert.Empty(scene.currentPopups);
        // The panel still fades in its own time, so it needs 0.3 s to disappear even though the
        // popup left at once.
        host.RunFor(0.3);
        Assert.DoesNotContain(scene.canvas.Children, c => c.Name == "Panel");
    }

    [Fact]
    public void Every_popup_template_opens_over_a_screen_and_closes_again()
    {
        var (host, _) = UiFixture.Create();
        var scene = UiFixture.Scene<RecordingGameScene>(host);
        // RecordingGameScene starts without loading anything, so the test supplies an empty level
        // itself.
        scene.level = new Lumora.Board.Level();
        // Walking the registered builders covers a newly added template without a change here.
        foreach (var path in UiTemplates.Builders.Keys)
        {
            var popup = UiFixture.Open<Popup>(host, scene, path);
            Assert.Same(scene, popup.parentScene);
            host.RunFrames(2);
            scene.CloseCurrentPopup();
            // Waiting past CloseTime lets the animation finish, so the next template opens over an
            // empty stack.
            host.RunFor(Popup.CloseTime + 0.05);
            Assert.True(popup.Node.IsDestroyed, path);
            Assert.Empty(scene.currentPopups);
        }
    }
}
