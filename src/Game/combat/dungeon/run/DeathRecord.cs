using CharacterKind = KV.Config.CharacterRole;

namespace KV.Combat.Dungeon.Run;

/// <summary>One death as the run builder records it.</summary>
public sealed class DeathRecord(float deathTime, CharacterConfigId configId, long entityId, SpawnSource source, CharacterKind characterKind)
    : IDeadMonsterRecord
{
    public float DeathTime { get; } = deathTime;

    /// <summary>The kind of record: a death record always answers 1.</summary>
    public int RecordType => 1;

    /// <summary>The unit's monster type, from its character kind: a mob is normal, an elite a champion, a boss a boss.</summary>
    public MonsterType Type { get; } = TypeOf(characterKind);

    public CharacterConfigId ConfigId { get; } = configId ?? throw new ArgumentNullException(nameof(configId), "configId is null");
    public long EntityId { get; } = entityId;
    public SpawnSource Source { get; } = source ?? throw new ArgumentNullException(nameof(source), "source is null");
    public CharacterKind CharacterKind { get; } = characterKind;

    public static MonsterType TypeOf(CharacterKind kind) => kind switch
    {
        CharacterKind.Mob => MonsterType.Normal,
        CharacterKind.Elite => MonsterType.Champion,
        CharacterKind.Boss => MonsterType.Boss,
        _ => MonsterType.Undefined,
    };

    public override string ToString() => $"DeathRecord{{time={DeathTime}, id={ConfigId}, entity={EntityId}, source={Source}, kind={CharacterKind}}}";
}
