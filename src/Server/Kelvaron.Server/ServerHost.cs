using Kelvaron.Server.Profiles;
using Kelvaron.Server.Storage;
using Kelvaron.Server.Tower;

namespace Kelvaron.Server;

/// <summary>
/// The game's local server: one web application over one SQLite file, each feature mapping its own routes.
/// Settings (command line "--Key=value", environment "KELVARON_SERVER_Key" or appsettings.json):
/// "Urls" (http://127.0.0.1:5080 by default), "Database" (the SQLite file, "kelvaron-server.db" in the working
/// folder by default), and the tower's season schedule under "Tower" (see <see cref="TowerSchedule"/>).
/// </summary>
public static class ServerHost
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Builds the server; <paramref name="time"/> replaces the system clock (tests move it).</summary>
    public static WebApplication Build(string[] args, TimeProvider? time = null, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("KELVARON_SERVER_");
        if (string.IsNullOrEmpty(builder.Configuration["Urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        configure?.Invoke(builder);

        var databasePath = builder.Configuration["Database"] is { Length: > 0 } path ? path : Path.Combine(Directory.GetCurrentDirectory(), "kelvaron-server.db");
        var database = new Database(databasePath);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddSingleton(TowerSchedule.From(builder.Configuration.GetSection("Tower")));
        builder.Services.AddSingleton<TowerStore>();
        builder.Services.AddSingleton<ProfileStore>();

        var app = builder.Build();
        database.Migrate(TowerStore.Schema, ProfileStore.Schema);
        app.MapTowerFunctions();
        app.MapProfiles();
        app.MapGet("/", () => Results.Text("Kelvaron server"));
        return app;
    }
}
