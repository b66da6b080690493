using KV.Combat.Skills.Modifiers;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills.Modifiers;

/// <summary>The modifier information made from a configuration by its type's creator.</summary>
public sealed class ModifierInfoFactoryTests
{
    public static TheoryData<ModifierType> Types() => new(Enum.GetValues<ModifierType>());

    [Theory]
    [MemberData(nameof(Types))]
    public void Every_modifier_type_has_a_creator(ModifierType type) => Assert.True(ModifierInfoFactory.HasCreator(type));

    [Fact]
    public void The_two_movement_speed_types_of_one_configuration_class_make_their_own_information()
    {
        var first = ModifierInfoFactory.Create(new MoveSpeedModifierConfig { modifierType = nameof(ModifierType.MovementSpeed) }, null);
        var second = ModifierInfoFactory.Create(new MoveSpeedModifierConfig { modifierType = nameof(ModifierType.MovementSpeed2) }, null);
        Assert.IsType<MoveSpeedModifierInfo>(first);
        Assert.IsType<MoveSpeed2ModifierInfo>(second);
        Assert.Equal((ModifierKind.MovementSpeed, ModifierKind.MovementSpeed2), (first.GetKind(), second.GetKind()));
    }

    [Fact]
    public void A_configuration_of_another_class_than_its_type_asks_for_is_refused()
    {
        var stagger = new StaggerModifierConfig { modifierType = nameof(ModifierType.Blast) };
        Assert.Throws<InvalidCastException>(() => ModifierInfoFactory.Create(stagger, null));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 0.5f)]
    public void A_one_by_one_creator_takes_the_delay_in_seconds_and_a_self_kind_acts_on_its_caster(int frames, float seconds)
    {
        var info = ModifierInfoFactory.Create(new StaggerModifierConfig { delayToApplyInFrames = frames, interruptTargetSkill = true }, null);
        Assert.Equal(seconds, info.GetDelay(), 4);
        Assert.Contains(StaggerFlag.InterruptTargetSkill, Assert.IsType<StaggerModifierInfo>(info).GetOptions());
        Assert.Equal(ModifierTarget.Self, ModifierInfoFactory.Create(new KnockbackWeightModifierConfig(), null).GetTarget());
    }
}
