using Kelvaron.Server.Accounts;
using Kelvaron.Server.CloudSaves;
using Kelvaron.Server.GiftCodes;
using Kelvaron.Server.Profiles;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tower;

namespace Kelvaron.Server;

/// <summary>
/// The game server: one web application over one database, each feature mapping its own routes.
/// Settings (command line "--Key=value", environment "KELVARON_SERVER_Key" or appsettings.json; the command line
/// wins): "Urls" (http://127.0.0.1:5080 by default), "Database" (a SQLite file, "server/kelvaron-server.db" in the
/// game's data folder by default: KELVARON_DATA_DIR, else the user's local data folder; or a PostgreSQL connection
/// string, "Host=…;Database=…", for a server of several processes over one database), and the tower's season
/// schedule under "Tower" (see <see cref="TowerSchedule"/>), the tower's floor table "Tower:FloorTable" (see
/// <see cref="TowerFloors"/>), whether uploaded times must fit the time since the join "Tower:CheckRunTimes", each
/// user's storage limit "Storage:UserLimitBytes", the gift codes' admin key "GiftCodes:AdminKey", a token's lifetime
/// "Accounts:TokenLifetimeDays" (see <see cref="AccountStore"/>) and the limits of sign-ins and writes per caller
/// under "RateLimits" (see <see cref="RateLimits"/>).
/// Every route but the root and the sign-in wants a signed-in user (see <see cref="AccountEndpoints"/>).
/// </summary>
public static class ServerHost
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// A request the client got wrong at the level of HTTP (a broken chunked body, a body too slow or too large)
    /// is answered with its status (400, 408, 413) and logged as one warning line, without a stack trace, so no
    /// client fills the log. The path is not logged: it is the client's text.
    /// </summary>
    private static void UseClientFaults(this WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kelvaron.Server.Requests");
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (BadHttpRequestException fault)
            {
                log.LogWarning("Refused a {Method} request from {Caller}: {Status} {Reason}", context.Request.Method,
                    context.Connection.RemoteIpAddress, fault.StatusCode, fault.Message);
                if (!context.Response.HasStarted) context.Response.StatusCode = fault.StatusCode;
            }
        });
    }

    /// <summary>"server/kelvaron-server.db" in KELVARON_DATA_DIR, else in the user's local data folder under "Kelvaron".</summary>
    public static string DefaultDatabasePath()
    {
        var data = Environment.GetEnvironmentVariable("KELVARON_DATA_DIR");
        if (string.IsNullOrWhiteSpace(data)) data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Kelvaron");
        return Path.Combine(data, "server", "kelvaron-server.db");
    }

    /// <summary>The setting "Database", else <see cref="DefaultDatabasePath"/>.</summary>
    public static string DatabaseSetting(IConfiguration configuration) =>
        configuration["Database"] is { Length: > 0 } setting ? setting : DefaultDatabasePath();

    /// <summary>
    /// Brings a database to the tables of this server: made where missing, upgraded from earlier servers' forms.
    /// Tokens from before tokens had a lifetime expire at <paramref name="tokenExpiry"/> (seconds since 1970; by
    /// default the default lifetime from now).
    /// </summary>
    public static void Prepare(Database database, CloudSaveStore cloud, long? tokenExpiry = null)
    {
        database.Prepare(() =>
        {
            database.Migrate(AccountStore.Schema, TowerStore.Schema, TowerOwners.Schema, ProfileStore.Schema, GiftCodeStore.Schema, CloudSaveStore.Schema);
            GiftCodeStore.Upgrade(database);
            AccountStore.Upgrade(database, tokenExpiry ?? DateTimeOffset.UtcNow.Add(AccountStore.DefaultLifetime).ToUnixTimeSeconds());
            CloudSaveStore.Upgrade(database);
            cloud.MoveOldSnapshots();
            // The tower ids of before ownership go to the users whose saves hold their characters, and their rows
            // of the records' index to those owners.
            TowerOwners.Upgrade(database);
            CloudSaveStore.Upgrade(database);
        });
    }

    /// <summary>Builds the server; <paramref name="time"/> replaces the system clock (tests move it).</summary>
    public static WebApplication Build(string[] args, TimeProvider? time = null, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("KELVARON_SERVER_");
        builder.Configuration.AddCommandLine(args);
        if (string.IsNullOrEmpty(builder.Configuration["Urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = CloudSaveStore.MaxRecordBytes + 1024);
        configure?.Invoke(builder);

        var database = new Database(DatabaseSetting(builder.Configuration), DatabaseGate.BusyTimeout(builder.Configuration));
        // Made by a factory, so the server's services close it (and a PostgreSQL pool's connections) when it stops.
        builder.Services.AddSingleton(_ => database);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddSingleton(TowerSchedule.From(builder.Configuration.GetSection("Tower")));
        builder.Services.AddSingleton<AccountStore>();
        builder.Services.AddSingleton<TowerOwners>();
        builder.Services.AddSingleton<CloudOwnership>();
        builder.Services.AddSingleton(services => TowerFloors.From(builder.Configuration, services.GetRequiredService<ILoggerFactory>().CreateLogger<TowerFloors>()));
        builder.Services.AddSingleton<TowerStore>();
        builder.Services.AddSingleton<ProfileStore>();
        builder.Services.AddSingleton<GiftCodeStore>();
        builder.Services.AddSingleton<CloudSaveStore>();
        builder.Services.AddSingleton<DatabaseGate>();
        builder.Services.AddRateLimits(builder.Configuration);

        var app = builder.Build();
        try
        {
            Prepare(database, app.Services.GetRequiredService<CloudSaveStore>(), app.Services.GetRequiredService<AccountStore>().Expiry);
        }
        catch
        {
            ((IDisposable)app).Dispose();
            throw;
        }
        app.Services.GetRequiredService<TowerFloors>();
        app.UseClientFaults();
        app.UseRateLimiter();
        app.UseDatabaseGate();
        app.UseSignIn();
        app.MapSignIn();
        app.MapTowerFunctions();
        app.MapProfiles();
        app.MapGiftCodes(app.Configuration);
        app.MapCloudSaves();
        Kelvaron.Server.Time.TimeZoneRoute.MapTimeZone(app);
        app.MapGet("/", () => Results.Text("Kelvaron server"));
        return app;
    }
}
