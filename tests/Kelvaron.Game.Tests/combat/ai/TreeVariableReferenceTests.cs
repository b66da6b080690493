/*
 * Builds trees that refer to shared variables and checks that each reference found in them has a
 * key. Collect walks the nodes and hands every node, exit condition and service to Refs, which
 * finds the references by reflection and labels them with owner and field for the failure message.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.AI;
using KV.Content.Templates;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>The shipped trees that name their states, counters and cooldowns through the tree's variable tables.</summary>
public sealed class TreeVariableReferenceTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public TreeVariableReferenceTests() => GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData("Gloam_Archer")]
    [InlineData("Gloam_Oracle")]
    public void Every_reference_of_a_built_tree_resolves_to_a_named_variable(string tag)
    {
        var tree = Utils.LoadConfig(tag)!.BuildTree(1f);
        var refs = new List<(string Owner, TreeVariableRef Ref)>();
        Collect(tree.Root, refs);

        // Without this check the loop below would pass on an empty list, for instance if the
        // reference fields stopped being public.
        Assert.NotEmpty(refs);
        foreach (var (owner, reference) in refs) Assert.False(string.IsNullOrEmpty(reference.Key), owner + " names no variable");
    }

    private static void Collect(AiNode node, List<(string, TreeVariableRef)> refs)
    {
        foreach (var c in node.ExitConditions) Refs(c, refs);
        foreach (var s in node.Services) Refs(s, refs);
        Refs(node, refs);
        switch (node)
        {
            case AiComposite composite:
                foreach (var child in composite.children) Collect(child, refs);
                break;
            case AiDecorator { child: { } child }:
                Collect(child, refs);
                break;
        }
    }

    /// <summary>
    /// GetFields returns public fields, so private fields and properties are not seen. A null field
    /// fails the type pattern and is skipped, and references held inside a list are not unpacked.
    /// </summary>
    private static void Refs(object owner, List<(string, TreeVariableRef)> refs)
    {
        foreach (var field in owner.GetType().GetFields())
        {
            if (field.GetValue(owner) is TreeVariableRef reference) refs.Add((owner.GetType().Name + "." + field.Name, reference));
        }
    }
}
