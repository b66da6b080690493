/*
 * Moves a character in a timed series of jumps around a target that is looked up afresh at each
 * jump. The constructor turns frame settings into seconds and, with no delay, makes the first jump
 * itself; Update then drives the series with separate timers for preparing, jumping and the event
 * shortly before the end. Jump builds a TeleportCellGrid, takes a landing from it, moves the
 * caster and may hand the skill a TeleportChainEffect, which runs on its own timers. The team mate
 * variant replaces only the target search. A hidden caster is shown again by the timed end in
 * Update or by Interrupt.
 */
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Movement;
using Mode = KV.Combat.Skills.Events.Actions.TeleportAction.AroundTargetMode;
using Side = KV.Combat.Skills.Events.Actions.TeleportAction.PreferredSide;

namespace KV.Skills;

/// <summary>
/// Blinks the caster around the first living enemy in a series of jumps: a prepare event ahead of each jump, a
/// landing on a random acceptable cell of a grid laid around the target, begin and end events (and one a little
/// before the end), the caster hidden between landing and reappearing when asked, and a line joining the old and
/// new place. With nobody to jump to, or no acceptable cell, a jump leaves the caster where it is.
/// </summary>
public class AroundTargetTeleportLogic : ILoopableElement
{
    private static readonly CharacterFilter[] LivingEnemies = [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe];
    /// <summary>What a running game has reported (each game its own, so games side by side each hear of it).</summary>
    private sealed class ReportedOnce : HashSet<string>;

    private readonly Mode config;
    private readonly SkillCharacter caster;
    private readonly IEnvironment? environment;
    private readonly Skill parentSkill;
    /// <summary>
    /// Null when the caster has no entity, no CharacterStats or no Invisible stat; the caster is
    /// then not hidden at all, renderers included.
    /// </summary>
    private readonly Stat? invisibleStat;
    private StatModifier? invisibleToggle;
    /// <summary>
    /// This and the next two fields come from frame counts and are kept in seconds, while
    /// config.duration and config.interval are compared with the timers as they stand, in seconds.
    /// </summary>
    private readonly float delay;
    private readonly float prepareDelay;
    private readonly float endPrecedingTime;
    private float delayTimer;
    private float prepareTimer;
    private bool prepared;
    private int prepareCount;
    private float jumpTimer;
    private int jumpCount;
    private bool endRaised;
    private float precedeTimer;
    private bool precedeRaised;

    public AroundTargetTeleportLogic(Mode config, SkillCharacter caster, IEnvironment? environment, Skill parentSkill)
    {
        this.config = config;
        this.caster = caster;
        this.environment = environment;
        this.parentSkill = parentSkill;
        if (Entity?.GetComponent<CharacterStats>() is { } stats && stats.TryGetStat(StatType.Invisible, out var invisible)) invisibleStat = invisible;
        delay = FrameTime.Default.ToSeconds(config.delay);
        prepareDelay = FrameTime.Default.ToSeconds(config.prepareDelay);
        // Measured from the start of the series, not from the jump: a delay of 0.5 s, a duration
        // of 0.3 s and an endPreceding worth 0.1 s give 0.7 s, which is 0.1 s before the first end
        // at 0.8 s.
        endPrecedingTime = delay + config.duration - FrameTime.Default.ToSeconds(config.endPreceding);
        // With no delay the first jump happens inside the constructor, so the fields Jump reads
        // must be set above this point, and events fire before the caller holds the object.
        if (delay == 0f)
        {
            Raise(config.prepareEventId);
            Jump();
            prepared = true;
            prepareCount++;
        }
        // A zero prepareDelay announces a jump right away: the second one if the branch above has
        // run, otherwise the first. The count check keeps a one-jump series from preparing a
        // second.
        if (prepareDelay == 0f && prepareCount < config.count)
        {
            Raise(config.prepareEventId);
            prepared = true;
            prepareCount++;
        }
    }

    public TeleportCellGrid? Grid { get; private set; }
    public int JumpCount => jumpCount;

    private Kelvaron.Ecs.Entity? Entity => (caster as DefaultSkillCharacter)?.Entity;

    /// <summary>The character the next jump lands around: the first one the environment finds of the searched kind.</summary>
    protected virtual SkillCharacter? FindTarget(SkillCharacter character, IEnvironment? env) =>
        env?.FindNearbyCharacters(character, Vector3.Zero, 999f, LivingEnemies) is { Count: > 0 } found ? found[0] : null;

    public void Update(float deltaTime)
    {
        if (IsFinished()) return;
        if (delayTimer < delay)
        {
            delayTimer += deltaTime;
            if (delayTimer >= delay)
            {
                Jump();
                prepared = false;
            }
            else
            {
                if (prepareCount < config.count) prepareTimer += deltaTime;
                if (prepareTimer >= prepareDelay && !prepared)
                {
                    prepared = true;
                    Raise(config.prepareEventId);
                    // Restarted at the first prepare, so the next one falls an interval later and
                    // keeps its lead: with a delay of 1 s, a prepareDelay of 0.4 s and an interval
                    // of 2 s, prepares come near 0.4 and 2.4 s, jumps near 1 and 3 s.
                    prepareTimer = 0f;
                    prepareCount++;
                }
            }
            precedeTimer += deltaTime;
            if (precedeTimer >= endPrecedingTime && !precedeRaised)
            {
                precedeRaised = true;
                Raise(config.endPrecedingEid);
                precedeTimer = 0f;
            }
            return;
        }
        jumpTimer += deltaTime;
        // The end is handled before the next jump because Jump clears endRaised and the timer
        // drops by an interval. With duration and interval both 0.5 s, the reverse order would
        // lose the end of the jump just finished.
        if (jumpTimer >= config.duration && !endRaised)
        {
            endRaised = true;
            Raise(config.endEventId);
            Spawn(config.ShowAppearPrefab());
            Reappear();
            precedeRaised = false;
        }
        if (jumpTimer >= config.interval && jumpCount < config.count)
        {
            // Subtracting keeps the overshoot, so long frames do not slow the series: 1.02 s with
            // a 1 s interval leaves 0.02 s.
            jumpTimer -= config.interval;
            Jump();
            prepared = false;
        }
        if (prepareCount < config.count)
        {
            prepareTimer += deltaTime;
            if (prepareTimer >= config.interval && !prepared)
            {
                prepared = true;
                prepareTimer -= config.interval;
                Raise(config.prepareEventId);
                prepareCount++;
            }
        }
        precedeTimer += deltaTime;
        if (precedeTimer >= endPrecedingTime && !precedeRaised)
        {
            precedeRaised = true;
            Raise(config.endPrecedingEid);
            // Places the next early event one interval later: with a threshold of 0.7 s and an
            // interval of 1 s, the timer falls to about -0.3 s and is due again about 1.7 s into
            // the series.
            precedeTimer -= config.interval;
        }
    }

    private void Jump()
    {
        var limits = (environment as DefaultEnvironment)?.MostLeftAndMostRightOfCurrentStage ?? (float.MinValue, float.MaxValue);
        var target = FindTarget(caster, environment);
        endRaised = false;
        // Counted before the target is checked, so a series with nobody around still uses up its
        // jumps and finishes.
        jumpCount++;
        if (target is null)
        {
            Once("Nobody to teleport around for the skill " + parentSkill.GetSkillId());
            EndAtOnce();
            return;
        }
        Grid = new TeleportCellGrid(config.row, config.column, config.size.X, config.size.Y, config.relativePos, limits.Item1, limits.Item2, config.blacklistRadius,
            target, config.ShowPreferedSide(), config.targetRadius, config.invert);
        var centre = Flat(target.Position());
        var from = Flat(caster.Position());
        var picked = jumpCount == 1 ? Grid.PickFirst(centre, from) : Grid.PickNext(centre);
        if (picked is not { } landing)
        {
            Once("No place to teleport to around the target of the skill " + parentSkill.GetCastingSource());
            EndAtOnce();
            return;
        }
        if (config.ground && environment?.MapColliders() is { } colliders && colliders.TryGroundAt(new Vector3(landing, 0f), out var y)) landing.Y = y;
        // The begin event and the disappear effect must come before the move, since Spawn reads
        // the caster's current position; the appear effect comes after it for the same reason.
        Raise(config.beginEventId);
        Spawn(config.ShowDisappearPrefab());
        if (config.ignoreGate) caster.SetPosition(new Vector3(landing, caster.Position().Z));
        else caster.DisplaceBy(new Vector3(landing - from, 0f));
        if (config.resetRoration && Entity?.GetComponent<CharacterMovement>() is { } movement) movement.Rotation = Quaternion.Identity;
        if (config.duration == 0f)
        {
            endRaised = true;
            Raise(config.endEventId);
            Spawn(config.ShowAppearPrefab());
        }
        // Read back after the move, so the line ends where the caster really is, even if that is
        // not the chosen landing.
        var to = Flat(caster.Position());
        if (config.ShowChainingPrefab() is not null) parentSkill.AddLogic(new TeleportChainEffect(config, environment, from, to));
        // A jump that has already ended must not hide the caster, because Update would then skip
        // the branch that shows it again.
        if (config.invisible && invisibleStat is not null && !endRaised) Vanish();
    }

    /// <summary>A jump that found nowhere to go still ends, so its end event keeps the series' rhythm.</summary>
    private void EndAtOnce()
    {
        // With a positive duration endRaised stays false, and Update raises the end event once
        // that time has passed.
        if (config.duration > 0f) return;
        endRaised = true;
        Raise(config.endEventId);
    }

    private void Vanish()
    {
        if (invisibleToggle is null) invisibleToggle = invisibleStat!.AddModifier(StatOperator.Toggle, 1);
        Entity?.GetComponent<KV.Combat.World.CreatureSceneObject>()?.HideRenderers();
    }

    private void Reappear()
    {
        // Also reached when the caster is not hidden, as after a jump that found no landing; a
        // null toggle then removes nothing.
        if (!config.invisible || invisibleStat is null) return;
        if (invisibleToggle is not null) invisibleStat.RemoveModifier(invisibleToggle);
        invisibleToggle = null;
        Entity?.GetComponent<KV.Combat.World.CreatureSceneObject>()?.ShowRenderers();
    }

    private void Spawn(Template? template)
    {
        if (template is null || environment is null) return;
        var instance = environment.InstantiateObject(template);
        instance.Transform.Position = caster.Position();
    }

    private void Raise(int eventId)
    {
        // An id of -1 stands for no event.
        if (eventId != -1) parentSkill.TriggerEventFrames(eventId, null);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static void Once(string what)
    {
        // The set is shared by the logics of one host, hence the lock; Add returns true only for a
        // new text, so a repeated message is logged once.
        var reported = KV.Core.Resources.PerHost<ReportedOnce>.Get();
        lock (reported)
        {
            if (reported.Add(what)) Log.Warning(what);
        }
    }

    public void LateUpdate(float deltaTime) { }

    /// <summary>An interrupted series shows its caster again; the jumps already made stay.</summary>
    public void Interrupt() => Reappear();

    /// <summary>
    /// The last jump still gets its full duration. Update tests this before adding time, so the
    /// step that reaches the duration still raises the end.
    /// </summary>
    public bool IsFinished() => jumpCount >= config.count && jumpTimer >= config.duration;
}

/// <summary>The series of jumps around the first living team mate instead of an enemy.</summary>
public sealed class AroundTeamMateTeleportLogic(Mode config, SkillCharacter caster, IEnvironment? environment, Skill parentSkill)
    : AroundTargetTeleportLogic(config, caster, environment, parentSkill)
{
    private static readonly CharacterFilter[] LivingMates = [CharacterFilter.ExcludeEnemies, CharacterFilter.ExcludeDead, CharacterFilter.ExcludeMe];

    /// <summary>
    /// With no delay the base constructor calls this override, so it must rely on its arguments and
    /// static data only.
    /// </summary>
    protected override SkillCharacter? FindTarget(SkillCharacter character, IEnvironment? env) =>
        env?.FindNearbyCharacters(character, Vector3.Zero, 999f, LivingMates) is { Count: > 0 } found ? found[0] : null;
}

/// <summary>One cell of a teleport grid; rows and columns are counted from 1.</summary>
public sealed record TeleportCell(Vector2 Origin, float Width, float Height, int Row, int Column)
{
    public Vector2 Centre => Origin + new Vector2(Width / 2f, Height / 2f);

    public override string ToString() => "row " + Row + " column " + Column + " pos " + Centre;
}

/// <summary>
/// A grid of cells laid around a target and kept inside the stage: picks a random cell within (or, inverted, beyond)
/// a radius of the target, on the wanted side of it, and away from the points to avoid.
/// </summary>
public sealed class TeleportCellGrid
{
    private readonly int rows;
    private readonly int columns;
    private readonly float halfWidth;
    private readonly float halfHeight;
    private readonly float cellWidth;
    private readonly float cellHeight;
    private readonly Vector2 offset;
    private readonly float minX;
    private readonly float maxX;
    private readonly float minDistanceSquared;
    private readonly SkillCharacter target;
    private readonly Side side;
    private readonly float radius;
    private readonly bool invert;
    private readonly Queue<TeleportCell> history = new();
    private int historySize = 2;
    private int attempts;
    private Vector2 avoidPoint;
    private Func<int, TeleportCell, bool>? filter;

    public TeleportCellGrid(int rows, int columns, float width, float height, Vector2 offset, float minX, float maxX, float minDistance, SkillCharacter target,
        Side side, float radius, bool invert)
    {
        this.rows = rows;
        this.columns = columns;
        halfWidth = width / 2f;
        halfHeight = height / 2f;
        cellWidth = columns > 0 ? width / columns : 0f;
        cellHeight = rows > 0 ? height / rows : 0f;
        this.offset = offset;
        this.minX = minX;
        this.maxX = maxX;
        minDistanceSquared = minDistance * minDistance;
        this.target = target;
        this.side = side;
        this.radius = radius;
        this.invert = invert;
    }

    public List<TeleportCell> Cells { get; } = new();

    /// <summary>
    /// Takes effect when PickNext trims the history. The size must not be negative, because the
    /// trim loop would then dequeue from an empty queue and throw.
    /// </summary>
    public void SetHistorySize(int count = 2) => historySize = count;

    public void SetCellFilter(Func<int, TeleportCell, bool>? test) => filter = test;

    /// <summary>The centre of a random acceptable cell away from the point to avoid, or none when no cell is acceptable.</summary>
    public Vector2? PickFirst(Vector2 centre, Vector2 avoid)
    {
        attempts++;
        Build(centre);
        avoidPoint = avoid;
        KV.SceneTools.GizmosDisplay.Show(new KV.SceneTools.SphereShape(MathF.Sqrt(minDistanceSquared), new Vector3(avoid, 0f), Color.Green, 0.7f), 0.7f);
        return Pick(Candidates(c => Far(c.Centre, avoid)));
    }

    /// <summary>The centre of a random acceptable cell away from the cells picked last, or none when no cell is acceptable.</summary>
    public Vector2? PickNext(Vector2 centre)
    {
        attempts++;
        Build(centre);
        var oldest = history.Count > 0 ? history.Peek() : null;
        // The second pick on a grid avoids the oldest cell and the point given to PickFirst; later
        // picks avoid all the history holds. With a size of 2, the third pick avoids cells 1 and
        // 2, and the fourth avoids 2 and 3.
        var candidates = attempts == 2
            ? Candidates(c => (oldest is null || Far(c.Centre, oldest.Centre)) && Far(c.Centre, avoidPoint))
            : Candidates(c => history.All(h => Far(c.Centre, h.Centre)));
        var picked = Pick(candidates);
        while (history.Count > historySize) history.Dequeue();
        return picked;
    }

    private void Build(Vector2 centre)
    {
        var c = centre + offset;
        var left = c.X - halfWidth;
        // Clamps sideways only. On a stage from 0 to 20 with a grid width of 8, a centre at 2
        // moves the left edge from -2 to 0, and a centre at 19 moves it from 15 to 12. If the
        // stage is narrower than the grid, the right limit wins.
        if (left < minX)
        {
            c.X += minX - left;
            left = minX;
        }
        if (c.X + halfWidth > maxX) left += maxX - (c.X + halfWidth);
        var bottom = c.Y - halfHeight;
        KV.SceneTools.GizmosDisplay.Show(
            new KV.SceneTools.GridShape(Color.Red, new Vector3(left, bottom, 0f), new Vector2(halfWidth * 2f, halfHeight * 2f), new Vector2(rows, columns)), 2f);
        // Refilled at each pick, so the public list shows the latest layout, row by row from the
        // lower left; with no rows or no columns it stays empty and the pick returns null.
        Cells.Clear();
        for (var i = 1; i <= rows; i++)
        for (var j = 1; j <= columns; j++)
            Cells.Add(new TeleportCell(new Vector2(left + cellWidth * (j - 1), bottom + cellHeight * (i - 1)), cellWidth, cellHeight, i, j));
    }

    private bool Far(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) >= minDistanceSquared;

    private List<TeleportCell> Candidates(Func<TeleportCell, bool> away) =>
        Cells.Where(c => Accepted(c) && away(c) && (filter is null || filter(attempts, c))).ToList();

    private bool Accepted(TeleportCell cell)
    {
        var at = target.Position();
        var v = cell.Centre - new Vector2(at.X, at.Y);
        var inside = v.Length() <= radius;
        // Equal flags mean rejection: a normal grid drops cells outside the radius, an inverted
        // one those inside. The radius is measured from the target, not from the offset grid
        // centre, and its edge counts as inside.
        if (invert == inside) return false;
        var facing = target.FacingDirection() == Direction.Left ? -1f : 1f;
        // A cell straight above or below counts as right of the target. For a target at x 10
        // facing left, a cell at x 8 gives -1 on both sides and is in front.
        var front = (v.X >= 0f ? 1f : -1f) == facing;
        return side switch
        {
            Side.Front => front,
            Side.Back => !front,
            _ => true,
        };
    }

    private Vector2? Pick(List<TeleportCell> candidates)
    {
        if (candidates.Count == 0) return null;
        var cell = candidates[GameRandom.Range(0, candidates.Count)];
        history.Enqueue(cell);
        KV.SceneTools.GizmosDisplay.Show(new KV.SceneTools.SphereShape(MathF.Min(cellWidth, cellHeight) / 2f, new Vector3(cell.Centre, 0f), Color.Green, 0.7f), 0.7f);
        return cell.Centre;
    }
}

/// <summary>
/// The line joining a teleport's old and new place: it grows from the old place to the new one, stays, and shrinks
/// toward the new place over the last part of its life, then goes.
/// </summary>
public sealed class TeleportChainEffect : ILoopableElement
{
    private readonly Mode config;
    private readonly Vector2 from;
    private readonly Vector2 to;
    private GameObject? instance;
    private readonly Transform? start;
    private readonly Transform? end;
    private float elapsed;
    private float collapseTime;
    private bool collapsing;
    private bool expanding;
    private float expandTime;

    public TeleportChainEffect(Mode config, IEnvironment? environment, Vector2 from, Vector2 to)
    {
        this.config = config;
        this.from = from;
        this.to = to;
        if (config.ShowChainingPrefab() is { } template && environment is not null)
        {
            instance = environment.InstantiateObject(template);
            start = instance.Transform.FindDescendant("LightningStart");
            end = instance.Transform.FindDescendant("LightningEnd");
            if (start is null || end is null) Log.Error("The teleport line " + template.Path + " has no LightningStart or LightningEnd child");
            Place(start, from);
            Place(end, to);
        }
        expanding = config.cExpandDuration > 0f;
        if (expanding) Place(end, from);
    }

    public Vector2? StartPoint => start is null ? null : new Vector2(start.Position.X, start.Position.Y);
    public Vector2? EndPoint => end is null ? null : new Vector2(end.Position.X, end.Position.Y);

    public void Update(float deltaTime)
    {
        if (elapsed >= config.cDuration) return;
        elapsed += deltaTime;
        if (expanding && end is not null)
        {
            expandTime += deltaTime;
            // The cap at 1 stops the end from overshooting on a long frame; 0.05 s of a 0.2 s
            // growth puts it a quarter of the way.
            Place(end, Vector2.Lerp(from, to, MathF.Min(expandTime / config.cExpandDuration, 1f)));
            if (expandTime >= config.cExpandDuration) expanding = false;
        }
        // With a cDuration of 1 s and a cColapseDuration of 0.3 s the shrinking starts at about
        // 0.7 s, and its first step runs in this same Update.
        if (elapsed >= config.cDuration - config.cColapseDuration && !collapsing)
        {
            collapseTime = 0f;
            collapsing = true;
        }
        else if (!collapsing)
        {
            DestroyWhenDone();
            return;
        }
        if (collapsing && collapseTime <= config.cColapseDuration && start is not null)
        {
            collapseTime += deltaTime;
            // A zero collapse time would divide by zero, so the start then goes straight to the
            // new place.
            var t = config.cColapseDuration > 0f ? MathF.Min(collapseTime / config.cColapseDuration, 1f) : 1f;
            Place(start, Vector2.Lerp(from, to, t));
            if (collapseTime >= config.cColapseDuration) collapsing = false;
        }
        DestroyWhenDone();
    }

    private void DestroyWhenDone()
    {
        // Takes effect in the Update that reaches cDuration, as later Updates return at the top.
        // Clearing instance keeps Destroy from being called twice.
        if (elapsed < config.cDuration || instance is null) return;
        EngineObject.Destroy(instance);
        instance = null;
    }

    private static void Place(Transform? t, Vector2 at)
    {
        if (t is not null) t.Position = new Vector3(at, t.Position.Z);
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => elapsed >= config.cDuration;
}
