/*
 * Checks two parts of the fight screen at three levels of set-up. The fill and stack tests feed a
 * hand-built icon view with a stub display inside a bare HudHost. The icon row test runs the
 * gallery fight and changes the hero's real modifiers. The boss test builds the battle interface
 * from its template in a PopupWorld and fills the fight's entity world itself. Views are driven by
 * direct calls to Show, Refresh or Tick, so each assertion reads the result of the call just
 * before it.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Combat.World;
using KV.Config;
using KV.Skills.Modifiers;
using KV.Dev.FightHudGallery;
using Kelvaron.Game.Tests.Popups;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;
using CharacterRole = KV.Combat.World.CharacterRole;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The hero's modifier icons and the boss panels of the fight screen.</summary>
public sealed class PanelTests
{
    /// <summary>
    /// A stub whose time left can be changed between two Show calls on the same object, while
    /// stacks, icon and marker stay as constructed. That lets a test run the time down without
    /// waiting for frames.
    /// </summary>
    private sealed class Display(float remaining, int stacks, string icon = "icon_atk", bool marker = false) : ModifierDisplay
    {
        public float Remaining = remaining;
        public float RemainingSeconds() => Remaining;
        public int Stacks() => stacks;
        public bool HasIcon() => icon.Length > 0 && icon != "_NoIcon";
        public string IconName() => icon;
        public bool Marker() => marker;
    }

    /// <summary>
    /// Wires the view by hand, with each widget on a game object of its own, since no template
    /// fills the fields here. Callers open a HudHost before calling it.
    /// </summary>
    private static KV.CB.U.Modifier Icon()
    {
        var go = new GameObject("icon");
        var view = go.AddComponent<KV.CB.U.Modifier>();
        view.icon = new GameObject("sprite").AddComponent<UISprite>();
        view.fill = new GameObject("fill").AddComponent<UISprite>();
        view.lbStacks = new GameObject("stacks").AddComponent<UILabel>();
        view.marker = new GameObject("marker");
        return view;
    }

    /// <summary>
    /// One stack leaves the label empty, three give "[b]3" with its bold tag. The marker is
    /// switched on in both rows, so it doesn't depend on the stack count.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(3, "[b]3")]
    public void Stacks_show_from_two_up(int stacks, string text)
    {
        using var hud = new HudHost();
        var view = Icon();
        view.Show(new Display(5, stacks, marker: true));
        Assert.Equal(text, view.lbStacks!.Text);
        Assert.True(view.marker!.ActiveSelf);
    }

    [Fact]
    public void The_fill_is_the_time_left_of_the_longest_seen_until_the_icon_hides()
    {
        using var hud = new HudHost();
        var view = Icon();
        var d = new Display(8, 1);
        view.Show(d);
        Assert.Equal(1f, view.fill!.FillAmount);
        // The largest time seen stays 8 when 6 is shown, so the fill is 6 / 8 = 0.75.
        d.Remaining = 6;
        view.Show(d);
        Assert.Equal(0.75f, view.fill.FillAmount);
        // Hiding puts the largest time back to -1. The next Show with 6 seconds left then takes 6
        // as the new largest, and the fill is 6 / 6 = 1 instead of 0.75 again.
        view.Hide();
        Assert.Equal(-1f, view.LargestRemaining);
        Assert.False(view.GameObject.ActiveSelf);
        view.Show(d);
        Assert.Equal(1f, view.fill.FillAmount);
    }

    [Theory]
    [InlineData("_NoIcon", false)]
    [InlineData("", false)]
    [InlineData("icon_atk_up", true)]
    public void A_modifier_without_an_icon_is_not_shown(string icon, bool has) =>
        Assert.Equal(has, new SkillModifierDisplay(new GalleryBuff(icon, 5, 1, 1)).HasIcon());

    [Fact]
    public void The_icon_row_shows_the_first_five_modifiers_with_icons_and_hides_the_rest()
    {
        using var g = new FightHudGalleryTests.Gallery();
        // The hero and the loaded HUD are both needed below: one carries the modifiers, the other
        // holds the row that shows them.
        Assert.True(g.Until(() => g.Driver is { Fight.Hero: not null, HudLoaded: true }));
        g.Step();
        var status = g.Host.FindObjectsOfType<KV.C.M.Status>(true).Single();
        var character = g.Driver.Fight.Hero!.GetComponent<KV.Skills.SkillCharacter>()!;
        // Starts from an empty row, so that modifiers the hero already had can't take up slots in
        // the count below.
        character.RemoveAllModifiers();
        status.Refresh();
        Assert.All(status.Views, v => Assert.False(v!.GameObject.ActiveSelf));

        character.AddModifier(new GalleryBuff("_NoIcon", 30, 1, 10));
        // Seven modifiers now stand for five views. "_NoIcon" was added first yet uses up no slot,
        // so icon_buff0 to icon_buff4 fill the row and icon_buff5 is left out.
        for (int i = 0; i < 6; i++) character.AddModifier(new GalleryBuff("icon_buff" + i, 30, 1, 20 + i));
        status.Refresh();
        Assert.All(status.Views, v => Assert.True(v!.GameObject.ActiveSelf));
        Assert.Equal(["icon_buff0", "icon_buff1", "icon_buff2", "icon_buff3", "icon_buff4"], status.Views.Select(v => v!.icon!.SpriteName));
    }

    /// <summary>
    /// With boss set to false the entity differs only in lacking the Boss role, so a panel that
    /// passes it over can only do so for that reason. The components go on before Enable, and each
    /// entity has the same character id, so panels are told apart by entity or group and not by
    /// name.
    /// </summary>
    private static Entity Boss(EntityWorld world, string group, bool boss = true)
    {
        var e = world.CreateEntity();
        e.Group = group;
        e.AddComponent(new EntityTypeComponent(EntityType.Creature));
        e.AddComponent(new HealthComponent(Sheet((StatType.Hp, 1000))));
        var role = e.AddComponent(new CharacterRoleComponent());
        if (boss) role.Add(CharacterRole.Boss);
        e.AddComponent(new BuildParametersComponent(new BuildParameters().Set(BuildKey.CharacterId, new CharacterId(107, 1))));
        e.Enable();
        return e;
    }

    [Fact]
    public void Boss_panels_stay_hidden_until_a_boss_comes_then_take_group_B_first_and_no_more_than_they_are()
    {
        var fight = new GalleryFight(new GameObject("camera"));
        using var w = new PopupWorld(c =>
        {
            // The view reads its fight through this binding, so entities added to fight.World
            // further down are the ones it finds.
            c.InjectionBinder.Bind<KV.Combat.Hud.IFightHudSource>().ToValue(fight);
            c.InjectionBinder.Bind<DungeonId>().ToValue(FightHudGalleryContext.Dungeon);
            c.InjectionBinder.Bind<KV.ES.MainCharacterData>().ToValue(new KV.ES.MainCharacterData());
            c.InjectionBinder.Bind<KV.Combat.CC.ResurrectSignal>().ToSingleton();
            FightHudBindings.Map(c.InjectionBinder, c.CommandBinder, c.MediationBinder);
        });
        var root = UiTreeOf(w);
        var monster = root.GetComponentInChildren<KV.CB.U.Monster>(true)!;
        w.Step();
        var panels = monster.panels;
        Assert.Equal(2, panels.Length);
        monster.Tick(0);
        Assert.All(panels, p => Assert.False(p.root!.ActiveSelf));

        // Three bosses compete for two panels, and the order of creation works against the
        // expected result: a C boss comes first and a B creature without the role second. The B
        // boss, made third, must still take panel 0, a C boss gets panel 1, and the third boss
        // isn't tracked.
        Boss(fight.World, "C");
        Boss(fight.World, "B", boss: false);
        var b = Boss(fight.World, "B");
        Boss(fight.World, "C");
        monster.Tick(0);
        Assert.Same(b, panels[0].Boss);
        Assert.Equal("C", panels[1].Boss!.Group);
        Assert.Equal(2, monster.Tracked.Count);
        Assert.All(panels, p => Assert.True(p.root!.ActiveSelf));
        Assert.Equal("Gravelord Kethra", panels[0].lbName!.Text);
        Assert.Equal("100%", panels[0].lbPercent!.Text);
    }

    /// <summary>
    /// Hangs the battle interface under the UI_1 camera, from where the caller looks up the monster
    /// view, inactive objects included.
    /// </summary>
    private static GameObject UiTreeOf(PopupWorld w)
    {
        var template = w.Host.Resources.GetTemplate(KV.Core.Resources.UiPaths.BattleInterface)!;
        return KV.Core.Resources.UiTree.AddChild(KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_1), template);
    }
}
