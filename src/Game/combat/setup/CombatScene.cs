using KV.Combat.CC;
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
    public static void Build(Scene scene) => Build(scene, twoPlayers: false);

    /// <summary>
    /// The two-player combat scene "Pvp": the same scene, whose context spawns player 2's character (entered with
    /// the fight) wherever the node places a monster.
    /// </summary>
    [SceneBuilder(KV.Core.Resources.SceneNames.PVP, developerOnly: true)]
    public static void BuildTwoPlayers(Scene scene) => Build(scene, twoPlayers: true);

    private static void Build(Scene scene, bool twoPlayers)
    {
        KV.Content.Templates.GameTemplates.Install(EngineHost.RequireCurrent());
        var logic = new GameObject(DungeonLogic.LogicObjectName, scene);
        logic.AddComponent<DungeonLogic>().Enabled = false;
        if (KV.Dev.DeveloperMode.Enabled) logic.AddComponent<KV.Core.Gameplay.EntityDebug>();
        var root = new GameObject(ContextObjectName, scene);
        if (twoPlayers) root.AddComponent<KV.Combat.CC.P.ContextView>();
        else root.AddComponent<DContextView>();
    }
}
