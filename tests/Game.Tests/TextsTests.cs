/*
 * Checks the shipped localisation JSON against the keys the game can ask for, in both directions,
 * and then against the window font. Those tests read the asset straight from the resources folder
 * and need no running game: KeysTheGameAsksFor gives one side, ByLanguage the other, and TextKey
 * values join them. The remaining tests build a GameFixture to see how the game itself takes an
 * unusable file, a decimal number and an unknown language. The "Statics" collection keeps xUnit
 * from running this class in parallel with the others in that collection.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Engine;
using Ostrel.Common;

namespace Game.Tests;

/// <summary>The localisation asset as it ships: every text the game asks for, in each of its languages, and nothing else.</summary>
[Collection("Statics")]
public sealed class TextsTests
{
    static string Shipped() => File.ReadAllText(Path.Combine(GameFixture.ResourcesRoot, GameTexts.AssetPath + ".json"));

    /// <summary>Every key of <see cref="TextKeys"/>, and a name for every role of the shipped role table.</summary>
    static List<TextKey> KeysTheGameAsksFor()
    {
        // Reflection finds the public static TextKey fields of the public types nested in
        // TextKeys. A key declared anywhere else is not collected, and its text would then fail
        // the test for texts nobody asks for.
        var keys = typeof(TextKeys).GetNestedTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.FieldType == typeof(TextKey))
            .Select(f => (TextKey)f.GetValue(null))
            .ToList();
        var roles = new Role_Config();
        roles.FromJson(File.ReadAllText(Path.Combine(GameFixture.ResourcesRoot, "Config", "role_config.json")));
        // Role names have no field of their own: the key is formatted from RoleKey and the role's
        // id. A role added to role_config.json therefore needs a name in each language before
        // these tests pass.
        keys.AddRange(roles.roleItemDic.Keys.Select(id => new TextKey(TextKeys.RolesParagraph, string.Format(L10NSetting.SUBID_KEY_FMT, TextKeys.RoleKey, id))));
        return keys;
    }

    // Each language's texts by paragraph and key, exactly as authored (no fallback to "Common").
    static Dictionary<string, Dictionary<TextKey, string>> ByLanguage() =>
        L10NSetting.FromJson(Shipped()).L10NArticles.ToDictionary(
            a => a.languageName,
            a => a.paragraphs.SelectMany(p => p.keyTextPairs.Select(pair => (Key: new TextKey(p.name, pair.key), pair.text))).ToDictionary(x => x.Key, x => x.text));

    /// <summary>
    /// Sorting lets a translation reorder its placeholders, while repeats and formats still count:
    /// "{1} of {0:0.#}" gives "{0:0.#} {1}", but "{0}" used twice differs from "{0}" used once.
    /// </summary>
    static string Placeholders(string text) =>
        string.Join(" ", Regex.Matches(text, @"\{\d+(:[^}]*)?\}").Select(m => m.Value).Order(StringComparer.Ordinal));

    [Fact]
    public void Every_key_the_game_asks_for_is_there_in_each_language_with_the_same_placeholders()
    {
        var texts = ByLanguage();
        // An extra or missing article fails here, so the lookups by language below cannot miss.
        Assert.Equal(GameTexts.Languages, texts.Keys);
        var english = texts[GameTexts.English];
        // Faults are gathered rather than asserted one by one, so a single run lists each gap.
        var faults = new List<string>();
        foreach (var key in KeysTheGameAsksFor())
            foreach (var language in GameTexts.Languages)
            {
                // An empty text counts as missing. Placeholders are compared only where English
                // has the key; where it has not, the pass for English reports that by itself.
                if (!texts[language].TryGetValue(key, out var text) || text.Length == 0) faults.Add($"{language} has no text for {key}");
                else if (english.TryGetValue(key, out var first) && Placeholders(first) != Placeholders(text))
                    faults.Add($"{key}: \"{first}\" has the placeholders [{Placeholders(first)}], {language}'s \"{text}\" [{Placeholders(text)}]");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_text_of_the_asset_is_one_the_game_asks_for()
    {
        // The reverse of the test above: a text left in the asset after its key is removed from
        // the code fails here.
        var asked = KeysTheGameAsksFor().ToHashSet();
        foreach (var (language, texts) in ByLanguage())
            Assert.True(texts.Keys.All(asked.Contains), $"{language} has texts no screen shows: {string.Join(", ", texts.Keys.Where(k => !asked.Contains(k)))}");
    }

    [Fact]
    public void The_window_font_has_every_character_of_every_text_in_both_faces()
    {
        // Strings are walked by UTF-16 unit, and each one must be in the regular and the bold face
        // alike. Line breaks are exempt.
        var lacking = ByLanguage().SelectMany(l => l.Value.Values).SelectMany(t => t)
            .Where(c => c != '\n' && !(FontWidths.Regular.Value.Has(c) && FontWidths.Bold.Value.Has(c)))
            .Distinct().ToList();
        Assert.True(lacking.Count == 0, "DejaVu Sans lacks " + string.Join(", ", lacking.Select(c => $"'{c}' (U+{(int)c:X4})")));
    }

    /// <summary>
    /// Each row pairs a file's content with a part of the expected message: nothing at all, JSON
    /// cut short, German missing, German given twice.
    /// </summary>
    [Theory]
    [InlineData("", "the text resource is missing or empty")]
    [InlineData("{\"m_L10NArticles\": [ {\"languageName\": ", "L10NSetting")]
    [InlineData("{\"m_L10NArticles\":[{\"languageName\":\"en-US\"}]}", "it has no texts in de-DE")]
    [InlineData("{\"m_L10NArticles\":[{\"languageName\":\"en-US\"},{\"languageName\":\"de-DE\"},{\"languageName\":\"de-DE\"}]}", "two articles for the language 'de-DE'")]
    public void A_texts_file_the_game_cannot_use_stops_the_start_naming_the_file_and_the_fault(string text, string fault)
    {
        using var game = new GameFixture();
        // An empty text counts as none.
        game.World.Resources.RegisterText(GameTexts.AssetPath, text);

        // The text has to be registered before Boot, which reads it. Boot returns normally even
        // then, and the fault is found on the session.
        game.Boot(1);

        var failure = GameSession.Of(game.World).StartupFailure;
        Assert.NotNull(failure);
        Assert.Equal(GameTexts.AssetPath, failure.Table);
        Assert.Contains(fault, failure.Message);
    }

    /// <summary>
    /// The format "0.#" drops an empty fraction, so 3 shows no separator in German, while 12.5
    /// becomes "12,5".
    /// </summary>
    [Theory]
    [InlineData(GameTexts.English, 12.5, "12.5")]
    [InlineData(GameTexts.German, 12.5, "12,5")]
    [InlineData(GameTexts.German, 3, "3")]
    public void Numbers_with_a_fraction_take_the_languages_decimal_point(string language, double value, string shown)
    {
        using var game = new GameFixture();
        var texts = game.Data().texts;
        texts.Select(language);
        Assert.Equal(shown, texts.Decimal(value, "0.#"));
    }

    [Fact]
    public void A_language_the_game_has_no_texts_in_is_refused_by_name()
    {
        using var game = new GameFixture();
        var texts = game.Data().texts;
        var e = Assert.Throws<ArgumentException>(() => texts.Select("fr-FR"));
        Assert.Contains("'fr-FR'", e.Message);
        // The refused call leaves the earlier choice standing, here the English the game began
        // with.
        Assert.Equal(GameTexts.English, texts.Language);
    }
}
