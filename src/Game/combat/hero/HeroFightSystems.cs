namespace KV.Combat.Hero;

/// <summary>
/// The hero's systems of a fight's entity world: the fight clock, combo counting and the state machines in the update
/// pass (layers 2, 3, 5), and the input buffers in the late pass (layer 1), so states read a press before its timer
/// advances.
/// </summary>
public static class HeroFightSystems
{
    public static void RegisterIn(EntityWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var systems = world.SystemManager;
        if (systems.GetSystem<FightClockSystem>() is null) systems.SetSystem(new FightClockSystem(), GameLoopType.Update, FightClockSystem.UpdateLayer);
        if (systems.GetSystem<ComboTrackingSystem>() is null)
            systems.SetSystem(new ComboTrackingSystem(), GameLoopType.Update, ComboTrackingSystem.UpdateLayer);
        if (systems.GetSystem<HeroStateMachineSystem>() is null)
            systems.SetSystem(new HeroStateMachineSystem(), GameLoopType.Update, HeroStateMachineSystem.UpdateLayer);
        if (systems.GetSystem<HeroInputBufferSystem>() is null)
            systems.SetSystem(new HeroInputBufferSystem(), GameLoopType.LateUpdate, HeroInputBufferSystem.LateLayer);
    }
}
