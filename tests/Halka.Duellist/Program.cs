using System.Globalization;
using Halka.Duellist;

// Usage: Halka.Duellist SERVER DATA_DIR NAME OFFSETS SECONDS
// Registers with the game server at SERVER, takes NAME in the lobby, joins the queue and plays one duel to its end,
// answering question q OFFSETS[q] seconds (comma-separated, negative for quicker) after the server's floor has passed
// on the board. Writes one line per event on standard output; exits 0 at the duel's end, 1 when SECONDS pass first.
if (args.Length != 5)
{
    Console.Error.WriteLine("usage: Halka.Duellist SERVER DATA_DIR NAME OFFSETS SECONDS");
    return 2;
}
double[] offsets = args[3].Split(',').Select(o => double.Parse(o, CultureInfo.InvariantCulture)).ToArray();
var duellist = new Duellist(new Uri(args[0]), args[1], args[2], offsets);
return duellist.Run(TimeSpan.FromSeconds(double.Parse(args[4], CultureInfo.InvariantCulture))) ? 0 : 1;
