using KV.Content.Characters;

namespace KV.Core.Gameplay;

/// <summary>
/// Animates a hero model shown on a menu screen: it idles, a tap plays the next attack (now and then going back to
/// idle by itself) and a drag across it turns it about the vertical.
/// </summary>
public class ModelPreview2 : View, IUIClickHandler, IUIDragHandler
{
    public Animation? animation;

    /// <summary>The pointer area of the model on its own object, when it has one.</summary>
    public UIBoxCollider? dragCollider;

    public string idleClip = "Idle_Relax";
    public float fadeTime = 0.3f;
    public string[] clickClips = [];
    public int count;
    public float idleTimer;

    /// <summary>A clip name kept with the model's settings; nothing plays it.</summary>
    public string spawnClip = "Spawn";

    protected override void Awake()
    {
        base.Awake();
        dragCollider = GetComponent<UIBoxCollider>();
        clickClips = [idleClip, "Attack1", "Attack2", "Attack3", "Attack4"];
        FindAnimation();
        if (animation is not null && animation.GetClip(idleClip) is null) idleClip = "Idle";
        animation?.Play(idleClip);
    }

    public void FindAnimation() => animation ??= GetComponentInChildren<Animation>();

    public void SetIdleClip(string name)
    {
        idleClip = name;
        animation?.Play(idleClip);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        count = 0;
    }

    protected override void Update()
    {
        idleTimer -= EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (idleTimer >= 0f) return;
        idleTimer = GameRandom.Range(5, 8);
        if (animation is not null && !animation.IsPlaying(idleClip)) animation.CrossFadeQueued(idleClip, fadeTime);
    }

    /// <summary>A drag of <paramref name="delta"/> screen units turns the model by delta.x degrees about the downward axis.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (animation is null) return;
        var t = animation.Transform;
        t.Rotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitY, delta.X * MathF.PI / 180f) * t.Rotation;
    }

    /// <summary>A tap plays the next clip of the list unless an attack is still running.</summary>
    public void OnClick()
    {
        if (animation is null || (!animation.IsPlaying(idleClip) && animation.IsPlayingAny)) return;
        count++;
        if (count >= clickClips.Length) count = 0;
        var clip = clickClips[count];
        if (animation.GetClip(clip) is null) return;
        animation.CrossFade(clip, fadeTime);
        if (clip != idleClip && GameRandom.Range(0, 2) == 0) animation.CrossFadeQueued(idleClip, fadeTime);
    }

    protected override void OnDestroy()
    {
        if (dragCollider is { IsDestroyed: false }) Destroy(dragCollider);
        base.OnDestroy();
    }
}

/// <summary>
/// A hero model shown inside a screen: a camera far off the stage draws the model (and nothing else) into a
/// see-through texture that a widget of the screen shows; taps and drags on the widget reach the model's
/// <see cref="ModelPreview2"/>. The camera and the model live while the widget does, and draw only while it is shown.
/// </summary>
public sealed class ModelPreviewStage : OffStageRig, IUIClickHandler, IUIDragHandler
{
    public const int PreviewLayer = 30;
    public const string PreviewLayerName = "ModelPreview";

    /// <summary>Far enough along x that no stage camera ever sees a preview, and apart from each other.</summary>
    public const float StageX = -20000f;
    public const float Spacing = 100f;

    /// <summary>
    /// How far the model can travel along the camera's line from its farthest (slide 0) to its nearest place
    /// (slide 1); a model that arrives stands at <see cref="RestingSlide"/>, where the camera frames it.
    /// </summary>
    public const float SlideTravel = 5.5f;
    public const float RestingSlide = 0.8f;

    [ThreadStatic] private static int made;

    private Camera? camera;

    public UITexture? Texture { get; private set; }
    public GameObject? Model { get; private set; }
    public ModelPreview2? Preview { get; private set; }
    public CharacterId? Shown { get; private set; }

    /// <summary>The size the stage gives a model it shows (1: the model's own).</summary>
    public float ModelScale { get; set; } = 1f;

    /// <summary>Where the model stands on its line, 0 (far) to 1 (near).</summary>
    public float SlideValue { get; private set; } = 1f;

    /// <summary>The camera that draws the model (a capture tool can sit on its object).</summary>
    public Camera? PreviewCamera => camera;

    /// <summary>A preview widget of <paramref name="width"/> × <paramref name="height"/> under <paramref name="parent"/>.</summary>
    public static ModelPreviewStage Create(GameObject parent, int width, int height, int depth, float x, float y)
    {
        if (Layers.LayerToName(PreviewLayer).Length == 0) Layers.Define(PreviewLayer, PreviewLayerName);
        var texture = PictureWidget(parent, "ModelPreview", width, height, depth, x, y);
        var go = texture.GameObject;
        var box = go.AddComponent<UIBoxCollider>();
        box.Size = new Vector3(width, height, 0);
        var stage = go.AddComponent<ModelPreviewStage>();
        stage.Texture = texture;
        stage.size = (width, height);
        stage.Build();
        return stage;
    }

    private (int Width, int Height) size = (256, 256);

    private void Build()
    {
        var (width, height) = size;
        (rig, camera) = MakeRig(GameObject.ActiveInHierarchy, width, height, new Vector3(0, 1.15f, -6.2f), 27f, Texture);
    }

    /// <summary>The widget that shows a rig's picture: <paramref name="width"/> × <paramref name="height"/> at (x, y) under <paramref name="parent"/>.</summary>
    internal static UITexture PictureWidget(GameObject parent, string name, int width, int height, int depth, float x, float y)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        go.Layer = parent.Layer;
        var texture = go.AddComponent<UITexture>();
        texture.Depth = depth;
        texture.SetDimensions(width, height);
        return texture;
    }

    /// <summary>
    /// A rig of its own far off the stage: a camera at <paramref name="eye"/> that draws the preview layer alone into
    /// a see-through texture <paramref name="texture"/> shows.
    /// </summary>
    internal static (GameObject Rig, Camera Camera) MakeRig(bool active, int width, int height, Vector3 eye, float fieldOfView, UITexture? texture)
    {
        if (Layers.LayerToName(PreviewLayer).Length == 0) Layers.Define(PreviewLayer, PreviewLayerName);
        var slot = made++;
        var key = "ModelPreview/" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rig = new GameObject("ModelPreviewRig " + key) { Layer = PreviewLayer };
        rig.SetActive(active);
        rig.Transform.Position = new Vector3(StageX - slot * Spacing, 0, 0);
        var lens = new GameObject("PreviewCamera") { Layer = PreviewLayer };
        lens.Transform.SetParent(rig.Transform, false);
        lens.Transform.LocalPosition = eye;
        var camera = lens.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.CullingMask = 1 << PreviewLayer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        camera.TargetTexture = key;
        // Twice the widget's size: the image stays sharp on a large window.
        camera.TargetWidth = width * 2;
        camera.TargetHeight = height * 2;
        camera.Depth = -100;
        if (texture is not null) texture.MainTexture = key;
        return (rig, camera);
    }

    /// <summary>Shows the model of <paramref name="character"/> (a character of the model catalogue), idling.</summary>
    public ModelPreview2? Show(CharacterId character)
    {
        if (character.Equals(Shown) && Model is { IsDestroyed: false }) return Preview;
        loading = false;
        loads++;
        if (rig is null || rig.IsDestroyed) Build();
        if (Model is not null) Destroy(Model);
        Model = null;
        Preview = null;
        Shown = character;
        var spec = CharacterModels.Catalog.FirstOrDefault(s => s.Group == character.GroupId && s.Index == character.SubId);
        if (spec is null || rig is null)
        {
            Log.Warning("Model preview: no model for character " + character.Text);
            return null;
        }
        return Place(CharacterRigBuilder.Build(spec), character);
    }

    /// <summary>
    /// Shows the model of <paramref name="character"/> from its character template, loaded over frames so a large
    /// model does not hold a frame: <paramref name="progress"/> hears how far the load is, <paramref name="shown"/> is
    /// told once the model stands (at once when it stands already). A later show replaces one still loading.
    /// </summary>
    public void ShowLoaded(CharacterId character, Action<float>? progress = null, Action? shown = null)
    {
        if (character.Equals(Shown) && (Model is { IsDestroyed: false } || loading))
        {
            if (!loading) shown?.Invoke();
            return;
        }
        if (rig is null || rig.IsDestroyed) Build();
        if (Model is not null) Destroy(Model);
        Model = null;
        Preview = null;
        Shown = character;
        loading = true;
        var ticket = ++loads;
        KV.Core.Resources.AssetLoader.LoadAsync(CharacterModels.ModelPath(character), progress ?? (static _ => { }), template =>
        {
            if (ticket != loads || IsDestroyed) return;
            loading = false;
            if (template is null || rig is null || rig.IsDestroyed)
            {
                Log.Warning("Model preview: no model for character " + character.Text);
                return;
            }
            Place(template.Instantiate(), character);
            shown?.Invoke();
        });
    }

    private bool loading;
    private int loads;

    private ModelPreview2 Place(GameObject model, CharacterId character)
    {
        model.Name = "Preview " + character.Text;
        model.Transform.SetParent(rig!.Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.15f);
        model.Transform.LocalScale = new Vector3(ModelScale);
        model.SetLayerRecursively(PreviewLayer);
        Model = model;
        Preview = model.AddComponent<ModelPreview2>();
        SlideValue = RestingSlide;
        PlaceOnSlide();
        return Preview;
    }

    /// <summary>Moves the model nearer (a positive <paramref name="delta"/>) or farther along the camera's line, within its travel.</summary>
    public void Slide(float delta)
    {
        SlideValue = Math.Clamp(SlideValue + delta, 0f, 1f);
        PlaceOnSlide();
    }

    private void PlaceOnSlide()
    {
        if (Model is { IsDestroyed: false } model) model.Transform.LocalPosition = new Vector3(0, 0, (RestingSlide - SlideValue) * SlideTravel);
    }

    public void OnClick() => Preview?.OnClick();

    public void OnDrag(Vector2 delta) => Preview?.OnDrag(delta);

    protected override void Rebuild()
    {
        Build();
        var shown = Shown;
        Shown = null;
        if (shown is not null) Show(shown);
    }
}

/// <summary>
/// Shows the player's current hero in a <see cref="ModelPreviewStage"/> whenever the screen is shown, wearing the look
/// of the weapon it has equipped (with its extra effects); a change of weapon changes the look at once.
/// </summary>
public sealed class CurrentHeroPreview : View
{
    [Inject] public KV.ES.UserData? UserData { get; set; }
    [Inject] public ConfigManager? Config { get; set; }

    public ModelPreviewStage? stage;

    /// <summary>The weapon look the model wears, or null before one was put on.</summary>
    public EquipmentLook? Worn { get; private set; }

    public static CurrentHeroPreview Create(GameObject parent, int width, int height, int depth, float x, float y)
    {
        var stage = ModelPreviewStage.Create(parent, width, height, depth, x, y);
        var view = stage.GameObject.AddComponent<CurrentHeroPreview>();
        view.stage = stage;
        return view;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void Update()
    {
        if (stage?.Shown is null) Refresh();
        else if (UserData?.CurrentCharacter is { } hero && Worn is { } worn && EquipmentLook.LookOfSlot(hero, EquipmentSlot.Weapon) != worn) Wear(hero);
    }

    /// <summary>Whether the hero's model is loaded over frames from its template (a large screen's hero), not built at once.</summary>
    public bool loadsOverFrames;

    public void Refresh()
    {
        if (stage is null || UserData?.CurrentCharacter is not { } hero) return;
        var model = stage.Model;
        void Dress()
        {
            if (!ReferenceEquals(model, stage.Model)) Worn = null;
            if (Worn is null || EquipmentLook.LookOfSlot(hero, EquipmentSlot.Weapon) != Worn) Wear(hero);
        }
        var id = new CharacterId(hero.GroupId, hero.SubId);
        if (loadsOverFrames)
        {
            stage.ShowLoaded(id, shown: Dress);
            return;
        }
        stage.Show(id);
        Dress();
    }

    private void Wear(KV.ES.MainCharacterData hero)
    {
        Worn = EquipmentLook.LookOfSlot(hero, EquipmentSlot.Weapon);
        if (stage?.Model is not { } model || Config is null || !KV.Content.Templates.WeaponLookTemplates.PrepareWeaponSurface(model)) return;
        GameUtils.ApplyWeaponLook(model, hero, withExtraEffects: true, Config);
    }
}
