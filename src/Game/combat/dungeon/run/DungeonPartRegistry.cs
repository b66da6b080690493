namespace KV.Combat.Dungeon.Run;

/// <summary>
/// The closed table of the dungeon part classes a configuration may name: each class by its own name and by the
/// name the spawn configuration gives it. A name outside the table is an error naming it; nothing is looked up
/// by reflection.
/// </summary>
public static class DungeonPartRegistry
{
    private delegate object Factory(int gateId, IDungeonEnvironment environment);

    private static readonly Dictionary<string, Factory> Factories = Build();

    public static IReadOnlyCollection<string> Names => Factories.Keys;

    public static bool Contains(string className) => className is not null && Factories.ContainsKey(className);

    /// <summary>Creates the part named <paramref name="className"/> and checks that it is a <typeparamref name="T"/>.</summary>
    public static T Create<T>(string className, IDungeonEnvironment environment, int gateId = 0) where T : class
    {
        if (className is null || !Factories.TryGetValue(className, out var factory))
        {
            throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "Unknown dungeon part class '{0}'", className));
        }
        var part = factory(gateId, environment);
        return part as T ?? throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture,
            "Dungeon part class '{0}' is not a {1}", className, typeof(T).Name));
    }

    private static Dictionary<string, Factory> Build()
    {
        var table = new Dictionary<string, Factory>(StringComparer.Ordinal);

        void Add(Factory factory, params string[] names)
        {
            foreach (var name in names) table.Add(name, factory);
        }

        // Goals and losing conditions, made with the environment.
        Add((_, e) => new MonsterIdKillCountGoal(e), nameof(MonsterIdKillCountGoal));
        Add((_, e) => new MonsterTypeKillCountGoal(e), nameof(MonsterTypeKillCountGoal));
        Add((_, e) => new ReachPositionGoal(e), nameof(ReachPositionGoal), DungeonScriptClasses.ReachCheckpointCondition);
        Add((_, e) => new SecretMissionGoal(e), nameof(SecretMissionGoal), DungeonScriptClasses.SecretMissionCondition);
        Add((_, e) => new SurviveSecondsGoal(e), nameof(SurviveSecondsGoal), DungeonScriptClasses.TotalBattleTimeCondition);
        Add((_, e) => new HeroDeadCheck(e), nameof(HeroDeadCheck), DungeonScriptClasses.HeroDeathCondition);
        Add((_, e) => new StageClearedCheck(e), nameof(StageClearedCheck), DungeonScriptClasses.KillAllEnemyCondition);
        Add((_, e) => new CountdownCheck(e), nameof(CountdownCheck), DungeonScriptClasses.CountdownTimeCondition);

        // Gates, made with their id and the environment; stage activators with the environment.
        Add((id, e) => new DungeonGate(id, e), nameof(DungeonGate), DungeonScriptClasses.Gate);
        Add((_, e) => new PositionStageActivator(e), nameof(PositionStageActivator), DungeonScriptClasses.StageActivator);

        // Start triggers, spawn conditions and actions, made without arguments.
        Add((_, _) => new WaitForSecondsTrigger(), nameof(WaitForSecondsTrigger));
        Add((_, _) => new WaitForDistanceTrigger(), nameof(WaitForDistanceTrigger));
        Add((_, _) => new WaitForEventTrigger(), nameof(WaitForEventTrigger));
        Add((_, _) => new TrackHpCondition(), nameof(TrackHpCondition), DungeonScriptClasses.HpTracker);
        Add((_, _) => new TrackSkillCondition(), nameof(TrackSkillCondition), DungeonScriptClasses.SkillTracker);
        Add((_, _) => new TrackTimeCondition(), nameof(TrackTimeCondition), DungeonScriptClasses.TimeTracker);
        Add((_, _) => new CastSkillAction(), nameof(CastSkillAction));
        return table;
    }
}
