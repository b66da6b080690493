/*
 * Boots a test host, loads the combat gallery scene and checks it through the count of live
 * entities and the lines it writes to the log. Node and Service are static state, so Dispose sets
 * the node back and unsets the combat context once the host is gone.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Core;
using KV.Dev.CombatWorld;

namespace Kelvaron.Game.Tests.features.dev;

[Collection("boot")]
public sealed class CombatWorldGalleryTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose()
    {
        // A node left here would still be set for the next user of the gallery, and the test
        // expects 1_6_Normal to load first.
        CombatWorldGallery.Node = new KV.Config.DungeonId(1, 6, KV.Config.Difficulty.Normal);
        _test.Dispose();
        Service.Unset<KV.Combat.CC.CombatContext>();
    }

    [Fact]
    public void The_gallery_builds_a_node_with_its_hero_and_a_monster_at_every_spawn_point_and_a_key_picks_another()
    {
        Service.Init();
        SceneCatalog.RegisterAll(_test.Host.Scenes, true, typeof(CombatWorldGallery).Assembly);
        using var log = Log.Capture();
        _test.Host.Scenes.LoadScene(CombatWorldGallery.SceneName);

        int Shown() => _test.Host.FindObjectsOfType<KV.C.E.Reference>().Count(r => r.Entity is { IsEnabled: true } && r.GameObject.ActiveSelf);
        // Eleven is the 10 spawn points plus the hero. On a timeout the failure message is the
        // captured log.
        Assert.True(_test.StepUntil(() => Shown() == 11, 120), string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.Contains(log.Entries, e => e.Message == "Combat world gallery: 1_6_Normal, 3 stages, 10 spawn points, hero at 2");
        Assert.Contains(log.Entries, e => e.Message ==
            "Combat world gallery: preloaded 7 characters; the script has 3 stages, 6 waves, 2 gates, 2 stage activators");

        _test.Host.Input.SetKey(Key.T, true);
        _test.Step();
        _test.Host.Input.SetKey(Key.T, false);
        Assert.True(_test.StepUntil(() => log.Entries.Any(e => e.Message.StartsWith("Combat world gallery: 401_101_Normal", StringComparison.Ordinal)), 120));
        Assert.Empty(log.Errors);
    }
}
