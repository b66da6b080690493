using System.Globalization;
using System.Threading.RateLimiting;
using Kelvaron.Protocol.Accounts;

namespace Kelvaron.Server.Accounts;

/// <summary>
/// How often one caller (one network address) may sign in and write: "RateLimits:SignInsPerMinute" sign-ins (10 by
/// default) and "RateLimits:WritesPerMinute" writes (600 by default: cloud saves, published records, joins,
/// uploads, claims and redemptions) in each minute. A request past either is answered 429 with "Retry-After" and
/// changes nothing; reads are not limited. A request counts by the route it reaches as the router resolves it, so
/// another letter case or a trailing slash is the same route and the same limit.
/// </summary>
public static class RateLimits
{
    public const string SignInsSetting = "RateLimits:SignInsPerMinute";
    public const string WritesSetting = "RateLimits:WritesPerMinute";
    public const int DefaultSignInsPerMinute = 10;
    public const int DefaultWritesPerMinute = 600;

    /// <summary>The tower functions that change what is stored, though the game calls them with GET.</summary>
    private static readonly string[] TowerWrites = ["tower-joinSeason", "tower-setCharacterProgress", "tower-claimReward"];

    private static int Setting(IConfiguration configuration, string key, int fallback) =>
        int.TryParse(configuration[key], NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;

    public static void AddRateLimits(this IServiceCollection services, IConfiguration configuration)
    {
        var signIns = Setting(configuration, SignInsSetting, DefaultSignInsPerMinute);
        var writes = Setting(configuration, WritesSetting, DefaultWritesPerMinute);
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = (rejected, _) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                    rejected.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var caller = context.Connection.RemoteIpAddress?.ToString() ?? string.Empty;
                var route = Route(context);
                if (route == AccountRoutes.SignIn) return Window("signIn " + caller, signIns);
                if (IsWrite(context.Request, route)) return Window("write " + caller, writes);
                return RateLimitPartition.GetNoLimiter(string.Empty);
            });
        });
    }

    private static RateLimitPartition<string> Window(string key, int permits) => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
    });

    /// <summary>The pattern of the route the request reaches ("/auth/signIn", "/{project}/us-central1/tower-joinSeason"), or null when it reaches none.</summary>
    public static string? Route(HttpContext context) => (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText;

    private static bool IsWrite(HttpRequest request, string? route) =>
        !HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method) && !HttpMethods.IsOptions(request.Method)
        || TowerWrites.Any(name => route?.EndsWith("/" + name, StringComparison.Ordinal) == true);
}
