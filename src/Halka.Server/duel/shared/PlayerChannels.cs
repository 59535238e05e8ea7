using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using StackExchange.Redis;

namespace Halka.Server.Duel.Shared;

/// <summary>
/// Each player's pub/sub channel. Starts, results and wins for a player go over it, whichever instance sends them;
/// the instance holding the player's socket listens and passes them on, noting what they change for the player. A
/// player who reconnects to another instance is heard there from then on, and "c:" with that instance's id tells
/// the others to let their older socket go.
/// </summary>
public sealed class PlayerChannels
{
    private const string Claim = "c:";

    private readonly ISubscriber bus;
    private readonly RedisNames names;
    private readonly LocalPlayers players;
    private readonly OwedWins wins;
    private readonly RedisGuard guard;
    private readonly TimeProvider time;

    public PlayerChannels(ISubscriber bus, RedisNames names, LocalPlayers players, OwedWins wins, RedisGuard guard,
        TimeProvider time)
    {
        this.time = time;
        this.bus = bus;
        this.names = names;
        this.players = players;
        this.wins = wins;
        this.guard = guard;
    }

    public Task PublishAsync(int accountId, string text) => bus.PublishAsync(names.Channel(accountId), text);

    /// <summary>Any other instance still holding a socket of this account lets it go.</summary>
    public Task ClaimAsync(int accountId) => PublishAsync(accountId, Claim + names.Instance);

    /// <summary>Subscribes to the player's channel, once, before anything can be sent to it.</summary>
    public async Task ListenAsync(SharedPlayer player)
    {
        if (player.Inbox != null)
            return;
        var inbox = await bus.SubscribeAsync(names.Channel(player.AccountId));
        inbox.OnMessage(message => DeliverAsync(player, message.Message.ToString()));
        player.Inbox = inbox;
    }

    public async Task StopAsync(SharedPlayer player)
    {
        if (player.Inbox != null)
            await player.Inbox.UnsubscribeAsync();
    }

    /// <summary>
    /// Passes on a start or a result that this instance read back from Redis itself, its channel having perhaps
    /// missed it, as if it had come over the channel; under the lock.
    /// </summary>
    public void Replay(SharedPlayer player, string text)
    {
        Note(player, text);
        player.Connection?.Send(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>A message for one of this instance's players, from whichever instance sent it.</summary>
    private async Task DeliverAsync(SharedPlayer player, string text)
    {
        Connection? winner;
        lock (players.Gate)
        {
            if (text.StartsWith(Claim, StringComparison.Ordinal))
            {
                if (text[Claim.Length..] != names.Instance && player.Connection != null)
                    player.Connection.Close(WebSocketCloseStatus.NormalClosure, "replaced");
                return;
            }
            if (text != OwedWins.Message)
            {
                // Heard already: read back from Redis as the channels returned, just before it came over them.
                if (player.InRace && text.StartsWith("start;", StringComparison.Ordinal) && RaceOf(text) == player.RaceId)
                    return;
                Note(player, text);
                player.Connection?.Send(Encoding.UTF8.GetBytes(text));
                winner = null;
            }
            else
            {
                player.InRace = false;
                winner = player.Connection;
            }
        }
        if (winner != null)
            await guard.RunAsync(() => wins.HandAsync(player, winner));
        // A start may have shown that the game has its win: its key goes now, before the player can connect elsewhere.
        else if (text.StartsWith("start;", StringComparison.Ordinal))
            await guard.RunAsync(wins.SettleAsync);
    }

    /// <summary>What a start or a result changes for the player; under the lock.</summary>
    private void Note(SharedPlayer player, string text)
    {
        if (text.StartsWith("start;", StringComparison.Ordinal))
        {
            var fields = text.Split(';');
            player.RaceId = int.Parse(fields[1], CultureInfo.InvariantCulture);
            player.OpponentId = int.Parse(fields[2] == player.AccountId.ToString(CultureInfo.InvariantCulture)
                ? fields[4] : fields[2], CultureInfo.InvariantCulture);
            player.InRace = true;
            player.QuestionSinceMs = MonotonicMs.Of(time);
            player.QueuedAtMs = null;
            // A game that plays on over the socket that brought its owed win has read it.
            wins.NoteRead(player);
            player.OpponentGoneSinceMs = null;
        }
        else if (text.StartsWith("result;", StringComparison.Ordinal))
        {
            player.QuestionSinceMs = MonotonicMs.Of(time);
            if (Finished(text))
                player.InRace = false;
        }
    }

    private static int RaceOf(string start) =>
        int.TryParse(start.Split(';')[1], NumberStyles.None, CultureInfo.InvariantCulture, out var race) ? race : 0;

    private static bool Finished(string result) => DuelResult.Parse(result)?.Over ?? false;
}
