using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The software renderer's vertex stage allocates and frees a few hundred kilobytes a big draw.
/// glibc hands freed memory at the top of its heap back to the system as soon as 128 KB lie free
/// there, so every frame gave those pages back and faulted them in again (a quarter of a frame on
/// llvmpipe). Keeping up to 64 MB free at the top makes the pages stay. Linux with glibc only.
/// </summary>
internal static class HeapKeep
{
    const int TrimThreshold = -1; // M_TRIM_THRESHOLD in glibc's malloc.h
    const int KeptBytes = 64 << 20;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    static extern int SetOption(int option, int value);

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetOption(TrimThreshold, KeptBytes);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
