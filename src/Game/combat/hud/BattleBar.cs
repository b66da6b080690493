using KV.Combat.Hero;
using KV.Core;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Feature.WM;
using KV.C.BU;

namespace KV.Combat.Hud
{
    /// <summary>
    /// The battle bar at the top of the fight screen: fight timer, stage counter, dungeon name, pause button and a
    /// developer button; it makes the input layout and the objective and countdown views when the HUD is loaded.
    /// </summary>
    public sealed class BUView : View
    {
        [Inject] public IFightHudSource? DungeonLogic { get; set; }
        [Inject] public DungeonId? Dungeon { get; set; }
        [Inject] public ShowPausePopupSignal? ShowPausePopupSignal { get; set; }

        public GameObject? btnPause, btnDeveloper, aetherBarAnchor;
        public UILabel? lbTimer, lbStage, lbDungeonName;

        private FightClockSystem? clock;
        private Action? onPause;
        private bool started;
        private int shownSeconds = -1;

        public LoseConditionView? LoseCondition { get; private set; }
        public WinConditionView? WinCondition { get; private set; }
        public GameObject? InputLayout { get; private set; }
        public Entity? AttachedHero { get; private set; }

        protected override void Awake()
        {
            base.Awake();
            onPause = () => ShowPausePopupSignal?.Dispatch();
            AppEventListener.Instance?.AddPauseListener(onPause);
        }

        /// <summary>Makes the input layout, the countdown view (on layer UI_3) and the objective view; the HUD loader calls it once.</summary>
        public void Init()
        {
            ResourceLoaderPromise2.Load<Template>(UiPaths.UserButtonInputLayout, ResourceGroup.Dungeon, LoadMode.Async).Then(template =>
            {
                if (!IsAlive(this)) return;
                InputLayout = UiTree.AddChild(GameObject, template);
                if (InputLayout.GetComponent<UIWidget>() is { } widget) widget.SetAnchor(Transform, 0, 0, 0, 0, 1, 0, 1, 0);
            }, e => Log.Error("BUView: no input layout: " + e.Message));
            if (AssetLoader.GetTemplate(UiPaths.DungeonLoseConditionView) is { } lose)
            {
                var root = UiCameras.Get(UiLayer.UI_3);
                var go = UiTree.AddChild(root, lose);
                go.SetLayerRecursively(root.Layer);
                LoseCondition = go.GetComponent<LoseConditionView>();
                LoseCondition?.Init();
            }
            if (AssetLoader.GetTemplate(UiPaths.DungeonWinConditionView) is { } win)
            {
                var go = UiTree.AddChild(GameObject, win);
                // On the bar's own layer, so the camera that draws it also takes the taps of its "?" button.
                go.SetLayerRecursively(GameObject.Layer);
                WinCondition = go.GetComponent<WinConditionView>();
                WinCondition?.Init();
            }
        }

        protected override void Start()
        {
            base.Start();
            if (btnDeveloper is not null) UIEventListener.Get(btnDeveloper).OnClick += _ => { };
            if (btnPause is not null) UIEventListener.Get(btnPause).OnClick += _ => ShowPausePopupSignal?.Dispatch();
            StartFight();
        }

        /// <summary>Subscribes to the stages and shows stage 1 (the start runs it once the fight is known).</summary>
        public void StartFight()
        {
            if (started || DungeonLogic is null) return;
            started = true;
            DungeonLogic.AddStageStartedListener(OnStageChanged);
            OnStageChanged(1, DungeonLogic.StageCount);
            if (lbDungeonName is not null && Dungeon is not null) lbDungeonName.Text = WorldMapUtils.DungeonTitle(Dungeon);
        }

        /// <summary>"STAGE: 2/5"; the timer hides while the stage has a countdown of its own (the countdown shows it).</summary>
        public static string StageText(int stage, int count) => KV.Content.Templates.ScenesTemplates.Term("HUD_STAGE", "STAGE:") + " " + HudNumbers.Text(stage) + "/" + HudNumbers.Text(count);

        public void OnStageChanged(int stage, int count)
        {
            if (lbStage is not null) lbStage.Text = StageText(stage, count);
            LoseCondition?.UpdateStage(stage, count);
            WinCondition?.UpdateStage(stage, count);
            bool limited = false;
            var stages = DungeonLogic?.DungeonConfig?.Stages;
            if (stages is not null && stage >= 1 && stage <= stages.Count)
            {
                // A stage countdown takes the timer's place; a limit on the whole battle's time leaves the time taken
                // showing, which the stars of such a fight count.
                foreach (var entry in stages[stage - 1].LoseConditions)
                {
                    if (LoseConditionView.TimeLimitKind(entry.ClassName) == true) limited = true;
                }
            }
            lbTimer?.GameObject.SetActive(!limited);
        }

        protected override void Update()
        {
            if (!started) StartFight();
            if (clock is null)
            {
                try
                {
                    clock = DungeonLogic?.World?.SystemManager.GetSystem<FightClockSystem>();
                }
                catch (Exception)
                {
                    clock = null;
                }
            }
            if (clock is null) return;
            Tick((int)clock.Elapsed());
        }

        /// <summary>One frame of the timer at the fight clock's whole seconds.</summary>
        public void Tick(int seconds)
        {
            if (lbTimer is not null && seconds != shownSeconds)
            {
                shownSeconds = seconds;
                lbTimer.Text = TimeTexts.MinutesSeconds(seconds);
            }
            LoseCondition?.Update_(seconds);
            WinCondition?.Update_(seconds);
        }

        public AetherBarHolder? AetherBar { get; private set; }

        /// <summary>Hangs the hero's aether bar under its anchor.</summary>
        public void AttachHero(Entity hero)
        {
            AttachedHero = hero;
            if (aetherBarAnchor is not null) AetherBar = new AetherBarHolder(aetherBarAnchor, hero);
        }

        protected override void OnDestroy()
        {
            if (onPause is not null) AppEventListener.Instance?.RemovePauseListener(onPause);
            base.OnDestroy();
        }
    }

    /// <summary>Attaches the hero to the battle bar the first frame the fight knows it.</summary>
    public sealed class BUMediator : Mediator
    {
        [Inject] public BUView View { get; set; } = null!;
        [Inject] public IFightHudSource? DungeonLogic { get; set; }

        public Entity? Handled { get; private set; }

        protected override void Update()
        {
            if (Handled is not null || DungeonLogic?.Hero is not { } hero) return;
            Handled = hero;
            View.AttachHero(hero);
        }
    }

    /// <summary>The banner with the map and dungeon names that fades in and out when a fight starts.</summary>
    public sealed class StartView : View
    {
        [Inject] public DungeonId? Dungeon { get; set; }

        public UIWidget? container;
        public UILabel? lbMap, lbDungeonName;
        public TweenAlpha? fadeIn, fadeOut;

        protected override void Awake()
        {
            base.Awake();
            fadeIn?.SetOnFinished(() => fadeOut?.PlayForward());
            fadeOut?.SetOnFinished(() => GameObject.SetActive(false));
        }

        protected override void Start()
        {
            base.Start();
            SoundId.DungeonStart.Play();
            if (container is not null) container.Alpha = 0f;
            GameObject.SetActive(true);
            if (Dungeon is not null)
            {
                if (lbMap is not null) lbMap.Text = WorldMapUtils.MapNameOf(Dungeon);
                if (lbDungeonName is not null) lbDungeonName.Text = WorldMapUtils.DungeonTitle(Dungeon);
            }
            if (fadeIn is not null)
            {
                fadeIn.ResetToBeginning();
                fadeIn.PlayForward();
            }
        }
    }
}

namespace KV.C.BA
{
    /// <summary>The boss's name banner of the boss appearance cinematic: fades in after a delay.</summary>
    public sealed class Popup : KV.Core.Popups.BasePopup
    {
        public UIWidget? container;
        public UILabel? lbName;
        public TweenAlpha? fade;

        protected override void Awake()
        {
            base.Awake();
            if (container is not null) container.Alpha = 0f;
        }

        public override bool EnableBack() => false;

        protected override void OnShowPopup<T>(T parameter) { }

        public void Show(string text, float delay)
        {
            if (container is not null) container.Alpha = 0f;
            GameObject.SetActive(true);
            if (fade is not null)
            {
                fade.ResetToBeginning();
                fade.Delay = delay;
                fade.PlayForward();
            }
            if (lbName is not null) lbName.Text = text;
        }
    }
}
