using System.Text.Json;
using Kelvaron.Protocol.Tower;

namespace Kelvaron.Server.Tower;

/// <summary>
/// The tower's floor table as the game ships it ("TowerConfig.json": each floor's number, time limit, minimum time
/// and score weight), read once at start from the setting "Tower:FloorTable" or the copy beside the server. An
/// upload's progress may not exceed what these floors give for its times. Without a table that check is off
/// (and the start says so); the floor and time checks still hold.
/// </summary>
public sealed class TowerFloors
{
    public const string TableSetting = "Tower:FloorTable";
    public const string DefaultFile = "TowerConfig.json";

    public TowerFloors(IReadOnlyList<TowerScore.Floor>? floors) => Floors = floors;

    /// <summary>The floors, or null when no table was found.</summary>
    public IReadOnlyList<TowerScore.Floor>? Floors { get; }

    public static TowerFloors From(IConfiguration configuration, ILogger log)
    {
        var path = configuration[TableSetting] is { Length: > 0 } set ? set : Path.Combine(AppContext.BaseDirectory, DefaultFile);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var floors = new List<TowerScore.Floor>();
            foreach (var row in document.RootElement.GetProperty("floors").EnumerateObject())
            {
                var v = row.Value;
                floors.Add(new TowerScore.Floor(v.GetProperty("nodeId").GetInt32(), v.GetProperty("maxTime").GetInt32(),
                    v.GetProperty("minTime").GetInt32(), v.TryGetProperty("scoreScale", out var w) ? (float)w.GetDouble() : 1f));
            }
            return new TowerFloors(floors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            log.LogWarning("The tower's floor table cannot be read from {Path} ({Reason}); uploads are not checked against the score formula", path, e.Message);
            return new TowerFloors(null);
        }
    }

    /// <summary>Whether the progress is no more than the floors give for the times.</summary>
    public bool Allows(int highestFloor, int[] times, long progress) =>
        Floors is not { } floors || progress <= TowerScore.MaxProgress(highestFloor, times, floors);
}
