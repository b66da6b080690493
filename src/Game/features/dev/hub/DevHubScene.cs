using KV.Content.Templates;
using KV.Core.Resources;

namespace KV.Dev;

/// <summary>
/// The developer scene "Hub": three buttons to the title, the dungeon selector and the two-player hero choice;
/// Return opens the dungeon selector as its button does.
/// </summary>
public sealed class DevHub : Behaviour
{
    public GameObject? titleButton;
    public GameObject? dungeonButton;
    public GameObject? pvpButton;

    /// <summary>The scene last asked for (tests read it).</summary>
    public string? Requested { get; private set; }

    protected override void Update()
    {
        if (EngineHost.Current?.Input.GetKeyDown(Key.Return) == true) Load(SceneNames.DUNGEON_SELECTOR);
    }

    /// <summary>A release over one of the three buttons opens its scene; any other object does nothing.</summary>
    public void OnPointerUp(GameObject? selected)
    {
        if (selected is null) return;
        if (selected == titleButton) Load(nameof(SceneKind.Title));
        else if (selected == dungeonButton) Load(SceneNames.DUNGEON_SELECTOR);
        else if (selected == pvpButton) Load(SceneNames.PVP_CHARACTER_SELECTION);
    }

    private void Load(string scene)
    {
        Requested = scene;
        var host = EngineHost.RequireCurrent();
        // The two-player screens are not part of this game: the button says so instead of failing the load.
        if (!host.Scenes.IsRegistered(scene))
        {
            Log.Warning("Hub: there is no " + scene + " scene in this game");
            return;
        }
        KV.Core.Resources.SceneLoader.LoadDirectly(scene);
    }

    [SceneBuilder(SceneNames.HUB, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        GameTemplates.Install(host);
        var ui = UITools.CreateUI(1, "Hub UI");
        var hub = ui.GameObject.AddComponent<DevHub>();
        UiKit.Label(ui.GameObject, "Title", "Developer hub", TextSizes.Title, 2, 0, 200, 600, 60, UIStyle.Accent);
        GameObject Button(string name, string text, float y)
        {
            var button = UiKit.Button(ui.GameObject, name, text, 360, 72, 3, 0, y, "btn_blue").GameObject;
            UIEventListener.Get(button).OnPress += (go, down) =>
            {
                if (!down) hub.OnPointerUp(go);
            };
            return button;
        }
        hub.titleButton = Button("btn_title", "Title", 80);
        hub.dungeonButton = Button("btn_dungeon", "Dungeon selector", -20);
        hub.pvpButton = Button("btn_pvp", "Two players", -120);
        UiKit.Label(ui.GameObject, "Hint", "Return opens the dungeon selector", TextSizes.Small, 2, 0, -220, 600, 30, UIStyle.TextDim);
    }
}
