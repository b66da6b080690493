/*
 * Steps through the modifier gallery with the right arrow key and checks what each chosen modifier
 * does to the dummy: its stats, its health, its materials and its damage type. Every test boots
 * the gallery scene afresh and waits until the driver exists and has its dummy, because the later
 * reads go through that dummy. From there the key presses choose an entry and the stepped frames
 * let the modifier act or run out.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Stats;
using KV.Dev.ModifierGallery;
using KV.Skills.Modifiers;
using Xunit;

namespace Kelvaron.Game.Tests.Features.Dev;

[Collection(GameDriver.Collection)]
public sealed class ModifierGalleryTests
{
    [Fact]
    public void The_arrow_keys_step_through_every_kind_and_each_puts_its_running_modifier_on_the_dummy()
    {
        using var game = GameDriver.Boot(startScene: ModifierGalleryScene.Name, developer: true);
        ModifierGalleryDriver? driver = null;
        Assert.True(game.Until(() => (driver = game.Host.FindObjectOfType<ModifierGalleryDriver>()) is { Dummy: not null }));

        var made = new List<string>();
        for (var i = 0; i < ModifierGalleryDriver.Entries.Count; i++)
        {
            // The press at the end of each round must move exactly one entry on, so the index and
            // the loop counter stay equal.
            Assert.Equal(i, driver!.Current);
            game.Step(20);
            // A name is kept only if its modifier is still running after 20 frames, so one that
            // was not applied or ended at once shows up as a gap in the comparison below.
            if (driver.Applied is { } applied && !applied.IsFinished()) made.Add(ModifierGalleryDriver.Entries[i].Name);
            game.Press(Key.RightArrow);
        }

        Assert.Equal(ModifierGalleryDriver.Entries.Select(e => e.Name), made);
        // The last press went past the final entry, so the selection has wrapped round to the
        // first.
        Assert.Equal(0, driver!.Current);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void The_burn_lowers_the_dummys_health_and_the_slow_its_speed_in_the_gallery()
    {
        using var game = GameDriver.Boot(startScene: ModifierGalleryScene.Name, developer: true);
        ModifierGalleryDriver? driver = null;
        Assert.True(game.Until(() => (driver = game.Host.FindObjectOfType<ModifierGalleryDriver>()) is { Dummy: not null }));
        var dummy = driver!.Dummy!.Entity!;
        game.Step();
        // The gallery opens on its first entry, under which the speed reads 1. At the end of the
        // test, with a later entry chosen, it reads 2 again, which shows that the lower value
        // belonged to the slow.
        Assert.Equal(1f, StatRead.Value(dummy.GetComponent<CharacterStats>()!, StatType.MoveSpeed), 3);

        while (driver.Applied?.Type() != ModifierKind.DamageOverTime) game.Press(Key.RightArrow);
        // Health is read once the burn is already chosen, so the drop over the next 70 frames, a
        // little more than a second, is the burn's own.
        var hp = dummy.GetComponent<HealthComponent>()!.Hp;
        game.Step(70);

        Assert.True(dummy.GetComponent<HealthComponent>()!.Hp < hp);
        Assert.Equal(2f, StatRead.Value(dummy.GetComponent<CharacterStats>()!, StatType.MoveSpeed), 3);
    }

    [Fact]
    public void The_frost_tint_stacks_over_the_dummys_figure_while_it_lasts_and_the_fire_combo_turns_its_attacks_to_fire()
    {
        using var game = GameDriver.Boot(startScene: ModifierGalleryScene.Name, developer: true);
        ModifierGalleryDriver? driver = null;
        Assert.True(game.Until(() => (driver = game.Host.FindObjectOfType<ModifierGalleryDriver>()) is { Dummy: not null }));
        var figure = driver!.Dummy!.SceneObject()!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Single(figure.SharedMaterials);

        while (!ModifierGalleryDriver.Entries[driver.Current].Name.StartsWith("Frost", StringComparison.Ordinal)) game.Press(Key.RightArrow);
        game.Step();
        // The overlay is added behind the figure's own material, which keeps index 0.
        Assert.Equal(2, figure.SharedMaterials.Length);
        Assert.Equal("FrostOverlay", figure.SharedMaterials[1].Name);
        // Duration is in seconds, turned into frames at 60 a second; the ten extra frames leave
        // room for the modifier to end and take its overlay off.
        game.Step((int)(ModifierGalleryDriver.Duration * 60) + 10);
        Assert.Single(figure.SharedMaterials);

        while (driver.Applied?.Type() != ModifierKind.ComboDamageType) game.Press(Key.RightArrow);
        game.Step();
        Assert.Equal(KV.Config.SkillDamageType.Fire,
            driver.Dummy.Entity!.GetComponent<SkillDamageTypeComponent>()!.GetDamageType(new KV.Config.SkillId("101_NormalAttack1_1")));
    }
}
