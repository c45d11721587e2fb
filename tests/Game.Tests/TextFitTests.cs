/*
 * Walks through the game's screens in English and German and compares the size of each text with
 * the box its layout gives it. Boot starts a game in the wanted language from the Veteran record,
 * which unlocks as much as the screens can show; Fit then measures the texts as they stand (All)
 * or a given wording in a given widget (One). Misfits are collected in Fit.Faults and asserted at
 * the end of each test, so one run reports them all. The first test covers the home screen and its
 * cards, the second the battle, its pause and its result.
 */
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>
/// Every text of every screen fits the box its layout gives it, in each language, measured as the
/// window draws it (<see cref="FontWidths"/>): the fixed texts as the screens show them, and what
/// the screens word themselves at its longest (the largest numbers, every role's name, every hint).
/// </summary>
[Collection("Statics")]
public sealed class TextFitTests
{
    /// <summary>
    /// Distance from one line to the next, as a multiple of the font size.
    /// </summary>
    const float LineStep = 1.15f;
    // A grade-10 unit's, a boss's: no figure the screens show is wider.
    const string Widest = "1000";

    /// <summary>
    /// Measures for one language and gathers the faults; a test creates one and must check Faults
    /// at its end, since a misfit does not throw.
    /// </summary>
    sealed class Fit
    {
        public readonly List<string> Faults = new();
        readonly string language;

        public Fit(string language) { this.language = language; }

        /// <summary>Each active or hidden text under the object, as it reads now; none may read as a text the asset lacks.</summary>
        public void All(SceneObject root, string where)
        {
            foreach (var text in root.GetComponentsInChildren<UiText>(includeInactive: true))
            {
                // The asset's marker for a missing text is looked for in the shown text, so a
                // forgotten translation is reported even where the marker would fit its box.
                if (text.Text.Contains(Ostrel.Common.L10NSetting.UNDEFINED, StringComparison.Ordinal)) Faults.Add($"{language} {where}/{text.Owner.Name} has no text: \"{text.Text}\"");
                if (text.Text.Length > 0) One(text, text.Text, where);
            }
        }

        /// <summary>The text as the widget would show it.</summary>
        public void One(UiText widget, string text, string where)
        {
            // A widget without a canvas has no box to compare with, so this fails the test at once
            // instead of adding a fault.
            Assert.True(UiLayout.Resolve(widget.Owner, out _, out var box, out _), $"{widget.Owner.Name} is not on a canvas");
            var font = widget.Bold ? FontWidths.Bold.Value : FontWidths.Regular.Value;
            float width = font.Width(text, widget.FontSize);
            int lines = text.Split('\n').Length;
            // The first line counts as the font size and each further one adds a line step: three
            // lines at size 20 are 20 * (1 + 1.15 * 2) = 66 high.
            float height = widget.FontSize * (1 + LineStep * (lines - 1));
            if (width > box.Size.X || height > box.Size.Y)
                Faults.Add($"{language} {where}/{widget.Owner.Name}: \"{text.Replace("\n", "\\n")}\" is {width:0} x {height:0} in a box of {box.Size.X:0} x {box.Size.Y:0}");
        }
    }

    /// <summary>
    /// Starts a game in the given language; the locale and the record are set before game.Boot,
    /// which reads them. The caller disposes of the fixture.
    /// </summary>
    static GameFixture Boot(string language, string record)
    {
        var game = new GameFixture();
        SystemLanguage.Locale = language == GameTexts.German ? "de_DE.UTF-8" : "en_US.UTF-8";
        PseudoUniqueId.StoreGroup(game.Store, 1);
        if (record != null) game.Store.Set(UserData.StoreKey, record);
        game.Boot();
        // Without this check a game that fell back to another language would pass while measuring
        // the wrong texts.
        Assert.Equal(language, game.Data().texts.Language);
        return game;
    }

    // Every role reached, two grade-10 units, the forecast on, a boss ahead.
    static string Veteran(string language) =>
        $"{{\"level\":10,\"goldNum\":999,\"lastLoginTime\":0,\"CreateShooterTimes\":3,\"CreateWarriorTimes\":3,\"m_ChessPiecesIconID1\":10,\"m_ChessPiecesIconID2\":20," +
        $"\"isSound\":true,\"isShake\":true,\"playerPosItems\":[{{\"pos\":1,\"id\":10}},{{\"pos\":2,\"id\":20}}],\"showForecast\":true,\"language\":\"{language}\"}}";

    public static TheoryData<string> Languages => new() { GameTexts.English, GameTexts.German };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_home_screen_and_its_cards_fits(string language)
    {
        using var game = Boot(language, Veteran(language));
        var fit = new Fit(language);
        var texts = game.Data().texts;
        var home = game.World.Panels.GetOpen<UIHomePanel>();
        var session = GameSession.Of(game.World);
        fit.All(home.Owner, "home");

        // Measured in the real widget without changing what it shows; the veteran's level 10 is
        // narrower than 999.
        fit.One(home.lvText, texts.Format(TextKeys.Common.Level, 999), "home");
        foreach (var key in new[] { TextKeys.Home.Hint, TextKeys.Home.Thinking }) fit.One(home.HintText, texts.Get(key), "home");
        // Covers the three wordings: no forecast yet, a victory and a defeat, the latter two at
        // the full share of 1.
        foreach (var forecast in new[] { null, new BattleForecast(true, 1f), new BattleForecast(false, 1f) })
            fit.One(home.ForecastText, UIHomePanel.ForecastWords(texts, forecast), "home");
        fit.One(home.FreeWaitText, texts.Format(TextKeys.Home.FreeIn, 1, 59), "home");
        fit.One(home.SellText, texts.Format(TextKeys.Home.Sell, Widest), "home");
        fit.One(home.SellText, texts.Get(TextKeys.Home.KeepOne), "home");

        var hints = home.Owner.Find("HomeHints").GetComponent<HomeHints>();
        foreach (var key in new[] { TextKeys.Hints.Buy, TextKeys.Hints.Merge, TextKeys.Hints.Fight })
            fit.One(hints.CaptionText, texts.Get(key), "home");
        foreach (var kind in Enum.GetValues<MoveKind>())
            foreach (bool victory in new[] { true, false })
            {
                // The advice is put straight into the session instead of being computed, so each
                // kind of move can be shown with either forecast, whatever the board holds.
                session.Advice = new MoveAdvice(game.Data().userData.Version, kind, 0, 1, new BattleForecast(victory, 1f));
                game.Tick();
                // Makes sure the hint has taken up this advice; otherwise the texts of the one
                // before would be measured again.
                Assert.Same(session.Advice, hints.ShowingAdvice);
                fit.All(hints.Owner, "hint");
            }

        var details = home.Owner.Find("UnitDetails").GetComponent<UnitDetails>();
        var roles = game.Data().role_Config.roleItemDic.Values;
        foreach (var role in roles) fit.One(details.NameText, texts.RoleName(role), "details");
        // Two kinds of unit on two sides give four wordings, each with the two-digit grade 10.
        foreach (var kind in new[] { TextKeys.Common.Mage, TextKeys.Common.Warrior })
            foreach (var side in new[] { TextKeys.Details.Kind, TextKeys.Details.EnemyKind })
                fit.One(details.KindText, texts.Format(side, 10, texts.Get(kind)), "details");
        fit.One(details.FightText, texts.Format(TextKeys.Details.Fight, Widest, Widest), "details");
        fit.One(details.LifeText, texts.Format(TextKeys.Details.Life, Widest, texts.Decimal(12.5, "0.#")), "details");

        // Each role's card is opened over the last one with new data, so its name and texts are
        // measured as the panel itself fills them in.
        foreach (var role in roles)
        {
            var card = game.World.Panels.Open<UIRoleShowPanel>(ScreenPanel.CommonLayer, new UIRoleShowPanelData { mRoleId = role.id });
            fit.All(card.Owner, "new role " + role.id);
        }
        game.World.Panels.Close<UIRoleShowPanel>();

        var cards = game.World.Panels.Open<UIMyCardsPanel>();
        fit.All(cards.Owner, "cards");
        // The panel is measured as it opens and again after another list is loaded into it, since
        // loading replaces the texts.
        cards.LoadRoleViewList(2);
        fit.All(cards.Owner, "cards");
        game.World.Panels.Close<UIMyCardsPanel>();

        // Set before the settings open, so that a text built from this folder has the same width
        // on every machine.
        AppFolders.Data = "/home/somebody/.local/share/tarnwick";
        var settings = game.World.Panels.Open<UISettingPanel>();
        settings.OpenPrivacyPolicy();
        // The button shows one language at a time, so the names of the others are tried in its box
        // as well, in the capitals it uses.
        foreach (var other in GameTexts.Languages) fit.One(settings.LanguageBtnText, GameTexts.NameOf(other).ToUpperInvariant(), "settings");
        fit.All(settings.Owner, "settings");
        game.World.Panels.Close<UISettingPanel>();

        // A small and a large bonus, to measure the panel with amounts of different width.
        foreach (long gold in new long[] { 60, 6000 })
        {
            var bonus = game.World.Panels.Open<UIOfflineRewardPanel>(ScreenPanel.CommonLayer, new UIOfflineRewardPanelData { rewardGoldNum = gold });
            fit.All(bonus.Owner, "time bonus");
            game.World.Panels.Close<UIOfflineRewardPanel>();
        }

        foreach (var key in new[] { TextKeys.Notice.NotSaved, TextKeys.Notice.SavedAgain, TextKeys.Notice.NotSavedAtQuit })
        {
            SaveNotice.Show(game.World, texts.Get(key));
            // The notice hangs on a canvas of its own at the root of the world, so it is found by
            // name and not through a panel.
            fit.All(game.World.FindRoot(SaveNotice.WidgetName + "Canvas"), "notice");
        }
        // The message lists each fault on its own line, with language, place, text and both sizes.
        Assert.True(fit.Faults.Count == 0, string.Join("\n", fit.Faults));
    }

    public static TheoryData<string, bool> LanguagesAndOutcomes => new()
    {
        { GameTexts.English, true }, { GameTexts.English, false }, { GameTexts.German, true }, { GameTexts.German, false },
    };

    /// <summary>
    /// Needs no fight: it moves the phases on by hand and opens the result with made-up data, so
    /// both outcomes can be measured in either language.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguagesAndOutcomes))]
    public void Every_text_of_the_battle_its_pause_and_its_result_fits(string language, bool victory)
    {
        using var game = Boot(language, Veteran(language));
        var fit = new Fit(language);
        var texts = game.Data().texts;
        game.World.Panels.GetOpen<UIHomePanel>().StartBattle();
        game.Tick();
        var battle = game.World.Panels.GetOpen<UIBattlePanel>();
        fit.All(battle.Owner, "battle");
        fit.One(battle.LevelText, texts.Format(TextKeys.Common.Level, 999), "battle");
        // The veil with the pause texts is looked up while the clock is paused, and the pause is
        // lifted before the phases move on.
        BattleClock.SetPaused(game.World, true);
        fit.All(game.World.FindRoot(BattleClock.VeilName), "pause");
        BattleClock.SetPaused(game.World, false);

        var phases = GameSession.Of(game.World).Phases;
        // Goes through AfterBattle on the way to Result, the order a battle's end takes.
        phases.Go(GamePhase.AfterBattle);
        phases.Go(GamePhase.Result);
        var end = game.World.Panels.Open<UIBattleEndPanel>(ScreenPanel.CommonLayer, new UIBattleEndPanelData { isVictory = victory, rewardGold = 999 });
        fit.All(end.Owner, victory ? "victory" : "defeat");
        end.SummaryPanel.SetActive(true);
        fit.All(end.SummaryPanel, "summary");
        var roles = game.Data().role_Config;
        foreach (var role in roles.roleItemDic.Values)
        {
            // Large figures make the line long, and the outcome picks its ending: a fall at 99.9 s
            // with victory, standing to the end (-1) with defeat.
            var line = new BattleTally.Line { RoleId = role.id, Dealt = 999_999, Taken = 99_999, Kills = 15, FellAt = victory ? 99.9 : -1 };
            // The star of the best unit is put in front because it makes the line wider; a single
            // line widget serves as the box for all roles.
            fit.One(end.SummaryLines[1], "\u2605 " + UIBattleEndPanel.SummaryLine(texts, line, roles), "summary");
        }
        Assert.True(fit.Faults.Count == 0, string.Join("\n", fit.Faults));
    }
}
