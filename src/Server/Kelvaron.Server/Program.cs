/*
 * Runs a database copy when the arguments name a source, otherwise builds the server and serves
 * until shutdown.
 */
using Kelvaron.Server;
using Kelvaron.Server.Storage;

if (DatabaseCopy.Source(args) is { } source)
{
    var settings = new ConfigurationBuilder().AddEnvironmentVariables("KELVARON_SERVER_").AddCommandLine(DatabaseCopy.Rest(args)).Build();
    return DatabaseCopy.Run(source, ServerHost.DatabaseSetting(settings), Console.Out, Console.Error);
}

WebApplication app;
try
{
    // Build also migrates the tables, so a database failure surfaces here, before listening
    // starts.
    app = ServerHost.Build(args);
}
catch (System.Data.Common.DbException e)
{
    Console.Error.WriteLine("The server's database cannot be opened: " + e.Message);
    return 1;
}
await app.RunAsync();
return 0;
