using KV.Combat.Damage;
using KV.Combat.Stats;
using KV.Core.Resources;
using KV.Movement;

namespace KV.Combat.Hud;

/// <summary>The arrow at a screen edge that points at a monster outside the view.</summary>
public sealed class NavigatorView : Behaviour
{
    public UISprite? arrow;

    /// <summary>Points left for a negative offset (pivot left, flipped), else right.</summary>
    public void Point(float offset)
    {
        if (arrow is null) return;
        arrow.Pivot = offset < 0 ? UIPivot.Left : UIPivot.Right;
        arrow.Flip = offset < 0 ? UIFlip.Horizontally : UIFlip.Nothing;
        arrow.Transform.LocalPosition = Vector3.Zero;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        if (EngineObject.IsAlive(GameObject)) GameObject.SetActive(false);
    }
}

/// <summary>A monster's off-screen arrow, made under the HUD root when the monster is built.</summary>
public sealed class MonsterNavigator
{
    public MonsterNavigator(bool keepAfterClear)
    {
        KeepAfterClear = keepAfterClear;
        var template = EngineHost.RequireCurrent().Resources.GetTemplate(UiPaths.MonsterNavigatorView)
            ?? throw new InvalidOperationException("Resource with path '" + UiPaths.MonsterNavigatorView + "' does not exist");
        var go = UiTree.AddChild(HudObjectPool.Root(), template);
        View = go.GetComponent<NavigatorView>();
        Camera = UICamera.FindCameraForLayer(go.Layer);
        Shown = true;
        HideArrow();
    }

    public NavigatorView? View { get; }
    public UICamera? Camera { get; }
    public bool Shown { get; private set; }
    public bool KeepAfterClear { get; }

    public void HideArrow()
    {
        if (Shown) View?.Hide();
        Shown = false;
    }

    /// <summary>The viewport point of the arrow for an offset past the screen edge (negative: left).</summary>
    public static Vector2 ArrowViewportPoint(float offset) => new(offset < 0 ? 0f : 1f, 0.53f + Math.Clamp(MathF.Abs(offset), 0f, 1f) * 0.25f);

    public void ShowArrow(float offset)
    {
        if (View is null || !EngineObject.IsAlive(View)) return;
        if (!View.GameObject.ActiveSelf) View.Show();
        View.Point(offset);
        Shown = true;
        if (Camera is null) return;
        var p = ArrowViewportPoint(offset);
        var world = Camera.ViewportToWorldPoint(new Vector3(p.X, p.Y, 0));
        View.Transform.Position = new Vector3(world.X, world.Y, View.Transform.Position.Z);
    }
}

/// <summary>
/// The stage's progress on screen: an arrow at the left or right edge for every living monster outside the
/// camera's view; after a stage clear, arrows of monsters kept after clears stay hidden until the next stage starts.
/// It follows the dungeon logic it is attached to (once the dungeon is entered), with that dungeon's camera.
/// </summary>
public sealed class MonsterNavigatorSystem : EntityProcessingSystem
{
    public const int UpdateLayer = 20;

    private Camera? camera;

    public MonsterNavigatorSystem() : base(Aspect.All(typeof(MonsterNavigator), typeof(CharacterMovement))) { }

    public bool StageCleared { get; private set; }
    public bool IsAttached { get; private set; }
    public Camera? DungeonCamera { get => camera; set => camera = value; }

    protected override bool CheckProcessing() => IsAttached;

    private IFightHudSource? attachedTo;

    /// <summary>Resets the stage state, takes the dungeon's camera and follows its stages; a second attach to the same logic does not listen twice.</summary>
    public void Attach(IFightHudSource logic)
    {
        ArgumentNullException.ThrowIfNull(logic);
        StageCleared = false;
        if (!ReferenceEquals(attachedTo, logic))
        {
            attachedTo = logic;
            logic.AddStageStartedListener(OnStageStarted);
            logic.AddStageClearedListener(OnStageCleared);
        }
        camera = logic.CameraObject?.GetComponent<Camera>() ?? logic.CameraObject?.GetComponentInChildren<Camera>();
        IsAttached = true;
    }

    private void OnStageStarted(int stage, int count) => StageCleared = false;

    private void OnStageCleared(int stage, int count) => StageCleared = true;

    public override void Process(Entity entity)
    {
        try
        {
            Place(entity);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Place(Entity entity)
    {
        var navigator = entity.GetComponent<MonsterNavigator>()!;
        var movement = entity.GetComponent<CharacterMovement>()!;
        if (movement.SceneObject is null || camera is null) return;
        float v = camera.WorldToViewportPoint(movement.Transform.Position).X;
        // A monster whose feet are within the screen's width never gets an arrow: the look at its figure, stats
        // and health is for the ones past an edge.
        if (v is >= 0 and <= 1)
        {
            navigator.HideArrow();
            return;
        }
        if (entity.GetComponent<CharacterStats>() is { } stats && stats.CharacterConfig.GetRole() != KV.Config.CharacterRole.Environment)
        {
            bool visible = IsVisible(entity, camera);
            bool dead = entity.GetComponent<HealthComponent>() is not { Hp: > 0 };
            if (Wanted(visible, StageCleared, navigator.KeepAfterClear, v, dead))
            {
                navigator.ShowArrow(v < 0 ? v : v - 1);
                return;
            }
        }
        navigator.HideArrow();
    }

    /// <summary>Whether a monster gets an arrow.</summary>
    public static bool Wanted(bool visible, bool stageCleared, bool keepAfterClear, float viewportX, bool dead) =>
        !visible && !(stageCleared && keepAfterClear) && (viewportX < 0 || viewportX > 1) && !dead;

    private static bool IsVisible(Entity entity, Camera camera)
    {
        var renderer = entity.GetComponent<CharacterPivotsComponent>()?.Pivots.Renderer;
        if (renderer is null || !renderer.IsActiveAndEnabled) return false;
        var v = camera.WorldToViewportPoint(renderer.Transform.Position);
        return v.Z > 0 && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }
}

/// <summary>The entity component that holds a character's pivots.</summary>
public sealed class CharacterPivotsComponent(CharacterPivots pivots)
{
    public CharacterPivots Pivots { get; } = pivots;
}
