using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Every press and release of the mouse buttons, in order, as the window library hears them.
/// Raylib keeps only each button's state, read once a frame, so a click that begins and ends
/// between two frames (a touchpad tap, a quick click on a busy frame) would never happen for the
/// game. The window library inside raylib calls a handler for every press and release: ours is put
/// before raylib's own, notes the event and hands it on. Those functions are not exported, so they
/// are found by name in the library file's symbol table, which the Linux build carries; where it
/// is missing (other systems), <see cref="TryHook"/> says so and the window reads button states.
/// One window per process, so the handler and its notes are static; all on the window's thread.
/// </summary>
internal static unsafe class ButtonEvents
{
    public readonly record struct Heard(MouseButton Button, bool Down, Vector2 Mouse);

    static readonly List<Heard> heard = new();
    static delegate* unmanaged<nint, int, int, int, void> raylibHandler;

    public static bool Hooked { get; private set; }

    /// <summary>Puts the handler in place, once the window is open; false, changing nothing, where it cannot be.</summary>
    public static bool TryHook()
    {
        if (Hooked) return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, nameof(Raylib.InitWindow), out var initWindow)) return false;
        if (!NativeLibrary.TryGetExport(library, nameof(Raylib.PollInputEvents), out var pollEvents)) return false;
        var file = MappedFile(initWindow);
        if (file == null) return false;
        var symbols = ElfSymbols.Read(file, nameof(Raylib.InitWindow), nameof(Raylib.PollInputEvents), "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (symbols.Count < 4) return false;
        // The file is the one loaded only if two exported functions sit where it says they do.
        long bias = initWindow - (long)symbols[nameof(Raylib.InitWindow)];
        if (pollEvents - (long)symbols[nameof(Raylib.PollInputEvents)] != bias) return false;
        var currentContext = (delegate* unmanaged<nint>)(bias + (long)symbols["glfwGetCurrentContext"]);
        var setHandler = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
            (bias + (long)symbols["glfwSetMouseButtonCallback"]);
        nint window = currentContext();
        if (window == 0) return false;
        raylibHandler = setHandler(window, &OnButton);
        Hooked = true;
        return true;
    }

    /// <summary>Moves what was heard since the last call into the list, in order.</summary>
    public static void Drain(List<Heard> into)
    {
        into.AddRange(heard);
        heard.Clear();
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // 1 is a press, 0 a release; the mouse is where the events before this one left it.
        if (action is 0 or 1) heard.Add(new Heard((MouseButton)button, action == 1, Raylib.GetMousePosition()));
        if (raylibHandler != null) raylibHandler(window, button, action, mods);
    }

    // The path of the file mapped at the address, from the process's own map.
    static string MappedFile(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int dash = line.IndexOf('-'), space = line.IndexOf(' ');
                if (dash < 0 || space < dash) continue;
                ulong from = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber), to = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber);
                if ((ulong)address < from || (ulong)address >= to) continue;
                int slash = line.IndexOf('/');
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }
}
