namespace Halka.Server;

/// <summary>Everything the server can be told at start. The timings are here so tests can run them short.</summary>
public sealed class ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>Where the account requests and the duel are served, ;-separated, as Kestrel takes them.</summary>
    public string Urls { get; set; } = DefaultUrls;

    /// <summary>Where /metrics is served, ;-separated, each on a port of its own; null serves no metrics.</summary>
    public string? MetricsUrls { get; set; }

    /// <summary>Where the account database and the log live.</summary>
    /// <remarks>Not verified: a home without ~/.local/share yet would otherwise give "", and the folder would land in the
    /// working directory.</remarks>
    public string DataDir { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "halka-server");

    /// <summary>An Npgsql connection string: the accounts go to PostgreSQL; null keeps them in SQLite in the data folder.</summary>
    public string? Database { get; set; }

    /// <summary>host:port of Redis, shared by the instances that hold duels together; null keeps duels in this process.</summary>
    public string? Redis { get; set; }

    /// <summary>Begins every Redis key and channel of these instances, so several games (or tests) can share one Redis.</summary>
    public string RedisPrefix { get; set; } = "halka:";

    /// <summary>A PKCS#12 certificate: every address of --urls that says https is served with it.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>The certificate's password, from the option or the environment, never from a file of ours.</summary>
    public string? CertificatePassword { get; set; }

    /// <summary>The puzzle table: the game's resource "aaa", or a question TAB answer table (.tsv).</summary>
    public string PuzzleFile { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content", "aaa");

    /// <summary>The newest version of the game, told to every client that checks in.</summary>
    public int LatestVersion { get; set; } = 1;

    /// <summary>Clients below this version are told that they must update.</summary>
    public int MinVersion { get; set; } = 1;

    /// <summary>The version assumed for a client that does not say which one it is (every client so far).</summary>
    public int UnnamedClientVersion { get; set; } = 1;

    /// <summary>Seconds alone in the queue before a computer opponent steps in; zero turns bots off.</summary>
    public double BotAfterSeconds { get; set; } = 20;

    /// <summary>How long a database call waits for another process's write lock before it fails.</summary>
    public int DatabaseWaitSeconds { get; set; } = 30;

    /// <summary>Account writes waiting for the database before a further one is refused at once.</summary>
    public int WriteQueueLimit { get; set; } = 4096;

    /// <summary>Question reports one account may send in <see cref="ReportWindow"/>; further ones get HTTP 429.</summary>
    public int ReportLimit { get; set; } = 20;

    public TimeSpan ReportWindow { get; set; } = TimeSpan.FromHours(1);

    public TimeSpan BeatInterval { get; set; } = TimeSpan.FromSeconds(1);
    public TimeSpan SilenceLimit { get; set; } = TimeSpan.FromSeconds(10);
    public TimeSpan ReconnectWindow { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// How often the hub looks at beats, silences, expired drops, the queue and the bots. Short, so that the beats,
    /// each connection's on its own phase, go out a few dozen at a time.
    /// </summary>
    public TimeSpan TickInterval { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>How often the readiness checks run in the background, for the halka_ready metric and the log; a second at least.</summary>
    public TimeSpan ReadinessPeriod { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a peer gets to answer our close frame before the connection is cut.</summary>
    public TimeSpan CloseGrace { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The bot's thinking time: a base (which covers the board's pause between questions) plus a share per letter.</summary>
    public TimeSpan BotBaseDelay { get; set; } = TimeSpan.FromSeconds(6);
    public TimeSpan BotDelayPerLetter { get; set; } = TimeSpan.FromSeconds(1.2);

    /// <summary>
    /// The soonest answer a person could give: this much after the question opened, plus
    /// <see cref="AnswerFloorPerLetter"/> for each letter of the answer. Sooner answers are ignored; both zero turns
    /// the rule off. The bot keeps to it too.
    /// </summary>
    public TimeSpan AnswerFloor { get; set; } = TimeSpan.FromSeconds(0.5);
    public TimeSpan AnswerFloorPerLetter { get; set; } = TimeSpan.FromSeconds(0.2);

    /// <summary><see cref="AnswerFloor"/> in seconds, as the command line gives it.</summary>
    public double AnswerFloorSeconds
    {
        get => AnswerFloor.TotalSeconds;
        set => AnswerFloor = TimeSpan.FromSeconds(value);
    }

    public double AnswerFloorPerLetterSeconds
    {
        get => AnswerFloorPerLetter.TotalSeconds;
        set => AnswerFloorPerLetter = TimeSpan.FromSeconds(value);
    }

    /// <summary>
    /// Fair play beyond the floor: an account whose first answers to at least <see cref="FairPlayShare"/> of its last
    /// <see cref="FairPlayQuestions"/> questions came within <see cref="FairPlayMargin"/> of the floor (or under it)
    /// is matched only with such accounts and the computer opponent, until its answers look like a person's again.
    /// </summary>
    public int FairPlayQuestions { get; set; } = 20;
    public TimeSpan FairPlayMargin { get; set; } = TimeSpan.FromSeconds(0.5);
    public double FairPlayShare { get; set; } = 0.75;

    /// <summary>
    /// How long a question stays open, from when the server opened it: past the board's last bonus letter (30 s)
    /// and a last wait, it passes to nobody and the next one opens, so two stumped players are never held.
    /// </summary>
    public TimeSpan QuestionLimit { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary><see cref="QuestionLimit"/> in seconds, as the command line gives it.</summary>
    public double QuestionLimitSeconds
    {
        get => QuestionLimit.TotalSeconds;
        set => QuestionLimit = TimeSpan.FromSeconds(value);
    }

    /// <summary>The chance that the bot does not answer a question at all.</summary>
    public double BotMissChance { get; set; } = 0.3;

    public int MaxMessageBytes { get; set; } = 4096;
    /// <summary>Frames a client may send in any one second: each message, fragment, ping, pong and close is one.</summary>
    public int MaxFramesPerSecond { get; set; } = 50;

    /// <summary>
    /// The proxies whose X-Forwarded-For names the player's address: "loopback", or addresses and networks
    /// (10.0.0.0/8) separated by commas. Null trusts no header: every request counts as the address it came from.
    /// </summary>
    public string? TrustProxy { get; set; }

    /// <summary>Duel connections one address may open in <see cref="ConnectWindow"/>, at most that many at once; 0 turns the limit off.</summary>
    public int ConnectLimit { get; set; } = 300;

    public TimeSpan ConnectWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Guest registrations one address may make in <see cref="RegisterWindow"/>, at most that many at once; 0 turns the limit off.</summary>
    public int RegisterLimit { get; set; } = 100;

    public TimeSpan RegisterWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Messages waiting for one slow client before it is cut off.</summary>
    public int SendQueueLimit { get; set; } = 512;

    /// <summary>
    /// The kernel's send buffer of a duel socket. Left to itself it grows to megabytes, which a client that never
    /// reads fills for half an hour before any send of ours waits; a duel's traffic, a few hundred bytes a second at
    /// most, needs nothing near 64 KiB even on a slow link.
    /// </summary>
    public int SendBufferBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// What one connection may have that the kernel has not taken (queued, or in a send that waits for room in its
    /// buffer), in bytes and in the age of the oldest message, before it is cut off as a slow reader. A reader on a
    /// poor link takes a duel's traffic long before its buffer is full, and the game itself gives up a socket that is
    /// silent for 6 s; so a message that waited 10 s behind a full buffer has a peer that is no longer reading.
    /// </summary>
    public int MaxUnsentBytes { get; set; } = 64 * 1024;

    public TimeSpan MaxUnsentAge { get; set; } = TimeSpan.FromSeconds(10);
}
