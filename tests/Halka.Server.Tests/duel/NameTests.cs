/*
 * Checks over live connections which names "changename" accepts, and that a player without a name
 * cannot queue. Each case registers a fresh account, sends a proposal and reads the next reply,
 * "namechanged" or "namerejected". Uniqueness is run against both account stores and the queue
 * rule on both hubs.
 */
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Duel;

public class NameTests
{
    /// <summary>
    /// Length is judged after trimming: "  Ab  " has six characters but counts as two and fails,
    /// while ten pass and eleven fail. "Bilgisayar" fits at ten letters yet is refused in either
    /// case, being the name a computer opponent plays under.
    /// </summary>
    [Theory]
    [InlineData("Ali", true)]
    [InlineData("  Zeynep  ", true)]
    [InlineData("Ali Veli", true)]
    [InlineData("Abcdefghi9", true)]
    [InlineData("Ab", false)]
    [InlineData("  Ab  ", false)]
    [InlineData("Abcdefghijk", false)]
    [InlineData("Çiğdem", false)]
    [InlineData("a_b_c", false)]
    [InlineData("", false)]
    [InlineData("Bilgisayar", false)]
    [InlineData("BILGISAYAR", false)]
    public async Task Names_follow_the_keyboard_and_the_length_rule(string proposed, bool accepted)
    {
        await using var server = await LiveServer.StartAsync();
        await using var client = await server.ConnectAsync(await server.RegisterAsync());

        await client.SendAsync("changename;" + proposed);

        Assert.Equal(accepted ? "namechanged" : "namerejected", await client.NextAsync());
    }

    [Theory]
    [MemberData(nameof(AccountStores.Both), MemberType = typeof(AccountStores))]
    public async Task A_name_is_held_by_one_player_whatever_its_case(string store)
    {
        await using var server = await LiveServer.StartAsync(null, null, AccountStores.Args(store));
        await using var holder = await server.PlayerAsync("Deniz");
        await using var other = await server.ConnectAsync(await server.RegisterAsync());

        // "DENIZ" has a plain I, which Turkish casing would not match with the i of "Deniz", so
        // its refusal needs a comparison that ignores that distinction. The padded form must match
        // after trimming.
        foreach (var taken in new[] { "DENIZ", "deniz", " Deniz " })
        {
            await other.SendAsync("changename;" + taken);
            Assert.Equal("namerejected", await other.NextAsync());
        }
        // A longer name that merely begins with a taken one is free, and earlier refusals do not
        // stop the same player from trying again.
        await other.SendAsync("changename;Denizci");
        Assert.Equal("namechanged", await other.NextAsync());
    }

    [Theory]
    [MemberData(nameof(DuelSides.Both), MemberType = typeof(DuelSides))]
    public async Task Only_a_named_player_can_join_the_queue(Hub hub)
    {
        await using var sides = await DuelSides.StartAsync(hub);
        await using var client = await sides.Here.ConnectAsync(await sides.Here.RegisterAsync());

        // The refused join gets no reply of its own; "left" arriving as the next message, with no
        // "joined" before it, is what proves it.
        await client.SendAsync("join;0;tr");
        await client.SendAsync("leave");
        Assert.Equal("left", await client.NextAsync());

        await client.SendAsync("changename;Sinan");
        Assert.Equal("namechanged", await client.NextAsync());
        await client.SendAsync("join;0;tr");
        Assert.Equal("joined", await client.NextAsync());
    }
}
