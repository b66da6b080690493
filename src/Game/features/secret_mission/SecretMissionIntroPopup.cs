/*
 * Shows a mission's introduction as two pages and holds the game's time scale at zero while the
 * popup is enabled. Awake hands each page its callbacks, so the pages never refer to each other:
 * the requirement page's next button leads to the tutorial, and the tutorial leads back from its
 * first step or closes the popup from its start button. OnShowPopup looks up the texts for the
 * current dungeon and keeps them in introInfo, which both page switches read again. Without an
 * entry the popup closes itself a frame later.
 */
using KV.Core.Prefs;

namespace KV.Feature.SM;

/// <summary>
/// A secret mission's introduction inside its fight: the requirement page (skill, title, task) and then the
/// numbered tutorial steps. The fight stands still while it is open.
/// </summary>
public sealed class SecretMissionIntroPopup : BasePopup
{
    /// <summary>
    /// Null when the context binds no dungeon; OnShowPopup then treats the mission as having no
    /// introduction.
    /// </summary>
    public DungeonId? DungeonId => KV.Feature.MS.ItemView.Optional<DungeonId>(this);
    public ConfigManager? ConfigManager => KV.Feature.MS.ItemView.Optional<ConfigManager>(this);

    public SecretMissionIntroReqView? ReqView;
    public SecretMissionIntroTutView? TutView;
    public GameObject? btn_close;
    public SecretMissionIntroInfo? introInfo;

    protected override void Awake()
    {
        base.Awake();
        ReqView?.Init(ShowTutorial);
        TutView?.Init(ShowRequirement, Hide);
        if (btn_close is not null) Kelvaron.Widgets.UIEventListener.Get(btn_close).OnClick += _ => OnCloseButton();
    }

    public override bool EnableBack() => true;

    protected override void onEnable()
    {
        base.onEnable();
        Pause();
    }

    protected override void OnDisable()
    {
        // Disabling and destroying both restore the speed, so no way of closing leaves the fight
        // frozen. Running it twice is harmless, because it sets a value and doesn't count pauses.
        UnPause();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        UnPause();
        base.OnDestroy();
    }

    public void Pause()
    {
        if (EngineHost.Current is { } host) host.Time.TimeScale = 0f;
    }

    public void UnPause()
    {
        // The speed comes from the player's preference, not from a value saved in Pause, so a
        // different scale set before the popup opened is not brought back.
        if (EngineHost.Current is { } host) host.Time.TimeScale = GamePrefs.GameSpeedTimeScale();
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        // A missing dungeon, a missing config table and a dungeon without an entry all end as null
        // here.
        introInfo = DungeonId is null ? null : SecretMissionUtils.Config(ConfigManager)?.GetIntro(DungeonId);
        if (introInfo is null)
        {
            // Nothing to explain: the popup goes away at once and the fight runs on.
            StartRoutine(HideNextFrame());
            return;
        }
        ReqView?.Show(introInfo);
        TutView?.Hide();
        // A hero that plays by itself (the developer switch) reads no introduction: its fight starts with nobody at the keys.
        if (EngineHost.Current is not null && KV.Core.Prefs.GamePrefs.CharacterAi() > 0) StartRoutine(AutoStart());
    }

    public const float AutoStartSeconds = 1.5f;

    private System.Collections.IEnumerator AutoStart()
    {
        // The wait must run on real time: Pause has set the time scale to zero, and a scaled wait
        // would never end.
        yield return new WaitForSecondsRealtime(AutoStartSeconds);
        // The popup may have been closed during the wait; then there is nothing left to hide.
        if (!GameObject.ActiveInHierarchy) yield break;
        Log.Info("The hero playing by itself skips the mission's introduction");
        Hide();
    }

    private System.Collections.IEnumerator HideNextFrame()
    {
        // Waits for a frame, not for game time, so it also resumes while the time scale is zero.
        yield return null;
        Hide();
    }

    private void ShowTutorial()
    {
        ReqView?.Hide();
        // Show starts at the first step again, so going back to the requirement page loses the
        // place in the tutorial.
        if (introInfo is not null) TutView?.Show(introInfo);
    }

    private void ShowRequirement()
    {
        TutView?.Hide();
        if (introInfo is not null) ReqView?.Show(introInfo);
    }
}

/// <summary>The requirement page: the mission's skill, title and description, and NEXT to the tutorial.</summary>
public sealed class SecretMissionIntroReqView : View
{
    public MainCharacterData? MainCharacterData => KV.Feature.MS.ItemView.Optional<MainCharacterData>(this);

    public UILabel? lb_title;
    public UILabel? lb_desc;
    public UISprite? skillView;
    public GameObject? btn_back;
    public GameObject? btn_next;
    public Action finishCallback = static () => { };

    public void Init(Action onFinish)
    {
        finishCallback = onFinish;
        // Call Init once per view: handlers are added, not replaced, and a second call would run
        // the callback twice per click.
        if (btn_next is not null) Kelvaron.Widgets.UIEventListener.Get(btn_next).OnClick += _ => finishCallback();
    }

    public void Show(SecretMissionIntroInfo info)
    {
        GameObject.SetActive(true);
        // The icon is drawn for the player's own hero group, and the cell hides when the skill id
        // is empty.
        MissionSkillCell.Show(skillView, info.DisplaySkillId, MainCharacterData);
        if (lb_title is not null) lb_title.Text = LocalizedTerms.Resolve(info.Title);
        if (lb_desc is not null) lb_desc.Text = LocalizedTerms.Resolve(info.Desc);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The tutorial: one step at a time with its text and picture; BACK, NEXT and, on the last step, START.</summary>
public sealed class SecretMissionIntroTutView : View
{
    public const string PicturePath = "Textures/SecretMission/";

    public UILabel? lb_title;
    public UILabel? lb_desc;
    public UISprite? tx_content;
    public GameObject? btn_back;
    public GameObject? btn_next;
    public GameObject? btn_start;
    public Action backCallBack = static () => { };
    public Action finishCallback = static () => { };
    public SecretMissionIntroInfo? introInfo;
    /// <summary>
    /// Zero-based, while the title shows it plus one: index 1 of 3 steps reads "2/3".
    /// </summary>
    public int pageIndex;
    public int maxPage;

    public void Init(Action onBack, Action onFinish)
    {
        backCallBack = onBack;
        finishCallback = onFinish;
        if (btn_back is not null) Kelvaron.Widgets.UIEventListener.Get(btn_back).OnClick += _ => Back();
        if (btn_next is not null) Kelvaron.Widgets.UIEventListener.Get(btn_next).OnClick += _ => Next();
        if (btn_start is not null) Kelvaron.Widgets.UIEventListener.Get(btn_start).OnClick += _ => Start_();
    }

    public void Show(SecretMissionIntroInfo info)
    {
        introInfo = info;
        GameObject.SetActive(true);
        pageIndex = 0;
        // The longer list sets the step count. With three texts and two pictures there are three
        // steps, the last with text only; missing texts show as empty.
        maxPage = Math.Max(info.TutDescs.Length, info.TutImageNames.Length);
        UpdatePage();
    }

    public void Hide() => GameObject.SetActive(false);

    public void UpdatePage()
    {
        if (introInfo is null) return;
        if (lb_title is not null)
            lb_title.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", LocalizedTerms.Resolve("STEP"), pageIndex + 1, maxPage);
        if (lb_desc is not null) lb_desc.Text = pageIndex < introInfo.TutDescs.Length ? LocalizedTerms.Resolve(introInfo.TutDescs[pageIndex]) : string.Empty;
        var picture = pageIndex < introInfo.TutImageNames.Length ? introInfo.TutImageNames[pageIndex] : string.Empty;
        // A step without a picture of its own keeps the one shown before.
        if (tx_content is not null && !string.IsNullOrEmpty(picture)) tx_content.SpriteName = PicturePath + picture;
        btn_next?.SetActive(pageIndex < maxPage - 1);
        // Exactly one of next and start is active: with three steps, next shows at index 0 and 1,
        // start at 2.
        btn_start?.SetActive(pageIndex >= maxPage - 1);
        btn_back?.SetActive(true);
    }

    public void Next()
    {
        // Keeps pageIndex from passing the last step, even if called while the next button is
        // hidden.
        if (pageIndex >= maxPage - 1) return;
        pageIndex++;
        UpdatePage();
    }

    public void Back()
    {
        // Index 0 has no earlier step, so back leaves the tutorial through the callback, which is
        // why the button stays active on each step.
        if (pageIndex > 0)
        {
            pageIndex--;
            UpdatePage();
        }
        else backCallBack();
    }

    public void Start_() => finishCallback();
}
