using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Record;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.PO;
using KV.Movement;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Features.Potions;

/// <summary>
/// A power potion and a fire bomb picked up on the hub, carried into the next fight and used there with G and H:
/// each casts its consumable's skill, which carries the effect the configuration gives the kind.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ConsumableFightPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();
    private MainCharacterData _player = null!;
    private DungeonLogic _logic = null!;

    public void Dispose() => _game.Dispose();

    private Entity Hero => _logic.Hero!;
    private DungeonDataManager Record => KV.Core.Service.Get<DungeonDataManager>()!;
    private ConfigManager Config => _game.Get<ConfigManager>();
    private float Stat(StatType type) => StatRead.Value(Hero.GetComponent<CharacterStats>()!, type);
    private int Held(PotionType type) => _player.ItemStorage.GetPotion(type).GetQuantity();

    private int UsesLeft(PotionSlot slot)
    {
        Assert.True(Record.TryGetUniversalSlot(slot, out _, out var left));
        return left;
    }

    /// <summary>A player on the hub holding the kinds (both slots open), then in the fight of its current node.</summary>
    private void IntoFightHolding(params (PotionType Type, int Count)[] potions)
    {
        _player = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        _player.AddLevel(PotionSlotUtils.GetPotionSlotRequiredLevel(PotionSlot.Slot2, Config) - (int)_player.Level);
        var scene = _game.Find<MainHubView>()!.Context!.InjectionBinder;
        foreach (var (type, count) in potions) Assert.NotNull(new PotionRewardLogic(type, count).AddRewardToInventory(_player, RewardSource.Developer, scene));
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.PlayCurrentNode(_game);
        Assert.True(_game.Arrived("Dungeon"));
        _logic = _game.Find<DungeonLogic>()!;
        Assert.True(_game.Until(() => _logic.Hero is { IsEnabled: true } && _logic.WorldUpdatesOn, 900));
        Assert.True(PotionPlayTests.UntilHeroTakesSkills(_game, Hero), "the hero never stood ready");
        _logStart = _game.Log.Entries.Count;
    }

    private int _logStart;

    /// <summary>
    /// Nothing went wrong in the fight: no exception and no error logged since it began, but for the line the music
    /// writes on purpose each time its track starts again.
    /// </summary>
    private void AssertCleanFight() =>
        Assert.DoesNotContain(_game.Log.Entries.Skip(_logStart), GameDriver.IsFault);

    /// <summary>Presses a potion key and waits until the fight has taken one use of its slot.</summary>
    private void Use(Key key, PotionSlot slot) => Use(slot, () => _game.Press(key), key.ToString());

    /// <summary>Taps the slot's button on the fight screen and waits until the fight has taken one use of the slot.</summary>
    private void Tap(PotionSlot slot) =>
        Use(slot, () => _game.Click(_game.Find<KV.Combat.Input.Input>()!.UniversalSlotButtons[(int)slot].GameObject), "the button of " + slot);

    private void Use(PotionSlot slot, Action press, string what)
    {
        var before = UsesLeft(slot);
        press();
        Assert.True(_game.Until(() => UsesLeft(slot) < before, 60), what + " used nothing");
    }

    private IReadOnlyList<Entity> LivingMonsters =>
        _logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Where(m => m.GetComponent<HealthComponent>() is { IsAlive: true }).ToList();

    private float X(Entity e) => e.GetComponent<CharacterMovement>()!.Position.X;

    /// <summary>Walks the hero to within <paramref name="reach"/> of the nearest monster (on to the right while none is there) and turns it to face it.</summary>
    private Entity WalkToAMonster(float reach)
    {
        for (var leg = 0; leg < 60; leg++)
        {
            var nearest = LivingMonsters.Where(m => m.GetComponent<CharacterMovement>() is not null).OrderBy(m => MathF.Abs(X(m) - X(Hero))).FirstOrDefault();
            if (nearest is not null && MathF.Abs(X(nearest) - X(Hero)) < reach)
            {
                var right = X(nearest) > X(Hero);
                if ((Hero.GetComponent<CharacterMovement>()!.Facing == Direction.Right) != right) _game.Press(right ? Key.D : Key.A);
                _game.Step(2);
                return nearest;
            }
            var key = nearest is not null && X(nearest) < X(Hero) ? Key.A : Key.D;
            _game.Hold(key);
            _game.Until(() => LivingMonsters.Any(m => MathF.Abs(X(m) - X(Hero)) < reach), 20);
            _game.Release(key);
        }
        throw new Xunit.Sdk.XunitException("no monster came near the hero");
    }

    [Fact]
    public void A_power_potion_raises_the_heros_damage_by_its_configured_value_for_its_time_and_the_fight_allows_three()
    {
        IntoFightHolding((PotionType.Power, 5));
        var effect = (float)PotionUtils.GetEffectValue(PotionType.Power, new CharacterId(_player.GroupId, _player.SubId), Config);
        Assert.True(effect > 0f, "the power potion has no effect value");
        Assert.Equal(0f, Stat(StatType.BuffAtkScale));
        var button = _game.Find<KV.Combat.Input.Input>()!.UniversalSlotButtons[0];
        Assert.False(button.IsEmpty); // the potion shows on its button
        Use(Key.G, PotionSlot.Slot1);
        Assert.True(_game.Until(() => MathF.Abs(Stat(StatType.BuffAtkScale) - effect) < 1e-4f, 30), "the potion did not raise the attack");
        Assert.Equal(4, Held(PotionType.Power));
        Assert.Equal(2, UsesLeft(PotionSlot.Slot1));

        // The change lasts its time, then the attack is back where it was.
        _game.Step(14 * 60);
        Assert.Equal(effect, Stat(StatType.BuffAtkScale), 3);
        Assert.True(_game.Until(() => Stat(StatType.BuffAtkScale) == 0f, 3 * 60), "the potion's change never ended");

        // Three a fight: the fourth press casts nothing and spends nothing.
        Tap(PotionSlot.Slot1);
        _game.Step(90);
        Use(Key.G, PotionSlot.Slot1);
        _game.Step(90);
        Assert.Equal(0, UsesLeft(PotionSlot.Slot1));
        Assert.Equal(2, Held(PotionType.Power));
        var casts = 0;
        Hero.CharacterOfOrNull()!.SkillCast += (_, _) => casts++;
        _game.Press(Key.G);
        _game.Step(90);
        Assert.Equal((0, 2), (casts, Held(PotionType.Power)));
        Assert.True(_player.PotionEquippedData.TryGetEquipped(PotionSlot.Slot1, out var still) && still == PotionType.Power); // some are left: it stays
        AssertCleanFight();
    }

    [Fact]
    public void A_thrown_fire_bomb_flies_hits_a_monster_with_fire_damage_and_sets_it_burning()
    {
        IntoFightHolding((PotionType.FireBomb, 2));
        // Some way off, so that the bomb is seen flying before it lands on the monster.
        WalkToAMonster(4f);
        var fireHits = new List<Entity>();
        var damage = _logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        damage.DamageDealt += (_, e) =>
        {
            if (ReferenceEquals(e.Attacker, Hero) && e.DamageType == SkillDamageType.Fire && e.target is { } v) fireHits.Add(v);
        };
        var bombSkill = KV.Feature.Skills.SkillSetRules.PotionSkillOfType(PotionType.FireBomb, _player.GroupId, Config)!;
        Skill? thrown = null;
        Hero.CharacterOfOrNull()!.SkillCast += (_, c) => { if (bombSkill.Equals(c.skillId)) thrown = c.skill; };

        Use(Key.H, PotionSlot.Slot2);
        var launched = new HashSet<KV.Combat.Skills.Projectiles.Projectile>();
        Assert.True(_game.Until(() =>
        {
            if (thrown is not null) launched.UnionWith(thrown.GetLaunchedProjectiles());
            return fireHits.Count > 0;
        }, 60), "the bomb dealt no fire damage");
        var bomb = Assert.Single(launched); // thrown as a projectile of its own, which the hit ends
        Assert.True(_game.Until(() => bomb.IsLifetimeOver || bomb.IsDeleted, 30));
        var burnt = fireHits[0];
        Assert.True(burnt.CharacterOfOrNull()!.HasModifierOfKind(ModifierKind.DamageOverTime), "the monster the bomb hit does not burn");
        Assert.Equal(1, Held(PotionType.FireBomb));

        // The last bomb thrown empties its slot once paid for.
        _game.Step(60);
        Tap(PotionSlot.Slot2); // the bomb button on the fight screen throws too
        Assert.Equal(0, Held(PotionType.FireBomb));
        Assert.False(_player.PotionEquippedData.TryGetEquipped(PotionSlot.Slot2, out _));
        AssertCleanFight();
    }

    /// <summary>The stats each stat potion changes, by its effect value for the hero.</summary>
    public static TheoryData<PotionType, StatType[]> StatPotions => new()
    {
        { PotionType.Power, [StatType.BuffAtkScale] },
        { PotionType.PowerSuper, [StatType.BuffAtkScale] },
        { PotionType.Haste, [StatType.MoveSpeed, StatType.AtkSpeed] },
        { PotionType.ElementPower, [StatType.FireBuffAtkScale, StatType.LightningBuffAtkScale, StatType.PoisonBuffAtkScale, StatType.IceBuffAtkScale] },
        { PotionType.ElementResist, [StatType.FireBuffRes, StatType.LightningBuffRes, StatType.PoisonBuffRes, StatType.IceBuffRes] },
    };

    [Theory]
    [MemberData(nameof(StatPotions))]
    public void Every_stat_potion_changes_its_stats_by_its_effect_value(PotionType type, StatType[] changed)
    {
        IntoFightHolding((type, 2));
        var effect = (float)PotionUtils.GetEffectValue(type, new CharacterId(_player.GroupId, _player.SubId), Config);
        Assert.True(effect > 0f, type + " has no effect value");
        var before = changed.ToDictionary(t => t, Stat);

        Use(Key.G, PotionSlot.Slot1);
        Assert.True(_game.Until(() => Stat(changed[0]) != before[changed[0]], 30), type + " changed nothing");
        foreach (var stat in changed)
        {
            // An added change raises the stat by the value; a share raises it by that share of its base.
            var expected = stat == StatType.MoveSpeed ? before[stat] * (1 + effect) : before[stat] + effect;
            Assert.Equal(expected, Stat(stat), 3);
        }
        Assert.Equal(1, Held(type));
        AssertCleanFight();
    }

    [Theory]
    [InlineData(PotionType.Hp)]
    [InlineData(PotionType.HpLarge)]
    public void A_healing_potion_gives_back_its_effect_value_of_the_most_health(PotionType type)
    {
        IntoFightHolding((type, 1));
        var health = Hero.GetComponent<HealthComponent>()!;
        health.Heal(-(health.MaxHp - 1), false);
        var effect = PotionUtils.GetEffectValue(type, new CharacterId(_player.GroupId, _player.SubId), Config);

        Use(Key.G, PotionSlot.Slot1);
        _game.Step(90); // the heal is given over a second, in five shares each rounded up to a whole point
        Assert.InRange(health.Hp - 1, (int)(effect * health.MaxHp) - 2, (int)MathF.Ceiling((float)effect * health.MaxHp) + 5);
        AssertCleanFight();
    }

    [Theory]
    [InlineData(PotionType.FireBomb, SkillDamageType.Fire, ModifierKind.DamageOverTime)]
    [InlineData(PotionType.LightningBomb, SkillDamageType.Lightning, ModifierKind.Static)]
    [InlineData(PotionType.PoisonBomb, SkillDamageType.Poison, ModifierKind.DamageOverTime)]
    [InlineData(PotionType.IceBomb, SkillDamageType.Ice, ModifierKind.Freeze)]
    public void Every_bomb_hits_with_its_element_and_leaves_its_status(PotionType type, SkillDamageType element, ModifierKind status)
    {
        IntoFightHolding((type, 1));
        WalkToAMonster(4f);
        // Monsters tough enough to live through the bomb, so that its status can be seen on them.
        foreach (var monster in LivingMonsters) monster.GetComponent<HealthComponent>()!.ChangeMaxHp(1_000_000);
        foreach (var monster in LivingMonsters) monster.GetComponent<HealthComponent>()!.Heal(1_000_000, false);
        var hits = new List<Entity>();
        _logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageDealt += (_, e) =>
        {
            if (ReferenceEquals(e.Attacker, Hero) && e.DamageType == element) hits.Add(e.target);
        };

        Use(Key.H, PotionSlot.Slot2);
        Assert.True(_game.Until(() => hits.Count > 0, 60), type + " dealt no " + element + " damage");
        Assert.True(_game.Until(() => hits[0].CharacterOfOrNull()!.HasModifierOfKind(status), 10), "the monster " + type + " hit has no " + status);
        AssertCleanFight();
    }
}
