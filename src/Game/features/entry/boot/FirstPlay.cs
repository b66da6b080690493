using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;

namespace KV.ES;

/// <summary>A four-part version text ("1.2.3.4").</summary>
public sealed class GameVersion
{
    private readonly int[] _parts = new int[4];

    public GameVersion(string text)
    {
        var pieces = text.Split('.');
        for (var i = 0; i < 4; i++) _parts[i] = int.Parse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public int First => _parts[0];
    public int Second => _parts[1];
    public int Third => _parts[2];
    public int Fourth => _parts[3];

    /// <summary>Whether <paramref name="other"/> is newer, by the second, third and fourth parts (the first takes no part).</summary>
    public bool IsNewer(GameVersion other)
    {
        if (other.Second < Second) return false;
        if (other.Second > Second) return true;
        if (other.Third < Third) return false;
        return Third < other.Third || Fourth < other.Fourth;
    }

    /// <summary>Whether <paramref name="running"/> is newer than the last version played; false when unknown or unreadable.</summary>
    public static bool IsRunningNewer(string? lastVersionPlayed, string running)
    {
        if (string.IsNullOrEmpty(lastVersionPlayed)) return false;
        try
        {
            return new GameVersion(lastVersionPlayed).IsNewer(new GameVersion(running));
        }
        catch (Exception e) when (e is IndexOutOfRangeException or FormatException or OverflowException)
        {
            Log.Exception(e);
            return false;
        }
    }
}

/// <summary>Last step of starting play: a first-time player goes into the first dungeon, everyone else to the main scene.</summary>
public sealed class FirstPlayRoutingCmd : Command
{
    [Inject] public LoadMainSceneSignal LoadMainSceneSignal { get; set; } = null!;
    [Inject] public UserData UserData { get; set; } = null!;
    [Inject] public PlayDungeonSignal PlayDungeonSignal { get; set; } = null!;

    public override void Execute()
    {
        if (!UserData.FirstTimeEnterGame)
        {
            LoadMainSceneSignal.Dispatch();
            return;
        }
        PlayDungeonSignal.Dispatch(new DungeonId(1, 1, Difficulty.Normal));
        UserData.SetFirstTimeEnterGame(false);
    }
}
