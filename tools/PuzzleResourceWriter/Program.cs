/*
 * Turns a puzzle table into the scrambled resource, and exits with 2 for wrong usage, 1 for a
 * failed read, check or write, and 0 on success.
 */
using System.Text;
using Halka.Tools;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: PuzzleResourceWriter TABLE.tsv RESOURCE");
    return 2;
}
List<(string question, string answer)> puzzles;
try
{
    puzzles = PuzzleTable.Parse(File.ReadAllText(args[0], Encoding.UTF8));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
{
    Console.Error.WriteLine($"{args[0]}: {e.Message}");
    return 1;
}
byte[] bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(PuzzleResource.Write(puzzles));
// Decodes the bytes in memory before anything is written, so a table that does not survive leaves
// an existing resource file untouched.
string? fault = PuzzleResource.Check(bytes, puzzles);
if (fault != null)
{
    Console.Error.WriteLine($"{args[0]}: {fault}");
    return 1;
}
try
{
    File.WriteAllBytes(args[1], bytes);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{args[1]}: {e.Message}");
    return 1;
}
Console.WriteLine($"wrote {puzzles.Count} puzzles ({2 * puzzles.Count} lines) to {args[1]}");
return 0;
