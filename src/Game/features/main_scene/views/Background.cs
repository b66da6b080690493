using KV.Content.Templates;

namespace KV.Feature.MS;

/// <summary>What the main scene's backdrop shows: the place it stands behind, and the character (the chosen one when none).</summary>
public sealed class MainBackgroundParameter(ArrivalScene mode, MainCharacterData? character = null) : KV.Core.Popups.PopupParameter
{
    public ArrivalScene Mode { get; } = mode;
    public MainCharacterData? Character { get; } = character;
}

public sealed class ShowMainBackgroundViewSignal : Signal<MainBackgroundParameter>;

/// <summary>The backdrop pictures the game ships, by name under "Textures/BG/".</summary>
public static class BackgroundPictures
{
    public const string Folder = "Textures/BG/";

    private static readonly HashSet<string> Shipped = new(StringComparer.Ordinal) { "bg_main", "bg_inventory", "bg_characterSelection", "bg_accountProfile" };

    /// <summary>The picture of a place: the inventory's for the inventory and the pet screen, the selection's, the profile's, else the main one.</summary>
    public static string NameOf(MainBackgroundKind mode) => mode switch
    {
        MainBackgroundKind.Inventory or MainBackgroundKind.PetPopup => "bg_inventory",
        MainBackgroundKind.CharacterSelection => "bg_characterSelection",
        MainBackgroundKind.AccountProfile => "bg_accountProfile",
        _ => "bg_main",
    };

    public static bool Exists(string name) => Shipped.Contains(name);
}

/// <summary>Where the backdrop's hero stands for a place: its stage.</summary>
public enum BackgroundStageKind
{
    /// <summary>The hub's screens: the current hero in the middle of the backdrop, holding its weapon.</summary>
    Main,

    /// <summary>The hero choice: the hero the choice names stands at the left, below the tabs, and slides nearer or farther.</summary>
    CharacterSelection,

    /// <summary>The account profile: the hero stands to the right, beside the profile's panel.</summary>
    AccountProfile,
}

/// <summary>
/// The main scene's backdrop: a full-screen picture behind the hub, chosen by the place shown, and in front of it
/// the hero dressed with its weapon on the place's stage. The picture is loaded again only when the place needs
/// another one; a picture that is missing leaves the old one in place and is tried again at the next showing. The
/// hero is built again when its weapon changes (the preview follows the worn weapon's look). On the hero choice's
/// stage it shows the hero the choice names instead, in the weapon look it is given.
/// </summary>
public sealed class Background : View
{
    [Inject] public KV.ES.UserData? UserData { get; set; }
    [Inject] public KV.Config.ConfigManager? Config { get; set; }

    /// <summary>The hero's place on the main stage (the gap between the hub's two panels) and its size.</summary>
    public const float MainX = 0f, MainY = -14f;
    public const int HeroWidth = 230, HeroHeight = 430;

    /// <summary>The hero's place on the profile stage: right of the profile's panel.</summary>
    public const float ProfileX = 430f, ProfileY = -40f;

    public UITexture? tex_bg;

    /// <summary>The hero on the backdrop (its parent is the stage's place).</summary>
    public KV.Core.Gameplay.CurrentHeroPreview? hero;

    public BackgroundStageKind Stage { get; private set; }

    /// <summary>
    /// The hero's place on the choice's stage (left, under the choice's tabs, on the backdrop's lit ring) and its
    /// size; the stage shows its hero a tenth larger than the hub does.
    /// </summary>
    public const float SelectionX = -360f, SelectionY = -218f;
    public const int SelectionWidth = 420, SelectionHeight = 284;
    public const float SelectionScale = 1.1f;

    /// <summary>The ring under the hero's feet, from the middle of the hero's place.</summary>
    public const float RingY = -112f;

    /// <summary>The choice's stage: where its hero stands, and the hero.</summary>
    public GameObject? wg_selectionModelParent;
    public KV.Core.Gameplay.ModelPreviewStage? selectionHero;

    /// <summary>The hero the choice names (0 before it names one) and the look of the weapon it holds.</summary>
    public int SelectedCharacter { get; private set; }
    public KV.Core.EquipmentLook? SelectedLook { get; private set; }

    /// <summary>The look the choice's hero wears now, on the model it was put on.</summary>
    private (GameObject Model, KV.Core.EquipmentLook Look)? selectionWorn;

    /// <summary>Looks a picture up by name; the shipped pictures unless a test gives its own.</summary>
    public Func<string, bool> pictureExists = BackgroundPictures.Exists;

    public MainBackgroundParameter? Parameter { get; private set; }
    public MainBackgroundKind TextureMode { get; private set; }
    public bool TextureLoaded { get; private set; }

    /// <summary>How many pictures were loaded (a show that keeps the picture loads none).</summary>
    public int PictureLoads { get; private set; }

    /// <summary>The stage a place puts the hero on.</summary>
    public static BackgroundStageKind StageOf(MainBackgroundKind mode) => mode switch
    {
        MainBackgroundKind.CharacterSelection => BackgroundStageKind.CharacterSelection,
        MainBackgroundKind.AccountProfile => BackgroundStageKind.AccountProfile,
        _ => BackgroundStageKind.Main,
    };

    public void Show(MainBackgroundParameter parameter)
    {
        Parameter = parameter;
        GameObject.SetActive(true);
        PlaceHero(StageOf(parameter.Mode));
        ShowPicture(parameter);
        scenery?.GameObject.SetActive(BackgroundPictures.NameOf(TextureMode) == BackgroundPictures.NameOf(MainBackgroundKind.Main) && TextureLoaded);
    }

    /// <summary>Dresses the hero on the backdrop again as the player's hero stands now.</summary>
    public void RefreshCurrent()
    {
        if (hero is { GameObject.ActiveInHierarchy: true }) hero.Refresh();
    }

    /// <summary>Names the hero the choice's stage shows and the look of its weapon, and shows it there.</summary>
    public void SelectCharacter(int number, KV.Core.EquipmentLook look)
    {
        SelectedCharacter = number;
        SelectedLook = look;
        if (Stage == BackgroundStageKind.CharacterSelection) ShowSelectionHero();
        else RefreshCurrent();
    }

    /// <summary>Brings the choice's hero nearer (a positive <paramref name="delta"/>) or sends it farther; the other stages keep theirs still.</summary>
    public void Slide(float delta)
    {
        if (Stage == BackgroundStageKind.CharacterSelection) selectionHero?.Slide(delta);
    }

    /// <summary>
    /// Shows the named hero on the choice's stage, loaded over frames, then dressed in its weapon look. Before the
    /// choice names one, the hero shown is the given character's, else the player's current one, else the first;
    /// the other heroes' models are loaded behind it, so switching between them is quick.
    /// </summary>
    private void ShowSelectionHero()
    {
        if (selectionHero is null) return;
        if (SelectedCharacter < 1) SelectedCharacter = Parameter?.Character?.GroupId ?? UserData?.CurrentCharacter?.GroupId ?? 1;
        var look = SelectedLook ??= KV.Core.EquipmentLook.Empty;
        var id = new KV.Config.CharacterId(SelectedCharacter, 1);
        var stage = selectionHero;
        stage.ShowLoaded(id, shown: () =>
        {
            if (stage.Model is not { } model || selectionWorn is { } worn && ReferenceEquals(worn.Model, model) && worn.Look == look) return;
            selectionWorn = (model, look);
            if (Config is null || !KV.Content.Templates.WeaponLookTemplates.PrepareWeaponSurface(model)) return;
            KV.Core.GameUtils.ApplyLook(model, id, look, withExtraEffects: true, Config);
        });
        foreach (var other in KV.Feature.CS.CharacterSelectionUtils.AllHeroes())
        {
            var group = KV.Feature.CS.CharacterSelectionUtils.GroupIdOf(other);
            if (group != SelectedCharacter) KV.Core.Resources.AssetLoader.LoadAsync(KV.Content.Characters.CharacterModels.ModelPath(group, 1), static _ => { }, static _ => { });
        }
    }

    /// <summary>Puts the hero on a stage: in the middle for the hub's screens, to the right for the profile, the named one at the left for the choice.</summary>
    private void PlaceHero(BackgroundStageKind stage)
    {
        Stage = stage;
        wg_selectionModelParent?.SetActive(stage == BackgroundStageKind.CharacterSelection);
        if (stage == BackgroundStageKind.CharacterSelection) ShowSelectionHero();
        if (hero is null) return;
        hero.GameObject.SetActive(stage != BackgroundStageKind.CharacterSelection);
        hero.Transform.LocalPosition = stage == BackgroundStageKind.AccountProfile
            ? new System.Numerics.Vector3(ProfileX, ProfileY, 0)
            : new System.Numerics.Vector3(MainX, MainY, 0);
        if (hero.GameObject.ActiveInHierarchy) hero.Refresh();
    }

    private void ShowPicture(MainBackgroundParameter parameter)
    {
        if (TextureLoaded && TextureMode == parameter.Mode) return;
        var name = BackgroundPictures.NameOf(parameter.Mode);
        // Two places that share a picture do not load it again.
        if (TextureLoaded && BackgroundPictures.NameOf(TextureMode) == name)
        {
            TextureMode = parameter.Mode;
            return;
        }
        if (!pictureExists(name))
        {
            Log.Warning("The backdrop picture " + BackgroundPictures.Folder + name + " is missing; the old one stays");
            return;
        }
        if (tex_bg is not null) tex_bg.MainTexture = BackgroundPictures.Folder + name;
        PictureLoads++;
        TextureMode = parameter.Mode;
        TextureLoaded = true;
    }

    /// <summary>The moving scenery over the hub's own picture (none over the other places').</summary>
    public HubScenery? scenery;

    /// <summary>The light that runs along the backdrop's path.</summary>
    public KV.Feature.FX.WaySpawnScript? way;

    /// <summary>Where the light starts (left of the path, low on the picture) and how it runs: slowing, every few seconds.</summary>
    public static readonly System.Numerics.Vector3 WayStart = new(-700f, -215f, 0f);

    private static KV.Feature.FX.WaySpawnScript Way(GameObject root)
    {
        var start = UiKit.Child(root, "WayStart", WayStart.X, WayStart.Y);
        var go = UiKit.Child(root, "Way", WayStart.X, WayStart.Y);
        // Its forward (+z) turned to run across the picture, to the right.
        go.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2f);
        var way = go.AddComponent<KV.Feature.FX.WaySpawnScript>();
        way.startPoint = start.Transform;
        way.speed = 560f;
        way.speedFactor = 0.995f;
        way.restartInterval = 6f;
        way.spawnDistance = 55f;
        way.lifetime = 2.6f;
        way.trailEffect = KV.Core.Resources.AssetLoader.GetTemplate(EffectTemplates.WayTrailPath);
        return way;
    }

    /// <summary>The picture's size on the game's own screen, whose content area is <see cref="ContentWidth"/> × <see cref="ContentHeight"/>.</summary>
    public const int PictureWidth = 2600, PictureHeight = 1600;
    public const int ContentWidth = 1280, ContentHeight = 720;

    /// <summary>How far past each side of a screen side of <paramref name="screen"/> a picture side of <paramref name="picture"/> reaches, as a share of the screen.</summary>
    private static float Overhang(int picture, int screen) => (picture - screen) / 2f / screen;

    /// <summary>The backdrop under <paramref name="camera"/>, below everything the camera shows.</summary>
    public static Background Create(GameObject camera)
    {
        var root = UiKit.Child(camera, "MainBackground");
        root.SetActive(false);
        var view = root.AddComponent<Background>();
        var panel = UiKit.Panel(root);
        panel.Depth = -100;
        var picture = root.AddComponent<UITexture>();
        picture.Depth = -101;
        picture.SetDimensions(PictureWidth, PictureHeight);
        view.tex_bg = picture;
        // The picture keeps its proportions and grows with the screen: on the game's own 1280 × 720 it stands at its
        // full size; a wider screen than 2:1 has it follow the width, any other the height, so it always covers. The
        // side it follows is chosen before it is anchored, so the anchors never change its proportions.
        var fit = root.AddComponent<KV.Core.UI.AutoUpdateBackgroundSize>();
        fit.widget = picture;
        fit.RefreshSize();
        picture.SetAnchor(camera.Transform,
            -Overhang(PictureWidth, ContentWidth), 0, -Overhang(PictureHeight, ContentHeight), 0,
            1f + Overhang(PictureWidth, ContentWidth), 0, 1f + Overhang(PictureHeight, ContentHeight), 0);
        // A light runs along the picture's path now and then, leaving glints behind it.
        view.way = Way(root);
        // Over the painting, behind the hero: the stream that runs across the camp, lit by the fire.
        view.scenery = HubScenery.Create(root, -100);
        // In front of the picture: the hero, which turns when dragged and attacks when tapped.
        view.hero = KV.Core.Gameplay.CurrentHeroPreview.Create(root, HeroWidth, HeroHeight, -99, MainX, MainY);
        view.hero.loadsOverFrames = true;
        // The choice's stage: its hero, which turns when dragged, attacks when tapped and slides nearer or farther.
        view.wg_selectionModelParent = UiKit.Child(root, "SelectionStage", SelectionX, SelectionY);
        // The lit ring the hero stands on: it goes with the hero's place, whatever the screen's shape.
        UiKit.Sprite(view.wg_selectionModelParent, "Ring", PicturePainter.StageRing, 380, 64, -100, 0, RingY, UISpriteType.Simple);
        view.selectionHero = KV.Core.Gameplay.ModelPreviewStage.Create(view.wg_selectionModelParent, SelectionWidth, SelectionHeight, -99, 0, 0);
        view.selectionHero.ModelScale = SelectionScale;
        view.wg_selectionModelParent.SetActive(false);
        root.SetActive(true);
        return view;
    }
}

/// <summary>
/// Keeps the backdrop's hero dressed as the player's hero: a weapon put on or taken off, or the equipment changed
/// otherwise, dresses it again at once. Another slot's change leaves the model as it is; a hidden backdrop is left
/// alone. The hero choice's preview names the hero the choice's stage shows (hidden or not), and its zoom slides it.
/// </summary>
public sealed class BackgroundMediator : Mediator
{
    [Inject] public Background View { get; set; } = null!;
    [Inject] public KV.Feature.E.EquipmentEquippedSignal EquipmentEquippedSignal { get; set; } = null!;
    [Inject] public KV.Feature.E.EquipmentUnequippedSignal EquipmentUnequippedSignal { get; set; } = null!;
    [Inject] public KV.Core.Popups.ShowCharacterPreviewSignal ShowCharacterPreviewSignal { get; set; } = null!;
    [Inject] public KV.Feature.E.EquipmentChangedSignal EquipmentChangedSignal { get; set; } = null!;
    [Inject] public KV.Core.Popups.ZoomCharacterSignal ZoomCharacterSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(EquipmentEquippedSignal, OnItem);
        Listen(EquipmentUnequippedSignal, OnItem);
        Listen(ShowCharacterPreviewSignal, View.SelectCharacter);
        Listen(EquipmentChangedSignal, RefreshCurrent);
        Listen(ZoomCharacterSignal, OnZoom);
    }

    private void OnZoom(float delta)
    {
        if (View.GameObject.ActiveInHierarchy) View.Slide(delta);
    }

    private void OnItem(KV.Feature.E.EquipmentCollectData item)
    {
        if (item.EquipmentConfigId.Slot == EquipmentSlot.Weapon) RefreshCurrent();
    }

    private void RefreshCurrent()
    {
        if (View.GameObject.ActiveInHierarchy) View.RefreshCurrent();
    }
}

/// <summary>Shows the backdrop the signal asks for, making it when the scene has none yet.</summary>
public sealed class ShowMainBackgroundViewCmd : Command
{
    [Inject] public MainBackgroundParameter Parameter { get; set; } = null!;

    public override void Execute()
    {
        // A scene without a backdrop of its own (the hero choice) gets one on its first showing.
        var view = EngineHost.Current?.FindObjectOfType<Background>(includeInactive: true)
                   ?? (KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_1) is { } camera ? Background.Create(camera) : null);
        view?.Show(Parameter);
    }
}
