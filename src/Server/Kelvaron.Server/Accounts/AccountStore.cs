using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Kelvaron.Protocol.Accounts;
using Kelvaron.Server.Storage;
using System.Data.Common;

namespace Kelvaron.Server.Accounts;

/// <summary>
/// The signed-in users: each user id with the hash of its token. A token is 256 random bits, handed to the user
/// once per sign-in and kept here only as its SHA-256 hash, so the database alone signs no one in.
/// </summary>
public sealed partial class AccountStore
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            user_id TEXT PRIMARY KEY,
            token_hash TEXT NOT NULL UNIQUE,
            created_s INTEGER NOT NULL
        );
        """;

    private readonly Database _database;
    private readonly TimeProvider _time;

    public AccountStore(Database database, TimeProvider time)
    {
        _database = database;
        _time = time;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,128}$", RegexOptions.CultureInvariant)]
    private static partial Regex UserIdShape();

    [GeneratedRegex("^[A-Za-z0-9_-]{43}$", RegexOptions.CultureInvariant)]
    private static partial Regex TokenShape();

    /// <summary>A user id: letters, digits, "-" and "_", at most 128 of them (a path segment and a gift-code user alike).</summary>
    public static bool IsUserId(string? id) => id is not null && UserIdShape().IsMatch(id);

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    private static string NewUserId() => "u" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A new user (with the given id when no one has it yet); null when that id is taken.</summary>
    public SignInAnswer? Create(string? wantedId = null)
    {
        using var connection = _database.Open();
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var id = wantedId ?? NewUserId();
            var token = NewToken();
            using var insert = Database.Command(connection,
                "INSERT INTO users (user_id, token_hash, created_s) VALUES (@u, @h, @t) ON CONFLICT (user_id) DO NOTHING",
                ("@u", id), ("@h", Hash(token)), ("@t", _time.GetUtcNow().ToUnixTimeSeconds()));
            if (insert.ExecuteNonQuery() == 1) return new SignInAnswer(id, token);
            if (wantedId is not null) return null;
        }
        throw new InvalidOperationException("No free user id was found");
    }

    /// <summary>The user of a token, or null for a token no user has.</summary>
    public string? UserOf(string? token)
    {
        if (token is null || !TokenShape().IsMatch(token)) return null;
        using var connection = _database.Open();
        using var command = Database.Command(connection, "SELECT user_id FROM users WHERE token_hash = @h", ("@h", Hash(token)));
        return command.ExecuteScalar() as string;
    }

    /// <summary>Whether a user of that id exists.</summary>
    public static bool Exists(DbConnection connection, DbTransaction? transaction, string userId)
    {
        using var command = Database.Command(connection, "SELECT COUNT(*) FROM users WHERE user_id = @u", ("@u", userId));
        command.Transaction = transaction;
        return (long)command.ExecuteScalar()! > 0;
    }
}

/// <summary>
/// Sign-in, and the check in front of every other route: a request without "Authorization: Bearer TOKEN" of a
/// signed-in user is answered 401. The signed-in user is then <see cref="User"/> of the request.
/// </summary>
public static class AccountEndpoints
{
    private const string UserItem = "Kelvaron.User";

    /// <summary>The signed-in user of the request (set by the check; every mapped route but sign-in has one).</summary>
    public static string User(this HttpContext context) => context.Items[UserItem] as string ?? throw new InvalidOperationException("The request is not signed in");

    /// <summary>Routes that answer without a sign-in: the root, the sign-in itself, and the admin's gift-code route (its own key).</summary>
    private static bool IsOpen(HttpRequest request) =>
        request.Path == "/" || request.Path.Equals(AccountRoutes.SignIn, StringComparison.Ordinal)
        || request.Path.StartsWithSegments(Protocol.GiftCodes.GiftCodeRoutes.Codes.TrimEnd('/'), StringComparison.Ordinal);

    public static void UseSignIn(this WebApplication app)
    {
        app.Use(async (context, next) =>
        {
            if (!IsOpen(context.Request))
            {
                var header = context.Request.Headers.Authorization.ToString();
                var prefix = AccountRoutes.BearerScheme + " ";
                var token = header.StartsWith(prefix, StringComparison.Ordinal) ? header[prefix.Length..].Trim() : null;
                if (context.RequestServices.GetRequiredService<AccountStore>().UserOf(token) is not { } user)
                {
                    context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                    context.Response.Headers.WWWAuthenticate = AccountRoutes.BearerScheme;
                    return;
                }
                context.Items[UserItem] = user;
            }
            await next(context);
        });
    }

    public static void MapSignIn(this IEndpointRouteBuilder app)
    {
        app.MapPost(AccountRoutes.SignIn, async (HttpRequest request, AccountStore store) =>
        {
            var body = await JsonBodies.ReadObject(request, 4096);
            if (body.Refusal is { } refused) return refused;
            if (!JsonBodies.OptionalText(body.Object!, "token", out var token) || !JsonBodies.OptionalText(body.Object!, "userId", out var wanted))
                return Results.BadRequest();
            if (token is not null)
                return store.UserOf(token) is { } user ? Results.Json(new SignInAnswer(user, token)) : Results.Unauthorized();
            if (wanted is not null)
            {
                if (!AccountStore.IsUserId(wanted)) return Results.BadRequest();
                return store.Create(wanted) is { } adopted ? Results.Json(adopted) : Results.Conflict();
            }
            return Results.Json(store.Create());
        });
    }
}
