namespace Halka.Server.Reports;

/// <summary>Why a player reported a question: the codes the game sends, and the names the game shows for them.</summary>
public static class ReportReason
{
    public const int WrongAnswer = 1;
    public const int OtherAnswer = 2;
    public const int Spelling = 3;

    public static readonly IReadOnlyList<string> Names = new[] { "Cevap Yanlış", "Başka Cevap da Olur", "Yazım Hatası" };

    /// <summary>The column names of the tab-separated listing, in code order.</summary>
    public static readonly IReadOnlyList<string> Keys = new[] { "wrong_answer", "other_answer", "spelling" };

    public static bool IsKnown(int code) => code is >= WrongAnswer and <= Spelling;
}
