using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>The hero's own figure in a real fight holds its weapon in the hands its look outside fights shows.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroFightFigureTests
{
    [Theory]
    [InlineData(HeroType.Vodire, new[] { "Hand_R" })]
    [InlineData(HeroType.Vezivi, new[] { "Hand_R", "Hand_L" })]
    [InlineData(HeroType.Ilsara, new[] { "Hand_R" })]
    public void The_heros_fight_figure_draws_a_blade_in_each_hand_its_weapon_takes(HeroType hero, string[] hands)
    {
        using var game = WinScreen.NewPlayerInDungeon(hero);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.Hero.CharacterOfOrNull()?.SceneObject() is not null, 900));
        var model = logic.Hero!.CharacterOfOrNull()!.SceneObject()!;
        var figure = model.Transform.Find("Renderer")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;

        // The worn look's weapon surface draws the blades, one on each hand the weapon takes, and the figure's own
        // blades (its bones named "weapon") give way to it.
        var surface = model.Transform.FindDescendant(KV.Content.Templates.WeaponLookTemplates.SurfaceName)!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        var drawn = Enumerable.Range(0, surface.Bones.Length)
            .Where(b => !surface.IsBoneHidden(b) && surface.SharedMesh!.Parts.Any(p => p.Bone == b))
            .Select(b => HandOf(surface.Bones[b]))
            .ToList();
        Assert.Equal(hands.Order(StringComparer.Ordinal), drawn.Order(StringComparer.Ordinal));
        Assert.All(Enumerable.Range(0, figure.Bones.Length).Where(b => figure.Bones[b].GameObject.Name == "weapon"), b => Assert.True(figure.IsBoneHidden(b)));
        // A pair of blades is one look: both the same length.
        var lengths = Enumerable.Range(0, figure.Bones.Length).Where(b => figure.Bones[b].GameObject.Name == "weapon")
            .Select(b => MathF.Round(figure.Bones[b].LocalScale.X, 3)).Distinct();
        Assert.Single(lengths);
    }

    private static string HandOf(Transform bone)
    {
        for (var t = bone; t is not null; t = t.Parent)
            if (t.GameObject.Name.StartsWith("Hand_", StringComparison.Ordinal)) return t.GameObject.Name;
        return "none";
    }
}
