using System.Globalization;
using Engine;
using Ostrel.Common;

namespace Game;

/// <summary>
/// The game's texts in the player's language, read from the localisation asset that ships with
/// the game, and looked up by <see cref="TextKeys"/>. The session's data holder keeps one; the
/// language is the player record's, chosen from the system's at the first start.
/// </summary>
public sealed class GameTexts
{
    public const string AssetPath = "L10N/L10NSetting";
    public const string English = "en-US", German = "de-DE";
    /// <summary>The languages the game is played in, in the order the settings offer them.</summary>
    public static readonly string[] Languages = { English, German };

    readonly L10NSetting asset;

    GameTexts(L10NSetting asset)
    {
        this.asset = asset;
        asset.SelectLanguage(English);
    }

    /// <summary>The texts of the current world's session.</summary>
    public static GameTexts Current => DataManager.Instance.texts;

    /// <summary>The asset as it ships, in English until a language is chosen.</summary>
    /// <exception cref="ConfigTableException">The asset is missing, malformed, authored twice over somewhere, or lacks one of the game's languages.</exception>
    public static GameTexts Load(ResourceLibrary resources)
    {
        var text = resources.LoadText(AssetPath);
        if (text.Length == 0) throw new ConfigTableException(AssetPath, "the text resource is missing or empty");
        L10NSetting asset;
        try
        {
            asset = L10NSetting.FromJson(text);
            asset.InitForRuntime();
        }
        catch (Exception e) when (e is JsonRecordException or InvalidOperationException)
        {
            throw new ConfigTableException(AssetPath, e.Message, e);
        }
        foreach (var language in Languages)
            if (!asset.IsSupportLanguage(language)) throw new ConfigTableException(AssetPath, $"it has no texts in {language}");
        return new GameTexts(asset);
    }

    /// <summary>The language the texts are in.</summary>
    public string Language => asset.selectedLanguage;

    /// <summary>The language's name in itself: "English", "Deutsch".</summary>
    public static string NameOf(string language) => LanguageUtil.GetLanguageDefinition(language).localName;

    /// <summary>The language after this one in <see cref="Languages"/>, round again after the last.</summary>
    public static string After(string language) => Languages[(Array.IndexOf(Languages, language) + 1) % Languages.Length];

    /// <exception cref="ArgumentException">The game has no texts in that language.</exception>
    public void Select(string language)
    {
        if (Array.IndexOf(Languages, language) < 0)
            throw new ArgumentException($"The game has no texts in '{language}'; it has {string.Join(" and ", Languages)}.", nameof(language));
        asset.SelectLanguage(language);
    }

    public string Get(TextKey key) => asset.GetL10NText(key.Paragraph, key.Key);

    /// <summary>The key's text with its placeholders filled; numbers with a fraction come in as text (<see cref="Decimal"/>).</summary>
    public string Format(TextKey key, params object[] args) => asset.FormatL10NText(key.Paragraph, key.Key, args);

    /// <summary>The role's name in the language; the table's own name for a role the asset does not name.</summary>
    public string RoleName(RoleItem role) => asset.GetL10NTextBySubId(TextKeys.RolesParagraph, TextKeys.RoleKey, role.id, role.name);

    /// <summary>A number in the format ("0.#"), with the language's decimal point.</summary>
    public string Decimal(double value, string format) =>
        value.ToString(format, CultureInfo.InvariantCulture).Replace(".", Get(TextKeys.Common.DecimalPoint), StringComparison.Ordinal);
}
