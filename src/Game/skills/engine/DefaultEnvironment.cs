using KV.Combat.Damage;
using KV.Combat.World;
using KV.Core.Gameplay;

namespace KV.Skills;

/// <summary>
/// The fight's stage as skills reach it: the characters near a point, the map's boundaries, the camera's shake and
/// the fight's slow motion. One exists per fight.
/// </summary>
public sealed class DefaultEnvironment : IEnvironment
{
    private static readonly Aspect Creatures = Aspect.All(typeof(SkillComponent));

    private readonly Camera? camera;
    private readonly PromiseWorld promiseWorld;
    private readonly MapColliderBoundaries? mapColliders;
    private readonly List<Entity> candidates = new();
    private CameraRig2DShake? cameraShake;
    private SlowMotion? slowMotion;

    public DefaultEnvironment(Camera? camera, PromiseWorld promiseWorld, MapColliderBoundaries? mapColliders)
    {
        this.camera = camera;
        this.promiseWorld = promiseWorld;
        this.mapColliders = mapColliders;
    }

    public PromiseWorld PromiseWorld => promiseWorld;

    /// <summary>
    /// The ready fighters (heroes, monsters, bosses) within the radius of the character's position plus the offset, after
    /// every filter, in the world's order.
    /// </summary>
    public List<SkillCharacter> FindNearbyCharacters(SkillCharacter character, Vector3 offset, float radius, CharacterFilter[] filter)
    {
        ArgumentNullException.ThrowIfNull(character);
        return FindNearbyCharacters(character, character.Position(), offset, radius, filter);
    }

    /// <summary>
    /// The ready fighters within the radius of <paramref name="origin"/> plus the offset, after every filter (read
    /// from <paramref name="character"/>'s side), in the world's order.
    /// </summary>
    public List<SkillCharacter> FindNearbyCharacters(SkillCharacter character, Vector3 origin, Vector3 offset, float radius, CharacterFilter[] filter)
    {
        var self = (character as DefaultSkillCharacter)?.Entity;
        var centre = origin + offset;
        var result = new List<SkillCharacter>();
        // The world appends to the list: last search's fighters would come back again (and pile up).
        candidates.Clear();
        promiseWorld.World.GetEntities(Creatures, candidates);
        foreach (var candidate in candidates)
        {
            if (candidate.IsBeingDeleted || !candidate.IsEnabled) continue;
            if (candidate.GetComponent<SkillComponent>()?.CharacterOrNull() is not { } other) continue;
            if (IsEnvironmentObject(candidate)) continue;
            var p = other.Position();
            var dx = p.X - centre.X;
            var dy = p.Y - centre.Y;
            if (dx * dx + dy * dy > radius * radius) continue;
            var keep = true;
            foreach (var f in filter)
            {
                keep &= f switch
                {
                    CharacterFilter.ExcludeMe => !ReferenceEquals(candidate, self),
                    CharacterFilter.ExcludeAllies => ReferenceEquals(candidate, self) || self is null || !KV.AI.CombatQuery.SameSide(candidate.Group, self.Group),
                    CharacterFilter.ExcludeEnemies => self is not null && KV.AI.CombatQuery.SameSide(candidate.Group, self.Group),
                    CharacterFilter.ExcludeDead => candidate.GetComponent<HealthComponent>() is not { IsAlive: false },
                    _ => true,
                };
            }
            if (keep) result.Add(other);
        }
        return result;
    }

    public MapColliderBoundaries? MapColliders() => mapColliders;

    /// <summary>
    /// A breakable or droppable thing of the stage (a dropped item), or a character of no role, which no search
    /// returns.
    /// </summary>
    private static bool IsEnvironmentObject(Entity candidate) =>
        candidate.GetComponent<KV.Combat.Stats.CharacterStats>()?.CharacterConfig.role is nameof(KV.Config.CharacterRole.Environment) or nameof(KV.Config.CharacterRole.Undefined);

    private List<BoxCollider>? walls;

    /// <summary>
    /// The inner faces (x) of the two walls around the current stage: the map's walls and the gates between them.
    /// Unknown until the first stage past the first has started.
    /// </summary>
    public (float Left, float Right)? MostLeftAndMostRightOfCurrentStage { get; private set; }

    /// <summary>The fight's character spawner, which skills summon through; none outside a fight.</summary>
    public KV.Combat.Spawns.EntitySpawner? CharacterSpawner { get; set; }

    /// <summary>Whether the player holds the run input: the environment does not track it, so asking fails.</summary>
    public bool IsHoldingRun() => throw new NotSupportedException("The skill environment does not track the run input");

    /// <summary>
    /// A stage of the fight starts, clears or ends: on the first call the walls are gathered (the map's left wall,
    /// the first box collider of each gate in order, the map's right wall); for stage 1 and later the span between
    /// the wall before and the wall after the stage becomes the current stage's span.
    /// </summary>
    public void OnStageCycle(int stage, int phase, IReadOnlyList<(int Id, GameObject Gate)> gates)
    {
        if (walls is null)
        {
            walls = new List<BoxCollider>();
            if (mapColliders?.left?.GetComponent<BoxCollider>() is { } left) walls.Add(left);
            foreach (var (_, gate) in gates)
            {
                if (gate.GetComponentInChildren<BoxCollider>(true) is { } box) walls.Add(box);
            }
            if (mapColliders?.right?.GetComponent<BoxCollider>() is { } right) walls.Add(right);
        }
        if (walls.Count == 0) return;
        if (stage >= walls.Count) stage = walls.Count - 1;
        if (stage < 1) return;
        var leftWall = walls[stage - 1];
        var rightWall = walls[stage];
        MostLeftAndMostRightOfCurrentStage = (leftWall.Transform.Position.X + leftWall.Center.X + leftWall.Size.X * 0.5f,
            rightWall.Transform.Position.X + rightWall.Center.X - rightWall.Size.X * 0.5f);
    }

    /// <summary>The position (x, y) of the map's ground, ceiling or wall object of that name.</summary>
    public Vector2 GetPositionOnMap(string name)
    {
        foreach (var named in (ReadOnlySpan<GameObject?>)[mapColliders?.bottom, mapColliders?.top, mapColliders?.left, mapColliders?.right])
        {
            if (named is not null && named.Name == name) return new Vector2(named.Transform.Position.X, named.Transform.Position.Y);
        }
        throw new KeyNotFoundException($"Map position with name '{name}' is not defined");
    }

    public Camera? GetCamera() => camera;

    public void ShakeCamera(Vector2 strength, float duration, int vibrato, float smoothness, float randomness, bool useRandomInitialAngle, Vector3 rotation)
    {
        if (camera is null) return;
        // The shake belongs beside the rig that moves the camera (the map camera's root); put on the camera's own
        // object it would bring a second, target-less rig that pins the camera where it stood.
        var rigObject = camera.GetComponentInParent<CameraRig2D>()?.GameObject ?? camera.GameObject;
        cameraShake ??= rigObject.GetComponent<CameraRig2DShake>() ?? rigObject.AddComponent<CameraRig2DShake>();
        cameraShake.Shake(strength, duration, vibrato, randomness, useRandomInitialAngle, rotation, smoothness);
    }

    /// <summary>
    /// Fades the screen through the colour: the fight's fade panel (made under the fight's UI root on the first fade,
    /// then kept) takes the colour with the curve's alpha at each moment of the duration, and keeps the last one.
    /// </summary>
    public void FadeCamera(float duration, Color color, AnimationCurve alphaCurve)
    {
        var root = UiRoot ?? KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_1);
        var panel = root.Transform.Find("FadePanel")?.GameObject;
        if (panel is null)
        {
            var template = KV.Core.Resources.AssetLoader.GetTemplate(KV.Core.Resources.UiPaths.FadePanel);
            if (template is null) return;
            panel = template.Instantiate();
            panel.Name = "FadePanel";
            panel.Transform.SetParent(root.Transform, false);
            panel.Transform.LocalScale = Vector3.One;
            panel.SetLayerRecursively(root.Layer);
            panel.SetActive(true);
        }
        if (panel.Transform.ChildCount == 0 || panel.Transform.GetChild(0).GameObject.GetComponent<Kelvaron.Widgets.UIWidget>() is not { } sprite) return;
        sprite.Color = new Color(color.R, color.G, color.B, alphaCurve.Evaluate(0f));
        KV.Core.Resources.CoreRoutines.Start(Fade(sprite, duration, color, alphaCurve));
        KV.Skills.KindsMet.Path("camera fades");
    }

    private static System.Collections.IEnumerator Fade(Kelvaron.Widgets.UIWidget sprite, float duration, Color color, AnimationCurve alphaCurve)
    {
        yield return null;
        for (var elapsed = 0f; ; )
        {
            elapsed += EngineHost.RequireCurrent().Time.DeltaTime;
            if (!EngineObject.IsAlive(sprite)) yield break;
            sprite.Color = new Color(color.R, color.G, color.B, alphaCurve.Evaluate(duration > 0f ? elapsed / duration : 1f));
            if (elapsed >= duration) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Flies the camera to the point and holds it there, zoomed: the camera's cinematics get this one target (earlier
    /// ones are dropped); the point's object is removed once the cinematic is over.
    /// </summary>
    public CinematicTarget? PerformCameraCinematicZoom(Vector2 target, float easeDuration, EaseType easeType, float holdDuration, float zoomLevel)
    {
        if (camera is null) return null;
        var rigObject = camera.GetComponentInParent<CameraRig2D>()?.GameObject ?? camera.GameObject;
        var cinematics = rigObject.GetComponent<CameraRig2DCinematics>() ?? rigObject.AddComponent<CameraRig2DCinematics>();
        cinematics.CinematicTargets = new List<CinematicTarget>();
        var point = new GameObject("cinematicZoomTarget");
        point.Transform.Position = new Vector3(target.X, target.Y, 0);
        var cinematic = cinematics.AddCinematicTarget(point.Transform, easeDuration, holdDuration, zoomLevel, easeType);
        cinematics.OnCinematicFinished.AddListener(() =>
        {
            if (EngineObject.IsAlive(point)) EngineObject.Destroy(point);
        });
        cinematics.Play();
        KV.Skills.KindsMet.Path("cinematic zooms");
        return cinematic;
    }

    /// <summary>The root the fight's screen overlays hang under; the first UI layer's when none was given.</summary>
    public GameObject? UiRoot { get; init; }

    /// <summary>The character the player controls in this fight.</summary>
    public CharacterConfigId? CharacterToControl { get; init; }

    /// <summary>The fight's impact proxies: the effect each proxy shows for a character's state and weapon.</summary>
    public KV.Combat.Damage.ImpactProxyConfig? ImpactProxy { get; init; }

    public Template? FindVfxProxyPrefabById(CharacterConfigId character, int proxyId, int[] modifierKinds, int[] weaponVisualIds) =>
        ImpactProxy?.FindPrefab(proxyId, character, modifierKinds, weaponVisualIds);

    /// <summary>The boss of this fight, when it has one.</summary>
    public CharacterConfigId? BossCharacterId { get; init; }

    /// <summary>Whether the ready entity of that id is this fight's boss.</summary>
    public bool IsBoss(int entityId)
    {
        if (BossCharacterId is null || promiseWorld.World.GetEntity(entityId) is not { IsEnabled: true } entity) return false;
        return entity.GetComponent<SkillComponent>()?.CharacterId() is { } id && id.GroupId == BossCharacterId.GroupId && id.SubId == BossCharacterId.Number;
    }

    /// <summary>The camera's left limit on this map.</summary>
    public float MostLeftOfMap() => Boundaries()?.LeftBoundary ?? 0f;

    /// <summary>The camera's right limit on this map.</summary>
    public float MostRightOfMap() => Boundaries()?.RightBoundary ?? 0f;

    private CameraRig2DNumericBoundaries? Boundaries() =>
        camera?.GetComponentInParent<CameraRig2DNumericBoundaries>() ?? camera?.GetComponent<CameraRig2DNumericBoundaries>();

    /// <summary>Slows the fight for a duration of real time; a request during one is dropped. A slow motion that is killed restores the speed.</summary>
    public void PerformCameraSlowMotion(float timeScale, float duration)
    {
        if (slowMotion is { IsRunning: true }) return;
        var host = new GameObject("SlowMotion");
        slowMotion = host.AddComponent<SlowMotion>();
        slowMotion.Begin(timeScale, duration);
    }

    public GameObject InstantiateObject(Template template) => template.Instantiate();

    /// <summary>Holds the engine's time scale and fixed step for a while, restoring both when it ends or is destroyed.</summary>
    public sealed class SlowMotion : Behaviour
    {
        private float savedScale = 1f;
        private float savedStep;
        private double endsAt;
        private bool running;

        public bool IsRunning => running;

        public void Begin(float timeScale, float duration)
        {
            var time = EngineHost.RequireCurrent().Time;
            // The slow motion gives back the player's game speed, whatever else changed the scale before it.
            savedScale = KV.Core.Prefs.GamePrefs.GameSpeedTimeScale();
            savedStep = time.FixedDeltaTime;
            KV.Core.Gameplay.PauseHold.SetScale(timeScale);
            time.FixedDeltaTime = savedStep * timeScale;
            ScaleGameLoop(timeScale);
            endsAt = time.RealtimeSinceStartup + duration;
            running = true;
        }

        protected override void Update()
        {
            if (running && EngineHost.RequireCurrent().Time.RealtimeSinceStartup >= endsAt) EngineObject.Destroy(GameObject);
        }

        protected override void OnDestroy() => Restore();

        private void Restore()
        {
            if (!running) return;
            running = false;
            var time = EngineHost.RequireCurrent().Time;
            KV.Core.Gameplay.PauseHold.SetScale(savedScale);
            time.FixedDeltaTime = savedStep;
            ScaleGameLoop(savedScale);
        }

        /// <summary>The game's own loop (its timers and queues) slows with the fight.</summary>
        private static void ScaleGameLoop(float scale)
        {
            if (Kelvaron.Mvcs.ContextRegistry.Current.CrossContextBinder.TryGetInstance<KV.ES.GameLoop>(out var loop, KV.ES.InjectionName.GameLoop))
                loop.Scale = scale;
        }
    }
}
