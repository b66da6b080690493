namespace Kelvaron.Protocol.Accounts;

/// <summary>
/// Anonymous sign-in. "POST {SignIn}" with {} makes a new user; with {"token"} it answers that token's user again;
/// with {"userId"} (an id the device used before it signed in) it makes a user of that id once, when no one has
/// it yet. The answer is {"userId", "token"}; every other route wants the token as "Authorization: Bearer TOKEN".
/// </summary>
public static class AccountRoutes
{
    public const string SignIn = "/auth/signIn";
    public const string BearerScheme = "Bearer";
}

public sealed record SignInRequest(string? token = null, string? userId = null);

public sealed record SignInAnswer(string userId, string token);

/// <summary>The cloud tree's routes: "/db/{path}" below <see cref="UserRoot"/>.</summary>
public static class CloudRoutes
{
    public const string Database = "/db/";
    public const string UserRoot = "userData";
}
