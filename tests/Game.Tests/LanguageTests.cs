/*
 * Checks how a locale becomes one of the game's two languages, and how that language reaches the
 * record and the screens. The first two theories hand plain strings to SystemLanguage and start no
 * game. The others go through Boot, which prepares locale and record before the start, and then
 * compare the texts in memory, the words on the screens and the JSON in the store.
 * SystemLanguage.Locale is static and stays set after a test, so the class belongs to the
 * "Statics" collection, whose tests xUnit does not run side by side.
 */
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>The language the game speaks: the system's at a player's first start, then the one the settings choose, kept in the record.</summary>
[Collection("Statics")]
public sealed class LanguageTests
{
    /// <summary>
    /// The language part decides, whatever its case and whether "_", "-", "@" or nothing follows
    /// it. "dev" begins with "de" too, but is another language code, so a bare prefix test would
    /// fail here. The empty locale falls to English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", GameTexts.German)]
    [InlineData("de_AT", GameTexts.German)]
    [InlineData("de-CH", GameTexts.German)]
    [InlineData("DE", GameTexts.German)]
    [InlineData("de@euro", GameTexts.German)]
    [InlineData("en_GB.UTF-8", GameTexts.English)]
    [InlineData("fr_FR.UTF-8", GameTexts.English)]
    [InlineData("dev", GameTexts.English)]
    [InlineData("C.UTF-8", GameTexts.English)]
    [InlineData("", GameTexts.English)]
    public void German_locales_get_german_and_every_other_english(string locale, string language) =>
        Assert.Equal(language, SystemLanguage.GameLanguage(locale));

    /// <summary>
    /// A null is a variable that is not set, and an empty string counts the same, as the last row
    /// shows. LANGUAGE gives its first entry, "de" out of "de:en", but just when the other
    /// variables name a real locale: with none of them set, "de" alone yields the empty locale.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Environments => new()
    {
        // LC_ALL, LC_MESSAGES, LANG, LANGUAGE: the locale for messages
        { null, null, "de_DE.UTF-8", null, "de_DE.UTF-8" },
        { "en_US.UTF-8", null, "de_DE.UTF-8", null, "en_US.UTF-8" },
        { null, "de_AT.UTF-8", "en_US.UTF-8", null, "de_AT.UTF-8" },
        // gettext's list of preferences comes first, but not under the C locale.
        { null, null, "en_US.UTF-8", "de:en", "de" },
        { null, null, "C.UTF-8", "de:en", "C.UTF-8" },
        { null, null, null, "de", "" },
        { "", "", "", null, "" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_environment_names_the_locale_as_gettext_reads_it(string all, string messages, string lang, string language, string locale)
    {
        // The indexer throws for a missing key, so the lookup works for these four names; if
        // FromEnvironment comes to read another variable, it has to be added here.
        var variables = new Dictionary<string, string> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(locale, SystemLanguage.FromEnvironment(name => variables[name]));
    }

    /// <summary>
    /// Starts a game under the given locale. Locale, group and record must be in place before
    /// game.Boot(), since the start chooses the language from them. A null record stores nothing
    /// under the player's key, which makes a new player. The caller disposes the fixture.
    /// </summary>
    static GameFixture Boot(string locale, string record = null)
    {
        var game = new GameFixture();
        SystemLanguage.Locale = locale;
        PseudoUniqueId.StoreGroup(game.Store, 1);
        if (record != null) game.Store.Set(UserData.StoreKey, record);
        return game.Boot();
    }

    static UIHomePanel Home(GameFixture game) => game.World.Panels.GetOpen<UIHomePanel>();
    /// <summary>
    /// The start button's label serves as the probe for the spoken language: "KAMPF" or "FIGHT".
    /// </summary>
    static string Fight(GameFixture game) => Home(game).StartFightBtn.Owner.Find("StartFightBtnText").GetComponent<UiText>().Text;

    public static TheoryData<string, string, string, string> Starts => new()
    {
        // the system's locale, the stored record (none: a new player); the language spoken, and the start button
        { "de_DE.UTF-8", null, GameTexts.German, "KAMPF" },
        { "en_US.UTF-8", null, GameTexts.English, "FIGHT" },
        // A record from before languages: the system's, from now on.
        { "de_DE.UTF-8", "{\"level\":3}", GameTexts.German, "KAMPF" },
        // The player's choice stands, whatever the system says.
        { "en_US.UTF-8", "{\"level\":3,\"language\":\"de-DE\"}", GameTexts.German, "KAMPF" },
        { "de_DE.UTF-8", "{\"level\":3,\"language\":\"en-US\"}", GameTexts.English, "FIGHT" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_game_speaks_the_records_language_and_a_new_player_the_systems(string locale, string record, string language, string fight)
    {
        using var game = Boot(locale, record);
        Assert.Equal(language, game.Data().userData.MyPlayerData.language);
        Assert.Equal(language, game.Data().texts.Language);
        Assert.Equal(fight, Fight(game));
        // Looks at the raw stored text, so the start itself must have saved the language, also for
        // a new player and for a record that had none. The match expects no space after the colon.
        Assert.Contains($"\"language\":\"{language}\"", game.Store.Get(UserData.StoreKey));
    }

    /// <summary>
    /// Each value is a piece of JSON with its own quotes, so that null can be tried as well as
    /// strings. "de" is refused too: the record needs the full code, not a locale that would merely
    /// lead to German.
    /// </summary>
    [Theory]
    [InlineData("\"fr-FR\"")]
    [InlineData("null")]
    [InlineData("\"de\"")]
    public void A_language_the_game_has_no_texts_in_is_named_and_the_systems_spoken_keeping_the_record(string stored)
    {
        string record = $"{{\"level\":3,\"language\":{stored}}}";
        using var game = Boot("de_DE.UTF-8", record);
        Assert.Equal(GameTexts.German, game.Data().userData.MyPlayerData.language);
        // Turns the JSON piece into the name the log shows: "\"fr-FR\"" becomes fr-FR, and null
        // becomes an empty name between the quotes.
        Assert.True(game.Log.Contains($"speaks the language \"{stored.Trim('"').Replace("null", "")}\""), string.Join("\n", game.Log.Errors));
        // The old record is kept letter for letter under a key that ends in the second of the
        // start, so the fixture's clock must not have moved on to another second by now.
        Assert.Equal(record, game.Store.Get(UserData.CorruptKeyPrefix + Utils.GetTimeSeconds(game.Dates.UtcNow)));
    }

    [Fact]
    public void The_settings_switch_the_language_of_every_open_screen_at_once_and_the_record_keeps_it()
    {
        using var game = Boot("en_US.UTF-8");
        var settings = game.World.Panels.Open<UISettingPanel>();
        game.Tick();
        Assert.Equal("ENGLISH", settings.LanguageBtnText.Text);

        Tap.On(game, "LanguageBtn");

        // Read back from the store and not from memory: the press alone must have saved the
        // choice.
        Assert.Equal(GameTexts.German, JsonRecords.FromJson<UserData.PlayerData>(game.Store.Get(UserData.StoreKey)).language);
        Assert.Equal("DEUTSCH", settings.LanguageBtnText.Text);
        Assert.Equal(("OPTIONEN", "SPRACHE", "AN"),
            (settings.Owner.Find("Window/Rim/WindowFill/Title").GetComponent<UiText>().Text,
             settings.Owner.FindInTree("LanguageLabel").GetComponent<UiText>().Text,
             settings.CloseS.Owner.FindInTree("State").GetComponent<UiText>().Text));
        // The home screen under the settings, fixed texts and its own words alike.
        Assert.Equal("KAMPF", Fight(game));
        Assert.Equal("MAGIER", Home(game).ArcherBtn.Owner.Find("ArcherBtnKind").GetComponent<UiText>().Text);
        // Two minutes is the full wait: no tick runs between taking the offer and reading the
        // text, so nothing has been counted off yet.
        Assert.Equal("GRATIS IN 2:00", Countdown(game));

        Tap.On(game, "CloseBtn");
        var hints = Home(game).Owner.Find("HomeHints").GetComponent<HomeHints>();
        Assert.Equal("Kaufe eine Einheit", hints.CaptionText.Text);

        // A second press, on a newly opened panel, leads back to English, so the button toggles
        // between the two languages.
        game.World.Panels.Open<UISettingPanel>();
        Tap.On(game, "LanguageBtn");
        Assert.Equal("FIGHT", Fight(game));
        Assert.Equal(GameTexts.English, JsonRecords.FromJson<UserData.PlayerData>(game.Store.Get(UserData.StoreKey)).language);
    }

    // The countdown as the home screen words it, for a shooter whose free offer was just taken with no gold left.
    static string Countdown(GameFixture game)
    {
        var home = Home(game);
        var user = game.Data().userData;
        user.AddGoldNum(-user.MyPlayerData.goldNum);
        user.SaveFreeOfferTaken(PeopleType.Shooter, Utils.GetTimeSeconds(game.World.Dates.UtcNow) + UIHomePanel.FreeOfferSeconds);
        home.RefreshCreateRoleInfo();
        return home.FreeWaitText.Text;
    }

    [Fact]
    public void The_summary_and_the_units_card_speak_german_numbers_and_names()
    {
        using var game = Boot("de_DE.UTF-8");
        var texts = game.Data().texts;
        var roles = game.Data().role_Config;
        // The line holds numbers and a role id but no words, so the same line can be told in both
        // languages. 12,345 is cut to 12K, 200.4 to 200, and 12.46 is rounded to one decimal, with
        // a comma in German and a point in English.
        var line = new BattleTally.Line { RoleId = 13, Dealt = 12_345, Taken = 200.4, Kills = 1, FellAt = 12.46 };
        Assert.Equal("Fechter (3): 12K Schaden, 200 erlitten, 1 besiegt, fiel bei 12,5 s", UIBattleEndPanel.SummaryLine(texts, line, roles));
        texts.Select(GameTexts.English);
        Assert.Equal("Swordsman (3): dealt 12K, took 200, 1 kill, fell at 12.5 s", UIBattleEndPanel.SummaryLine(texts, line, roles));
    }
}
