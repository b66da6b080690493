using KV.Core.Resources;
using KV.Events;

namespace KV.Feature.CS;

/// <summary>Conversions between the selectable heroes and the group ids every record and table uses.</summary>
public static class CharacterSelectionUtils
{
    public const HeroType DefaultHero = HeroType.Vodire;

    public static int GroupIdOf(HeroType hero) => SelectableHeroes.GroupIdOf(hero);

    public static HeroType HeroOfGroup(int groupId) => SelectableHeroes.HeroOfGroup(groupId);

    public static string AvatarSpriteName(HeroType hero) => "avatar_" + ((int)hero + 1);

    public static List<HeroType> ParseHeroes(IEnumerable<string> names) => names.Select(Enum.Parse<HeroType>).ToList();

    /// <summary>Every hero, in the order of the tabs.</summary>
    public static List<HeroType> AllHeroes() => ParseHeroes(Enum.GetNames<HeroType>());

    /// <summary>
    /// Counts a first-time progress flag once per account and sends its event the first time. A failure is
    /// logged and the caller goes on.
    /// </summary>
    public static void FirstTimeFlag(IInjectionBinder binder, string key, Action<MetricsTracker> send)
    {
        try
        {
            if (!binder.TryGetInstance<UserData>(out var account) || account.MetricData.MetricCount(key) >= 1) return;
            account.MetricData.CountMetric(key);
            if (binder.TryGetInstance<MetricsTracker>(out var metrics)) send(metrics);
        }
        catch (Exception e)
        {
            Log.Error("First-time flag " + key + " failed: " + e.Message);
        }
    }
}

public sealed class StartCharacterSelectionSignal : Signal;
public sealed class CreateCharacterSignal : Signal<HeroType, string>;
public sealed class CharacterSelectedSignal : Signal<HeroType>;
public sealed class TryCharacterSignal : Signal<HeroType>;
public sealed class PreorderCharacterSignal : Signal<CharacterAvailableInfo>;
public sealed class PurchaseCharacterSignal : Signal<CharacterAvailableInfo>;
public sealed class OnPreorderCharacterSuccessSignal : Signal;
public sealed class OnPurchaseCharacterSuccessSignal : Signal;

/// <summary>
/// Buys a hero's store product: nothing when there is no product or the hero is already the account's; once the
/// store confirms, the hero joins the account's unlocked heroes, the success is announced and the game saved.
/// </summary>
public abstract class BuyCharacterCmd : Command
{
    [Inject] public CharacterAvailableInfo Info { get; set; } = null!;
    [Inject] public UserData UserData { get; set; } = null!;
    [Inject] public KV.Feature.S.IStorePurchases Store { get; set; } = null!;

    protected abstract string? Sku { get; }
    protected abstract float Price { get; }

    protected abstract void Succeeded();

    public override void Execute()
    {
        var sku = Sku;
        if (sku is null or "" or "NULL" || UserData.UnlockedCharacters.Contains(Info.groupId)) return;
        var groupId = Info.groupId;
        var price = Price;
        var user = UserData;
        var binder = InjectionBinder;
        Retain();
        Store.Buy(sku, () =>
        {
            user.UnlockCharacter(groupId);
            Log.Info("Character purchase: " + sku + " for " + price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " (hero " + groupId + ")");
            RealMoneyPurchaseMetrics.Report(binder, new RealMoneyPurchase(sku, price, sku + ":" + Guid.NewGuid().ToString("N"), false));
            Succeeded();
            if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
            Release();
        }, error =>
        {
            Log.Error("Failed to purchase " + error);
            Release();
        });
    }
}

public sealed class PreorderCharacterCmd : BuyCharacterCmd
{
    [Inject] public OnPreorderCharacterSuccessSignal Success { get; set; } = null!;

    protected override string? Sku => Info.HasPreorder ? Info.preorderSku : null;
    protected override float Price => Info.preorderPrice;
    protected override void Succeeded() => Success.Dispatch();
}

public sealed class PurchaseCharacterCmd : BuyCharacterCmd
{
    [Inject] public OnPurchaseCharacterSuccessSignal Success { get; set; } = null!;

    protected override string? Sku => Info.HasPurchase ? Info.productionSku : null;
    protected override float Price => Info.productionPrice;
    protected override void Succeeded() => Success.Dispatch();
}

/// <summary>Opens the selection popup and counts the first visit of the scene.</summary>
public sealed class OpenCharacterSelectionCmd : ShowPopupCmd
{
    public const string FirstTimeKey = PlayerProgressMetrics.SelectionSceneFirstTimeEvent;

    public override string GetAssetPath() => UiPaths.CharacterSelectionPopup;

    public override void Execute()
    {
        KV.Feature.SFX.SoundController.Instance?.PlayMusic(KV.Core.Resources.BgmType.Main);
        if (InjectionBinder.TryGetInstance<KV.Feature.MS.ShowMainBackgroundViewSignal>(out var background))
            background.Dispatch(new KV.Feature.MS.MainBackgroundParameter(MainBackgroundKind.CharacterSelection));
        GetOrCreatePopup<Popup>().Show(new EmptyPopupParameter());
        CharacterSelectionUtils.FirstTimeFlag(InjectionBinder, FirstTimeKey, static m => m.PlayerProgress.SelectionSceneFirstTime());
    }
}

/// <summary>
/// Creates the hero's record the first time it is played, with the entered name, and makes it current. A hero
/// that already has a record keeps it, name included. The new record is written at once: returning to the
/// selection reloads the account from its save, which would otherwise lose a hero created moments before.
/// </summary>
public sealed class CreateCharacterCmd : Command
{
    public const string FirstTimeKey = PlayerProgressMetrics.CreateCharFirstTimeEvent;

    [Inject] public HeroType Hero { get; set; }
    [Inject] public string Name { get; set; } = string.Empty;
    [Inject] public UserData UserData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public override void Execute()
    {
        CharacterSelectionUtils.FirstTimeFlag(InjectionBinder, FirstTimeKey, static m => m.PlayerProgress.CreateCharFirstTime());
        var groupId = CharacterSelectionUtils.GroupIdOf(Hero);
        if (UserData.Characters.Any(c => c.GroupId == groupId)) return;
        var character = CharacterFactory.CreateCharacter(groupId, 1, ConfigManager);
        character.SetDisplayName(Name);
        UserData.AddCharacter(character);
        UserData.SelectCharacter(character.CreateId);
        SaveAndLoadController.Save(SaveLevel.Force);
    }
}

/// <summary>Plays the hero just created.</summary>
public sealed class PlayCreatedCharacterCmd : Command
{
    [Inject] public HeroType Hero { get; set; }
    [Inject] public PlayGameWithCharacterSignal PlayGameWithCharacterSignal { get; set; } = null!;

    public override void Execute() => PlayGameWithCharacterSignal.Dispatch(Hero);
}

/// <summary>A tab was selected: only checks the hero; selecting never changes saved data.</summary>
public sealed class SelectCharacterCmd : Command
{
    [Inject] public HeroType Hero { get; set; }

    public override void Execute() => _ = CharacterSelectionUtils.GroupIdOf(Hero);
}

/// <summary>
/// Starts the hero's trial dungeon. The trial never touches the account: it plays on a copy of the hero's
/// record (or a fresh level-1 record when the account has none), which is not part of the saved account, so
/// nothing the trial grants or spends is written into the real save.
/// </summary>
public sealed class TryCharacterCmd : Command
{
    public const int TrialMap = 401;

    [Inject] public HeroType Hero { get; set; }
    [Inject] public UserData UserData { get; set; } = null!;
    [Inject] public SaveAndLoadController SaveAndLoadController { get; set; } = null!;

    public static DungeonId TrialDungeonOf(HeroType hero) => new(TrialMap, 100 + CharacterSelectionUtils.GroupIdOf(hero), Difficulty.Normal);

    public override void Execute()
    {
        var groupId = CharacterSelectionUtils.GroupIdOf(Hero);
        MainCharacterData trial;
        // The account's own record of the hero tried (the hero played now may be another one).
        var own = InjectionBinder.TryGetInstance<MainCharacterData>(out var bound) && bound.GroupId == groupId && UserData.Characters.Contains(bound)
            ? bound
            : UserData.Characters.FirstOrDefault(c => c.GroupId == groupId);
        if (own is not null)
        {
            SaveAndLoadController.Save(SaveLevel.Force);
            trial = new Kelvaron.Engine.Json.JsonMapper(ClassAliasTable.Registry).DeepCopy(own);
        }
        else
        {
            trial = new MainCharacterData(groupId, 1, EntryClock.NowSeconds, null);
        }
        if (InjectionBinder.HasBinding<MainCharacterData>()) InjectionBinder.Unbind<MainCharacterData>();
        InjectionBinder.Bind<MainCharacterData>().ToValue(trial).CrossContext();
        var dungeon = TrialDungeonOf(Hero);
        Log.Info("Try character " + groupId + " in " + dungeon);
        if (InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.SetTargetDungeon(dungeon);
        _ = new KV.Combat.Dungeon.DungeonEntry(dungeon, trial, SelectionScreen.CharacterSelection, enterNow: true);
    }
}

/// <summary>The selection scene's own rows: the create, select and try signals and the popup's mediator.</summary>
public sealed class CharacterSelectionBindings : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        commandBinder.Bind<StartCharacterSelectionSignal>().To<OpenCharacterSelectionCmd>();
        commandBinder.Bind<CreateCharacterSignal>().To<CreateCharacterCmd>().To<PlayCreatedCharacterCmd>().InSequence();
        commandBinder.Bind<CharacterSelectedSignal>().To<SelectCharacterCmd>();
        commandBinder.Bind<TryCharacterSignal>().To<TryCharacterCmd>();
        if (!injectionBinder.HasBinding<OnPreorderCharacterSuccessSignal>()) injectionBinder.Bind<OnPreorderCharacterSuccessSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<OnPurchaseCharacterSuccessSignal>()) injectionBinder.Bind<OnPurchaseCharacterSuccessSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<KV.Feature.S.IStorePurchases>())
            injectionBinder.Bind<KV.Feature.S.IStorePurchases>().ToValue(new KV.Feature.S.OfflineStorePurchases()).CrossContext().ToInject(false);
        commandBinder.Bind<PreorderCharacterSignal>().To<PreorderCharacterCmd>();
        commandBinder.Bind<PurchaseCharacterSignal>().To<PurchaseCharacterCmd>();
        mediationBinder.Bind<Popup>().To<PopupMediator>();
    }
}

/// <summary>The character selection scene's context: the game-wide bindings, its own rows, then the popup.</summary>
public sealed class CharacterSelectionContext : MVCSContext
{
    public CharacterSelectionContext(CsContextView view) : base(view, ContextStartupFlags.ManualMapping) => Root = view;

    public CsContextView Root { get; }

    protected override void MapBindings()
    {
        base.MapBindings();
        SceneBindings.MapScene(this);
        new CharacterSelectionBindings().MapBindings(InjectionBinder, CommandBinder, MediationBinder);
    }

    public override void Launch()
    {
        base.Launch();
        if (InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) loader.FinishLoading(null);
        // The back key reaches popups through the application event listener; a scene opened without one makes its own.
        if (KV.Core.Prefs.AppEventListener.Instance is null) new GameObject("AppEventListener").AddComponent<KV.Core.Prefs.AppEventListener>();
        InjectionBinder.GetInstance<StartCharacterSelectionSignal>().Dispatch();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        SceneBindings.UnmapScene(this);
    }
}

/// <summary>The selection scene's root component: creates its context when it starts.</summary>
public sealed class CsContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext()
    {
        Context = new CharacterSelectionContext(this);
        Context.Start();
    }
}

public static class CharacterSelectionScene
{
    [SceneBuilder(nameof(SceneKind.CharacterSelection))]
    public static void Build(Scene scene)
    {
        var root = new GameObject("CharacterSelectionRoot");
        root.SetActive(false);
        root.AddComponent<CsContextView>();
        root.SetActive(true);
    }
}
