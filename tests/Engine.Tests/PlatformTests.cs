/*
 * Checks that the static Platform facts match the running system, can be overridden, and return to
 * the real values on Reset. As they are shared by the whole process, the class joins the "Statics"
 * collection, whose tests xUnit does not run in parallel with each other, and Dispose resets them
 * after every test.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests;

[Collection("Statics")]
public sealed class PlatformTests : IDisposable
{
    public void Dispose() => Platform.Reset();

    [Fact]
    public void The_facts_start_as_read_from_the_running_system()
    {
        Platform.Reset();
        Assert.Equal(RuntimeInformation.OSDescription, Platform.OperatingSystem);
        // On a system other than these three the expected value is Platform.Current itself, so the
        // check passes there whatever the kind is.
        var expected = OperatingSystem.IsLinux() ? PlatformKind.LinuxDesktop
            : OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop
            : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop
            : Platform.Current;
        Assert.Equal(expected, Platform.Current);
    }

    [Fact]
    public void A_host_or_test_may_set_them_until_reset()
    {
        Platform.OperatingSystem = "Android OS 13 / API-33 (TQ3A.230901.001/10750268)";
        Platform.Current = PlatformKind.Android;
        Assert.Equal("Android OS 13 / API-33 (TQ3A.230901.001/10750268)", Platform.OperatingSystem);
        Assert.Equal(PlatformKind.Android, Platform.Current);

        Assert.Throws<ArgumentNullException>(() => Platform.OperatingSystem = null);

        Platform.Reset();
        Assert.Equal(RuntimeInformation.OSDescription, Platform.OperatingSystem);
        Assert.NotEqual(PlatformKind.Android, Platform.Current);
    }
}
