using System.Globalization;
using Kelvaron.Server.Tests.Stores;

// Run by hand: dotnet run -c Release --project bench/Kelvaron.ServerBurst -- [players] [children] [rounds]
// Starts a throw-away PostgreSQL cluster (as the server tests do), two server processes over one database of it with
// their default limits and the pool size the server's docs suggest, and sends the burst: every player one PATCH of that many children at once, and a bystander's
// small write among them (140 players, 300 children, 3 rounds by default, after a small round that warms the servers).
// Prints each round's answers and times with the machine's load; exits 1 when a request got a 500 or no answer, or the
// bystander waited more than 2 s.
var numbers = args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
var players = numbers.Length > 0 ? numbers[0] : 140;
var children = numbers.Length > 1 ? numbers[1] : 300;
var rounds = numbers.Length > 2 ? numbers[2] : 3;
if (PostgresCluster.Unavailable is { } why)
{
    Console.Error.WriteLine("No PostgreSQL cluster: " + why);
    return 2;
}
var database = PostgresCluster.Shared.CreateDatabase();
var settings = new Dictionary<string, string>
{
    // The pool docs/server.md suggests for each process.
    ["Database"] = database + ";Maximum Pool Size=20",
    // Every player signs in and writes from this one address.
    ["RateLimits:SignInsPerMinute"] = "100000",
    ["RateLimits:WritesPerMinute"] = "100000",
};
var starting = Enumerable.Range(0, 2).Select(_ => Task.Run(() => ServerProcess.Start(settings))).ToArray();
var servers = starting.Select(t => t.GetAwaiter().GetResult()).ToArray();
var failed = false;
try
{
    var addresses = servers.Select(s => s.Address).ToList();
    await Burst.Run(addresses, 10, 10);
    for (var round = 1; round <= rounds; round++)
    {
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        var outcome = await Burst.Run(addresses, players, children);
        Console.WriteLine($"round {round} ({players} players x {children} children, load {load}): {outcome.Summary()}");
        var faults = outcome.Writes.Append(outcome.Bystander).Count(a => a.Status is 0 or >= 500 && !(a.Status == 503 && a.RetryAfter));
        if (faults > 0 || outcome.Bystander.Status != 200 || outcome.Bystander.Took > TimeSpan.FromSeconds(2)) failed = true;
    }
    foreach (var server in servers)
        if (server.Output.Contains("fail:", StringComparison.Ordinal))
        {
            Console.WriteLine("A server logged a fault:\n" + server.Output);
            failed = true;
        }
}
finally
{
    foreach (var server in servers) server.Dispose();
    PostgresCluster.Shared.DropDatabase(database);
}
return failed ? 1 : 0;
