/*
 * Checks the card collection panel: which cards are unlocked, what each one draws, how the tabs
 * refill them, and how the panel closes. Each test boots a whole game through Game, opens the
 * panel with OpenCards and then taps widgets by name or position. Roles of type 1 fill the first
 * tab and type 2 the second, and the card list is shared by both. The attack bar is also tested on
 * its own, by passing small tables straight to RoleViewItem.AttackFill.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>
/// The tests read DataManager.Instance, which is static, so they share a collection with other
/// classes and xUnit does not run them in parallel with those.
/// </summary>
[Collection("Statics")]
public class MyCardsTests
{
    /// <summary>A small icon atlas: one sprite per role of the table, and a drawn outline for role 2 only.</summary>
    static SpriteAtlas IconAtlas(Role_Config roles)
    {
        // The sprites share one blank texture, as the tests tell them apart by name or reference
        // and not by pixels.
        var texture = new Texture(8, 8, name: "RoleIcon");
        var atlas = new SpriteAtlas(RoleViewItem.IconAtlas);
        foreach (var role in roles.roleItemDic.Values) atlas.Add(new Sprite(texture, role.icon));
        // Needs a role with id 2, so a table passed to Game must hold one.
        atlas.Add(new Sprite(texture, roles.GetRoleItem(2).icon + RoleViewItem.SilhouetteSuffix));
        return atlas;
    }

    /// <summary>A booted game with the fixture atlas; a given role table replaces the shipped one.</summary>
    static GameFixture Game(string roleTable = null, string record = null)
    {
        var game = new GameFixture();
        // The record goes into the store before Boot, so that the game starts from it.
        if (record != null) game.Store.Set(UserData.StoreKey, record);
        game.Boot();
        var roles = DataManager.Instance.role_Config;
        // Replaced after Boot, which supplies the role table, and before the atlas is built, so
        // that the sprites carry the icon names of the table in use.
        if (roleTable != null) roles.FromJson(roleTable);
        game.World.Resources.RegisterAtlas(RoleViewItem.IconAtlas, IconAtlas(roles));
        return game;
    }

    /// <summary>A role table with ids 1.. for shooters and 101.. for warriors; attack grows by 3 a grade.</summary>
    static string Table(int shooters, int warriors)
    {
        // Table(12, 10) gives ids 1 to 12 and 101 to 110, so the two kinds never share an id at
        // the sizes used here.
        var rows = new List<string>();
        for (int i = 1; i <= shooters; i++) rows.Add(Row(i, "Shooter", 1, i));
        for (int i = 1; i <= warriors; i++) rows.Add(Row(100 + i, "Warrior", 2, i));
        return "{\"array\":[" + string.Join(",", rows) + "]}";
    }

    /// <summary>
    /// Stars stop at 10 while attack goes on rising: grade 12 has 10 stars and an attack of 36.
    /// </summary>
    static string Row(int id, string kind, int type, int grade) =>
        $"{{\"id\":{id},\"name\":\"{kind} {grade}\",\"icon\":\"Icon{id}\",\"star\":{Math.Min(grade, 10)},\"type\":{type},\"atk\":{3 * grade}}}";

    static UIMyCardsPanel OpenCards(GameFixture game) => game.World.Panels.Open<UIMyCardsPanel>();

    /// <summary>
    /// Both halves are tested, so a card showing both faces or neither counts as neither unlocked
    /// nor locked.
    /// </summary>
    static bool Unlocked(RoleViewItem card) => card.m_Normal.ActiveSelf && !card.m_Locked.ActiveSelf;

    static bool Locked(RoleViewItem card) => !card.m_Normal.ActiveSelf && card.m_Locked.ActiveSelf;

    static int ShownStars(RoleViewItem card) => card.m_StarGroup.Children.Count(s => s.ActiveSelf);

    [Fact]
    public void A_new_record_shows_the_first_shooter_and_every_other_card_locked_as_a_silhouette()
    {
        using var game = Game();
        var cards = OpenCards(game).m_RoleViewItemList;
        var shooters = DataManager.Instance.role_Config.shooterItemDic.Values.ToList();

        Assert.Equal(shooters.Count, cards.Count);
        var first = cards[0];
        Assert.True(Unlocked(first));
        // Named in the player's language by its id, whatever the table calls it.
        Assert.Equal("Apprentice", first.m_NameText.Text);
        // Same, not Equal: the card must show the very sprite the cache hands out.
        Assert.Same(ResourceManager.LoadCacheSprite(RoleViewItem.IconAtlas, shooters[0].icon), first.m_Icon.Sprite);
        Assert.Equal(RoleViewItem.AttackStub, first.m_AttackSlider.FillAmount);
        Assert.Equal(shooters[0].star, ShownStars(first));
        Assert.All(cards.Skip(1), c => Assert.True(Locked(c)));

        // Role 2's outline comes from the atlas as drawn; the others are their icons in black.
        Assert.Equal((shooters[1].icon + RoleViewItem.SilhouetteSuffix, Color.White), (cards[1].m_Silhouette.Sprite.Name, cards[1].m_Silhouette.Color));
        Assert.Equal((shooters[2].icon, Color.Black), (cards[2].m_Silhouette.Sprite.Name, cards[2].m_Silhouette.Color));

        // A new record has no warrior unlocked, so unlike the first tab this one has no open card
        // at all.
        Tap.On(game, "Label2");
        Assert.All(cards, c => Assert.True(Locked(c)));
    }

    [Fact]
    public void Tabs_reuse_the_cards_hiding_the_surplus_and_showing_it_again()
    {
        // Two more shooters than warriors, so that switching tabs leaves exactly two cards over.
        using var game = Game(Table(12, 10));
        var panel = OpenCards(game);
        // ToList takes a copy; comparing the panel's live list with itself would prove nothing.
        var cards = panel.m_RoleViewItemList.ToList();
        Assert.Equal(12, cards.Count);

        Tap.On(game, "Label2");

        Assert.Equal(cards, panel.m_RoleViewItemList);
        // Still 12 children: the two surplus cards are switched off, not destroyed, and none is
        // added.
        Assert.Equal(12, panel.Content.Owner.ChildCount);
        Assert.All(cards.Take(10), c => Assert.True(c.Owner.ActiveSelf));
        Assert.All(cards.Skip(10), c => Assert.False(c.Owner.ActiveSelf));
        Assert.Equal(DataManager.Instance.role_Config.warriorItemDic[101].icon, cards[0].m_Silhouette.Sprite.Name);

        Tap.On(game, "Label1");

        Assert.Equal(cards, panel.m_RoleViewItemList);
        Assert.All(cards, c => Assert.True(c.Owner.ActiveSelf));
        // The table calls this role "Shooter 1", so the name shown comes from the id and not from
        // the table.
        Assert.Equal("Apprentice", cards[0].m_NameText.Text);
        // The last card was hidden on the warriors tab and must be filled again with role 12, not
        // merely switched back on.
        Assert.Equal("Icon12", cards[11].m_Silhouette.Sprite.Name);
    }

    [Fact]
    public void Each_tab_choice_clicks_recolours_the_labels_and_loads_once()
    {
        using var game = Game();
        var panel = OpenCards(game);
        Assert.Equal((Color.White, UIMyCardsPanel.InactiveTab), (panel.Label1.Color, panel.Label2.Color));

        Tap.On(game, "Label2");
        Assert.Equal((UIMyCardsPanel.InactiveTab, Color.White), (panel.Label1.Color, panel.Label2.Color));
        // The voice count serves as the count of clicks played: 1 after the first change of tab,
        // still 1 after a repeat, 2 after the change back.
        Assert.Equal(1, game.World.Audio.VoiceCount);

        // The chosen tab again is no new choice: no click.
        Tap.On(game, "Label2");
        Assert.Equal(1, game.World.Audio.VoiceCount);

        Tap.On(game, "Label1");
        Assert.Equal((Color.White, UIMyCardsPanel.InactiveTab), (panel.Label1.Color, panel.Label2.Color));
        Assert.Equal(2, game.World.Audio.VoiceCount);
    }

    [Fact]
    public void After_the_first_warrior_the_warriors_tab_shows_it_unlocked_and_the_higher_ones_locked()
    {
        // The two icon ids are the highest role unlocked of each kind: 4 opens shooters 1 to 4 and
        // leaves the fifth locked, and 11 opens only the first warrior.
        using var game = Game(record: "{\"level\":3,\"m_ChessPiecesIconID1\":4,\"m_ChessPiecesIconID2\":11}");
        var panel = OpenCards(game);
        Assert.Equal([true, true, true, true, false], panel.m_RoleViewItemList.Take(5).Select(Unlocked));
        Assert.True(Locked(panel.m_RoleViewItemList[4]));

        Tap.On(game, "Label2");

        var warriors = DataManager.Instance.role_Config.warriorItemDic.Values.ToList();
        Assert.Equal(11, warriors[0].id);
        Assert.Equal(warriors.Select(w => w.id == 11), panel.m_RoleViewItemList.Select(Unlocked));
        Assert.Equal(warriors[0].name, panel.m_RoleViewItemList[0].m_NameText.Text);
    }

    // A kind whose attack doubles a grade, and a warrior beside it that does not count.
    static Role_Config AttackTable(params int[] attacks)
    {
        // Takes at most ten attacks, as shooter ids run from 1 and the warrior holds 11. Its
        // attack of 100000 would squeeze the shooters' fills towards the stub if the range were
        // taken over both kinds.
        var table = new Role_Config();
        var rows = attacks.Select((atk, i) => new RoleItem { id = i + 1, type = 1, star = i + 1, atk = atk, hp = 1, name = "S", icon = "Role1", model = "Shooter1" })
            .Append(new RoleItem { id = 11, type = 2, star = 1, atk = 100000, hp = 1, name = "W", icon = "Role11", model = "Warrior1" });
        table.FromJson(JsonRecords.ToJson(new Role_Config.RoleItemArray { array = rows.ToList() }));
        return table;
    }

    /// <summary>
    /// From 5 to 40 is three doublings, which share the 0.9 above the stub, so each adds 0.3:
    /// attack 20 is two doublings up and fills 0.1 + 0.6 = 0.7.
    /// </summary>
    public static TheoryData<int, float> Attacks => new()
    {
        // Grade 1 a stub, each doubling the same step, the kind's highest full.
        { 5, 0.1f },
        { 10, 0.4f },
        { 20, 0.7f },
        { 40, 1f },
        // Beyond the table's range the bar stops at its ends; no attack shows none.
        { 80, 1f },
        { 2, 0.1f },
        { 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void The_attack_bar_runs_on_a_log_scale_from_a_stub_at_the_kinds_lowest_attack_to_full_at_its_highest(int attack, float fill)
    {
        var table = AttackTable(5, 10, 20, 40);
        // The item need not be a row of the table: its type picks the kind that sets the range,
        // and its own attack is placed within it. The comparison is to 5 decimals, as logarithms
        // are not exact in floats.
        Assert.Equal(fill, RoleViewItem.AttackFill(new RoleItem { id = 1, type = 1, atk = attack }, table), 5);
    }

    /// <summary>
    /// Lowest and highest are equal here, so the log range is zero and cannot be divided by; the
    /// expected answer is full, not a stub.
    /// </summary>
    [Fact]
    public void A_kind_of_one_attack_shows_a_full_bar() =>
        Assert.Equal(1f, RoleViewItem.AttackFill(new RoleItem { id = 1, type = 1, atk = 7 }, AttackTable(7)));

    [Fact]
    public void The_shipped_cards_rise_with_every_grade_and_only_the_top_grade_is_full()
    {
        using var game = Game();
        var card = OpenCards(game).m_RoleViewItemList[0];
        foreach (var kind in new[] { DataManager.Instance.role_Config.shooterItemDic, DataManager.Instance.role_Config.warriorItemDic })
        {
            // One card is loaded with each role in turn, so the fill must be read before the next
            // load; ToList runs this once, in star order.
            var fills = kind.Values.OrderBy(r => r.star).Select(r =>
            {
                card.LoadItemInfo(r);
                return card.m_AttackSlider.FillAmount;
            }).ToList();
            Assert.True(fills[0] >= RoleViewItem.AttackStub, $"grade 1 fills {fills[0]}");
            for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] > fills[i - 1], $"grade {i + 1} fills {fills[i]}, grade {i} {fills[i - 1]}");
            Assert.Equal(1f, fills[^1]);
            // A strict rise alone would allow 0.99 below the top, which looks full; the gap must
            // be visible.
            Assert.True(fills[^2] < 0.95f, $"the grade below the top fills {fills[^2]}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_close_buttons_click_and_close_and_the_next_opening_makes_new_cards(bool closeButton)
    {
        using var game = Game();
        // Kept from the first opening to show that closing destroys the cards, whereas a change of
        // tab keeps them.
        var first = OpenCards(game).m_RoleViewItemList[0];

        // The background button is the dimmed screen around the window.
        if (closeButton) Tap.On(game, "CloseBtn");
        else Tap.At(game, new Vector2(8, 8));

        Assert.False(game.World.Panels.IsOpen<UIMyCardsPanel>());
        Assert.Equal(1, game.World.Audio.VoiceCount);
        Assert.True(first.IsDestroyed);
        var again = OpenCards(game).m_RoleViewItemList;
        Assert.Equal(10, again.Count);
        Assert.DoesNotContain(first, again);
    }

    [Fact]
    public void A_touch_on_a_card_stays_with_the_collection()
    {
        using var game = Game();
        OpenCards(game);

        // The name text is no button, and the screen behind the window closes the panel when
        // tapped. A touch that fell through the card would therefore close the collection and play
        // a click.
        Tap.Press(game, "m_NameText").Release();
        Assert.True(game.World.Input.CapturedByUi);
        game.Tick();

        Assert.True(game.World.Panels.IsOpen<UIMyCardsPanel>());
        Assert.Equal(0, game.World.Audio.VoiceCount);
    }
}
