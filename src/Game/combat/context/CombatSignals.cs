using KV.Combat.World;

namespace KV.Combat.CC;

/// <summary>The combat scene's context was launched: the fight's set-up sequence starts.</summary>
public sealed class CombatStartSignal : Signal<DungeonId, DContextView>;

/// <summary>The dungeon entry has loaded the combat scene.</summary>
public sealed class DungeonEnteredSignal : Signal;

public sealed class NextDungeonSignal : Signal<NextDungeonRequest>;

public sealed class RetryDungeonSignal : Signal<ReplayDungeonRequest>;

/// <summary>The hero's entity became ready; listened to by views.</summary>
public sealed class HeroSpawnedSignal : Signal<Entity>;

/// <summary>An entity of the fight's world became ready.</summary>
public sealed class EntitySpawnedSignal : Signal<Entity, EntityType>;

public sealed class FightWonSignal : Signal;

public sealed class FightLostSignal : Signal;

public sealed class StopStageSignal : Signal;

/// <summary>Spawn a monster by its AI name, with a float argument of the caller.</summary>
public sealed class SpawnMonsterByAiSignal : Signal<string, float>;

/// <summary>The player accepted resurrection; the callback runs once the hero is back.</summary>
public sealed class ResurrectSignal : Signal<Action>;

/// <summary>Go on to the next dungeon from a win screen.</summary>
public sealed record NextDungeonRequest(DungeonId dungeonId, SelectionScreen OriginScreen);

/// <summary>Play a dungeon again from a result screen.</summary>
public sealed record ReplayDungeonRequest(DungeonId dungeonId, SelectionScreen OriginScreen);

/// <summary>The signals that code outside the combat context reaches through the service registry.</summary>
public sealed class CombatSignalSet
{
    [Inject] public StopStageSignal StopStageSignal { get; set; } = null!;
    [Inject] public SpawnMonsterByAiSignal SpawnMonsterByAiSignal { get; set; } = null!;
    [Inject] public FightWonSignal FightWonSignal { get; set; } = null!;
    [Inject] public KV.Feature.Q.ShowQuestUnlockNotifySignal ShowQuestUnlockSignal { get; set; } = null!;
}

/// <summary>A character of the fight died.</summary>
public sealed class EntityDiedSignal : Signal<KV.Combat.Damage.DeathEventArgs>;
