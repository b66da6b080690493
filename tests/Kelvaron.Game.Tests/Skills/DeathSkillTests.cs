/*
 * Casts death skills on a monster and checks when its body is hidden and its removal lock is
 * released. Monster builds an entity with a lock, stats and a rendered view, and gives its
 * character a factory that returns one prepared config. Each test casts Die, advances time through
 * Run, then reads the renderer, the lock, the stats or the captured log. The entity world is never
 * stepped here: only the character is updated, so no removal system acts on a lock that comes
 * free.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Logics;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A dead monster's body stays while its death plays, then is hidden and handed to the removal system.</summary>
public sealed class DeathSkillTests : IDisposable
{
    private const float Step = 1f / 60f;
    private static readonly SkillId Die = new("101_Die1_0");

    private readonly CoreTestHost _host = new();
    private readonly EntityWorld _world = new(logSystemFailures: true);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Answers every skill id with the same config, so Die resolves without loaded skill tables and
    /// each test picks the skill class by name.
    /// </summary>
    private sealed class OneSkillFactory(SkillFrameConfig config)
        : DefaultSkillFactory(null, [], null, new DefaultEnvironment(null, new PromiseWorld(registerFightSystems: false), null), null, null, null!)
    {
        public override SkillFrameConfig FindSkillConfig(SkillId id) => config;
    }

    private sealed record Dying(DefaultSkillCharacter Character, Entity Entity, MeshRenderer Body, RemovalLockComponent Lock, CharacterStats Stats);

    private Dying Monster(string className, float lifetime = 1f)
    {
        var config = new SkillFrameConfig
        {
            skillClassName = className,
            animationName = "Die",
            lifetimeInSeconds = lifetime,
            channelingExitFrame = 30,
            stateExitFrame = 30,
            eventCollection = [new EventCollection { events = [] }],
        };
        config.SerializeEventCollection();
        var entity = _world.CreateEntity();
        // Lock and stats go on before the character is built on the entity and before the entity
        // is enabled, so both are there from the first cast.
        var removal = entity.AddComponent(new RemovalLockComponent());
        var stats = entity.AddComponent(new CharacterStats(new KV.Events.StatSheet(), new CharacterConstantStat()));
        var view = new GameObject("101_1");
        // The renderer sits on a child of the view, so these tests also prove that hiding reaches
        // below the root object.
        var body = new GameObject("Renderer");
        body.Transform.SetParent(view.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        var character = new DefaultSkillCharacter(entity, new OneSkillFactory(config), null, view, TeamGroups.B, new CharacterId(101, 1));
        character.SetCastingRequirement(Die, CastingRequirement.None());
        entity.Enable();
        return new Dying(character, entity, renderer, removal, stats);
    }

    private static void Run(SkillCharacter character, float seconds)
    {
        // The small margin absorbs float drift: 0.2 s is 12 steps, and a sum that lands just under
        // 0.2 would otherwise add a thirteenth.
        for (var t = 0f; t < seconds - 1e-4f; t += Step)
        {
            character.Update(Step);
            character.LateUpdate(Step);
        }
    }

    [Theory]
    [InlineData("DieKvSkill")]
    [InlineData("ExplosiveDieKvSkill")]
    public void The_body_stays_for_the_death_then_is_hidden_and_let_go(string className)
    {
        var dying = Monster(className);
        dying.Character.Cast(Die, SkillCastingSource.EnemyDeath());

        // 0.9 s is still inside the 1 s lifetime; the next run brings the total to 1.1 s, past it.
        Run(dying.Character, 0.9f);
        Assert.True(dying.Body.Enabled);
        Assert.False(dying.Lock.IsFree());

        Run(dying.Character, 0.2f);
        Assert.False(dying.Body.Enabled);
        Assert.True(dying.Lock.IsFree());
        Assert.Empty(dying.Character.GetModifiers());
    }

    [Fact]
    public void An_interrupted_death_keeps_the_body_until_the_deadline_lets_it_go()
    {
        var dying = Monster("DieKvSkill");
        // The deadline counts from here: 0.2 s and 1.5 s make 1.7 s, short of 3 s, and the last
        // run reaches 3.2 s. With the skill already finished, only the deadline can free the lock,
        // and its warning tells the two ways apart.
        dying.Character.AddLoopableElement(new DeathRemovalDeadline(dying.Character, 3f));
        var death = dying.Character.Cast(Die, SkillCastingSource.EnemyDeath());
        Run(dying.Character, 0.2f);
        dying.Character.FinishSkill(death);

        Run(dying.Character, 1.5f);
        Assert.True(dying.Body.Enabled);
        Assert.False(dying.Lock.IsFree());

        using var log = Log.Capture();
        Run(dying.Character, 1.5f);
        Assert.True(dying.Lock.IsFree());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("did not take its body away"));
    }

    [Fact]
    public void An_interrupt_does_not_call_off_the_deadline()
    {
        var dying = Monster("DieKvSkill");
        // This deadline is not added to the character, so the single 0.6 s update below is all
        // that carries it past 0.5 s.
        var deadline = new DeathRemovalDeadline(dying.Character, 0.5f);
        deadline.Interrupt();
        Assert.False(deadline.IsFinished());

        using var log = Log.Capture();
        deadline.Update(0.6f);
        Assert.True(deadline.IsFinished());
        Assert.True(dying.Lock.IsFree());
    }

    [Fact]
    public void An_explosive_death_takes_every_resurrection_charge()
    {
        var dying = Monster("ExplosiveDieKvSkill");
        Assert.True(dying.Stats.TryGetStat(StatType.ResurrectionCharge, out var charge));
        // Checked first because a charge that started at zero would let the final assertion pass
        // without the death taking anything.
        Assert.True(KV.Combat.Damage.StatRead.Value(charge) >= 1f);

        dying.Character.Cast(Die, SkillCastingSource.EnemyDeath());

        Assert.Equal(0f, KV.Combat.Damage.StatRead.Value(charge));
    }

    [Fact]
    public void A_body_that_is_already_gone_is_not_let_go_twice()
    {
        var dying = Monster("DieKvSkill", lifetime: 0.5f);
        // A second, unrelated lock shows whose lock is released: the death frees its own once its
        // 0.5 s are over, and the repeated DestroyEntity call must leave this one in place.
        var other = dying.Lock.Issue();
        var death = (DieKvSkill)dying.Character.Cast(Die, SkillCastingSource.EnemyDeath());
        Run(dying.Character, 0.6f);
        death.Removal!.DestroyEntity();

        Assert.Equal([other], dying.Lock.ActiveLocks);
    }
}
