using System.Security.Cryptography;

namespace Halka.Server.Duel;

/// <summary>
/// The friend codes open in this process: each names the player who waits for a friend, lasts
/// <see cref="FriendMessages.Lifetime"/> and is taken once. A player has one code at a time. Guarded by the hub.
/// </summary>
public sealed class FriendCodes
{
    private readonly Dictionary<string, (int Owner, long ExpiresMs)> codes = new();
    private readonly Dictionary<int, string> codeOf = new();

    public static string NewCode() => new(RandomNumberGenerator.GetItems<char>(FriendMessages.Alphabet, FriendMessages.CodeLength));

    /// <summary>A new code for <paramref name="owner"/>, in place of any it had.</summary>
    public string Open(int owner, long nowMs)
    {
        Withdraw(owner);
        foreach (var expired in codes.Where(c => c.Value.ExpiresMs <= nowMs).Select(c => c.Key).ToList())
            Remove(expired);
        string code;
        do
            code = NewCode();
        while (codes.ContainsKey(code));
        codes[code] = (owner, nowMs + (long)FriendMessages.Lifetime.TotalMilliseconds);
        codeOf[owner] = code;
        return code;
    }

    /// <summary>The owner of a live code, which is used up; null for a code unknown, taken or expired.</summary>
    public int? Take(string code, long nowMs)
    {
        if (!codes.TryGetValue(code, out var entry))
            return null;
        Remove(code);
        return entry.ExpiresMs > nowMs ? entry.Owner : null;
    }

    /// <summary>The owner of a live code, which stays open; null for a code unknown, taken or expired.</summary>
    public int? OwnerOf(string code, long nowMs) =>
        codes.TryGetValue(code, out var entry) && entry.ExpiresMs > nowMs ? entry.Owner : null;

    /// <summary>The owner's open code is taken back, if it has one.</summary>
    public void Withdraw(int owner)
    {
        if (codeOf.TryGetValue(owner, out var code))
            Remove(code);
    }

    private void Remove(string code)
    {
        if (codes.Remove(code, out var entry) && codeOf.TryGetValue(entry.Owner, out var own) && own == code)
            codeOf.Remove(entry.Owner);
    }
}
