using System.Diagnostics.CodeAnalysis;

namespace Kelvaron.Protocol.Accounts;

/// <summary>
/// The shapes of what a sign-in hands out: a user id of letters, digits, "-" and "_", at most
/// <see cref="MaxUserIdLength"/> of them (a path segment and a gift-code user alike), and a token of
/// <see cref="TokenLength"/> such characters (256 random bits, base64url without padding). The server takes no other
/// from a caller, and the game keeps no other from a server.
/// </summary>
public static class SignInShapes
{
    public const int MaxUserIdLength = 128;
    public const int TokenLength = 43;

    /// <summary>The most bytes a sign-in answer may hold: the two values with room for the member names and spaces.</summary>
    public const int MaxAnswerBytes = 4096;

    public static bool IsUserId([NotNullWhen(true)] string? id) => id is { Length: >= 1 and <= MaxUserIdLength } && AllIdCharacters(id);

    public static bool IsToken([NotNullWhen(true)] string? token) => token is { Length: TokenLength } && AllIdCharacters(token);

    /// <summary>A recovery key has a token's shape (256 random bits, base64url without padding).</summary>
    public static bool IsRecoveryKey([NotNullWhen(true)] string? key) => IsToken(key);

    private static bool AllIdCharacters(string text)
    {
        foreach (var c in text)
            if (c is not ((>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_')) return false;
        return true;
    }
}
