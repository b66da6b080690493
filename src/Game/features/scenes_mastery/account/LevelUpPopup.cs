/*
 * Shows the hero's rise from one level to another and runs the caller's action when the popup
 * closes. ShowLevelUpPopupCmd passes the parameter to the popup, whose OnShowPopup keeps the close
 * action and calls Fill to prepare texts and reward slots; Paint then only draws that prepared
 * state. The rewards are displayed here, not granted: HeroLevelUpCmd does that from the same kind
 * of level rows.
 */
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Mvcs;
using KV.Account;
using KV.Config;
using KV.Core.Resources;
using KV.ES;
using KV.Scenes;

namespace KV.Feature.LU;

public sealed class LevelUpPopupParameter : AbsPopupParameter
{
    /// <summary>
    /// Rewards cover the levels after fromLevel up to and including toLevel, so 4 to 6 means levels
    /// 5 and 6. The close action is called without a null check and must not be null.
    /// </summary>
    public LevelUpPopupParameter(int fromLevel, int toLevel, Action onClose)
    {
        this.fromLevel = fromLevel;
        this.toLevel = toLevel;
        this.onClose = onClose;
    }

    public int fromLevel { get; }
    public int toLevel { get; }
    public Action onClose { get; }
}

/// <summary>The new level, the hero's power before and after, and the rewards of the levels gained.</summary>
public sealed class Popup : BasePopup, ILayeredScreen
{
    /// <summary>
    /// Matches the three kinds LevelRewards.Build can return: gold, diamonds and adventure keys.
    /// </summary>
    public const int RewardSlots = 3;

    private ScreenPainter? _painter;
    /// <summary>
    /// Does nothing until a parameter arrives, so Close also works on a popup that was never
    /// filled.
    /// </summary>
    private Action _onClose = static () => { };

    [Inject] public MainCharacterData Hero { get; set; } = null!;

    public override bool EnableBack => true;

    public UiLayer Layer { get => Painter.Layer; set => Painter.Layer = value; }

    public string NewLevelText { get; private set; } = string.Empty;
    public string PowerBeforeText { get; private set; } = string.Empty;
    public string PowerAfterText { get; private set; } = string.Empty;

    /// <summary>The three item views; null where the view is cleared.</summary>
    public AbsRewardLogic?[] Rewards { get; } = new AbsRewardLogic?[RewardSlots];

    /// <summary>The power of the hero's stats at a level; the stat calculator supplies it.</summary>
    public static Func<MainCharacterData, int, int> PowerAtLevel { get; set; } = static (_, level) => level * 100;

    /// <summary>
    /// Found or added on first use, which lets Layer be read or set before Awake has run.
    /// </summary>
    private ScreenPainter Painter => _painter ??= GameObject.GetComponent<ScreenPainter>() ?? GameObject.AddComponent<ScreenPainter>();

    protected override void Awake()
    {
        Painter.Paint = Paint;
        base.Awake();
    }

    protected override void OnShowPopup(AbsPopupParameter parameter)
    {
        // A parameter of another type leaves the previous texts, rewards and close action in
        // place.
        if (parameter is not LevelUpPopupParameter p) return;
        _onClose = p.onClose;
        Fill(p.fromLevel, p.toLevel);
    }

    /// <summary>
    /// Without a binder or a reward source the rows stay empty and all slots are cleared, but the
    /// level and power texts are still set.
    /// </summary>
    public void Fill(int from, int to)
    {
        var rows = new List<LevelUpRewardRow>();
        if (InjectionBinder() is { } binder)
        {
            // A bound reward table wins over the config, the same order HeroLevelUpCmd uses when
            // it grants the rewards; change both together or the popup may show something else
            // than was given.
            if (binder.TryGetInstance<ILevelRewardTable>(out var table)) rows = table.Rows(from, to);
            else if (binder.TryGetInstance<ConfigManager>(out var config) && config.TryGet<CharacterLevelUpRewardConfig>(out var rewards))
                rows = rewards.GetLevelRewards(from, to);
        }
        NewLevelText = to.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The level is passed explicitly, so the earlier power can be worked out although the hero
        // may already have risen.
        PowerBeforeText = NumberText(PowerAtLevel(Hero, from));
        PowerAfterText = NumberText(PowerAtLevel(Hero, to));
        var list = LevelRewards.Build(rows, diamondsFirst: false);
        // Kinds with a zero sum are missing from the list and later ones move up: 300 gold, no
        // diamonds and 1 key fill slots 0 and 1. Writing null to the rest clears rewards from an
        // earlier showing.
        for (int i = 0; i < RewardSlots; i++) Rewards[i] = i < list.Count ? list[i] : null;
    }

    private IInjectionBinder? InjectionBinder() => Context?.InjectionBinder;

    /// <summary>
    /// The "#,#" format writes zero as an empty text, so values below 1000 take the plain form: 0
    /// gives "0" and 12500 gives "12,500".
    /// </summary>
    private static string NumberText(int value) =>
        value < 1000 ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : value.ToString("#,#", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller's action runs last, after the base class has done its own closing.
    /// </summary>
    public override void Close()
    {
        base.Close();
        _onClose();
    }

    private void Paint(DrawList list, float w, float h)
    {
        // Drawn first so that the dark cover lies beneath the panel.
        list.AddRect(new Rect(0, 0, w, h), new Color(0, 0, 0, 0.55f));
        var box = new Rect(w / 2 - 260, h / 2 - 190, 520, 380);
        ScreenStyle.PanelBox(list, box, 18);
        ScreenStyle.CenteredText(list, box with { Y = box.Y + 20, Height = 40 }, "LEVEL UP", 30, ScreenStyle.Accent, true);
        ScreenStyle.CenteredText(list, box with { Y = box.Y + 64, Height = 70 }, NewLevelText, 60, ScreenStyle.Text, true);
        ScreenStyle.CenteredText(list, box with { Y = box.Y + 150, Height = 30 }, PowerBeforeText + "  >  " + PowerAfterText, 24, ScreenStyle.Muted);
        for (int i = 0; i < RewardSlots; i++)
        {
            // Three cells 110 wide, 135 apart and starting at 70, end at 450 and leave the same 70
            // margin on the right of the 520 box. The frame is drawn for empty slots too.
            var cell = new Rect(box.X + 70 + i * 135, box.Y + 200, 110, 110);
            list.AddRect(cell, new Color(0.08f, 0.09f, 0.16f, 1f), 14, 2, ScreenStyle.PanelBorder);
            if (Rewards[i] is { } reward)
                ScreenStyle.CenteredText(list, cell, reward.Quantity().ToString(System.Globalization.CultureInfo.InvariantCulture), 24, ScreenStyle.Text, true);
        }
    }
}

public sealed class PopupMediator : Mediator
{
    [Inject] public Popup View { get; set; } = null!;
}

public sealed class ShowLevelUpPopupSignal : Signal<LevelUpPopupParameter>;

public sealed class ShowLevelUpPopupCmd : AbsShowPopupCmd<Popup>
{
    [Inject] public LevelUpPopupParameter Parameter { get; set; } = null!;

    protected override string GetAssetPath() => "UIPrefabs/Misc/LevelUpPopup";
    protected override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        SfxExtension.Play(SfxType.PopupLevelUp);
        ShowWith(Parameter);
    }
}
