/*
 * Drives the new-role card as the home screen does: the session is asked to show a role, a frame
 * runs, and the open panel is inspected. The tests cover what the card displays, including a role
 * without stars and one whose icon is missing, and then how it closes. Closing is followed over
 * time, from the click through the flight to the event and the panel's removal. Role rows are
 * changed in the shared DataManager before the card is shown, because the card takes its values
 * from there.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

[Collection("Statics")]
public sealed class RoleShowTests
{
    static UIRoleShowPanel Show(HomePanelFixture f, int role)
    {
        f.Board.Session.ShowNewRole(role);
        f.Tick();
        return f.Open<UIRoleShowPanel>();
    }

    /// <summary>
    /// Turns the ten star objects into a string, lit ones as asterisks, so three stars read
    /// "***.......".
    /// </summary>
    static string Stars(UIRoleShowPanel card) =>
        string.Concat(Enumerable.Range(1, 10).Select(i => card.StarGroup.Owner.Find("star" + i).ActiveSelf ? "*" : "."));

    // The fixture's shooters attack 20, 40, 80 and 300: the bar runs from a stub at 20 to full at 300, on a log scale.
    // Their names are the shipped texts' for their ids, whatever the fixture's table calls them.
    [Theory]
    [InlineData(1, "Apprentice", null, "*.........", RoleViewItem.AttackStub)]
    [InlineData(2, "Acolyte", null, "**........", 0.3304f)]
    [InlineData(10, "Star Sage", null, "*****.....", 1f)]
    [InlineData(3, "Adept", 0, "***.......", 0f)]
    public void The_card_shows_the_role_its_stars_and_its_attack_on_the_kinds_scale(int role, string name, int? atk, string stars, float bar)
    {
        using var f = new HomePanelFixture();
        var row = DataManager.Instance.role_Config.GetRoleItem(role);
        // Only role 3 is overridden: with an attack of 0 its bar must be empty, not at the stub.
        if (atk is int a) row.atk = a;

        var card = Show(f, role);

        Assert.Equal(name, card.RoleNameText.Text);
        Assert.Equal(stars, Stars(card));
        // Role 2 attacks 40, and ln(40/20) / ln(300/20) is about 0.256. The expected 0.3304 fits a
        // stub of 0.1 with the rest spread above it: 0.1 + 0.9 * 0.256.
        Assert.Equal(bar, card.EnerySlider.FillAmount, 4);
        Assert.Same(f.Icons.GetSprite(row.icon), card.RoleIcon.Sprite);
        Assert.Equal(Vector3.One, card.RoleIcon.Owner.LocalScale);
        Assert.Equal(new[] { "UnlockRole" }, f.Sounds);
    }

    [Fact]
    public void A_role_without_stars_shows_none()
    {
        using var f = new HomePanelFixture();
        DataManager.Instance.role_Config.GetRoleItem(2).star = 0;
        Assert.Equal("..........", Stars(Show(f, 2)));
    }

    [Fact]
    public void A_role_whose_icon_is_missing_shows_an_empty_stage_and_says_which_icon()
    {
        using var f = new HomePanelFixture();
        DataManager.Instance.role_Config.GetRoleItem(2).icon = "nowhere";
        var card = Show(f, 2);
        Assert.Null(card.RoleIcon.Sprite);
        Assert.Equal(Color.Clear, card.RoleIcon.Color);
        Assert.Contains(f.Board.Lines.Errors, l => l.Contains("'nowhere'") && l.Contains("role 2"));
    }

    [Theory]
    [InlineData("CloseBtn")]
    [InlineData("CloseBgBtn")]
    public void Closing_flies_the_card_into_the_collection_button_then_announces_it_and_closes(string button)
    {
        using var f = new HomePanelFixture();
        var card = Show(f, 2);
        var flying = card.RoleShow.Owner;
        var target = card.AtlasBtn.Owner.Position;
        var announced = new List<bool>();
        // Records whether the panel is still open when the event arrives, which proves the
        // announcement comes before the close.
        f.World.Events.Register((int)MEventType.RoleShowClose, (_, _) => announced.Add(f.World.Panels.IsOpen<UIRoleShowPanel>()));
        f.Sounds.Clear();

        // The backdrop is pressed beside the card, in the bottom-left corner.
        Action click = button == "CloseBtn" ? () => f.Click(button) : () => f.ClickAt(new Vector2(20, 20));
        Assert.Same(card.CloseBgBtn, f.World.Ui.ClickableAt(new Vector2(20, 20)));
        click();
        // The second press lands during the flight and must be ignored: one click sound, and later
        // one announcement.
        click();
        Assert.Equal(new[] { "BtnClick" }, f.Sounds);
        Assert.False(flying.GetComponent<AnimationMachine>().Enabled);
        // Stops six frames short of the flight's end, at 60 frames a second, to show that nothing
        // is announced early.
        f.Wait(UIRoleShowPanel.FlySeconds - 6 / 60f);
        Assert.Empty(announced);
        Assert.NotNull(f.Open<UIRoleShowPanel>());

        f.Wait(6 / 60f);
        Assert.Equal(new[] { true }, announced);
        Assert.Null(f.Open<UIRoleShowPanel>());
        Assert.Equal(target, flying.Position);
        Assert.Equal(Vector3.Zero, flying.LocalScale);
    }

    [Fact]
    public void The_card_lands_where_the_home_screens_collection_button_stands()
    {
        using var f = new HomePanelFixture();
        var card = Show(f, 1);
        // Compares screen centres, since the two buttons belong to different panels.
        var home = f.World.Ui.GetScreenCenter(f.Home.AtlasBtn.Owner);
        var mark = f.World.Ui.GetScreenCenter(card.AtlasBtn.Owner);
        Assert.Equal(home, mark);
    }
}
