using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Hero;
using KV.Config;
using KV.Dev.FightInputGallery;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>
/// The fight input gallery booted headless through the game driver: the hero of group 1 with its three costly
/// skills, the on-screen controls, the keyboard and the gamepad. <see cref="Seen"/> records, every fight frame, what
/// the controls left in the hero's input buffer before the hero read it.
/// </summary>
internal sealed class FightInputGalleryFixture : IDisposable
{
    public FightInputGalleryFixture(bool developer = false)
    {
        Game = GameDriver.Boot(startScene: FightInputGalleryScene.Name, developer: true);
        KV.Dev.DeveloperMode.Set(developer);
        if (!Game.Until(() => Game.Find<FightInputGalleryDriver>() is { Hero: not null } d && d.Heroes.Selected?.Machine?.CurrentStateName() == HeroStateNames.Idle, 600))
            throw new InvalidOperationException("The gallery's hero did not get ready");
        Driver = Game.Find<FightInputGalleryDriver>()!;
        Driver.AddUpdateListener(_ => Seen.Add(BufferState.Of(Buffer)));
    }

    public GameDriver Game { get; }
    public FightInputGalleryDriver Driver { get; }
    public KV.Combat.Input.Input View => Driver.View;
    public Entity Hero => Driver.Hero!;
    public HeroInputBuffer Buffer => (HeroInputBuffer)Hero.GetComponent<HeroController>()!.userInput;
    public SkillCharacter Character => Hero.GetComponent<SkillComponent>()!.Character();
    public List<BufferState> Seen { get; } = new();

    public SkillId Skill(int n) => new(1, SkillCategory.Skill, n, 1);

    /// <summary>Runs frames with nothing pressed and forgets what was seen.</summary>
    public void Settle(int frames = 30)
    {
        Game.Step(frames);
        Seen.Clear();
    }

    public void Dispose()
    {
        KV.Dev.DeveloperMode.Set(false);
        Game.Dispose();
    }
}

/// <summary>What the input buffer holds at one moment.</summary>
internal readonly record struct BufferState(bool Move, Direction Direction, bool Backward, bool Dash, bool Jump, bool AttackHeld, bool AttackRequested,
    bool Turned, SkillId? Skill, bool TwoClick)
{
    public static BufferState Of(HeroInputBuffer b) => new(b.IsMoveRequested(), b.Direction(), b.IsMovingBackward(), b.IsDashRequested(),
        b.IsJumpRequested(), b.IsAttackHeld(), b.IsAttackRequested(), b.HasTurned(), b.IsSkillRequested() ? b.RequestedSkill() : null, b.IsSkillTwoClicked());
}
