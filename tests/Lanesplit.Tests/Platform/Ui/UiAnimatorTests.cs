/*
 * Tests clip playback on UI elements: poses at the start, during and after a clip, and which clock
 * a clip follows. Clips are registered by name through chained calls, started with Play, and
 * advanced by running the host for a little longer than their length. Slide offsets are added to
 * the element's rest position, which ResetToRest brings back.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Ui;

public class UiAnimatorTests
{
    [Fact]
    public void Named_clips_slide_scale_and_fade_and_hold_their_end_pose()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("HUD");
        var ribbon = UiBuild.Panel(canvas.transform, "Ribbon", UiBuild.Top, new Vector2(0f, -100f), new Vector2(900f, 120f), Color.white);
        var anim = ribbon.gameObject.AddComponent<UiAnimator>();
        anim.Slide("left", new Vector2(-1400f, 0f), Vector2.Zero, 0.5f)
            .Slide("right", Vector2.Zero, new Vector2(1400f, 0f), 0.5f)
            .Scale("scale_up", 0f, 1f, 0.3f)
            .Fade("fade_out", 1f, 0f, 0.4f);
        // This clip is set to switch its object off when it finishes; the others leave it active.
        anim.clips.Find(c => c.name == "right")!.activeAtEnd = false;
        var rt = ribbon.rectTransform!;

        anim.Play("left");
        Assert.Equal(-1400f, rt.anchoredPosition.X);          // the first pose shows at once
        Assert.True(anim.isPlaying);
        host.RunSeconds(0.25f);
        // The range is wide on purpose: it proves the panel is under way without fixing the easing
        // curve.
        Assert.InRange(rt.anchoredPosition.X, -1399f, -1f);
        host.RunSeconds(0.3f);
        Assert.False(anim.isPlaying);
        // The slide ends at offset zero, which is the rest position (0, -100) and not the canvas
        // origin.
        Assert.Equal(new Vector2(0f, -100f), rt.anchoredPosition);

        anim.Play("scale_up");
        Assert.Equal(0f, ribbon.transform.localScale.X);
        host.RunSeconds(0.35f);
        Assert.Equal(1f, ribbon.transform.localScale.X, 4);

        anim.Play("fade_out");
        host.RunSeconds(0.5f);
        // The test adds no CanvasGroup itself, so the animator has to supply the one that carries
        // the fade.
        Assert.Equal(0f, ribbon.GetComponent<CanvasGroup>()!.alpha);

        anim.Play("right");
        host.RunSeconds(0.6f);
        Assert.Equal(1400f, rt.anchoredPosition.X);
        Assert.False(ribbon.gameObject.activeSelf);

        // The panel is now 1400 to the right with alpha 0 left over from the earlier fade, so the
        // reset has to undo more than the last clip.
        anim.ResetToRest();
        Assert.Equal(new Vector2(0f, -100f), rt.anchoredPosition);
        Assert.Equal(1f, ribbon.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void Unscaled_clips_run_while_the_game_is_paused_and_scaled_ones_wait()
    {
        using var host = GameHost.CreateHeadless(UiTestScene.Options);
        UiTestScene.Start(host);
        var canvas = UiBuild.Canvas("Pause");
        var menu = UiBuild.Panel(canvas.transform, "Pause_Panel", UiBuild.Center, Vector2.Zero, new Vector2(600f, 400f), Color.white);
        var game = UiBuild.Panel(canvas.transform, "Bonus", UiBuild.Center, Vector2.Zero, new Vector2(200f, 100f), Color.white);
        var a = menu.gameObject.AddComponent<UiAnimator>(x => x.unscaledTime = true).Scale("scale_up", 0f, 1f, 0.3f);
        var b = game.gameObject.AddComponent<UiAnimator>().Scale("scale_up", 0f, 1f, 0.3f);
        // With time scale 0, scaled time stands still, so b can never advance while a, on unscaled
        // time, finishes its 0.3 seconds.
        Time.timeScale = 0f;
        a.Play("scale_up");
        b.Play("scale_up");
        host.RunSeconds(0.5f);
        Assert.False(a.isPlaying);
        Assert.Equal(1f, menu.transform.localScale.X, 4);
        Assert.True(b.isPlaying);
        // The waiting clip already shows its first pose, so the panel stays at scale 0 until time
        // moves again.
        Assert.Equal(0f, game.transform.localScale.X);

        b.Play("no_such_clip");                                // logged, nothing breaks
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
