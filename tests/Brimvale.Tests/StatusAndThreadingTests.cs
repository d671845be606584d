/*
 * Covers the passing on of focus and pause changes to observers, the tracker's survival of a scene
 * load, and work done on a separate thread. Observers write to one journal, which shows the order
 * of notification and who was left out. Errors of a worker thread are seen through the host's log.
 * Results come back through the engine's dispatcher, whose posted actions run on the thread that
 * steps the host.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

public sealed class StatusAndThreadingTests : AppTest
{
    /// <summary>
    /// The journal entry is written before the extra action runs, so a call is recorded even if
    /// that action throws or removes the observer.
    /// </summary>
    private sealed class Observer(string name, List<string> journal, Action? extra = null) : IApplicationFocusObserver, IApplicationPauseObserver
    {
        public void OnFocusChanged(bool focus)
        {
            journal.Add($"{name} focus {focus}");
            extra?.Invoke();
        }

        public void OnPauseChanged(bool pause)
        {
            journal.Add($"{name} pause {pause}");
            extra?.Invoke();
        }
    }

    [Fact]
    public void Focus_and_pause_reach_every_observer_in_order_even_past_a_throwing_or_leaving_one()
    {
        var journal = new List<string>();
        var tracker = ApplicationStatusTracker.Instance;
        var twice = new Observer("twice", journal);
        // Declared before it is assigned because the lambda captures the variable itself; by the
        // time the callback runs, it holds the observer.
        Observer? leaving = null;
        leaving = new Observer("leaving", journal, () =>
        {
            // Removes both registrations during the focus round. The observer therefore has a
            // focus entry but no pause entry, and the ones after it in the list must still be
            // reached.
            tracker.RemoveApplicationFocuseListener(leaving!);
            tracker.RemoveApplicationPauseListener(leaving!);
        });
        var throwing = new Observer("throwing", journal, () => throw new InvalidOperationException("observer failed"));
        var last = new Observer("last", journal);
        // The same observer is added at both ends and is notified once per registration. That
        // gives five focus entries, and four pause entries once the leaving one has gone.
        foreach (var o in new[] { twice, leaving, throwing, last, twice })
        {
            tracker.AddApplicationFocusListener(o);
            tracker.AddApplicationPauseListener(o);
        }

        Engine.SetFocus(false);
        Engine.SetPause(true);

        Assert.Equal(new[]
        {
            "twice focus False", "leaving focus False", "throwing focus False", "last focus False", "twice focus False",
            "twice pause True", "throwing pause True", "last pause True", "twice pause True",
        }, journal);
        // The host gets one line per change, however many observers are registered.
        Assert.Equal(new[] { "Module Focused : False", "Module Paused : True" }, HostLog);
        Assert.True(Host.LogSink.Contains("observer failed"));
    }

    [Fact]
    public void Tracker_is_kept_across_loads()
    {
        StartIn(Constants.SCENE_INTERESTS);
        var tracker = ApplicationStatusTracker.Instance;
        Switcher.goToSplashScene();
        Host.Step();
        Assert.Same(tracker, ApplicationStatusTracker.Instance);
        Assert.False(tracker.IsDestroyed);
    }

    [Fact]
    public void Worker_thread_errors_are_logged_and_results_come_back_through_the_dispatcher()
    {
        // Set after the result has been posted. Without this wait Host.Step could run before the
        // action is queued, and appliedOn would still be 0.
        using var posted = new ManualResetEventSlim();
        int workerThread = 0, appliedOn = 0;
        ThreadingHelper.RunOnSeperateThread(() => throw new InvalidOperationException("worker failed"));
        ThreadingHelper.RunOnSeperateThread(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            Engine.Dispatcher.Post(() => appliedOn = Environment.CurrentManagedThreadId);
            posted.Set();
        });

        Assert.True(posted.Wait(TimeSpan.FromSeconds(10)));
        // The error is logged from another thread at no fixed moment, so the log is polled for up
        // to ten seconds instead of being read once.
        Assert.True(SpinWait.SpinUntil(() => Host.LogSink.Contains("worker failed"), TimeSpan.FromSeconds(10)));
        Host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, appliedOn);
        Assert.NotEqual(appliedOn, workerThread);
    }
}
