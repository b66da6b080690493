/*
 * Tests the skill frame configuration as data: how its events are written to typed text lines and
 * read back, and what its queries, copies and time conversions return. Sample builds a fresh
 * two-phase collection that several tests share as input, so a test may change its own. In the
 * text a __type__ entry names the concrete class and __value__ holds its fields, and only known
 * class names are accepted. The remaining tests cover the listing of prefab paths and the handing
 * back of loaded templates.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Modifiers;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Skills;

public sealed class SkillFrameConfigTests
{
    /// <summary>A phase with a missile (lifetimes, on-hit modifiers), a joint-attached effect and a modifier with a landing event; a second phase of event and manual triggers.</summary>
    private static List<EventCollection> Sample() =>
    [
        new EventCollection
        {
            isRelative = true,
            events =
            [
                new BaseEvent
                {
                    tag = "track",
                    trigger = new TimelineTrigger { frame = 12.5f, relative = true },
                    action = new CP
                    {
                        projectile = new CP.RangerProjectile
                        {
                            prefabPath = "Effect/Monster/fireBolt",
                            damageScale = 1.5f,
                            trajectoryConfig = new HomingTrajectoryConfig { speed = 12, direction = new CP.AngleDirectionRepresentation { angle = 30 } },
                            hitBox = new CP.CapsuleShape { radius = 0.3f, height = 1.2f },
                            lifetimes = [new CP.DurationLifetime { lifetimeInSeconds = 2 }, new CP.HitCountLifetime { hitCount = 3 }],
                        },
                        plainEventsByOnHitPhases =
                        [
                            new CP.PlainEventsByOnHitPhase
                            {
                                // Stored as text and looked up later by the OnHitPhase enum, so
                                // the spelling has to match the enum name.
                                onHitPhase = "Damaged",
                                plainEvents = [new CP.PlainEvent { modifierConfig = new FreezeModifierConfig { eid = 4 } }],
                            },
                        ],
                    },
                },
                new BaseEvent
                {
                    enable = false,
                    trigger = new TimelineTrigger { frame = 3 },
                    action = new VfxAction
                    {
                        profile = 2,
                        baseVfx = new VfxAction.SpawnPrefabVfx
                        {
                            vfxPath = "Effect/Hero/slash",
                            attachment = new VfxAction.JointAttachment { jointName = "Weapon_M", offset = new Vector3(0, 1, 0) },
                        },
                        triggerConditions = new TriggerConditions { conditions = [new CharacterStateCondition { oper = "Not", state = "Stun" }] },
                    },
                },
                new BaseEvent
                {
                    trigger = new TimelineTrigger { frame = 20 },
                    action = new ModifierAction
                    {
                        modifierConfig = new KnockdownModifierConfig
                        {
                            height = 2,
                            lifetimes = [new DurationInFramesLifetimeConfig { duration = 45 }],
                            eventCollection = new KnockdownModifierConfig.EventCollection { events = [new JumpAction.IdEvent { id = 9 }] },
                        },
                    },
                },
            ],
        },
        new EventCollection
        {
            events =
            [
                new BaseEvent { trigger = new EventBasedTrigger { id = 7 }, action = new DashAction { distance = -4, angle = 15 } },
                new BaseEvent { trigger = new ManualTrigger { cookie = "drop" }, action = new ImpactAction() },
            ],
        },
    ];

    [Fact]
    public void Events_written_as_lines_read_back_with_their_concrete_classes()
    {
        var config = new SkillFrameConfig { eventCollection = Sample() };
        // Fills the events lines from the object tree; ParseEventCollection then reads those
        // lines, so the assertions below look at rebuilt objects.
        config.SerializeEventCollection();
        Assert.Contains(config.events, l => l.Contains("\"__type__\": \"KV.Combat.Skills.Events.Actions.VfxAction+SpawnPrefabVfx\""));
        // Each array entry must be a single line of text, with no line break inside it.
        Assert.DoesNotContain(config.events, l => l.Contains('\n'));

        var read = config.ParseEventCollection();

        Assert.Equal(2, read.Count);
        Assert.True(read[0].isRelative);
        var missileEvent = read[0].events[0];
        Assert.Equal("track", missileEvent.tag);
        var timeline = Assert.IsType<TimelineTrigger>(missileEvent.Trigger());
        // The frame keeps its fraction, and a trigger that was never given a time scale reads as
        // 1.
        Assert.Equal((12.5f, true, 1f), (timeline.frame, timeline.relative, timeline.TimeScale()));
        var missile = Assert.IsType<CP.RangerProjectile>(Assert.IsType<CP>(missileEvent.Action()).projectile);
        Assert.Equal(30, Assert.IsType<CP.AngleDirectionRepresentation>(Assert.IsType<HomingTrajectoryConfig>(missile.trajectoryConfig).direction).angle);
        Assert.IsType<CP.CapsuleShape>(missile.hitBox);
        Assert.Equal([typeof(CP.DurationLifetime), typeof(CP.HitCountLifetime)], missile.lifetimes.Select(l => l.GetType()));
        // Goes through the lookup by phase, which unwraps the plain events and returns their
        // modifier configurations.
        var modifiers = ((CP)missileEvent.Action()).ShowEnabledModifiersByOnHitPhase(CP.OnHitPhase.Damaged);
        Assert.Equal(4, Assert.IsType<FreezeModifierConfig>(Assert.Single(modifiers)).eid);

        var vfxEvent = read[0].events[1];
        // A disabled event stays in the list with its place and content, so code that walks the
        // events has to check the flag itself.
        Assert.True(vfxEvent.IsDisabled());
        var vfx = Assert.IsType<VfxAction>(vfxEvent.Action());
        var spawn = Assert.IsType<VfxAction.SpawnPrefabVfx>(vfx.baseVfx);
        Assert.Equal("Weapon_M", Assert.IsType<VfxAction.JointAttachment>(spawn.attachment).jointName);
        // The condition is Not Stun, so it fails for a stunned character and holds for one in the
        // default state.
        Assert.False(vfx.triggerConditions.Evaluate(KV.Skills.SkillCharacter.CharacterState.Stun));
        Assert.True(vfx.triggerConditions.Evaluate(KV.Skills.SkillCharacter.CharacterState.Default));

        var knockdown = Assert.IsType<KnockdownModifierConfig>(Assert.IsType<ModifierAction>(read[0].events[2].Action()).modifierConfig);
        // The lifetime is given as 45 frames, and 45 / 30 is 1.5 seconds.
        Assert.Equal(1.5f, knockdown.ShowDurationInSeconds());
        Assert.Equal(9, Assert.IsType<JumpAction.IdEvent>(Assert.Single(knockdown.ListAllEnabledEvents())).id);

        Assert.Equal(7, Assert.IsType<EventBasedTrigger>(read[1].events[0].Trigger()).id);
        Assert.Equal(ActionType.Dash, read[1].events[0].Action().ShowActionType());
        Assert.Equal("drop", Assert.IsType<ManualTrigger>(read[1].events[1].Trigger()).cookie);
        Assert.Equal(ActionType.Impact, Assert.IsType<ImpactAction>(read[1].events[1].Action()).ShowActionType());
    }

    /// <summary>
    /// The first case names a class that does not exist, the second a real class of the platform.
    /// Both are refused, so text in a configuration cannot bring in a type merely because it
    /// exists.
    /// </summary>
    [Theory]
    [InlineData("KV.Combat.Skills.Events.Actions.NoSuchAction", "NoSuchAction")]
    [InlineData("System.IO.FileInfo, System.IO", "System.IO.FileInfo")]
    public void A_class_text_outside_the_alias_table_is_refused_by_name(string typeText, string named)
    {
        var config = new SkillFrameConfig { eventCollection = Sample() };
        config.SerializeEventCollection();
        // Swaps the type text of the dash event in the second phase and leaves the rest of the
        // lines valid, so the error can only come from that name.
        config.events = config.events.Select(l => l.Replace("KV.Combat.Skills.Events.Actions.DashAction", typeText)).ToArray();

        var error = Assert.Throws<JsonMappingException>(() => config.ParseEventCollection());
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void Old_class_texts_with_a_module_part_still_resolve_and_plain_text_is_not_typed()
    {
        const string text = """
            [{"events":[{"trigger":{"__type__":"KV.Combat.Skills.Events.Triggers.TimelineTrigger, Assembly-CSharp","__value__":{"frame":4}},
            "action":{"__type__":"KV.Combat.Skills.Events.Actions.SoundAction, Assembly-CSharp","__value__":{"audioPath":"a"}}}]}]
            """;
        // The cut at 40 characters falls inside the first class name, after KV.C, so this works
        // only if the pieces are joined unchanged before they are parsed.
        var read = new JsonImport([text[..40], text[40..]]).ToObject<List<EventCollection>>();
        var e = Assert.Single(read[0].events);
        Assert.Equal(TriggerType.Frame, e.Trigger().ShowTriggerType()); // the constructor's kind, though the text omits it
        Assert.Equal(ActionType.Sound, e.Action().ShowActionType());

        // The flag affects ToJson only: ToJsonLines writes the type names even when hinting is
        // off, as the next assertion shows.
        Assert.DoesNotContain("__type__", new JsonExport(Sample(), typeHinting: false).ToJson());
        Assert.Contains(new JsonExport(Sample(), typeHinting: false).ToJsonLines(), l => l.Contains("__type__"));
        Assert.Empty(new SkillFrameConfig().ParseEventCollection()); // a fresh configuration has no events, not a broken text

        // The trigger here has fields but no __type__, and it is refused instead of being guessed
        // from its shape.
        var untyped = """[{"events":[{"trigger":{"frame":4},"action":{"__type__":"KV.Combat.Skills.Events.Actions.SoundAction","__value__":{}}}]}]""";
        Assert.Throws<JsonMappingException>(() => new JsonImport(untyped).ToObject<List<EventCollection>>());
    }

    [Fact]
    public void Times_are_frames_over_30_to_three_decimals_divided_by_the_scale()
    {
        var config = new SkillFrameConfig { acceptWindowStartFrame = 10, stateExitFrame = 15, playMethod = "CrossfadeQueued", crossfadeLength = 0.2f, animSeqDuration = 2 };
        // 10 / 30 is 0.3333, rounded to 0.333; below, 15 / 30 at scale 2 gives 0.25.
        Assert.Equal(0.333f, config.AcceptWindowStartTimeInSeconds(1));
        Assert.Equal(0.25f, config.StateExitTime(2));
        Assert.Equal(PlayMethod.CrossfadeQueued, config.ShowPlayMethod());

        // The frame numbers are carried over, but the play method, crossfade length and sequence
        // duration come back as Play, 0 and 5 instead of the values set above. Code that needs
        // those three on a clone must set them itself.
        var clone = config.Clone();
        Assert.Equal((10, 15), (clone.acceptWindowStartFrame, clone.stateExitFrame));
        Assert.Equal(("Play", 0f, 5f), (clone.playMethod, clone.crossfadeLength, clone.animSeqDuration));
        // The clone has its own events array, so replacing an entry in one does not show in the
        // other.
        Assert.NotSame(config.events, clone.events);

        // Play method names are case-sensitive, so the lower-case form throws.
        config.playMethod = "play";
        Assert.ThrowsAny<ArgumentException>(() => config.ShowPlayMethod());
    }

    [Fact]
    public void A_character_adapts_its_own_copy_and_the_shared_configuration_stays_as_loaded()
    {
        var config = new SkillFrameConfig { eventCollection = Sample() };
        var shared = config.eventCollection;
        // The copy has to be deep: the changes below reach a trigger and a projectile nested
        // inside an action, and a shallow copy would pass them on to each character that shares
        // the configuration.
        var copy = config.CopyEventCollection();
        var copiedTrigger = (TimelineTrigger)copy[0].events[0].Trigger();
        copiedTrigger.SetTimeScale(2);
        copiedTrigger.frame = 99;
        ((CP)copy[0].events[0].Action()).projectile.damageScale = 9;

        Assert.Equal(12.5f, ((TimelineTrigger)shared[0].events[0].Trigger()).frame);
        Assert.Equal(1f, ((TimelineTrigger)shared[0].events[0].Trigger()).TimeScale());
        Assert.Equal(1.5f, ((CP)shared[0].events[0].Action()).projectile.damageScale);
    }

    [Fact]
    public void Collection_queries_walk_the_events_in_order()
    {
        var phase = Sample()[0];
        // Adds a second projectile event at the end of the phase, with the effect and modifier
        // events between it and the first. The search for the previous one must step over those
        // two.
        phase.events.Add(new BaseEvent { action = new CP() });
        var found = phase.FindEventsOfActionType(ActionType.CastProjectile);
        Assert.Equal(2, found.Count);
        Assert.Same(found[0], phase.FindPreviousEventOfActionType(found[1]));
        Assert.Null(phase.FindPreviousEventOfActionType(found[0]));
        // An event that is not in the collection has no predecessor and gives null, not an
        // exception.
        Assert.Null(phase.FindPreviousEventOfActionType(new BaseEvent()));

        phase.RemoveEventsOfActionType(ActionType.CastProjectile);
        Assert.Empty(phase.FindEventsOfActionType(ActionType.CastProjectile));
        // After the removal, the first event is the effect event. A null action is refused with
        // exactly this message, without the parameter text the platform would add.
        Assert.Equal("Base action is null", Assert.Throws<ArgumentNullException>(() => phase.events[0].SetAction(null)).Message);
    }

    [Fact]
    public void Resource_listing_hands_loaded_templates_to_the_actions_that_name_them()
    {
        var action = new VfxAction { baseVfx = new VfxAction.SpawnPrefabVfx { vfxPath = "Effect/A" } };
        var template = new Template("Effect/A", () => new GameObject("A"));
        Assert.Equal(["Effect/A"], action.ListAllPrefabPaths());
        // Templates are offered together with their path, and an action keeps only one whose path
        // it names. The offer for Effect/B is ignored without an error.
        action.TemporarilyStorePrefab("Effect/B", template);
        Assert.Null(((VfxAction.SpawnPrefabVfx)action.baseVfx).ShowVfxPrefab());
        action.TemporarilyStorePrefab("Effect/A", template);
        Assert.Same(template, ((VfxAction.SpawnPrefabVfx)action.baseVfx).ShowVfxPrefab());

        // An effect without a prefab still lists one entry, an empty one, whereas an impact action
        // lists none. Callers that load what is listed have to expect both.
        Assert.Equal([""], new VfxAction { baseVfx = new VfxAction.DashShadowVfx() }.ListAllPrefabPaths());
        Assert.Empty(new ImpactAction().ListAllPrefabPaths());
        // In proxy mode the prefab path is left out of the listing even though it is set.
        var proxy = new ImpactVfxModifierConfig { vfxPrefabPath = "Effect/C", proxyMode = true };
        Assert.Empty(proxy.ListAllPrefabPaths());
        var material = new VfxAction.ChangeMaterialVfx { materialPath = "Mat/X" };
        // Asking for a material before one has been stored throws and names the path, instead of
        // returning null.
        Assert.Equal("There isnt any material stored for material path: 'Mat/X'", Assert.Throws<InvalidOperationException>(() => material.ShowMaterial()).Message);
    }
}
