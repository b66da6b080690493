using System.Security.Cryptography;
using System.Text;
using Kelvaron.Protocol.Accounts;
using Kelvaron.Server.CloudSaves;
using Kelvaron.Server.Storage;
using System.Data.Common;

namespace Kelvaron.Server.Accounts;

/// <summary>
/// The signed-in users: each user id with the hash of its token. A token is 256 random bits, handed to the user
/// once per sign-in and kept here only as its SHA-256 hash, so the database alone signs no one in. A token opens
/// the routes for "Accounts:TokenLifetimeDays" (30 by default) from the sign-in that gave it; a sign-in with it
/// within that time gives a new token and the old one opens nothing from then on. An expired token gives nothing:
/// its device signs in as it did the first time (see <see cref="Create"/>). Until the new token is first used, the
/// old one still signs in, and is answered that same new token (made from the old one and a random salt kept for
/// the purpose), so a device that lost the answer keeps its user and whoever else holds the old token logs no one out.
/// Each user also has a recovery key, handed out once (when the user is made, or at its first sign-in that finds it
/// without one) and kept here only as its SHA-256 hash: it is never published and no token renewal shows it again, so
/// the device that kept it is the one that can come back after its token expired (see <see cref="Recover"/>).
/// </summary>
public sealed partial class AccountStore
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            user_id TEXT PRIMARY KEY,
            token_hash TEXT NOT NULL UNIQUE,
            created_s INTEGER NOT NULL,
            token_expires_s INTEGER NOT NULL DEFAULT 0,
            previous_hash TEXT,
            renewal_salt TEXT,
            recovery_hash TEXT,
            previous_recovery_hash TEXT
        );
        """;

    public const string LifetimeSetting = "Accounts:TokenLifetimeDays";
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(30);

    private readonly Database _database;
    private readonly TimeProvider _time;

    public AccountStore(Database database, TimeProvider time, IConfiguration configuration)
    {
        _database = database;
        _time = time;
        Lifetime = double.TryParse(configuration[LifetimeSetting], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var days)
            && days > 0 && days <= 3650
            ? TimeSpan.FromDays(days)
            : DefaultLifetime;
    }

    /// <summary>How long a token opens the routes after the sign-in that gave it.</summary>
    public TimeSpan Lifetime { get; }

    /// <summary>
    /// Brings a table made before tokens had a lifetime up to the current one: its tokens get a lifetime from this
    /// start (<paramref name="expiry"/>, seconds since 1970), so each device's next sign-in with its token renews it.
    /// </summary>
    public static void Upgrade(Database database, long expiry)
    {
        database.AddColumnIfMissing("users", "token_expires_s", "INTEGER NOT NULL DEFAULT 0");
        database.AddColumnIfMissing("users", "previous_hash", "TEXT");
        database.AddColumnIfMissing("users", "renewal_salt", "TEXT");
        database.AddColumnIfMissing("users", "recovery_hash", "TEXT");
        database.AddColumnIfMissing("users", "previous_recovery_hash", "TEXT");
        using var connection = database.Open();
        using (var index = Database.Command(connection, "CREATE INDEX IF NOT EXISTS users_previous_hash ON users (previous_hash)"))
            index.ExecuteNonQuery();
        using var lifetime = Database.Command(connection, "UPDATE users SET token_expires_s = @e WHERE token_expires_s = 0", ("@e", expiry));
        lifetime.ExecuteNonQuery();
    }

    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>When a token given now stops opening the routes (seconds since 1970).</summary>
    public long Expiry => Now + (long)Lifetime.TotalSeconds;

    /// <summary>A user id: letters, digits, "-" and "_", at most 128 of them (a path segment and a gift-code user alike).</summary>
    public static bool IsUserId(string? id) => SignInShapes.IsUserId(id);

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>The token a renewal of <paramref name="token"/> answers: the same for as long as the salt is kept.</summary>
    private static string Successor(string token, string salt) => Base64Url(SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + token)));

    /// <summary>The recovery key answered beside <see cref="Successor"/>'s token: the same for as long as the salt is kept.</summary>
    private static string RecoverySuccessor(string secret, string salt) => Base64Url(SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":recovery:" + secret)));

    private static string NewUserId() => "u" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public enum Refusal { None, Taken, NotTheSavesDevice, NotTheRecoveryKey }

    /// <summary>A user's row, as a sign-in for its id reads it.</summary>
    private sealed record Account(string Id, string TokenHash, bool Expired, string? RecoveryHash, string? PreviousRecoveryHash, string? Salt);

    /// <summary>
    /// A new user, with the given id when no one has it yet. A save stored under that id before anyone signed in
    /// with it (moved in from the old tables, or written before sign-in existed) goes only to a sign-in that gives
    /// the id of a device one of its characters was made on, while no published character id shows that device's id
    /// (see <see cref="CloudSaveStore.SaveOf"/>): the user id alone is shown to the player and may be known to others.
    /// A user of that id comes back to a sign-in that gives its recovery key (<see cref="Recover"/>), whether its
    /// token expired or not; a user whose token expired also comes back the way its first sign-in went, by its
    /// save's unpublished device (users from before recovery keys have nothing else), but never by its old token.
    /// The refusal says why no user was given.
    /// </summary>
    public (SignInAnswer? Answer, Refusal Refusal) Create(string? wantedId = null, string? deviceId = null, string? recoveryKey = null)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var id = wantedId ?? NewUserId();
            var token = NewToken();
            var recovery = NewToken();
            var (answer, refusal) = _database.Write<(SignInAnswer?, Refusal)>((connection, transaction) =>
            {
                if (wantedId is not null && Find(connection, transaction, id) is { } account)
                {
                    if (recoveryKey is not null && Recover(connection, transaction, account, recoveryKey) is { } recovered) return (recovered, Refusal.None);
                    var wrongKey = recoveryKey is not null ? Refusal.NotTheRecoveryKey : Refusal.None;
                    if (!account.Expired) return (null, wrongKey == Refusal.None ? Refusal.Taken : wrongKey);
                    if (CloudSaveStore.SaveOf(connection, transaction, id, deviceId) is not { Stored: true, MadeOnDevice: true })
                        return (null, wrongKey == Refusal.None ? Refusal.NotTheSavesDevice : wrongKey);
                    // A user from before recovery keys gets one now; one that has a key keeps it (this proof is the weaker).
                    using var again = Database.Command(connection, transaction,
                        "UPDATE users SET token_hash = @h, token_expires_s = @e, previous_hash = NULL, renewal_salt = NULL, previous_recovery_hash = NULL, " +
                        "recovery_hash = COALESCE(recovery_hash, @r) WHERE user_id = @u",
                        ("@u", id), ("@h", Hash(token)), ("@e", Expiry), ("@r", Hash(recovery)));
                    return again.ExecuteNonQuery() == 1 ? (new SignInAnswer(id, token, account.RecoveryHash is null ? recovery : null), Refusal.None) : (null, Refusal.Taken);
                }
                if (wantedId is not null && CloudSaveStore.SaveOf(connection, transaction, id, deviceId) is { Stored: true, MadeOnDevice: false })
                    return (null, Refusal.NotTheSavesDevice);
                using var insert = Database.Command(connection, transaction,
                    "INSERT INTO users (user_id, token_hash, created_s, token_expires_s, recovery_hash) VALUES (@u, @h, @t, @e, @r) ON CONFLICT (user_id) DO NOTHING",
                    ("@u", id), ("@h", Hash(token)), ("@t", Now), ("@e", Expiry), ("@r", Hash(recovery)));
                return insert.ExecuteNonQuery() == 1 ? (new SignInAnswer(id, token, recovery), Refusal.None) : (null, Refusal.Taken);
            });
            if (answer is not null || refusal != Refusal.Taken || wantedId is not null) return (answer, refusal);
        }
        throw new InvalidOperationException("No free user id was found");
    }

    /// <summary>
    /// A sign-in with the user's recovery key: a new token with a new lifetime and a new recovery key, which replace
    /// the user's token (whoever held it is signed out) and the key. Until the new token is first used, the key before
    /// it is answered that same pair again, so a device that lost the answer keeps its user; after that it gives
    /// nothing. Null (nothing changed) for any other key.
    /// </summary>
    private SignInAnswer? Recover(DbConnection connection, DbTransaction transaction, Account account, string key)
    {
        var hash = Hash(key);
        if (account.RecoveryHash == hash)
        {
            var salt = NewSalt();
            var token = Successor(key, salt);
            var next = RecoverySuccessor(key, salt);
            using var recover = Database.Command(connection, transaction,
                "UPDATE users SET token_hash = @h, token_expires_s = @e, previous_hash = NULL, recovery_hash = @r, previous_recovery_hash = @p, renewal_salt = @s WHERE user_id = @u",
                ("@u", account.Id), ("@h", Hash(token)), ("@e", Expiry), ("@r", Hash(next)), ("@p", hash), ("@s", salt));
            return recover.ExecuteNonQuery() == 1 ? new SignInAnswer(account.Id, token, next) : null;
        }
        if (account.PreviousRecoveryHash == hash && account.Salt is { Length: > 0 } kept)
        {
            // The answer to the recovery was lost: the device asks again with the key it kept and gets that answer.
            var token = Successor(key, kept);
            var next = RecoverySuccessor(key, kept);
            if (Hash(token) == account.TokenHash && Hash(next) == account.RecoveryHash) return new SignInAnswer(account.Id, token, next);
        }
        return null;
    }

    private Account? Find(DbConnection connection, DbTransaction transaction, string userId)
    {
        using var command = Database.Command(connection, transaction,
            "SELECT token_hash, token_expires_s, recovery_hash, previous_recovery_hash, renewal_salt FROM users WHERE user_id = @u", ("@u", userId));
        using var row = command.ExecuteReader();
        if (!row.Read()) return null;
        string? Text(int column) => row.IsDBNull(column) ? null : row.GetString(column);
        return new Account(userId, row.GetString(0), row.GetInt64(1) <= Now, Text(2), Text(3), Text(4));
    }

    /// <summary>
    /// The user of a token that opens the routes (its user's current token, within its lifetime), or null. The first
    /// use of a renewed token ends what the token before it could still do.
    /// </summary>
    public string? UserOf(string? token)
    {
        if (token is null || !SignInShapes.IsToken(token)) return null;
        var hash = Hash(token);
        using var connection = _database.Open();
        string user;
        bool renewed;
        using (var command = Database.Command(connection, "SELECT user_id, COALESCE(previous_hash, renewal_salt) FROM users WHERE token_hash = @h AND token_expires_s > @n",
                   ("@h", hash), ("@n", Now)))
        using (var row = command.ExecuteReader())
        {
            if (!row.Read()) return null;
            user = row.GetString(0);
            renewed = !row.IsDBNull(1);
        }
        if (renewed)
        {
            using var settle = Database.Command(connection, "UPDATE users SET previous_hash = NULL, renewal_salt = NULL, previous_recovery_hash = NULL WHERE user_id = @u AND token_hash = @h", ("@u", user), ("@h", hash));
            settle.ExecuteNonQuery();
        }
        return user;
    }

    /// <summary>
    /// A sign-in with a token: a new token with a new lifetime for its user, when the token is the user's current one
    /// within its lifetime; the same new token again, with nothing changed, for the token before it while that new
    /// token was never used (and has not expired); null (nothing changed) for any other, an expired one included.
    /// A renewal shows a recovery key only to a user that has none yet (one from before recovery keys), and then the
    /// same one to the token before it while that renewal's token was never used: a token, leaked or not, never
    /// reads the key its device keeps.
    /// </summary>
    public SignInAnswer? Renew(string? token)
    {
        if (token is null || !SignInShapes.IsToken(token)) return null;
        var hash = Hash(token);
        return _database.Write<SignInAnswer?>((connection, transaction) =>
        {
            string user, current, salt;
            string? recovery;
            long expires;
            using (var find = Database.Command(connection, transaction,
                       "SELECT user_id, token_hash, token_expires_s, COALESCE(renewal_salt, ''), recovery_hash FROM users WHERE token_hash = @h OR previous_hash = @h", ("@h", hash)))
            using (var row = find.ExecuteReader())
            {
                if (!row.Read()) return null;
                user = row.GetString(0);
                current = row.GetString(1);
                expires = row.GetInt64(2);
                salt = row.GetString(3);
                recovery = row.IsDBNull(4) ? null : row.GetString(4);
            }
            if (expires <= Now) return null;
            if (current != hash)
            {
                // The answer to the renewal was lost: the device asks again with the token it kept and gets that answer.
                var again = salt.Length > 0 ? Successor(token, salt) : null;
                if (again is null || Hash(again) != current) return null;
                var given = RecoverySuccessor(token, salt);
                return new SignInAnswer(user, again, Hash(given) == recovery ? given : null);
            }
            var fresh = NewSalt();
            var next = Successor(token, fresh);
            var key = recovery is null ? RecoverySuccessor(token, fresh) : null;
            // Renewing the current token keeps it as the one before, until the new one is first used.
            using (var renew = Database.Command(connection, transaction,
                       "UPDATE users SET previous_hash = token_hash, token_hash = @n, token_expires_s = @e, renewal_salt = @s, previous_recovery_hash = NULL, " +
                       "recovery_hash = COALESCE(recovery_hash, @r) WHERE user_id = @u",
                       ("@n", Hash(next)), ("@e", Expiry), ("@s", fresh), ("@r", key is null ? null : Hash(key)), ("@u", user)))
                renew.ExecuteNonQuery();
            return new SignInAnswer(user, next, key);
        });
    }

    private static string NewSalt() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32));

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
/// signed-in user's current token within its lifetime is answered 401. The signed-in user is then <see cref="User"/>
/// of the request.
/// </summary>
public static class AccountEndpoints
{
    private const string UserItem = "Kelvaron.User";

    /// <summary>The signed-in user of the request (set by the check; every mapped route but sign-in has one).</summary>
    public static string User(this HttpContext context) => context.Items[UserItem] as string ?? throw new InvalidOperationException("The request is not signed in");

    /// <summary>
    /// Routes that answer without a sign-in: the root, the sign-in itself, and the admin's gift-code route (its own
    /// key), known by the route the router resolved (whatever the letter case or a trailing slash of the path).
    /// </summary>
    private static bool IsOpen(HttpContext context) => RateLimits.Route(context) is { } route
        && (route == "/" || route == AccountRoutes.SignIn || route.StartsWith(Protocol.GiftCodes.GiftCodeRoutes.Codes, StringComparison.Ordinal));

    public static void UseSignIn(this WebApplication app)
    {
        app.Use(async (context, next) =>
        {
            if (!IsOpen(context))
            {
                var header = context.Request.Headers.Authorization.ToString();
                var prefix = AccountRoutes.BearerScheme + " ";
                var token = header.StartsWith(prefix, StringComparison.Ordinal) ? header[prefix.Length..].Trim() : null;
                if (context.RequestServices.GetRequiredService<AccountStore>().UserOf(token) is not { } user)
                {
                    await Refuse(context, token is not null).ExecuteAsync(context);
                    return;
                }
                context.Items[UserItem] = user;
            }
            await next(context);
        });
    }

    /// <summary>The 401 of a request that gave no token, or one that opens nothing (unknown, expired or replaced).</summary>
    private static IResult Refuse(HttpContext context, bool gaveToken)
    {
        context.Response.Headers.WWWAuthenticate = gaveToken ? AccountRoutes.InvalidTokenChallenge : AccountRoutes.BearerScheme;
        return Results.StatusCode(StatusCodes.Status401Unauthorized);
    }

    public static void MapSignIn(this IEndpointRouteBuilder app)
    {
        app.MapPost(AccountRoutes.SignIn, async (HttpRequest request, AccountStore store, ILoggerFactory logs) =>
        {
            var body = await JsonBodies.ReadObject(request, 4096);
            if (body.Refusal is { } refused) return refused;
            if (!JsonBodies.OptionalText(body.Object!, "token", out var token) || !JsonBodies.OptionalText(body.Object!, "userId", out var wanted)
                || !JsonBodies.OptionalText(body.Object!, "deviceId", out var device) || (device is not null && !AccountStore.IsUserId(device))
                || !JsonBodies.OptionalText(body.Object!, "recoveryKey", out var recoveryKey) || (recoveryKey is not null && !SignInShapes.IsRecoveryKey(recoveryKey)))
                return Results.BadRequest();
            if (token is not null)
                return store.Renew(token) is { } renewed ? Results.Json(renewed) : Refuse(request.HttpContext, true);
            if (wanted is not null)
            {
                if (!AccountStore.IsUserId(wanted)) return Results.BadRequest();
                var (adopted, refusal) = store.Create(wanted, device, recoveryKey);
                if (refusal == AccountStore.Refusal.NotTheSavesDevice)
                    logs.CreateLogger<AccountStore>().LogWarning("A sign-in asked for user {User}, whose stored save was made on another device; no user was made", wanted);
                else if (refusal == AccountStore.Refusal.NotTheRecoveryKey)
                    logs.CreateLogger<AccountStore>().LogWarning("A sign-in asked for user {User} with a recovery key that is not the user's; no user was given", wanted);
                return adopted is not null ? Results.Json(adopted) : Results.Conflict();
            }
            return Results.Json(store.Create().Answer);
        });
    }
}
