namespace Kelvaron.Protocol.Accounts;

/// <summary>
/// Anonymous sign-in. "POST {SignIn}" with {} makes a new user; with {"token"} it renews that token's user; with
/// {"userId"} (an id the device used before it signed in) it makes a user of that id once, when no one has it yet
/// (when a save is stored under that id, only a sign-in that also gives {"deviceId"}, the id of the device that made
/// a character of that save, adopts it, and only while no published character id shows that device id). The answer
/// is {"userId", "token"}; every other route wants the token as "Authorization: Bearer TOKEN".
///
/// A token opens the routes for a while (30 days by default) from the sign-in that gave it. Every sign-in with a
/// token within that while answers a new token: keep it in place of the old one, which opens no route from then on.
/// A route answers 401 when the token is missing ("WWW-Authenticate: Bearer"), or unknown, expired or replaced
/// ("WWW-Authenticate: Bearer error="invalid_token""): sign in again with the kept token and send the request once
/// more with the new one. A sign-in with the token answers 401 when the token has expired or no longer belongs to
/// anyone (replaced by a later sign-in whose token was used since): sign in then as the first time, with
/// {"userId", "deviceId"}, which gives an expired user back to the device of its save. Until the new token is first
/// used, the token before it still signs in and is answered that same new token, so a device that did not keep the
/// answer keeps its user. Sign-ins and writes are limited per caller: 429, with "Retry-After" in seconds, asks to wait.
///
/// A sign-in that makes or gives back a user also answers {"recoveryKey"} when the user gets a new one (a renewal
/// answers none when the user has one already): a secret of the token's shape that the server keeps only hashed and
/// never shows again. Keep it beside the token and send it with {"userId", "deviceId", "recoveryKey"} when the token
/// no longer signs in: it gives the user back, expired token or not, with a new token and a new recovery key that
/// replace both. A recovery key once replaced (its answer's token used) gives nothing.
/// </summary>
public static class AccountRoutes
{
    public const string SignIn = "/auth/signIn";
    public const string BearerScheme = "Bearer";

    /// <summary>The challenge of a 401: the request's token opens nothing (none, unknown, expired or replaced).</summary>
    public const string InvalidTokenChallenge = BearerScheme + " error=\"invalid_token\"";
}

public sealed record SignInRequest(string? token = null, string? userId = null, string? deviceId = null,
    [property: System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)] string? recoveryKey = null);

public sealed record SignInAnswer(string userId, string token,
    [property: System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)] string? recoveryKey = null);

/// <summary>The cloud tree's routes: "/db/{path}" below <see cref="UserRoot"/>.</summary>
public static class CloudRoutes
{
    public const string Database = "/db/";
    public const string UserRoot = "userData";
}

/// <summary>
/// The sign-in's two records in JSON, written out at build time: a game's first sign-in reads and writes them
/// without first building their shape by reflection.
/// </summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(SignInRequest))]
[System.Text.Json.Serialization.JsonSerializable(typeof(SignInAnswer))]
public sealed partial class AccountJson : System.Text.Json.Serialization.JsonSerializerContext;
