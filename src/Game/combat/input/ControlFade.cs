using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hud;

namespace KV.Combat.Input;

/// <summary>
/// Keeps the fighters seen through the fight's on-screen controls: a button (attack, dash, jump, a skill slot, a
/// press pad) over which a living fighter stands on screen fades to <see cref="fadedAlpha"/>, and comes back once
/// nobody stands under it. It only changes the buttons' opacity, never whether they take presses.
/// </summary>
public sealed class ControlFade : Behaviour
{
    /// <summary>The share of its own opacity a control keeps with a fighter under it.</summary>
    public float fadedAlpha = 0.35f;

    /// <summary>How much opacity a control gains or loses a second.</summary>
    public float fadeSpeed = 5f;

    /// <summary>The share of a fighter's on-screen height taken as half its width.</summary>
    public float widthPerHeight = 0.3f;

    /// <summary>The fight whose fighters are looked for; the current one when none is given.</summary>
    public ICombatSystem? Fight { get; set; }

    private readonly List<UIWidget> controls = new();
    private readonly List<float> ownAlphas = new();
    private readonly List<Vector4> fighters = new();
    private UICamera? uiCamera;
    private Candidate[] candidates = [];
    private int candidateCount;
    private EntityWorld? candidatesOf;
    private long candidatesAt;
    private bool pivotsPending;

    /// <summary>How many fighters stood on screen at the last step.</summary>
    public int FightersSeen => fighters.Count;

    /// <summary>The controls that fade (their widgets), once the view has made its buttons.</summary>
    public IReadOnlyList<UIWidget> Controls => controls;

    /// <summary>Adds a control's widget (its rectangle is what a fighter is tested against; its alpha fades).</summary>
    public void Track(UIWidget? control)
    {
        if (control is null || controls.Contains(control)) return;
        controls.Add(control);
        ownAlphas.Add(control.Alpha);
    }

    /// <summary>The opacity the control has with nobody under it.</summary>
    public float OwnAlpha(UIWidget control) => controls.IndexOf(control) is var i and >= 0 ? ownAlphas[i] : control.Alpha;

    /// <summary>Whether the control is faded (at or near its faded opacity) this frame.</summary>
    public bool IsFaded(UIWidget control) => control.Alpha < OwnAlpha(control) * (1f + fadedAlpha) * 0.5f;

    protected override void LateUpdate() => Step(EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f);

    /// <summary>One frame: finds who stands under which control and moves every control's opacity toward its aim.</summary>
    public void Step(float deltaSeconds)
    {
        if (controls.Count == 0) return;
        uiCamera ??= UICamera.FindCameraForLayer(GameObject.Layer);
        CollectFighters();
        float change = deltaSeconds <= 0 ? 1f : fadeSpeed * deltaSeconds;
        for (int i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (!EngineObject.IsAlive(control) || !control.GameObject.ActiveInHierarchy) continue;
            float aim = Covers(control) ? ownAlphas[i] * fadedAlpha : ownAlphas[i];
            float alpha = control.Alpha;
            if (alpha == aim) continue;
            control.Alpha = alpha < aim ? MathF.Min(aim, alpha + change) : MathF.Max(aim, alpha - change);
        }
    }

    // Every living fighter's rectangle on screen as (left, bottom, right, top) in viewport units.
    private void CollectFighters()
    {
        fighters.Clear();
        var fight = Fight ?? CombatSystem.Current;
        var camera = Camera.Main;
        if (fight?.World is not { } world || camera is null) return;
        var found = Candidates(world.World);
        for (int i = 0; i < found.Length; i++)
        {
            ref readonly var f = ref found[i];
            if (f.Health is { Hp: <= 0 }) continue;
            if (!EngineObject.IsAlive(f.Head) || !EngineObject.IsAlive(f.Feet)) continue;
            var top = camera.WorldToViewportPoint(f.Head.Transform.Position);
            var bottom = camera.WorldToViewportPoint(f.Feet.Transform.Position);
            if (top.Z <= 0 && !camera.Orthographic) continue;
            // The fighter's width on screen follows its height (viewport units are wider than they are high).
            float half = MathF.Max(MathF.Abs(top.Y - bottom.Y) * widthPerHeight / MathF.Max(camera.Aspect, 0.01f), 0.01f);
            fighters.Add(new Vector4(MathF.Min(top.X, bottom.X) - half, MathF.Min(top.Y, bottom.Y), MathF.Max(top.X, bottom.X) + half, MathF.Max(top.Y, bottom.Y)));
        }
    }

    // The enabled entities with both pivots, in the world's order, with their health: looked for again only when the
    // world's entities, their enabled flags or their components changed, or while a pivot is still being made. A
    // frame then reads each fighter's health and pivots, not its entity and components.
    private ReadOnlySpan<Candidate> Candidates(EntityWorld world)
    {
        if (!ReferenceEquals(world, candidatesOf) || world.ChangeCount != candidatesAt || pivotsPending)
        {
            candidatesOf = world;
            candidatesAt = world.ChangeCount;
            pivotsPending = false;
            candidateCount = 0;
            var entities = world.Entities;
            for (int i = 0; i < entities.Count; i++)
            {
                var entity = entities[i];
                if (entity is null || !entity.IsEnabled) continue;
                if (entity.GetComponent<CharacterPivotsComponent>()?.Pivots is not { } pivots) continue;
                if (pivots is not { Head: { } head, Feet: { } feet })
                {
                    pivotsPending = true;
                    continue;
                }
                if (candidateCount == candidates.Length) Array.Resize(ref candidates, Math.Max(16, candidateCount * 2));
                candidates[candidateCount++] = new Candidate(entity.GetComponent<HealthComponent>(), head, feet);
            }
            // Nothing held past its time: the entries after the last are cleared.
            Array.Clear(candidates, candidateCount, candidates.Length - candidateCount);
        }
        return candidates.AsSpan(0, candidateCount);
    }

    private readonly record struct Candidate(HealthComponent? Health, GameObject Head, GameObject Feet);

    private bool Covers(UIWidget control)
    {
        if (fighters.Count == 0 || uiCamera is null) return false;
        var corners = control.WorldCorners;
        var a = uiCamera.WorldToViewportPoint(corners[0]);
        var b = uiCamera.WorldToViewportPoint(corners[2]);
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), bottom = MathF.Min(a.Y, b.Y), top = MathF.Max(a.Y, b.Y);
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            if (f.X < right && f.Z > left && f.Y < top && f.W > bottom) return true;
        }
        return false;
    }
}
