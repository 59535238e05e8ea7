using System.Diagnostics.CodeAnalysis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// The players whose sockets this instance holds, by account, with the one lock that guards what this instance knows
/// of them and of its bot races. Every member but <see cref="Gate"/> is called under it; no Redis call is made
/// while it is held.
/// </summary>
public sealed class LocalPlayers
{
    private readonly Dictionary<int, SharedPlayer> players = new();

    public object Gate { get; } = new();

    public SharedPlayer GetOrAdd(int accountId)
    {
        if (!players.TryGetValue(accountId, out var player))
            players[accountId] = player = new SharedPlayer(accountId);
        return player;
    }

    public bool TryGet(int accountId, [MaybeNullWhen(false)] out SharedPlayer player) => players.TryGetValue(accountId, out player);

    public void Remove(int accountId) => players.Remove(accountId);

    /// <summary>The player whose current socket <paramref name="connection"/> is; null for an older, replaced one.</summary>
    public SharedPlayer? Of(Connection connection) =>
        players.TryGetValue(connection.AccountId, out var player) && player.Connection == connection ? player : null;

    public List<SharedPlayer> All() => players.Values.ToList();
}
