/*
 * Drives the combat sound player by hand and judges it by its log, since a play and an ignored
 * request each leave a message with a fixed start. Requests are queued with AddRequest and take
 * effect when Step advances the player's time, so each timing test alternates the two. The
 * remaining tests need no running player: they send configurations through SfxConfigContainer's
 * line format and check that event types, values and key names survive.
 */
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Sfx;

namespace Kelvaron.Game.Tests.Combat.Sound;

/// <summary>The combat sound player: one play per key and frame, at most once per interval, and what the configuration says.</summary>
public sealed class SfxPlayerTests
{
    private static SfxPlayer Player(float interval = 1f)
    {
        var player = new SfxPlayer(new DamageSystem(new HealthEventCollectorSystem()));
        var config = new SfxConfig
        {
            events =
            [
                new SfxBeHitCombatEvent
                {
                    audioClips = [new KV.Combat.Skills.SfxSound { audioPath = "Sounds/Sfx/Combat/flesh_hit" }],
                    interval = interval,
                    overrides = [new KV.Combat.Skills.SfxCharacterOverride { charId = "101_1" }],
                },
            ],
        };
        // The configuration is turned into lines first, so Apply has to read it back from the
        // serialised form.
        player.Apply(new SfxConfigContainer { configuration = SfxConfigContainer.ToLines(config) });
        return player;
    }

    private static PlaybackRequest Hit(string key = "BeHit.*") => new(key, "Sounds/Sfx/Combat/flesh_hit", 1f, 1f);

    /// <summary>
    /// Counts by the start of the message, so each timing test opens its log capture before it
    /// creates the player.
    /// </summary>
    private static int Played(LogCapture log) => log.Entries.Count(e => e.Message.StartsWith("SfxPlayer: Play '", StringComparison.Ordinal));

    [Fact]
    public void Three_hits_in_one_frame_play_their_sound_once()
    {
        using var log = Log.Capture();
        var player = Player();
        for (var i = 0; i < 3; i++) player.AddRequest(Hit());
        // 1.5 s is longer than the one-second interval, so the interval cannot hold the sound
        // back. Of the three requests one plays, and the other two are logged as already existing.
        player.Step(1.5f);

        Assert.Equal(1, Played(log));
        Assert.Equal(2, log.Entries.Count(e => e.Message.StartsWith("SfxPlayer: already existed request, ignore: BeHit.*", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hits_every_fifth_of_a_second_play_once_a_second_per_key_and_each_key_keeps_its_own_clock()
    {
        using var log = Log.Capture();
        var player = Player(interval: 1f);
        // The second key gets its own one-second interval here, apart from the one the
        // configuration sets.
        player.RegisterInterval(new PlaybackInterval("BeHit.x", 1f));
        player.Step(1f); // the player has run a second: a new key may play at once
        // Ten steps of 0.2 s cover two seconds. BeHit.* plays on the first step and again about a
        // second later, and a third play would fall after the loop.
        for (var i = 0; i < 10; i++)
        {
            player.AddRequest(Hit());
            // This request comes about 0.4 s after BeHit.* played. With one clock for both keys it
            // would be held back.
            if (i == 2) player.AddRequest(Hit("BeHit.x"));
            player.Step(0.2f);
        }
        var plays = log.Entries.Where(e => e.Message.StartsWith("SfxPlayer: Play '", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // The quote before the key and the bar after it make the match cover the whole key.
        Assert.Equal(2, plays.Count(p => p.Contains("'BeHit.*|", StringComparison.Ordinal)));
        Assert.Single(plays, p => p.Contains("'BeHit.x|", StringComparison.Ordinal));
    }

    [Fact]
    public void The_configuration_reads_back_from_its_lines_and_an_event_defaults_to_a_second_and_simultaneous_play()
    {
        var fresh = new SfxBeHitCombatEvent();
        Assert.Equal((1f, SfxPlayMode.Simultaneous, SfxCombatEventType.BeHit), (fresh.interval, fresh.GetPlayMode(), fresh.GetEventType()));
        // The values differ from the defaults, for instance 0.3 against an interval of 1, so a
        // field lost on the way would show.
        var config = new SfxConfig { events = [new SfxImmuneCombatEvent { audioClips = [new KV.Combat.Skills.SfxSound { audioPath = "a", volume = 0.5f, pitch = 2f }], interval = 0.3f }] };

        var back = SfxConfigContainer.FromLines(SfxConfigContainer.ToLines(config));

        var immune = Assert.IsType<SfxImmuneCombatEvent>(Assert.Single(back.events));
        Assert.Equal(0.3f, immune.interval);
        var sound = Assert.Single(immune.audioClips);
        Assert.Equal(("a", 0.5f, 2f), (sound.audioPath, sound.volume, sound.pitch));
        Assert.Null(new SfxBeHitCombatEvent().PickSound()); // no clips, nothing to play
        Assert.True(new SfxPlayer(new DamageSystem(new HealthEventCollectorSystem())).LogEnabled); // it speaks from the start
        // The lines are joined without a separator, so the search for the keys does not depend on
        // where the text was split.
        var line = string.Concat(SfxConfigContainer.ToLines(config));
        foreach (var key in new[] { "\"eventName\"", "\"audioClips\"", "\"audioPath\"", "\"method\"" }) Assert.Contains(key, line);
    }

    [Fact]
    public void A_configuration_written_with_the_earlier_keys_still_reads()
    {
        // The earlier keys land in the present fields: sounds in audioClips, soundName in
        // audioPath, characterId in charId, playModeName in the play mode. The override repeats
        // sounds and soundName one level down, so the renaming has to work there too.
        const string earlier = """
            { "events": [ { "__type__": "KV.Combat.Sfx.SfxBeHitCombatEvent", "__value__": {
                "typeName": "BeHit", "sounds": [ { "soundName": "Sounds/Sfx/Combat/flesh_hit", "volume": 0.8, "pitch": 1.1 } ],
                "interval": 0.08, "playModeName": "StopAndPlay",
                "overrides": [ { "characterId": "101_1", "sounds": [ { "soundName": "Sounds/Sfx/Combat/slime_hit" } ] } ] } } ] }
            """;

        var hit = Assert.IsType<SfxBeHitCombatEvent>(Assert.Single(SfxConfigContainer.FromLines([earlier]).events));

        Assert.Equal((SfxCombatEventType.BeHit, SfxPlayMode.StopAndPlay, 0.08f), (hit.GetEventType(), hit.GetPlayMode(), hit.interval));
        var clip = Assert.Single(hit.audioClips);
        Assert.Equal(("Sounds/Sfx/Combat/flesh_hit", 0.8f, 1.1f), (clip.audioPath, clip.volume, clip.pitch));
        var only = Assert.Single(hit.overrides);
        Assert.Equal(("101_1", "Sounds/Sfx/Combat/slime_hit"), (only.charId, Assert.Single(only.audioClips).audioPath));
    }
}
