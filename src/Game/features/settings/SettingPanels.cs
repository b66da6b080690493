using KV.Combat.Input;
using KV.Content.Templates;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Feature.SFX;
using KV.Feature.TT;

namespace KV.Feature.ST;

/// <summary>The game panel: sound and music in the first group; damage numbers, frame rate and resume countdown in the second.</summary>
public sealed class GameTab : AbsTab
{
    public GameObject? grid1;
    public GameObject? grid2;

    protected override void Awake()
    {
        base.Awake();
        if (grid1 is null || grid2 is null) return;
        AddItem(grid1, new SoundSettingItem(), 444);
        AddItem(grid1, new MusicSettingItem(), 444);
        AddItem(grid2, new ShowDamageSettingItem(), 444);
        AddItem(grid2, new FpsSettingItem(), 444);
        AddItem(grid2, new ResumeCountdownSettingItem(), 444);
        grid1.GetComponent<UIGrid>()?.Reposition();
        grid2.GetComponent<UIGrid>()?.Reposition();
    }

    public override void OnShowPanel() { }
}

/// <summary>The control panel: the four layout switches and a preview of the fight's buttons placed as the fight places them.</summary>
public sealed class Control : AbsTab
{
    public GameObject? grid;
    public GameObject? previewParent;
    public InputPresetView? preview;

    protected override void Awake()
    {
        base.Awake();
        if (previewParent is not null)
            preview = AssetLoader.InstantiateFromPath(previewParent, UiPaths.UserInputPresetView, keepTemplateScale: true).GetComponent<InputPresetView>();
        if (grid is null) return;
        Action<bool> changed = _ => Optional<InputLayoutChangedSignal>()?.Dispatch();
        AddItem(grid, new ChangeLayoutSettingItem(changed), -1);
        AddItem(grid, new BigButtonSettingItem(changed), -1);
        AddItem(grid, new SwapDashJumpSettingItem(changed), -1);
        AddItem(grid, new TightLayoutSettingItem(changed), -1);
        grid.GetComponent<UIGrid>()?.Reposition();
    }

    public override void OnShowPanel() => preview?.ShowPreset();
}

/// <summary>The control layout switches: each change lays the fight's buttons out again.</summary>
public sealed class ChangeLayoutSettingItem(Action<bool> changed)
    : ToggleSettingLogic(GamePrefs.SETTING_CHANGE_LAYOUT, "SETTING_CHANGE_LAYOUT", false, changed);

public sealed class BigButtonSettingItem(Action<bool> changed)
    : ToggleSettingLogic(GamePrefs.SETTING_BIG_BUTTON, "SETTING_BIG_BUTTON", true, changed);

public sealed class TightLayoutSettingItem(Action<bool> changed)
    : ToggleSettingLogic(GamePrefs.SETTING_TIGHT_LAYOUT, "SETTING_TIGHT_LAYOUT", false, changed);

/// <summary>The sound switch: off mutes the sound effects.</summary>
public sealed class SoundSettingItem() : ToggleSettingLogic(GamePrefs.SOUND_CONFIG, "SOUND", true,
    on => { if (SoundController.Instance is { } s) s.soundMuted = !on; });

/// <summary>The music switch: off mutes the music at once, on gives it its configured volume back.</summary>
public sealed class MusicSettingItem() : ToggleSettingLogic(GamePrefs.MUSIC_CONFIG, "MUSIC", true,
    on => SoundController.Instance?.SetMusicMuted(!on));

public sealed class ShowDamageSettingItem() : ToggleSettingLogic(GamePrefs.SHOW_DAMAGE, "SHOW_DAMAGE", true, null);

public sealed class FpsSettingItem() : ToggleSettingLogic(GamePrefs.FPS_CONFIG, "FPS", true, null);

public sealed class ResumeCountdownSettingItem() : ToggleSettingLogic(GamePrefs.RESUME_COUNTDOWN, "RESUME_COUNTDOWN", false, null);

/// <summary>The row that swaps the dash and jump buttons.</summary>
public sealed class SwapDashJumpSettingItem(Action<bool> changed)
    : ToggleSettingLogic(GamePrefs.SETTING_SWAP_DASH_JUMP, "SETTING_SWAP_DASH_JUMP", false, changed);

/// <summary>Lays the preview out again whenever a layout switch changes while the control panel is open.</summary>
public sealed class ControlMediator : Mediator
{
    [Inject] public Control View { get; set; } = null!;
    [Inject] public InputLayoutChangedSignal InputLayoutChanged { get; set; } = null!;

    public override void OnRegister() => InputLayoutChanged.AddListener(OnChanged);
    public override void OnRemove() => InputLayoutChanged.RemoveListener(OnChanged);

    private void OnChanged()
    {
        if (View.GameObject.ActiveInHierarchy) View.preview?.ShowPreset();
    }
}

/// <summary>
/// The preview of the fight's buttons, small and in its own frame: <see cref="ShowPreset"/> lays it out from the
/// layout switches relative to its own places (swap, big buttons, the tight move scaled to the frame).
/// </summary>
public sealed class InputPresetView : View
{
    /// <summary>The preview's width over the fight screen's width: the tight move shrinks by it.</summary>
    public const float FightScale = 460f / 1280f;

    public GameObject? btn_mainA;
    public GameObject? btn_mainB;
    public GameObject? btn_extra;
    public GameObject[] buttonsA = [];
    public GameObject[] buttonsB = [];
    public GameObject? wg_groupA;
    public GameObject? wg_groupB;
    public Vector3 mainAHome;
    public Vector3 mainBHome;
    private readonly Dictionary<GameObject, Vector3> homes = new();

    public void ShowPreset()
    {
        if (btn_mainA is null || btn_mainB is null) return;
        ApplyControlLayout(btn_mainA, btn_mainB, btn_extra, buttonsA, buttonsB, wg_groupA, wg_groupB);
    }

    /// <summary>
    /// Lays out the two main buttons, the extra button, the two rows of skill buttons and the two groups from the
    /// control switches in the preferences (swap, big buttons, tight layout, alternative layout).
    /// </summary>
    public void ApplyControlLayout(GameObject mainA, GameObject mainB, GameObject? extra, GameObject[] rowA, GameObject[] rowB,
        GameObject? groupA, GameObject? groupB)
    {
        var swap = GamePrefs.GetBool(GamePrefs.SETTING_SWAP_DASH_JUMP, false);
        var big = GamePrefs.GetBool(GamePrefs.SETTING_BIG_BUTTON, true);
        var tight = GamePrefs.GetBool(GamePrefs.SETTING_TIGHT_LAYOUT, false);
        var scale = Vector3.One * (big ? InputLayoutPlacement.BigButtonScale : 1f);
        var move = (tight ? InputLayoutPlacement.TightOffset : Vector3.Zero) * FightScale;
        // The preview is drawn for the first layout; the alternative one moves each control by its own shift, shrunk to the preview.
        var first = InputLayoutConfig.Load(1);
        var chosen = GamePrefs.GetBool(GamePrefs.SETTING_CHANGE_LAYOUT, false) ? InputLayoutConfig.Load(2) : first;
        // A control the layouts hold no place for (a row shorter than the preview's) stays where it is.
        Vector3 Shift(Func<InputLayoutConfig, float[]?> point) =>
            first is null || chosen is null || point(chosen) is not { } to || point(first) is not { } from
                ? Vector3.Zero
                : (InputLayoutConfig.Point(to) - InputLayoutConfig.Point(from)) * FightScale;
        var dashShift = Shift(c => c.dashButton);
        var jumpShift = Shift(c => c.jumpButton);

        mainA.Transform.LocalPosition = (swap ? mainBHome + jumpShift : mainAHome + dashShift) - move;
        mainB.Transform.LocalPosition = (swap ? mainAHome + dashShift : mainBHome + jumpShift) - move;
        mainA.Transform.LocalScale = scale;
        mainB.Transform.LocalScale = scale;
        var skills = rowA.Concat(rowB).ToList();
        foreach (var button in new[] { extra }.OfType<GameObject>().Concat(skills))
        {
            var slot = skills.IndexOf(button);
            var shift = slot < 0 ? Vector3.Zero : Shift(c => slot < c.activeSlots.Count ? c.activeSlots[slot] : null);
            button.Transform.LocalPosition = Home(button) + shift - move;
            button.Transform.LocalScale = scale;
        }
        // Group A holds the left-hand controls, group B the right-hand ones.
        if (groupA is not null) groupA.Transform.LocalPosition = Home(groupA) + move;
        if (groupB is not null) groupB.Transform.LocalPosition = Home(groupB) - move;
    }

    private Vector3 Home(GameObject widget)
    {
        if (!homes.TryGetValue(widget, out var home)) homes[widget] = home = widget.Transform.LocalPosition;
        return home;
    }
}

/// <summary>Every language that ships a text file, English first; "category" is never a language.</summary>
public static class Languages
{
    public const string PrefKey = "settings.language";

    public static IReadOnlyList<string> All()
    {
        var folder = Path.GetDirectoryName(Localization.TextFilePath(Localization.DefaultLanguage))!;
        var names = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .Where(n => !n.Equals("category", StringComparison.OrdinalIgnoreCase))
                .OrderBy(n => n == Localization.DefaultLanguage ? 0 : 1).ThenBy(n => n, StringComparer.Ordinal).ToList()
            : new List<string>();
        if (!names.Contains(Localization.DefaultLanguage)) names.Insert(0, Localization.DefaultLanguage);
        return names;
    }

    /// <summary>Makes <paramref name="language"/> current; false when it is current already or ships no texts.</summary>
    public static bool Switch(string language)
    {
        if (language == Localization.Source.Language) return false;
        if (!All().Contains(language))
        {
            Log.Warning("No texts for the language: " + language);
            return false;
        }
        var left = Localization.Source as TermTable;
        Localization.SetCurrent(new TermTable(Localization.TextFilePath(language), language));
        // The screens already open follow at once, not only those built after the change.
        if (left is not null && EngineHost.Current is { } host) LanguageRelabel.Apply(left, host.FindObjectsOfType<UILabel>(includeInactive: true));
        return true;
    }

    private static readonly Dictionary<string, string> LanguageNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["fr"] = "French", ["de"] = "German", ["es"] = "Spanish", ["it"] = "Italian", ["pt"] = "Portuguese",
        ["nl"] = "Dutch", ["ru"] = "Russian", ["pl"] = "Polish", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["sv"] = "Swedish",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["zh"] = "Chinese", ["th"] = "Thai", ["vi"] = "Vietnamese", ["id"] = "Indonesian",
        ["ar"] = "Arabic", ["hi"] = "Hindi",
    };

    /// <summary>
    /// The device's language by the name its text file would have ("French" for "fr_CA.UTF-8"), read from the
    /// locale settings LC_ALL, LC_MESSAGES and LANG in that order; null when none names a language this table knows.
    /// </summary>
    public static string? SystemLanguage(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var locale = environment(name);
            if (string.IsNullOrWhiteSpace(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)) continue;
            var code = locale.Split('_', '.', '@', '-')[0];
            return LanguageNames.TryGetValue(code, out var language) ? language : null;
        }
        return null;
    }

    /// <summary>
    /// A new account speaks the device's language: it becomes current (and kept) when the game ships texts for it;
    /// otherwise the current language stays.
    /// </summary>
    public static void FollowSystem(string? language)
    {
        if (language is null || !All().Contains(language))
        {
            Log.Info("The system language " + (language ?? "(unknown)") + " ships no texts; the interface stays in " + Localization.Source.Language);
            return;
        }
        Switch(language);
        GamePrefs.SetString(PrefKey, language);
    }

    /// <summary>At start-up: the language the player chose last time, when it still ships.</summary>
    public static void ApplyStored()
    {
        var stored = GamePrefs.GetString(PrefKey, Localization.DefaultLanguage);
        if (stored != Localization.Source.Language && All().Contains(stored)) Switch(stored);
    }
}

public sealed class LanguageChangedSignal : Signal;

/// <summary>Switches the current language when it differs, keeps the choice, and announces the change.</summary>
public sealed class ChangeLanguageCmd : Command
{
    [Inject] public string language { get; set; } = string.Empty;
    [Inject] public LanguageChangedSignal LanguageChanged { get; set; } = null!;

    public override void Execute()
    {
        if (!Languages.Switch(language)) return;
        GamePrefs.SetString(Languages.PrefKey, language);
        Log.Info("Language changed to " + language);
        LanguageChanged.Dispatch();
    }
}

/// <summary>The language panel: one row per shipped language, the current one marked.</summary>
public sealed class Language : AbsTab
{
    public GameObject? grid;
    public List<LanguageItemView> rows = new();

    protected override void Awake()
    {
        base.Awake();
        if (grid is null) return;
        foreach (var _ in Languages.All())
            rows.Add(AssetLoader.InstantiateFromPath(grid, UiPaths.LanguageItemView, keepTemplateScale: true).GetComponent<LanguageItemView>()!);
        grid.GetComponent<UIGrid>()?.Reposition();
        // With one language shipped the panel says so under its only row.
        if (Languages.All().Count < 2)
        {
            var note = UiKit.Label(GameObject, "lb_onlyLanguage", LocalizedTerms.Resolve("ONLY_ONE_LANGUAGE"), TextSizes.Body, 5, 180, -10, 560, 60, UIStyle.TextDim);
            note.Overflow = UILabelOverflow.ShrinkContent;
            OnlyLanguageNote = note;
        }
        Refresh();
    }

    /// <summary>The note shown when only one language ships; null otherwise.</summary>
    public UILabel? OnlyLanguageNote { get; private set; }

    public void Refresh()
    {
        var all = Languages.All();
        for (int i = 0; i < rows.Count && i < all.Count; i++) rows[i].Show(all[i], all[i] == Localization.Source.Language);
    }

    public override void OnShowPanel() => Refresh();
}

public sealed class LanguageMediator : Mediator
{
    [Inject] public Language View { get; set; } = null!;
    [Inject] public LanguageChangedSignal LanguageChanged { get; set; } = null!;

    public override void OnRegister() => LanguageChanged.AddListener(OnChanged);
    public override void OnRemove() => LanguageChanged.RemoveListener(OnChanged);

    private void OnChanged()
    {
        if (View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}

/// <summary>The gift-code panel: a text input, paste and confirm; confirm sends the text as it stands.</summary>
public sealed class GiftCode : AbsTab
{
    public UIInput? input;
    public GameObject? btnConfirm;
    public GameObject? btnPaste;

    protected override void Awake()
    {
        base.Awake();
        if (btnConfirm is not null) ButtonDetector.GetOrAdd(btnConfirm).onClick.Add(_ => Confirm());
        if (btnPaste is not null) ButtonDetector.GetOrAdd(btnPaste).onClick.Add(_ => Paste());
    }

    public void Paste()
    {
        if (input is not null) input.Value = SystemShell.GetClipboard();
    }

    /// <summary>Whether a connection check is under way (a second confirm meanwhile is ignored).</summary>
    public bool Checking { get; private set; }

    /// <summary>Sends the code once the server answers a connection check; without an answer the player is told to get online.</summary>
    public void Confirm()
    {
        if (GiftCodeServer.Address() is not { } server)
        {
            Tooltip("NO_INTERNET");
            return;
        }
        if (Checking) return;
        Checking = true;
        var code = input?.Value ?? string.Empty;
        StartRoutine(KV.Core.GameUtils.CheckConnection(connected =>
        {
            Checking = false;
            if (connected) Optional<RedeemGiftCodeSignal>()?.Dispatch(code);
            else Tooltip("NO_INTERNET");
        }, server.TrimEnd('/') + "/"));
    }

    public override void OnShowPanel()
    {
        if (input is not null) input.Value = string.Empty;
    }
}

/// <summary>The support panel: feedback, chat server, fan page and player group, each opening its configured link.</summary>
public sealed class Support : AbsTab
{
    public GameObject? btnFeedback;
    public GameObject? btnDiscord;
    public GameObject? btnFanPage;
    public GameObject? btnGroup;

    protected override void Awake()
    {
        base.Awake();
        Wire(btnFeedback, c => c.feedbackUrl);
        Wire(btnDiscord, c => c.discordUrl);
        // The fan page goes through its command, which also counts the first visit.
        if (btnFanPage is not null)
            ButtonDetector.GetOrAdd(btnFanPage).onClick.Add(_ =>
            {
                if (Optional<OpenFanpageUrlSignal>() is { } open) open.Dispatch();
                else if (Optional<ConfigManager>() is { } config) SystemShell.OpenLink(config.GameConstants.fanpageUrl);
            });
        Wire(btnGroup, c => c.fbGroupUrl);
    }

    private void Wire(GameObject? button, Func<GameConstantRecord, string?> link)
    {
        if (button is null) return;
        ButtonDetector.GetOrAdd(button).onClick.Add(_ =>
        {
            if (Optional<ConfigManager>() is { } config) SystemShell.OpenLink(link(config.GameConstants));
        });
    }

    public override void OnShowPanel() { }
}
