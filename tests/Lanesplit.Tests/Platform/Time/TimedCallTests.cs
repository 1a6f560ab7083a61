/*
 * Checks how delayed calls, repeating calls and coroutines on a Behaviour respond to passing
 * frames, to Time.timeScale and to their object being deactivated or destroyed. Make supplies a
 * headless host and a Clock, and Run then steps the engine by hand in frames of 1/60 s, so time
 * advances only as far as a test asks. Clock records what ran in two counters and an ordered list,
 * which the asserts read.
 */
using System.Collections;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Timing;


public class TimedCallTests
{
    sealed class Clock : Behaviour
    {
        public int Rings, Ticks;
        public readonly List<string> Steps = new();
        public void Ring() => Rings++;
        public void Tick() => Ticks++;

        public IEnumerator Routine()
        {
            Steps.Add("start");
            yield return null;
            Steps.Add("next frame");
            yield return new WaitForSeconds(1f);
            Steps.Add("after 1 s");
            yield return Inner();
            Steps.Add("after inner");
        }

        IEnumerator Inner()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Steps.Add("inner done");
        }
    }

    static (GameHost, Clock) Make()
    {
        var host = GameHost.CreateHeadless(new GameHostOptions());
        return (host, new GameObject("clock").AddComponent<Clock>());
    }

    static void Run(GameHost host, float seconds)
    {
        // Rounding keeps a product that lands just under a whole number from losing a frame: 0.45
        // s gives 27 frames and 1.01 s gives 61.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) host.Engine.Frame(1f / 60f);
    }

    [Fact]
    public void Invoke_fires_once_after_its_delay_and_cancel_by_name_stops_it()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke(c.Ring, 0.5f);
        Assert.True(c.IsInvoking(c.Ring));
        Assert.False(c.IsInvoking(c.Tick));
        Run(host, 0.45f);
        Assert.Equal(0, c.Rings);
        // 27 + 6 = 33 frames, or 0.55 s, which passes the 0.5 s delay.
        Run(host, 0.1f);
        Assert.Equal(1, c.Rings);
        Run(host, 1f);
        Assert.Equal(1, c.Rings);

        c.Invoke(c.Ring, 0.5f);
        c.Invoke(c.Tick, 0.5f);
        c.CancelInvoke(c.Ring);
        Run(host, 1f);
        Assert.Equal(1, c.Rings);
        Assert.Equal(1, c.Ticks);
    }

    [Fact]
    public void Repeating_calls_and_waits_freeze_at_time_scale_zero()
    {
        var (host, c) = Make();
        using var _ = host;
        c.InvokeRepeating(c.Tick, 0.25f, 0.25f);
        // Calls fall due at 0.25, 0.5, 0.75 and 1 s; the 61st frame leaves room for float error in
        // the summed frame times.
        Run(host, 1.01f);
        Assert.Equal(4, c.Ticks);
        Time.timeScale = 0f;
        Run(host, 2f);
        Assert.Equal(4, c.Ticks);
        Time.timeScale = 1f;
        // Another 30 frames reach about 1.52 s of game time, which adds the calls due at 1.25 and
        // 1.5 s.
        Run(host, 0.5f);
        Assert.Equal(6, c.Ticks);
        c.CancelInvoke();
        Run(host, 1f);
        Assert.Equal(6, c.Ticks);
    }

    [Fact]
    public void Routines_wait_a_frame_game_seconds_and_real_seconds()
    {
        var (host, c) = Make();
        using var _ = host;
        c.StartCoroutine(c.Routine());
        // StartCoroutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(new[] { "start" }, c.Steps);
        host.Engine.Frame(1f / 60f);
        Assert.Equal("next frame", c.Steps[^1]);
        Time.timeScale = 0f;
        Run(host, 3f);
        Assert.Equal("next frame", c.Steps[^1]); // game-time wait frozen
        Time.timeScale = 1f;
        Run(host, 1.02f);
        Assert.Equal("after 1 s", c.Steps[^1]);
        Time.timeScale = 0f;
        Run(host, 0.55f); // the real-time wait runs while paused
        Assert.Equal(new[] { "start", "next frame", "after 1 s", "inner done", "after inner" }, c.Steps);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_timed_calls_with_their_component()
    {
        var (host, c) = Make();
        using var _ = host;
        c.StartCoroutine(c.Routine());
        c.Invoke(c.Ring, 0.1f);
        c.gameObject.SetActive(false);
        Run(host, 0.2f);
        Assert.Equal(new[] { "start" }, c.Steps);
        Assert.Equal(1, c.Rings); // a timed call still arrives on an inactive object
        c.gameObject.SetActive(true);
        // The object is active again, so only the destruction on the next line can keep this call
        // from arriving.
        c.Invoke(c.Ring, 0.1f);
        GameObject.Destroy(c.gameObject);
        Run(host, 0.5f);
        Assert.Equal(1, c.Rings);
    }
}
