/*
 * Checks a ConfigManager constructed from another manager instead of from a loader. Each test
 * first prepares the shared manager as loaded, still loading, or loaded with a damaged table, then
 * builds the private one over it and calls LoadAll. The outcome of that call depends on the state
 * the shared manager is in at that moment.
 */
using Kelvaron.Engine;
using KV.Config;
using static Kelvaron.Game.Tests.Config.ConfigFixtures;

namespace Kelvaron.Game.Tests.Config;

/// <summary>A manager made over another one's models: it reads no file, and what is registered in it stays in it.</summary>
public class PrivateConfigManagerTests
{
    [Fact]
    public void It_reads_no_file_answers_with_the_shared_models_and_keeps_its_own_registrations()
    {
        var loader = Complete();
        var shared = LoadReady(loader);
        // Counted after the shared load, so an equal count later shows that the private manager
        // requested nothing from the loader.
        var requested = loader.Requested.Count;

        var own = new ConfigManager(shared);
        var ready = own.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);

        // The promise is already resolved when LoadAll returns, even in async mode; nothing has to
        // be stepped.
        Assert.Equal(PromiseState.Resolved, ready.State);
        Assert.True(own.IsReady);
        Assert.Same(shared, own.Shared);
        Assert.Equal(requested, loader.Requested.Count);
        Assert.Same(shared.Get<HeroAndMonsterConfig>(), own.Get<HeroAndMonsterConfig>());
        Assert.Same(shared.Get<DungeonConfig>(), own.Get<DungeonConfig>());
        Assert.Equal(shared.HeroCommonSkillText, own.HeroCommonSkillText);

        // A model registered in the private manager replaces the shared one there only.
        var replacement = Read<DungeonConfig>("{}");
        own.Register(replacement, "{}");
        Assert.Same(replacement, own.Get<DungeonConfig>());
        Assert.NotSame(replacement, shared.Get<DungeonConfig>());
        // A second private manager over the same shared one still sees the shared table, so the
        // registration did not leak.
        var next = new ConfigManager(shared);
        next.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        Assert.Same(shared.Get<DungeonConfig>(), next.Get<DungeonConfig>());
    }

    [Fact]
    public void Over_a_manager_that_is_not_loaded_it_fails_and_never_reports_ready()
    {
        // With the deferred loader the shared load has started but not finished when the private
        // manager asks for it. That manager fails at once and does not wait.
        var loader = Complete(deferred: true);
        var shared = new ConfigManager(loader);
        shared.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);

        var own = new ConfigManager(shared);
        var ready = own.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);

        Assert.Contains("not loaded", RejectionOf(ready).Message);
        Assert.Equal(ConfigManagerState.Failed, own.State);
        Assert.False(own.TryGet<DungeonConfig>(out _));
    }

    [Fact]
    public void A_table_the_shared_load_left_out_stays_out_and_is_named_as_damaged()
    {
        var loader = Complete();
        // The cut-off JSON has to be in place before the shared load runs.
        loader.Files["DungeonConfig"] = "{ \"nodes\": ";
        var shared = LoadReady(loader);

        var own = new ConfigManager(shared);
        own.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);

        // One damaged table does not stop the manager from becoming ready, so code that needs that
        // table must expect Get to throw.
        Assert.True(own.IsReady);
        Assert.Equal(["DungeonConfig"], own.DamagedTables.Select(d => d.FileName));
        Assert.Throws<KeyNotFoundException>(() => own.Get<DungeonConfig>());
    }
}
