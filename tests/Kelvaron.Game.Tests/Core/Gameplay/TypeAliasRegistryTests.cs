/*
 * Checks how class aliases in stored configuration become types. One test builds a small map from
 * the nested classes below; the others use the game's cached map and the registry the JSON readers
 * share. Values in the map are assembly-qualified names, so Type.GetType can turn them back into
 * classes. The last test follows an alias through a reader to a finished object.
 */
using Kelvaron.Engine.Json;
using KV.Core.Gameplay;

namespace Kelvaron.Game.Tests.Core.Gameplay;

/// <summary>The shared alias map that configuration readers resolve stored class aliases through.</summary>
public sealed class TypeAliasRegistryTests
{
    /// <summary>
    /// The base handed to Build. Being private, it can only be derived from inside this class, so
    /// the four classes below are its whole family.
    /// </summary>
    private abstract class Node;

    [ClassAlias("Shared")]
    private sealed class First : Node;

    [ClassAlias("Shared")]
    private sealed class Second : Node;

    [ClassAlias("Own")]
    private sealed class Derived : Node;

    private sealed class Unmarked : Node;

    [Fact]
    public void The_map_holds_marked_classes_of_the_bases_and_a_second_class_with_an_alias_already_taken_is_ignored()
    {
        var map = TypeAliasRegistry.Build(typeof(TypeAliasRegistryTests).Assembly, [typeof(Node)]);
        Assert.Equal(typeof(Derived).AssemblyQualifiedName, map["Own"]);
        // Either class may win, since the order in which reflection lists types is not something
        // to rely on. The test needs just one of them to hold the alias.
        Assert.Contains(map["Shared"], new[] { typeof(First).AssemblyQualifiedName, typeof(Second).AssemblyQualifiedName });
        Assert.DoesNotContain(map.Values, v => v == typeof(Unmarked).AssemblyQualifiedName);
    }

    [Fact]
    public void The_games_map_is_built_once_and_the_spawn_reader_reads_the_shipped_dungeons_through_it()
    {
        var map = TypeAliasRegistry.GetAliasMap();
        Assert.Same(map, TypeAliasRegistry.GetAliasMap());
        // An entry whose type cannot be loaded gives null, fails the pattern and is skipped, so
        // one loadable subclass is enough.
        Assert.Contains(map, kv => Type.GetType(kv.Value) is { } t && typeof(KV.ES.AbsRewardLogic).IsAssignableFrom(t));
        Assert.Contains(map, kv => Type.GetType(kv.Value) is { } t && typeof(KV.AI.AiNode).IsAssignableFrom(t));
        var registry = KV.Combat.Spawns.SpawnConfigJson.BuildRegistry();
        // Needed before the next check, because Assert.All passes on an empty collection.
        Assert.NotEmpty(registry.Snapshot());
        Assert.All(registry.Snapshot().Values, t => Assert.Contains(KV.Combat.Spawns.SpawnConfigJson.PolymorphicBases, b => b.IsAssignableFrom(t)));
    }

    [Fact]
    public void The_skill_frames_and_sound_configuration_read_their_typed_values_through_the_shared_map()
    {
        var map = TypeAliasRegistry.GetAliasMap();
        var registry = TypeAliasRegistry.Registry;
        Assert.Same(registry, TypeAliasRegistry.Registry);
        // Every alias of the shared map resolves, through the readers' table, to the class the map names.
        Assert.All(map, kv => Assert.True(registry.TryResolve(kv.Key, out var t) && t.AssemblyQualifiedName == kv.Value, kv.Key));
        // These two aliases are the full names of their classes, the form the JSON below stores.
        Assert.Equal(typeof(KV.Combat.Skills.Events.Actions.VfxAction).AssemblyQualifiedName, map["KV.Combat.Skills.Events.Actions.VfxAction"]);
        Assert.Equal(typeof(KV.Combat.Sfx.SfxBeHitCombatEvent).AssemblyQualifiedName, map["KV.Combat.Sfx.SfxBeHitCombatEvent"]);

        // The skill configuration's reader takes a typed value named in the shared map back as its own class.
        var action = new KV.Combat.Skills.JsonImport("""{"__type__": "KV.Combat.Skills.Events.Actions.VfxAction", "__value__": {"timeToLiveInSeconds": 2}}""")
            .ToObject<KV.Combat.Skills.Events.Actions.BaseAction>();
        // IsType accepts that exact class, not a subclass, and the whole number 2 is read into a
        // float field.
        Assert.Equal(2f, Assert.IsType<KV.Combat.Skills.Events.Actions.VfxAction>(action).timeToLiveInSeconds);
        // The requested type is object, to which any class can be assigned, so a type mismatch
        // cannot be what causes the exception.
        Assert.ThrowsAny<Exception>(() => new KV.Combat.Skills.JsonImport("""{"__type__": "System.IO.FileInfo", "__value__": {}}""").ToObject<object>());
    }
}
