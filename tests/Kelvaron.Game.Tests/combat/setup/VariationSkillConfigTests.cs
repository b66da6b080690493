using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Setup;
using KV.Config;
using KV.Skills;
using KV.Combat.Skills;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>
/// A variation monster (the frost slime, 101_2) fights with the frame configuration its own skill row names, not
/// with the plain slime's: in the real fight of node 1-2 its normal attack chills, the plain slime's does not.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class VariationSkillConfigTests
{
    private static readonly SkillId NormalAttack = new("101_NormalAttack1_1");

    private static bool Chills(object frames) =>
        frames is SkillFrameConfig config && string.Join("\n", config.events).Contains("\"MovementSpeed\"", StringComparison.Ordinal);

    [Fact]
    public void The_frost_slime_loads_its_own_chilling_attack_in_the_real_fight_and_the_plain_slime_keeps_the_plain_one()
    {
        using var game = GameDriver.Boot(startScene: KV.Feature.DS.DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived(KV.Feature.DS.DungeonSelectorScene.SceneName));
        KV.Feature.DS.DungeonSelectorLaunch.RequestFight(new DungeonId(1, 2, Difficulty.Normal));
        game.Host.Scenes.LoadScene(KV.Feature.DS.DungeonSelectorScene.SceneName);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var config = game.Get<ConfigManager>();
        var tables = config.Get<HeroAndMonsterConfig>();

        // The frost slime's own attack is asked for under its variation id, from its own folder.
        var linked = new SkillId("1012_NormalAttack1_1");
        Assert.Contains((linked, "1012_NormalAttack1_1", true), SetupCombatCmd.PreloadRequestOf(new CharacterId("101_2"), tables).Skills);
        Assert.Contains((NormalAttack, "101_NormalAttack1_1", false), SetupCombatCmd.PreloadRequestOf(new CharacterId("101_1"), tables).Skills);

        // What the fight's set-up preloaded for each slime (a second request answers from that cache); the frost
        // slime's is found under its variation id and, for older requests, under the plain id.
        object? Preloaded(string character, SkillId asked, bool inCharacterFolder)
        {
            var request = new PreloadRequest(new CharacterId(character));
            request.Skills.Add((asked, "1012_NormalAttack1_1", inCharacterFolder));
            (SkillId, object)[]? pairs = null;
            ResourcePreload2.LoadCharacterSkillConfigs(request).Then(p => pairs = p);
            return pairs?.Single(p => p.Item1.Equals(asked)).Item2;
        }
        Assert.True(Chills(Preloaded("101_2", linked, true)!));
        Assert.True(Chills(Preloaded("101_2", NormalAttack, false)!));
        (SkillId, object)[]? plain = null;
        ResourcePreload2.LoadCharacterSkillConfigs(SetupCombatCmd.PreloadRequestOf(new CharacterId("101_1"), tables)).Then(p => plain = p);
        Assert.False(Chills(plain!.Single(p => p.Item1.Equals(NormalAttack)).Item2));

        // What a spawned frost slime's skills load.
        var frost = new EquippedSkillsComponent(null, null, new CharacterId("101_2"), config, [1], [], [], new AcceptAllSkillFilter(), null);
        Assert.Contains((linked, "1012_NormalAttack1_1", true), frost.SkillEntries);
        Assert.True(game.Until(() => frost.Configs.Count > 0, 120));
        // It fights under the slime's own number, as the plain attack would, with the configuration the fight prepared.
        var attack = frost.Configs.Single(c => c.Id.Equals(NormalAttack)).Frames;
        Assert.True(Chills(attack));
        Assert.Same(Preloaded("101_2", linked, true), attack);
    }
}
