namespace KV.ES;

/// <summary>Makes new playable characters and answers small questions about the account's characters.</summary>
/// <summary>A bare character of a configured kind, for screens that show what it would be or wear.</summary>
public static class CharacterDataFactory
{
    /// <summary>A new character of <paramref name="id"/>'s group and number at level 1, with the configuration.</summary>
    public static MainCharacterData Create(KV.Config.CharacterConfigId id, ConfigManager config)
    {
        ArgumentNullException.ThrowIfNull(id);
        return new MainCharacterData(id.GroupId, id.Number, 1, config);
    }
}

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
        AddStartingEquipment(character, row, config);
        EquipStartingSkills(character, config);
        return character;
    }

    /// <summary>
    /// The starting items: one per slot, drawn from the slot's reward table and worn; then the extra items,
    /// kept in the inventory and levelled up to their level. A reward id the tables lack is skipped.
    /// </summary>
    private static void AddStartingEquipment(MainCharacterData character, CharacterStartRow row, ConfigManager config)
    {
        if (!config.TryGet<RewardConfig>(out var rewards))
        {
            Log.Warning("No reward tables: the new character starts without equipment");
            return;
        }
        var characterId = KV.Feature.E.EquipmentUtilities.CharacterOf(character);
        KV.Combat.Setup.RunSeed.ApplyToDraw();
        var generator = new KV.Feature.E.EquipmentGenerator();
        EquipmentSlot[] order = [EquipmentSlot.Helm, EquipmentSlot.Weapon, EquipmentSlot.Chest, EquipmentSlot.Ring, EquipmentSlot.Pant, EquipmentSlot.Amulet];
        foreach (var slot in order)
        {
            if (rewards.GetEquipmentReward(row.GetSlotRewardId(slot)) is not { } info) continue;
            var definition = generator.GenerateWeighted([new EquipmentTypeRate(slot, 1)], info.RarityRates(), info.GradeRates(), info.VisualIdRates(), characterId, config);
            var item = character.ItemStorage.AddNewEquipment(definition, config);
            character.InventoryData.ClearNewMark(item.collectId);
            character.GetPreset(PresetMode.Pve).Equip(slot, item.collectId);
        }
        foreach (var extra in row.GetEquipments())
        {
            if (rewards.GetEquipmentReward(extra.RewardId) is not { } info) continue;
            var definition = generator.GenerateWeighted(info.TypeRates(), info.RarityRates(), info.GradeRates(), info.VisualIdRates(), characterId, config);
            var item = character.ItemStorage.AddNewEquipment(definition, config);
            new KV.Feature.E.EquipmentLevelUpLogic().LevelUpTo(item, extra.level, characterId, config, null);
        }
    }

    /// <summary>
    /// The hero's first active skills unlocked at its level, one per active slot, each in its first unlocked
    /// variant, in both loadouts.
    /// </summary>
    private static void EquipStartingSkills(MainCharacterData character, ConfigManager config)
    {
        if (!config.TryGet<HeroAndMonsterConfig>(out _)) return;
        var indices = KV.Feature.Skills.SkillSetRules.GetUnlockedActiveIndices(character, config);
        var slot = 0;
        foreach (var index in indices)
        {
            var target = KV.Feature.Skills.SkillSetRules.ActiveSlotOfIndex(slot);
            if (target == SkillSlot.None) break;
            var variants = KV.Feature.Skills.SkillSetRules.GetSkillVariants(index, character, config, includeLocked: false);
            if (variants.Count == 0) continue;
            character.GetPreset(PresetMode.Pve).SetActiveSkill(target, variants[0]);
            character.GetPreset(PresetMode.Pvp).SetActiveSkill(target, variants[0]);
            slot++;
        }
    }

    /// <summary>The maximum level of the character from the level table; 1 when the table has none for it.</summary>
    public static int MaxLevel(CharacterId character, ConfigManager? config) =>
        config is not null && config.TryGet<HeroConfig>(out var levels) && levels.MaxLevel(character, out var max) && max >= 1 ? max : 1;

    /// <summary>The character's whole level, never above its maximum.</summary>
    public static int CappedLevel(MainCharacterData character, ConfigManager? config) =>
        Math.Min((int)character.Level, MaxLevel(KV.Feature.E.EquipmentUtilities.CharacterOf(character), config));

    /// <summary>Points <paramref name="sprite"/> at avatar <paramref name="avatarId"/>'s picture, in the icon atlas that holds it.</summary>
    public static void ShowAvatar(Kelvaron.Widgets.UISprite sprite, int avatarId)
    {
        var name = KV.Core.UI.AvatarCont.AvatarPrefix + avatarId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        sprite.SpriteName = name;
        sprite.Atlas = KV.Core.GameUtils.FindAtlasForSprite(name, KV.Core.Resources.AtlasNames.ICON_ATLAS, sprite.Atlas);
    }

    public static List<CharacterStartRow> CharacterList(ConfigManager config) =>
        config.Get<CharacterInitConfig>().config.Values.ToList();

    public static MainCharacterData? FindCharacterByHero(UserData account, HeroType hero)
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
