using KV.Combat.Hero;
using KV.Core.Prefs;
using KV.Dev;
using EngineKey = Kelvaron.Engine.Key;

namespace KV.Combat.Input;

/// <summary>
/// The keyboard of the fight input view. In every run: A / D (and the arrows) walk, W / S aim up and down,
/// Left Shift walks backward, J attacks (hold to charge), K jumps, L dashes, U / I / O cast the three active slots,
/// G / H the universal slots, Y releases a skill request. With <c>--developer</c> also: the digits request the
/// hero's skills, F1–F4 make the boss cast, Home / Page Up spawn monsters, F5 asks for one more monster of the first
/// living monster's behaviour, F6 stops the stage's script, Alpha0 / Minus toggle the fight's debug
/// switches, F9 shows the debug shapes of hit areas, dashes and teleport grids, F10 adds the finish move test, and the arrows, keypad, Right Control, comma, period and slash drive the second player (the first
/// opponent with a skill character).
/// </summary>
public sealed partial class Input
{
    private bool canFall = true;
    private bool verticalMove;
    private Direction adState = Direction.Right;
    private bool secondPlayerUsed;
    private HeroInputBuffer? bossToClear;
    private readonly List<SkillId> sortedSkills = new();

    /// <summary>The opponent the development keys drive; none outside developer mode.</summary>
    public Entity? SecondPlayer { get; private set; }

    public bool CanFall => canFall;
    public bool VerticalMove => verticalMove;

    /// <summary>Whether the development rows of the keyboard act (developer mode).</summary>
    public static bool DeveloperKeys => DeveloperMode.Enabled;

    private static Kelvaron.Engine.Input? Keyboard => EngineHost.Current?.Input;

    private static bool Key(EngineKey key) => Keyboard?.GetKey(key) ?? false;
    private static bool Down(EngineKey key) => Keyboard?.GetKeyDown(key) ?? false;
    private static bool Up(EngineKey key) => Keyboard?.GetKeyUp(key) ?? false;

    /// <summary>What the hero's rows of the keyboard give this frame.</summary>
    private readonly struct KeyRows
    {
        public bool Left { get; init; }
        public bool Right { get; init; }
        public bool Up { get; init; }
        public bool Down { get; init; }
        public bool TurnMark { get; init; }
        public bool Backward { get; init; }
        public bool AttackHeld { get; init; }
        public bool AttackPressed { get; init; }
        public bool AttackReleased { get; init; }
        public bool DashPressed { get; init; }
        public bool JumpPressed { get; init; }
        public bool Active1 { get; init; }
        public bool Active2 { get; init; }
        public bool Active3 { get; init; }
        public bool Universal1 { get; init; }
        public bool Universal2 { get; init; }
        public bool ClearSkill { get; init; }

        public bool ActivePressed(int k) => k switch { 0 => Active1, 1 => Active2, _ => Active3 };
        public bool UniversalPressed(int k) => k == 0 ? Universal1 : Universal2;
    }

    private KeyRows ReadKeys()
    {
        if (Keyboard is null) return default;
        // The arrows walk the hero, unless the development keys give them to the second player.
        var arrows = !DeveloperKeys;
        var leftDown = Down(EngineKey.A) || arrows && Down(EngineKey.LeftArrow);
        var rightDown = Down(EngineKey.D) || arrows && Down(EngineKey.RightArrow);
        var turn = false;
        if (leftDown && adState != Direction.Left)
        {
            adState = Direction.Left;
            turn = true;
        }
        if (rightDown && adState != Direction.Right)
        {
            adState = Direction.Right;
            turn = true;
        }
        return new KeyRows
        {
            Left = Key(EngineKey.A) || arrows && Key(EngineKey.LeftArrow),
            Right = Key(EngineKey.D) || arrows && Key(EngineKey.RightArrow),
            Up = Key(EngineKey.W) || arrows && Key(EngineKey.UpArrow),
            Down = Key(EngineKey.S) || arrows && Key(EngineKey.DownArrow),
            TurnMark = turn,
            Backward = Key(EngineKey.LeftShift),
            AttackHeld = Key(EngineKey.J),
            AttackPressed = Down(EngineKey.J),
            AttackReleased = Up(EngineKey.J),
            DashPressed = Down(EngineKey.L),
            JumpPressed = Down(EngineKey.K),
            Active1 = Down(EngineKey.U),
            Active2 = Down(EngineKey.I),
            Active3 = Down(EngineKey.O),
            Universal1 = Down(EngineKey.G),
            Universal2 = Down(EngineKey.H),
            ClearSkill = Up(EngineKey.U) || Up(EngineKey.I) || Up(EngineKey.O) || Up(EngineKey.G) || Up(EngineKey.H) || Up(EngineKey.Y),
        };
    }

    // The hero's development rows, at the end of the input step.
    private void DevelopmentRows(HeroInputBuffer? buffer)
    {
        if (bossToClear is not null)
        {
            bossToClear.ClearSkillRequest();
            bossToClear = null;
        }
        if (!DeveloperKeys || Keyboard is null) return;

        var digit = 0;
        for (var k = 9; k >= 1 && digit == 0; k--)
        {
            if (Down(EngineKey.Alpha0 + k)) digit = k;
        }
        if (digit > 0 && buffer is not null && SkillAtPosition(Hero, digit - 1, SkillCategory.Skill, Level(Key(EngineKey.LeftShift), Key(EngineKey.LeftAlt))) is { } skill)
            buffer.RequestSkill(skill);
        if (Down(EngineKey.Alpha0)) FightDebugSwitches.ToggleFirst();
        if (Down(EngineKey.Minus)) FightDebugSwitches.ToggleSecond();
        if (Down(EngineKey.F9)) KV.SceneTools.DebugShapeSwitch.Toggle();
        if (Down(EngineKey.F10)) ToggleFinishMoveTest();

        var bossKey = Down(EngineKey.F1) ? 1 : Down(EngineKey.F2) ? 2 : Down(EngineKey.F3) ? 3 : Down(EngineKey.F4) ? 4 : 0;
        if (bossKey > 0)
        {
            if (FirstBoss() is not { } boss) return;
            BossCast(boss, bossKey);
        }
        if (Down(EngineKey.Home)) SpawnNextToHero(new CharacterId(102, 1));
        if (Down(EngineKey.PageUp)) SpawnNextToHero(new CharacterId(100, 3));
        if (Down(EngineKey.F5)) DropMonsterOfFirstMonstersBehaviour();
        if (Down(EngineKey.F6)) KV.Core.Service.Get<KV.Combat.CC.CombatSignalSet>()?.StopStageSignal.Dispatch();
    }

    /// <summary>
    /// Asks the fight, through its signal set, for one more monster of the behaviour of the first living monster (its
    /// AI name); with no monster alive it says so.
    /// </summary>
    private void DropMonsterOfFirstMonstersBehaviour()
    {
        if (KV.Core.Service.Get<KV.Combat.CC.CombatSignalSet>() is not { } signals || CurrentFight?.World?.World is not { } world) return;
        foreach (var monster in world.GetEntitiesByGroup(KV.Combat.World.TeamGroups.B))
        {
            if (monster.GetComponent<KV.Combat.Damage.HealthComponent>() is not { IsAlive: true }) continue;
            if (monster.GetComponent<KV.Combat.World.BuildParametersComponent>()?.Parameters is not { } made) continue;
            if (!made.TryGet<ConfigManager>(KV.Combat.World.BuildKey.ConfigManager, out var config) || config is null) continue;
            var id = made.Get<CharacterId>(KV.Combat.World.BuildKey.CharacterId);
            made.TryGet<DungeonId>(KV.Combat.World.BuildKey.DungeonId, out var node);
            if (!config.Get<HeroAndMonsterConfig>().TryGetLevelStat(node, id, made.Get<int>(KV.Combat.World.BuildKey.Level), out var stat)) continue;
            signals.SpawnMonsterByAiSignal.Dispatch(stat.ai, 0f);
            return;
        }
        Log.Info("No monster lives whose behaviour another could take");
    }

    /// <summary>Puts the finish move test (its "Finish" button) into the fight, or takes it away again.</summary>
    private static void ToggleFinishMoveTest()
    {
        if (EngineHost.Current?.FindObjectOfType<KV.Core.Effects.KvFinishMoveScript>() is { } running)
        {
            Destroy(running.GameObject);
            return;
        }
        new GameObject("FinishMoveTest").AddComponent<KV.Core.Effects.KvFinishMoveScript>();
    }

    /// <summary>Level 1, 2 with the first level key, 3 with the second, 4 with both.</summary>
    public static int Level(bool first, bool second) => 1 + (first ? 1 : 0) + (second ? 2 : 0);

    /// <summary>
    /// The skill of a character at a position of its sorted skill numbers (the distinct numbers of its skills of
    /// category <see cref="SkillCategory.Skill"/>), in a category and level; none past the end of the list.
    /// </summary>
    public SkillId? SkillAtPosition(Entity? entity, int position, SkillCategory category, int level)
    {
        if (HeroEntityParts.Character(entity) is not { } character || position < 0) return null;
        var numbers = SortedSkillNumbers(character);
        if (position >= numbers.Count) return null;
        return new SkillId(character.CharacterId().GroupId, category, numbers[position], level);
    }

    private List<int> SortedSkillNumbers(SkillCharacter character)
    {
        var numbers = new List<int>();
        foreach (var id in character.GetCastingRequirements().Keys)
        {
            if (id.Category == SkillCategory.Skill && !numbers.Contains(id.Index)) numbers.Add(id.Index);
        }
        numbers.Sort();
        return numbers;
    }

    private Entity? FirstBoss()
    {
        if (CurrentFight?.World?.World is not { } world) return null;
        var bosses = world.GetEntitiesByGroup("Boss");
        return bosses.Count > 0 ? bosses[0] : null;
    }

    // The boss requests its skill k: through its input buffer when it has one (cleared a frame later), else it casts it.
    private void BossCast(Entity boss, int k)
    {
        if (HeroEntityParts.Character(boss) is not { } character) return;
        var id = new SkillId(character.CharacterId().GroupId, SkillCategory.Skill, k, 1);
        if (HeroEntityParts.Buffer(boss) is { } bossBuffer)
        {
            bossBuffer.RequestSkill(id);
            bossToClear = bossBuffer;
            return;
        }
        if (character.IsCastable(id)) character.Cast(id, SkillCastingSource.System());
        else Log.Info($"The boss cannot cast {id}: " + (character.GetCastingRequirement(id)?.GetFailureReason() ?? "it has no such skill"));
    }

    private void SpawnNextToHero(CharacterId id)
    {
        if (HeroEntityParts.Character(Hero) is not { } hero || CurrentFight is not { } fight) return;
        var at = hero.Position() + new Vector3(2f, 0f, 0f);
        if (fight.Spawner is not { } spawner)
        {
            Log.Info($"This fight cannot spawn {id}");
            return;
        }
        spawner.Spawn(id, 1, at.X, at.Y, 0f, new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(), Direction.Right, [1], KV.Combat.World.TeamGroups.B)
            .Then(static _ => { }, e => Log.Warning($"The spawn of {id} failed: " + e.Message));
    }

    // The second player -------------------------------------------------------------------------------------------

    private void FindSecondPlayer()
    {
        if (!DeveloperKeys || SecondPlayer is not null || Hero is null || CurrentFight?.World?.World is not { } world) return;
        var entities = world.Entities;
        for (var i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (ReferenceEquals(e, Hero) || HeroEntityParts.Character(e) is null) continue;
            if (string.Equals(e.Group, Hero.Group, StringComparison.Ordinal)) continue;
            SecondPlayer = e;
            return;
        }
    }

    /// <summary>One fight frame of the second player's keys (developer mode).</summary>
    public void SecondPlayerStep(float elapsed)
    {
        if (!DeveloperKeys || SecondPlayer is null || !HeroEntityParts.HasBody(SecondPlayer)) return;
        if (HeroEntityParts.Buffer(SecondPlayer) is not { } buffer) return;
        if (Key(EngineKey.RightControl))
        {
            buffer.SetDirection(buffer.Direction(), true);
            secondPlayerUsed = true;
        }
        bool down = Key(EngineKey.DownArrow), up = Key(EngineKey.UpArrow), right = Key(EngineKey.RightArrow), left = Key(EngineKey.LeftArrow);
        if (down || up || right || left) secondPlayerUsed = true;
        if ((down || up || right || left) && Hero is not null)
        {
            buffer.PressMove();
            buffer.SetDirection(down ? Direction.Down : up ? Direction.Up : right ? Direction.Right : Direction.Left, false);
        }
        else buffer.ReleaseMove();
        if (Key(EngineKey.Keypad0))
        {
            buffer.HoldAttack();
            secondPlayerUsed = true;
        }
        if (Up(EngineKey.Keypad1) || Up(EngineKey.Keypad2) || Up(EngineKey.Keypad3)) buffer.ClearSkillRequest();

        var level = Level(Key(EngineKey.KeypadPlus), Key(EngineKey.KeypadMinus));
        for (var k = 1; k <= 9; k++)
        {
            if (!Down(EngineKey.Keypad0 + k) && !Down(EngineKey.F1 + (k - 1))) continue;
            if (SkillAtPosition(SecondPlayer, k - 1, SkillCategory.Skill, level) is { } skill) buffer.RequestSkill(skill);
            secondPlayerUsed = true;
        }
        var guardBreak = Down(EngineKey.Comma) ? 2 : Down(EngineKey.Period) ? 3 : Down(EngineKey.Slash) ? 4 : -1;
        if (guardBreak >= 0 && SkillAtPosition(SecondPlayer, guardBreak, SkillCategory.GuardBreak, level) is { } breaker)
        {
            buffer.RequestSkill(breaker);
            secondPlayerUsed = true;
        }
        if (Down(EngineKey.KeypadEnter))
        {
            buffer.PressDash();
            secondPlayerUsed = true;
        }
        if (Down(EngineKey.KeypadPeriod))
        {
            buffer.PressJump();
            secondPlayerUsed = true;
        }
    }

    private void SecondPlayerReset()
    {
        if (!secondPlayerUsed || HeroEntityParts.Buffer(SecondPlayer) is not { } buffer) return;
        buffer.ReleaseJump();
        buffer.ReleaseMove();
    }
}

/// <summary>The fight's two development switches that the keyboard toggles (Alpha0 and Minus with <c>--developer</c>).</summary>
public static class FightDebugSwitches
{
    [ThreadStatic] private static bool first, second;

    public static bool First => first;
    public static bool Second => second;

    public static void ToggleFirst()
    {
        first = !first;
        Log.Info("Fight debug switch 1: " + (first ? "on" : "off"));
    }

    public static void ToggleSecond()
    {
        second = !second;
        Log.Info("Fight debug switch 2: " + (second ? "on" : "off"));
    }
}
