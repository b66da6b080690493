using KV.Combat.Dungeon;

namespace KV.Feature.DS;

/// <summary>The dungeon selector scene's context view: makes its <see cref="DungeonSelectorContext"/> and starts it.</summary>
public sealed class ContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext()
    {
        Context = new DungeonSelectorContext(this);
        Context.Start();
    }
}

/// <summary>
/// The dungeon selector's context: the test character's set-up, the selector's panels and the game-wide bindings
/// (among them the enter-dungeon command). Test fights started here save into a folder of their own, never over
/// the player's save.
/// </summary>
public class DungeonSelectorContext(Kelvaron.Mvcs.ContextView view) : MVCSContext(view, ContextStartupFlags.ManualMapping)
{
    protected override void MapBindings()
    {
        base.MapBindings();
        DungeonSelectorScene.MapTestFightBindings(this);
        MediationBinder.Bind<CharacterView>().To<CharacterMediator>();
        MediationBinder.Bind<DsEquipmentView>().To<DsEquipmentMediator>();
        MediationBinder.Bind<Popup>().To<PopupMediator>();
        CommandBinder.Bind<OpenGenerateEquipmentPopupSignal>().To<OpenGenerateEquipmentPopupCmd>();
    }

    public override void Launch()
    {
        base.Launch();
        var chapters = DungeonSelectorUI.ChaptersOf(InjectionBinder.GetInstance<KV.Config.ConfigManager>());
        CreateScreen(KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_1), chapters);
    }

    /// <summary>The screen of the scene, under the UI camera, its chapter list offering <paramref name="chapters"/>.</summary>
    protected virtual void CreateScreen(GameObject camera, string[] chapters) => DungeonSelectorUI.Create(camera, chapters);

    public override void OnRemove()
    {
        KV.Events.SceneBindings.UnmapScene(this);
        base.OnRemove();
    }
}

/// <summary>The mediator of a selector panel's equipment cells: holds its view.</summary>
public sealed class DsEquipmentMediator : Mediator
{
    [Inject] public DsEquipmentView View { get; set; } = null!;
}

/// <summary>The mediator of a selector character panel: holds its view.</summary>
public sealed class CharacterMediator : Mediator
{
    [Inject] public CharacterView View { get; set; } = null!;
}
