namespace Engine.Tests;

[Collection("Statics")]
public sealed class StaticsTests
{
    /// <summary>Stands for a game singleton such as a data holder.</summary>
    static class Holder
    {
        public static string Value;
        public static int Resets;
        public static void Reset() { Value = null; Resets++; }
    }

    [Fact]
    public void One_reset_clears_the_engine_and_every_registered_holder()
    {
        var capture = new CaptureSink();
        Log.AddSink(capture);
        Platform.Current = PlatformKind.Android;
        Platform.OperatingSystem = "Android OS 13 / API-33";
        ConsoleSink.Shared.MinLevel = LogLevel.Error;
        var world = new World();
        Holder.Value = "loaded";
        int before = Holder.Resets;

        // Registered twice (say, by two static constructors of one holder): reset once.
        World.RegisterStaticReset(Holder.Reset);
        World.RegisterStaticReset(Holder.Reset);
        World.ResetStatics();

        Assert.Null(World.Current);
        Assert.Null(Holder.Value);
        Assert.Equal(before + 1, Holder.Resets);
        Assert.NotEqual("Android OS 13 / API-33", Platform.OperatingSystem);
        Assert.Equal(LogLevel.Info, ConsoleSink.Shared.MinLevel);
        Log.Warning("after the reset");
        Assert.Empty(capture.Lines);
        GC.KeepAlive(world);

        // Registrations outlive a reset: the next one clears the holder again.
        Holder.Value = "again";
        World.ResetStatics();
        Assert.Null(Holder.Value);
    }

    [Fact]
    public void A_failing_reset_does_not_keep_the_others_from_running()
    {
        // Breaks once only, so that the resets of later tests in this process run clean.
        bool broken = true;
        void BreaksOnce()
        {
            if (!broken) return;
            broken = false;
            throw new InvalidOperationException("holder broke");
        }
        World.RegisterStaticReset(BreaksOnce);
        Holder.Value = "loaded";
        World.RegisterStaticReset(Holder.Reset);
        _ = new World();

        var e = Assert.Throws<AggregateException>(World.ResetStatics);
        Assert.Contains(e.InnerExceptions, x => x.Message == "holder broke");
        Assert.Null(Holder.Value);
        Assert.Null(World.Current);
    }
}
