/*
 * Checks how a fight is entered: what a DungeonEntry publishes across contexts, which scene it
 * opens and what the combat context then holds. CombatContextTests boots the game to its title and
 * enters through a test scene whose context has no set-up commands, or dispatches the real play
 * signal. The other two classes need only the lighter core host: one opens an entry with no game
 * behind it, the other runs the character selection command between two bare contexts.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using KV.Combat.CC;
using KV.Combat.Dungeon;
using KV.Config;
using KV.Core;
using KV.ES;
using KV.Scenes;

namespace Kelvaron.Game.Tests.combat;

/// <summary>The real boot up to the title, then fights entered into a combat scene of the test's own.</summary>
[Collection(GameDriver.Collection)]
public sealed class CombatContextTests : IDisposable
{
    private const string TestScene = "TestCombat";

    private readonly GameDriver _game = GameDriver.Boot();

    /// <summary>
    /// The scene is registered before any entry can ask for it, and the wait for the title means a
    /// test starts with the boot behind it.
    /// </summary>
    public CombatContextTests()
    {
        _game.Host.Scenes.Register(TestScene, _ => new GameObject("CombatContext").AddComponent<TestCombatView>());
        Assert.True(_game.Until(() => _game.ActiveScene == "Title"));
    }

    /// <summary>
    /// The combat context is also held by the static Service, which outlives the driver. Unsetting
    /// it keeps a later test from finding this one's context.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        Service.Unset<CombatContext>();
    }

    private IInjectionBinder Cross => _game.Cross;

    /// <summary>
    /// Nothing is entered on construction; Go calls the inherited Enter. Overriding CombatSceneName
    /// sends the entry to the test scene and leaves the rest of its path as it is.
    /// </summary>
    private sealed class TestEntry(DungeonId id, MainCharacterData data) : DungeonEntry
    {
        public void Go() => Enter(id.Map, id.Node, id.Difficulty, data, SelectionScreen.DungeonSelector);

        protected override string CombatSceneName => TestScene;
    }

    /// <summary>The combat context without the fight's set-up: the test ends the load itself.</summary>
    private sealed class TestCombatContext(DContextView view) : CombatContext(view)
    {
        /// <summary>
        /// The base must map first, since its binding is the one removed here. The signal is bound
        /// again with no commands, but still as a sequence, because the test compares that flag
        /// with the signal table.
        /// </summary>
        protected override void MapBindings()
        {
            base.MapBindings();
            CommandBinder.Unbind<CombatStartSignal>();
            CommandBinder.Bind<CombatStartSignal>().InSequence();
        }
    }

    /// <summary>A combat view that records what its context received and ends the load as the set-up would.</summary>
    private sealed class TestCombatView : DContextView
    {
        /// <summary>
        /// Static because the scene factory creates the view and the test holds no reference to it.
        /// It outlives a scene, so a test clears it before entering.
        /// </summary>
        public static readonly List<string> Events = new();

        protected override void CreateAndStartContext()
        {
            // The order matters: the context must be started before its signals can be fetched,
            // and the listener and the clock are in place before the load is reported finished, so
            // nothing sent from then on is missed.
            var context = new TestCombatContext(this);
            Context = context;
            context.Start();
            context.InjectionBinder.GetInstance<DungeonEnteredSignal>().AddListener(() => Events.Add("entered " + GameObject.Scene?.Name));
            // Bound under the CombatClock type, so whoever asks the context for its combat clock
            // gets this running one. Its tick entries show that the scene is live.
            var clock = new FrameClock(FrameClock.DungeonClockName, 60);
            context.InjectionBinder.Bind<CombatClock>().ToValue(clock);
            clock.Register(new EarlyTickable { Callback = _ => Events.Add("tick") });
            clock.Start();
            context.InjectionBinder.GetInstance<SceneLoader>().FinishLoading(null);
        }
    }

    [Fact]
    public void Entering_publishes_the_dungeon_loads_the_combat_scene_and_tells_its_context()
    {
        TestCombatView.Events.Clear();
        var first = new MainCharacterData(1, 1, 0, null);
        new TestEntry(new DungeonId(1, 2, Difficulty.Normal), first).Go();
        Assert.True(_game.Until(() => TestCombatView.Events.Contains("entered " + TestScene)));

        var context = Assert.IsAssignableFrom<CombatContext>(Service.Get<CombatContext>());
        Assert.Same(context, Cross.GetInstance<GlobalData>().TopContext);
        Assert.Equal(new DungeonId(1, 2, Difficulty.Normal), context.InjectionBinder.GetInstance<DungeonId>());
        // Asking twice and getting the same object shows a single shared instance; with a new one
        // per request, listeners and senders would miss each other.
        Assert.Same(context.InjectionBinder.GetInstance<CombatSignalSet>(), context.InjectionBinder.GetInstance<CombatSignalSet>());
        Assert.Same(context.InjectionBinder.GetInstance<StopStageSignal>(), context.InjectionBinder.GetInstance<CombatSignalSet>().StopStageSignal);
        // Each table row must agree with its command binding on running in sequence, and its
        // signal must also be a single instance.
        foreach (var row in CombatSignalTable.Rows)
        {
            Assert.Equal(row.InSequence, context.CommandBinder.GetBinding(row.Signal)!.IsSequence);
            Assert.Same(context.InjectionBinder.GetInstance(row.Signal), context.InjectionBinder.GetInstance(row.Signal));
        }
        var session = Cross.GetInstance<GlobalData>();
        Assert.Equal(SelectionScreen.DungeonSelector, session.Selection);

        // A second entry replaces what the first published; the first combat scene goes with its context.
        Assert.True(_game.Until(() => TestCombatView.Events.Contains("tick")));
        var second = new MainCharacterData(2, 1, 0, null);
        new TestEntry(new DungeonId(1, 3, Difficulty.Hard), second).Go();
        // The service may be empty while scenes change, so the wait wants a context that is both
        // present and different from the first.
        Assert.True(_game.Until(() => Service.Get<CombatContext>() is { } c && !ReferenceEquals(c, context)));
        Assert.True(context.IsRemoved);
        Assert.DoesNotContain(context, session.Contexts);
        Assert.Equal(new DungeonId(1, 3, Difficulty.Hard), Cross.GetInstance<DungeonId>());
        Assert.Same(second, Cross.GetInstance<MainCharacterData>(InjectionName.MainCharacterDataEnterDungeon));
        Assert.Single(session.Contexts.OfType<CombatContext>());
    }

    /// <summary>
    /// Goes through the real command and the real combat scene, not the test's. The character is
    /// given key limits and refilled first, so the command meets a full stock.
    /// </summary>
    [Fact]
    public void The_enter_dungeon_command_reaches_the_dungeon_scene_through_the_entry()
    {
        var character = new MainCharacterData(1, 1, 0, null);
        character.SetAdventureKeyLimits(30, 360);
        character.AdventureKeys.Refill();
        // Published across contexts because the signal is dispatched in the top context, which has
        // to find the character there.
        Cross.Bind<MainCharacterData>().ToValue(character).CrossContext();
        using var log = Log.Capture();
        Cross.GetInstance<GlobalData>().TopContext.InjectionBinder.GetInstance<PlayDungeonSignal>().Dispatch(new DungeonId(1, 1, Difficulty.Normal));

        // The active scene alone is not enough, as it can be named while its load still runs. The
        // captured log only feeds the failure message.
        Assert.True(_game.Until(() => _game.ActiveScene == DungeonEntry.CombatScene && !Cross.GetInstance<SceneLoader>().IsLoading), _game.ActiveScene + " " + string.Join("|", log.Entries.Select(e => e.Message)));
        Assert.Equal(new DungeonId(1, 1, Difficulty.Normal), Cross.GetInstance<DungeonId>());
        Assert.Same(character, Cross.GetInstance<MainCharacterData>(InjectionName.MainCharacterDataEnterDungeon));
    }
}

/// <summary>A combat scene opened without the game's entry context.</summary>
public sealed class DungeonEntryWithoutGameTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Without_an_entry_context_the_entry_binds_nothing_and_opens_the_combat_scene_after_the_first_spawner()
    {
        KV.Content.Templates.GameTemplates.Install(_test.Host);
        var opened = new List<string>();
        _test.Host.Scenes.Register(DungeonEntry.CombatScene, s => opened.Add(s.Name));
        // The registry is reached through a static, so the test compares before and after instead
        // of assuming that no binding exists.
        var before = ContextRegistry.Current.CrossContextBinder.HasBinding<DungeonId>();

        // This constructor enters the dungeon itself, so the object is not kept. The scene must
        // not open inside the call, only within the next 30 steps, and just once.
        _ = new DungeonEntry(1, 2, Difficulty.Hard, new MainCharacterData(1, 1, 0, null), SelectionScreen.WorldMap);
        Assert.Empty(opened);
        Assert.True(_test.StepUntil(() => opened.Count > 0, 30));

        Assert.Equal([DungeonEntry.CombatScene], opened);
        Assert.Equal(before, ContextRegistry.Current.CrossContextBinder.HasBinding<DungeonId>());
    }
}

/// <summary>
/// Dispatches the selection in one context and reads the result from the shared cross-context
/// binder, which shows that it is not kept local to the scene.
/// </summary>
public sealed class SelectMainCharacterTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_chosen_character_and_a_user_record_holding_it_are_published_to_every_scene()
    {
        var root = new MVCSContext(null, ContextStartupFlags.ManualMapping);
        root.Start();
        var scene = new MVCSContext(null, ContextStartupFlags.ManualMapping);
        scene.Start();
        scene.CommandBinder.Bind<SelectMainCharacterSignal>().To<SelectMainCharacterCmd>();
        var first = new MainCharacterData(1, 1, 0, null);
        var second = new MainCharacterData(2, 1, 0, null);

        // The second choice replaces the first in both places: the published character, and the
        // user record, whose list holds one entry and not two.
        scene.InjectionBinder.GetInstance<SelectMainCharacterSignal>().Dispatch(first);
        scene.InjectionBinder.GetInstance<SelectMainCharacterSignal>().Dispatch(second);

        var cross = ContextRegistry.Current.CrossContextBinder;
        Assert.Same(second, cross.GetInstance<MainCharacterData>());
        Assert.Same(second, Assert.Single(cross.GetInstance<UserData>().Characters));
    }
}
