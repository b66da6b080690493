/*
 * Covers the life of a behaviour tree document: reading it from text, building independent trees,
 * writing it back, and keeping its variables, cooldown presets and pooled instances. Most tests
 * that need nodes share one JSON document, which Config splits into lines and BuildTree turns into
 * a tree. The remaining tests work on empty trees and need no document.
 */
using KV.AI;

namespace Kelvaron.Game.Tests.Combat.Ai;

public sealed class TreeDocumentTests
{
    /// <summary>
    /// The type names come in several forms: with namespace, assembly and version, with a bare
    /// trailing comma, and as a plain alias. All of them must resolve to the same kind of node
    /// class, so keep the variety when editing this text.
    /// </summary>
    private const string Document = """
        {
          "stateInfos": [ { "id": 1, "stateName": "rage" } ],
          "cooldownPreset": [ { "key": "slam", "cooldownService": { "key": "slamCd", "cooldown": { "minValue": 2, "maxValue": 2 } } } ],
          "root": {
            "child": {
              "__type__": "Some.Namespace.Sequence, Some-Assembly, Version=1.0",
              "__value__": {
                "Name": "attack",
                "GetWeightFromnkey": true,
                "ExitConditions": [ { "__type__": "KV.AI.InPhaseCondition, Game", "__value__": { "phase": 1 } } ],
                "Services": [ { "__type__": "SetPhaseService,", "__value__": { "_phase": 2, "phase": 2 } } ],
                "children": [
                  { "__type__": "Wait,", "__value__": { "duration": { "minValue": 0.5, "maxValue": 0.5 }, "getFrommKeyBoard": false } },
                  { "__type__": "Invert", "__value__": { "child": { "__type__": "RateCondition,", "__value__": { "rate": 0 } } } }
                ]
              }
            }
          }
        }
        """;

    /// <summary>
    /// Line endings are unified before the split, so the resulting array is the same whether the
    /// source was saved with LF or CRLF.
    /// </summary>
    private static AICfg Config(string name, string text = Document) =>
        new() { name = name, serializedData = text.ReplaceLineEndings("\r\n").Split("\r\n") };

    [Fact]
    public void A_document_reads_with_node_types_resolved_by_alias_whatever_their_namespace_and_assembly()
    {
        var tree = Config("doc-read").BuildTree(0.5f);

        var sequence = Assert.IsType<Sequence>(tree.Root.child);
        Assert.Equal("attack", sequence.Name);
        Assert.True(sequence.GetWeightFromnkey);
        // Phases are stored as zero-based numbers, so the 1 in the document reads as Phase2.
        Assert.Equal(AiPhase.Phase2, Assert.IsType<InPhaseCondition>(Assert.Single(sequence.ExitConditions)).phase);
        var service = Assert.IsType<SetPhaseService>(Assert.Single(sequence.Services));
        Assert.Equal(ServicePhase.AfterExcute, service._phase);
        Assert.Equal(0.5f, Assert.IsType<Wait>(sequence.children[0]).duration.maxValue);
        Assert.IsType<RateCondition>(Assert.IsType<Invert>(sequence.children[1]).child);
        Assert.Equal("slamCd", tree.FindCooldownPreset("slam")!.cooldownService.key);
        // Checks a nested node rather than the root, which shows that binding to the tree reaches
        // down through the children.
        Assert.Same(tree, sequence.children[0].Tree);
        Assert.Equal(0.5f, tree.AggressiveValue);
        Assert.True(tree.Built);
    }

    /// <summary>
    /// Both trees come from one config, so a node shared between them would carry the status of the
    /// first tree's tick into the second.
    /// </summary>
    [Fact]
    public void Each_build_is_a_separate_copy_whose_ticks_never_touch_another()
    {
        var config = Config("doc-copies");
        var one = config.BuildTree(1f);
        var two = config.BuildTree(1f);

        Assert.NotSame(one.Root, two.Root);
        Assert.NotSame(one.Root.child, two.Root.child);
        var context = new AiContext(null, config, null, 1f, one, null);
        context.Start();
        // The sequence has an InPhaseCondition for stored phase 1, which is Phase2. The value is
        // set after Start and before the tick that evaluates it.
        context.Blackboard.Set(AiPhase.Phase2, AiBlackboardKeys.Phase); // the sequence's guard
        // The first child waits 0.5 s, so a tick of 0.1 s leaves the first tree Running.
        context.Update(0.1f);

        Assert.Equal(AiNodeStatus.Running, one.Root.Status);
        Assert.Equal(AiNodeStatus.None, two.Root.Status);
        Assert.Equal(AiNodeStatus.None, ((Sequence)two.Root.child!).children[0].Status);
    }

    [Fact]
    public void An_unknown_node_type_is_logged_and_builds_an_empty_tree_that_always_succeeds()
    {
        // Building does not throw on the unknown type. The fault is visible through the captured
        // log and the null child, and the childless root then reports Success when ticked.
        using var log = Kelvaron.Engine.Log.Capture();
        var tree = Config("doc-unknown", """{"root":{"child":{"__type__":"System.IO.File, mscorlib","__value__":{}}}}""").BuildTree(1f);

        Assert.Null(tree.Root.child);
        Assert.Contains(log.Errors, e => e.Message.Contains("System.IO.File", StringComparison.Ordinal));
        var context = new AiContext(null, null, null, 1f, tree, null);
        context.Update(0.1f);
        Assert.Equal(AiNodeStatus.Success, tree.Root.Status);
    }

    [Fact]
    public void A_written_tree_reads_back_with_the_same_nodes()
    {
        var tree = Config("doc-write").BuildTree(1f);

        // The writer emits the short alias, without the namespace and assembly that the source
        // document carried, and the parser must accept its output as it is.
        var lines = Utils.WriteTree(tree)!;
        Assert.Contains(lines, l => l.Contains("\"__type__\": \"Sequence\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"GetWeightFromnkey\"", StringComparison.Ordinal));
        var back = Utils.ParseTree(lines)!;

        var sequence = Assert.IsType<Sequence>(back.Root.child);
        Assert.IsType<Wait>(sequence.children[0]);
        // The stored 2 must survive the round trip as Phase3, the third value counted from zero.
        Assert.Equal(AiPhase.Phase3, ((SetPhaseService)sequence.Services[0]).phase);
    }

    [Fact]
    public void New_variables_number_after_the_last_id_and_an_unknown_reference_reads_null()
    {
        var tree = new AiTree();
        Assert.Equal(1, tree.NewVariable(TreeVariableKind.State).id);
        // With id 7 added and id 1 removed, one entry is left. The next id is 8, so it follows the
        // highest remaining id and not the number of entries, which would give 2.
        tree.stateInfos.Add(new TreeVariableInfo { id = 7 });
        tree.RemoveVariable(tree.stateInfos[0], TreeVariableKind.State);
        Assert.Equal(8, tree.NewVariable(TreeVariableKind.State).id);

        // The ids in the list are now 7 and 8, so 3 refers to nothing. Its Name is the text
        // "null", whereas looking up a variable directly gives a null reference.
        var reference = new TreeVariableRef(TreeVariableKind.State) { stateId = 3 };
        reference.Bind(tree);
        Assert.Equal("null", reference.Name);
        Assert.Null(tree.FindVariable(0, TreeVariableKind.State));
    }

    [Fact]
    public void A_second_preset_of_one_key_is_refused_with_a_log_line()
    {
        var tree = new AiTree();
        using var log = Kelvaron.Engine.Log.Capture();
        Assert.NotNull(tree.AddCooldownPreset("a"));
        // The duplicate is reported by a null result and a log line, not by an exception, so
        // callers have to check what they get back.
        Assert.Null(tree.AddCooldownPreset("a"));
        Assert.True(log.Contains("Has Created preset with key a"));
    }

    [Fact]
    public void The_tree_pool_lends_each_instance_once_and_takes_it_back()
    {
        var pool = new AiTreePool();
        pool.Add("tag", new AiTree());
        var entry = pool.Take("tag");
        // The pool holds a single instance for this tag, and it is already lent out. An exhausted
        // tag throws InvalidOperationException, while a tag that was never added throws
        // KeyNotFoundException.
        Assert.Throws<InvalidOperationException>(() => pool.Take("tag"));
        pool.Return(entry);
        Assert.Same(entry, pool.Take("tag"));
        Assert.Throws<KeyNotFoundException>(() => pool.Take("other"));
    }
}
