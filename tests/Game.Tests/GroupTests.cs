/*
 * Checks which group an installation falls into and what PseudoUniqueId leaves in the store on the
 * way. The tests seed the fixture's memory store under the id key or the group key, ask for the
 * group or id, then compare the answer with the stored text. Seeding has to come before the first
 * question, because a later change to the store is not seen.
 */
using System.Text.RegularExpressions;

namespace Game.Tests;

/// <summary>
/// The answers are kept in static state, so these tests must not run beside others that reset or
/// fill it; xUnit runs one collection's tests in sequence.
/// </summary>
[Collection("Statics")]
public class GroupTests
{
    const string IdKey = PseudoUniqueId.prstDataPath;
    const string GroupKey = PseudoUniqueId.infoPrstDataPath;

    [Fact]
    public void A_first_run_stores_a_hex_id_and_the_group_its_last_digit_gives()
    {
        using var game = new GameFixture();

        int group = PseudoUniqueId.GetGroup();

        var id = game.Store.Get(IdKey);
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), id);
        // An id ending in "a" gives 10 % 4 + 1 = 3, so the sixteen digits spread evenly over
        // groups 1 to 4.
        Assert.Equal(Convert.ToInt32(id[^1..], 16) % 4 + 1, group);
        Assert.Equal($"{{\"group\":{group},\"forceGroup\":-1}}", game.Store.Get(GroupKey));
    }

    [Theory]
    [InlineData("0", 1)]
    [InlineData("c", 1)]
    [InlineData("5", 2)]
    [InlineData("a", 3)]
    [InlineData("E", 3)]
    [InlineData("7", 4)]
    [InlineData("f", 4)]
    public void The_group_follows_the_last_hex_digit_of_a_stored_id(string last, int group)
    {
        using var game = new GameFixture();
        // The padding checks that surrounding white space is trimmed before the last character is
        // taken; otherwise the newline would be read as the digit.
        game.Store.Set(IdKey, "  0123456789abcdef0123456789abcde" + last + " \n");

        Assert.Equal(group, PseudoUniqueId.GetGroup());
        Assert.Equal("0123456789abcdef0123456789abcde" + last, PseudoUniqueId.Get());
    }

    [Theory]
    [InlineData("{\"group\":2,\"forceGroup\":-1}", 2)]
    [InlineData("{\"group\":1,\"forceGroup\":5}", 5)]
    public void A_stored_group_record_answers_without_the_id(string record, int group)
    {
        using var game = new GameFixture();
        game.Store.Set(GroupKey, record);

        Assert.Equal(group, PseudoUniqueId.GetGroup());
        // A stored record is enough, so no id is made or written as a side effect.
        Assert.False(game.Store.Has(IdKey));
    }

    [Fact]
    public void A_blank_stored_id_is_replaced_and_stored()
    {
        using var game = new GameFixture();
        game.Store.Set(IdKey, "   ");

        var id = PseudoUniqueId.Get();

        Assert.Matches(new Regex("^[0-9a-f]{32}$"), id);
        Assert.Equal(id, game.Store.Get(IdKey));
    }

    [Fact]
    public void A_damaged_id_puts_the_installation_in_group_1_instead_of_stopping_the_game()
    {
        using var game = new GameFixture();
        game.Store.Set(IdKey, "0123456789abcdef0123456789abcdeZ");

        Assert.Equal(1, PseudoUniqueId.GetGroup());
        Assert.Contains(game.Log.Errors, e => e.Contains("0123456789abcdef0123456789abcdeZ"));
        // The unreadable id stays as it was, unlike a blank one, which is replaced.
        Assert.Equal("0123456789abcdef0123456789abcdeZ", game.Store.Get(IdKey));
    }

    [Fact]
    public void Forcing_a_group_keeps_the_computed_one_stored_beside_it()
    {
        using var game = new GameFixture();
        // A forceGroup of -1 means that no group is forced and the computed one answers.
        game.Store.Set(GroupKey, "{\"group\":3,\"forceGroup\":-1}");

        PseudoUniqueId.ForceSetGroup(2);

        Assert.Equal("{\"group\":3,\"forceGroup\":2}", game.Store.Get(GroupKey));
        Assert.Equal(2, PseudoUniqueId.GetGroup());
    }

    [Fact]
    public void The_store_is_read_once_per_process()
    {
        using var game = new GameFixture();
        game.Store.Set(GroupKey, "{\"group\":2,\"forceGroup\":-1}");
        Assert.Equal(2, PseudoUniqueId.GetGroup());

        game.Store.Set(GroupKey, "{\"group\":4,\"forceGroup\":-1}");

        Assert.Equal(2, PseudoUniqueId.GetGroup());
    }
}
