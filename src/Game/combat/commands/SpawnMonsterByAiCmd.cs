namespace KV.Combat.Commands;

/// <summary>
/// Drops one monster of a given behaviour into the running fight: the dungeon table's first level row (by character
/// type) with that AI name, at (10, 0, 0), spawned by the dungeon for team "B".
/// </summary>
public sealed class SpawnMonsterByAiCmd : Command
{
    public const string NotFoundMessage = "Not found level base stats with ai: ";
    public static readonly Vector3 SpawnPoint = new(10f, 0f, 0f);

    [Inject] public string AiName { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        if (ConfigManager.Get<HeroAndMonsterConfig>().FindMonsterLevelStatByAi(AiName) is not { } row)
        {
            Log.Error(NotFoundMessage + AiName);
            return;
        }
        if (RunningFight.Spawner(InjectionBinder) is not { } spawner)
        {
            Log.Error("The fight has no spawner for the monster with ai: " + AiName);
            return;
        }
        spawner.Spawn(new CharacterConfigId(row.groupId, row.subId), row.level, SpawnPoint.X, SpawnPoint.Y, SpawnPoint.Z, new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(),
            (KV.Skills.Direction)(-1), [1], KV.Combat.World.TeamGroups.B)
            .Then(_ => KV.Skills.KindsMet.Path("AI spawns"), Log.Exception);
    }
}
