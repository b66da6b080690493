/*
 * Runs the same ids through `SignInShapes.IsUserId` and `AccountStore.IsUserId` and expects one
 * verdict from both, so a rule changed on one side alone fails here. A last test signs in to a
 * running server and puts the id and token it returns through the `SignInShapes` checks.
 */
using Kelvaron.Protocol.Accounts;
using Kelvaron.Server.Accounts;

namespace Kelvaron.Server.Tests;

/// <summary>The shape of a user id the server takes is the one the game keeps, and the tokens it makes are of the shape the game keeps.</summary>
public sealed class SignInShapeTests
{
    /// <summary>
    /// Accepted ids use ASCII letters, digits, `-` and `_`; the refused ones are empty or hold a
    /// control character, a direction override, dots and slashes, a space or an accented letter.
    /// </summary>
    [Theory]
    [InlineData("u0123456789abcdef0123456789abcdef", true)]
    [InlineData("local-0123456789abcdef0123456789abcdef", true)]
    [InlineData("A_b-9", true)]
    [InlineData("", false)]
    [InlineData("u\u0000nul", false)]
    [InlineData("\u001b[2J", false)]
    [InlineData("\u202Eevil", false)]
    [InlineData("../../prefs", false)]
    [InlineData("a b", false)]
    [InlineData("é", false)]
    public void A_user_id_is_taken_by_the_server_and_kept_by_the_game_alike(string id, bool kept)
    {
        Assert.Equal(kept, SignInShapes.IsUserId(id));
        Assert.Equal(kept, AccountStore.IsUserId(id));
    }

    [Fact]
    public void A_user_id_is_at_most_its_length()
    {
        Assert.True(SignInShapes.IsUserId(new string('a', SignInShapes.MaxUserIdLength)));
        Assert.False(SignInShapes.IsUserId(new string('a', SignInShapes.MaxUserIdLength + 1)));
        Assert.False(AccountStore.IsUserId(new string('a', SignInShapes.MaxUserIdLength + 1)));
    }

    [Fact]
    public void The_server_hands_out_user_ids_and_tokens_of_the_shape_the_game_keeps()
    {
        var folder = Directory.CreateTempSubdirectory("kv-shape-").FullName;
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder holding its database.
            using var server = RunningServer.Start(Path.Combine(folder, "server.db"));
            var (http, userId, token) = server.SignIn();
            using (http)
            {
                Assert.True(SignInShapes.IsUserId(userId), userId);
                Assert.True(SignInShapes.IsToken(token), token.Length + " characters");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
