using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Events;
using KV.Skills.Modifiers;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Commands;

/// <summary>
/// Makes a dead character stop what it does and cast its death skill (its configured one, else the one the killing
/// blow and a freeze call for), then reports the kill, or the hero's death, to the quest trackers.
/// </summary>
public sealed class EntityDeathCmd : Command
{
    [Inject] public DeathEventArgs DeathEventArgs { get; set; } = null!;
    [Inject] public DungeonId DungeonId { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        var dead = DeathEventArgs.Victim;
        if (dead.CharacterOfOrNull() is { } character) CastDeathSkill(character);
        Report(dead);
    }

    private void CastDeathSkill(SkillCharacter character)
    {
        bool frozen;
        try
        {
            frozen = character.HasModifierOfKind(ModifierKind.Freeze);
        }
        catch (Exception)
        {
            frozen = false;
        }
        character.BroadcastCharacterNotice(character);
        character.InterruptInterruptibleSkills();
        character.InterruptChanneling();
        var configured = ConfigManager.Get<HeroAndMonsterConfig>().GetConstantStat(character.CharacterId());
        var skill = ChooseDeathSkill(configured, DeathEventArgs.DeathBehavior, frozen, character.GetCastingRequirements().Keys);
        Skill? cast = null;
        if (skill is not null)
        {
            try
            {
                cast = character.Cast(skill, CastOptionsOf(DeathEventArgs));
                if (DeathEventArgs.NoDirection && cast is not null) KindsMet.Path("no-direction deaths");
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            character.BroadcastCharacterNotice(character);
        }
        // A monster whose death does not take its body away by itself leaves the world at once.
        if (!KV.Combat.Skills.Logics.DeathSkillClasses.Removes(cast) &&
            !string.Equals(DeathEventArgs.Victim.Group, KV.Combat.World.TeamGroups.A, StringComparison.Ordinal))
        {
            DeathEventArgs.Victim.GetComponent<RemovalLockComponent>()?.ReleaseOwn();
        }
    }

    /// <summary>
    /// How the death skill is cast: without a direction for a death that came from none, else as killed by the
    /// killer's blow (its facing, the hit's source positions and hit points).
    /// </summary>
    public static SkillCastingSource CastOptionsOf(DeathEventArgs death)
    {
        ArgumentNullException.ThrowIfNull(death);
        if (death.NoDirection) return SkillCastingSource.Suicide();
        var facing = death.Killer?.GetComponent<KV.Movement.CharacterMovement>()?.Facing ?? Direction.Right;
        return SkillCastingSource.KilledByEnemy(facing, death.SourcePositions, death.HitPoints);
    }

    /// <summary>
    /// The death skill: the configured one; else for a Neutral blow the neutral death (then the explosive one), for
    /// an Explosive blow the reverse; a frozen character dies explosively when it can. None when nothing fits.
    /// </summary>
    public static SkillId? ChooseDeathSkill(CharacterConstantStat configured, CP.DeathBehavior behavior, bool frozen, IEnumerable<SkillId> registered)
    {
        if (configured.HasDieSkill) return new SkillId(configured.dieSkillId);
        SkillId? neutral = null, explosive = null;
        foreach (var id in registered)
        {
            if (id.Category != SkillCategory.Die) continue;
            if (id.Level == 0) neutral ??= id;
            else if (id.Level == 1) explosive ??= id;
        }
        SkillId? chosen;
        switch (behavior)
        {
            case CP.DeathBehavior.Neutral:
                chosen = neutral ?? explosive;
                break;
            case CP.DeathBehavior.Explosive:
                chosen = explosive ?? neutral;
                break;
            default:
                Log.Error("Missing logic for death behavior " + behavior);
                chosen = null;
                break;
        }
        if (frozen) return explosive ?? neutral ?? chosen;
        return chosen;
    }

    private void Report(Entity dead)
    {
        try
        {
            var heroUid = RunningFight.HeroUid(InjectionBinder);
            var difficulty = DungeonId.Difficulty.ToString();
            if (heroUid == 0 || dead.UniqueId != heroUid)
            {
                var id = dead.GetComponent<SkillComponent>()?.CharacterId();
                var template = id is null ? string.Empty : ConfigManager.Get<HeroAndMonsterConfig>().GetConstantStat(id).templateName ?? string.Empty;
                QuestReports.Report(InjectionBinder, QuestEventType.KILL_A_MONSTER, 1,
                    new QuestParam(QuestCookieName.MonsterId, id?.Text ?? string.Empty),
                    new QuestParam(QuestCookieName.DungeonMode, KV.Feature.WM.WorldMapUtils.ModeOf(DungeonId).ToString()),
                    new QuestParam(QuestCookieName.Difficulty, difficulty),
                    new QuestParam(QuestCookieName.EntityRole, template));
                return;
            }
            var killer = DeathEventArgs.Killer?.GetComponent<SkillComponent>()?.CharacterId().Text ?? string.Empty;
            QuestReports.Report(InjectionBinder, QuestEventType.DIE, 1, new QuestParam(QuestCookieName.MonsterId, killer),
                new QuestParam(QuestCookieName.Difficulty, difficulty));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
