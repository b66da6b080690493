/*
 * Checks that a NonProneTracker remembers one modifier for a character and goes by the character's
 * own modifier list to tell whether it still holds, refusing another until then.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills;

public sealed class NonProneTrackerTests
{
    /// <summary>
    /// Reports itself as never finished, so the modifier leaves the character only when the test
    /// removes it.
    /// </summary>
    private sealed class Held : Modifier
    {
        public override ModifierKind Type() => ModifierKind.Stun;
        public override void Update(float deltaTime) { }
        public override bool IsStandaloneEffect() => false;
        public override bool IsFinished() => false;
    }

    [Fact]
    public void A_character_still_carrying_its_tracked_modifier_keeps_it_and_a_second_one_is_refused_with_an_error()
    {
        var character = new FighterCharacter();
        var tracker = new NonProneTracker();
        var first = new Held();
        var second = new Held();
        tracker.Track(character, first);
        // Tracking does not put the modifier on the character; the test adds it to the list
        // itself.
        character.GetModifiers().Add(first);
        Assert.False(tracker.IsFree(character));

        // The refusal shows as a logged error, not an exception, so the log must be captured
        // before the second call.
        using (var log = Log.Capture())
        {
            tracker.Track(character, second);
            Assert.Contains(log.Errors, e => e.Message == "Track Non-Prone character");
        }
        Assert.Same(first, tracker.Tracked(character));

        // Once the first is gone the character is free again and the next one is remembered.
        character.GetModifiers().Remove(first);
        Assert.True(tracker.IsFree(character));
        tracker.Track(character, second);
        Assert.Same(second, tracker.Tracked(character));
    }
}
