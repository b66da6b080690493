/*
 * Drops afterimages of a dashing character from a pool and fades them. Setup indexes the dash
 * windows by clip and copies the shadow material, so it has to run before Update can find a
 * window. While spawning is on, Update refreshes a stored transform, lets InsideDashWindow decide
 * whether to call Spawn, then ages the copies on screen. Spawn moves a copy from FreeList to
 * active, gives its chosen renderers their own materials and poses it; Retire moves it back for
 * reuse.
 */
using KV.Core.Gameplay;

namespace KV.Core.Effects;

/// <summary>A dash window of one clip, in frames at 30 a second.</summary>
public sealed class ShadowFrameWindow
{
    public string clip = "";
    public int start;
    public int end;
}

/// <summary>
/// Leaves fading afterimages of a character while it plays a dash: inside a dash window of the playing clip it drops
/// a pooled copy of the character at a fixed rate, frozen in the character's pose and tinted with the shadow
/// material, and fades each copy out over its lifetime.
/// </summary>
public sealed class DashShadow : Behaviour
{
    public const float FramesPerSecond = 30f;

    /// <summary>One pooled copy.</summary>
    public sealed class Afterimage(GameObject obj)
    {
        public GameObject Object { get; } = obj;
        /// <summary>
        /// Decides when Update retires the copy, while fadeLeft only drives its alpha; Spawn sets
        /// both to shadowTtl.
        /// </summary>
        public float lifeLeft;
        public float fadeLeft;
        public readonly List<Material> materials = new();
    }

    public Template? shadowTemplate;
    public int maxShadow = 5;
    public int spawnRate = 60;
    public float shadowTtl = 1f;
    /// <summary>
    /// Seconds a stored transform is kept before Update takes a new one; copies spawned in between
    /// share the same position, rotation and scale.
    /// </summary>
    public float reservedTime;
    public Material? material;
    public string alphaName = "_Alpha";
    public AnimationCurve alphaOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public ShadowFrameWindow[] frameDatas = [];
    public bool bodyMat;
    public bool headMat;
    public bool weaponMat;
    public string bodyRendererName = "body";
    public string headRendererName = "head";
    /// <summary>
    /// May name several renderers, separated by commas; the body and head names are each looked up
    /// whole.
    /// </summary>
    public string weaponRendererName = "weapon";

    private readonly List<Afterimage> active = new();
    private readonly Dictionary<string, ShadowFrameWindow> windows = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, SkinnedMeshRenderer?> bodyCache = new();
    private readonly Dictionary<GameObject, SkinnedMeshRenderer?> headCache = new();
    private readonly Dictionary<GameObject, List<SkinnedMeshRenderer>> weaponCache = new();
    private readonly Dictionary<SkinnedMeshRenderer, Material> instances = new();
    private Animation? animation;
    private bool spawning;
    private float spawnInterval;
    /// <summary>
    /// Below zero means a copy is due, so the first Update inside a window spawns without waiting.
    /// </summary>
    private float spawnCountdown = -1f;
    private float snapshotCountdown;
    private Vector3 snapPosition;
    private Quaternion snapRotation = Quaternion.Identity;
    private Vector3 snapScale = Vector3.One;
    private Material shadowMaterialCopy = new("Transparent");
    private float baseAlpha = 1f;

    /// <summary>The copies ready for reuse; a replacing component takes it over.</summary>
    public List<Afterimage> FreeList { get; set; } = new();

    /// <summary>The copies on screen, oldest first.</summary>
    public IReadOnlyList<Afterimage> Active => active;

    public bool Spawning => spawning;

    /// <summary>
    /// Call again after changing frameDatas or material, since both are read only here. If two
    /// windows name the same clip, the later one wins.
    /// </summary>
    public void Setup(Animation? characterAnimation)
    {
        spawnCountdown = -1f;
        animation = characterAnimation;
        shadowMaterialCopy = material is null ? new Material("Transparent") : new Material(material);
        baseAlpha = shadowMaterialCopy.GetColor("_Color").A;
        windows.Clear();
        foreach (var window in frameDatas) windows[window.clip] = window;
    }

    public void SetSpawning(bool value) => spawning = value;

    protected override void Update()
    {
        // Turning spawning off also halts the ageing below, so copies on screen hold their alpha
        // until it resumes or OnDisable retires them.
        if (!spawning) return;
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0f;
        spawnInterval = 1f / spawnRate;
        spawnCountdown -= dt;
        snapshotCountdown -= dt;
        if (snapshotCountdown < 0f)
        {
            snapPosition = Transform.Position;
            snapRotation = Transform.Rotation;
            snapScale = Transform.LocalScale;
            snapshotCountdown = reservedTime;
        }
        if (spawnCountdown < 0f && InsideDashWindow())
        {
            // The oldest copy goes before Spawn runs, so it is already back in FreeList when Spawn
            // looks there.
            if (active.Count > maxShadow) Retire(0);
            Spawn();
            spawnCountdown = spawnInterval;
        }
        for (var i = 0; i < active.Count; i++)
        {
            var image = active[i];
            image.lifeLeft -= dt;
            image.fadeLeft -= dt;
            // With shadowTtl 1 and fadeLeft 0.75 the curve is read at 0.25; the default line gives
            // 0.75, which is then scaled by baseAlpha. As this loop follows Spawn, a reused
            // material loses its old faded alpha in the same frame.
            var alpha = alphaOverLifetime.Evaluate((shadowTtl - image.fadeLeft) / shadowTtl) * baseAlpha;
            foreach (var m in image.materials) m.SetFloat(alphaName, alpha);
            if (image.lifeLeft < 0f)
            {
                Retire(i);
                // Retire removed this entry and shifted the rest down, so the index steps back to
                // avoid skipping one.
                i--;
            }
        }
    }

    protected override void OnDisable()
    {
        spawnCountdown = -1f;
        while (active.Count > 0) Retire(0);
    }

    /// <summary>Whether the character's playing clip is strictly inside its dash window.</summary>
    public bool InsideDashWindow()
    {
        var state = PlayingState(animation);
        if (state is null || !windows.TryGetValue(KeyOf(state.Name), out var window)) return false;
        var t = state.Time;
        // The product is negative only when the time lies between both ends. For frames 6 to 15
        // (0.2 s to 0.5 s), 0.3 s gives 0.1 * -0.2, inside; exactly 0.2 s gives 0, outside. A
        // window with equal ends never matches.
        return (t - window.start / FramesPerSecond) * (t - window.end / FramesPerSecond) < 0f;
    }

    /// <summary>
    /// If several states play at once, the first in the order of States is taken.
    /// </summary>
    private static AnimationState? PlayingState(Animation? anim)
    {
        if (anim is null) return null;
        var states = anim.States;
        for (var i = 0; i < states.Count; i++)
            if (anim.IsPlaying(states[i].Name)) return states[i];
        return null;
    }

    /// <summary>The window key of a state: its name before the first "-", trimmed.</summary>
    public static string KeyOf(string stateName)
    {
        // "dash-2" and "dash" both give "dash", so variants of a clip share one window.
        var dash = stateName.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? stateName.Trim() : stateName[..dash].Trim();
    }

    private void Spawn()
    {
        // Makes at most one copy per call and takes the front one: with one free, a second is
        // added and one stays spare. Without a template only copies already in FreeList can be
        // used.
        if (FreeList.Count < 2 && shadowTemplate is not null)
        {
            var made = shadowTemplate.Instantiate();
            made.Transform.Position = snapPosition;
            made.Transform.Rotation = snapRotation;
            made.SetActive(false);
            FreeList.Add(new Afterimage(made));
        }
        if (FreeList.Count == 0) return;
        var image = FreeList[0];
        // ApplyShadow refills this list below; Update fades only the materials in it.
        image.materials.Clear();
        image.lifeLeft = image.fadeLeft = shadowTtl;
        var t = image.Object.Transform;
        t.Position = snapPosition;
        t.Rotation = snapRotation;
        t.LocalScale = snapScale;
        image.Object.SetActive(true);
        FreeList.RemoveAt(0);
        active.Add(image);
        if (bodyMat) ApplyShadow(image, Cached(bodyCache, image.Object, bodyRendererName));
        if (headMat) ApplyShadow(image, Cached(headCache, image.Object, headRendererName));
        if (weaponMat)
            foreach (var weapon in Weapons(image.Object)) ApplyShadow(image, weapon);
        Pose(image);
    }

    private static SkinnedMeshRenderer? Cached(Dictionary<GameObject, SkinnedMeshRenderer?> cache, GameObject obj, string name)
    {
        if (!cache.TryGetValue(obj, out var found))
        {
            found = TransformUtils.FindDeep(obj.Transform, name)?.GameObject.GetComponent<SkinnedMeshRenderer>();
            // A failed search is stored as null too, so a missing renderer is searched for once
            // per copy.
            cache[obj] = found;
        }
        return found;
    }

    private List<SkinnedMeshRenderer> Weapons(GameObject obj)
    {
        if (!weaponCache.TryGetValue(obj, out var set)) weaponCache[obj] = set = new List<SkinnedMeshRenderer>();
        // Searched on every spawn, unlike body and head, so a piece attached to the copy later is
        // still picked up; the Contains check keeps repeats out.
        foreach (var piece in weaponRendererName.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var renderer = TransformUtils.FindDeep(obj.Transform, piece)?.GameObject.GetComponent<SkinnedMeshRenderer>();
            if (renderer is not null && !set.Contains(renderer)) set.Add(renderer);
        }
        return set;
    }

    /// <summary>The renderer draws with its own instance of the shadow material, so each copy fades on its own.</summary>
    private void ApplyShadow(Afterimage image, SkinnedMeshRenderer? renderer)
    {
        if (renderer is null) return;
        // The instance is kept per renderer, so a reused copy gets its earlier material back
        // instead of a new one.
        if (!instances.TryGetValue(renderer, out var instance)) instances[renderer] = instance = new Material(shadowMaterialCopy);
        renderer.Material = instance;
        if (!image.materials.Contains(instance)) image.materials.Add(instance);
    }

    private void Pose(Afterimage image)
    {
        var own = image.Object.GetComponent<Animation>() ?? image.Object.GetComponentInChildren<Animation>();
        var playing = PlayingState(animation);
        if (own is null || playing is null) return;
        var key = KeyOf(playing.Name);
        // The copy's own Animation needs a state named by the key, not by the full playing name;
        // without one the pose is left as it was.
        var state = own[key];
        if (state is null) return;
        state.NormalizedTime = playing.NormalizedTime;
        own.Play(key);
        // Zero speed holds the copy at the character's moment, and Sample applies that pose at
        // once.
        state.Speed = 0f;
        own.Sample();
    }

    private void Retire(int index)
    {
        var image = active[index];
        if (EngineObject.IsAlive(image.Object)) image.Object.SetActive(false);
        active.RemoveAt(index);
        FreeList.Add(image);
    }
}
