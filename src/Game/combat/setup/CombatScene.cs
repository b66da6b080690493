using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Combat.CC;
using KV.Combat.End;
using KV.Combat.Record;
using KV.Core.Resources;

namespace KV.Combat.Setup;

/// <summary>
/// The combat scene "Dungeon": the context view that starts the combat context (whose launch runs the set-up) and
/// the "Logic" object whose dungeon logic the set-up wires and starts. Everything else — map, world, characters —
/// the set-up builds.
/// </summary>
public static class CombatScene
{
    public const string ContextObjectName = "CombatContext";

    [SceneBuilder(nameof(SceneKind.Dungeon))]
    public static void Build(Scene scene)
    {
        KV.Content.Templates.GameTemplates.Install(EngineHost.RequireCurrent());
        var logic = new GameObject(DungeonLogic.LogicObjectName, scene);
        logic.AddComponent<DungeonLogic>().Enabled = false;
        var root = new GameObject(ContextObjectName, scene);
        root.AddComponent<DContextView>();
    }
}

/// <summary>The fight was won: the fight record takes the fight's time and the adventure's win flow grants and shows the result.</summary>
public sealed class FightWonToAdventureWinCmd : Command
{
    [Inject] public DungeonDataManager Record { get; set; } = null!;
    [Inject] public AdventureWonSignal AdventureWon { get; set; } = null!;

    public override void Execute()
    {
        // The record reads the fight's time and the hero's hits from the running fight.
        if (Record.dungeonLogic is null && CombatSystem.Current is DungeonLogic { World: { } world } logic)
        {
            var systems = world.World.SystemManager;
            Record.AttachDungeonLogic(new RecordedFight(logic.Hero, systems.GetSystem<KV.Combat.Damage.DamageSystem>(), systems.GetSystem<KV.Combat.Hero.FightClockSystem>()));
        }
        AdventureWon.Dispatch();
        FightEndLog.Write(Record, won: true);
    }
}

/// <summary>The fight was lost: the resurrection offer, then the lose popup.</summary>
public sealed class FightLostToResurrectionCmd : Command
{
    [Inject] public DungeonDataManager Record { get; set; } = null!;
    [Inject] public ShowResurrectionPopupSignal ShowResurrection { get; set; } = null!;

    public override void Execute() => ShowResurrection.Dispatch(new LosePopupParameter(Record));
}
