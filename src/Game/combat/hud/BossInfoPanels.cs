/*
 * Gives each boss that enters the fight its own panel and refreshes the panels every frame.
 * Monster polls the world for a boss it has not tracked yet and binds it to the first free
 * InfoView. The boss's place in the tracked list equals its panel's index, so that list is also
 * the record of which panels are taken. InfoView prepares its segmented bar and creates a
 * BossHealthBarDriver, which does the per-frame writing. BossNames turns an entity's spawn
 * parameters into the name shown.
 */
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Core.UI;

namespace KV.C.B
{
    /// <summary>One boss panel: name, health percentage, remaining layers, segmented bar and trailing slider.</summary>
    public sealed class InfoView : View
    {
        public GameObject? root;
        public UILabel? lbName, lbPercent, lbLayers;
        public UIProgressBar? progressBar;
        public TweenSlider? trailingSlider;
        public KV.Combat.BU.Bar? bar;

        public Entity? Boss { get; private set; }
        public BossHealthBarDriver? Driver { get; private set; }

        public void Hide() => root?.SetActive(false);

        /// <summary>
        /// The order matters: the driver's constructor rejects a null bar, so the bar is found and
        /// given its layer count first, and root is shown last, once the name and bar are set.
        /// </summary>
        public void Bind(Entity boss)
        {
            Boss = boss ?? throw new ArgumentNullException(nameof(boss));
            if (lbName is not null) lbName.Text = BossNames.NameOf(boss);
            bar ??= GameObject.GetComponentInChildren<KV.Combat.BU.Bar>(true) ?? throw new InvalidOperationException("InfoView: no segmented bar");
            // An entity without stats gets one layer, and Math.Max raises a stat of 0 to 1, so the
            // bar is never set up with fewer than one.
            int layers = boss.GetComponent<CharacterStats>() is { } stats ? StatRead.IntValue(stats, StatType.HealthBarCount) : 1;
            bar.Init(Math.Max(1, layers));
            Driver = new BossHealthBarDriver(lbPercent, lbLayers, progressBar, trailingSlider, bar);
            Driver.Bind(boss);
            root?.SetActive(true);
        }

        /// <summary>
        /// Does nothing until Bind has created the driver.
        /// </summary>
        public void UpdatePanel(float elapsed) => Driver?.Step(elapsed);
    }
}

namespace KV.CB.U
{
    /// <summary>
    /// The fight screen's boss panels: finds bosses as they appear (group "B" first, then "C") and gives each a free
    /// panel, which keeps its boss for the rest of the fight.
    /// </summary>
    public sealed class Monster : View
    {
        private static readonly string[] BossGroups = ["B", "C"];
        /// <summary>
        /// Entry i is the boss of panels[i]. Entries are not removed, so a dead boss keeps its
        /// panel and later bosses keep their index.
        /// </summary>
        private readonly List<Entity> tracked = new();
        private readonly List<Entity> scratch = new(32);

        [Inject] public IFightHudSource? DungeonLogic { get; set; }

        public KV.C.B.InfoView[] panels = [];

        public IReadOnlyList<Entity> Tracked => tracked;

        protected override void Awake()
        {
            base.Awake();
            HidePanels();
        }

        protected override void Start()
        {
            base.Start();
            HidePanels();
        }

        /// <summary>
        /// Starts at the tracked count so that a panel already bound to a boss stays up.
        /// </summary>
        private void HidePanels()
        {
            for (int i = tracked.Count; i < panels.Length; i++) panels[i].Hide();
        }

        protected override void Update() => Tick(EngineHost.Current?.Time.DeltaTime ?? 0f);

        /// <summary>
        /// Without a world no boss is bound, but panels bound earlier still update. With one boss
        /// tracked and three panels, index 0 is skipped, index 1 takes the next boss found, and the
        /// loop ends when none is left.
        /// </summary>
        public void Tick(float elapsed)
        {
            var world = DungeonLogic?.World;
            for (int i = 0; i < panels.Length && world is not null; i++)
            {
                if (i < tracked.Count) continue;
                var boss = NextBoss(world);
                if (boss is null) break;
                panels[i].Bind(boss);
                tracked.Add(boss);
            }
            foreach (var panel in panels) panel.UpdatePanel(elapsed);
        }

        /// <summary>
        /// Returns the first untracked boss in group order, so a boss of "C" is chosen only when
        /// "B" holds no untracked one. Candidates must be creatures with health and the boss role.
        /// </summary>
        private Entity? NextBoss(EntityWorld world)
        {
            foreach (var group in BossGroups)
            {
                scratch.Clear();
                world.GetEntitiesByGroup(group, scratch);
                foreach (var e in scratch)
                {
                    if (e.GetComponent<EntityTypeComponent>()?.Type != EntityType.Creature) continue;
                    if (e.GetComponent<HealthComponent>() is null || e.GetComponent<CharacterRoleComponent>() is not { IsBoss: true }) continue;
                    if (!tracked.Contains(e)) return e;
                }
            }
            return null;
        }
    }
}

namespace KV.Combat.Hud
{
    /// <summary>The shown names of fight characters.</summary>
    public static class BossNames
    {
        /// <summary>The character group stored in the entity's spawn parameters; null when it has none.</summary>
        public static CharacterId? CharacterOf(Entity entity)
        {
            var parameters = entity.GetComponent<BuildParametersComponent>()?.Parameters;
            return parameters is not null && parameters.TryGet<CharacterId>(BuildKey.CharacterId, out var id) ? id : null;
        }

        /// <summary>The localized "CHARACTER_{group}_NAME" of the entity's character.</summary>
        public static string NameOf(Entity entity)
        {
            var id = CharacterOf(entity);
            // Group 12 gives the key "CHARACTER_12_NAME"; the invariant culture keeps the key the
            // same on every system. An entity without a character id gets an empty name.
            return id is null ? string.Empty : LocalizedTerms.Resolve("CHARACTER_" + id.GroupId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_NAME");
        }
    }
}
