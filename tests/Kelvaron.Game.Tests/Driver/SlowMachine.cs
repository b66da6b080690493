using System.Runtime.CompilerServices;

namespace Kelvaron.Game.Tests.Driver;

/// <summary>
/// The suite boots many games side by side, often beside other work, and their servers run in this process: an answer
/// can then take longer than a request's own time-out (10 s for the tower) only because the machine is slow. Every
/// request of this process is given at least a minute, so a test sees the answer its server gives; no test here
/// waits for a time-out, since each stand-in server answers at once or never ends (and a never-ending answer is given
/// up on by its byte bound).
/// </summary>
internal static class SlowMachine
{
    public static readonly TimeSpan LeastRequestTime = TimeSpan.FromSeconds(60);

    [ModuleInitializer]
    internal static void GiveRequestsTime() => KV.Core.GameHttp.LeastTimeout = LeastRequestTime;
}
