namespace KV.AI;

/// <summary>The result of a node's tick. <see cref="None"/>: the node has not run since its last reset.</summary>
[JsonEnumAsNumber]
public enum AiNodeStatus
{
    Failure = 0,
    Success = 1,
    Running = 2,
    None = 3,
}

/// <summary>Tree-editor debugging marks; kept in documents, never read by the tick.</summary>
[Flags]
[JsonEnumAsNumber]
public enum AiBreakpoint
{
    None = 2,
    OnEnter = 4,
    OnExit = 8,
    OnSuccess = 16,
    OnFailure = 32,
}

/// <summary>The hook in which a service acts (the stored name <c>AfterExcute</c> is the documents' spelling).</summary>
[JsonEnumAsNumber]
public enum ServicePhase
{
    OnEnter = 0,
    OnExit = 1,
    AfterExcute = 2,
}

/// <summary>
/// A node of a behaviour tree. A parent ticks a child only through <see cref="Run"/>, which runs the enter
/// hooks on a fresh entry, tests the guard conditions on every tick, executes, runs the services and the exit
/// hooks. Statuses persist between ticks: that is how running nodes continue and composites keep their place.
/// </summary>
public abstract class AiNode
{
    public AiBreakpoint Breakpoint { get; set; } = AiBreakpoint.None;
    public bool Enable { get; set; } = true;
    // The guard conditions and services; an empty list is let go once the node is bound (and made again when asked
    // for), so a tick reads no list object for a node that has none: most nodes of a tree have neither.
    private List<AiCondition>? _exitConditions;
    private List<AiService>? _services;

    public List<AiCondition> ExitConditions
    {
        get => _exitConditions ??= new();
        set => _exitConditions = value;
    }

    public bool GetWeightFromnkey { get; set; }
    public bool IsShowChildren { get; set; } = true;
    public string KeyGetWeight { get; set; } = "normal";
    public string? Name { get; set; }
    public Vector2 Position { get; set; }
    public List<AiService> Services
    {
        get => _services ??= new();
        set => _services = value;
    }

    [JsonIgnoreMember] public AiNodeStatus Status { get; set; } = AiNodeStatus.None;

    public float Weight { get; set; }

    [JsonIgnoreMember] public AiTree? Tree { get; set; }

    // Whether this node's first tick was noted among the kinds the game met.
    private bool _tickNoted;

    /// <summary>The editor's display text.</summary>
    public virtual string Title => GetType().Name;

    /// <summary>The tree's aggressive value; 0 without a tree.</summary>
    public float AggressiveValue => Tree?.AggressiveValue ?? 0f;

    public virtual void OnStart(AiContext context) { }

    public virtual void Move(float dx, float dy) => Position += new Vector2(dx, dy);

    public virtual void Bind(AiTree tree)
    {
        Tree = tree;
        TreeVariableRefs.BindAll(this, tree);
        if (_exitConditions is { Count: 0 }) _exitConditions = null;
        if (_services is { Count: 0 }) _services = null;
        if (_exitConditions is { } conditions) foreach (var condition in conditions) condition.Bind(tree);
        if (_services is { } services) foreach (var service in services) service.Bind(tree);
    }

    public virtual void Configure(AICfg config)
    {
        if (_exitConditions is { } conditions) foreach (var condition in conditions) condition.Configure(config);
        if (_services is { } services) foreach (var service in services) service.Configure(config);
    }

    public virtual void ResetStatus() => Status = AiNodeStatus.None;

    public abstract AiNodeStatus Execute(AiContext context, float dt);

    public virtual void OnEnter(AiContext context) { }

    public virtual void OnExit(AiContext context) { }

    public virtual void Abort(AiContext context) { }

    /// <summary>What a disabled node yields when ticked.</summary>
    public virtual AiNodeStatus DisabledStatus() => AiNodeStatus.Failure;

    /// <summary>The once-per-tree start: the node's own hook, its services, then its conditions' own hooks.</summary>
    public void Start(AiContext context)
    {
        OnStart(context);
        if (_services is { } services) for (var i = 0; i < services.Count; i++) services[i].OnStart(context, this);
        if (_exitConditions is { } conditions) for (var i = 0; i < conditions.Count; i++) conditions[i].OnStart(context);
    }

    /// <summary>The tick.</summary>
    public AiNodeStatus Run(AiContext context, float dt)
    {
        if (!Enable) return DisabledStatus();
        context.NoteRan(this);
        NoteTick();
        var conditions = _exitConditions;
        var services = _services;
        if (Status != AiNodeStatus.Running)
        {
            OnEnter(context);
            if (conditions is not null) for (var i = 0; i < conditions.Count; i++) conditions[i].OnEnter(context);
            if (services is not null) for (var i = 0; i < services.Count; i++) services[i].OnEnter(context, this);
        }

        if (conditions is not null && !CheckConditions(context, dt))
        {
            Status = AiNodeStatus.Failure;
            Exit(context);
            Abort(context);
            return AiNodeStatus.Failure;
        }

        Status = Execute(context, dt);
        if (services is not null)
        {
            for (var i = 0; i < services.Count; i++)
            {
                services[i].NoteTick();
                services[i].AfterExecute(context, this, dt);
            }
        }
        if (Status == AiNodeStatus.Running) return AiNodeStatus.Running;
        Exit(context);
        return Status;
    }

    /// <summary>The exit hooks of the node, its conditions and its services; changes no status.</summary>
    public void Exit(AiContext context)
    {
        OnExit(context);
        if (_exitConditions is { } conditions) for (var i = 0; i < conditions.Count; i++) conditions[i].OnExit(context);
        if (_services is { } services) for (var i = 0; i < services.Count; i++) services[i].OnExit(context, this, Status);
    }

    /// <summary>True when every guard condition succeeds; stops at the first that does not.</summary>
    public bool CheckConditions(AiContext context, float dt)
    {
        if (_exitConditions is not { } conditions) return true;
        for (var i = 0; i < conditions.Count; i++)
        {
            conditions[i].NoteTick();
            if (conditions[i].Execute(context, dt) != AiNodeStatus.Success) return false;
        }
        return true;
    }

    private void NoteTick()
    {
        if (_tickNoted) return;
        _tickNoted = true;
        KV.Skills.KindsMet.AiNode(GetType());
    }

    public void AddCondition(AiCondition condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ExitConditions.Add(condition);
        if (Tree is not null) condition.Bind(Tree);
    }

    public void AddService(AiService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        Services.Add(service);
        if (Tree is not null) service.Bind(Tree);
    }

    /// <summary>Ends a running child as an abort does: a task gets its exit hooks, anything else is aborted.</summary>
    internal static void AbortChild(AiNode child, AiContext context)
    {
        if (child.Status != AiNodeStatus.Running) return;
        if (child is AiTask) child.Exit(context);
        else child.Abort(context);
    }
}

/// <summary>A leaf that acts.</summary>
public abstract class AiTask : AiNode;

/// <summary>
/// A question. It stands as a leaf or guards another node; ticked as a node while disabled it yields success.
/// </summary>
public abstract class AiCondition : AiNode
{
    public bool Expanded = true;

    [JsonIgnoreMember] public AiNodeStatus LastStatus { get; set; } = AiNodeStatus.None;

    public abstract AiNodeStatus Test(AiContext context, float dt);

    public override AiNodeStatus Execute(AiContext context, float dt) => LastStatus = Test(context, dt);

    public override AiNodeStatus DisabledStatus() => AiNodeStatus.Success;

    protected static AiNodeStatus Of(bool result) => result ? AiNodeStatus.Success : AiNodeStatus.Failure;
}

/// <summary>A node with an ordered list of children.</summary>
public abstract class AiComposite : AiNode
{
    public List<AiNode> children = new();

    public int ChildCount => children.Count;

    public override void OnStart(AiContext context)
    {
        for (var i = 0; i < children.Count; i++) children[i].Start(context);
    }

    public override void Move(float dx, float dy)
    {
        base.Move(dx, dy);
        foreach (var child in children) child.Move(dx, dy);
    }

    public override void Bind(AiTree tree)
    {
        base.Bind(tree);
        children ??= new();
        foreach (var child in children) child.Bind(tree);
    }

    public override void Configure(AICfg config)
    {
        base.Configure(config);
        foreach (var child in children) child.Configure(config);
    }

    public override void ResetStatus()
    {
        Status = AiNodeStatus.None;
        for (var i = 0; i < children.Count; i++) children[i].ResetStatus();
    }

    public override void Abort(AiContext context)
    {
        for (var i = 0; i < children.Count; i++) AbortChild(children[i], context);
    }

    /// <summary>Exits every running child (the common exit of the ordered composites).</summary>
    protected void ExitRunningChildren(AiContext context)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Status == AiNodeStatus.Running) children[i].Exit(context);
        }
    }

    public void AddChild(AiNode? node)
    {
        if (node is not null) children.Add(node);
    }

    public AiNode? GetChild(int index) => index >= 0 && index < children.Count ? children[index] : null;

    public void InsertChild(int index, AiNode? node)
    {
        if (node is not null) children.Insert(Math.Clamp(index, 0, children.Count), node);
    }

    public void MoveChildDown(int index)
    {
        if (index >= 0 && index < children.Count - 1) (children[index], children[index + 1]) = (children[index + 1], children[index]);
    }

    public void MoveChildUp(int index)
    {
        if (index >= 1 && index < children.Count) (children[index], children[index - 1]) = (children[index - 1], children[index]);
    }

    public void ClearChildren() => children.Clear();

    public void RemoveChild(AiNode? node)
    {
        if (node is not null) children.Remove(node);
    }

    public void RemoveChildAt(int index)
    {
        if (index >= 0 && index < children.Count) children.RemoveAt(index);
    }
}

/// <summary>A node that wraps one child.</summary>
public abstract class AiDecorator : AiNode
{
    public AiNode? child;

    public AiNode? GetChild() => child;

    public void SetChild(AiNode? node) => child = node;

    public override void OnStart(AiContext context) => child?.Start(context);

    public override void Move(float dx, float dy)
    {
        base.Move(dx, dy);
        child?.Move(dx, dy);
    }

    public override void Bind(AiTree tree)
    {
        base.Bind(tree);
        child?.Bind(tree);
    }

    public override void Configure(AICfg config)
    {
        base.Configure(config);
        child?.Configure(config);
    }

    public override void ResetStatus()
    {
        Status = AiNodeStatus.None;
        child?.ResetStatus();
    }

    public override void Abort(AiContext context)
    {
        if (child is not null) AbortChild(child, context);
    }

    /// <summary>Resets a child that finished on an earlier tick, so that it runs again from a clean state.</summary>
    protected void RestartFinishedChild()
    {
        if (child is { Status: AiNodeStatus.Success or AiNodeStatus.Failure }) child.ResetStatus();
    }
}

/// <summary>A pass-through group: the child's result, success without one.</summary>
[ClassAlias("NodeGroup,")]
[NodeMenu("Utility/Node Group")]
public class NodeGroup : AiDecorator
{
    public override AiNodeStatus Execute(AiContext context, float dt) => child?.Run(context, dt) ?? AiNodeStatus.Success;
}

/// <summary>The top node of a tree.</summary>
[ClassAlias("Root")]
public sealed class Root : NodeGroup;

/// <summary>
/// A small object a node calls around its ticks: when it is entered, after every execute and when it exits.
/// </summary>
public abstract class AiService
{
    public bool isExpanded = true;

    [JsonIgnoreMember] public AiTree? Tree { get; set; }

    public virtual string Title => GetType().Name;

    public float AggressiveValue => Tree?.AggressiveValue ?? 0f;

    private bool _tickNoted;

    /// <summary>Notes this service's first call among the kinds the game met.</summary>
    internal void NoteTick()
    {
        if (_tickNoted) return;
        _tickNoted = true;
        KV.Skills.KindsMet.AiNode(GetType());
    }

    public virtual void OnStart(AiContext context, AiNode node) { }

    /// <summary>Joins the tree; the tree-variable references in this service's fields are bound with it.</summary>
    public virtual void Bind(AiTree tree)
    {
        Tree = tree;
        TreeVariableRefs.BindAll(this, tree);
    }

    public virtual void Configure(AICfg config) { }

    public virtual void OnEnter(AiContext context, AiNode node) { }

    public abstract void AfterExecute(AiContext context, AiNode node, float dt);

    public virtual void OnExit(AiContext context, AiNode node, AiNodeStatus status) { }

    /// <summary>The tree's cooldown preset of <paramref name="key"/>; null for an empty key or without a tree.</summary>
    public CooldownPreset? FindCooldownPreset(string? key) =>
        string.IsNullOrEmpty(key) || Tree is null ? null : Tree.FindCooldownPreset(key);
}

/// <summary>A spare check that nodes could carry; nothing in the game derives from it yet.</summary>
public abstract class AiNodeCheck
{
    public bool enable = true;
    public bool expanded = true;

    [JsonIgnoreMember] public bool LastResult { get; private set; } = true;

    public virtual string Title => GetType().Name;

    public virtual void OnStart(AiContext context, AiNode node) { }

    public virtual void Bind(AiTree tree) { }

    public virtual void Configure(AICfg config) { }

    public virtual void OnEnter(AiContext context, AiNode node) => LastResult = true;

    public virtual void OnExit(AiContext context, AiNode node) { }

    public abstract bool Check(AiContext context, AiNode node, float dt);

    public bool Evaluate(AiContext context, AiNode node, float dt) => LastResult = Check(context, node, dt) || !enable;
}
