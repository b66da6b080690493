using KV.Core.Resources;
using EngineInput = Kelvaron.Engine.Input;

namespace KV.Combat.Input;

/// <summary>The controls of a gamepad by id; the ids are what <see cref="ControllerConfig"/> stores.</summary>
public enum GamepadControl
{
    None = 0,
    LeftStickUp = 1, LeftStickDown = 2, LeftStickLeft = 3, LeftStickRight = 4,
    DPadUp = 11, DPadDown = 12, DPadLeft = 13, DPadRight = 14,
    LeftTrigger = 15, RightTrigger = 16, LeftBumper = 17, RightBumper = 18,
    Action1 = 19, Action2 = 20, Action3 = 21, Action4 = 22,
    LeftStickButton = 23, RightStickButton = 24,
    Command = 300, Back = 301,
}

/// <summary>
/// The gamepad as the fight reads it: updated by hand once a fight frame, it latches the engine's pad state so that
/// "held" and "pressed this update" refer to that update. The left stick's directions and the triggers read as buttons.
/// </summary>
public sealed class GamepadManager : Behaviour
{
    public const string ObjectName = "GamepadManager";
    public const float StickThreshold = 0.5f;

    private readonly bool[] held = new bool[Slots];
    private readonly bool[] before = new bool[Slots];
    private const int Slots = 32;

    /// <summary>Where the pad state comes from; the engine's input when none is set.</summary>
    public EngineInput? Source { get; set; }

    /// <summary>Whether a pad is connected (as of the last update).</summary>
    public bool HasActiveDevice { get; private set; }

    public void UpdateManual()
    {
        var input = Source ?? EngineHost.Current?.Input;
        Array.Copy(held, before, Slots);
        HasActiveDevice = input is { GamepadConnected: true };
        for (var i = 0; i < Slots; i++) held[i] = HasActiveDevice && Read(input!, ControlOfSlot(i));
    }

    public bool IsHeld(GamepadControl control) => SlotOf(control) is var s && s >= 0 && held[s];

    public bool WasPressed(GamepadControl control) => SlotOf(control) is var s && s >= 0 && held[s] && !before[s];

    /// <summary>The control was let go at this update.</summary>
    public bool WasReleased(GamepadControl control) => SlotOf(control) is var s && s >= 0 && !held[s] && before[s];

    private static readonly GamepadControl[] Order =
    [
        GamepadControl.LeftStickUp, GamepadControl.LeftStickDown, GamepadControl.LeftStickLeft, GamepadControl.LeftStickRight,
        GamepadControl.DPadUp, GamepadControl.DPadDown, GamepadControl.DPadLeft, GamepadControl.DPadRight,
        GamepadControl.LeftTrigger, GamepadControl.RightTrigger, GamepadControl.LeftBumper, GamepadControl.RightBumper,
        GamepadControl.Action1, GamepadControl.Action2, GamepadControl.Action3, GamepadControl.Action4,
        GamepadControl.LeftStickButton, GamepadControl.RightStickButton, GamepadControl.Command, GamepadControl.Back,
    ];

    private static GamepadControl ControlOfSlot(int slot) => slot < Order.Length ? Order[slot] : GamepadControl.None;

    private static int SlotOf(GamepadControl control) => Array.IndexOf(Order, control);

    private static bool Read(EngineInput input, GamepadControl control) => control switch
    {
        GamepadControl.LeftStickUp => input.GetGamepadAxis(GamepadAxis.LeftY) > StickThreshold,
        GamepadControl.LeftStickDown => input.GetGamepadAxis(GamepadAxis.LeftY) < -StickThreshold,
        GamepadControl.LeftStickLeft => input.GetGamepadAxis(GamepadAxis.LeftX) < -StickThreshold || input.GetGamepadButton(GamepadButton.DpadLeft),
        GamepadControl.LeftStickRight => input.GetGamepadAxis(GamepadAxis.LeftX) > StickThreshold || input.GetGamepadButton(GamepadButton.DpadRight),
        GamepadControl.DPadUp => input.GetGamepadButton(GamepadButton.DpadUp),
        GamepadControl.DPadDown => input.GetGamepadButton(GamepadButton.DpadDown),
        GamepadControl.DPadLeft => input.GetGamepadButton(GamepadButton.DpadLeft),
        GamepadControl.DPadRight => input.GetGamepadButton(GamepadButton.DpadRight),
        GamepadControl.LeftTrigger => input.GetGamepadButton(GamepadButton.LeftTrigger) || input.GetGamepadAxis(GamepadAxis.LeftTrigger) > StickThreshold,
        GamepadControl.RightTrigger => input.GetGamepadButton(GamepadButton.RightTrigger) || input.GetGamepadAxis(GamepadAxis.RightTrigger) > StickThreshold,
        GamepadControl.LeftBumper => input.GetGamepadButton(GamepadButton.LeftShoulder),
        GamepadControl.RightBumper => input.GetGamepadButton(GamepadButton.RightShoulder),
        GamepadControl.Action1 => input.GetGamepadButton(GamepadButton.South),
        GamepadControl.Action2 => input.GetGamepadButton(GamepadButton.East),
        GamepadControl.Action3 => input.GetGamepadButton(GamepadButton.West),
        GamepadControl.Action4 => input.GetGamepadButton(GamepadButton.North),
        GamepadControl.LeftStickButton => input.GetGamepadButton(GamepadButton.LeftStick),
        GamepadControl.RightStickButton => input.GetGamepadButton(GamepadButton.RightStick),
        GamepadControl.Command => input.GetGamepadButton(GamepadButton.Start),
        GamepadControl.Back => input.GetGamepadButton(GamepadButton.Select),
        _ => false,
    };
}

/// <summary>Which gamepad control does what in a fight (the data asset "Config/Combat/Vfx/Controller").</summary>
public sealed class ControllerConfig
{
    public const string Folder = "Config/Combat/Vfx";
    public const string Name = "Controller";
    public const string ResourcePath = Folder + "/" + Name;
    public const string AssetFileName = ResourcePath + ".asset";

    public GamepadControl AttackHoldControl = GamepadControl.Action3;
    public GamepadControl JumpControl = GamepadControl.Action1;
    public GamepadControl DashControl = GamepadControl.RightTrigger;
    public GamepadControl SkillSlot1Control = GamepadControl.Action1;
    public GamepadControl SkillSlot2Control = GamepadControl.Action2;
    public GamepadControl SkillSlot3Control = GamepadControl.Action3;
    public GamepadControl SkillSlot4Control = GamepadControl.Action4;
    public GamepadControl UniversalSlot1Control = GamepadControl.Command;

    /// <summary>Teaches the resource store to read the asset from its JSON file (stored values over the defaults).</summary>
    public static void RegisterReader(Kelvaron.Engine.Resources resources) =>
        resources.RegisterTextReader<ControllerConfig>((_, text) => JsonMapper.Default.Deserialize<ControllerConfig>(text));
}

/// <summary>What the fight's controls need of the player's loadout: the skills of the slots.</summary>
public interface IFightLoadout
{
    /// <summary>The skill equipped in active slot <paramref name="slot"/> of the adventure loadout, or none.</summary>
    SkillId? ActiveSkill(SkillSlot slot);

    /// <summary>The skill of the consumable in universal slot <paramref name="slot"/>, or none.</summary>
    SkillId? UniversalSkill(PotionSlot slot);

    /// <summary>The recovery skills that stand in for the dash, jump and attack buttons, in slot order.</summary>
    IReadOnlyList<SkillId> RecoverySkills();
}

/// <summary>The adventure loadout of the player's character data.</summary>
public sealed class PlayerFightLoadout(MainCharacterData? player) : IFightLoadout
{
    public SkillId? ActiveSkill(SkillSlot slot) => slot == SkillSlot.None ? null : player?.GetPreset(PresetMode.Pve).GetActiveSkill(slot);

    // A consumable is cast by the hero's own skill of it: without a hero there is none to cast.
    public SkillId? UniversalSkill(PotionSlot slot) => null;

    public IReadOnlyList<SkillId> RecoverySkills()
    {
        var list = new List<SkillId>();
        if (player?.GetPreset(PresetMode.Pve) is not { } preset) return list;
        for (var slot = SkillSlot.Slot1; slot <= SkillSlot.Slot9; slot++)
        {
            if (preset.GetPassiveSkill(slot) is { Category: SkillCategory.PassiveRecovery } id) list.Add(id);
        }
        return list;
    }
}

/// <summary>
/// The gamepad in a fight: once a fight frame it reads the active pad and gives the hero's input buffer the same
/// commands as the touch controls. It gives no releases: walking ends with the touch view's frame reset.
/// </summary>
public sealed class GamepadInputSource : HeroInputSource
{
    private readonly HeroInputHub hub;
    private readonly IFightLoadout loadout;
    private bool leftLatch;
    private Direction lastDirection = Direction.Right;

    /// <param name="addFrameStep">Adds the per-frame step to the fight's per-frame list (called with the elapsed time).</param>
    public GamepadInputSource(HeroInputHub hub, Action<Action<float>> addFrameStep, IFightLoadout loadout, ConfigManager? configManager,
        GameObject? parent = null, bool loadAsync = true)
    {
        this.hub = hub ?? throw new ArgumentNullException(nameof(hub));
        this.loadout = loadout ?? throw new ArgumentNullException(nameof(loadout));
        ArgumentNullException.ThrowIfNull(addFrameStep);
        ConfigManager = configManager;
        hub.AddSource(this);
        addFrameStep(Step);
        var go = new GameObject(GamepadManager.ObjectName);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        Manager = go.AddComponent<GamepadManager>();
        ResourceLoaderPromise2.Load<ControllerConfig>(ControllerConfig.ResourcePath, ResourceGroup.Dungeon, loadAsync ? LoadMode.Async : LoadMode.Instantly)
            .Then(c => Config = c, e => Log.Warning("The gamepad controls did not load: " + e.Message));
    }

    public ConfigManager? ConfigManager { get; }
    public GamepadManager Manager { get; }
    public ControllerConfig? Config { get; set; }
    public Entity? Hero { get; private set; }
    public KV.Combat.Hero.HeroInputBuffer? Buffer { get; private set; }

    public void AttachHero(Entity entity)
    {
        Hero = entity;
        Buffer = HeroEntityParts.Buffer(entity);
    }

    /// <summary>Attaches a buffer directly (a hero that is not an entity of a fight world).</summary>
    public void AttachBuffer(KV.Combat.Hero.HeroInputBuffer buffer) => Buffer = buffer;

    public void Step(float elapsed)
    {
        if (Config is not { } config) return;
        Manager.UpdateManual();
        if (Buffer is not { } buffer || !Manager.HasActiveDevice || HeroEntityParts.PlaysByItself(Hero)) return;
        ReadStick(buffer);
        if (Manager.WasPressed(config.JumpControl)) buffer.PressJump();
        // The attack button is a press, a hold and a release as on the screen, so a release made by another source
        // (the screen's button, the keyboard) does not leave the pad's later attacks unheard.
        if (Manager.WasPressed(config.AttackHoldControl))
        {
            buffer.PressAttack();
            buffer.PressBreak();
        }
        if (Manager.IsHeld(config.AttackHoldControl)) buffer.HoldAttack();
        if (Manager.WasReleased(config.AttackHoldControl)) buffer.ReleaseAttack();
        if (Manager.IsHeld(config.DashControl)) buffer.PressDash();
        Skill(buffer, config.SkillSlot1Control, SkillSlot.Slot1);
        Skill(buffer, config.SkillSlot2Control, SkillSlot.Slot2);
        Skill(buffer, config.SkillSlot3Control, SkillSlot.Slot3);
        Skill(buffer, config.SkillSlot4Control, SkillSlot.Slot4);
        if (Manager.WasPressed(config.UniversalSlot1Control) && loadout.UniversalSkill(PotionSlot.Slot1) is { } universal) buffer.RequestSkill(universal);
        if (Manager.WasReleased(config.UniversalSlot1Control)) buffer.ClearSkillRequest();
    }

    // A skill button requests its skill when pressed and lets the held skill go when released.
    private void Skill(KV.Combat.Hero.HeroInputBuffer buffer, GamepadControl control, SkillSlot slot)
    {
        if (Manager.WasPressed(control) && loadout.ActiveSkill(slot) is { } id) buffer.RequestSkill(id);
        if (Manager.WasReleased(control)) buffer.ClearSkillRequest();
    }

    // The stick's left and right as buttons: a turn to the left from anything else, and a turn to the right after a
    // left, each give one turn mark.
    private void ReadStick(KV.Combat.Hero.HeroInputBuffer buffer)
    {
        var turned = false;
        var any = false;
        var direction = lastDirection;
        if (Manager.IsHeld(GamepadControl.LeftStickLeft))
        {
            if (!leftLatch)
            {
                leftLatch = true;
                turned = true;
            }
            direction = Direction.Left;
            any = true;
        }
        if (Manager.IsHeld(GamepadControl.LeftStickRight))
        {
            direction = Direction.Right;
            any = true;
            if (leftLatch)
            {
                leftLatch = false;
                buffer.MarkTurn();
            }
            else if (turned) buffer.MarkTurn();
        }
        else if (turned) buffer.MarkTurn();
        lastDirection = direction;
        if (any)
        {
            buffer.PressMove();
            buffer.SetDirection(direction, false);
        }
    }
}
