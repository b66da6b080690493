using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kelvaron.Protocol;
using Kelvaron.Protocol.GiftCodes;
using Kelvaron.Server.Accounts;
using Kelvaron.Server.Storage;

namespace Kelvaron.Server.GiftCodes;

/// <summary>
/// Gift codes: each code's rewards, expiry, use limit, group and level requirement, and who used it. A
/// redemption checks everything and records the use and the new count in one write transaction, so two
/// players redeeming at once each count once and one player never redeems a code (or its group) twice.
/// </summary>
public sealed partial class GiftCodeStore
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS gift_codes (
            code TEXT PRIMARY KEY,
            rewards TEXT NOT NULL,
            expire_s INTEGER NOT NULL,
            usage_limit INTEGER NOT NULL,
            usage_count INTEGER NOT NULL DEFAULT 0,
            code_group INTEGER NOT NULL,
            level_requirement INTEGER NOT NULL,
            min_client_version TEXT NOT NULL DEFAULT ''
        );
        CREATE TABLE IF NOT EXISTS gift_code_users (
            code TEXT NOT NULL,
            user_id TEXT NOT NULL,
            code_group INTEGER NOT NULL,
            redeemed_s INTEGER NOT NULL,
            PRIMARY KEY (code, user_id)
        );
        CREATE INDEX IF NOT EXISTS gift_code_users_group ON gift_code_users (user_id, code_group);
        """;

    private readonly Database _database;

    public GiftCodeStore(Database database) => _database = database;

    /// <summary>Brings a database made before codes carried a minimum client version up to the current table.</summary>
    public static void Upgrade(Database database) =>
        database.AddColumnIfMissing("gift_codes", "min_client_version", "TEXT NOT NULL DEFAULT ''");

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex CodePattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,128}$")]
    private static partial Regex UserPattern();

    public static bool IsCode(string? code) => code is not null && CodePattern().IsMatch(code);
    public static bool IsUserId(string? id) => id is not null && UserPattern().IsMatch(id);

    /// <summary>Creates or replaces a code; an empty minimum client version lets every client redeem it.</summary>
    public void Create(string code, IReadOnlyList<GiftCodeReward> rewards, long expireSeconds, int usageLimit, int group, int levelRequirement,
        string minClientVersion = "")
    {
        using var connection = _database.Open();
        using var command = Database.Command(connection, """
            INSERT INTO gift_codes (code, rewards, expire_s, usage_limit, usage_count, code_group, level_requirement, min_client_version)
            VALUES (@c, @r, @e, @u, 0, @g, @l, @v)
            ON CONFLICT (code) DO UPDATE SET rewards = excluded.rewards, expire_s = excluded.expire_s,
                usage_limit = excluded.usage_limit, code_group = excluded.code_group, level_requirement = excluded.level_requirement,
                min_client_version = excluded.min_client_version
            """, ("@c", code), ("@r", JsonSerializer.Serialize(rewards)), ("@e", expireSeconds), ("@u", usageLimit), ("@g", group), ("@l", levelRequirement),
            ("@v", minClientVersion));
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Checks and records one redemption; the rewards only on success. The message carries the required level when the
    /// level is short, and the required version when the client's is older than the code's minimum.
    /// </summary>
    public (GiftCodeError Error, IReadOnlyList<GiftCodeReward> Rewards, string Message) Redeem(string? code, string? userId, int level, long nowSeconds,
        string? clientVersion = null)
    {
        if (string.IsNullOrEmpty(code)) return (GiftCodeError.UNDEFINED_GIFT_CODE, [], "Code is null or empty");
        if (string.IsNullOrEmpty(userId)) return (GiftCodeError.UNDEFINED_USER_ID, [], "User id is null or empty");
        if (!IsCode(code)) return (GiftCodeError.NOT_EXISTED_GIFT_CODE, [], "Code not existed");
        if (!IsUserId(userId)) return (GiftCodeError.UNDEFINED_USER_ID, [], "User id is not valid");
        return _database.Write<(GiftCodeError, IReadOnlyList<GiftCodeReward>, string)>((connection, transaction) =>
        {
            string rewardsJson;
            long expire, limit, count, group, required;
            string minVersion;
            using (var read = Database.Command(connection, transaction,
                       "SELECT rewards, expire_s, usage_limit, usage_count, code_group, level_requirement, min_client_version FROM gift_codes WHERE code = @c",
                       ("@c", code)))
            using (var row = read.ExecuteReader())
            {
                if (!row.Read()) return (GiftCodeError.NOT_EXISTED_GIFT_CODE, [], "Code not existed");
                rewardsJson = row.GetString(0);
                expire = row.GetInt64(1);
                limit = row.GetInt64(2);
                count = row.GetInt64(3);
                group = row.GetInt64(4);
                required = row.GetInt64(5);
                minVersion = row.GetString(6);
            }
            if (expire > 0 && nowSeconds > expire) return (GiftCodeError.EXPIRED_GIFT_CODE, [], "Code expired");
            if (minVersion.Length > 0 && !new ClientVersionCheck(minVersion).IsSatisfiedBy(clientVersion, out _))
                return (GiftCodeError.OUTDATED_CLIENT_VERSION, [], minVersion);
            if (level < required) return (GiftCodeError.INSUFFICIENT_LEVEL, [], required.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (limit > 0 && count >= limit) return (GiftCodeError.USAGE_LIMIT_REACHED, [], "Code depleted");
            using (var used = Database.Command(connection, transaction,
                       "SELECT COUNT(*) FROM gift_code_users WHERE code = @c AND user_id = @u", ("@c", code), ("@u", userId)))
                if ((long)used.ExecuteScalar()! > 0) return (GiftCodeError.ALREADY_USED, [], "Code already used");
            if (group != 0)
                using (var sameGroup = Database.Command(connection, transaction,
                           "SELECT COUNT(*) FROM gift_code_users WHERE user_id = @u AND code_group = @g", ("@u", userId), ("@g", group)))
                    if ((long)sameGroup.ExecuteScalar()! > 0) return (GiftCodeError.SAME_GROUP_USED, [], "A code of this group was used");
            var rewards = JsonSerializer.Deserialize<List<GiftCodeReward>>(rewardsJson) ?? [];
            using (var mark = Database.Command(connection, transaction,
                       "INSERT INTO gift_code_users (code, user_id, code_group, redeemed_s) VALUES (@c, @u, @g, @t)",
                       ("@c", code), ("@u", userId), ("@g", group), ("@t", nowSeconds)))
                mark.ExecuteNonQuery();
            using (var bump = Database.Command(connection, transaction, "UPDATE gift_codes SET usage_count = usage_count + 1 WHERE code = @c", ("@c", code)))
                bump.ExecuteNonQuery();
            return (GiftCodeError.SUCCESS, rewards, string.Empty);
        });
    }
}

/// <summary>
/// "/giftCode/redeem" (POST {"code","level","version"}) redeems for the signed-in user (a "userId" in the body is
/// not read) and answers {"error", "message", "rewards"}; a level that is not a whole number of 32 bits is refused
/// with 400. "/giftCode/codes/{code}" (PUT, an optional "minClientVersion" among its members; header "X-Admin-Key" equal to the setting "GiftCodes:AdminKey") makes a
/// code; without that setting no code can be made over HTTP.
/// </summary>
public static class GiftCodeEndpoints
{
    public const string AdminKeySetting = "GiftCodes:AdminKey";

    public static void MapGiftCodes(this IEndpointRouteBuilder app, IConfiguration configuration)
    {
        app.MapPost(GiftCodeRoutes.Redeem, async (HttpContext context, GiftCodeStore store, TimeProvider time) =>
        {
            var (body, refusal) = await JsonBodies.ReadObject(context.Request, 4096);
            if (refusal is not null) return refusal;
            if (!JsonBodies.OptionalText(body!, "code", out var code) || !JsonBodies.OptionalText(body!, "version", out var version)
                || !JsonBodies.OptionalInt(body!, "level", int.MinValue, int.MaxValue, out var level))
                return Results.BadRequest();
            var (error, rewards, message) = store.Redeem(code, context.User(), (int)level, time.GetUtcNow().ToUnixTimeSeconds(), version);
            return Results.Json(new GiftCodeAnswer((int)error, message, rewards));
        });
        app.MapPut(GiftCodeRoutes.Codes + "{code}", async (string code, HttpRequest request, GiftCodeStore store) =>
        {
            var key = configuration[AdminKeySetting];
            if (string.IsNullOrEmpty(key)) return Results.NotFound();
            if (!request.Headers.TryGetValue(GiftCodeRoutes.AdminKeyHeader, out var given) ||
                !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                    System.Text.Encoding.UTF8.GetBytes(given.ToString()), System.Text.Encoding.UTF8.GetBytes(key)))
                return Results.Unauthorized();
            if (!GiftCodeStore.IsCode(code)) return Results.BadRequest();
            var (text, refusal) = await JsonBodies.ReadText(request, 64 * 1024);
            if (refusal is not null) return refusal;
            GiftCodeConfig? spec;
            try
            {
                JsonBodies.ParseStrict(text!);
                spec = JsonSerializer.Deserialize<GiftCodeConfig>(text!);
            }
            catch (JsonException refused)
            {
                return JsonBodies.Refuse(request, JsonBodies.Reason(refused));
            }
            // A reward gives at least one of its item: none or a negative count would take from the player.
            if (spec?.rewards is not { Count: > 0 } list || list.Any(r => string.IsNullOrEmpty(r?.itemType) || r.quantity < 1)) return Results.BadRequest();
            var minVersion = spec.minClientVersion ?? string.Empty;
            if (minVersion.Length > 0 && !ClientVersionCheck.IsReadable(minVersion)) return Results.BadRequest();
            store.Create(code, list, spec.expireTimeInSeconds, spec.usageCount, spec.group, spec.levelRequirement, minVersion);
            return Results.NoContent();
        });
    }

    /// <summary>A code's configuration as the admin route takes it: its rewards, expiry, usage limit, group, level and client version.</summary>
    private sealed record GiftCodeConfig(List<GiftCodeReward>? rewards, long expireTimeInSeconds, int usageCount, int group, int levelRequirement,
        string? minClientVersion = null);
}
