/*
 * Sorts a character's loaded skills into category lists and single slots, then answers lookups on
 * them. Build walks the pairs category by category, wraps each in an entry through Plain, Windowed
 * or SpeedWindowed, and hands it to an Add or Set method, which also records it in the list of all
 * entries. The order of those steps therefore fixes the order of All and the numbering of the
 * actives. Lookups by order count from 1; Get methods mostly throw where the matching Has method
 * returns false.
 */
using KV.Combat.Skills;
using KV.Combat.Stats;

namespace KV.Skills;

/// <summary>
/// A character's equipped skills sorted into the slots the state machine, the skill factory and the skills ask for:
/// the combo, the dashes, the jumps, the actives by slot, the deaths, and every entry in the order it was added.
/// </summary>
public sealed class SkillLoadout
{
    /// <summary>
    /// The death and guard-break lists hold entries that are also in the passives; AddPassive fills
    /// them directly so that such an entry is recorded in the full list just once.
    /// </summary>
    private readonly List<EquippedSkillEntry> combos = new(), chargedAttacks = new(), spawns = new(), dies = new(), guardBreaks = new(),
        airAttacks = new(), airChargedAttacks = new(), actives = new(), passives = new(), dashAttacks = new(), forwardMoves = new(),
        backwardMoves = new(), forwardDashes = new(), airDashes = new(), all = new();

    /// <summary>
    /// Each slot holds one entry, and a later set overwrites it. An overwritten entry stays in the
    /// full list and in its category list, if it has one.
    /// </summary>
    private EquippedSkillEntry? forwardMove, backwardMove, forwardDash, backwardDash, backwardDashAttack, jump, secondJump, superJump, airDash, fall,
        recoveryPassive;

    /// <summary>
    /// These properties expose the lists themselves, not copies, so entries added or replaced later
    /// show up in a reference a caller already holds.
    /// </summary>
    public IReadOnlyList<EquippedSkillEntry> Combos => combos;
    public IReadOnlyList<EquippedSkillEntry> ChargedAttacks => chargedAttacks;
    public IReadOnlyList<EquippedSkillEntry> AirChargedAttacks => airChargedAttacks;
    public IReadOnlyList<EquippedSkillEntry> Spawns => spawns;
    public IReadOnlyList<EquippedSkillEntry> Actives => actives;
    public IReadOnlyList<EquippedSkillEntry> AllPassives => passives;
    public IReadOnlyList<EquippedSkillEntry> Dies => dies;
    public IReadOnlyList<EquippedSkillEntry> GuardBreaks => guardBreaks;
    public IReadOnlyList<EquippedSkillEntry> ForwardMoves => forwardMoves;
    public IReadOnlyList<EquippedSkillEntry> BackwardMoves => backwardMoves;
    public IReadOnlyList<EquippedSkillEntry> ForwardDashes => forwardDashes;
    public IReadOnlyList<EquippedSkillEntry> AirDashes => airDashes;
    public IReadOnlyList<EquippedSkillEntry> AirAttacks => airAttacks;
    public IReadOnlyList<EquippedSkillEntry> DashAttacks => dashAttacks;
    public IReadOnlyList<EquippedSkillEntry> All => all;

    /// <summary>
    /// Runs while the arguments of Keep or Add are evaluated, so a null entry throws before any
    /// list or slot has changed.
    /// </summary>
    private static EquippedSkillEntry Check(EquippedSkillEntry? entry, string message) => entry ?? throw new ArgumentNullException(nameof(entry), message);

    /// <summary>
    /// Adding to both lists in one place keeps them in step: whatever a category list gains through
    /// here is also found in the full list, in the order of the calls.
    /// </summary>
    private void Keep(List<EquippedSkillEntry> list, EquippedSkillEntry entry)
    {
        list.Add(entry);
        all.Add(entry);
    }

    public void AddActive(EquippedSkillEntry? entry) => Keep(actives, Check(entry, "Equip skill is null"));
    public void AddSpawn(EquippedSkillEntry? entry) => Keep(spawns, Check(entry, "Spawn is null"));

    /// <summary>
    /// The slot is assigned inside the argument, so it takes the latest entry while the list keeps
    /// them all: after two calls, GetForwardMove returns the second and ForwardMoves holds both.
    /// </summary>
    public void SetForwardMove(EquippedSkillEntry? entry) => Keep(forwardMoves, forwardMove = Check(entry, "move is null"));
    public void SetBackwardMove(EquippedSkillEntry? entry) => Keep(backwardMoves, backwardMove = Check(entry, "move is null"));

    public void AddPassive(EquippedSkillEntry? entry)
    {
        Keep(passives, Check(entry, "Equip skill is null"));
        // The null check in Keep's argument has already thrown for a missing entry. From here the
        // entry is only indexed further: deaths and guard breaks by category, and the recovery
        // passive of index 2 in its slot; a recovery passive of another index is found through the
        // passives alone.
        var id = entry!.ShowSkillId();
        if (id.Category == SkillCategory.Die) dies.Add(entry);
        else if (id.Category == SkillCategory.GuardBreak) guardBreaks.Add(entry);
        else if (id.Category == SkillCategory.PassiveRecovery && id.Index == 2) recoveryPassive = entry;
    }

    public void AddCombo(EquippedSkillEntry? entry) => Keep(combos, Check(entry, "Combo skill is null"));
    public void AddChargedAttack(EquippedSkillEntry? entry) => Keep(chargedAttacks, Check(entry, "Charged skill is null"));
    public void SetForwardDash(EquippedSkillEntry? entry) => Keep(forwardDashes, forwardDash = Check(entry, "ForwardDash is null"));
    /// <summary>
    /// No list exists for backward dashes, so a second call would replace the slot yet leave the
    /// earlier entry in the full list; Build passes one at most.
    /// </summary>
    public void SetBackwardDash(EquippedSkillEntry? entry) => all.Add(backwardDash = Check(entry, "BackwardDash is null"));
    public void SetAirDash(EquippedSkillEntry? entry) => Keep(airDashes, airDash = Check(entry, "airDash is null"));

    public void AddDashAttack(EquippedSkillEntry? entry)
    {
        // The check has to come before the second add, which takes the entry as not null.
        all.Add(Check(entry, "Dash atk is null"));
        dashAttacks.Add(entry!);
    }

    public void SetBackwardDashAttack(EquippedSkillEntry? entry) => all.Add(backwardDashAttack = Check(entry, "Backward Dash atk is null"));
    public void SetJump(EquippedSkillEntry? entry) => all.Add(jump = Check(entry, "Jump is null"));
    public void SetSecondJump(EquippedSkillEntry? entry) => all.Add(secondJump = Check(entry, "secondJump is null"));
    public void SetSuperJump(EquippedSkillEntry? entry) => all.Add(superJump = Check(entry, "superJump is null"));
    public void SetFall(EquippedSkillEntry? entry) => all.Add(fall = Check(entry, "Fall is null"));
    public void AddAirAttack(EquippedSkillEntry? entry) => Keep(airAttacks, Check(entry, "Jump is null"));
    public void AddAirChargedAttack(EquippedSkillEntry? entry) => Keep(airChargedAttacks, Check(entry, "JumpChargedAtk is null"));

    /// <summary>Replaces the active of slot <paramref name="index"/> (from 0); nothing else changes.</summary>
    public void ReplaceActive(EquippedSkillEntry entry, int index) => actives[index] = entry;

    // The single-slot setters without list, record or check.
    public void ForwardMoveOnly(EquippedSkillEntry? entry) => forwardMove = entry;
    /// <summary>
    /// Null empties the slot: HasBackwardMove then returns false, although BackwardMoves and All
    /// still hold the entry set earlier.
    /// </summary>
    public void BackwardMoveOnly(EquippedSkillEntry? entry) => backwardMove = entry;
    public void ForwardDashOnly(EquippedSkillEntry? entry) => forwardDash = entry;
    public void AirDashOnly(EquippedSkillEntry? entry) => airDash = entry;

    public void ValidateComboOrder(int order)
    {
        // Orders count from 1: with three combos, 1 to 3 pass while 0 and 4 throw. An empty combo
        // list rejects every order.
        if (order < 1 || order > combos.Count) throw new ArgumentOutOfRangeException(nameof(order), "Invalid order of " + order);
    }

    public void ValidateAirAttackOrder(int order)
    {
        if (order < 1 || order > airAttacks.Count) throw new ArgumentOutOfRangeException(nameof(order), "Invalid order of " + order);
    }

    public bool HasCombo(int order)
    {
        // The range rule stays in ValidateComboOrder alone; its exception is turned into false
        // here, so asking for the attack after the last one is a normal question.
        try
        {
            ValidateComboOrder(order);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
        return combos[order - 1] is not null;
    }

    public EquippedSkillEntry GetCombo(int order)
    {
        // An order out of range surfaces as ArgumentOutOfRangeException from this call; the
        // InvalidOperationException below is left for an empty element inside the range.
        ValidateComboOrder(order);
        if (!HasCombo(order)) throw new InvalidOperationException("Combo order " + order + " has not been set");
        return combos[order - 1];
    }

    public bool HasAirAttack(int order) => order >= 1 && order <= airAttacks.Count && airAttacks[order - 1] is not null;

    public EquippedSkillEntry GetAirAttack(int order)
    {
        ValidateAirAttackOrder(order);
        if (!HasAirAttack(order)) throw new InvalidOperationException("Jump order " + order + " has not been set");
        return airAttacks[order - 1];
    }

    public bool HasDashAttack(int order) => order > 0 && order <= dashAttacks.Count && dashAttacks[order - 1] is not null;

    /// <summary>
    /// Unlike the combo and air attack lookups, an order out of range gives
    /// InvalidOperationException here, because HasDashAttack covers both the range and the empty
    /// element.
    /// </summary>
    public EquippedSkillEntry GetDashAttack(int order) =>
        HasDashAttack(order) ? dashAttacks[order - 1] : throw new InvalidOperationException("Dash atk" + order + " has not been set");

    /// <summary>
    /// Order counts from 1 but ReplaceActive counts from 0, so GetActive(1) returns what
    /// ReplaceActive wrote at index 0. The list's own indexer rejects an order out of range.
    /// </summary>
    public EquippedSkillEntry GetActive(int order) => actives[order - 1];
    public EquippedSkillEntry GetPassive(int order) => passives[order - 1];

    private static EquippedSkillEntry Slot(EquippedSkillEntry? slot, string message) => slot ?? throw new InvalidOperationException(message);

    public EquippedSkillEntry GetForwardMove() => Slot(forwardMove, "ForwardMove has not been set");
    public bool HasForwardMove() => forwardMove is not null;
    public EquippedSkillEntry GetBackwardMove() => Slot(backwardMove, "BackwardMove has not been set");
    public bool HasBackwardMove() => backwardMove is not null;
    public EquippedSkillEntry GetForwardDash() => Slot(forwardDash, "ForwardDash has not been set");
    public bool HasForwardDash() => forwardDash is not null;
    public EquippedSkillEntry GetBackwardDash() => Slot(backwardDash, "BackwardDash has not been set");
    public bool HasBackwardDash() => backwardDash is not null;
    public EquippedSkillEntry GetAirDash() => Slot(airDash, "airDash has not been set");
    public bool HasAirDash() => airDash is not null;
    public EquippedSkillEntry GetBackwardDashAttack() => Slot(backwardDashAttack, "BackwardDash atk has not been set");
    public bool HasBackwardDashAttack() => backwardDashAttack is not null;
    public EquippedSkillEntry GetJump() => Slot(jump, "Jump has not been set");
    public bool HasJump() => jump is not null;
    public EquippedSkillEntry GetSecondJump() => Slot(secondJump, "secondJump has not been set");
    public bool HasSecondJump() => secondJump is not null;
    public EquippedSkillEntry GetSuperJump() => Slot(superJump, "superJump has not been set");
    public bool HasSuperJump() => superJump is not null;
    public EquippedSkillEntry GetFall() => Slot(fall, "Fall has not been set");
    public bool HasFall() => fall is not null;
    /// <summary>
    /// The first charged attack added wins, unlike the forward dash slot, where the last one does.
    /// </summary>
    public EquippedSkillEntry GetChargedAttack() => chargedAttacks.Count > 0 ? chargedAttacks[0] : throw new InvalidOperationException("Charged skill not equipped");
    public bool HasChargedAttack() => chargedAttacks.Count > 0;
    public EquippedSkillEntry GetAirChargedAttack() =>
        airChargedAttacks.Count > 0 ? airChargedAttacks[0] : throw new InvalidOperationException("JumpChargedAtk skill not equipped");
    public bool HasAirChargedAttack() => airChargedAttacks.Count > 0;
    /// <summary>
    /// Returns null instead of throwing when no recovery passive of index 2 was added, so callers
    /// must test the result or ask HasRecoveryPassive first.
    /// </summary>
    public EquippedSkillEntry? GetRecoveryPassive() => recoveryPassive;
    public bool HasRecoveryPassive() => recoveryPassive is not null;

    /// <summary>
    /// The level in a death skill's id tells the kinds of death apart: 0 is the neutral one and 1
    /// the explosive one. The first match in the order of adding wins, and null means the level is
    /// not equipped.
    /// </summary>
    public EquippedSkillEntry? GetDieOfLevel(int level)
    {
        foreach (var die in dies)
            if (die.ShowSkillId().Level == level) return die;
        return null;
    }

    public EquippedSkillEntry GetNeutralDie() => GetDieOfLevel(0) ?? throw new InvalidOperationException("NeutralDie has not been equipped");
    public bool HasNeutralDie() => GetDieOfLevel(0) is not null;
    public EquippedSkillEntry GetExplosiveDie() => GetDieOfLevel(1) ?? throw new InvalidOperationException("ExplosiveDie has not been equipped");
    public bool HasExplosiveDie() => GetDieOfLevel(1) is not null;

    /// <summary>
    /// Resurrection has no slot of its own; it is searched among the actives at each call, so a
    /// ReplaceActive that overwrites it also takes it away from here.
    /// </summary>
    public EquippedSkillEntry? GetResurrection()
    {
        foreach (var active in actives)
            if (active.ShowSkillId().Category == SkillCategory.Resurrect) return active;
        return null;
    }

    public bool HasResurrection() => GetResurrection() is not null;

    public int ComboCount => combos.Count;
    public int AirAttackCount => airAttacks.Count;
    public int DashAttackCount => dashAttacks.Count;
    public int ActiveCount => actives.Count;

    public List<int> ActiveNumbers() => NumbersOf(actives);
    public List<int> PassiveNumbers() => NumbersOf(passives);

    /// <summary>
    /// Filters into a new list at each call. A passive whose kind is neither Passive nor
    /// PassiveTrait appears in neither result, only in AllPassives.
    /// </summary>
    public List<EquippedSkillEntry> Passives() => passives.Where(p => SkillCategoryTable.GetPassiveKind(p.ShowSkillId().Category) == PassiveSkillKind.Passive).ToList();
    public List<EquippedSkillEntry> PassiveTraits() =>
        passives.Where(p => SkillCategoryTable.GetPassiveKind(p.ShowSkillId().Category) == PassiveSkillKind.PassiveTrait).ToList();

    /// <summary>
    /// Collects each index once, in the order first met, and ignores category and level: entries
    /// with indexes 1, 2, 1 give [1, 2]. The result can thus be shorter than the list and is no
    /// position for GetActive or GetPassive.
    /// </summary>
    private static List<int> NumbersOf(List<EquippedSkillEntry> list)
    {
        var numbers = new List<int>();
        foreach (var entry in list)
            if (!numbers.Contains(entry.ShowSkillId().Index)) numbers.Add(entry.ShowSkillId().Index);
        return numbers;
    }

    /// <summary>
    /// Sorts the loaded (skill id, frame configuration) pairs into a loadout: moves and jumps as plain entries, dash and
    /// air attacks with their accept windows, the combo and charged attacks with windows that shrink with the attack
    /// speed read from <paramref name="attackSpeed"/>, then the actives and the passives; each step keeps the array's order.
    /// </summary>
    public static SkillLoadout Build(IReadOnlyList<(SkillId Id, SkillFrameConfig Frames)> pairs, IReadOnlyCollection<int> spawnLevelPool,
        Func<float> attackSpeed)
    {
        var loadout = new SkillLoadout();
        // Filters the pairs anew for each step and yields them in the order of the pairs, whatever
        // the order of the categories given.
        IEnumerable<(SkillId Id, SkillFrameConfig Frames)> Of(params SkillCategory[] categories) => pairs.Where(p => categories.Contains(p.Id.Category));
        // With several dashes the last pair fills the slot. EquippedSkillsComponent puts universal
        // skills first, so a character's own dash takes precedence over a universal one.
        foreach (var p in Of(SkillCategory.Dash)) loadout.SetForwardDash(Plain(p));
        // Only the first pair is taken, as the setter would record further ones in the full list
        // too.
        foreach (var p in Of(SkillCategory.DashBackward).Take(1)) loadout.SetBackwardDash(Plain(p));
        // Spawns of a level outside the pool are left out, so the list can end up empty;
        // EquippedSkillsComponent rejects its creation promise in that case.
        foreach (var p in Of(SkillCategory.Spawn).Where(p => spawnLevelPool.Contains(p.Id.Level))) loadout.AddSpawn(Plain(p));
        foreach (var p in Of(SkillCategory.Move)) loadout.SetForwardMove(Plain(p));
        foreach (var p in Of(SkillCategory.MoveBackward)) loadout.SetBackwardMove(Plain(p));
        foreach (var p in Of(SkillCategory.AirDash)) loadout.SetAirDash(Plain(p));
        // Jumps are told apart by position alone: the first pair is the jump, the second the air
        // follow-up slot, and a third or later one is ignored. Reordering the pairs would swap the
        // two.
        var jumps = Of(SkillCategory.Jump).ToList();
        if (jumps.Count >= 1) loadout.SetJump(Plain(jumps[0]));
        if (jumps.Count >= 2) loadout.SetSecondJump(Plain(jumps[1]));
        foreach (var p in Of(SkillCategory.SuperJump).Take(1)) loadout.SetSuperJump(Plain(p));
        foreach (var p in Of(SkillCategory.Fall).Take(1)) loadout.SetFall(Plain(p));
        foreach (var p in Of(SkillCategory.DashAttack)) loadout.AddDashAttack(Windowed(p));
        foreach (var p in Of(SkillCategory.DashBackwardAttack).Take(1)) loadout.SetBackwardDashAttack(Plain(p));
        foreach (var p in Of(SkillCategory.AirAttack)) loadout.AddAirAttack(Windowed(p));
        foreach (var p in Of(SkillCategory.AirChargedAttack)) loadout.AddAirChargedAttack(Windowed(p));
        foreach (var p in Of(SkillCategory.NormalAttack)) loadout.AddCombo(SpeedWindowed(p, attackSpeed));
        foreach (var p in Of(SkillCategory.ChargedAttack)) loadout.AddChargedAttack(SpeedWindowed(p, attackSpeed));
        // Consumables are split by index: index 1 is added here with an accept window, 2 and 3 in
        // the last step without one.
        foreach (var p in pairs.Where(p => p.Id.Category is SkillCategory.Skill or SkillCategory.PetSummon or SkillCategory.Weapon
                     || p.Id.Category == SkillCategory.ConsumableItem && p.Id.Index == 1))
            loadout.AddActive(Windowed(p));
        foreach (var p in pairs.Where(p => SkillCategoryTable.GetGroup(p.Id.Category) == SkillGroup.Passive)) loadout.AddPassive(Plain(p));
        // Adding these after the windowed actives puts them behind in the numbering: with two
        // skills and one swap, the swap is GetActive(3).
        foreach (var p in pairs.Where(p => p.Id.Category is SkillCategory.FinishMove or SkillCategory.Resurrect or SkillCategory.Swap or SkillCategory.AirSwap
                     || p.Id.Category == SkillCategory.ConsumableItem && p.Id.Index is 2 or 3))
            loadout.AddActive(Plain(p));
        return loadout;
    }

    /// <summary>The attack speed of a character's stats, for the windows of its combo.</summary>
    public static Func<float> AttackSpeedOf(CharacterStats? stats)
    {
        // The returned function reads the stat at each call, so it follows later changes of the
        // attack speed. Without stats it returns a constant 1.
        var stat = stats?.Get(StatType.AtkSpeed);
        return stat is null ? static () => 1f : () => stat.FloatValue;
    }

    /// <summary>
    /// Both windows run from 0 to 0 and no input kind is listed, for skills that take no follow-up
    /// input through their entry.
    /// </summary>
    private static EquippedSkillEntry Plain((SkillId Id, SkillFrameConfig Frames) p) =>
        new(p.Id, (0, 0), (0, 0, 0), p.Frames, new InputWindow(new TimeWindow(0, 0), []), new StateWindow(0, 0));

    private static EquippedSkillEntry Windowed((SkillId Id, SkillFrameConfig Frames) p)
    {
        // The window times are computed once, here, from the frames and their time scale; attack
        // speed plays no part, unlike in SpeedWindowed.
        var f = p.Frames;
        var k = f.scaleTime;
        return new EquippedSkillEntry(p.Id, (0, 0), (0, 0, 0), f,
            new InputWindow(new TimeWindow(f.AcceptWindowStartTimeInSeconds(k), f.AcceptWindowEndTimeInSeconds(k)), [InputKind.ComboAttack]),
            new StateWindow(f.AttackStateWindowStartTimeInSeconds(k), f.AttackStateWindowEndTimeInSeconds(k)));
    }

    private static EquippedSkillEntry SpeedWindowed((SkillId Id, SkillFrameConfig Frames) p, Func<float> attackSpeed)
    {
        // Starts from the same times as Windowed but passes the attack speed on as a function
        // without calling it, leaving the windows to ask for the value. EquippedSkillEntry.For
        // gives a normal attack fixed windows instead, so the two are not interchangeable.
        var f = p.Frames;
        var k = f.scaleTime;
        return new EquippedSkillEntry(p.Id, (0, 0), (0, 0, 0), f,
            new InputWindow(new AttackSpeedWindow(f.AcceptWindowStartTimeInSeconds(k), f.AcceptWindowEndTimeInSeconds(k), attackSpeed), [InputKind.ComboAttack]),
            new AttackSpeedStateWindow(f.AttackStateWindowStartTimeInSeconds(k), f.AttackStateWindowEndTimeInSeconds(k), attackSpeed));
    }
}
