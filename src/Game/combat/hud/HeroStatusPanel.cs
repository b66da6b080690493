/*
 * Builds the hero's corner panel from templates and keeps its health, shield and modifier icons
 * current during a fight. MainView creates the child views in Awake, writes name, level and avatar
 * in Start, then polls the fight source from Tick until a hero appears and hands that hero to the
 * health bar, icon row and shield view. From then on MainView drives the health bar itself, while
 * Status and the shield view run on their own updates. Status polls the hero's modifier list on a
 * countdown instead of listening for changes, and caches one display object per modifier between
 * polls.
 */
using KV.Combat.Hud;
using KV.Core.Resources;
using KV.Core.UI;

namespace KV.C.M
{
    /// <summary>
    /// The hero's panel in the corner of the fight screen: avatar, name, level, the health bar with its label and
    /// trail, the shield bar and the row of modifier icons. It binds once, the first frame the fight knows its hero.
    /// </summary>
    public sealed class MainView : View
    {
        [Inject] public IFightHudSource? DungeonLogic { get; set; }
        [Inject] public MainCharacterData? PlayerData { get; set; }
        [Inject] public KV.Combat.CC.ResurrectSignal? ReviveSignal { get; set; }

        public UILabel? lbName, lbLevel, lbHealth;
        public GameObject? avatarHolder, buttonGrid;
        public UIProgressBar? progressBar;
        public UISprite? healthFill;
        public TweenSlider? trailingSlider;
        public Status? status;

        /// <summary>
        /// Kept in a field because OnDestroy has to pass RemoveListener the same delegate that was
        /// added.
        /// </summary>
        private Action<Action>? reviveListener;
        private bool shown;

        public ShieldView? Shield { get; private set; }
        public HeroHealthBar? HealthBar { get; private set; }
        public GameObject? SkillButton { get; private set; }
        public AvatarCont? Avatar { get; private set; }
        public Entity? Hero { get; private set; }

        /// <summary>Set on every resurrection: the skill button shows its once-only state again.</summary>
        public bool SkillButtonShownOnce { get; private set; }

        protected override void Awake()
        {
            base.Awake();
            if (buttonGrid is not null && AssetLoader.GetTemplate(UiPaths.ButtonSkillView) is { } button)
            {
                SkillButton = UiTree.AddChild(buttonGrid, button);
                buttonGrid.GetComponent<UIGrid>()?.Reposition();
            }
            // The shield bar is added under the fill's parent, making it a sibling of the fill,
            // and stays hidden until Bind activates it.
            var fillParent = healthFill?.Transform.Parent?.GameObject;
            if (fillParent is not null && AssetLoader.GetTemplate(UiPaths.ShieldBarView) is { } shield)
            {
                Shield = UiTree.AddChild(fillParent, shield).GetComponent<ShieldView>();
                Shield?.Hide();
            }
            if (avatarHolder is not null && AssetLoader.GetTemplate(UiPaths.AvatarContainer) is { } avatar)
                Avatar = UiTree.AddChild(avatarHolder, avatar).GetComponent<AvatarCont>();
            // The health bar pushes its ratio through this callback: 1 on binding, then the shown
            // ratio on every update.
            HealthBar = new HeroHealthBar(lbHealth, progressBar, trailingSlider, v =>
            {
                if (healthFill is not null) healthFill.FillAmount = v;
            });
            this.WhenViewRegistered(() =>
            {
                if (ReviveSignal is null) return;
                reviveListener = _ =>
                {
                    // The flag is set even when no button was made; the button's own copy is set
                    // only if it carries a BtnSkillView.
                    SkillButtonShownOnce = true;
                    if (SkillButton?.GetComponent<BtnSkillView>() is { } button) button.ShownOnce = true;
                };
                ReviveSignal.AddListener(reviveListener);
            });
        }

        protected override void Start()
        {
            base.Start();
            if (shown) return;
            shown = true;
            var player = PlayerData;
            // Without player data the level falls back to 1; the cast drops any fraction.
            if (lbLevel is not null) lbLevel.Text = LocalizedTerms.LEVEL_ABBR + ". " + ((int)(player?.Level ?? 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (lbName is not null) lbName.Text = player?.DisplayName ?? string.Empty;
            Avatar?.SetAvatar(player?.GroupId ?? 1);
        }

        protected override void Update() => Tick(EngineHost.Current?.Time.DeltaTime ?? 0f);

        public void Tick(float elapsed)
        {
            if (Hero is null)
            {
                // Asked every frame only while Hero is null; once set, Hero is not replaced, so
                // the subscriptions made by the Bind calls are not repeated.
                var hero = DungeonLogic?.Hero;
                if (hero is null) return;
                Hero = hero;
                HealthBar?.Bind(hero);
                status?.Bind(hero);
                Shield?.Bind(hero);
                SkillButton?.SetActive(false);
            }
            // Also runs in the frame that binds, so the health label is filled at once instead of
            // a frame later.
            HealthBar?.Update(elapsed);
        }

        protected override void OnDestroy()
        {
            if (ReviveSignal is not null && reviveListener is not null) ReviveSignal.RemoveListener(reviveListener);
            base.OnDestroy();
        }
    }

    /// <summary>The row of up to five icons of the modifiers the hero carries, refreshed five times a second.</summary>
    public sealed class Status : View
    {
        public const int IconCount = 5;

        public float refreshInterval = 0.2f;
        public float countdown;
        public GameObject? iconGrid;

        /// <summary>
        /// Slots stay null when the grid or the template is missing, and Refresh skips them.
        /// </summary>
        private readonly KV.CB.U.Modifier?[] views = new KV.CB.U.Modifier?[IconCount];
        private readonly List<ModifierDisplay> kept = new(IconCount);
        /// <summary>
        /// Keyed by reference, so two modifiers that compare equal still get a display each.
        /// </summary>
        private readonly Dictionary<Modifier, SkillModifierDisplay> displays = new(ReferenceEqualityComparer.Instance);
        private readonly List<Modifier> gone = new();

        public Entity? Hero { get; private set; }
        public SkillCharacter? Character { get; private set; }
        public IReadOnlyList<KV.CB.U.Modifier?> Views => views;

        protected override void Awake()
        {
            base.Awake();
            if (iconGrid is null || AssetLoader.GetTemplate(UiPaths.ModifierView) is not { } template) return;
            for (int i = 0; i < IconCount; i++) views[i] = UiTree.AddChild(iconGrid, template).GetComponent<KV.CB.U.Modifier>();
            iconGrid.GetComponent<UIGrid>()?.Reposition();
        }

        public void Bind(Entity hero)
        {
            Hero = hero;
            Character = hero.GetComponent<SkillCharacter>();
            // Zero makes the next Tick refresh immediately instead of waiting out the interval.
            countdown = 0;
        }

        protected override void Update() => Tick(EngineHost.Current?.Time.DeltaTime ?? 0f);

        public void Tick(float elapsed)
        {
            countdown -= elapsed;
            if (countdown > 0) return;
            // Restarts from the full interval, dropping any overshoot: 0.05 left and a 0.08 frame
            // gives -0.03, then 0.2 again.
            countdown = refreshInterval;
            if (Hero is null) return;
            Refresh();
        }

        public void Refresh()
        {
            kept.Clear();
            var modifiers = Character?.GetModifiers();
            if (modifiers is not null)
            {
                foreach (var modifier in modifiers)
                {
                    if (modifier is null) continue;
                    // Guarded per modifier, so one that throws is logged and skipped while the
                    // rest still get their icons.
                    try
                    {
                        if (!displays.TryGetValue(modifier, out var display)) displays[modifier] = display = new SkillModifierDisplay(modifier);
                        if (display.HasIcon()) kept.Add(display);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
                Forget(modifiers);
            }
            // Icons fill from the left in list order: with two kept, slots 0 and 1 show and 2 to 4
            // hide; kept entries past the fifth are not drawn.
            for (int i = 0; i < IconCount; i++)
            {
                if (views[i] is not { } view) continue;
                if (i < kept.Count) view.Show(kept[i]);
                else view.Hide();
            }
            iconGrid?.GetComponent<UIGrid>()?.Reposition();
        }

        private void Forget(List<Modifier> current)
        {
            // Refresh has just added the current modifiers, so a larger cache means some are
            // stale: A and B cached, then B and C carried, gives three against two, and A is
            // dropped.
            if (displays.Count <= current.Count) return;
            gone.Clear();
            foreach (var known in displays.Keys)
            {
                if (!current.Contains(known)) gone.Add(known);
            }
            foreach (var modifier in gone) displays.Remove(modifier);
        }
    }
}
