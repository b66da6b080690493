using KV.Skills.HeroInput;
using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace KV.Combat.Hero;

/// <summary>What the hero's states read of the player's input; they consume what they act on.</summary>
public interface IHeroInput
{
    bool IsMoveRequested();
    bool IsDashRequested();
    bool IsJumpRequested();
    bool IsAttackRequested();
    bool IsSkillRequested();
    SkillId? RequestedSkill();
    bool IsDirectionAgainstFacing();
    void ConsumeSkillRequest();
    bool TryGetAttackHoldTime(out float seconds);
    void ConsumeJumpRequest();
    Direction Direction();
    bool IsMovingBackward();
    bool Enabled { get; set; }
    void ResetHeldInputs();
    bool IsAttackHeld();
    bool HasTurned();
    bool IsSkillBindingSet();
    void ConsumeDashRequest();
    void ConsumeAttackRequest();
    bool TryGetSkipTime(out float seconds);
    bool IsSkillTwoClicked();
}

/// <summary>
/// Stands between the input sources (touch view, keyboard, gamepad, scripted input) and the hero's state machine:
/// sources write presses, releases, a direction and skill requests; each kind of press stays valid for a short window
/// so that a press made a little before a state can take it is not lost.
/// </summary>
public sealed class HeroInputBuffer : IHeroInput
{
    public const int MoveSlot = 0, DashSlot = 1, JumpSlot = 2, AttackSlot = 3, SkillSlot = 4;

    private readonly Func<Direction> facing;
    private readonly Func<float> engineTime;
    private readonly float jumpHoldSeconds;
    private readonly float dashHoldSeconds;
    private readonly InputBufferSlot[] slots =
        [new(0.3f), new(0.3f), new(0.3f), new(0.3f), new(0.2f)];
    // One bit a slot that was started and has not yet run out and dropped its value; the others are at rest (not
    // active, no value) and stay so through every update, so they are neither read nor advanced.
    private int liveSlots;
    private SkillCharacter? character;
    private Waker waker;
    private Direction direction;
    private bool backward;
    private bool moveHeld, dashHeld, jumpHeld, attackHeld;
    private float dashHeldTime, jumpHeldTime;
    private bool skillRequested;
    private SkillId? requestedSkill;
    private int attackPressCount, attackPressMark, attackPressSerial;
    private float attackPressTime;
    private int releaseGeneration, generationAtPress;
    private bool turned;
    private bool skillTwoClicked;
    private bool breakPressed;
    private float skipTime = -1f;

    /// <param name="facing">Where the hero faces now (its movement).</param>
    /// <param name="character">Yields the hero's skill character once the hero entity is built.</param>
    /// <param name="engineTime">Seconds of engine time; the engine's game time when none is given.</param>
    public HeroInputBuffer(Func<Direction> facing, IPromise<SkillCharacter>? character, float jumpHoldSeconds, float dashHoldSeconds,
        Direction initialDirection, Func<float>? engineTime = null)
    {
        ArgumentNullException.ThrowIfNull(facing);
        this.facing = facing;
        this.jumpHoldSeconds = jumpHoldSeconds;
        this.dashHoldSeconds = dashHoldSeconds;
        direction = initialDirection;
        this.engineTime = engineTime ?? (static () => (float)(EngineHost.Current?.Time.Time ?? 0));
        character?.Then(c => this.character = c);
    }

    public bool Enabled { get; set; } = true;
    public bool SkillBinding { get; set; }

    /// <summary>Called when a hold or a buffered slot starts, so that <see cref="Update"/> runs it down.</summary>
    public Waker Waker { get => waker; set => waker = value; }

    /// <summary>Nothing held and nothing buffered: <see cref="Update"/> has nothing to run down.</summary>
    public bool IsAtRest => !jumpHeld && !dashHeld && liveSlots == 0;
    public SkillCharacter? Character => character;

    public void SetCharacter(SkillCharacter value) => character = value;

    public bool IsMoveRequested() => moveHeld || IsSlotActive(MoveSlot);
    public bool IsDashRequested() => dashHeld || IsSlotActive(DashSlot);
    public bool IsJumpRequested() => jumpHeld || IsSlotActive(JumpSlot);

    public bool IsAttackRequested() =>
        releaseGeneration == generationAtPress && (attackHeld || IsSlotActive(AttackSlot));

    public bool IsSkillRequested() => skillRequested || IsSlotActive(SkillSlot);

    private bool IsSlotActive(int slot) => (liveSlots & (1 << slot)) != 0 && slots[slot].IsActive;

    public SkillId? RequestedSkill()
    {
        if (requestedSkill is not null) return requestedSkill;
        if ((liveSlots & (1 << SkillSlot)) == 0) return null;
        var payload = slots[SkillSlot].Value;
        return payload is null ? null : (SkillId)payload;
    }

    public bool IsDirectionAgainstFacing() => direction != facing();

    public void ConsumeSkillRequest()
    {
        requestedSkill = null;
        skillRequested = false;
        slots[SkillSlot].Stop();
    }

    public bool TryGetAttackHoldTime(out float seconds)
    {
        if (attackPressCount >= 1)
        {
            seconds = engineTime() - attackPressTime;
            return true;
        }
        seconds = 0;
        return false;
    }

    public void ConsumeJumpRequest()
    {
        jumpHeldTime = 0;
        jumpHeld = false;
        slots[JumpSlot].Stop();
    }

    public Direction Direction() => direction;
    public bool IsMovingBackward() => backward;

    /// <summary>Drops every held flag; the buffered slots keep running.</summary>
    public void ResetHeldInputs()
    {
        backward = attackHeld = skillRequested = moveHeld = dashHeld = jumpHeld = false;
    }

    public bool IsAttackHeld() => attackPressCount >= 1 && attackPressCount == attackPressMark;

    /// <summary>The attack button is down now (pressed and not let go yet).</summary>
    public bool IsNormalAttackHeld() => attackPressCount >= 1;

    /// <summary>Counts every attack press ever made: two readings tell whether the button was pressed anew in between.</summary>
    public int AttackPressSerial => attackPressSerial;

    /// <summary>
    /// A skill request is held: from the press that made it until the button is let go, every held input is
    /// dropped or a cast takes it (a charging skill leaves it, so its button stays held). The short buffer a
    /// request leaves after its release does not count.
    /// </summary>
    public bool IsSkillHeld() => skillRequested && requestedSkill is not null;

    /// <summary>The skill of the held request; none when no skill request is held.</summary>
    public SkillId? HeldSkillId() => IsSkillHeld() ? requestedSkill : null;
    public bool HasTurned() => turned;
    public bool IsSkillBindingSet() => SkillBinding;

    public void ConsumeDashRequest()
    {
        dashHeld = false;
        slots[DashSlot].Stop();
    }

    public void ConsumeAttackRequest()
    {
        attackHeld = false;
        slots[AttackSlot].Stop();
    }

    public bool TryGetSkipTime(out float seconds)
    {
        seconds = skipTime;
        return skipTime >= 0;
    }

    public bool IsSkillTwoClicked() => skillTwoClicked;

    public void PressMove()
    {
        if (!Enabled) return;
        moveHeld = true;
        StartWhileHeld(MoveSlot);
    }

    public void ReleaseMove() => moveHeld = false;

    public void PressDash()
    {
        if (!Enabled) return;
        dashHeldTime = 0;
        dashHeld = true;
        waker.Wake();
        StartWhileHeld(DashSlot);
    }

    public void ReleaseDash() => dashHeld = false;

    public void PressJump()
    {
        if (!Enabled) return;
        jumpHeldTime = 0;
        jumpHeld = true;
        waker.Wake();
        StartWhileHeld(JumpSlot);
    }

    public void ReleaseJump() { }

    /// <summary>Called every frame while the attack button is down.</summary>
    public void HoldAttack()
    {
        if (!Enabled) return;
        attackHeld = true;
        StartWhileHeld(AttackSlot);
    }

    public void ReleaseHoldAttack() => attackHeld = false;

    public void PressAttack()
    {
        attackPressSerial++;
        attackPressCount++;
        attackPressMark = attackPressCount;
        attackPressTime = engineTime();
        generationAtPress = releaseGeneration;
    }

    public void ReleaseAttack()
    {
        attackPressCount = Math.Max(0, attackPressCount - 1);
        attackPressMark = 0;
        releaseGeneration++;
    }

    public void RequestSkill(SkillId? id)
    {
        if (id is null) throw new ArgumentException("Null skill id");
        if (!Enabled) return;
        requestedSkill = id;
        skillRequested = true;
        slots[SkillSlot].Start();
        slots[SkillSlot].Value = id;
        liveSlots |= 1 << SkillSlot;
        waker.Wake();
    }

    /// <summary>The skill button is let go: the request and the held skill end.</summary>
    public void ClearSkillRequest()
    {
        requestedSkill = null;
        skillRequested = false;
    }

    public void SetDirection(Direction value, bool isBackward)
    {
        if (!Enabled) return;
        direction = value;
        backward = isBackward;
    }

    public void MarkTurn() => turned = true;

    /// <summary>Set for the frame of a press of the break input (the attack key or button) while input is enabled.</summary>
    public bool IsBreakPressed() => breakPressed;

    /// <summary>A press of the break input: a hero held by crowd control counts it towards breaking free.</summary>
    public void PressBreak()
    {
        if (Enabled) breakPressed = true;
    }

    public void ClearBreak() => breakPressed = false;

    public void EndFrame()
    {
        attackPressMark = Math.Max(0, attackPressMark - 1);
        turned = false;
        breakPressed = false;
    }

    public void MarkSkillTwoClick() => skillTwoClicked = true;
    public void ClearSkillTwoClick() => skillTwoClicked = false;
    public void SetSkipTime(float seconds) => skipTime = seconds;
    public void ClearSkipTime() => skipTime = -1f;

    /// <summary>Advances the hold times and the five slots; once a frame, after the states have read the buffer.</summary>
    public void Update(float dt)
    {
        if (jumpHeld)
        {
            jumpHeldTime += dt;
            if (jumpHoldSeconds <= jumpHeldTime)
            {
                jumpHeldTime = 0;
                jumpHeld = false;
            }
        }
        if (dashHeld)
        {
            dashHeldTime += dt;
            if (dashHoldSeconds <= dashHeldTime)
            {
                dashHeldTime = 0;
                dashHeld = false;
            }
        }
        if (liveSlots == 0) return;
        for (var i = 0; i < slots.Length; i++)
        {
            if ((liveSlots & (1 << i)) == 0) continue;
            var slot = slots[i];
            slot.Update(dt);
            if (!slot.IsActive && slot.Value is null) liveSlots &= ~(1 << i);
        }
    }

    // In the Default state a press is seen through its held flag; a press made while a modifier state holds the
    // hero is buffered so it still counts when the hero can act again. Before the character is known nothing is buffered.
    private void StartWhileHeld(int slot)
    {
        if (character is not null && character.State() != CharacterState.Default)
        {
            slots[slot].Start();
            liveSlots |= 1 << slot;
            waker.Wake();
        }
    }
}

/// <summary>Advances each hero's input buffer once a frame, in the late-update pass after the states have read it.</summary>
public sealed class HeroInputBufferSystem : WokenEntitySystem
{
    public const int LateLayer = 1;

    public HeroInputBufferSystem() : base(Aspect.All(typeof(HeroController))) { }

    // Most fighters hold nothing and have nothing buffered in most frames (a monster's tree only ever moves it):
    // only the buffers with a hold or a slot running are visited.
    private static HeroInputBuffer? BufferOf(Entity entity) => entity.GetComponent<HeroController>()?.userInput as HeroInputBuffer;

    protected override void Bind(Entity entity, Waker waker)
    {
        if (BufferOf(entity) is { } buffer) buffer.Waker = waker;
    }

    protected override bool HasWork(Entity entity) => BufferOf(entity) is { IsAtRest: false };

    public override void Process(Entity entity) => BufferOf(entity)?.Update(World.Delta);
}
