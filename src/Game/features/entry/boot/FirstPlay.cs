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

/// <summary>
/// Last step of starting play: a first-time player goes into the first dungeon, everyone else to the main scene.
/// The first-play flag is cleared only once the first dungeon has loaded: a load that is refused or fails leaves
/// the account a first-time player, so the next start tries again.
/// </summary>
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
        var account = UserData;
        var loader = InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var bound) ? bound : null;
        if (loader is null)
        {
            PlayDungeonSignal.Dispatch(new DungeonId(1, 1, Difficulty.Normal));
            account.SetFirstTimeEnterGame(false);
            return;
        }
        if (loader.IsLoading)
        {
            Log.Warning("The first dungeon waits: another scene is loading");
            return;
        }
        void OnLoaded(string scene)
        {
            if (scene != nameof(KV.Core.Resources.SceneKind.Dungeon)) return;
            loader.Loaded -= OnLoaded;
            account.SetFirstTimeEnterGame(false);
        }
        loader.Loaded += OnLoaded;
        PlayDungeonSignal.Dispatch(new DungeonId(1, 1, Difficulty.Normal));
        // Refused or failed at once: nothing is waiting for the dungeon.
        if (!loader.IsLoading || loader.CurrentScene != nameof(KV.Core.Resources.SceneKind.Dungeon)) loader.Loaded -= OnLoaded;
    }
}
