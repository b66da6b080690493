using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Damage;
using KV.Combat.Skills;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Content.Characters;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace KV.Dev.SkillCatalogueGallery;

/// <summary>
/// A developer scene for the skill classes: the hero and a monster of each kind stand on the training stage, and
/// each step casts one shipped skill of a catalogue class (the hero's jump attack and passives, the bat's ring of
/// bolts, the healer's heal, the sentinel's parry, the brute's trait and heal on hit, the slime's hop, the bat's look, the hero's charge, the second hero's phase windows and combo chain, the boss's rain of bolts, the healer's jump back to its pack, the boss's ground-hit burst, the brute's reanimation). The board names the skill, its class and what it did. Right arrow casts the next
/// step, left arrow the one before, space casts the current one again.
/// </summary>
public static class SkillCatalogueGalleryScene
{
    public const string Name = "SkillCatalogueGallery";

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var set = SkillGalleryScene.BuildSet(scene, "Skill Catalogue Gallery UI", new Color(0.32f, 0.3f, 0.45f), new Vector3(-1f, 3.2f, -24f), 300);
        var driver = set.Camera.AddComponent<SkillCatalogueGalleryDriver>();
        driver.Stage = set.Stage;
        driver.Board = set.Board;
        SkillGalleryScene.BeginWhenTablesLoaded(Name, driver.Begin);
    }
}

/// <summary>Builds the casters, casts the current step's skill and shows what it did.</summary>
public sealed class SkillCatalogueGalleryDriver : Behaviour
{
    /// <summary>One step: who casts which shipped skill, and what the board reads of the running cast.</summary>
    public sealed record Step(string Family, int GroupId, string Skill, Func<SkillCatalogueGalleryDriver, Skill, string> Reading);

    public static readonly Step[] Steps =
    [
        new("jump attack", 1, "1_AirAttack1_1", (_, s) => $"takes {((JumpAttackKvSkill)s).Info.charge} jump-attack charge at cast (the fight's hero spends it)"),
        new("spread emitter", 103, "103_Skill1_1", (_, s) => $"waves {((SpreadEmitterSkill)s).WavesFired}, bolts {s.GetLaunchedProjectiles().Count}"),
        new("healing", 105, "105_Skill2_1", (d, _) => $"healer hp {d.HealerHealth?.Hp}/{d.HealerHealth?.MaxHp}"),
        new("event passive", 1, "1_PassiveEvent1_1", (_, s) => $"watches {((EventBasedKvSkill)s).Config.events.Count} event(s), acted {((EventBasedKvSkill)s).Acts} time(s)"),
        new("stat passive", 1, "1_PassiveStat1_1", (d, _) => $"hero attack {d.CasterOf(1)?.StatValue(KV.Combat.Stats.StatType.RawAtk):0.#}"),
        new("parry", 106, "106_Skill1_1", (_, s) => ((ParryKvSkill)s) is var p && p.Parried ? $"parried {p.ParriedCharacters.Count}" :
            p.BlockProjectile is null ? "shield not up yet" : $"shield up, {p.BlockProjectile.ShieldBlock.Count()} block(s) left"),
        new("close-range trait", 104, "104_Passive1_1", (_, s) => $"bonus scale {((DominanceKvSkill)s).PowerScale}, bonuses given {((DominanceKvSkill)s).Bonuses}"),
        new("spawn hop", 101, "101_Spawn1_1", (d, s) => $"hop {((ZOffsetSpawnSkill)s).JumpHeight:0.00} high, size {((ZOffsetSpawnSkill)s).ScaleChange:+0.00;-0.00}, y {d.CasterOf(101)?.Position().Y:0.00}"),
        new("renderer look", 103, "103_Spawn1_1", (_, s) => $"size {((RendererCustomizationSkill)s).ScaleChange:+0.00;-0.00}"),
        new("charge", 1, "1_Skill4_1", (_, s) => ((ChargeKvSkill)s) is var c && c.Released
            ? $"{c.CurrentMode} attack let out after {c.ChargeTime:0.00} s (no button here holds it)" : $"charging, {c.CurrentMode}"),
        new("heal on hit", 104, "104_Passive2_1", (_, s) => $"heals {((HealWhenHitEnemySkill)s).Heals} (a landed combo hit heals the brute)"),
        new("vertical emitter", 107, "107_Skill3_1", (_, s) => $"rows {((VerticalEmitterSkill)s).Spawners[0].RowsSpawned}, bolts {((VerticalEmitterSkill)s).ScheduledProjectiles.Count}"),
        new("team-mate teleport", 105, "105_Passive1_1", (_, s) => ((TeleportAroundTeamMateKvSkill)s) is var t && t.TeamMate is { } mate
            ? $"keeps within {t.Info.distance} of {mate.CharacterId().Text}, teleports {t.Teleports}" : "no partner on the stage"),
        new("phase windows", 2, "2_Skill1_1", (_, s) => $"phase {s.GetPhaseNumber()}, next input from {s.InputAcceptWindow().Start():0.00} to {s.InputAcceptWindow().End():0.00} s"),
        new("combo chaining", 2, "2_Skill3_1", (_, s) => $"chains into ComboAttack{((ComboChainingSkill)s).Info.combo} when the attack comes in its window"),
        new("ground-hit bomb", 107, "107_Passive2_1", (_, s) => $"watches the boss's other skills for a projectile on the ground, bursts {((SpawnProjectileUponObstacleCollisionSkill)s).Bombs}"),
        new("reanimation", 104, "104_Passive3_1", (_, s) => ((ReanimateSkill)s) is var r
            ? $"seal {(r.SealBroken ? "broken" : "whole")}, entry {(r.Reanimated ? "cast again" : "waiting")}, depth {r.GetTranslateAt():0.00}+{r.GetTranslationDuration():0.00} s" : ""),
    ];

    private readonly Dictionary<int, DefaultSkillCharacter> casters = new();
    private Skill? cast;
    private string reading = "";

    public SkillGalleryStage Stage { get; set; } = null!;
    public UILabel? Board { get; set; }
    public int Current { get; private set; }
    public string State { get; private set; } = "loading";
    public HealthComponent? HealerHealth => casters.GetValueOrDefault(105)?.Entity?.GetComponent<HealthComponent>();
    public DefaultSkillCharacter? CasterOf(int groupId) => casters.GetValueOrDefault(groupId);

    public void Begin(HeroAndMonsterConfig config)
    {
        var resources = EngineHost.RequireCurrent().Resources;
        var x = -3f;
        foreach (var group in Steps.Select(s => s.GroupId).Distinct())
        {
            var skills = new List<(SkillId, SkillFrameConfig)>();
            foreach (var step in Steps.Where(s => s.GroupId == group))
            {
                var id = new SkillId(step.Skill);
                var path = SkillConfigAssets.SkillConfigPath(group, id);
                if (resources.Load<SkillFrameConfig>(path) is { } frames) skills.Add((id, frames));
                else Log.Error(SkillCatalogueGalleryScene.Name + ": no skill configuration at " + path);
            }
            var kind = config.GetConstantStat(new CharacterId(group, 1));
            var character = Stage.Spawn(kind, group is 1 or 2 ? "A" : "B", new Vector3(x, group == 103 ? 2f : 0f, 0), skills, config,
                modelPath: CharacterModels.ModelPath(group, 1));
            casters[group] = character;
            x += 1.8f;
        }
        Cast();
    }

    /// <summary>Casts the current step's skill (a hurt healer first loses three quarters of its health).</summary>
    public void Cast()
    {
        var step = Steps[Current];
        if (!casters.TryGetValue(step.GroupId, out var caster)) return;
        caster.InterruptAllSkills();
        if (step.GroupId == 105 && HealerHealth is { } health) health.SetHp(Math.Max(1, health.MaxHp / 4));
        if (step.GroupId == 1) caster.Movement?.Teleport(new Vector3(-3f, 2.5f, 0f));
        // A skill that costs aether finds the gauge full, as after a fight's hits.
        caster.Entity?.GetComponent<AetherComponent>()?.Gain(1000);
        try
        {
            cast = caster.Cast(new SkillId(step.Skill), SkillCastingSource.UserInput());
            State = "cast as " + cast.GetType().Name;
        }
        catch (SkillNotCastableException refused)
        {
            cast = null;
            State = "refused: " + refused.Message;
        }
        Show();
    }

    protected override void Update()
    {
        var host = EngineHost.RequireCurrent();
        Stage.Step(host.Time.DeltaTime);
        if (casters.Count == 0) return;
        var input = host.Input;
        if (input.GetKeyDown(Key.RightArrow)) Move(1);
        else if (input.GetKeyDown(Key.LeftArrow)) Move(-1);
        else if (input.GetKeyDown(Key.Space)) Cast();
        var now = cast is null ? "" : Steps[Current].Reading(this, cast) + (cast.IsFinish() ? ", finished" : ", running");
        if (now == reading) return;
        reading = now;
        Show();
    }

    public void Move(int by)
    {
        Current = (Current + by + Steps.Length) % Steps.Length;
        Cast();
    }

    private void Show()
    {
        if (Board is null) return;
        var step = Steps[Current];
        Board.Text = $"[b]Skill catalogue[/b]   {Current + 1}/{Steps.Length}   ← → step, space casts again\n" +
                     $"[b]{step.Family}[/b]: {step.Skill} by group {step.GroupId}, {State}\n{reading}";
    }
}
