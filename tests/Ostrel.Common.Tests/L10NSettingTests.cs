/*
 * Checks the localisation asset: which languages it supports, how a text is looked up by paragraph
 * and key, how placeholders are filled and which authoring errors stop it. The first class writes
 * small assets in a one-line notation that a helper parses, so each test shows its whole data. The
 * asset builds its lookup maps at the first lookup or through InitForRuntime, so a test has to
 * finish its edits before that point unless late edits are what it checks. The second class loads
 * the game's own file and checks that its English and German texts are complete.
 */
using Engine;
using Ostrel.Common;

namespace Ostrel.Common.Tests;

public class L10NSettingTests
{
    // Articles as "lang: paragraph.key=text; paragraph.key=text".
    static L10NSetting Asset(params string[] articles)
    {
        // Every line becomes an article of its own, even when the language repeats, so a test can
        // write the duplicate-language error on purpose.
        var asset = new L10NSetting();
        foreach (var line in articles)
        {
            int colon = line.IndexOf(':');
            var article = new L10NSetting.L10NArticle { languageName = line[..colon] };
            // Entries are cut at semicolons and trimmed at the ends, so a text cannot contain a
            // semicolon but keeps its inner spaces.
            foreach (var entry in line[(colon + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // The first dot ends the paragraph's name and the first equals sign ends the key:
                // "Tips.tip[id_2]=two" gives paragraph "Tips", key "tip[id_2]" and text "two".
                int dot = entry.IndexOf('.'), eq = entry.IndexOf('=');
                var name = entry[..dot];
                // Entries with the same paragraph name are gathered in one paragraph, while their
                // keys are appended unchecked. Duplicate keys can be written this way, but
                // duplicate paragraphs cannot.
                var paragraph = article.paragraphs.Find(p => p.name == name);
                if (paragraph == null) article.paragraphs.Add(paragraph = new L10NSetting.Paragraph { name = name });
                paragraph.keyTextPairs.Add(new L10NSetting.KTPair { key = entry[(dot + 1)..eq], text = entry[(eq + 1)..] });
            }
            asset.m_L10NArticles.Add(article);
        }
        return asset;
    }

    /// <summary>
    /// Joins the codes with spaces, so one string shows both the languages and their order; with no
    /// language it is empty.
    /// </summary>
    static string Supported(L10NSetting asset)
    {
        var list = new List<LanguageDefinition>();
        asset.GetAllSupportedLanguage(list);
        return string.Join(" ", list.Select(d => d.uniqueName));
    }

    [Fact]
    public void A_new_asset_supports_nothing()
    {
        var asset = new L10NSetting();
        Assert.Equal("en-US", asset.defaultLanguage);
        Assert.Equal("", Supported(asset));
        // The default language is just a name here: without an article for it, it is not supported
        // and lookups answer UNDEFINED.
        Assert.False(asset.IsSupportLanguage("en-US"));
        Assert.Equal(L10NSetting.UNDEFINED, asset.GetL10NText("Home", "start"));
        Assert.Equal(L10NSetting.UNDEFINED, asset.FormatL10NText("Home", "start"));
    }

    /// <summary>
    /// Codes are compared exactly, so "fr-fr" fails. German fails for want of an article in this
    /// asset, and an empty or null code answers false without throwing.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", true)]
    [InlineData("en-US", true)]
    [InlineData("fr-fr", false)]
    [InlineData("de-DE", false)]
    // A Dutch article loads, but the library does not know the language, so it cannot be chosen.
    [InlineData("nl-NL", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_languages_with_an_article_and_a_definition_are_supported(string code, bool supported)
    {
        var asset = Asset("en-US: A.k=en", "nl-NL: A.k=nl", "fr-FR: A.k=fr");
        Assert.Equal("en-US fr-FR", Supported(asset));
        Assert.Equal(supported, asset.IsSupportLanguage(code));
    }

    [Fact]
    public void Selection_switches_articles_and_an_empty_name_returns_to_the_default()
    {
        var asset = Asset("en-US: A.k=hello", "fr-FR: A.k=bonjour", "nl-NL: A.k=hallo");
        // An empty selection means the default language is in use, though its name is not
        // reported.
        Assert.Equal("", asset.selectedLanguage);
        Assert.Equal("hello", asset.GetL10NText("A", "k"));
        asset.SelectLanguage("fr-FR");
        Assert.Equal(("fr-FR", "bonjour"), (asset.selectedLanguage, asset.GetL10NText("A", "k")));
        // Dutch has an article but is not supported, so the call is ignored and French stays
        // selected.
        asset.SelectLanguage("nl-NL");
        Assert.Equal(("fr-FR", "bonjour"), (asset.selectedLanguage, asset.GetL10NText("A", "k")));
        asset.SelectLanguage("");
        Assert.Equal(("", "hello"), (asset.selectedLanguage, asset.GetL10NText("A", "k")));
    }

    /// <summary>
    /// An empty or null paragraph, or an empty key, ends the lookup before Common is tried: "gold"
    /// is in Common, yet a null paragraph gets the default text.
    /// </summary>
    [Theory]
    [InlineData("Home", "start", "Go")]
    // Only in Common: found under any paragraph name, even one that does not exist.
    [InlineData("Home", "gold", "Gold")]
    [InlineData("Nowhere", "gold", "Gold")]
    // A paragraph's own key comes before Common's.
    [InlineData("Home", "claim", "Take it")]
    [InlineData("Result", "claim", "Claim")]
    [InlineData("Home", "missing", "dflt")]
    [InlineData("Home", "", "dflt")]
    [InlineData("", "start", "dflt")]
    [InlineData(null, "gold", "dflt")]
    public void Lookups_fall_back_to_common_then_to_the_default_text(string paragraph, string key, string expected)
    {
        var asset = Asset("en-US: Common.gold=Gold; Common.claim=Claim; Home.start=Go; Home.claim=Take it");
        Assert.Equal(expected, asset.GetL10NText(paragraph, key, "dflt"));
    }

    [Fact]
    public void A_key_missing_in_the_selected_language_does_not_come_from_the_default()
    {
        var asset = Asset("en-US: Home.start=Start; Home.only=English only", "fr-FR: Home.start=Jouer");
        // The only fallback is to Common within the same language. "only" exists in English alone,
        // so in French it is undefined and does not turn up in English.
        asset.SelectLanguage("fr-FR");
        Assert.Equal("Jouer", asset.GetL10NText("Home", "start"));
        Assert.Equal(L10NSetting.UNDEFINED, asset.GetL10NText("Home", "only"));
    }

    [Fact]
    public void Without_a_default_article_lookups_answer_the_default_text()
    {
        // The default language stays en-US, which has no article here, and nothing selects French,
        // so there is no current article to search.
        var asset = Asset("fr-FR: Home.start=Jouer");
        Assert.Null(asset.currArticle);
        Assert.Equal("dflt", asset.GetL10NText("Home", "start", "dflt"));
        var list = new List<string>();
        asset.GetL10NTextList("Home", "start", list);
        Assert.Empty(list);
    }

    [Fact]
    public void Sub_ids_form_keys_and_lists_gather_every_variant_in_order()
    {
        // The list must pass over the plain key, the empty brackets, the longer name "tipx" and
        // the bracket that is never closed.
        var asset = Asset("en-US: Tips.tip=plain; Tips.tip[id_2]=two; Tips.tip[]=empty; Tips.tip[id_1]=one; Tips.tipx[id_1]=other; Tips.tip[id_3=open; Common.tip[id_9]=common");
        // The sub id is put into the key, so "tip" with 2 looks up "tip[id_2]". It can be a number
        // or a text.
        Assert.Equal("two", asset.GetL10NTextBySubId("Tips", "tip", 2));
        Assert.Equal(L10NSetting.UNDEFINED, asset.GetL10NTextBySubId("Tips", "tip", 7));
        Assert.Equal("dflt", asset.GetL10NTextBySubId("Tips", "tip", "x", "dflt"));
        var list = new List<string>();
        asset.GetL10NTextList("Tips", "tip", list);
        // No Common fallback for lists.
        Assert.Equal(new[] { "two", "one" }, list);
    }

    /// <summary>
    /// One argument is too few for the two placeholders of "pair". A null argument list is refused
    /// even for "plain", which has no placeholder to fill.
    /// </summary>
    public static TheoryData<string, object[], string, string> Formats => new()
    {
        // key, arguments, answer, a piece of the warning (null: none)
        { "level", new object[] { 7 }, "LEVEL 7", null },
        { "pair", new object[] { 1 }, L10NSetting.UNDEFINED, "Home/pair" },
        { "level", null, L10NSetting.UNDEFINED, "'Home/level' could not be formatted: it was given no argument list" },
        { "plain", null, L10NSetting.UNDEFINED, "no argument list" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Formatting_fills_placeholders_and_bad_arguments_answer_undefined_with_a_warning(string key, object[] args, string answer, string warning)
    {
        // The statics are reset before the sink is added, so earlier state does not disturb the
        // check for an empty log, and again in the finally block, so that happens even when an
        // assertion fails.
        World.ResetStatics();
        var log = new CaptureSink();
        Log.AddSink(log);
        try
        {
            var asset = Asset("en-US: Home.level=LEVEL {0}; Home.pair={0} and {1}; Home.plain=Fight");
            // The array is passed as the argument list itself, so a null in the table arrives as a
            // missing list and not as one null argument.
            Assert.Equal(answer, asset.FormatL10NText("Home", key, args));
            if (warning == null) Assert.Empty(log.Lines);
            else Assert.True(log.Contains(warning, LogLevel.Warning), string.Join("\n", log.Lines));
        }
        finally { World.ResetStatics(); }
    }

    /// <summary>
    /// A null second article means that the error lies inside the first one, here a key written
    /// twice in one paragraph.
    /// </summary>
    [Theory]
    [InlineData("en-US: A.k=1", "en-US: B.k=2", "two articles for the language 'en-US'")]
    [InlineData("en-US: A.k=1; A.k=2", null, "has the key 'k' twice")]
    public void Authoring_duplicates_fail_the_build_and_it_is_tried_again(string first, string second, string error)
    {
        var asset = second == null ? Asset(first) : Asset(first, second);
        var e = Assert.Throws<InvalidOperationException>(asset.InitForRuntime);
        Assert.Contains(error, e.Message);
        // Mend the authoring: the next call builds the maps.
        asset.m_L10NArticles.Clear();
        // The failed build must not leave the asset marked as ready. The lookup below calls no
        // InitForRuntime and still answers "1", so it has built the maps itself.
        asset.m_L10NArticles.AddRange(Asset("en-US: A.k=1").m_L10NArticles);
        Assert.Equal("1", asset.GetL10NText("A", "k"));
    }

    [Fact]
    public void Two_paragraphs_of_one_name_are_an_authoring_error()
    {
        var asset = Asset("en-US: A.k=1");
        // Added by hand, because the notation would merge a second "A" into the first paragraph.
        asset.m_L10NArticles[0].paragraphs.Add(new L10NSetting.Paragraph { name = "A" });
        Assert.Contains("two paragraphs named 'A'", Assert.Throws<InvalidOperationException>(asset.InitForRuntime).Message);
    }

    [Fact]
    public void Edits_after_the_first_lookup_do_not_reach_the_maps()
    {
        var asset = Asset("en-US: A.k=1", "fr-FR: A.k=2");
        // This lookup builds the maps. After it, neither a new default language nor a changed text
        // shows in the answers.
        Assert.Equal("1", asset.GetL10NText("A", "k"));
        asset.defaultLanguage = "fr-FR";
        asset.m_L10NArticles[0].paragraphs[0].keyTextPairs[0] = new L10NSetting.KTPair { key = "k", text = "changed" };
        Assert.Equal("1", asset.GetL10NText("A", "k"));
    }

    [Fact]
    public void Language_definitions_are_found_by_their_exact_code()
    {
        Assert.Equal(DeviceLanguage.ChineseSimplified, LanguageUtil.GetLanguageDefinition("zh-CN").deviceLanguage);
        Assert.Equal("English(United Kingdom)", LanguageUtil.GetLanguageDefinition("en-GB").localName);
        // A code in the wrong case, or a null one, gives null rather than an exception.
        Assert.Null(LanguageUtil.GetLanguageDefinition("zh-cn"));
        Assert.Null(LanguageUtil.GetLanguageDefinition(null));
    }
}

/// <summary>The game's own localisation file, read as shipped.</summary>
public class GameLocalisationTests
{
    /// <summary>
    /// Each call loads the asset anew through its own resource library, so a test can select a
    /// language without setting one up for the others.
    /// </summary>
    static L10NSetting Shipped()
    {
        var resources = new ResourceLibrary();
        return L10NSetting.Load(resources, "L10N/L10NSetting");
    }

    /// <summary>
    /// The texts are compared between the languages, so a word spelled alike in English and German
    /// does not belong in this table. "role[id_4]" is a complete key with its sub id written out.
    /// </summary>
    public static TheoryData<string, string> ScreenTexts => new()
    {
        { "Home", "fight" }, { "Home", "mage" }, { "Home", "warrior" }, { "Home", "sell" }, { "Common", "yours" },
        { "Result", "victory" }, { "Result", "defeat" }, { "Result", "noThanks" }, { "Result", "spin" },
        { "TimeBonus", "title" }, { "TimeBonus", "note" },
        { "Cards", "mages" }, { "Cards", "footer" }, { "Cards", "locked" },
        { "Settings", "sound" }, { "Settings", "language" }, { "Settings", "privacy" },
        { "Roles", "role[id_4]" },
    };

    [Theory]
    [MemberData(nameof(ScreenTexts))]
    public void Every_screen_text_exists_in_both_languages_and_differs_between_them(string paragraph, string key)
    {
        var asset = Shipped();
        // Read before the switch, while the default language, English, is in use.
        var english = asset.GetL10NText(paragraph, key);
        asset.SelectLanguage("de-DE");
        var german = asset.GetL10NText(paragraph, key);
        // Both checks against UNDEFINED are needed: a missing German text would answer UNDEFINED,
        // which differs from the English one and would pass the last comparison unnoticed.
        Assert.NotEqual(L10NSetting.UNDEFINED, english);
        Assert.NotEqual(L10NSetting.UNDEFINED, german);
        Assert.NotEqual(english, german);
    }

    [Fact]
    public void The_shipped_file_offers_english_and_german_with_formats_and_role_names()
    {
        var asset = Shipped();
        var languages = new List<LanguageDefinition>();
        asset.GetAllSupportedLanguage(languages);
        Assert.Equal(new[] { "en-US", "de-DE" }, languages.Select(l => l.uniqueName));
        Assert.Equal("SELL 80", asset.FormatL10NText("Home", "sell", 80));
        // A key of "Common" answers under any paragraph.
        Assert.Equal("LEVEL 12", asset.FormatL10NText("Home", "level", 12));
        asset.SelectLanguage("de-DE");
        Assert.Equal("VERKAUF 80", asset.FormatL10NText("Home", "sell", 80));
        Assert.Equal("Beschwörer", asset.GetL10NTextBySubId("Roles", "role", 4));
        var names = new List<string>();
        // Gathers the keys of the form "role[id_N]" in German, the language selected above, so a
        // role left out of the translation changes the count.
        asset.GetL10NTextList("Roles", "role", names);
        Assert.Equal(20, names.Count);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var resources = new ResourceLibrary();
        var e = Assert.Throws<MissingResourceException>(() => L10NSetting.Load(resources, "L10N/Nothing"));
        // The message must carry the path that was asked for, so that a wrong path can be
        // recognised from the error.
        Assert.Contains("L10N/Nothing", e.Message);
    }

    [Fact]
    public void Malformed_json_is_reported()
    {
        // The text breaks off inside the first article. The parser's failure has to come out as a
        // JsonRecordException that names the asset type, not as a half-filled asset.
        var e = Assert.Throws<JsonRecordException>(() => L10NSetting.FromJson("{\"m_L10NArticles\": [ {\"languageName\": 3, "));
        Assert.Contains("L10NSetting", e.Message);
    }
}
