using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Content.Templates;
using KV.Core.Resources;
using KV.ES;

namespace KV.Feature.WM;

/// <summary>
/// The main scene's way to the world map until the hub's own navigation comes: a button beside the adventure button. A
/// return from a fight that was started on the world map opens the map again, showing what the win unlocked;
/// the main scene's track plays.
/// </summary>
public static class WorldMapButton
{
    public const string ObjectName = "btn_world_map";

    public static void Add(Kelvaron.Mvcs.IContext context)
    {
        var camera = UiCameras.Get(UiLayer.UI_1);
        var root = UiKit.Child(camera, "WorldMapButton");
        UiKit.Panel(root, 5);
        // Beside the hub's adventure button.
        var button = UiKit.Button(root, ObjectName, KV.Core.Text.LocalizedTerms.Resolve("WORLD_MAP"), 240, 72, 10, 330, -260, "btn_green");
        KV.Feature.SFX.SoundController.Instance?.PlayMusic(BgmType.Main);
        var signal = context.InjectionBinder.GetInstance<OpenWorldMapAtCurrentNodeSignal>();
        UiKit.OnClick(button.GameObject, _ => signal.Dispatch());
        if (context.InjectionBinder.TryGetInstance<GlobalData>(out var state) && state.TargetScreen == ScreenId.Adventure)
        {
            state.ResetTargetScreen();
            signal.Dispatch();
        }
    }
}
