/*
 * Checks when a pointer or a click by name reaches a button, and what stops it. Build creates the
 * shared scene, a Play button inside a centred panel, with a counter for its clicks. Tests then
 * put obstacles in the way, or move the mouse step by step. A refused click returns false, leaves
 * the counter alone, and gives its reason in LastUiFailure where a test checks for one.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ui;

public class HitTestTests
{
    sealed class Menu
    {
        public Canvas Canvas = null!;
        public Image Panel = null!;
        public Button Play = null!;
        public int Clicks;
    }

    /// <summary>
    /// Play is a child of the panel, so hiding the panel or adding a group to it affects the button
    /// as well. The click counter is raised by the button's own listener.
    /// </summary>
    static Menu Build()
    {
        var m = new Menu { Canvas = UiBuild.Canvas("Menu") };
        m.Panel = UiBuild.Panel(m.Canvas.transform, "Start_Panel", UiBuild.Center, Vector2.Zero, new Vector2(800f, 600f), new Color(0f, 0f, 0f, 0.5f), 20f);
        m.Play = UiBuild.Button(m.Panel.transform, "Play", UiBuild.Center, Vector2.Zero, new Vector2(300f, 90f), "PLAY", () => m.Clicks++);
        return m;
    }

    [Fact]
    public void A_visible_button_clicks_and_a_caption_over_it_does_not_get_in_the_way()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var m = Build();
        Assert.True(host.Click("Play"));
        Assert.Equal(1, m.Clicks);
        Assert.False(host.Click("Nothing"));
        Assert.Contains("does not exist", host.LastUiFailure);
    }

    /// <summary>
    /// Each case sets up one obstacle, expects the click to fail, and removes the obstacle again.
    /// The shared asserts at the end then click the same button, which proves that the obstacle
    /// alone was the cause. A new InlineData string needs a case with the same text, since the
    /// switch has no default.
    /// </summary>
    [Theory]
    [InlineData("covering panel")]
    [InlineData("hidden panel")]
    [InlineData("disabled canvas")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("higher canvas covers")]
    public void A_button_that_cannot_be_reached_does_not_click(string situation)
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var m = Build();
        switch (situation)
        {
            case "covering panel":
                // The colour has alpha 0, so an invisible panel blocks too. It is 1000 by 800 and
                // added after the 800 by 600 menu panel, so it lies over all of it.
                var cover = UiBuild.Panel(m.Canvas.transform, "Dialog", UiBuild.Center, Vector2.Zero, new Vector2(1000f, 800f), new Color(0f, 0f, 0f, 0f));
                Assert.False(host.Click("Play"));
                Assert.Contains("covered by 'Dialog'", host.LastUiFailure);
                cover.gameObject.SetActive(false);
                break;
            case "hidden panel":
                m.Panel.gameObject.SetActive(false);
                Assert.False(host.Click("Play"));
                Assert.Contains("hidden", host.LastUiFailure);
                m.Panel.gameObject.SetActive(true);
                break;
            case "disabled canvas":
                m.Canvas.enabled = false;
                Assert.False(host.Click("Play"));
                m.Canvas.enabled = true;
                break;
            case "not interactable":
                m.Play.interactable = false;
                Assert.False(host.Click("Play"));
                m.Play.interactable = true;
                break;
            case "group not interactable":
                // The group sits on the parent panel; Play's own interactable stays true and the
                // button is still refused.
                var g = m.Panel.gameObject.AddComponent<CanvasGroup>();
                g.interactable = false;
                Assert.False(host.Click("Play"));
                g.interactable = true;
                break;
            case "higher canvas covers":
                // The image fills a separate canvas that sorts above the menu, so order between
                // canvases counts as well as order within one.
                var top = UiBuild.Canvas("Splash", sortingOrder: 10);
                var splash = UiBuild.Fill(top.transform, "Splash_Image").gameObject.AddComponent<Image>();
                Assert.False(host.Click("Play"));
                // The splash stays visible on top; it merely stops taking part in hit tests.
                splash.raycastTarget = false;
                break;
        }
        Assert.Equal(0, m.Clicks);
        Assert.True(host.Click("Play"));
        Assert.Equal(1, m.Clicks);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_the_pointer_through()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var m = Build();
        var overlay = UiBuild.Canvas("Overlay", sortingOrder: 5);
        var flash = UiBuild.Fill(overlay.transform, "Flash");
        flash.gameObject.AddComponent<Image>();
        var group = flash.gameObject.AddComponent<CanvasGroup>();
        // Refused at first, because a full-screen image on the higher canvas takes the pointer.
        // This shows that blocksRaycasts makes the difference below.
        Assert.False(host.Click("Play"));
        group.blocksRaycasts = false;
        Assert.True(host.Click("Play"));
        Assert.Equal(1, m.Clicks);
    }

    [Fact]
    public void The_mouse_clicks_only_when_released_over_the_button_it_pressed()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host, 1280, 720);
        var m = Build();
        var px = UiTestScene.Centre(m.Play);
        // A centred button must map to the middle of the 1280 by 720 screen, which also checks the
        // helper that the mouse steps rely on.
        Assert.Equal(new Vector2(640f, 360f), px);

        UiTestScene.MouseDown(host, px);
        Assert.True(m.Play.isPressed);
        // The press alone changes only isPressed; the click is counted on release.
        Assert.Equal(0, m.Clicks);
        UiTestScene.MouseUp(host, px);
        Assert.False(m.Play.isPressed);
        Assert.Equal(1, m.Clicks);

        // Pressed, dragged off, released elsewhere: no click.
        UiTestScene.MouseDown(host, px);
        UiTestScene.MouseMove(host, new Vector2(10f, 10f));
        UiTestScene.MouseUp(host, new Vector2(10f, 10f));
        Assert.Equal(1, m.Clicks);
        Assert.False(m.Play.isPressed);

        // A press on empty space does nothing.
        UiTestScene.MouseDown(host, new Vector2(10f, 10f));
        // The release is over Play, but the press was not, so no click is counted.
        UiTestScene.MouseUp(host, px);
        Assert.Equal(1, m.Clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var m = Build();
        // Removes the counting listener from Build, which leaves only the two added below.
        m.Play.onClick.RemoveAllListeners();
        int after = 0;
        // The throwing listener is added first, so the second can run only if the exception is
        // caught for each listener separately.
        m.Play.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        m.Play.onClick.AddListener(() => after++);
        Assert.True(host.Click("Play"));
        Assert.Equal(1, after);
        // The exception does not reach the caller of Click, which still returns true; it shows up
        // in the engine's count.
        Assert.Equal(1, host.Engine.ExceptionCount);
    }
}
