using KV.Combat.CC;
using KV.Combat.Hero;
using KV.Combat.Hud;
using KV.Combat.Stats;
using KV.Core.Effects;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Combat.Spawns;
using KV.Dev;

namespace KV.Combat.Input;

/// <summary>A consumable in a universal slot was used; the payload is the slot.</summary>
public sealed class UniversalSkillUsedSignal : Signal<PotionSlot>;

/// <summary>
/// The fight's on-screen controls: the left and right press areas and the joystick set the walking direction, the
/// attack, dash and jump buttons press, hold and release those moves, and the skill slot buttons request skills, all
/// as commands on the hero's input buffer. The keyboard drives the same commands (see the keyboard part of this
/// class). The slots are filled from the player's loadout when the hero enters the fight; a recovery skill that is
/// ready takes the place of its dash, jump or attack button.
/// </summary>
public sealed partial class Input : View, HeroInputSource
{
    public const float DashGatePeriod = 0.2f;

    [ThreadStatic] private static Input? instance;
    [ThreadStatic] private static EngineHost? instanceHost;

    /// <summary>The fight's input view (one per fight scene) of the running engine; none outside a fight.</summary>
    public static Input? Instance =>
        instance is { IsDestroyed: false } i && ReferenceEquals(instanceHost, EngineHost.Current) ? i : null;

    // Set in the scene.
    public GameObject[] activeSlotHolders = [];
    public GameObject[] recoverySlotHolders = [];
    public GameObject[] universalSlotHolders = [];
    public GameObject? specialSlotHolder;
    public GameObject? attackButton, dashButton, jumpButton;
    public GameObject? leftArea, rightArea;
    public JoyStickController? joystick;
    public Attack? attackIcon;
    public GameObject? layoutAnchor1, layoutAnchor2;
    public float directionFlipThreshold = 1f;

    private readonly Dictionary<SkillSlot, SkillId> activeMap = new();
    private readonly Dictionary<SkillSlot, SkillId> recoveryMap = new();
    private readonly Dictionary<PotionSlot, SkillId> universalMap = new();
    private readonly bool[] activeClick = new bool[3];
    private readonly bool[] recoveryClick = new bool[3];
    private readonly bool[] universalClick = new bool[2];
    private readonly Action<float> inputStep;
    private readonly Action<float> secondPlayerStep;
    private readonly Action frameReset;
    private ICombatSystem? registeredWith;
    private GameObject? attackClickEffect, dashClickEffect, jumpClickEffect;
    private float dashGateLeft;
    private bool dashGateFirst = true;
    private Vector2 reference;
    private bool referenceReset = true;
    private bool directionActive, leftHeld, rightHeld, attackHeld, dashPending, jumpPending, dashGateOpen;
    private Direction direction = Direction.Right;
    private SkillCharacter? universalWatched;
    private Entity? filledFor;

    public Input()
    {
        inputStep = InputStep;
        secondPlayerStep = SecondPlayerStep;
        frameReset = FrameReset;
    }

    public List<BtnSkillView> ActiveSlotButtons { get; } = new();
    public List<BtnSkillView> RecoverySlotButtons { get; } = new();
    public List<BtnSkillView> UniversalSlotButtons { get; } = new();
    public BtnSkillView? SpecialSlotButton { get; private set; }

    /// <summary>The dash, jump and attack buttons, in that order (base button i pairs with recovery slot button i).</summary>
    public GameObject?[] BaseButtons { get; private set; } = [];

    // Services: given by the fight's set-up, or looked up in the view's context when it registers.
    public MainCharacterData? Player { get; set; }
    public IFightLoadout? Loadout { get; set; }
    public ConfigManager? ConfigManager { get; set; }
    public HeroInputHub? Hub { get; set; }
    public UniversalSkillUsedSignal? UniversalSkillUsed { get; set; }
    public KV.Feature.PO.UsePotionSignal? UsePotion { get; set; }

    /// <summary>The running fight; the current one when none is given.</summary>
    public ICombatSystem? Fight { get; set; }

    public CheatTool? Cheats { get; private set; }

    public Entity? Hero { get; private set; }
    public Direction CurrentDirection => direction;
    public bool LeftHeld => leftHeld;
    public bool RightHeld => rightHeld;
    public bool AttackHeld => attackHeld;
    public bool DirectionActive => directionActive;
    public IReadOnlyDictionary<SkillSlot, SkillId> ActiveSkills => activeMap;
    public IReadOnlyDictionary<SkillSlot, SkillId> RecoverySkills => recoveryMap;
    public IReadOnlyDictionary<PotionSlot, SkillId> UniversalSkills => universalMap;

    protected override void Awake()
    {
        base.Awake();
        // Every control takes the layer the view was hung on, so the UI camera of that layer sends it its touches.
        GameObject.SetLayerRecursively(GameObject.Layer);
        // The layout tool of the developer mode rides beside the view.
        if (KV.Dev.DeveloperMode.Enabled && GetComponent<SaveInputLayoutTool>() is null) GameObject.AddComponent<SaveInputLayoutTool>();
        BuildButtons(activeSlotHolders, 3, ActiveSlotButtons);
        BuildButtons(recoverySlotHolders, 3, RecoverySlotButtons);
        BuildButtons(universalSlotHolders, 2, UniversalSlotButtons);
        if (specialSlotHolder is not null) SpecialSlotButton = MakeButton(specialSlotHolder);
        BaseButtons = [dashButton, jumpButton, attackButton];
        if (attackButton is not null) attackClickEffect = EffectType.NormalAttackClick.Instantiate(attackButton, 3, true, true);
        if (dashButton is not null) dashClickEffect = EffectType.ClickDash.Instantiate(dashButton, 3, true, true);
        if (jumpButton is not null) jumpClickEffect = EffectType.ClickJump.Instantiate(jumpButton, 3, true, true);
        joystick?.SetVisible(true);
        TrackFading();
        Wire();
        RegisterWithFight();
        instance = this;
        instanceHost = EngineHost.Current;
        ConfigAssetLoader.LoadHackTool().Then(c => Cheats = c, static _ => { });
    }

    /// <summary>The fader that lets a control go see-through while a fighter stands under it.</summary>
    public ControlFade? Fade { get; private set; }

    private void TrackFading()
    {
        Fade = GetComponent<ControlFade>() ?? GameObject.AddComponent<ControlFade>();
        Fade.Fight = Fight;
        foreach (var button in new[] { attackButton, dashButton, jumpButton, leftArea, rightArea }) Fade.Track(button?.GetComponent<UIWidget>());
        foreach (var list in new[] { ActiveSlotButtons, RecoverySlotButtons, UniversalSlotButtons })
            foreach (var button in list) Fade.Track(button.GetComponent<UIWidget>());
        if (SpecialSlotButton is not null) Fade.Track(SpecialSlotButton.GetComponent<UIWidget>());
    }

    protected override void Start()
    {
        base.Start();
        TakeServicesFromContext();
        InputLayoutService.ApplyInputLayout(this);
        Hub?.AddSource(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        base.OnDestroy();
    }

    private void TakeServicesFromContext()
    {
        if (Context?.InjectionBinder is not { } binder) return;
        if (Player is null && binder.TryGetInstance<MainCharacterData>(out var player)) Player = player;
        if (ConfigManager is null && binder.TryGetInstance<ConfigManager>(out var config)) ConfigManager = config;
        if (Hub is null && binder.TryGetInstance<HeroInputHub>(out var hub)) Hub = hub;
        if (UniversalSkillUsed is null && binder.TryGetInstance<UniversalSkillUsedSignal>(out var used)) UniversalSkillUsed = used;
        if (UsePotion is null && binder.TryGetInstance<KV.Feature.PO.UsePotionSignal>(out var usePotion)) UsePotion = usePotion;
    }

    private IFightLoadout CurrentLoadout => Loadout ??= new HeroFightLoadout(() => Hero, Player);

    private ICombatSystem? CurrentFight => Fight ?? CombatSystem.Current;

    /// <summary>Puts the input step, the second player's step and the frame reset in the running fight's per-frame lists.</summary>
    private void RegisterWithFight()
    {
        var fight = CurrentFight;
        if (fight is null || ReferenceEquals(fight, registeredWith)) return;
        try
        {
            fight.AddUpdateListener(inputStep);
        }
        catch (InvalidOperationException)
        {
            // The fight has no per-frame hooks yet: the next update tries again.
            return;
        }
        registeredWith = fight;
        fight.AddUpdateListener(secondPlayerStep);
        fight.AddPostUpdateListener(frameReset);
    }

    private void BuildButtons(GameObject[] holders, int expected, List<BtnSkillView> into)
    {
        if (holders.Length < expected) Log.Warning($"The fight input view has {holders.Length} of {expected} slot holders");
        foreach (var holder in holders)
        {
            if (MakeButton(holder) is { } button) into.Add(button);
        }
    }

    private static BtnSkillView? MakeButton(GameObject holder)
    {
        if (AssetLoader.GetTemplate(BtnSkillView.TemplatePath) is not { } template)
        {
            Log.Error("Not found prefab: " + BtnSkillView.TemplatePath);
            return null;
        }
        var button = UiTree.AddChild(holder, template);
        button.SetLayerRecursively(holder.Layer);
        return button.GetComponent<BtnSkillView>();
    }

    // Wiring -----------------------------------------------------------------------------------------------------

    private void Wire()
    {
        for (var i = 0; i < ActiveSlotButtons.Count && i < 3; i++)
        {
            var k = i;
            ActiveSlotButtons[i].AddClickAction(() => activeClick[k] = true);
            ActiveSlotButtons[i].AddPressListener(ClearOnRelease);
        }
        for (var i = 0; i < RecoverySlotButtons.Count && i < 3; i++)
        {
            var k = i;
            RecoverySlotButtons[i].AddClickAction(() => recoveryClick[k] = true);
            RecoverySlotButtons[i].AddPressListener(ClearOnRelease);
        }
        for (var i = 0; i < UniversalSlotButtons.Count && i < 2; i++)
        {
            var k = i;
            UniversalSlotButtons[i].AddClickAction(() => universalClick[k] = true);
            UniversalSlotButtons[i].AddPressListener(ClearOnRelease);
        }
        SpecialSlotButton?.AddPressListener(ClearOnRelease);
        SpecialSlotButton?.AddClickAction(() => finisherClick = true);

        OnPressOf(dashButton, pressed =>
        {
            if (pressed && dashGateOpen)
            {
                dashGateOpen = false;
                dashPending = true;
            }
        });
        OnPressOf(jumpButton, pressed =>
        {
            if (pressed) jumpPending = true;
        });
        OnPressOf(attackButton, pressed =>
        {
            attackHeld = pressed;
            var buffer = HeroEntityParts.Buffer(Hero);
            if (pressed && FinisherOffered) finisherClick = true;
            else if (pressed)
            {
                EffectPlay.Replay(attackClickEffect);
                buffer?.PressAttack();
                buffer?.PressBreak();
            }
            else buffer?.ReleaseAttack();
        });
        OnPressOf(leftArea, pressed => leftHeld = pressed);
        OnPressOf(rightArea, pressed => rightHeld = pressed);
        if (joystick is not null)
        {
            joystick.AddPressed(() => referenceReset = true);
            joystick.AddMoved(OnJoystickMoved);
            joystick.AddReleased(() =>
            {
                leftHeld = rightHeld = false;
                reference = Vector2.Zero;
                referenceReset = true;
            });
        }
    }

    private void ClearOnRelease(bool pressed)
    {
        if (!pressed) HeroEntityParts.Buffer(Hero)?.ClearSkillRequest();
    }

    /// <summary>Hears the presses and releases of a control (each change once), which also scales as it is pressed.</summary>
    private static void OnPressOf(GameObject? control, Action<bool> listener)
    {
        if (control is null) return;
        var detector = PressDetector.GetOrAdd(control);
        var down = false;
        detector.onPress.Add((_, pressed) =>
        {
            if (pressed == down) return;
            down = pressed;
            listener(pressed);
        });
    }

    /// <summary>Stops listening to the joystick's moves.</summary>
    public void StopListeningToJoystick() => joystick?.RemoveMoved(OnJoystickMoved);

    public void ClearAttackHeld() => attackHeld = false;

    /// <summary>The stick's horizontal motion sets the walking side: at once after a press, then only past the threshold.</summary>
    public void OnJoystickMoved(Vector2 v)
    {
        var d = reference != Vector2.Zero ? v.X - reference.X : v.X;
        var threshold = directionFlipThreshold;
        if (referenceReset)
        {
            referenceReset = false;
            threshold = 0f;
        }
        if (MathF.Abs(d) < threshold) return;
        bool already;
        if (d < 0f)
        {
            rightHeld = false;
            already = leftHeld;
            leftHeld = true;
        }
        else
        {
            leftHeld = false;
            already = rightHeld;
            rightHeld = true;
        }
        reference = v;
        if (!already) HeroEntityParts.Buffer(Hero)?.MarkTurn();
    }

    // The hero ------------------------------------------------------------------------------------------------------

    public void AttachHero(Entity entity)
    {
        if (entity is not null && ReferenceEquals(entity, SecondPlayer))
        {
            Log.Info("entity is currently controlled by Player 2");
            return;
        }
        Hero = entity;
    }

    protected override void Update()
    {
        base.Update();
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0f;
        StepDashGate(dt);
        RegisterWithFight();
        TakeHeroAndFillSlots();
        FindSecondPlayer();
        for (var i = 0; i < BaseButtons.Length && i < RecoverySlotButtons.Count; i++)
        {
            var usable = RecoverySlotButtons[i].IsUsable();
            if (BaseButtons[i] is { } button && button.ActiveSelf == usable) button.SetActive(!usable);
        }
    }

    // The hero is taken from the fight, and the slots filled for it, once its skills are ready: a hero the hub attached
    // first, or one still being built, would otherwise leave the buttons empty for the whole fight.
    private void TakeHeroAndFillSlots()
    {
        var hero = Hero ?? CurrentFight?.Hero;
        if (hero is null || ReferenceEquals(hero, filledFor) || !SkillsReady(hero)) return;
        Hero = hero;
        FillSlots();
    }

    private static bool SkillsReady(Entity hero)
    {
        if (HeroEntityParts.Character(hero) is null) return false;
        if (hero.GetComponent<EquippedSkillsComponent>() is not { } equipped) return true;
        try
        {
            equipped.Loadout();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    // A repeating timer whose first tick comes at the first update: each tick opens the dash gate.
    private void StepDashGate(float dt)
    {
        if (dashGateFirst)
        {
            dashGateFirst = false;
            dashGateLeft = DashGatePeriod;
            dashGateOpen = true;
            return;
        }
        dashGateLeft -= dt;
        if (dashGateLeft > 0f) return;
        dashGateLeft = DashGatePeriod;
        dashGateOpen = true;
    }

    private bool Shown(GameObject? button) => button is not null && button.ActiveSelf;

    /// <summary>One fight frame of input, before the world update.</summary>
    public void InputStep(float elapsed)
    {
        if (Hero is null || !HeroEntityParts.HasBody(Hero)) return;
        if (HeroEntityParts.PlaysByItself(Hero))
        {
            StepAutomaticFinisher(elapsed);
            StepSkillKeys(ReadKeys());
            return;
        }
        var buffer = HeroEntityParts.Buffer(Hero);
        canFall = HeroEntityParts.StatValue(Hero, StatType.Fallable) is not { } fallable || fallable != 0f;
        directionActive = false;
        var keys = ReadKeys();
        var backward = keys.Backward;
        if (keys.Backward) buffer?.SetDirection(buffer.Direction(), true);

        if (leftHeld || keys.Left)
        {
            directionActive = true;
            direction = Direction.Left;
        }
        if (rightHeld || keys.Right)
        {
            directionActive = true;
            direction = Direction.Right;
        }
        if (!directionActive && (keys.Up || keys.Down))
        {
            direction = keys.Up ? Direction.Up : Direction.Down;
            if (!canFall)
            {
                directionActive = true;
                verticalMove = true;
            }
            else buffer?.SetDirection(direction, backward);
        }
        if (keys.TurnMark) buffer?.MarkTurn();

        if (directionActive && buffer is not null)
        {
            buffer.PressMove();
            var d = direction;
            if (HeroEntityParts.StatValue(Hero, StatType.InputDirectionFlipFactor) is { } flip && flip < 0f) d = d == Direction.Left ? Direction.Right : Direction.Left;
            buffer.SetDirection(d, backward);
        }

        if (!FinisherOffered && (attackHeld || keys.AttackHeld)) buffer?.HoldAttack();
        if (keys.AttackPressed) recoveryClick[2] = true;
        if (keys.AttackReleased) buffer?.ReleaseAttack();
        if (keys.DashPressed) dashPending = true;
        if (keys.JumpPressed) jumpPending = true;
        for (var k = 0; k < 3; k++)
        {
            if (keys.ActivePressed(k)) activeClick[k] = true;
        }
        for (var k = 0; k < 2; k++)
        {
            if (keys.UniversalPressed(k)) universalClick[k] = true;
        }
        if (keys.ClearSkill) buffer?.ClearSkillRequest();
        StepFinisher(keys.AttackPressed);

        if (recoveryClick[2])
        {
            recoveryClick[2] = false;
            // Under crowd control the attack key and the button in its place count towards breaking free.
            buffer?.PressBreak();
            if (Shown(attackButton) || attackButton is null) buffer?.PressAttack();
            else UseRecoverySlot(2);
        }
        if (dashPending || recoveryClick[0])
        {
            dashPending = recoveryClick[0] = false;
            if (Shown(dashButton) || dashButton is null)
            {
                EffectPlay.Replay(dashClickEffect);
                buffer?.PressDash();
            }
            else UseRecoverySlot(0);
        }
        if (jumpPending || recoveryClick[1])
        {
            jumpPending = recoveryClick[1] = false;
            if (Shown(jumpButton) || jumpButton is null)
            {
                EffectPlay.Replay(jumpClickEffect);
                buffer?.PressJump();
            }
            else UseRecoverySlot(1);
        }
        for (var k = 0; k < 3; k++)
        {
            if (!activeClick[k]) continue;
            // With the development keys, Right Shift holds the clicks back (they stay pending).
            if (DeveloperKeys && Key(Kelvaron.Engine.Key.RightShift)) return;
            activeClick[k] = false;
            if (Cheats is { } cheats && Character(Hero) is { } c && cheats.TryGetOverride(c.CharacterId().GroupId, k + 1, out var overridden))
            {
                buffer?.RequestSkill(overridden);
                continue;
            }
            UseActiveSlot(k);
        }
        for (var k = 0; k < 2; k++)
        {
            if (!universalClick[k]) continue;
            universalClick[k] = false;
            UseUniversalSlot(k);
        }
        DevelopmentRows(buffer);
    }

    /// <summary>
    /// While the hero plays by itself the player still casts its skills: U / I / O and the active buttons, G / H and the
    /// universal buttons request their slots' skills as they do in a played fight.
    /// </summary>
    private void StepSkillKeys(in KeyRows keys)
    {
        for (var k = 0; k < 3; k++)
        {
            if (!keys.ActivePressed(k) && !activeClick[k]) continue;
            activeClick[k] = false;
            UseActiveSlot(k);
        }
        for (var k = 0; k < 2; k++)
        {
            if (!keys.UniversalPressed(k) && !universalClick[k]) continue;
            universalClick[k] = false;
            UseUniversalSlot(k);
        }
        if (keys.ClearSkill) HeroEntityParts.Buffer(Hero)?.ClearSkillRequest();
    }

    /// <summary>Active slot k (0 to 2): requests its skill, and shows on its button why a skill that cannot be cast is refused.</summary>
    public void UseActiveSlot(int k)
    {
        var key = k is >= 0 and < 3 ? SkillSlot.Slot1 + k : SkillSlot.None;
        if (!activeMap.TryGetValue(key, out var id)) return;
        HeroEntityParts.Buffer(Hero)?.RequestSkill(id);
        if (k < ActiveSlotButtons.Count && ActiveSlotButtons[k].RefusalReason() is { } reason) ActiveSlotButtons[k].ShowRefusal(reason);
    }

    public void UseRecoverySlot(int k)
    {
        if (!recoveryMap.TryGetValue(SkillSlot.Slot1 + k, out var id)) return;
        var buffer = HeroEntityParts.Buffer(Hero);
        if (id.Index == 2) buffer?.MarkSkillTwoClick();
        else buffer?.RequestSkill(id);
    }

    /// <summary>
    /// Universal slot k (0 or 1): requests the skill of its consumable, and shows on its button why a cast is refused.
    /// The consumable is paid for when the hero casts it (see <see cref="OnSkillCast"/>).
    /// </summary>
    public void UseUniversalSlot(int k)
    {
        if (!universalMap.TryGetValue((PotionSlot)k, out var id)) return;
        HeroEntityParts.Buffer(Hero)?.RequestSkill(id);
        if (k < UniversalSlotButtons.Count && UniversalSlotButtons[k].RefusalReason() is { } reason) UniversalSlotButtons[k].ShowRefusal(reason);
    }

    /// <summary>Once a fight frame, after the world update: walking and jumping last one frame per press.</summary>
    public void FrameReset()
    {
        directionActive = false;
        verticalMove = false;
        if (HeroEntityParts.Buffer(Hero) is { } buffer)
        {
            buffer.ReleaseJump();
            buffer.ReleaseMove();
            buffer.ClearSkillTwoClick();
            buffer.EndFrame();
        }
        SecondPlayerReset();
    }

    // Filling the slots ------------------------------------------------------------------------------------------

    /// <summary>Fills the slot buttons from the loadout for the current hero.</summary>
    public void FillSlots()
    {
        var hero = Hero;
        filledFor = hero;
        var character = Character(hero);
        var characterId = character?.CharacterId().GroupId ?? Player?.GroupId ?? 0;
        attackIcon?.SetIcon(Attack.SpriteNameOf(characterId));
        var loadout = CurrentLoadout;

        activeMap.Clear();
        for (var i = 0; i < ActiveSlotButtons.Count && i < 3; i++)
        {
            var key = SkillSlot.Slot1 + i;
            if (loadout.ActiveSkill(key) is not { } id)
            {
                ActiveSlotButtons[i].ShowEmpty(false, SkillSlotKind.EquipmentSkillActive);
                continue;
            }
            activeMap[key] = id;
            ActiveSlotButtons[i].SetUp(hero, character, id, new SkillIdIconSource(id), [new SkillCostBlockCondition(id, character)],
                [new SkillReadyCondition(id, character)], true);
        }

        recoveryMap.Clear();
        var candidates = loadout.RecoverySkills();
        var unlocked = ConfigManager is { } config ? KV.Feature.Skills.SkillSetRules.PassiveSlotCount(config) : 3;
        for (var c = 0; c < RecoverySlotButtons.Count; c++)
        {
            if (c >= candidates.Count)
            {
                RecoverySlotButtons[c].ShowEmpty(true, SkillSlotKind.EquipmentSkillPassive);
                continue;
            }
            var id = candidates[c];
            var key = c < unlocked ? SkillSlot.Slot1 + c : SkillSlot.None;
            if (key != SkillSlot.None) recoveryMap[key] = id;
            var button = RecoverySlotButtons[c];
            button.SetUp(hero, character, id, new SkillIdIconSource(id), null, [new SkillReadyCondition(id, character)], true);
            if (button.background is not null) button.background.Depth += 1;
        }

        universalMap.Clear();
        for (var i = 0; i < UniversalSlotButtons.Count && i < 2; i++)
        {
            var slot = (PotionSlot)i;
            if (loadout.UniversalSkill(slot) is not { } id)
            {
                if (ShowPotionSlot(i)) Log.Error("The consumable of universal slot " + slot + " has no skill in the hero's loadout: it cannot be used");
                else UniversalSlotButtons[i].ShowEmpty(false, SkillSlotKind.EquipmentSkillUniversal);
                continue;
            }
            universalMap[slot] = id;
            // The consumable's own icon; the charges shown are the fight's uses left of it.
            SkillIconSource icon = PotionSlotOf(i) is { } potion ? new ConsumableIconSource(potion.Type, ConfigManager) : new SkillIdIconSource(id);
            UniversalSlotButtons[i].SetUp(hero, character, id, icon, null, [new SkillReadyCondition(id, character)], true);
        }
        WatchUniversalUses(character);
        SpecialSlotButton?.ShowEmpty(true, SkillSlotKind.EquipmentSkillActive);
        OfferFinisherPrompt();
    }

    /// <summary>The potion the fight loaded into universal slot k, with its uses left; null without one.</summary>
    private (PotionType Type, int Remaining)? PotionSlotOf(int k) =>
        KV.Core.Service.Get<KV.Combat.Record.DungeonDataManager>() is { } record && record.TryGetUniversalSlot((PotionSlot)k, out var type, out var remaining)
            ? (type, remaining)
            : null;

    /// <summary>Shows the potion of slot k on its button; false when the slot holds none.</summary>
    private bool ShowPotionSlot(int k)
    {
        if (k >= UniversalSlotButtons.Count || PotionSlotOf(k) is not { } potion) return false;
        UniversalSlotButtons[k].ShowConsumable(new ConsumableIconSource(potion.Type, ConfigManager), potion.Remaining);
        return true;
    }

    private void WatchUniversalUses(SkillCharacter? character)
    {
        if (universalWatched is not null) universalWatched.SkillCast -= OnSkillCast;
        universalWatched = universalMap.Count > 0 ? character : null;
        if (universalWatched is not null) universalWatched.SkillCast += OnSkillCast;
    }

    /// <summary>The hero cast the consumable of a universal slot: the slot is told, and the consumable is paid for.</summary>
    private void OnSkillCast(object? sender, SkillCastEventArgs e)
    {
        foreach (var (slot, id) in universalMap)
        {
            if (!id.Equals(e.skillId)) continue;
            UniversalSkillUsed?.Dispatch(slot);
            UsePotion?.Dispatch(new KV.Feature.PO.UsePotionParameter((int)slot));
            return;
        }
    }

    private static SkillCharacter? Character(Entity? entity) => HeroEntityParts.Character(entity);
}
