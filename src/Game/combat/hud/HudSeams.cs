using KV.Combat.Dungeon;
using KV.Combat.Stats;
using KV.Skills.Modifiers;
using KV.Combat.Skills.Modifiers;

namespace KV.Combat.Hud;

/// <summary>
/// The running fight as its screen reads it: the world, the hero, the camera, the stages and their events. The
/// fight driver hands itself over through this; the HUD gallery drives one of its own.
/// </summary>
public interface IFightHudSource
{
    EntityWorld? World { get; }
    Entity? Hero { get; }
    GameObject? CameraObject { get; }
    int StageCount { get; }
    IDungeonStageConfig? DungeonConfig { get; }
    void AddStageStartedListener(Action<int, int> listener);
    void AddStageClearedListener(Action<int, int> listener);

    /// <summary>The units the dungeon's spawner placed that died so far, environment objects left out.</summary>
    IReadOnlyList<KV.Combat.Dungeon.Run.IDeadMonsterRecord> KilledMonsters => [];

    /// <summary>The monsters stage <paramref name="stage"/> (from 1) spawns, environment objects left out.</summary>
    int CountMonsters(int stage) => 0;
}

/// <summary>What the HUD reads of fighters and their modifiers.</summary>
public static class HudReads
{
    /// <summary>Whether the modifier is a stats modifier on the flat shield stat.</summary>
    public static bool IsShieldStatModifier(Modifier? modifier)
    {
        if (modifier is not BaseModifierLogic logic || modifier.Type() != ModifierKind.Stats) return false;
        var config = logic.Info switch
        {
            StatsModifierInfo stats => stats.TypedConfig,
            ConfigModifierInfo<StatsModifierConfig> typed => typed.GetConfig(),
            ConfigModifierInfo<BaseModifierConfig> plain => plain.GetConfig() as StatsModifierConfig,
            _ => null,
        };
        if (config is null) return false;
        try
        {
            return config.ShowStatsType() == StatType.ShieldFlat;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>A shield's remaining points: max(0, capacity − absorbed).</summary>
    public static int RemainingShield(HpShieldModifierLogic? shield) => shield?.RemainingShield ?? 0;

    /// <summary>The world position of the entity's scene object, when it has one.</summary>
    public static bool TryPosition(Entity? entity, out System.Numerics.Vector3 position)
    {
        position = default;
        var go = entity?.GetComponent<CharacterViewComponent>()?.GameObject;
        if (go is null || !EngineObject.IsAlive(go)) return false;
        position = go.Transform.Position;
        return true;
    }

    /// <summary>The way the entity faces; null without a character.</summary>
    public static Direction? Facing(Entity? entity)
    {
        var character = entity?.GetComponent<SkillCharacter>();
        if (character is null) return null;
        try
        {
            return character.FacingDirection();
        }
        catch (Exception)
        {
            return null;
        }
    }
}
