namespace Ostrel.Common;

/// <summary>The language the device reports, by the numbers the platform gives them.</summary>
public enum DeviceLanguage
{
    English = 10,
    French = 14,
    German = 15,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

/// <summary>One language the library knows: its code, the device's value for it, its own name and a note.</summary>
public sealed class LanguageDefinition
{
    public LanguageDefinition(string uniqueName, DeviceLanguage deviceLanguage, string localName, string desc)
    {
        this.uniqueName = uniqueName;
        this.deviceLanguage = deviceLanguage;
        this.localName = localName;
        this.desc = desc;
    }

    public readonly string uniqueName;
    public readonly DeviceLanguage deviceLanguage;
    public readonly string localName;
    public readonly string desc;
}

/// <summary>A set of code points: an inclusive range of two bounds (t = 0) or single code points (t = 1).</summary>
public readonly struct AlphabetSetPart
{
    public AlphabetSetPart(int t, int[] unicodeSet)
    {
        this.t = t;
        this.unicodeSet = unicodeSet;
    }

    public readonly int t;
    public readonly int[] unicodeSet;
}

/// <summary>The languages the library knows, and character sets for building fonts.</summary>
public static class LanguageUtil
{
    public static readonly IReadOnlyList<LanguageDefinition> languageDefinitions = new[]
    {
        new LanguageDefinition("en-US", DeviceLanguage.English, "English", "英语(美国)"),
        new LanguageDefinition("en-GB", DeviceLanguage.English, "English(United Kingdom)", "英语(英国)"),
        new LanguageDefinition("zh-CN", DeviceLanguage.ChineseSimplified, "中文(简体)", "中文(简体)"),
        new LanguageDefinition("zh-TW", DeviceLanguage.ChineseTraditional, "中文(繁體)", "中文(繁體)"),
        new LanguageDefinition("ru-RU", DeviceLanguage.Russian, "Русский", "俄语"),
        new LanguageDefinition("fr-FR", DeviceLanguage.French, "Français", "法语(法国)"),
        new LanguageDefinition("es-ES", DeviceLanguage.Spanish, "Español", "西班牙语(国际)"),
        new LanguageDefinition("it-IT", DeviceLanguage.Italian, "Italiano", "意大利语(意大利)"),
        new LanguageDefinition("de-DE", DeviceLanguage.German, "Deutsch", "德语(德国)"),
        new LanguageDefinition("pt-PT", DeviceLanguage.Portuguese, "Português", "葡萄牙语(葡萄牙)"),
        new LanguageDefinition("ja-JP", DeviceLanguage.Japanese, "日本語", "日语"),
        new LanguageDefinition("ko-KR", DeviceLanguage.Korean, "한국어", "朝鲜语"),
        new LanguageDefinition("hi-IN", DeviceLanguage.Unknown, "हिन्दी", "印地语"),
    };

    public static readonly AlphabetSetPart basicLatinSet = new(0, new[] { 32, 126 });
    public static readonly AlphabetSetPart frenchSet = new(1, new[]
    {
        224, 192, 226, 194, 232, 200, 233, 201, 234, 202, 235, 203, 238, 206, 239, 207, 238, 206, 239, 207,
        244, 212, 249, 217, 251, 219, 252, 220, 255, 376, 231, 199, 339, 338, 171, 187, 8249, 8250, 8220, 8221,
        8216, 8217, 8212, 8211,
    });
    public static readonly AlphabetSetPart spanishSet = new(1, new[] { 225, 193, 233, 201, 237, 205, 243, 211, 250, 218, 241, 209, 252, 220, 161, 191 });
    public static readonly AlphabetSetPart germanSet = new(1, new[] { 223, 228, 246, 252, 196, 214, 220 });
    public static readonly AlphabetSetPart cyrillicSet = new(0, new[] { 1024, 1119 });
    public static readonly AlphabetSetPart currencySignSet = new(1, new[] { 36, 163, 165, 8364, 8381, 8361 });

    /// <summary>The Western sets by short name; Cyrillic is kept apart.</summary>
    public static readonly IReadOnlyDictionary<string, AlphabetSetPart> westernSet = new Dictionary<string, AlphabetSetPart>
    {
        ["en"] = basicLatinSet,
        ["fr"] = frenchSet,
        ["es"] = spanishSet,
        ["de"] = germanSet,
        ["cur"] = currencySignSet,
    };

    /// <summary>The definition whose code is exactly <paramref name="langName"/> (case counts), or null.</summary>
    public static LanguageDefinition GetLanguageDefinition(string langName)
    {
        foreach (var d in languageDefinitions)
            if (d.uniqueName == langName) return d;
        return null;
    }
}
