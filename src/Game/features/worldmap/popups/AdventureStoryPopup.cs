namespace KV.Feature.WM;

/// <summary>The chapters of the campaign at one difficulty: open ones take the player to their map, new ones are marked.</summary>
public class AdventureStoryPopup : BasePopup
{
    public UILabel? lbTitle;
    public List<ChapterView> chapterViews = new();
    public KV.Feature.MS.ResourcesView? resources;
    public DiffSelection? difficultySelection;
    public KV.Feature.MS.FoldableCommonButtonContainer? shortcuts;
    private bool _wired;

    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;

    public Difficulty CurrentDifficulty { get; private set; }
    public int CurrentMap { get; private set; }
    public List<StoryChapterModel> Chapters { get; } = new();

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        if (_wired) return;
        _wired = true;
        resources?.ShowBackHeader();
        resources?.AddBackAction(() => Close());
        resources?.SetTitle(LocalizedTerms.Resolve("BACK"));
        WMPopup.LogDifficultyChoices(this, difficultySelection, () => DungeonMode.Adventure);
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        resources?.ShowResources(Player, WMPopup.ResourcesOf(DungeonMode.Adventure));
        if (parameter is AdventureStoryParameter p)
        {
            CurrentDifficulty = p.Difficulty;
            CurrentMap = p.Era;
        }
        if (lbTitle is not null) lbTitle.Text = LocalizedTerms.Resolve(IsAltar(CurrentMap) ? "ALTAR_OF_DARKNESS_STORY" : "TITLE_STORY");
        ShowChapters(CurrentDifficulty);
        shortcuts?.Show();
    }

    public void ShowChapters(Difficulty difficulty)
    {
        CurrentDifficulty = difficulty;
        var binder = Context!.InjectionBinder;
        // The chapters of the mode of the map the player was on.
        var logic = WorldMapUtils.TryGetModeLogicByMap(CurrentMap, out var found) ? found : new AdventureModeLogic();
        // The difficulties the player has reached can be chosen here too.
        var reached = Difficulty.Normal;
        for (var d = Difficulty.Normal; d <= logic.GetHighestDifficulty(Config); d++)
            if (Player.AdventureModeData.HighestUnlockedNodeOfDifficulty(d) is { Status: not NodeStatus.Lock }) reached = d;
        difficultySelection?.SetMaxDifficulty(difficulty, reached);
        Chapters.Clear();
        for (int map = logic.GetLowestMapId(); map <= logic.GetHighestMapId(); map++)
        {
            Chapters.Add(new ChapterEntry(map, difficulty, Player, binder.GetInstance<OpenChapterSignal>(),
                binder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>(), map == CurrentMap, map == logic.GetHighestMapId()));
        }
        for (int i = 0; i < chapterViews.Count; i++)
        {
            if (i < Chapters.Count) chapterViews[i].Show(Chapters[i], Player.AdventureModeData.GetPendingChapters().Contains(Chapters[i].Id));
            else chapterViews[i].GameObject.SetActive(false);
        }
    }

    public static bool IsAltar(int map) => DungeonModes.TryOf(map, out var mode) && mode == DungeonMode.AltarOfDarkness;

    /// <summary>A chapter was clicked: its story counts as viewed, then the entry decides.</summary>
    public void OnClickChapter(StoryChapterModel chapter)
    {
        Player.AdventureModeData.RemovePendingChapter(chapter.Id);
        chapter.OnClick(Config);
    }
}

/// <summary>One chapter card: title, name, lock and the new-chapter marker.</summary>
public sealed class ChapterView : Kelvaron.Engine.Behaviour
{
    public UILabel? lbTitle;
    public UILabel? lbName;
    public UISprite? background;
    public UISprite? lockIcon;
    public UISprite? currentMarker;
    public Kelvaron.Engine.GameObject? newMarker;

    /// <summary>Shown on every chapter but the current one.</summary>
    public Kelvaron.Engine.GameObject? notCurrent;

    /// <summary>The path to the next chapter; the mode's last chapter has none.</summary>
    public Kelvaron.Engine.GameObject? connector;

    /// <summary>The glow that plays around the current chapter.</summary>
    public SelectGlow? selectEffect;

    public StoryChapterModel? Entry { get; private set; }

    /// <summary>How much lower a chapter's name sits when a chapter number is shown above it.</summary>
    public const float NameDrop = 12f;

    // Where the card lays its name out under a chapter number.
    private System.Numerics.Vector3? nameAt;

    public void Show(StoryChapterModel entry, bool isNew)
    {
        Entry = entry;
        GameObject.SetActive(true);
        bool open = entry.IsUnlocked();
        // A closed chapter still names its map (its lock shows that it is closed); the altar's one chapter has no number.
        var altar = AdventureStoryPopup.IsAltar(entry.Id);
        if (lbTitle is not null)
            lbTitle.Text = altar ? string.Empty : LocalizedTerms.Resolve("CHAPTER") + " " + entry.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (lbName is not null)
        {
            lbName.Text = WorldMapUtils.MapName(entry.Id);
            // Under a chapter number the name sits lower; the altar's card, which has none, raises it into the gap.
            nameAt ??= lbName.Transform.LocalPosition;
            lbName.Transform.LocalPosition = nameAt.Value + (altar ? new System.Numerics.Vector3(0f, NameDrop, 0f) : System.Numerics.Vector3.Zero);
        }
        if (background is not null)
        {
            // An open chapter shows its painted card; a locked one a dark plate.
            background.SpriteName = open ? MapPalettes.CardOf(entry.Id) : "white";
            background.Color = open ? Kelvaron.Engine.Color.White : new Kelvaron.Engine.Color(0.22f, 0.24f, 0.3f);
        }
        lockIcon?.GameObject.SetActive(!open);
        currentMarker?.GameObject.SetActive(entry.IsCurrentChapter);
        notCurrent?.SetActive(!entry.IsCurrentChapter);
        connector?.SetActive(!entry.IsLastChapter);
        if (selectEffect is not null)
        {
            if (entry.IsCurrentChapter) selectEffect.Restart();
            else selectEffect.Stop();
        }
        newMarker?.SetActive(isNew && open);
    }
}

public sealed class AdventureStoryPopupMediator : Mediator
{
    [Inject] public AdventureStoryPopup View { get; set; } = null!;
    [Inject] public SelectDifficultySignal SelectDifficulty { get; set; } = null!;
    [Inject] public OpenChapterSignal OpenChapter { get; set; } = null!;
    [Inject] public ReShowStorySignal ReShow { get; set; } = null!;

    private Action<int, Difficulty>? _hide;
    private Action? _reshow;

    public override void OnRegister()
    {
        SelectDifficulty.AddListener(View.ShowChapters);
        OpenChapter.AddListener(_hide ??= (_, _) => View.Hide());
        // Shown again over what came meanwhile and known to the popup manager once more, so the back key reaches it.
        ReShow.AddListener(_reshow ??= () =>
        {
            View.Reopen();
            View.ShowChapters(View.CurrentDifficulty);
        });
    }

    public override void OnRemove()
    {
        SelectDifficulty.RemoveListener(View.ShowChapters);
        if (_hide is not null) OpenChapter.RemoveListener(_hide);
        if (_reshow is not null) ReShow.RemoveListener(_reshow);
    }
}
