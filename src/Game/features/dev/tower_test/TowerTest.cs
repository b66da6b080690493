using System.Text.Json;
using KV.Combat.Dungeon;
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.DS;
using Tower;
using Tower.Cloud;

namespace KV.Dev.TowerTest;

/// <summary>
/// The developer scene "TowerTest": SAVE publishes the first character's tower record to the game server, LOAD
/// reads it back and writes the profile to the log. Without a server address both say the tower is offline.
/// </summary>
public static class TowerTestScene
{
    public const string SceneName = "TowerTest";

    [SceneBuilder(SceneName, developerOnly: true)]
    public static void Build(Scene scene)
    {
        if (DungeonSelectorScene.BootFirst(scene, SceneName)) return;
        // Opened straight after the boot, no game scene has registered the UI templates yet.
        GameTemplates.Install(EngineHost.RequireCurrent());
        var root = UiKit.Child(UiCameras.Get(UiLayer.UI_1), "TowerTest");
        root.SetActive(false);
        UiKit.Panel(root);
        var test = root.AddComponent<TowerTest>();
        root.AddComponent<KV.Feature.FA.Test>();
        // 150-pixel squares at (600, 150) and (750, 150) from the top left of the 1280 × 720 screen.
        test.saveButton = UiKit.Button(root, "SAVE", "SAVE", 150, 150, 2, 35, 135, "btn_primary").GameObject;
        test.loadButton = UiKit.Button(root, "LOAD", "LOAD", 150, 150, 2, 185, 135).GameObject;
        UiKit.OnClick(test.saveButton, _ => test.Save());
        UiKit.OnClick(test.loadButton, _ => test.Load());
        root.SetActive(true);
    }
}

/// <summary>Saves and loads the first main character's tower record through the tower's record storage.</summary>
public sealed class TowerTest : Behaviour
{
    public GameObject? saveButton, loadButton;

    /// <summary>The entry context's binder, none when the game was not booted.</summary>
    private static IInjectionBinder? EntryBinder() =>
        EngineHost.RequireCurrent().Find(DungeonEntry.EntryContextObject)?.GetComponent<Kelvaron.Mvcs.ContextView>()?.Context?.InjectionBinder;

    private static (MainCharacterData Character, TowerMainCharacterDataStorage Storage, KV.Config.ConfigManager Config)? Lookups()
    {
        if (EntryBinder() is not { } binder) return null;
        // Before a hero is picked or loaded there is no record to publish or read.
        if (!binder.TryGetInstance<UserData>(out var user) || user.Characters.Count == 0)
        {
            Log.Warning("TowerTest: no character yet; pick a hero in the game first");
            return null;
        }
        var character = user.Characters[0];
        if (TowerScreens.EndPointsOrOffline(binder, character, tell: false) is not { } endPoints) return null;
        return (character, new TowerMainCharacterDataStorage(TowerUtils.GetTowerCharacterId(character), endPoints, binder.GetInstance<KV.Config.ConfigManager>()), binder.GetInstance<KV.Config.ConfigManager>());
    }

    public void Save()
    {
        if (Lookups() is not { } found) return;
        var power = KV.Feature.E.EquipmentReports.TotalPower(found.Character, found.Config);
        var seconds = (int)((DateTime.Now.Ticks - new DateTime(1970, 1, 1).Ticks) / 10000000);
        found.Storage.Save(found.Character, power, seconds).Then(() => Log.Info("TowerTest: saved"), Log.Exception);
    }

    /// <summary>The profile as indented JSON: the character read back and the values baked into the record.</summary>
    public static string ProfileText(KV.Feature.PP.PlayerProfileData profile)
    {
        var mapper = new Kelvaron.Engine.Json.JsonMapper(KV.ES.ClassAliasTable.Registry);
        var text = new System.Text.Json.Nodes.JsonObject
        {
            ["mainCharacterData"] = mapper.ToNode(profile.MainCharacterData),
            ["bakedValues"] = mapper.ToNode(profile.BakedValues.ToDictionary(v => v.Key, v => v.Value, StringComparer.Ordinal)),
        };
        return text.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    public void Load()
    {
        if (Lookups() is not { } found) return;
        found.Storage.Load().Then(profile => Log.Info("TowerTest: " + ProfileText(profile)), Log.Exception);
    }
}
