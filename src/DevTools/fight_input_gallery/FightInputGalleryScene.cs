/*
 * Lets the fight's real input controls drive the hero gallery's heroes, with a driver standing in
 * for the combat system and the skill loadout. Build opens the context for popups, then wires the
 * set, the hero driver, this driver and the input view together. Once the heroes' state machines
 * exist, the driver makes an entity for each hero and a hub that the on-screen view and the
 * gamepad feed. Each frame it runs the controls' listeners before the heroes step and the reset
 * listeners after it, so input is read before it is cleared.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.C.BU;
using KV.Combat.CC;
using KV.Combat.Hero;
using KV.Combat.Input;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Dev.HeroGallery;
using KV.ES;
using KV.Skills;
using ContextView = Kelvaron.Mvcs.ContextView;

namespace KV.Dev.FightInputGallery;

/// <summary>
/// Developer scene: the fight's controls over the hero gallery's hero. The on-screen stick, press areas and
/// buttons (touched with the mouse), the keyboard and a gamepad drive the hero through its input buffer; the three
/// skill buttons sweep their cooldowns, count their charges and fill with aether (each attack swing gains some);
/// a refused cast shows its reason; Escape pauses with the 3-2-1 countdown on resume; Tab picks the other hero.
/// </summary>
public static class FightInputGalleryScene
{
    public const string Name = "FightInputGallery";

    public const string PauseName = "FightInputPauseGallery";

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene) => Build(scene, pause: false);

    /// <summary>The gallery opened on the pause popup.</summary>
    [SceneBuilder(PauseName, developerOnly: true)]
    public static void BuildPaused(Scene scene) => Build(scene, pause: true);

    private static void Build(Scene scene, bool pause)
    {
        GalleryKit.Open<FightInputGalleryContextView>("FightInputGallery");

        var set = HeroGalleryScene.BuildSet(scene, "Fight Input Gallery UI", new Color(0.34f, 0.42f, 0.6f));
        var heroes = set.Camera.AddComponent<HeroGalleryDriver>();
        heroes.Stage = set.Stage;
        // The heroes are driven through the input hub here, so the hero gallery's own keys are
        // turned off.
        heroes.OwnKeys = false;
        var driver = set.Camera.AddComponent<FightInputGalleryDriver>();
        driver.Heroes = heroes;
        driver.Help = set.Help;
        driver.PauseWhenReady = pause;
        // Registered before the input view is created, so code that looks up the current combat
        // system finds this driver.
        CombatSystem.Current = driver;
        var template = AssetLoader.GetTemplate(KV.Content.Templates.FightInputTemplates.InputViewPath)
            ?? throw new InvalidOperationException("Not found prefab: " + KV.Content.Templates.FightInputTemplates.InputViewPath);
        var viewObject = UiTree.AddChild(set.Ui.GameObject, template);
        viewObject.SetLayerRecursively(set.Ui.GameObject.Layer);
        var view = viewObject.GetComponent<KV.Combat.Input.Input>()!;
        // The driver plays both roles for the view: the fight it registers its listeners with and
        // the loadout that names the skills of its slots.
        view.Fight = driver;
        view.Loadout = driver;
        driver.View = view;
        HeroGalleryScene.SpawnHeroesWhenLoaded(heroes, Name);
    }
}

/// <summary>
/// Runs the gallery as a fight frame runs: the controls' per-frame steps, the heroes, then the frame reset. Each hero
/// is an entity of a small world carrying its controller, skill character and aether, with three skills that cost:
/// skill 1 a cooldown, skill 2 recharging charges, skill 3 aether.
/// </summary>
public sealed class FightInputGalleryDriver : Behaviour, ICombatSystem, IFightLoadout
{
    /// <summary>
    /// A cast costs 40 and a swing gives 8, so five swings pay for one cast; a full store of 100
    /// pays for two and leaves 20.
    /// </summary>
    public const int AetherMaximum = 100;
    public const int AetherPerSwing = 8;
    public const int AetherCost = 40;

    private readonly KV.Combat.World.PromiseWorld world = new(registerFightSystems: false);
    private readonly List<Action<float>> updateListeners = new();
    private readonly List<Action> resetListeners = new();
    /// <summary>
    /// Kept in the same order as Heroes.Heroes, because selected indexes both lists.
    /// </summary>
    private readonly List<Entity> entities = new();
    private HeroInputHub? hub;
    private int selected;
    private bool ready;

    public HeroGalleryDriver Heroes { get; set; } = null!;
    public KV.Combat.Input.Input View { get; set; } = null!;
    public Kelvaron.Widgets.UILabel? Help { get; set; }
    public GamepadInputSource? Gamepad { get; private set; }

    /// <summary>Opens the pause popup once the heroes are ready.</summary>
    public bool PauseWhenReady { get; set; }
    public IReadOnlyList<Entity> HeroEntities => entities;

    public KV.Combat.World.PromiseWorld World => world;
    /// <summary>
    /// Null until all entities are made, so callers never get a hero from a half-built list.
    /// </summary>
    public Entity? Hero => ready && entities.Count > 0 ? entities[selected] : null;
    public GameObject? CameraObject => GameObject;
    public KV.Combat.Spawns.EntitySpawner? Spawner => null;

    public void AddUpdateListener(Action<float> listener) => updateListeners.Add(listener);

    /// <summary>
    /// Early and normal listeners share one list and run in the order in which they were added.
    /// </summary>
    public void AddEarlyUpdateListener(Action<float> listener) => updateListeners.Add(listener);

    public void AddPostUpdateListener(Action listener) => resetListeners.Add(listener);

    public void AddStageStartedListener(Action<int, int> listener) { }

    public void SetObservedEntity(Entity? entity) { }

    public void FollowHero(Entity entity)
    {
        // An entity that is not one of the gallery's heroes gives -1 and is ignored.
        if (entities.IndexOf(entity) is var index and >= 0) Pick(index);
    }

    /// <summary>The gallery has no fight to restart or leave.</summary>
    public void Restart() { }

    public void Exit() { }

    /// <summary>
    /// The skill is built from the selected hero's group and the slot's number plus one, so
    /// changing hero changes the answer. Other slots, and calls made before the heroes have loaded,
    /// give null.
    /// </summary>
    public SkillId? ActiveSkill(SkillSlot slot) =>
        slot is >= SkillSlot.Slot1 and <= SkillSlot.Slot3 && CurrentGroup() is { } group ? new SkillId(group, SkillCategory.Skill, (int)slot + 1, 1) : null;

    public SkillId? UniversalSkill(PotionSlot slot) => null;

    /// <summary>The gallery's heroes have no recovery skills unless the player's adventure loadout names some.</summary>
    public IReadOnlyList<SkillId> RecoverySkills() => new PlayerFightLoadout(View.Player).RecoverySkills();

    private int? CurrentGroup() => Heroes.Heroes.Count > selected ? Heroes.Heroes[selected].Group : null;

    protected override void Start()
    {
        // The hooks place this driver's work around the heroes' step, whatever order the two
        // behaviours are updated in.
        Heroes.BeforeHeroesStep += FightFrame;
        Heroes.AfterHeroesStep += FrameReset;
    }

    protected override void OnDestroy()
    {
        // Clears the registration only while it is still this driver's, so that a combat system
        // registered later is not removed.
        if (ReferenceEquals(CombatSystem.Current, this)) CombatSystem.Current = null;
    }

    protected override void Update()
    {
        // Tried again every frame until the heroes are there; nothing below runs before that.
        if (!ready) TryMakeEntities();
        if (!ready) return;
        if (PauseWhenReady)
        {
            // Lowered before the dispatch, so the popup opens once and not in every frame.
            PauseWhenReady = false;
            ContextRegistry.Current.CurrentContext?.InjectionBinder.GetInstance<ShowPausePopupSignal>().Dispatch();
        }
        var input = EngineHost.RequireCurrent().Input;
        // A time scale of zero means the game is paused, and Tab then leaves the hero alone.
        if (input.GetKeyDown(Key.Tab) && Time.TimeScale > 0f) Pick(selected + 1);
        ShowHelp();
    }

    private GameTime Time => EngineHost.RequireCurrent().Time;

    private void TryMakeEntities()
    {
        var heroes = Heroes.Heroes;
        // All heroes or none: a listener is attached to each Machine below, and making entities
        // for some of them would add those again on the next try.
        if (heroes.Count == 0 || heroes.Any(h => h.Machine is null)) return;
        foreach (var hero in heroes)
        {
            var entity = world.World.CreateEntity();
            entity.Group = "hero";
            entity.AddComponent(hero.Controller);
            var skills = new SkillComponent(entity, hero.Character.CharacterId(), null);
            skills.SetCharacter(hero.Character, [], null);
            entity.AddComponent(skills);
            var aether = new AetherComponent(AetherMaximum);
            entity.AddComponent(aether);
            GiveSkillsCosts(hero, aether);
            hero.Machine!.AddEnteredListener((_, to, resumed) =>
            {
                // A swing counts when a state whose name contains "Attack", in that exact case, is
                // newly entered; a resumed state gains nothing, so one swing is not paid twice.
                if (!resumed && to.Contains("Attack", StringComparison.Ordinal)) aether.Gain(AetherPerSwing);
            });
            entities.Add(entity);
        }
        // Set before Pick, because Hero returns null until then. The hub must exist too, as Pick
        // hands it the chosen entity.
        ready = true;
        hub = new HeroInputHub(0, entities[0].UniqueId, world.World);
        View.Hub = hub;
        hub.AddSource(View);
        // The gamepad registers through AddUpdateListener, so it is stepped in FightFrame with the
        // other controls.
        Gamepad = new GamepadInputSource(hub, AddUpdateListener, this, null);
        Pick(0);
    }

    // The casts of skills 1 to 3 wait for their resources, which each cast takes.
    private static void GiveSkillsCosts(HeroGalleryHero hero, AetherComponent aether)
    {
        var character = hero.Character;
        SkillId Skill(int n) => new(hero.Group, SkillCategory.Skill, n, 1);
        character.SetCastingRequirement(Skill(1), new CastingRequirement([new CooldownResource(5f)], []));
        character.SetCastingRequirement(Skill(2), new CastingRequirement([new RechargingChargeResource(4f, 2)], []));
        // Both conditions must be met: 1.5 seconds since the last cast and 40 aether in this
        // hero's own store.
        character.SetCastingRequirement(Skill(3), new CastingRequirement([new CooldownResource(1.5f), new AetherRequirement(aether, AetherCost)], []));
        character.SkillCast += (_, e) =>
        {
            // The requirement decides whether a cast may happen; its resources are taken here,
            // when the cast is reported. Skills of other categories and those without a
            // requirement cost nothing.
            if (e.skillId.Category == SkillCategory.Skill && character.GetCastingRequirement(e.skillId) is { } requirement) requirement.ConsumeAll();
        };
    }

    private void Pick(int index)
    {
        // Wraps in both directions: with two heroes, 2 becomes 0 and -1 becomes 1. It needs at
        // least one entity, as the remainder by zero throws. The index is stored first because
        // FillSlots asks ActiveSkill, which reads it.
        selected = ((index % entities.Count) + entities.Count) % entities.Count;
        Heroes.Select(selected);
        hub!.SetHero(entities[selected]);
        View.FillSlots();
    }

    private void FightFrame(float dt)
    {
        // Without elapsed time, as in a pause, the controls are not stepped. FrameReset has no
        // such test, so the reset listeners still run.
        if (!ready || dt <= 0f) return;
        // Indexed and not foreach, so a listener may add another during the pass without breaking
        // the loop.
        for (var i = 0; i < updateListeners.Count; i++) updateListeners[i](dt);
    }

    private void FrameReset()
    {
        if (!ready) return;
        for (var i = 0; i < resetListeners.Count; i++) resetListeners[i]();
    }

    private int shownGroup = -1;
    private string? shownState;

    private void ShowHelp()
    {
        if (Help is null || Heroes.Selected?.Machine is not { } machine) return;
        var state = machine.CurrentStateName();
        // The label is written again only when the hero's group or the state's name has changed,
        // which avoids building the text every frame.
        if (shownGroup == Heroes.Selected.Group && string.Equals(state, shownState, StringComparison.Ordinal)) return;
        shownGroup = Heroes.Selected.Group;
        shownState = state;
        var text = "[b]Fight Input Gallery[/b]  hero group " + Heroes.Selected.Group + "  state [FFD24A]" + machine.CurrentStateName() + "[-]\n" +
            "Mouse: stick, arrows and buttons   Keys: A/D walk  W/S aim  J attack  K jump  L dash  U/I/O skills  Esc pause  Tab other hero\n" +
            "Skill 1: 5 s cooldown   Skill 2: two charges, 4 s each   Skill 3: 40 aether (attacks gain aether)";
        Help.Text = text;
    }
}

/// <summary>The gallery's context: popups and the pause popup's command.</summary>
public sealed class FightInputGalleryContext(ContextView view) : MVCSContext(view, ContextStartupFlags.Automatic)
{
    protected override void MapBindings()
    {
        InjectionBinder.Bind<GameState>().ToSingleton().CrossContext();
        InjectionBinder.Bind<PopupManager>().ToSingleton().CrossContext();
        InjectionBinder.Bind<MainCharacterData>().ToValue(new MainCharacterData()).CrossContext();
        // Binds the signal that the driver dispatches for the paused scene to the command that
        // answers it.
        CommandBinder.Bind<ShowPausePopupSignal>().To<ShowPausePopupCmd>();
        CommandBinder.Bind<KV.Scenes.ShowConfirmPopupSignal>().To<KV.Scenes.ShowConfirmPopupCmd>();
        MediationBinder.Bind<Popup>().To<PopupMediator>();
    }

    public override void Launch()
    {
        base.Launch();
        // Comes after the bindings are mapped, since the pause key is created from this context's
        // binder.
        KV.Combat.Input.FightPauseKey.Create(InjectionBinder);
    }
}

public sealed class FightInputGalleryContextView : ContextView
{
    protected override void CreateAndStartContext() => _ = new FightInputGalleryContext(this);
}
