/*
 * Checks the global event detector, which passes frame updates, day changes, pause, resume and
 * quit on to callbacks ordered by priority. Tests register callbacks through its static methods,
 * set off an event through the world or the manual clock, and compare the texts the callbacks
 * noted in a shared list. The detector, the platform, the log and parts of the world are static
 * state, so the constructor resets them before each test and Dispose does so again afterwards.
 * Calendar tests must also tick past the ten-second check, because moving the clock alone reports
 * nothing.
 */
using Engine;
using Ostrel.Common;

namespace Ostrel.Common.Tests;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because these tests change static state.
/// </summary>
[Collection("Statics")]
public sealed class GlobalEventDetectorTests : IDisposable
{
    /// <summary>
    /// Starts at midday, so moving on by one day crosses one midnight in universal time.
    /// </summary>
    readonly ManualDateTime dates = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
    readonly World world;
    readonly CaptureSink log = new();
    readonly List<string> calls = new();

    public GlobalEventDetectorTests()
    {
        // The resets come first, so that the world, the sink and the platform are set up on clean
        // statics. Android is chosen because there a pause notification counts as a pause, which
        // most tests rely on.
        World.ResetStatics();
        GlobalEventDetector.Reset();
        world = new World(dates);
        Log.AddSink(log);
        Platform.Current = PlatformKind.Android;
    }

    public void Dispose()
    {
        GlobalEventDetector.Reset();
        Platform.Reset();
        World.ResetStatics();
    }

    /// <summary>
    /// Each call makes a new delegate with its own captured text, and two of them are not equal
    /// even for the same text. A test that removes a callback must therefore keep the delegate it
    /// added.
    /// </summary>
    Action Note(string what) => () => calls.Add(what);

    // Until the detector has looked at the calendar once more (a check every 10 s of unscaled time).
    void RunPastDayCheck()
    {
        // 610 frames are about 10.17 s, so one check falls inside the run wherever the last one
        // was, with a few frames to spare for rounding.
        for (int i = 0; i < 610; i++) world.Tick(1f / 60f);
    }

    public static TheoryData<string, string> Dispatches => new()
    {
        { "update", "1 5" },
        { "day", "1 5" },
        { "resume", "1 5" },
        { "quit", "1 5" },
        { "pause", "5 1" },
    };

    [Theory]
    [MemberData(nameof(Dispatches))]
    public void Callbacks_run_by_priority_and_pause_runs_them_backwards(string kind, string expected)
    {
        // Added with the higher number first, so the answer "1 5" can come from sorting by
        // priority but not from the order of adding.
        foreach (var priority in new[] { 5, 1 })
        {
            var name = priority.ToString();
            Action call = () => calls.Add(name);
            switch (kind)
            {
                case "update": GlobalEventDetector.AddOnUpdate(call, priority); break;
                case "day": GlobalEventDetector.AddOnDayChanged(_ => call(), priority); break;
                case "resume": GlobalEventDetector.AddOnAppResume(call, priority); break;
                case "quit": GlobalEventDetector.AddOnAppQuit(call, priority); break;
                case "pause": GlobalEventDetector.AddOnAppPause(call, priority); break;
            }
        }
        switch (kind)
        {
            case "update": world.Tick(1f / 60f); break;
            case "day": dates.Advance(TimeSpan.FromDays(1)); RunPastDayCheck(); break;
            // The pause comes first because a resume with no pause before it is swallowed. No
            // pause callback is registered in this case, so the pause leaves nothing in the list.
            case "resume": world.NotifyPause(true); world.NotifyPause(false); break;
            case "quit": world.Quit(); break;
            case "pause": world.NotifyPause(true); break;
        }
        Assert.Equal(expected, string.Join(" ", calls));
    }

    [Fact]
    public void The_detector_is_one_object_kept_across_scenes()
    {
        GlobalEventDetector.AddOnUpdate(Note("u"), 0);
        world.RegisterScene("Other", _ => { });
        world.LoadScene("Other");
        world.Tick(1f / 60f);
        // Added after the scene change: it has to find the detector that is already there, not
        // make a second one.
        GlobalEventDetector.AddOnUpdate(Note("v"), 0);
        world.Tick(1f / 60f);
        var detectors = new List<SceneObject>();
        foreach (var root in world.Roots)
            if (root.Name == "[GlobalEventDetector]") detectors.Add(root);
        Assert.Single(detectors);
        // The first tick notes "u", the second "u v": the callback from before the scene change
        // survives, and equal priorities run in the order of adding.
        Assert.Equal("u u v", string.Join(" ", calls));
    }

    [Fact]
    public void A_first_resume_is_swallowed_and_a_later_one_is_not()
    {
        GlobalEventDetector.AddOnAppResume(Note("resume"), 0);
        GlobalEventDetector.AddOnAppPause(Note("pause"), 0);
        // A resume before any pause is not passed on; the one that follows a real pause is.
        world.NotifyPause(false);
        Assert.Empty(calls);
        world.NotifyPause(true);
        world.NotifyPause(false);
        Assert.Equal("pause resume", string.Join(" ", calls));
    }

    [Theory]
    // The iPhone reports going away as a loss of focus; Android and the desktop window as a pause.
    [InlineData(PlatformKind.IPhone, "focus", "pause resume")]
    [InlineData(PlatformKind.IPhone, "pause", "")]
    [InlineData(PlatformKind.Android, "pause", "pause resume")]
    [InlineData(PlatformKind.Android, "focus", "")]
    [InlineData(PlatformKind.LinuxDesktop, "pause", "pause resume")]
    [InlineData(PlatformKind.WindowsDesktop, "focus", "")]
    [InlineData(PlatformKind.Headless, "pause", "")]
    [InlineData(PlatformKind.Headless, "focus", "")]
    public void Pause_and_resume_follow_the_platform(PlatformKind platform, string notification, string expected)
    {
        Platform.Current = platform;
        GlobalEventDetector.AddOnAppPause(Note("pause"), 0);
        GlobalEventDetector.AddOnAppResume(Note("resume"), 0);
        // Each notification is sent as going away and then coming back, so a platform that listens
        // to it gives "pause resume" and one that does not gives nothing.
        if (notification == "focus") { world.NotifyFocus(false); world.NotifyFocus(true); }
        else { world.NotifyPause(true); world.NotifyPause(false); }
        Assert.Equal(expected, string.Join(" ", calls));
    }

    /// <summary>
    /// The count is of calendar dates, not of full days: 1 March 10:00 to 4 March 09:00 is 71 hours
    /// but gives 3. A clock set back gives a negative number.
    /// </summary>
    [Theory]
    // Left from 23:59:55 to 00:00:20 of the next day: one call with 1 at the first check after midnight.
    [InlineData("2026-03-01 23:59:55", "2026-03-02 00:00:20", 1)]
    [InlineData("2026-03-01 10:00:00", "2026-02-28 10:00:05", -1)]
    [InlineData("2026-03-01 10:00:00", "2026-03-04 09:00:00", 3)]
    public void Day_changes_report_the_calendar_days_between_checks(string from, string to, int expected)
    {
        // The parsed times carry no zone, so ToUniversalTime reads them as local. The local dates
        // therefore come out as written in whatever zone the test runs.
        dates.UtcNow = DateTime.Parse(from).ToUniversalTime();
        var utc = new List<int>();
        var local = new List<int>();
        // The clock starts when the detector is made.
        GlobalEventDetector.AddOnDayChanged(local.Add, 0);
        GlobalEventDetector.AddOnUtcDayChanged(utc.Add, 0);
        // 300 frames are 5 s, which is short of the first check, so the date moves between the
        // detector's start and that check.
        for (int i = 0; i < 300; i++) world.Tick(1f / 60f);
        dates.UtcNow = DateTime.Parse(to).ToUniversalTime();
        RunPastDayCheck();
        Assert.Equal(new[] { expected }, local);
        Assert.True(log.Contains("[globalevt]:Time to new day ", LogLevel.Info));
        // Universal days follow universal dates, which this zone may shift.
        int utcDays = TimeUtil.DiffDays(DateTime.Parse(to).ToUniversalTime(), DateTime.Parse(from).ToUniversalTime());
        // In a zone two hours ahead, 23:59:55 to 00:00:20 is 21:59:55 to 22:00:20 in universal
        // time: no new day there, and so no call rather than a call with 0.
        Assert.Equal(utcDays == 0 ? Array.Empty<int>() : new[] { utcDays }, utc);
        // A second check on the same date must stay quiet, since the count starts again from the
        // last check.
        RunPastDayCheck();
        Assert.Single(local);
    }

    [Fact]
    public void The_day_is_not_checked_before_ten_seconds()
    {
        var local = new List<int>();
        GlobalEventDetector.AddOnDayChanged(local.Add, 0);
        dates.Advance(TimeSpan.FromDays(1));
        // 590 frames are about 9.83 s, just short of the check; the 20 after them bring it to
        // about 10.17 s.
        for (int i = 0; i < 590; i++) world.Tick(1f / 60f);
        Assert.Empty(local);
        for (int i = 0; i < 20; i++) world.Tick(1f / 60f);
        Assert.Equal(new[] { 1 }, local);
    }

    [Fact]
    public void A_callback_added_twice_runs_twice_and_one_removal_takes_the_later_copy()
    {
        Action twice = Note("twice");
        GlobalEventDetector.AddOnAppQuit(twice, 1);
        GlobalEventDetector.AddOnAppQuit(Note("middle"), 2);
        GlobalEventDetector.AddOnAppQuit(twice, 3);
        // Both copies are the same delegate, at priorities 1 and 3. Removal takes the one at 3, so
        // the remaining copy still runs before "middle".
        GlobalEventDetector.RemoveOnAppQuit(twice);
        // This Note is a new delegate that matches nothing in the list, so removing it must change
        // nothing.
        GlobalEventDetector.RemoveOnAppQuit(Note("never added"));
        world.Quit();
        Assert.Equal("twice middle", string.Join(" ", calls));
    }

    [Fact]
    public void Removed_callbacks_no_longer_run()
    {
        Action update = Note("u");
        Action<int> day = _ => calls.Add("d");
        GlobalEventDetector.AddOnUpdate(update, 0);
        GlobalEventDetector.AddOnDayChanged(day, 0);
        GlobalEventDetector.RemoveOnUpdate(update);
        GlobalEventDetector.RemoveOnDayChanged(day);
        dates.Advance(TimeSpan.FromDays(1));
        // The run covers hundreds of updates and one day check on a new date, so either callback
        // would have been noted if it were still registered.
        RunPastDayCheck();
        Assert.Empty(calls);
    }

    /// <summary>
    /// The message is the start of the log entry after its tag. For quit the exception follows
    /// "Error:" directly, while the others break the line first.
    /// </summary>
    [Theory]
    [InlineData("update", "OnUpdateError Error:\n")]
    [InlineData("pause", "OnAppPause Error:\n")]
    [InlineData("resume", "OnAppResume Error:\n")]
    [InlineData("quit", "OnAppQuit Error:System.InvalidOperationException")]
    [InlineData("day", "OnDayChanged Error:\n")]
    [InlineData("utcday", "OnUtcDayChanged Error:\n")]
    public void A_failing_callback_is_logged_and_the_next_still_runs(string kind, string message)
    {
        Action fails = () => throw new InvalidOperationException("broken callback");
        switch (kind)
        {
            case "update": GlobalEventDetector.AddOnUpdate(fails, 0); GlobalEventDetector.AddOnUpdate(Note("next"), 1); break;
            // Pause runs backwards, so the failing one goes last in priority.
            case "pause": GlobalEventDetector.AddOnAppPause(fails, 1); GlobalEventDetector.AddOnAppPause(Note("next"), 0); break;
            case "resume": GlobalEventDetector.AddOnAppResume(fails, 0); GlobalEventDetector.AddOnAppResume(Note("next"), 1); break;
            case "quit": GlobalEventDetector.AddOnAppQuit(fails, 0); GlobalEventDetector.AddOnAppQuit(Note("next"), 1); break;
            case "day": GlobalEventDetector.AddOnDayChanged(_ => fails(), 0); GlobalEventDetector.AddOnDayChanged(_ => calls.Add("next"), 1); break;
            case "utcday": GlobalEventDetector.AddOnUtcDayChanged(_ => fails(), 0); GlobalEventDetector.AddOnUtcDayChanged(_ => calls.Add("next"), 1); break;
        }
        switch (kind)
        {
            case "update": world.Tick(1f / 60f); break;
            case "pause": world.NotifyPause(true); break;
            case "resume": world.NotifyPause(true); world.NotifyPause(false); break;
            case "quit": world.Quit(); break;
            // Serves both kinds of day change, since a full day moves the local and the universal
            // date.
            default: dates.Advance(TimeSpan.FromDays(1)); RunPastDayCheck(); break;
        }
        Assert.Contains("next", calls);
        Assert.Contains(log.Errors, e => e.StartsWith("[globalevt]:" + message, StringComparison.Ordinal) && e.Contains("broken callback"));
    }

    [Fact]
    public void A_null_callback_is_ignored()
    {
        // The real callback shares priority 0 with the null one, so the test shows that the null
        // neither stops its neighbour nor logs an error.
        GlobalEventDetector.AddOnUpdate(Note("update"), 0);
        GlobalEventDetector.AddOnUpdate(null, 0);
        GlobalEventDetector.AddOnAppQuit(null, 0);
        GlobalEventDetector.AddOnDayChanged(null, 0);
        world.Tick(1f / 60f);
        world.Quit();
        Assert.Equal("update", string.Join(" ", calls));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_callback_that_removes_itself_does_not_skip_past_the_end()
    {
        // Declared before it is assigned because the lambda has to name itself in order to remove
        // itself.
        Action once = null;
        once = () => { calls.Add("once"); GlobalEventDetector.RemoveOnAppPause(once); };
        GlobalEventDetector.AddOnAppPause(Note("low"), 0);
        GlobalEventDetector.AddOnAppPause(once, 1);
        // Pause runs from the highest priority down, so "once" goes first and shortens the list
        // during the run. "low" must still be called in that run, and alone in the next one: "once
        // low", then "low".
        world.NotifyPause(true);
        world.NotifyPause(false);
        world.NotifyPause(true);
        Assert.Equal("once low low", string.Join(" ", calls));
    }
}
