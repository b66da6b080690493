namespace KV.Combat.Hud;

/// <summary>
/// A state condition a skill button carries. Each refresh the button asks whether it is active and switches it on
/// or off; the base turns those repeated requests into single transitions. A behaviour may also override what the
/// button shows of the skill's cooldown and charges.
/// </summary>
public abstract class SkillButtonBehaviour
{
    private bool enabled;

    protected SkillButtonBehaviour(SkillId skill, Entity? hero, GameObject? button) { }

    public bool IsEnabled => enabled;

    public abstract bool IsActive();

    protected abstract void HandleEnabled();

    protected abstract void HandleDisabled();

    public virtual SkillCooldownInfo? CooldownOverride() => null;

    public virtual SkillChargeInfo? ChargeOverride() => null;

    public void Enable()
    {
        if (enabled) return;
        enabled = true;
        HandleEnabled();
    }

    public void Disable()
    {
        if (!enabled) return;
        enabled = false;
        HandleDisabled();
    }
}

/// <summary>The cooldown a skill button shows: whether it runs, the part still to run (1 at its start) and the whole time.</summary>
public readonly record struct SkillCooldownInfo(bool active, float remainingFraction, float Duration);

/// <summary>The charges a skill button shows: the count (−1 without charges) and the recovery of the next one (0 to 1).</summary>
public readonly record struct SkillChargeInfo(int count, float progress);
