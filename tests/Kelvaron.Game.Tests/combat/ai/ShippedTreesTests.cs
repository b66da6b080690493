/*
 * Checks that the behaviour trees in the default data load, build and differ from one another. The
 * constructor installs the game templates into the test's own host before a test body runs, and
 * Dispose releases that host afterwards. One list of tags feeds both the load test and the
 * comparison of node kinds, while the monster table is searched as text for AI names that lack a
 * tree resource.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using Kelvaron.Game.Tests.combat;
using KV.AI;
using KV.Content.Templates;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>The behaviour trees shipped with the default data: one per AI tag the monster table names, plus the hero's.</summary>
public sealed class ShippedTreesTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public ShippedTreesTests() => GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    private static readonly string[] AllTags =
        ["Melee_Basic", "Melee_Heavy", "Ranged_Kite", "Caster_Support", "Flyer_Dive", "Turret_Guard", "Boss_Kethra", "CHARACTER_1", "MONSTER_TEST"];

    public static TheoryData<string> Tags => new(AllTags);

    [Theory]
    [MemberData(nameof(Tags))]
    public void Every_tree_loads_by_its_tag_without_a_fault_and_has_a_body(string tag)
    {
        // The capture opens before the load, so errors logged while reading the config and while
        // building the tree both reach the assertion.
        using var log = Log.Capture();
        var config = _test.Settle(Utils.LoadConfigAsync(tag), tag);

        var tree = config!.BuildTree(1f);

        Assert.Empty(log.Errors);
        Assert.NotNull(tree.Root.child);
    }

    [Fact]
    public void Every_monster_table_ai_name_has_a_tree()
    {
        var text = _test.Host.Resources.LoadText("Config/General/MonsterConfig")!;
        // The table is searched as raw text, so a pair such as "ai": "Melee_Basic" yields
        // Melee_Basic wherever it is nested. An empty value does not match, because the group
        // needs at least one character.
        var names = System.Text.RegularExpressions.Regex.Matches(text, "\"ai\"\\s*:\\s*\"([^\"]+)\"").Select(m => m.Groups[1].Value).Distinct();
        foreach (var name in names) Assert.True(_test.Host.Resources.Exists(Utils.PathOf(name)), name);
    }

    [Fact]
    public void Each_kind_fights_with_its_own_set_of_moves()
    {
        var signatures = new Dictionary<string, string>();
        foreach (var tag in AllTags)
        {
            var tree = Utils.LoadConfig(tag)!.BuildTree(1f);
            var kinds = new SortedSet<string>(StringComparer.Ordinal);
            Collect(tree.Root, kinds);
            // The ordinal sorted set makes the signature independent of visiting order and
            // repetition. Two trees that merely arrange the same node kinds differently get equal
            // strings and fail the distinct count below.
            signatures[tag] = string.Join(",", kinds);
        }
        Assert.Equal(signatures.Count, signatures.Values.Distinct().Count());
        Assert.Contains("FlyAroundTarget", signatures["Flyer_Dive"]);
        Assert.Contains("SetPhaseService", signatures["Boss_Kethra"]);
        Assert.Contains("MoveBackward", signatures["Ranged_Kite"]);
        Assert.Contains("Jump", signatures["Melee_Basic"]);
        Assert.Contains("GuardBreak", signatures["Melee_Heavy"]);
    }

    /// <summary>
    /// Walks the tree depth first and records runtime type names, including those of exit
    /// conditions and services. A leaf or a decorator with a null child ends the descent.
    /// </summary>
    private static void Collect(AiNode node, ISet<string> kinds)
    {
        kinds.Add(node.GetType().Name);
        foreach (var c in node.ExitConditions) kinds.Add(c.GetType().Name);
        foreach (var s in node.Services) kinds.Add(s.GetType().Name);
        switch (node)
        {
            case AiComposite composite:
                foreach (var child in composite.children) Collect(child, kinds);
                break;
            case AiDecorator { child: { } child }:
                Collect(child, kinds);
                break;
        }
    }
}
