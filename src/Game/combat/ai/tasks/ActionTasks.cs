using KV.Movement;

namespace KV.AI;

/// <summary>What a task keeps of its own character: found once at start through "entitySelf".</summary>
public abstract class CharacterTask : AiTask
{
    protected Entity? self;
    protected IAiCharacterInput? input;

    public override void OnStart(AiContext context)
    {
        self = context.Self;
        input = self?.GetComponent<IAiCharacterInput>();
    }

    protected CharacterMovement? Motor => CombatQuery.MotorOf(self);

    protected string StateName => self?.GetComponent<IAiCharacterState>()?.CurrentStateName ?? string.Empty;

    protected void LookAlongFacing()
    {
        if (Motor is { } motor) self?.GetComponent<IAiCharacterState>()?.SetLookDirection(DirectionUtil.DirectionToVector(motor.Facing));
    }

    protected Direction Facing => Motor?.Facing ?? Direction.Right;
}

[JsonEnumAsNumber]
public enum DebugLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>Casts one skill: presses the skill button (or casts directly), then succeeds on its fourth update.</summary>
[ClassAlias("CastSkill")]
[NodeMenu("Action/CastSkill")]
public sealed class CastSkill : CharacterTask
{
    public bool bypassInput;
    public bool changeFaceToTarget;
    public int level;
    public string skillIdString = string.Empty;
    public int skillSlot = 1;

    private IAiSkillSource? _skills;
    private SkillId? _skill;
    private int _counter;
    private bool _started;

    /// <summary>The skill resolved at start; null when none.</summary>
    public SkillId? Skill => _skill;


    public override string Title => !string.IsNullOrEmpty(skillIdString)
        ? "Cast Skill " + skillIdString
        : "Cast Skill " + skillSlot + (level < 1 ? "_1" : "_" + level);

    public override void OnStart(AiContext context)
    {
        base.OnStart(context);
        _skills = self?.GetComponent<IAiSkillSource>();
        _skill = null;
        try
        {
            if (_skills is null) return;
            SkillId? found = null;
            if (string.IsNullOrEmpty(skillIdString))
            {
                foreach (var id in _skills.EquippedSkills)
                {
                    if (id.Index == skillSlot && id.Level == 1)
                    {
                        found = id;
                        break;
                    }
                }
            }
            else
            {
                foreach (var id in _skills.AllSkills)
                {
                    if (id.Text == skillIdString) found = id;
                }
            }
            if (found is null) return;
            _skill = level >= 1 ? new SkillId(found.CharacterId, SkillCategory.Skill, skillSlot, level) : found;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public override void OnEnter(AiContext context)
    {
        _counter = 0;
        _started = false;
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (_skill is null) return AiNodeStatus.Failure;
        if (!_started)
        {
            if (changeFaceToTarget)
            {
                var target = context.Target;
                if (target is null) return AiNodeStatus.Failure;
                Motor?.Face(CombatQuery.DirectionTo(self, target));
            }
            if (bypassInput)
            {
                _skills?.Cast(_skill);
            }
            else
            {
                try
                {
                    input?.PressSkill(_skill);
                }
                catch (Exception)
                {
                    Log.Error(skillIdString + " " + _skill.Text + " " + skillSlot + " " + level);
                }
            }
            _started = true;
        }
        if (_counter > 2) return AiNodeStatus.Success;
        _counter++;
        return AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context)
    {
        if (!bypassInput) input?.ReleaseSkill();
    }
}

/// <summary>
/// Presses the first of the character's recovery skills (the passives that get a knocked-down or thrown character
/// back on its feet) that may be cast now, as a player presses its recovery button; then succeeds on its fourth
/// update. Fails when the character holds no recovery skill that is ready.
/// </summary>
[ClassAlias("CastRecoverySkill")]
[NodeMenu("Action/CastRecoverySkill")]
public sealed class CastRecoverySkill : CharacterTask
{
    private IAiSkillSource? _skills;
    private readonly List<SkillId> _recoveries = new();
    private int _counter;
    private bool _pressed;

    /// <summary>The recovery skill pressed on this entry; null before or without one.</summary>
    public SkillId? Pressed { get; private set; }

    public override void OnStart(AiContext context)
    {
        base.OnStart(context);
        _skills = self?.GetComponent<IAiSkillSource>();
    }

    public override void OnEnter(AiContext context)
    {
        _counter = 0;
        _pressed = false;
        Pressed = null;
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (!_pressed)
        {
            if (_skills is null || input is null) return AiNodeStatus.Failure;
            _recoveries.Clear();
            // The break by input (number 2) is mashed with the attack button, not pressed.
            foreach (var id in _skills.AllSkills)
                if (id.Category == SkillCategory.PassiveRecovery && id.Index != 2) _recoveries.Add(id);
            foreach (var id in _recoveries)
            {
                if (!_skills.CanCast(id)) continue;
                Pressed = id;
                break;
            }
            if (Pressed is null) return AiNodeStatus.Failure;
            input.PressSkill(Pressed);
            _pressed = true;
        }
        if (_counter > 2) return AiNodeStatus.Success;
        _counter++;
        return AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context)
    {
        if (_pressed) input?.ReleaseSkill();
    }
}

/// <summary>Casts the character's guard-break skill directly and tells the HUD (or the die system).</summary>
[ClassAlias("GuardBreak")]
[NodeMenu("Action/GuardBreak")]
public sealed class GuardBreak : CharacterTask
{
    public bool enableDieSystem;

    private SkillId? _skill;
    private int _counter;
    private bool _started;

    /// <summary>Raised when a guard break is cast: the HUD's notice (or the die system) listens. The flag is <see cref="enableDieSystem"/>.</summary>
    public static event Action<Entity, bool>? GuardBroken;

    /// <summary>The finisher of the fight the character is in.</summary>
    private static KV.Combat.Damage.BossFinisherController? FinisherOf(AiContext context) =>
        context.World?.World.SystemManager.GetSystem<KV.Combat.Damage.DamageSystem>()?.Finisher;

    public SkillId? Skill => _skill;

    public override void OnStart(AiContext context)
    {
        base.OnStart(context);
        _skill = null;
        try
        {
            if (self is null) return;
            var own = CombatQuery.CharacterIdOf(self) ?? throw new InvalidOperationException("The character has no character id");
            var opponent = 1;
            if (enableDieSystem && CombatQuery.FindOpponentMainCharacter(self, context.World) is { } main && CombatQuery.CharacterIdOf(main) is { } id)
            {
                opponent = id.GroupId;
            }
            _skill = new SkillId(string.Format(CultureInfo.InvariantCulture, "{0}_GuardBreak{1}_", own.GroupId, opponent) + (enableDieSystem ? "1" : "0"));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            _skill = null;
        }
    }

    public override void OnEnter(AiContext context)
    {
        _counter = 0;
        _started = false;
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (_skill is null) return AiNodeStatus.Failure;
        if (self?.GetComponent<IAiHealth>() is { HitPoints: < 1f }) return AiNodeStatus.Success;
        if (!_started)
        {
            var skills = self?.GetComponent<IAiSkillSource>();
            try
            {
                skills?.InterruptChanneling();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            var cast = skills?.Cast(_skill) ?? false;
            if (self is not null)
            {
                GuardBroken?.Invoke(self, enableDieSystem);
                if (cast) self.GetComponent<KV.Combat.Hud.CharacterHud>()?.ShowGuardBreakNotice();
            }
            // A boss beaten into its guard break opens the fight's finisher.
            if (cast && enableDieSystem && FinisherOf(context) is { } finisher && ReferenceEquals(finisher.Boss, self)) finisher.BeginFinisherPhase();
            _started = true;
        }
        if (_counter < 1)
        {
            _counter++;
            return AiNodeStatus.Running;
        }
        return AiNodeStatus.Success;
    }
}

/// <summary>Holds the attack button; never ends by itself.</summary>
[ClassAlias("ComboAttack")]
[NodeMenu("Action/ComboAttack")]
public sealed class ComboAttack : CharacterTask
{
    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        input?.PressAttack();
        return AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context) => input?.ReleaseAttack();
}

/// <summary>Dashes along the facing and presses attack once the target is inside the box; succeeds back in "Idle".</summary>
[ClassAlias("DashAttack")]
[NodeMenu("Action/DashAttack")]
public sealed class DashAttack : CharacterTask
{
    public StateAttackRangeInfo _attackRangeInfo = new();
    public RandomFloatRange delayAtk = new(0.3f, 0.3f);

    private Entity? _target;
    private int _dashCount;
    private float _elapsed;
    private bool _dashSeen;
    private bool _attackPressed;
    private bool _dashAttackSeen;

    /// <summary>Seconds without a dash attack after which the task gives up.</summary>
    public const float DashAttackLimit = 1.5f;

    public override void OnEnter(AiContext context)
    {
        _attackRangeInfo.OnEnter(context);
        delayAtk.Roll();
        _target = context.Target;
        _dashCount = 0;
        _elapsed = 0f;
        _dashSeen = _attackPressed = _dashAttackSeen = false;
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (_target is null) return AiNodeStatus.Failure;
        if (_dashSeen)
        {
            _dashCount++;
        }
        else
        {
            LookAlongFacing();
            input?.SetMoveDirection(Facing, false);
            input?.PressDash();
            if (StateName.Contains("Dash", StringComparison.Ordinal))
            {
                _dashSeen = true;
                _dashCount++;
            }
        }

        _elapsed += dt;
        if (_elapsed >= delayAtk.Value && !_attackPressed
            && CombatQuery.IsInAttackBox(self, _target, _attackRangeInfo.BoxOffset, _attackRangeInfo.BoxSize(context), true, VerticalType.Up))
        {
            input?.PressAttack();
            _attackPressed = true;
        }
        if (_attackPressed && StateName.Contains("DashAttack", StringComparison.Ordinal)) _dashAttackSeen = true;
        if (_dashCount >= 3) input?.ReleaseDash();
        if (_dashAttackSeen) return StateName == "Idle" ? AiNodeStatus.Success : AiNodeStatus.Running;
        // A character that cannot dash (or whose attack never turns into a dash attack) fails the task instead of
        // holding the tree in it for good.
        return _elapsed >= DashAttackLimit ? AiNodeStatus.Failure : AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context)
    {
        input?.ReleaseDash();
        input?.ReleaseAttack();
    }
}

/// <summary>Steps along the facing, then dashes; never ends by itself.</summary>
[ClassAlias("DashAction")]
[NodeMenu("Action/DashAction")]
public sealed class DashAction : CharacterTask
{
    private int _counter;
    private bool _dashSeen;

    public override void OnEnter(AiContext context)
    {
        _counter = 0;
        _dashSeen = false;
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (_counter == 0)
        {
            LookAlongFacing();
            input?.SetMoveDirection(Facing, false);
            input?.HoldMove();
        }
        if (_counter >= 3 && !_dashSeen) input?.PressDash();
        if (_counter == 3) input?.ReleaseMove();
        if (StateName == "Dash")
        {
            input?.ReleaseDash();
            _dashSeen = true;
        }
        _counter++;
        return AiNodeStatus.Running;
    }

    public override void OnExit(AiContext context)
    {
        input?.ReleaseMove();
        input?.ReleaseDash();
    }
}

/// <summary>
/// Presses jump until the character is airborne ("JumpFall"). A character that cannot jump fails at once, so the
/// tree moves on instead of pressing forever.
/// </summary>
[ClassAlias("Jump,")]
[NodeMenu("Action/Jump")]
public sealed class Jump : CharacterTask
{
    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (self?.GetComponent<IAiCharacterState>() is { CanJump: false }) return AiNodeStatus.Failure;
        if (StateName != "JumpFall")
        {
            input?.PressJump();
            return AiNodeStatus.Running;
        }
        input?.ReleaseJump();
        return AiNodeStatus.Success;
    }

    public override void OnExit(AiContext context) => input?.ReleaseJump();
}

/// <summary>Waits a rolled number of seconds (or a number read from the blackboard).</summary>
[ClassAlias("Wait,")]
[NodeMenu("Action/Wait")]
public sealed class Wait : AiTask
{
    public RandomFloatRange duration = new(0f, 1f);
    [ToggleField] public bool getFrommKeyBoard;
    [ShownWhenToggled] public string key = "empty";

    private float _wait;
    private float _waited;

    public override string Title => getFrommKeyBoard
        ? "Wait " + key
        : "Wait " + RandomFloatRange.Format(duration.minValue) + "s ~ " + RandomFloatRange.Format(duration.maxValue) + "s";

    public override void OnEnter(AiContext context)
    {
        duration.Roll();
        _waited = 0f;
        _wait = getFrommKeyBoard ? context.Blackboard.Get<float>(key) : duration.Value;
    }

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (_wait == 0f) return AiNodeStatus.Success;
        if (_wait > _waited)
        {
            _waited += dt;
            return _wait > _waited ? AiNodeStatus.Running : AiNodeStatus.Success;
        }
        return _wait < 0f ? AiNodeStatus.Running : AiNodeStatus.Success;
    }
}

/// <summary>Writes a message to the log.</summary>
[ClassAlias("DebugLog")]
[NodeMenu("Action/Debug")]
public sealed class DebugLog : AiTask
{
    public DebugLogLevel m_level = DebugLogLevel.Info;
    public string? m_message;

    public override string Title => "Debug";

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        var message = m_message ?? string.Empty;
        switch (m_level)
        {
            case DebugLogLevel.Info: Log.Info(message); break;
            case DebugLogLevel.Warning: Log.Warning(message); break;
            case DebugLogLevel.Error: Log.Error(message); break;
        }
        return AiNodeStatus.Success;
    }
}

/// <summary>Waits out the recovery of one configured skill: its attack-state window start plus a buffer.</summary>
[ClassAlias("WaitUntilCutRecovery,")]
[NodeMenu("Action/WaitUntilCutRecovery")]
public sealed class WaitUntilCutRecovery : AiTask
{
    public const string PathFormat = "Characters/Group_{0}/SkillConfig/Active/{0}_Skill{1}_{2}";

    public int characterGroupId;
    public int skillSlot = 1;
    public int level = 1;
    public float buffer;

    private KV.Combat.Skills.SkillFrameConfig? _config;
    private float _waited;

    /// <summary>Seconds to wait: 0 without a configuration.</summary>
    public float Seconds => _config is null
        ? 0f
        : (float)Math.Round(buffer + _config.attackStateWindowStartFrame / 30.0, 2, MidpointRounding.ToEven);

    public override string Title => _config is null
        ? "Please reload skill config!!"
        : "Wait " + characterGroupId + "_Skill" + skillSlot + "_" + level + " " + Seconds.ToString(CultureInfo.InvariantCulture) + "/s";

    public override void Bind(AiTree tree)
    {
        base.Bind(tree);
        if (characterGroupId == 0) return;
        var path = string.Format(CultureInfo.InvariantCulture, PathFormat, characterGroupId, skillSlot, level == 0 ? 1 : level);
        _config = EngineHost.Current?.Resources.Load<KV.Combat.Skills.SkillFrameConfig>(path);
        if (_config is null) Log.Error("Not found skill config " + path);
    }

    public override void OnEnter(AiContext context) => _waited = 0f;

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (_config is null) return AiNodeStatus.Failure;
        var seconds = Seconds;
        if (seconds <= 0f)
        {
            return context.Self is { } self && CombatQuery.CanAct(self, false, false, false, false) ? AiNodeStatus.Success : AiNodeStatus.Running;
        }
        if (_waited >= seconds) return AiNodeStatus.Success;
        _waited += dt;
        return AiNodeStatus.Running;
    }
}

/// <summary>
/// Calls one monster of the named behaviour into the fight through the fight's signal set (it arrives at the
/// fight's call point, for the monsters' side) and succeeds; fails when no fight is running.
/// </summary>
[ClassAlias("SpawnMonsterByAiTask")]
[NodeMenu("Action/SpawnMonsterByAiTask")]
public sealed class SpawnMonsterByAiTask : AiTask
{
    public string aiName = string.Empty;

    public override string Title => "Call " + aiName;

    public override AiNodeStatus Execute(AiContext context, float dt)
    {
        if (string.IsNullOrEmpty(aiName) || KV.Core.Service.Get<KV.Combat.CC.CombatSignalSet>() is not { } signals) return AiNodeStatus.Failure;
        signals.SpawnMonsterByAiSignal.Dispatch(aiName, 0f);
        return AiNodeStatus.Success;
    }
}
