/*
 * Checks how HUDLayout turns a hit into text, style, icon and bars, and how CombatHudListener
 * feeds it from damage and death events. A text first waits as Pending on one of the layout's
 * views and becomes Live, with a label to read, after the world is stepped. Most layout tests
 * share the Fixture, while StyleOf and IconOf are called directly. Time for hiding is passed to
 * Tick by hand, so those tests do not wait on frames.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Combat.Spawns;
using KV.Config;
using KV.Core.Resources;
using KV.Skills;
using Kelvaron.Game.Tests.Popups;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>What the overhead HUD shows for a hit: which view, which style, which icon, and when its bars show.</summary>
public sealed class OverheadHudTests
{
    /// <summary>
    /// A pooled HUD set up for an entity with 1000 health. World is a field initializer, so it
    /// exists before the constructor body spawns from the pool.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly PopupWorld World = new();
        public readonly Entity Entity;
        public readonly HUDLayout Layout;

        public Fixture(HudDisplayMode mode = HudDisplayMode.All, bool showDamage = true)
        {
            // Loaded before the layout is set up and shows any text.
            ConfigAssetLoader.LoadHudConfig();
            Entity = new EntityWorld().CreateEntity();
            var health = Entity.AddComponent(new HealthComponent(Sheet((StatType.Hp, 1000))));
            var go = HudObjectPool.Spawn(UiPaths.HUDParent);
            go.GetComponent<Follow>()!.leaveChildrenAlone = true; // a HUD that follows nothing: its own parts only
            Layout = go.GetComponent<HUDLayout>()!;
            Layout.Init(Entity, health.MaxHp, health.Hp, mode, showDamage);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// A critical or a heal overrides the element: critical fire takes CriticalDamage, and a fire
    /// heal on the hero takes HealDamage. Otherwise the element and the target choose, with
    /// physical damage falling to NORMAL_DAMAGE or DmgOnChar. The rows list onHero, critical, heal,
    /// whereas DamageTextInfo takes heal, critical, onHero.
    /// </summary>
    [Theory]
    [InlineData(SkillDamageType.Fire, false, false, false, TextStyleId.DmgOnEnemyFire)]
    [InlineData(SkillDamageType.Fire, true, false, false, TextStyleId.DmgOnCharFire)]
    [InlineData(SkillDamageType.Ice, false, false, false, TextStyleId.DmgOnEnemyIce)]
    [InlineData(SkillDamageType.Lightning, true, false, false, TextStyleId.DmgOnCharLightning)]
    [InlineData(SkillDamageType.Poison, false, false, false, TextStyleId.DmgOnEnemyPoison)]
    [InlineData(SkillDamageType.Physic, false, false, false, TextStyleId.NORMAL_DAMAGE)]
    [InlineData(SkillDamageType.Physic, true, false, false, TextStyleId.DmgOnChar)]
    [InlineData(SkillDamageType.Fire, false, true, false, TextStyleId.CriticalDamage)]
    [InlineData(SkillDamageType.Undefined, false, false, true, TextStyleId.HealDamage)]
    [InlineData(SkillDamageType.Fire, true, false, true, TextStyleId.HealDamage)]
    public void A_number_takes_its_style_from_critical_then_heal_then_element_and_who_was_hit(SkillDamageType type, bool onHero, bool critical, bool heal, TextStyleId style) =>
        Assert.Equal(style, HUDLayout.StyleOf(new DamageTextInfo(120, type, heal, critical, onHero, Direction.Left)));

    /// <summary>
    /// A value of exactly 1 still earns the icon and 0 does not. Without a critical there is no
    /// icon whatever the size, and IconOf then returns null.
    /// </summary>
    [Theory]
    [InlineData(SkillDamageType.Fire, true, 120f, "icon_critFire")]
    [InlineData(SkillDamageType.Ice, true, 5f, "icon_critIce")]
    [InlineData(SkillDamageType.Physic, true, 1f, "icon_crit")]
    [InlineData(SkillDamageType.Fire, true, 0f, null)]
    [InlineData(SkillDamageType.Fire, false, 120f, null)]
    public void Only_a_critical_of_at_least_one_carries_the_icon_of_its_element(SkillDamageType type, bool critical, float value, string? icon) =>
        Assert.Equal(icon, HUDLayout.IconOf(new DamageTextInfo(value, type, false, critical, false, Direction.Left))?.SpriteName);

    [Fact]
    public void A_critical_below_one_reads_resist_on_the_normal_view()
    {
        using var f = new Fixture();
        // At 0.4 the critical flag no longer selects the critical view: the hit queues on the
        // normal one, with a word in place of the number and no icon.
        f.Layout.ShowHit(new DamageTextInfo(0.4f, SkillDamageType.Fire, false, true, false, Direction.Left));
        Assert.Equal(1, f.Layout.normalView!.Pending);
        Assert.Equal(0, f.Layout.criticalView!.Pending);
        f.World.Step();
        var text = f.Layout.normalView.Live.Single();
        Assert.Equal(KV.Core.Text.LocalizedTerms.RESIST, text.label.Text);
        Assert.Null(text.icon);
    }

    [Fact]
    public void A_critical_fire_hit_pops_on_the_critical_view_with_its_icon_and_shows_the_hp_bar()
    {
        using var f = new Fixture();
        // The bar reads the entity's health, not the hit, so the health is lowered first: 880 of
        // 1000 gives 0.88. ShowHit alone would not take the 120.7 off.
        f.Entity.GetComponent<HealthComponent>()!.SetHp(880);
        f.Layout.ShowHit(new DamageTextInfo(120.7f, SkillDamageType.Fire, false, true, false, Direction.Right));
        f.World.Step();
        var text = f.Layout.criticalView!.Live.Single();
        // The fraction is cut off, not rounded, or 120.7 would read 121.
        Assert.Equal("120", text.label.Text);
        Assert.Equal("icon_critFire", text.icon!.SpriteName);
        Assert.True(f.Layout.isVisible);
        Assert.True(f.Layout.hpBar!.GameObject.ActiveSelf);
        Assert.Equal(0.88f, f.Layout.hpBar.Value, 3);
    }

    [Fact]
    public void Three_seconds_after_the_last_hit_the_hud_hides_and_a_retired_one_goes_back_to_the_pool()
    {
        using var f = new Fixture();
        f.Layout.ShowHit(new DamageTextInfo(50, SkillDamageType.Physic, false, false, false, Direction.Left));
        // The ticks add up: 2.9 seconds is still inside the three, and 3.1 is past them.
        f.Layout.Tick(2.9f);
        Assert.True(f.Layout.isVisible);
        f.Layout.Tick(0.2f);
        Assert.False(f.Layout.isVisible);
        Assert.False(f.Layout.hpBar!.GameObject.ActiveSelf);
        // Set once the HUD is already hidden, so the next tick, however short, retires it. The
        // layout then drops its view and bar references, and code holding a retired layout must
        // expect null there.
        f.Layout.removeWhenHidden = true;
        f.Layout.Tick(0.01f);
        Assert.False(f.Layout.GameObject.ActiveSelf);
        Assert.Null(f.Layout.normalView);
        Assert.Null(f.Layout.hpBar);
    }

    [Fact]
    public void With_texts_only_the_bars_stay_hidden_and_without_numbers_the_words_still_show()
    {
        // Each fixture has its own block, so the first world is disposed before the second one is
        // created.
        using (var f = new Fixture(HudDisplayMode.TextDamage))
        {
            f.Layout.ShowHit(new DamageTextInfo(50, SkillDamageType.Physic, false, false, false, Direction.Left));
            Assert.False(f.Layout.hpBar!.GameObject.ActiveSelf);
            Assert.Equal(1, f.Layout.normalView!.Pending);
        }
        // showDamage holds back the numbers only: the hit still brings up the health bar, and the
        // immune word still queues on the effect view.
        using (var f = new Fixture(HudDisplayMode.All, showDamage: false))
        {
            f.Layout.ShowHit(new DamageTextInfo(50, SkillDamageType.Physic, false, false, false, Direction.Left));
            Assert.Equal(0, f.Layout.normalView!.Pending);
            Assert.True(f.Layout.hpBar!.GameObject.ActiveSelf);
            f.Layout.ShowImmune();
            Assert.Equal(1, f.Layout.effectView!.Pending);
        }
    }

    [Fact]
    public void The_listener_shows_a_shield_soak_instead_of_the_damage_and_never_releases_the_heros_bars()
    {
        using var w = new PopupWorld();
        ConfigAssetLoader.LoadHudConfig();
        var world = new EntityWorld();
        var hero = world.CreateEntity();
        hero.AddComponent(new HealthComponent(Sheet((StatType.Hp, 1000))));
        var fight = new StubFight(hero);
        // StubFight gives no CameraObject, so the test puts a tagged main camera into the scene
        // itself.
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 1, -10);
        var pivots = new CharacterPivots(KV.Combat.CharacterViewComponent.Of(new GameObject("hero view")));
        var hud = hero.AddComponent(new CharacterHud(hero, 1000, 1000, pivots, HudDisplayMode.All, true));
        Assert.Equal(PromiseState.Resolved, hud.ready.State);
        var listener = new CombatHudListener(fight);

        w.Step(); // the follow places the HUD over the hero and shows its parts
        Assert.True(hud.Follow!.ChildrenShown);
        Assert.False(hud.Layout!.hpBar!.GameObject.ActiveSelf); // no hit yet: the parts it shows stay hidden
        Assert.False(hud.Layout.shieldBar!.GameObject.ActiveSelf);
        // The 40 at the end is the soaked amount and the text that appears, not the 300. It goes
        // to the normal view although the hit is flagged critical.
        listener.OnDamage(null, new DamageEventArgs(null, hero, 0, 300, true, SkillDamageType.Fire, 40));
        w.Step();
        var shown = hud.Layout!.normalView!.Live.Single();
        Assert.Equal("40", shown.label.Text);
        Assert.Empty(hud.Layout.criticalView!.Live);

        listener.OnDeath(null, new DeathEventArgs(null, hero, [], [], KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Neutral, null));
        // The hero's layout keeps its bar after a death event, unlike the monster's below.
        Assert.NotNull(hud.Layout.hpBar);

        // A monster's bars go back to the pool on its death, out from under its HUD, so its follower never shows them again.
        var monster = world.CreateEntity();
        monster.AddComponent(new HealthComponent(Sheet((StatType.Hp, 500))));
        var monsterHud = monster.AddComponent(new CharacterHud(monster, 500, 500,
            new CharacterPivots(KV.Combat.CharacterViewComponent.Of(new GameObject("monster view"))), HudDisplayMode.All, true));
        // Kept in a local because the layout's own reference is null after the death, and the
        // released bar still has to be inspected.
        var bar = monsterHud.Layout!.hpBar!;
        listener.OnDeath(null, new DeathEventArgs(null, monster, [], [], KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Neutral, null));
        Assert.Null(monsterHud.Layout.hpBar);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.False(bar.Transform.IsChildOf(monsterHud.HudObject!.Transform));
        // Showing the children again would reactivate a bar still parented under the HUD, which is
        // why the release has to detach it as well as hide it.
        monsterHud.Follow!.SetChildrenShown(true);
        Assert.False(bar.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The least a CombatHudListener needs here: Hero lets it tell the hero from a monster, and
    /// World is taken from that entity. The stage listeners are discarded, so no stage event
    /// arrives and the test calls OnDamage and OnDeath itself.
    /// </summary>
    private sealed class StubFight(Entity hero) : IFightHudSource
    {
        public EntityWorld? World => hero.World;
        public Entity? Hero => hero;
        public GameObject? CameraObject => null;
        public int StageCount => 1;
        public KV.Combat.Dungeon.IDungeonStageConfig? DungeonConfig => null;
        public void AddStageStartedListener(Action<int, int> listener) { }
        public void AddStageClearedListener(Action<int, int> listener) { }
    }
}
