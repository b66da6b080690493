using KV.AI;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>A task that answers a script of statuses (the last one repeats) and counts its hooks.</summary>
internal sealed class ScriptedTask(params AiNodeStatus[] script) : AiTask
{
    private int _tick;

    public int Enters { get; private set; }
    public int Exits { get; private set; }
    public int Executes { get; private set; }
    public List<string> Log { get; } = new();

    public override void OnEnter(AiContext context)
    {
        Enters++;
        Log.Add("enter");
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        Executes++;
        Log.Add("execute");
        var status = script.Length == 0 ? AiNodeStatus.Success : script[Math.Min(_tick, script.Length - 1)];
        _tick++;
        return status;
    }

    public override void OnExit(AiContext context)
    {
        Exits++;
        Log.Add("exit");
    }
}

/// <summary>A condition that answers a script of results (the last one repeats) and counts its hooks.</summary>
internal sealed class ScriptedCondition(params bool[] script) : AiCondition
{
    private int _tick;

    public int Tests { get; private set; }
    public int Enters { get; private set; }
    public int Exits { get; private set; }

    public override void OnEnter(AiContext context) => Enters++;

    public override void OnExit(AiContext context) => Exits++;

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        Tests++;
        var result = script.Length == 0 || script[Math.Min(_tick, script.Length - 1)];
        _tick++;
        return result ? AiNodeStatus.Success : AiNodeStatus.Failure;
    }
}

/// <summary>A service that counts its hooks.</summary>
internal sealed class CountingService : AiService
{
    public int Enters { get; private set; }
    public int Afters { get; private set; }
    public int Exits { get; private set; }

    public override void OnEnter(AiContext context, AiNode node) => Enters++;

    public override void AfterExecute(AiContext context, AiNode node, float dt) => Afters++;

    public override void OnExit(AiContext context, AiNode node, AiNodeStatus status) => Exits++;
}

internal static class AiTestTrees
{
    /// <summary>A context over a tree whose root holds <paramref name="top"/>; no entity, no world.</summary>
    public static AiContext ContextFor(AiNode? top)
    {
        var tree = new AiTree();
        tree.root.child = top;
        tree.Root.Bind(tree);
        var context = new AiContext(null, null, null, 1f, tree, null);
        context.Start();
        return context;
    }

    /// <summary>Ticks <paramref name="node"/> directly <paramref name="ticks"/> times and returns the statuses.</summary>
    public static AiNodeStatus[] Tick(AiNode node, int ticks, AiContext? context = null)
    {
        context ??= ContextFor(null);
        var results = new AiNodeStatus[ticks];
        for (var i = 0; i < ticks; i++) results[i] = node.Run(context, 0.1f);
        return results;
    }

    public static AiNodeStatus S(char c) => c switch
    {
        'S' => AiNodeStatus.Success,
        'F' => AiNodeStatus.Failure,
        'R' => AiNodeStatus.Running,
        _ => AiNodeStatus.None,
    };

    /// <summary>"SSR" → Success, Success, Running.</summary>
    public static AiNodeStatus[] Script(string text) => text.Select(S).ToArray();
}
