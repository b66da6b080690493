using KV.Combat.Hero;

namespace KV.Combat.Input;

/// <summary>
/// The fight's keyboard rows and a gamepad, written into the hero's input buffer once a frame: A / D (stick, pad)
/// run, W / S aim up and down, J attack, K jump, L dash, U / I / O the three skill slots.
/// </summary>
public sealed class HeroKeyboardAndPadInput
{
    private const float StickDeadZone = 0.35f;

    private readonly HeroInputBuffer buffer;
    private bool attackDown, moving;
    private Direction lastHorizontal = Direction.Right;

    public HeroKeyboardAndPadInput(HeroInputBuffer buffer) => this.buffer = buffer ?? throw new ArgumentNullException(nameof(buffer));

    /// <summary>Whether the gamepad drives the hero too; off where the fight's gamepad source reads it.</summary>
    public bool ReadsPad { get; init; } = true;

    /// <summary>The skills of the U, I and O keys (pad north, right and left shoulder); empty slots do nothing.</summary>
    public SkillId?[] SkillSlots { get; } = new SkillId?[3];

    public void Step(Kelvaron.Engine.Input input)
    {
        var pad = ReadsPad && input.GamepadConnected;
        var stick = pad ? input.GetGamepadAxis(GamepadAxis.LeftX) : 0f;
        var left = input.GetKey(Key.A) || pad && input.GetGamepadButton(GamepadButton.DpadLeft) || stick < -StickDeadZone;
        var right = input.GetKey(Key.D) || pad && input.GetGamepadButton(GamepadButton.DpadRight) || stick > StickDeadZone;
        var up = input.GetKey(Key.W) || pad && input.GetGamepadButton(GamepadButton.DpadUp);
        var down = input.GetKey(Key.S) || pad && input.GetGamepadButton(GamepadButton.DpadDown);

        if (left != right)
        {
            var d = left ? Direction.Left : Direction.Right;
            if (d != lastHorizontal) buffer.MarkTurn();
            lastHorizontal = d;
            buffer.SetDirection(d, false);
            buffer.PressMove();
            moving = true;
        }
        else
        {
            if (up != down) buffer.SetDirection(up ? Direction.Up : Direction.Down, false);
            if (moving) buffer.ReleaseMove();
            moving = false;
        }

        var attack = input.GetKey(Key.J) || pad && input.GetGamepadButton(GamepadButton.West);
        // A press of the break input lasts the frame it was made in.
        buffer.ClearBreak();
        if (attack && !attackDown)
        {
            buffer.PressAttack();
            buffer.PressBreak();
        }
        if (attack) buffer.HoldAttack();
        if (!attack && attackDown)
        {
            buffer.ReleaseHoldAttack();
            buffer.ReleaseAttack();
        }
        attackDown = attack;

        if (input.GetKeyDown(Key.K) || pad && input.GetGamepadButtonDown(GamepadButton.South)) buffer.PressJump();
        if (input.GetKeyDown(Key.L) || pad && input.GetGamepadButtonDown(GamepadButton.East)) buffer.PressDash();
        if (input.GetKeyUp(Key.L)) buffer.ReleaseDash();
        Skill(input.GetKeyDown(Key.U) || pad && input.GetGamepadButtonDown(GamepadButton.North), 0);
        Skill(input.GetKeyDown(Key.I) || pad && input.GetGamepadButtonDown(GamepadButton.RightShoulder), 1);
        Skill(input.GetKeyDown(Key.O) || pad && input.GetGamepadButtonDown(GamepadButton.LeftShoulder), 2);
        // Letting a skill key go releases the held skill (a charging skill then lets its attack out).
        if (input.GetKeyUp(Key.U) || input.GetKeyUp(Key.I) || input.GetKeyUp(Key.O) ||
            pad && (input.GetGamepadButtonUp(GamepadButton.North) || input.GetGamepadButtonUp(GamepadButton.RightShoulder) ||
                    input.GetGamepadButtonUp(GamepadButton.LeftShoulder)))
            buffer.ClearSkillRequest();
    }

    private void Skill(bool pressed, int slot)
    {
        if (pressed && SkillSlots[slot] is { } id) buffer.RequestSkill(id);
    }
}
