/*
 * Checks LogConsole's line format through a capture sink, and TimeUtil.DiffDays through date
 * pairs. Log sinks are static, so the first test resets the statics before and after itself and
 * belongs to a collection that does not run in parallel.
 */
using Engine;
using Ostrel.Common;

namespace Ostrel.Common.Tests;

[Collection("Statics")]
public class LogConsoleTests
{
    [Theory]
    [InlineData("globalevt", "hello", "[globalevt]:hello")]
    [InlineData("taptic", null, "[taptic]:")]
    public void Lines_are_tag_colon_message(string tag, string message, string expected)
    {
        World.ResetStatics();
        var capture = new CaptureSink();
        Log.AddSink(capture);
        LogConsole.Log(tag, message);
        LogConsole.LogErrorFormat(tag, "n={0}", 3);
        Assert.Equal((LogLevel.Info, expected), capture.Lines[0]);
        Assert.Equal((LogLevel.Error, $"[{tag}]:n=3"), capture.Lines[1]);
        World.ResetStatics();
    }

    /// <summary>
    /// The result is first minus second by date, ignoring time: 00:01 against 23:59 the evening
    /// before gives 1.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01 23:59", "2026-03-01 00:01", 0)]
    [InlineData("2026-03-02 00:01", "2026-03-01 23:59", 1)]
    [InlineData("2026-03-01 23:59", "2026-03-02 00:01", -1)]
    [InlineData("2026-03-01 12:00", "2026-02-01 12:00", 28)]
    public void Diff_days_counts_calendar_days(string a, string b, int days) =>
        Assert.Equal(days, TimeUtil.DiffDays(DateTime.Parse(a), DateTime.Parse(b)));
}
