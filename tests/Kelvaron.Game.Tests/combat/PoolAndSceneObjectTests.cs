/*
 * Covers the object pool and the creature scene object that draws its model from it. A creature
 * whose path is defined in the pool gets its model at once and gives it back on Destroy; one
 * without a definition loads its model over a frame and ignores visual calls until then. The small
 * models come from Model, while the rig test uses an installed character model.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.World;
using KV.CO.P;
using KV.Config;

namespace Kelvaron.Game.Tests.combat;

public sealed class PoolAndSceneObjectTests : IDisposable
{
    /// <summary>
    /// Game objects need a current engine host. xUnit makes a new instance of the class for each
    /// test, so hosts and their objects are not shared between tests.
    /// </summary>
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Builds root, then a child called Renderer, then one part for each name. The parts' renderers
    /// start disabled, so a test can tell that the creature enabled them.
    /// </summary>
    private static Template Model(string name, params string[] renderers) => new(name, () =>
    {
        var root = new GameObject(name);
        var model = new GameObject("Renderer");
        model.Transform.SetParent(root.Transform, false);
        foreach (var r in renderers)
        {
            var part = new GameObject(r);
            part.Transform.SetParent(model.Transform, false);
            part.AddComponent<MeshRenderer>().Enabled = false;
        }
        return root;
    });

    [Fact]
    public void Registering_a_path_twice_is_silent_with_the_same_template_and_fails_with_another()
    {
        var pool = new Pool2("P");
        var template = Model("a");
        pool.AddDefinition("a", template);
        pool.AddDefinition("a", template);
        // The second template has the same name and shape but is another instance, and that alone
        // makes it a conflict.
        Assert.Equal("Definition with path a is duplicated with different prefab",
            Assert.Throws<ArgumentException>(() => pool.AddDefinition("a", Model("a"))).Message);
        Assert.Equal("Null or empty path", Assert.Throws<ArgumentException>(() => pool.AddDefinition("", template)).Message);
        Assert.Equal("P: Cannot find definition for path: 'b'", Assert.Throws<KeyNotFoundException>(() => pool.Take("b")).Message);
    }

    [Fact]
    public void Prewarmed_copies_come_back_active_with_their_first_rotation_and_scale()
    {
        var pool = new Pool2("P");
        pool.AddDefinition("a", Model("a"), 2);
        pool.AddDefinition("none", Model("none"), 0);
        pool.Prewarm();
        Assert.Equal(2, pool.Buckets["a"].free.Count);
        // A definition with a count of 0 is skipped by Prewarm and does not even get an empty
        // bucket.
        Assert.False(pool.Buckets.ContainsKey("none"));

        var item = pool.Take("a");
        Assert.True(item.GameObject.ActiveSelf);
        // The copy came from the two prewarmed ones; a total of 3 would mean that Take had made a
        // new one.
        Assert.Equal(2, pool.Buckets["a"].all.Count);
        item.Transform.LocalScale = new Vector3(3, 3, 3);
        var once = 0;
        // The handler is dropped after it runs: two returns follow, and the count stays at 1.
        item.AddOneShotReturnHandler(() => once++);
        pool.Return(item);
        pool.Take("a");
        pool.Return(item);

        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.Equal(1, once);
        Assert.False(item.GameObject.ActiveSelf);
        // 5 starts with 2 copies, while 1 stays at 1 and does not drop to 0.
        Assert.Equal(2, Pool2.StartSize(5));
        Assert.Equal(1, Pool2.StartSize(1));
    }

    [Fact]
    public void A_pooled_creature_takes_the_last_weapon_enables_its_renderers_and_unlinks_on_return()
    {
        var pool = new Pool2("CharacterGameObjectPool");
        // Two parts share the name weapon, at indexes 1 and 2; the creature must settle on index
        // 2, the last.
        pool.AddDefinition("101_1", Model("m", "body", "weapon", "weapon"));
        var entity = new EntityWorld().CreateEntity();
        var creature = new CreatureSceneObject(new CharacterId("101_1"), entity, new Vector3(1, 2, 0), pool);

        // No frame has been stepped: a pooled model resolves the promise inside the constructor.
        Assert.Equal(PromiseState.Resolved, creature.LoadingPromise.State);
        Assert.Same(creature.Renderers[2], creature.WeaponRenderer);
        Assert.All(creature.Renderers, r => Assert.True(r.Enabled));
        // The model stays inactive after construction, even though its renderers are enabled.
        Assert.False(creature.SceneObject!.ActiveSelf);
        var link = creature.SceneObject.GetComponent<KV.C.E.Reference>()!;
        Assert.Same(entity, link.Entity);

        // Destroy clears the link before the copy can serve another creature; otherwise a reused
        // model would still point at the old entity.
        creature.Destroy();
        Assert.Null(link.Entity);
        Assert.Single(pool.Buckets["101_1"].free);
    }

    [Fact]
    public void Scale_and_renderer_calls_before_loading_change_nothing()
    {
        var entity = new EntityWorld().CreateEntity();
        using var log = Log.Capture();
        // Without a pool definition the model is loaded, which takes a frame.
        var creature = new CreatureSceneObject(new CharacterId("101_1"), entity, Vector3.Zero, new Pool2("P"));

        Assert.Equal(PromiseState.Pending, creature.LoadingPromise.State);
        creature.SetLocalScale(new Vector3(2, 2, 2));
        creature.HideRenderers();
        // The scale of 2 is not kept for later: without a model, LocalScale reads as zero.
        Assert.Equal(Vector3.Zero, creature.LocalScale);
        Assert.Equal(SceneObjectSource.Unmanaged, creature.Source);
        // The missing definition is logged as an error but does not throw, and the creature goes
        // on to load the model itself.
        Assert.Contains(log.Errors, e => e.Message.Contains("Cannot find definition for path: '101_1'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_weapon_of_a_rig_model_hides_and_shows_by_name_within_its_one_skinned_mesh()
    {
        var resources = EngineHost.RequireCurrent().Resources;
        // The character models must be installed before GetTemplate can find one by its path.
        KV.Content.Characters.CharacterModels.Install(resources);
        var pool = new Pool2("CharacterGameObjectPool");
        pool.AddDefinition("1_1", resources.GetTemplate(CreatureSceneObject.ModelPath(new CharacterId("1_1")))!);
        var creature = new CreatureSceneObject(new CharacterId("1_1"), new EntityWorld().CreateEntity(), Vector3.Zero, pool);
        // The search has to include inactive objects, because a creature's model is still inactive
        // at this point.
        var figure = creature.SceneObject!.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
        int weapon = Array.FindIndex(figure.Bones, b => b.Name == CreatureSceneObject.WeaponRendererName);
        // FindIndex gives -1 when no bone has the name, which would make the checks below
        // meaningless.
        Assert.True(weapon >= 0);

        // The rig has one mesh for the whole figure, so hiding the weapon hides its bone;
        // disabling the renderer would take the body away too, which the check on the body bone
        // guards against.
        creature.DisableRenderersNamed(CreatureSceneObject.WeaponRendererName);
        Assert.True(figure.IsBoneHidden(weapon));
        Assert.False(figure.IsBoneHidden(Array.FindIndex(figure.Bones, b => b.Name == "body")));
        creature.ShowRenderers();
        Assert.False(figure.IsBoneHidden(weapon));
    }
}
