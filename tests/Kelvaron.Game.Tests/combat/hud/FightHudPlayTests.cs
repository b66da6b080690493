using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Combat.World;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The real game, headless, in its first fight: the fight's screen loads, and a hit through the damage pipeline pops a number over the monster.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightHudPlayTests
{
    [Fact]
    public void The_first_fight_shows_its_screen_and_the_heros_hits_pop_numbers_over_the_monsters()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(heroWalks: true); // the hero walks on to where the monsters come
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));

        var bar = game.Find<BUView>()!;
        Assert.StartsWith("STAGE: 1/", bar.lbStage!.Text);
        Assert.NotNull(bar.AetherBar);
        Assert.Same(logic.Hero, game.Find<KV.C.M.MainView>()!.Hero);
        Assert.NotNull(logic.Hero!.GetComponent<CharacterHud>());

        // The first wave arrives as the hero, fighting by itself, walks in.
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count > 0, 2400), "no monster came");
        var monsters = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature);
        Assert.All(monsters, m => Assert.NotNull(m.GetComponent<MonsterNavigator>()));
        Assert.All(monsters, m => Assert.Equal(1, m.GetComponent<NavigatorMarkerComponent>()!.Value));
        Assert.Null(logic.Hero.GetComponent<MonsterNavigator>());
        Assert.Same(game.Get<KV.ES.MainCharacterData>(), logic.Hero.GetComponent<MainCharacterLinkComponent>()!.MainCharacterData);
        var monster = monsters[0];
        Assert.True(game.Until(() => monster.GetComponent<CharacterHud>()?.Layout is not null, 600));
        monster.GetComponent<HealthComponent>()!.AddDamage(Kelvaron.Game.Tests.Combat.Damage.DamageWorld.Hit(logic.Hero, 1f));
        var layout = monster.GetComponent<CharacterHud>()!.Layout!;
        Assert.True(game.Until(() => layout.isVisible && layout.normalView!.Live.Count + layout.criticalView!.Live.Count > 0, 120),
            "no number popped over the hit monster");

        // Four more hits a frame apart: a number is lifted a line over the one before only while that line stays under 70
        // above the view's base; none climbs past it.
        for (int hit = 0; hit < 4; hit++)
        {
            monster.GetComponent<HealthComponent>()!.AddDamage(Kelvaron.Game.Tests.Combat.Damage.DamageWorld.Hit(logic.Hero, 1f));
            game.Step(1);
        }
        Assert.True(game.Until(() => layout.normalView!.Pending == 0 && layout.criticalView!.Pending == 0, 30));
        Assert.True(layout.normalView!.Live.Count + layout.criticalView!.Live.Count >= 4);
        foreach (var view in new[] { layout.normalView, layout.criticalView })
            Assert.All(view.Live, t => Assert.True(t.startPosition.Y < view.baseOffset.Y + 70f,
                $"a number of {view.GameObject.Name} started {t.startPosition.Y - view.baseOffset.Y:0.#} above its base"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Theory]
    [InlineData(0.39f)]
    [InlineData(0.8f)]
    public void The_heros_health_bar_is_drawn_as_one_band_as_long_as_its_share_of_health_and_as_tall_as_the_bar(float share)
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var panel = game.Find<KV.C.M.MainView>()!;
        Assert.True(game.Until(() => panel.Hero is not null, 60));
        var health = logic.Hero!.GetComponent<HealthComponent>()!;
        health.SetHp((int)(health.MaxHp * share));
        // Long enough for the trail's delay and slide to end: it then stands where the health does.
        game.Step(90);

        // A band is drawn inside the fill's own rectangle (the whole bar), from its left end.
        var fill = panel.healthFill!;
        var trail = panel.trailingSlider!.GameObject.GetComponent<Kelvaron.Widgets.UISprite>()!;
        Rect track = default;
        var drawn = new List<Engine.Rendering.DrawCommand>();
        foreach (var camera in game.Host.FindObjectsOfType<Kelvaron.Widgets.UICamera>())
        {
            var corners = fill.WorldCorners;
            var low = camera.WorldToScreenPoint(corners[0]);
            var high = camera.WorldToScreenPoint(corners[2]);
            var rect = new Rect(low.X, camera.ScreenHeight - high.Y, high.X - low.X, high.Y - low.Y);
            var found = camera.DrawList.Commands.ToArray().Where(c => Math.Abs(c.Rect.X - rect.X) < 1.5f && Math.Abs(c.Rect.YMax - rect.YMax) < 1.5f).ToList();
            if (found.Count == 0) continue;
            track = rect;
            drawn = found;
        }
        Rect Band(Kelvaron.Widgets.UISprite sprite) => Assert.Single(drawn, c => c.Kind == Engine.Rendering.DrawKind.Rect
            && c.Color.R == sprite.Color.R && c.Color.G == sprite.Color.G && c.Color.B == sprite.Color.B).Rect;

        float ratio = (float)health.Hp / health.MaxHp;
        foreach (var band in new[] { Band(fill), Band(trail) })
        {
            Assert.Equal(track.Y, band.Y, 1);
            Assert.Equal(track.Height, band.Height, 1);
            Assert.InRange(band.Width, track.Width * ratio - 3, track.Width * ratio + 3);
        }
        Assert.Equal(HudNumbers.Text(health.Hp) + "/" + HudNumbers.Text(health.MaxHp), panel.lbHealth!.Text);
    }
}