using System.Text;

namespace Game;

/// <summary>
/// Reads a script for --script, within limits no real script comes near, so that a wrong file
/// (a huge one, a device that never ends, one that cannot be read) is refused at once with one line.
/// </summary>
internal static class ScriptFile
{
    public const int MaxBytes = 1 << 20;
    public const int MaxLineChars = 1000;

    /// <summary>The script's text, or null with a one-line reason.</summary>
    public static string Read(string path, out string error)
    {
        error = null;
        if (Directory.Exists(path))
        {
            error = $"'{path}' is a folder, not a script";
            return null;
        }
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            var buffer = new byte[MaxBytes + 1];
            int read = 0;
            for (int n; read < buffer.Length && (n = file.Read(buffer, read, buffer.Length - read)) > 0;) read += n;
            if (read > MaxBytes)
            {
                error = $"'{path}' is larger than a script can be ({MaxBytes / 1024} KB at most)";
                return null;
            }
            bytes = buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"'{path}' cannot be read: {e.Message}";
            return null;
        }
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF'); }
        catch (DecoderFallbackException)
        {
            error = $"'{path}' is not a text file";
            return null;
        }
        int line = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (i - start > MaxLineChars)
            {
                error = $"'{path}' line {line} is {i - start} characters long; a script's line has at most {MaxLineChars}";
                return null;
            }
            line++;
            start = i + 1;
        }
        return text;
    }
}
