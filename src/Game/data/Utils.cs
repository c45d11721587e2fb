namespace Game;

/// <summary>Short gold texts and Unix seconds.</summary>
public static class Utils
{
    /// <summary>"1K", "3M", "5000B": the amount over the largest threshold it passes, truncated; 1000 and less as plain digits.</summary>
    public static string GetNumString(int num) => GetNumString((long)num);

    public static string GetNumString(long num)
    {
        if (num > 1_000_000_000) return (num / 1_000_000_000).ToString() + "B";
        if (num > 1_000_000) return (num / 1_000_000).ToString() + "M";
        if (num > 1_000) return (num / 1_000).ToString() + "K";
        return num.ToString();
    }

    /// <summary>Whole seconds from 1970-01-01 UTC to the time (a local time is converted first), truncated toward zero.</summary>
    public static long GetTimeSeconds(DateTime time) => (long)(time.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;
}
