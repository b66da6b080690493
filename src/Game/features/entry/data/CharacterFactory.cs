using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Config;

namespace KV.ES;

/// <summary>Makes new playable characters and answers small questions about the account's characters.</summary>
public static class CharacterFactory
{
    public const string DeviceIdKey = "settings.deviceId";

    /// <summary>A new character of the group with the configured starting gold, diamonds and video coins.</summary>
    public static MainCharacterData CreateCharacter(int groupId, int subId, ConfigManager config)
    {
        var row = config.Get<CharacterInitConfig>().GetStartRow(groupId)
                  ?? throw new KeyNotFoundException($"No character start row for group {groupId}");
        var character = new MainCharacterData(groupId, subId, EntryClock.NowSeconds, config);
        character.AddGold(row.gold, RewardSource.CharacterInit);
        character.AddDiamond(row.diamond, RewardSource.CharacterInit);
        character.VideoPointData.Add(row.GetVideoCoin(), RewardSource.CharacterInit);
        character.SetDeviceIdAtCreation(DeviceId());
        return character;
    }

    public static List<CharacterStartRow> CharacterList(ConfigManager config) =>
        config.Get<CharacterInitConfig>().config.Values.ToList();

    public static MainCharacterData? FindCharacterByHero(UserData account, SelectableHero hero)
    {
        var group = SelectableHeroes.GroupIdOf(hero);
        return account.Characters.FirstOrDefault(c => c.GroupId == group);
    }

    /// <summary>The bound account; otherwise the saved one when any save exists; otherwise null.</summary>
    public static UserData? GetAccount(IInjectionBinder binder)
    {
        if (binder.TryGetInstance<UserData>(out var bound)) return bound;
        var store = binder.GetInstance<SaveAndLoadController>();
        return store.AnySaveFileExists ? store.LoadWithFallback() : null;
    }

    /// <summary>This machine's identifier, made once and kept in the preference store.</summary>
    public static string DeviceId()
    {
        if (EngineHost.Current is not { } host) return string.Empty;
        var id = host.Preferences.GetString(DeviceIdKey, string.Empty);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            host.Preferences.SetString(DeviceIdKey, id);
            host.Preferences.Save();
        }
        return id;
    }
}
