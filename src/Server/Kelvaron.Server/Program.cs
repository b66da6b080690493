using Kelvaron.Server;

var app = ServerHost.Build(args);
await app.RunAsync();
