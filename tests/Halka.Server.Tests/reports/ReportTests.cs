/*
 * Sends question reports over HTTP and reads them back with the reports command, run inside the
 * test process on the store the server uses. Query builds a well-formed report, ReportAsync sends
 * it, and Command lists what was stored, so a refusal is checked both in the reply and in its
 * absence from the listing. The duplicate and flood tests run on both account stores. The last
 * test needs no server and checks only the command's exit codes and messages.
 */
using System.Net;
using Halka.Server.Accounts;
using Halka.Server.Reports;
using Halka.Server.Tests.Support;

namespace Halka.Server.Tests.Reports;

/// <summary>Question reports: one per account and puzzle, a limit per account, and the listing for the people who keep the table.</summary>
public class ReportTests
{
    /// <summary>
    /// Account and confirmation identify the sender, line is the puzzle and reason one of
    /// ReportReason; the version is a string so that it goes out as given.
    /// </summary>
    private static string Query(Registration account, int line, int reason, string version = "1") =>
        $"{ReportEndpoint.Path}?p1={Misc.EncodeID(account.Id)}&p2={account.Confirmation}&p3={line}&p4={reason}&p5={version}";

    /// <summary>
    /// Gives both status and body, since the status alone does not tell: DUPLICATE and ERROR also
    /// come with 200.
    /// </summary>
    private static async Task<(HttpStatusCode, string)> ReportAsync(LiveServer server, string query)
    {
        using var reply = await server.Http.GetAsync(query);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Runs the reports command against the server's store, as the people who keep the table would.</summary>
    private static (int Code, string Output, string Error) Command(LiveServer server, string[] storeArgs, params string[] more)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Without store arguments the server keeps its data in its own folder, so the command is
        // pointed there; otherwise it gets the same arguments as the server.
        var args = (storeArgs.Length > 0 ? storeArgs : new[] { "--data-dir", server.DataDir }).Concat(more).ToArray();
        var code = ReportsCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [MemberData(nameof(AccountStores.Both), MemberType = typeof(AccountStores))]
    public async Task A_second_report_of_a_puzzle_by_one_account_is_refused_and_the_listing_counts_each_reason(string store)
    {
        var storeArgs = AccountStores.Args(store);
        await using var server = await LiveServer.StartAsync(null, null, storeArgs);
        var ayse = await server.RegisterAsync();
        var bora = await server.RegisterAsync();

        Assert.Equal((HttpStatusCode.OK, "OK"), await ReportAsync(server, Query(ayse, 4, ReportReason.WrongAnswer)));
        // Another reason does not make it a new report: account and puzzle alone decide.
        Assert.Equal((HttpStatusCode.OK, "DUPLICATE"), await ReportAsync(server, Query(ayse, 4, ReportReason.Spelling)));
        Assert.Equal((HttpStatusCode.OK, "OK"), await ReportAsync(server, Query(bora, 4, ReportReason.OtherAnswer)));
        Assert.Equal((HttpStatusCode.OK, "OK"), await ReportAsync(server, Query(ayse, 7, ReportReason.Spelling)));

        var (code, tsv, _) = Command(server, storeArgs, "--format", "tsv");
        Assert.Equal(0, code);
        var rows = tsv.TrimEnd('\n').Split('\n');
        Assert.Equal("line\treports\twrong_answer\tother_answer\tspelling\tlast", rows[0]);
        // The last column is a time and is cut off before comparing. Puzzle 4 has 2 reports, one
        // for each of two reasons, and 0 for spelling because Ayse's second report was refused.
        Assert.Equal(new[] { "7\t1\t0\t0\t1", "4\t2\t1\t1\t0" }, rows.Skip(1).Select(r => r[..r.LastIndexOf('\t')]));

        var (_, text, _) = Command(server, storeArgs);
        // \A and \z tie the pattern to the whole output, so nothing else may be printed. It also
        // holds "1 report" against "2 reports", and that reasons without reports are left out.
        Assert.Matches(@"\Aline 7: 1 report, last \d{4}-\d\d-\d\d \d\d:\d\d UTC\n  Yazım Hatası +1\nline 4: 2 reports, last .*\n  Cevap Yanlış +1\n  Başka Cevap da Olur +1\n\z", text);
    }

    [Theory]
    [MemberData(nameof(AccountStores.Both), MemberType = typeof(AccountStores))]
    public async Task A_flood_past_the_accounts_limit_is_refused_while_other_accounts_still_report(string store)
    {
        var storeArgs = AccountStores.Args(store);
        await using var server = await LiveServer.StartAsync(o => o.ReportLimit = 3, null, storeArgs);
        var flood = await server.RegisterAsync();
        var other = await server.RegisterAsync();

        var codes = new List<HttpStatusCode>();
        // Six different puzzles, so that the refusals come from the limit and not from the rule on
        // duplicates.
        for (var line = 1; line <= 6; line++)
            codes.Add((await ReportAsync(server, Query(flood, line, ReportReason.WrongAnswer))).Item1);

        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK }, codes.Take(3));
        Assert.All(codes.Skip(3), c => Assert.Equal(HttpStatusCode.TooManyRequests, c));
        Assert.Equal((HttpStatusCode.OK, "OK"), await ReportAsync(server, Query(other, 1, ReportReason.WrongAnswer)));
        // Skips the header and adds up the reports column: 3 from the flooding account and 1 from
        // the other, so the refused ones were not stored.
        Assert.Equal(3 + 1, Command(server, storeArgs, "--format", "tsv").Output.Split('\n')
            .Skip(1).Where(r => r.Length > 0).Sum(r => int.Parse(r.Split('\t')[1])));
    }

    [Fact]
    public async Task Malformed_reports_and_strangers_are_refused_before_anything_is_stored()
    {
        await using var server = await LiveServer.StartAsync();
        var account = await server.RegisterAsync();
        var id = Misc.EncodeID(account.Id);
        // After the empty query, each case spoils one thing in an otherwise valid report: a
        // missing version, a wrong confirmation, an unknown account, a puzzle or reason out of
        // range, a parameter given twice, text after a number, or an overlong value. A new case
        // should do the same, or it will not show which check refused it.
        var refused = new[]
        {
            "",
            $"?p1={id}&p2={account.Confirmation}&p3=1&p4=1",
            $"?p1={id}&p2=00000000000000000000000000000000&p3=1&p4=1&p5=1",
            $"?p1={Misc.EncodeID(account.Id + 100)}&p2={account.Confirmation}&p3=1&p4=1&p5=1",
            $"?p1={id}&p2={account.Confirmation}&p3=0&p4=1&p5=1",
            $"?p1={id}&p2={account.Confirmation}&p3=1094&p4=1&p5=1",
            $"?p1={id}&p2={account.Confirmation}&p3=-1&p4=1&p5=1",
            $"?p1={id}&p2={account.Confirmation}&p3=1&p4=0&p5=1",
            $"?p1={id}&p2={account.Confirmation}&p3=1&p4=4&p5=1",
            $"?p1={id}&p2={account.Confirmation}&p3=1&p3=2&p4=1&p5=1",
            $"?p1={id}&p2={account.Confirmation}&p3=1;DROP TABLE reports&p4=1&p5=1",
            $"?p1={id}&p2={account.Confirmation}&p3=1&p4=1&p5={new string('9', 100)}",
            $"?p1={id}&p2={new string('a', 5000)}&p3=1&p4=1&p5=1",
        };
        foreach (var query in refused)
            Assert.Equal((HttpStatusCode.OK, "ERROR"), await ReportAsync(server, ReportEndpoint.Path + query));
        // One listing after all the cases is enough, since any report let through would appear in
        // it.
        Assert.Equal("no reports\n", Command(server, Array.Empty<string>()).Output);
    }

    /// <summary>
    /// Code 2 stands for arguments that are wrong in themselves, including a folder and a database
    /// given together; code 1 for a well-formed call whose data folder does not exist.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--format", "xml" }, 2)]
    [InlineData(new[] { "--verbose" }, 2)]
    [InlineData(new[] { "--data-dir" }, 2)]
    [InlineData(new[] { "--data-dir", "/nonexistent/halka", "--database", "Host=x" }, 2)]
    [InlineData(new[] { "--data-dir", "/nonexistent/halka" }, 1)]
    public void The_command_says_what_is_wrong_in_one_line_and_exits_with_its_code(string[] args, int expected)
    {
        var error = new StringWriter();
        Assert.Equal(expected, ReportsCommand.Run(args, new StringWriter(), error));
        Assert.Single(error.ToString().TrimEnd('\n').Split('\n'));
        // Looking for reports must not create the folder it was pointed at.
        Assert.False(Directory.Exists("/nonexistent/halka"));
    }
}
