using System.Runtime.InteropServices;

namespace Game;

/// <summary>
/// The language the machine's user reads, from which a new player's language is chosen: German
/// when the system's is German, else English. Read from the environment as gettext does (LANGUAGE,
/// unless the locale is C; then LC_ALL, LC_MESSAGES, LANG), on Windows from the user's display
/// languages. The build's invariant globalisation leaves CultureInfo without the user's culture.
/// </summary>
public static class SystemLanguage
{
    static string locale;

    /// <summary>The system's locale name ("de_DE.UTF-8", "de-AT", "C", "" when none is set), read once; a test may set it.</summary>
    public static string Locale
    {
        get => locale ??= Read();
        set => locale = value ?? "";
    }

    /// <summary>Reads the system's again at the next ask.</summary>
    internal static void Reset() => locale = null;

    /// <summary>The game's language for the system's locale.</summary>
    public static string Choice => GameLanguage(Locale);

    /// <summary>German for a German locale ("de", "de_AT.UTF-8", "de-CH"), English for any other.</summary>
    public static string GameLanguage(string locale)
    {
        if (string.IsNullOrEmpty(locale)) return GameTexts.English;
        int end = locale.AsSpan().IndexOfAny("_-.@:");
        var language = end < 0 ? locale.AsSpan() : locale.AsSpan(0, end);
        return language.Equals("de", StringComparison.OrdinalIgnoreCase) ? GameTexts.German : GameTexts.English;
    }

    static string Read()
    {
        if (OperatingSystem.IsWindows()) return WindowsDisplayLanguage();
        return FromEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>The locale the environment names, as gettext reads it for messages.</summary>
    public static string FromEnvironment(Func<string, string> variable)
    {
        string set = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (!string.IsNullOrEmpty(set = variable(name))) break;
        // LANGUAGE is a list of preferences, which gettext ignores under the C locale.
        var preferred = variable("LANGUAGE");
        if (!string.IsNullOrEmpty(preferred) && !string.IsNullOrEmpty(set) && set is not ("C" or "POSIX") && !set.StartsWith("C.", StringComparison.Ordinal))
            return preferred.Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? set;
        return set ?? "";
    }

    const uint LanguageNames = 0x8;

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    static extern bool GetUserPreferredUILanguages(uint flags, out uint count, char[] buffer, ref uint size);

    // The first of the user's display languages, "de-DE\0en-US\0\0".
    static string WindowsDisplayLanguage()
    {
        var buffer = new char[256];
        uint size = (uint)buffer.Length;
        if (!GetUserPreferredUILanguages(LanguageNames, out _, buffer, ref size)) return "";
        int end = Array.IndexOf(buffer, '\0');
        return end <= 0 ? "" : new string(buffer, 0, end);
    }
}
