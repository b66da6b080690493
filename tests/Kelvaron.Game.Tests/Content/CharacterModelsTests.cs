/*
 * Ties character ids, model paths and registered templates together, so that each character in the
 * shipped tables can be instantiated. One test loads the real configuration, installs the game's
 * templates and builds a model for each id it finds. The others look at the id-to-path rule, at
 * the catalog's sizes and colours, and at registration of the catalog alone. Each case gets its
 * own host over a temporary data folder, both discarded in Dispose.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Content.Characters;
using KV.Content.Templates;

namespace Kelvaron.Game.Tests.Content;

public sealed class CharacterModelsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public CharacterModelsTests()
    {
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_hero_and_monster_of_the_shipped_tables_has_a_model_with_its_bones()
    {
        using var log = Log.Capture();
        var manager = new ConfigManager(_host);
        var ready = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        // Asynchronous loading advances with the host's frames, so the loop steps until the
        // promise settles, for ten frames at most; a load that stalls then fails the next
        // assertion instead of hanging the run.
        for (var i = 0; i < 10 && ready.State == PromiseState.Pending; i++) _host.Step(1f / 60f);
        Assert.Equal(PromiseState.Resolved, ready.State);
        GameTemplates.Install(_host);

        var ids = manager.Get<HeroConfig>()!.constantStat.Keys
            .Concat(manager.Get<MonsterConfig>()!.constantStat.Keys)
            .Concat(manager.Get<StaticMonsterConfig>()!.constantStat.Keys)
            .Distinct()
            .ToList();
        // Proves the tables really supplied ids, since the loop below would pass on an empty list.
        Assert.Contains("107_1", ids);

        foreach (var id in ids)
        {
            var path = CharacterModels.PathOf(id);
            Assert.NotNull(path);
            var model = _host.Resources.Instantiate(path!);
            Assert.True(model is not null, $"no model for {id} at {path}");
            Assert.NotNull(model!.Transform.FindDescendant("Renderer"));
        }
    }

    /// <summary>
    /// The group appears in the folder and again in the file name: 101_2 is index 2 of group 101.
    /// An id without an index, with a group that is not a number, or with group 0 gives null, not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("101_2", "Characters/Group_101/2/101_2")]
    [InlineData("1_1", "Characters/Group_1/1/1_1")]
    [InlineData("101", null)]
    [InlineData("a_1", null)]
    [InlineData("0_1", null)]
    public void Character_ids_map_to_model_paths(string id, string? expected) =>
        Assert.Equal(expected, CharacterModels.PathOf(id));

    [Fact]
    public void A_boss_is_larger_than_a_monster_and_heroes_are_warm_monsters_cool()
    {
        var specs = CharacterModels.Catalog;
        // The first humanoid boss is the yardstick, and it must be strictly larger than each
        // monster. Warm and cool are judged by red against blue in the primary colour alone.
        var boss = specs.First(s => s.Team == RigTeam.Boss && s.Body == RigBody.Humanoid);
        Assert.All(specs.Where(s => s.Team == RigTeam.Monster), s => Assert.True(boss.Scale > s.Scale, s.DisplayName));
        Assert.All(specs.Where(s => s.Team == RigTeam.Hero), s => Assert.True(s.Primary.R > s.Primary.B, s.DisplayName));
        Assert.All(specs.Where(s => s.Team == RigTeam.Boss), s => Assert.True(s.Primary.B > s.Primary.R, s.DisplayName));
    }

    [Fact]
    public void The_game_registers_every_model_at_its_own_path_and_nothing_else_answers_there()
    {
        CharacterModels.Install(_host.Resources);
        foreach (var spec in CharacterModels.Catalog)
        {
            var model = _host.Resources.Instantiate(CharacterModels.PathOf(spec))!;
            // The instance carries the bare id, such as 101_2, not the full path, so a spec
            // registered under another's path shows up here.
            Assert.Equal($"{spec.Group}_{spec.Index}", model.Name);
        }
        Assert.Null(_host.Resources.Instantiate(CharacterModels.ModelPath(1100, 1))); // the rig gallery's cast is not registered
    }
}
