using Halka.Server.Accounts;

namespace Halka.Server.History;

/// <summary>A player's last races from the account database, newest first, each as the player saw it.</summary>
public sealed class RaceHistory
{
    /// <summary>What a race's stake made of the player's gold: the opponent's stake won, its own lost.</summary>
    public const int Stake = 30;

    private readonly AccountStore store;

    public RaceHistory(AccountStore store) => this.store = store;

    public IReadOnlyList<HistoryLine> Of(int accountId)
    {
        using var connection = store.Open();
        using var command = Store.Command(connection, null,
            """
            SELECT player1_id, player1_name, player1_points, player2_name, player2_points, winner_id, ended_at
            FROM races WHERE player1_id = @id OR player2_id = @id
            ORDER BY ended_at DESC, id DESC LIMIT @count;
            """);
        Store.Add(command, "id", accountId);
        Store.Add(command, "count", HistoryLine.Count);
        using var reader = command.ExecuteReader();
        var lines = new List<HistoryLine>();
        while (reader.Read())
        {
            var first = reader.GetInt32(0) == accountId;
            var (mine, theirs) = first ? (reader.GetInt32(2), reader.GetInt32(4)) : (reader.GetInt32(4), reader.GetInt32(2));
            var opponent = reader.GetString(first ? 3 : 1);
            var winner = reader.GetInt32(5);
            var gold = winner == 0 ? 0 : winner == accountId ? Stake : -Stake;
            lines.Add(new HistoryLine(mine, theirs, gold, reader.GetInt64(6), opponent));
        }
        return lines;
    }
}
