using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Prefs;
using KV.ES;
using KV.Events;

namespace KV.Dev;

/// <summary>
/// What a developer scene over the hub's screens binds: the configuration, the game state, a save folder of its
/// own in the temporary folder (never the player's), the scene bindings and a new hero of group 1 in an account.
/// </summary>
public static class GalleryGame
{
    public static MainCharacterData Bind(MVCSContext context, string scratchFolder, Action<MainCharacterData, ConfigManager> stock)
    {
        var binder = context.InjectionBinder;
        var config = new ConfigManager(EngineHost.RequireCurrent());
        config.LoadAll(ResourceGroup.OutOfDungeon, LoadMode.Instantly);
        binder.Bind<ConfigManager>().ToValue(config).CrossContext();
        binder.Bind<GlobalData>().ToValue(new GlobalData(context)).CrossContext();
        var scratch = Path.Combine(Path.GetTempPath(), scratchFolder);
        binder.Bind<SaveAndLoadController>()
            .ToValue(new SaveAndLoadController(scratch, new KV.Platform.SaveFileStorage(EntrySettings.Current.SaveFilePassword))).CrossContext().ToInject(false);
        SceneBindings.MapScene(context);
        var hero = config.IsReady ? CharacterFactory.CreateCharacter(1, 1, config) : new MainCharacterData(1, 1, 0, config);
        stock(hero, config);
        var account = new UserData();
        account.AddCharacter(hero);
        binder.Bind<UserData>().ToValue(account).CrossContext().ToInject(false);
        binder.Bind<MainCharacterData>().ToValue(hero).CrossContext().ToInject(false);
        return hero;
    }
}
