/*
 * Bundles a skill's id and frame configuration with the input and attack-state windows that go
 * with it, all fixed at construction and read back through the Show methods. For derives both
 * windows from the frames of a normal attack and gives other skills empty ones. SkillLoadout calls
 * the constructor directly, with windows it builds itself.
 */
using KV.Combat.Skills;

namespace KV.Skills;

/// <summary>One skill of a character's loadout: its id and frame configuration with the input windows derived from it.</summary>
public sealed class EquippedSkillEntry
{
    private readonly SkillId skillId;
    private readonly (float Start, float End) window;
    private readonly (float A, float B, float C) timings;
    private readonly SkillFrameConfig frameConfig;
    private readonly InputWindow acceptWindow;
    private readonly StateWindow attackStateWindow;

    public EquippedSkillEntry(SkillId skillId, (float, float) window, (float, float, float) timings, SkillFrameConfig frameConfig,
        InputWindow acceptWindow, StateWindow attackStateWindow)
    {
        this.skillId = skillId;
        this.window = window;
        this.timings = timings;
        this.frameConfig = frameConfig;
        this.acceptWindow = acceptWindow;
        this.attackStateWindow = attackStateWindow;
    }

    /// <summary>An entry as the equipped skills build it: combo attacks accept the combo input in their accept window.</summary>
    public static EquippedSkillEntry For(SkillId id, SkillFrameConfig frames)
    {
        // Outside normal attacks the accept window runs from 0 to 0 and lists no input kinds, so
        // callers get window objects to read instead of null.
        if (id.Category != SkillCategory.NormalAttack)
        {
            return new EquippedSkillEntry(id, (0, 0), (0, 0, 0), frames, new InputWindow(new TimeWindow(0, 0), []), new StateWindow(0, 0));
        }
        // The configuration's own time scale goes into all four conversions, so the accept and
        // attack-state windows stay on the same clock.
        var k = frames.scaleTime;
        return new EquippedSkillEntry(id, (0, 0), (0, 0, 0), frames,
            new InputWindow(new TimeWindow(frames.AcceptWindowStartTimeInSeconds(k), frames.AcceptWindowEndTimeInSeconds(k)), [InputKind.ComboAttack]),
            new StateWindow(frames.AttackStateWindowStartTimeInSeconds(k), frames.AttackStateWindowEndTimeInSeconds(k)));
    }

    public SkillId ShowSkillId() => skillId;
    public (float Start, float End) ShowWindow() => window;
    public (float A, float B, float C) ShowTimings() => timings;
    public SkillFrameConfig ShowFrameConfig() => frameConfig;
    public InputWindow ShowAcceptWindow() => acceptWindow;
    public StateWindow ShowAttackStateWindow() => attackStateWindow;

    public override string ToString() => skillId.Text;
}
