namespace Halka;

/// <summary>The puzzle resource cannot give a full bank: the game cannot start. The message names the resource and the line.</summary>
public sealed class PuzzleBankException : Exception
{
    public PuzzleBankException(string resource, int line, string message) : base(message)
    {
        this.resource = resource;
        this.line = line;
    }

    public string resource { get; }

    /// <summary>The 1-based line at fault, or 0 when the resource as a whole is.</summary>
    public int line { get; }
}
