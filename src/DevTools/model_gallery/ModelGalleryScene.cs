/*
 * Builds a developer scene for trying out the model tools by keyboard, with a text readout of
 * their state. Build sets up a map rig, two labels and a model preview, then gives them to a
 * ModelGalleryDriver and shows the first hero. Each frame the driver turns key presses into calls
 * on the preview, the capture, the joint adjuster, the stage camera or the preset tools. Those
 * actions leave their outcome in fields such as presetsLine, libraryLine and lookLine, and
 * ShowInfo, run last, gathers them into the info label.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core;
using KV.Core.Effects;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.ES;
using KV.Feature.UTS;

namespace KV.Dev.ModelGallery;

/// <summary>
/// Developer scene of the model tools: the hero choice's model preview (Space taps it, Left / Right drag it, Tab
/// switches hero), its transparent capture (C or the Capture button; the PNG goes to the data folder's
/// "screenshots"), the joint adjuster (J holds the weapon on the chest), the screen-shape adapters' picks for this
/// window, the stage camera at a reduced resolution (R), the character presets (P writes the three kinds of a
/// sample hero, I reads the tower one back), the modifier preset library (M pages it) and the weapon looks (W puts
/// the next one on the preview).
/// </summary>
public static class ModelGalleryScene
{
    public const string Name = "ModelGallery";

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        KV.Content.Templates.GameTemplates.Install(host);
        var rigRoot = host.Resources.Instantiate("Maps/Map1/Camera/Side_Default")!;
        host.Resources.Instantiate("Maps/Map1/Terrain/Forest");

        var ui = UITools.CreateUI(1, "Model Gallery UI");
        var root = ui.Transform.Parent!.GameObject;
        var help = UITools.AddLabel(root, "", UIStyle.SmallSize, 1);
        help.Pivot = UIPivot.TopLeft;
        help.Transform.LocalPosition = new Vector3(-620, 345, 0);
        help.SetDimensions(1100, 60);
        help.Effect = UILabelEffect.Shadow;
        help.Text = "Model gallery: Space tap, Left / Right drag, Tab hero, C capture, J joints, R camera resolution,\n" +
                    "W weapon look, P write character presets, I read the tower preset back, M modifier presets";
        var info = UITools.AddLabel(root, "", UIStyle.SmallSize, 1);
        info.Pivot = UIPivot.TopLeft;
        info.Transform.LocalPosition = new Vector3(40, 250, 0);
        info.SetDimensions(580, 560);
        info.Effect = UILabelEffect.Shadow;

        var stage = ModelPreviewStage.Create(root, 420, 520, 2, -330, -60);
        // The capture sits on the preview stage's own camera, not on the map rig's camera, which
        // the driver receives separately for the resolution test.
        var capture = stage.PreviewCamera!.GameObject.AddComponent<ScreenCapture>();
        capture.name = "model_gallery";

        var driver = root.AddComponent<ModelGalleryDriver>();
        driver.Stage = stage;
        driver.Capture = capture;
        driver.Info = info;
        driver.StageCamera = rigRoot.GetComponentInChildren<Camera>();
        // Must follow the assignments above: ShowHero reaches the model through Stage and would
        // show nothing without it.
        driver.ShowHero(0);
    }
}

/// <summary>The gallery's keys and its readout.</summary>
public sealed class ModelGalleryDriver : Behaviour
{
    private static readonly CharacterId[] Heroes = [new(1, 1), new(2, 1)];
    private static readonly float[] Resolutions = [1f, 0.5f, 0.25f];

    private int hero;
    private int resolution;
    /// <summary>
    /// Counts up without wrapping; PageLibrary takes the remainder by the library's size at each
    /// press.
    /// </summary>
    private int presetPage;
    private string presetsLine = "no presets written yet";
    private string libraryLine = "M shows the modifier presets";
    /// <summary>
    /// Null when the shown model lacks the weapon or chest joint, in which case J does nothing.
    /// </summary>
    private JointHierarchyAdjustment? joints;
    private CameraResScale? reduced;

    public ModelPreviewStage? Stage { get; set; }
    public ScreenCapture? Capture { get; set; }
    public UILabel? Info { get; set; }
    public Camera? StageCamera { get; set; }

    public void ShowHero(int index)
    {
        // Wraps upward, so Tab can pass hero + 1: with two heroes, 2 % 2 brings back the first.
        // The index must not be negative.
        hero = index % Heroes.Length;
        weaponLook = 0;
        Stage?.Show(Heroes[hero]);
        // Cleared before the early returns, so that J can never toggle the adjuster of the
        // previously shown model.
        joints = null;
        if (Stage?.Model is not { } model) return;
        var weapon = model.Transform.FindDescendant("Weapon_M");
        var chest = model.Transform.FindDescendant("Chest_M");
        if (weapon is null || chest is null) return;
        joints = model.AddComponent<JointHierarchyAdjustment>();
        joints.joints.Add(new JointReparent { joint = weapon, newParent = chest });
    }

    protected override void Update()
    {
        if (EngineHost.Current is not { } host) return;
        var input = host.Input;
        // Tab comes first, so other keys pressed in the same frame act on the new hero's model.
        if (input.GetKeyDown(Key.Tab)) ShowHero(hero + 1);
        if (input.GetKeyDown(Key.Space)) Stage?.OnClick();
        // The drag is 120 units per second of unscaled time, about 2 per frame at 60 frames a
        // second, so its speed depends neither on the frame rate nor on the game's time scale.
        // Holding both arrows cancels out.
        if (input.GetKey(Key.LeftArrow)) Stage?.OnDrag(new Vector2(-120f * host.Time.UnscaledDeltaTime, 0));
        if (input.GetKey(Key.RightArrow)) Stage?.OnDrag(new Vector2(120f * host.Time.UnscaledDeltaTime, 0));
        if (input.GetKeyDown(Key.C)) Capture?.Capture();
        if (input.GetKeyDown(Key.J) && joints is not null) joints.adjust = !joints.adjust;
        if (input.GetKeyDown(Key.R)) CycleResolution();
        if (input.GetKeyDown(Key.P)) WritePresets();
        if (input.GetKeyDown(Key.I)) ReadTowerPreset();
        if (input.GetKeyDown(Key.M)) PageLibrary();
        if (input.GetKeyDown(Key.W)) NextWeaponLook();
        ShowInfo(host);
    }

    private int weaponLook;

    /// <summary>Puts the next weapon look of the hero's group on the preview (the default one, then each design).</summary>
    private void NextWeaponLook()
    {
        // Without a model, or when its weapon surface cannot be prepared, the press is ignored and
        // the look index stays where it is.
        if (Stage?.Model is not { } model || !KV.Content.Templates.WeaponLookTemplates.PrepareWeaponSurface(model)) return;
        // Index 0 is the default look and 1 to 4 are the designs. For group 1 the first press
        // gives Equipment/Group_1/Weapon_1, and the fifth wraps to Weapon_Default.
        weaponLook = (weaponLook + 1) % 5;
        var path = "Equipment/Group_" + Heroes[hero].GroupId.ToString(CultureInfo.InvariantCulture) + "/Weapon_"
                   + (weaponLook == 0 ? "Default" : weaponLook.ToString(CultureInfo.InvariantCulture));
        GameUtils.TransplantFromPath(path, GameUtils.WeaponPartName, withExtraEffects: true, model);
        lookLine = "weapon look " + path;
    }

    private string lookLine = "W puts on the next weapon look";

    private void CycleResolution()
    {
        // Presses go from full size to 0.5, 0.25 and back to 1. The scaling component is added on
        // the first press and reused afterwards; camera and scale are set before Apply puts them
        // to use.
        if (StageCamera is null) return;
        resolution = (resolution + 1) % Resolutions.Length;
        reduced ??= StageCamera.GameObject.AddComponent<CameraResScale>();
        reduced.targetCamera = StageCamera;
        reduced.renderScale = Resolutions[resolution];
        reduced.Apply();
    }

    private static MainCharacterData SampleHero()
    {
        var data = new MainCharacterData(1, 1, 100, null);
        data.SetDisplayName("Gallery Hero");
        data.SetLevel(12);
        // ReadTowerPreset prints the account id it gets back, so this marker makes it visible
        // whether an id travelled through the preset.
        data.SetUserId("not-for-presets");
        return data;
    }

    private static string PresetFile(PresetKind kind) => CharacterPresets.PresetFolder() + "/Gallery_" + kind + ".json";

    /// <summary>
    /// Gives null when there is no current context or it has no ConfigManager bound; the preset
    /// calls are handed that null as it is.
    /// </summary>
    private ConfigManager? Config() => Kelvaron.Mvcs.ContextRegistry.Current.CurrentContext?.InjectionBinder.TryGetInstance<ConfigManager>(out var c) == true ? c : null;

    /// <summary>Writes the sample hero as a preset of every kind into the preset folder.</summary>
    private void WritePresets()
    {
        var data = SampleHero();
        // The hero is serialized once and the same text serves each preset kind.
        var save = JsonMapper.Default.Serialize(data, false, typeHints: false);
        try
        {
            Directory.CreateDirectory(CharacterPresets.PresetFolder());
            foreach (var kind in Enum.GetValues<PresetKind>())
                File.WriteAllText(PresetFile(kind), CharacterPresets.ExportPreset(data, Config(), save, kind));
            presetsLine = "presets written to " + CharacterPresets.PresetFolder();
            Log.Info("Model gallery: " + presetsLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A disk or permission error ends the loop, so kinds written before it stay on disk;
            // the readout and the log both carry the message.
            presetsLine = "presets not written: " + e.Message;
            Log.Error("Model gallery: " + presetsLine);
        }
    }

    private void ReadTowerPreset()
    {
        var path = PresetFile(PresetKind.Tower);
        if (!File.Exists(path))
        {
            presetsLine = "no tower preset yet (P writes one)";
            return;
        }
        try
        {
            var json = File.ReadAllText(path);
            var read = JsonMapper.Default.Deserialize<MainCharacterData>(json);
            // The import takes both the parsed hero and the raw text it came from, so the two must
            // stem from the same read.
            var imported = CharacterPresets.ImportPreset(read, Config(), json, PresetKind.Tower);
            presetsLine = string.Format(CultureInfo.InvariantCulture, "tower preset: {0}, level {1}, account id '{2}'", imported.DisplayName,
                (int)imported.Level, imported.UserId);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or JsonMappingException)
        {
            presetsLine = "tower preset unreadable: " + e.Message;
            Log.Error("Model gallery: " + presetsLine);
        }
    }

    private void PageLibrary()
    {
        var asset = EngineHost.Current?.Resources.Load<ModifierPresetConfig>(ModifierPresetConfig.ResourcePath());
        if (asset is null)
        {
            libraryLine = "no modifier preset library at " + ModifierPresetConfig.ResourcePath();
            return;
        }
        var presets = asset.Collection().presets;
        if (presets.Count == 0)
        {
            libraryLine = "the modifier preset library is empty";
            return;
        }
        // The counter moves on after use, so the first press shows entry 0; a library of three
        // pages 0, 1, 2, 0. A missing or empty library returns earlier and leaves the counter
        // alone.
        var preset = presets[presetPage++ % presets.Count];
        libraryLine = preset + " (" + preset.config.GetType().Name + ")";
    }

    private void ShowInfo(EngineHost host)
    {
        if (Info is null) return;
        var aspect = GameUtils.AspectRatio();
        var text = new StringBuilder();
        // The invariant culture keeps a point as the decimal sign whatever the machine's locale.
        text.Append(CultureInfo.InvariantCulture, $"window {host.Screen.Width} x {host.Screen.Height}, aspect {aspect:0.000}\n");
        text.Append(CultureInfo.InvariantCulture, $"nearest shape: {NearestName(aspect)}; notched screen: {(SafeArea.IsNotched(GameUtils.ScreenSize()) ? "yes" : "no")}\n");
        // A missing camera counts as scale 1 and reads 100%; a scale of 0.25 reads 25%.
        text.Append(CultureInfo.InvariantCulture, $"stage camera at {(StageCamera?.RenderScale ?? 1f) * 100:0}% resolution\n\n");
        text.Append(CultureInfo.InvariantCulture, $"hero {Heroes[hero].Text}, playing {Playing()}\n");
        text.Append(CultureInfo.InvariantCulture, $"taps {Stage?.Preview?.count ?? 0}, weapon held on the chest: {(joints?.Active == true ? "yes" : "no")}\n");
        text.Append(Capture?.LastPath is { } shot ? "last capture: " + shot : "no capture yet").Append("\n\n");
        text.Append(lookLine).Append('\n');
        text.Append(presetsLine).Append('\n').Append(libraryLine);
        Info.Text = text.ToString();
    }

    private string Playing()
    {
        var animation = Stage?.Preview?.animation;
        if (animation is null) return "-";
        // Only a state with more than half the weight is named, so an even 0.5 to 0.5 blend, like
        // a missing animation, reads as a dash.
        foreach (var state in animation.States)
            if (state.Enabled && state.Weight > 0.5f) return state.Name;
        return "-";
    }

    /// <summary>
    /// Pairs aspect constants with the labels the readout prints; a new shape can be named only
    /// once it has an entry in this list.
    /// </summary>
    private static string NearestName(float aspect) => ScreenAspects.Nearest<string>(
    [
        (ScreenAspects.A4x3, "4:3"), (ScreenAspects.A3x2, "3:2"), (ScreenAspects.A5x3, "5:3"), (ScreenAspects.A16x9, "16:9"), (ScreenAspects.A17x9, "17:9"),
        (ScreenAspects.A18x9, "18:9"), (ScreenAspects.A18p5x9, "18.5:9"), (ScreenAspects.A19x9, "19:9"), (ScreenAspects.A19p5x9, "19.5:9"),
        (ScreenAspects.A20x9, "20:9"), (ScreenAspects.A16x10, "16:10"), (ScreenAspects.A17x10, "17:10"),
    ], aspect, "-");
}
