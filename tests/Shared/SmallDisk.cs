using System.Diagnostics;
using Xunit;

namespace Tarnwick.Testing;

/// <summary>
/// A disk of a few hundred kilobytes of the test's own (a tmpfs mounted on a fresh folder), to fill
/// up or to make read-only as a real medium is. Mounting needs the superuser and a kernel that lets
/// the process mount; compiled into each test project that needs it.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    /// <summary>Why no small disk can be had here, or null when it can; found once, by mounting one.</summary>
    public static string SkipReason => skipReason.Value;

    static readonly Lazy<string> skipReason = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a small disk is a Linux tmpfs";
        if (Environment.UserName != "root") return "mounting a small disk (tmpfs) needs the superuser";
        try
        {
            using var probe = new SmallDisk(64);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return $"no small disk can be mounted here ({e.Message})";
        }
    });

    readonly string filler;

    public SmallDisk(int kilobytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnwick-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        filler = System.IO.Path.Combine(Path, "filler");
        try
        {
            Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", Path);
        }
        catch
        {
            Directory.Delete(Path);
            throw;
        }
    }

    public string Path { get; }

    /// <summary>Writes a file until the disk refuses another byte.</summary>
    public void Fill()
    {
        // Unbuffered, so that nothing waits to be written when the disk is full.
        using var file = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        // The last partial block, byte by byte, until nothing fits.
        try
        {
            while (true) file.WriteByte(0);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Room again: the filler goes.</summary>
    public void Free() => File.Delete(filler);

    /// <summary>The disk as a read-only medium: its files stay, nothing can be written.</summary>
    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void Dispose()
    {
        try { Run("umount", "-l", Path); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(Path); }
        catch (IOException) { }
    }

    static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process process;
        try { process = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException($"{program}: {e.Message}"); }
        using (process)
        {
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error.Trim()}");
        }
    }
}

/// <summary>A test on a small disk of its own; skipped, saying why, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.SkipReason != null) Skip = SmallDisk.SkipReason;
    }
}
