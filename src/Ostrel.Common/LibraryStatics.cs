using System.Runtime.CompilerServices;
using Engine;

namespace Ostrel.Common;

/// <summary>The support library's process-wide holders join the engine's one reset.</summary>
static class LibraryStatics
{
    // A library initialiser on purpose: whoever loads the library gets its reset, game or test.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => World.RegisterStaticReset(GlobalEventDetector.Reset);
}
