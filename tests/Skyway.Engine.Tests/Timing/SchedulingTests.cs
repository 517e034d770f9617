/*
 * Checks coroutines and deferred calls by running a Probe behaviour in a TestWorld and reading the
 * log it keeps. Tests start its routines or invoke its methods by name, step frames at 60 per
 * second and compare what was logged. Time is static and shared, so the time scale is set only
 * once the test's own world exists.
 */
using System.Collections;
using Skyway.Engine.Scenes;
using Skyway.Engine.Timing;

namespace Skyway.Engine.Tests.Timing;

[Collection("runtime")]
public sealed class SchedulingTests
{
    sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();
        public int Fills;
        /// <summary>
        /// Logs the game time as well, so a test can tell when the call came and not just that it
        /// did.
        /// </summary>
        public void Ping() => Log.Add($"ping@{Skyway.Engine.Timing.Time.Elapsed:0.00}");
        public void Pong() => Log.Add("pong");

        public IEnumerator GameWait(float s)
        {
            yield return new WaitForSeconds(s);
            Log.Add("game");
        }

        public IEnumerator RealWait(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Log.Add("real");
        }

        // Restarts itself instead of looping, one step per run.
        public IEnumerator Fill()
        {
            // The sixth run ends here without starting another, so Fills stops at 5 and no routine
            // is left running.
            if (Fills >= 5) yield break;
            Fills++;
            yield return new WaitForSeconds(0.1f);
            StartCoroutine(Fill());
        }

        public IEnumerator Frame()
        {
            Log.Add($"f{Skyway.Engine.Timing.Time.FrameCount}");
            yield return null;
            Log.Add($"f{Skyway.Engine.Timing.Time.FrameCount}");
            yield return new WaitForSeconds(0);
            Log.Add($"f{Skyway.Engine.Timing.Time.FrameCount}");
        }
    }

    static Probe NewProbe() => new GameObject("probe").AddComponent<Probe>();

    [Fact]
    public void Invoke_by_name_runs_once_after_its_delay_and_cancel_drops_every_pending_call()
    {
        using var w = new TestWorld();
        var p = NewProbe();
        p.Invoke("Ping", 0.5f);
        p.Invoke("Pong", 0.2f);
        p.Invoke("Pong", 0.3f);
        w.Run(0.25);
        Assert.Equal(["pong"], p.Log);
        // The Pong due at 0.2 s has already run; this removes the one due at 0.3 s.
        p.CancelInvoke("Pong");
        Assert.False(p.IsInvoking("Pong"));
        Assert.True(p.IsInvoking("Ping"));
        w.Run(1);
        Assert.Equal(["pong", "ping@0.50"], p.Log);
        // An unknown name fails at the call itself, not when the delay is up.
        Assert.Throws<MissingMethodException>(() => p.Invoke("NoSuchMethod", 1));
    }

    [Theory]
    [InlineData(1f, 1.0, true, true)]        // both kinds of wait end after a second
    [InlineData(0f, 5.0, false, true)]       // stopped game time: only the real-time wait ends
    [InlineData(0.001f, 5.0, false, true)]   // nearly stopped: 5 real seconds are 0.005 game seconds
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(float scale, double seconds, bool gameDone, bool realDone)
    {
        using var w = new TestWorld();
        var p = NewProbe();
        Skyway.Engine.Timing.Time.TimeScale = scale;
        p.StartCoroutine(p.GameWait(0.9f));
        p.StartCoroutine(p.RealWait(0.9f));
        // Invoke counts game time as WaitForSeconds does, so pong is expected exactly when game
        // is.
        p.Invoke("Pong", 0.9f);
        w.Run(seconds);
        Assert.Equal(gameDone, p.Log.Contains("game"));
        Assert.Equal(gameDone, p.Log.Contains("pong"));
        Assert.Equal(realDone, p.Log.Contains("real"));
    }

    [Fact]
    public void Time_scale_a_thousandth_crawls_rather_than_stops()
    {
        using var w = new TestWorld();
        var p = NewProbe();
        Skyway.Engine.Timing.Time.TimeScale = 0.001f;
        // At this scale 0.01 game seconds take 10 real ones: after 9 s only 0.009 has passed,
        // after 11 s 0.011.
        p.Invoke("Pong", 0.01f);
        w.Run(9);
        Assert.Empty(p.Log);
        w.Run(2);
        Assert.Equal(["pong"], p.Log);
    }

    [Fact]
    public void A_routine_that_restarts_itself_runs_its_chain_to_the_end()
    {
        using var w = new TestWorld();
        var p = NewProbe();
        p.StartCoroutine(p.Fill());
        // StartCoroutine runs a routine up to its first yield at once, so Fills is 1 before any
        // frame.
        Assert.Equal(1, p.Fills);
        w.Run(0.25);
        // Two waits of 0.1 s fit into 0.25 s, which gives about 3 fills; the range allows for
        // waits rounding to whole frames.
        Assert.InRange(p.Fills, 2, 4);
        w.Run(2);
        Assert.Equal(5, p.Fills);
        Assert.Equal(0, w.Runtime.Scheduler.RunningCoroutineCount);
    }

    [Fact]
    public void Waiting_a_frame_or_zero_seconds_resumes_on_the_next_frame()
    {
        using var w = new TestWorld();
        var p = NewProbe();
        // This makes the routine start at frame count 1. Its null wait and its zero-second wait
        // then cost one frame each.
        w.Frames(1);
        p.StartCoroutine(p.Frame());
        w.Frames(3);
        Assert.Equal(["f1", "f2", "f3"], p.Log);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_hidden_but_deferred_calls_carry_on()
    {
        using var w = new TestWorld();
        var p = NewProbe();
        p.StartCoroutine(p.GameWait(0.2f));
        p.Invoke("Pong", 0.2f);
        // Both were due at 0.2 s, so a missing game entry can only come from hiding the object.
        p.GameObject.SetActive(false);
        w.Run(0.5);
        Assert.Equal(["pong"], p.Log);
    }

    [Fact]
    public void Stop_by_name_and_destroy_end_routines_and_calls()
    {
        using var w = new TestWorld();
        var p = NewProbe();
        p.StartCoroutine(nameof(Probe.Fill));
        // Fill has already run to its first yield, so the count stays at 1 instead of 0.
        p.StopCoroutine(nameof(Probe.Fill));
        var q = NewProbe();
        q.Invoke("Pong", 0.1f);
        // Destroying the object drops its pending call, which would otherwise fall well within the
        // 1 s run.
        GameObject.Destroy(q.GameObject);
        w.Run(1);
        Assert.Equal(1, p.Fills);
        Assert.Empty(q.Log);
    }
}
