/*
 * Checks routines, delayed calls and awaited tasks by stepping a headless host frame by frame and
 * comparing the log they write. Most tests get a component from NewOwner, start work on it, step
 * the host and then assert the exact entries. With 0.1 s frames a delay converts directly to a
 * frame number. Several tests also check that the world's routine and call counts fall back to 0,
 * so finished or cancelled work does not linger. Nothing scheduled moves on between calls that
 * pump the host, so each assertion sees a settled state.
 */
using System.Collections;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Hosts;
using Casino.Engine.Scheduling;

namespace Casino.Engine.Tests.Core;

public class SchedulingTests
{
    private sealed class Owner : Component { }

    /// <summary>
    /// The owner is placed on a node in the current scene because scheduling depends on it: a
    /// component on no node gets a call that is not pending. The default step makes n frames last n
    /// × 0.1 s of unscaled time.
    /// </summary>
    private static (HeadlessHost Host, Owner Owner) NewOwner(float step = 0.1f)
    {
        var host = new HeadlessHost(fixedStep: step);
        var owner = host.World.Scenes.Current.Add("owner").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>
    /// Logs name:0 when started and name:(i+1) once waits[i] is over, so n waits give n+1 entries.
    /// A lone null has to be passed as (object?)null: a bare null would become the array itself,
    /// and waits.Length would throw.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, params object?[] waits)
    {
        log.Add(name + ":0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add(name + ":" + (i + 1));
        }
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_then_once_a_frame()
    {
        var (host, owner) = NewOwner();
        var log = new List<string>();
        // StartRoutine runs the body up to its first yield before it returns, which is why a:0 is
        // there before any step.
        owner.StartRoutine(Steps(log, "a", null, null));
        Assert.Equal(["a:0"], log);
        host.Step();
        Assert.Equal(["a:0", "a:1"], log);
        host.Step();
        // The second step already logged a:2 and ended the routine; this extra frame shows that
        // nothing runs twice.
        host.Step();
        Assert.Equal(["a:0", "a:1", "a:2"], log);
        Assert.Equal(0, host.World.Routines.Count);
    }

    /// <summary>
    /// Each frame is 0.1 real seconds. At scale 0.5 the scaled clock gains only 0.05 s a frame, so
    /// a 0.3 s scaled wait takes 6 frames while the real one still takes 3.
    /// </summary>
    [Theory]
    // time scale, scaled wait, real wait: frame (0.1 s each) on which each resumes
    [InlineData(1f, 3, 3)]
    [InlineData(0.5f, 6, 3)]
    public void Scaled_and_real_waits_follow_their_own_time(float timeScale, int scaledFrame, int realFrame)
    {
        var (host, owner) = NewOwner();
        host.Clock.TimeScale = timeScale;
        var log = new List<string>();
        owner.StartRoutine(Steps(log, "scaled", new WaitForSeconds(0.3f)));
        owner.StartRoutine(Steps(log, "real", new WaitForSecondsRealtime(0.3f)));
        // -1 stands for "not resumed yet"; the < 0 tests below keep the first frame on which the
        // entry is seen, since it stays in the log afterwards.
        int scaledAt = -1, realAt = -1;
        for (int frame = 1; frame <= 10; frame++)
        {
            host.Step();
            if (scaledAt < 0 && log.Contains("scaled:1")) scaledAt = frame;
            if (realAt < 0 && log.Contains("real:1")) realAt = frame;
        }
        Assert.Equal(scaledFrame, scaledAt);
        Assert.Equal(realFrame, realAt);
    }

    [Fact]
    public void Nested_routine_runs_in_place_and_the_parent_resumes_after_it()
    {
        var (host, owner) = NewOwner();
        var log = new List<string>();
        IEnumerator Parent()
        {
            log.Add("p:start");
            // Yielding an enumerator starts it in place, so child:0 is logged during StartRoutine,
            // without waiting for a frame.
            yield return Steps(log, "child", (object?)null);
            log.Add("p:after");
        }
        owner.StartRoutine(Parent());
        Assert.Equal(["p:start", "child:0"], log);
        // One step both finishes the child and resumes the parent: returning from a nested routine
        // costs no extra frame.
        host.Step();
        Assert.Equal(["p:start", "child:0", "child:1", "p:after"], log);
    }

    [Fact]
    public void Wait_until_condition_and_until_task()
    {
        var (host, owner) = NewOwner();
        var log = new List<string>();
        bool flag = false;
        var tcs = new TaskCompletionSource();
        owner.StartRoutine(Steps(log, "until", new WaitUntil(() => flag)));
        owner.StartRoutine(Steps(log, "task", tcs.Task));
        // Five frames pass with the condition false and the task incomplete, so neither routine
        // may get beyond its first entry.
        host.Step(5);
        Assert.DoesNotContain("until:1", log);
        Assert.DoesNotContain("task:1", log);
        // The lambda captured the variable itself, so the next frame's check sees the new value.
        flag = true;
        tcs.SetResult();
        host.Step();
        Assert.Contains("until:1", log);
        Assert.Contains("task:1", log);
    }

    /// <summary>
    /// A null level means that no log line about the routine is expected, and the text is then null
    /// too.
    /// </summary>
    public static TheoryData<string, bool, LogLevel?, string?> TaskOutcomes => new()
    {
        // outcome, resumes, level of the line about it, text in it
        { "succeeded", true, null, null },
        { "faulted", false, LogLevel.Error, "the task it waited for failed: InvalidOperationException: lost reply" },
        { "cancelled", false, LogLevel.Warning, "the task it waited for was cancelled" },
    };

    [Theory]
    [MemberData(nameof(TaskOutcomes))]
    public void A_yielded_task_that_fails_ends_the_routine_and_is_logged_instead_of_resuming_it(string outcome, bool resumes, LogLevel? level, string? text)
    {
        using var logCapture = new LogCapture();
        var host = new HeadlessHost(fixedStep: 0.1f);
        // The outcome is part of the node name, which lets the filter below pick this routine's
        // line out of whatever else the capture hears.
        var owner = host.World.Scenes.Current.Add("task-" + outcome).AddComponent<Owner>();
        var log = new List<string>();
        var tcs = new TaskCompletionSource();
        // The task is awaited one level down, so a failure has to end the outer routine as well:
        // neither "after" entry may appear.
        IEnumerator Inner()
        {
            yield return tcs.Task;
            log.Add("inner after");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer after");
            yield return null;
            log.Add("outer end");
        }
        var routine = owner.StartRoutine(Outer())!;
        // Lets the routine wait on a pending task for two frames, so the outcome arrives in
        // mid-wait and not before the start.
        host.Step(2);
        switch (outcome)
        {
            case "succeeded": tcs.SetResult(); break;
            case "faulted": tcs.SetException(new InvalidOperationException("lost reply")); break;
            default: tcs.SetCanceled(); break;
        }
        // On success the first of these frames logs "inner after" and "outer after" and the next
        // one logs "outer end".
        host.Step(3);

        Assert.Equal(resumes ? ["inner after", "outer after", "outer end"] : [], log);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, host.World.Routines.Count);
        var mine = logCapture.Lines.Where(l => l.Line.Contains("routine of Owner on task-" + outcome, StringComparison.Ordinal)).ToList();
        if (level is null)
        {
            Assert.Empty(mine);
            return;
        }
        var line = Assert.Single(mine);
        Assert.Equal(level, line.Level);
        Assert.Contains(text!, line.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_delayed_call_handle_cancels_that_call_alone_and_says_whether_it_is_still_due()
    {
        var (host, owner) = NewOwner();
        var log = new List<string>();
        // Both calls share a name and a delay, so only the handle can tell them apart; cancelling
        // by name would hit both.
        var first = owner.Invoke(() => log.Add("first"), 0.2f, "Same");
        var second = owner.Invoke(() => log.Add("second"), 0.2f, "Same");
        // Declared before it is assigned so that the lambda can capture it and cancel its own
        // repetition on the second tick.
        DelayedCall? ticker = null;
        ticker = owner.InvokeRepeating(() => { log.Add("tick"); if (log.Count(l => l == "tick") == 2) ticker!.Cancel(); }, 0.1f, 0.1f);
        first.Cancel();
        Assert.False(first.IsPending);
        Assert.True(second.IsPending);
        Assert.True(owner.IsInvoking("Same"));
        Assert.Equal("Same", second.Name);

        host.Step(6);
        // The ticker fires at 0.1 s. At 0.2 s "second" and the ticker are both due, and "second",
        // scheduled earlier, comes first. The ticker then cancels itself, so the remaining frames
        // add nothing.
        Assert.Equal(["tick", "second", "tick"], log);
        Assert.False(second.IsPending);
        Assert.False(ticker.IsPending);
        Assert.Equal(0, host.World.Calls.Count);

        first.Cancel(); // cancelling again, or after the call ran, does nothing
        second.Cancel();
        // This owner sits on no node, so its call is never queued, even with a zero delay.
        var unplaced = new Owner().Invoke(() => log.Add("never"), 0);
        Assert.False(unplaced.IsPending);
        host.Step(2);
        Assert.Equal(["tick", "second", "tick"], log);
    }

    [Fact]
    public void Routines_stop_on_deactivate_and_destroy_but_delayed_calls_survive_deactivation()
    {
        var (host, owner) = NewOwner();
        var log = new List<string>();
        owner.StartRoutine(Steps(log, "r", null, null, null));
        // Due at 0.25 s, so it fires on the third frame, well after the node is deactivated at the
        // end of the first.
        owner.Invoke(() => log.Add("call"), 0.25f, "Later");
        host.Step();
        owner.Node.SetActive(false);
        host.Step(5);
        Assert.Equal(["r:0", "r:1", "call"], log);

        // Reactivating the node does not revive the stopped routine: no r:2 appears in the final
        // log.
        owner.Node.SetActive(true);
        owner.StartRoutine(Steps(log, "again", (object?)null));
        owner.InvokeRepeating(() => log.Add("tick"), 0.1f, 0.1f, "Tick");
        // Destroyed before another frame runs, so only again:0, logged at the start, is left; the
        // repeating call never ticks.
        owner.Node.Destroy();
        host.Step(5);
        Assert.Equal(["r:0", "r:1", "call", "again:0"], log);
        Assert.Equal(0, host.World.Routines.Count);
        Assert.Equal(0, host.World.Calls.Count);
    }

    [Fact]
    public void Stopping_routines_leaves_delayed_calls_and_cancel_by_name_leaves_the_others()
    {
        var (host, owner) = NewOwner();
        var log = new List<string>();
        owner.StartRoutine(Steps(log, "r", null, null));
        owner.Invoke(() => log.Add("a"), 0.2f, "A");
        owner.Invoke(() => log.Add("b"), 0.2f, "B");
        // The routine has logged r:0 by now, and that stays its only entry. The two delayed calls
        // are kept apart from routines and are not touched.
        owner.StopAllRoutines();
        owner.CancelInvoke("A");
        Assert.True(owner.IsInvoking("B"));
        Assert.False(owner.IsInvoking("A"));
        host.Step(3);
        Assert.Equal(["r:0", "b"], log);
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void Repeating_call_keeps_its_period_in_scaled_or_real_time()
    {
        var (host, owner) = NewOwner();
        host.Clock.TimeScale = 0;
        int scaled = 0, real = 0;
        owner.InvokeRepeating(() => scaled++, 0, 0.2f, "Scaled");
        owner.InvokeRepeating(() => real++, 0, 0.2f, "Real", realtime: true);
        host.Step(10); // one real second
        Assert.Equal(1, scaled); // fired at its zero delay, then frozen with the clock
        Assert.Equal(6, real); // at 0, then every 0.2 s up to and including 1.0
        // Without a name this cancels every call of the owner, so another real second leaves the
        // count at 6.
        owner.CancelInvoke();
        host.Step(10);
        Assert.Equal(6, real);
    }

    [Fact]
    public void Throwing_routine_ends_alone_and_is_logged()
    {
        using var logCapture = new LogCapture();
        var (host, owner) = NewOwner();
        var log = new List<string>();
        // Yields once before throwing, so the exception comes up while the host steps a frame and
        // not inside StartRoutine.
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        var bad = owner.StartRoutine(Bad());
        owner.StartRoutine(Steps(log, "good", null, null));
        host.Step(3);
        Assert.False(bad!.IsRunning);
        Assert.Equal(["good:0", "good:1", "good:2"], log);
        Assert.Contains(logCapture.Errors, l => l.StartsWith("error in routine of ", StringComparison.Ordinal) && l.Contains("kaput", StringComparison.Ordinal));
    }

    [Fact]
    public void Await_continuations_and_async_void_failures_run_on_the_main_thread_when_pumped()
    {
        using var logCapture = new LogCapture();
        var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int? continuedOn = null;
        // The option stops SetResult from running continuations inline on the thread that calls
        // it.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async Task Work()
        {
            await tcs.Task;
            continuedOn = Environment.CurrentManagedThreadId;
        }
        // An async void method has no task to hold its exception; the runtime raises it on the
        // synchronization context the method started under, so here it arrives as posted work.
        async void Fire()
        {
            await Task.Yield();
            throw new InvalidOperationException("async void failure");
        }

        Task work = null!;
        // Both methods start inside host.Invoke so that their awaits resume through the host's
        // queue.
        host.Invoke(() => { work = Work(); Fire(); });
        var other = new Thread(() => tcs.SetResult());
        other.Start();
        // Joining guarantees that the result is set before the next assertion; otherwise the null
        // could just mean that the thread had not got there yet.
        other.Join();
        Assert.Null(continuedOn); // nothing runs until the host pumps
        Assert.True(host.RunUntil(() => work.IsCompleted, 1));
        host.Step(2);

        Assert.Equal(mainThread, continuedOn);
        Assert.Contains(logCapture.Errors, l => l.StartsWith("error in posted work: ", StringComparison.Ordinal) && l.Contains("async void failure", StringComparison.Ordinal));
    }
}

public class NextFrameTests
{
    [Fact]
    public void Async_code_awaiting_next_frame_resumes_once_per_frame_on_the_main_thread()
    {
        var host = new HeadlessHost();
        var frames = new List<long>();
        async Task Poll()
        {
            for (int i = 0; i < 3; i++)
            {
                // An await made while a frame is running waits for the following frame, so three
                // steps give 1, 2, 3 and not three entries for frame 1.
                await host.World.NextFrame();
                frames.Add(host.Clock.FrameCount);
            }
        }
        Task poll = null!;
        host.Invoke(() => poll = Poll());
        host.Step(3);
        Assert.True(poll.IsCompleted);
        Assert.Equal([1L, 2L, 3L], frames);
    }
}
