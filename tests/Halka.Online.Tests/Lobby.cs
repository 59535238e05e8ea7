using System.Diagnostics;

namespace Halka.Online.Tests;

/// <summary>A player and the scripted server it is connected to, with the steps the lobby and duel tests share.</summary>
public sealed class Lobby : IAsyncDisposable
{
    public const int Me = 7;
    public const int Opponent = 9;

    private double sinceBeat;

    private Lobby(ScriptedServer server, Player player)
    {
        Server = server;
        Player = player;
    }

    public ScriptedServer Server { get; }
    public Player Player { get; }

    /// <summary>A registered player with <paramref name="gold"/> and <paramref name="name"/>, in the lobby, connected, greeted.</summary>
    public static Lobby Open(int gold = 500, string name = "Ayse", bool greet = true)
    {
        var server = new ScriptedServer(Me);
        var lobby = new Lobby(server, new Player(server.Http.ToString(), gold, name));
        Player.Until(() => Field(lobby.State, "user") == Me.ToString(), "registered", lobby.Player);
        lobby.Run(0.5);
        lobby.Player.Do("duel");
        Player.Until(() => server.Connections == 1, "connected", lobby.Player);
        lobby.Run(1.2);
        if (greet)
        {
            lobby.Say("Welcome");
        }
        return lobby;
    }

    public string State => Player.Do("state");

    public static string Field(string state, string name) =>
        state.Split('|').Select(f => f.Split('=', 2)).Where(f => f.Length == 2 && f[0] == name).Select(f => f[1]).First();

    /// <summary>The server says <paramref name="text"/>; the game has handled it when this returns.</summary>
    public void Say(string text)
    {
        Server.Send(text);
        Settle();
    }

    /// <summary>Runs the main thread's queued work a few times over, without moving game time.</summary>
    public void Settle()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 0.3)
        {
            Player.Do("step:0");
            Thread.Sleep(5);
        }
    }

    /// <summary>Moves game time on by <paramref name="seconds"/> in steps of <paramref name="delta"/>, the server beating twice a second.</summary>
    public void Run(double seconds, float delta = 1f / 30)
    {
        for (double t = 0; t < seconds - 1e-6; t += delta)
        {
            Player.Do(FormattableString.Invariant($"step:{delta}"));
            sinceBeat += delta;
            if (sinceBeat >= 0.5 && Server.Connections > 0)
            {
                sinceBeat = 0;
                try
                {
                    Server.Send("beat");
                }
                catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or InvalidOperationException or ObjectDisposedException)
                {
                    // The game has closed that connection; the test looks at what follows.
                }
            }
            Thread.Sleep(1);
        }
        Settle();
    }

    /// <summary>What the game sent, heartbeats and "still" left out.</summary>
    public string[] Sent() => Server.Texts().Where(t => t != "still").ToArray();

    /// <summary>A "start" of race 42 between us and the opponent, with five questions whose answers and letters are given.</summary>
    public static string Start(bool meFirst = true, string[]? answers = null, string[]? letters = null)
    {
        answers ??= new[] { "KEDİ", "ELMA", "ARABA", "OKUL", "DENİZ" };
        letters ??= new[] { "KEDİBCFG", "ELMABCDF", "ARABACDF", "OKULBCDF", "DENİZBCF" };
        string players = meFirst ? $"{Me};Ayse;{Opponent};Bora" : $"{Opponent};Bora;{Me};Ayse";
        var questions = Enumerable.Range(0, 5).Select(i => $"Soru {i + 1}?;{answers[i]};{letters[i]}");
        return $"start;42;{players};{string.Join(";", questions)}";
    }

    public static string Result(params int[] winners) => $"result;42;{string.Join(";", winners)}";

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();
}
