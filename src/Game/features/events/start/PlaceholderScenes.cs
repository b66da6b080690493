using Kelvaron.Engine.Rendering;
using KV.Core.Resources;

namespace KV.Events;

// The scenes the start chains lead to, with what exists of them so far: each runs the shared bindings, tells
// the scene loader it is ready, and shows where the player arrived. The character selection is a screen of its own.

/// <summary>A destination scene's context: shared bindings, then the loading screen is finished.</summary>
public sealed class DestinationContext : MVCSContext
{
    public DestinationContext(Kelvaron.Mvcs.ContextView view) : base(view, ContextStartupFlags.ManualMapping) { }

    protected override void MapBindings()
    {
        base.MapBindings();
        SceneBindings.MapScene(this);
    }

    public override void Launch()
    {
        base.Launch();
        if (ContextView is DestinationContextView { Screen: { } build }) build(KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_1));
        if (ContextView is DestinationContextView { Extra: { } extra }) extra(this);
        if (InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) loader.FinishLoading(null);
        if (ContextView is DestinationContextView { Place: { } place } && InjectionBinder.TryGetInstance<AutoShowPopupQueue>(out var queue))
            queue.StartQueue(place, static () => { });
    }

    public override void OnRemove()
    {
        base.OnRemove();
        SceneBindings.UnmapScene(this);
    }
}

public sealed class DestinationContextView : Kelvaron.Mvcs.ContextView
{
    /// <summary>Builds the scene's screen under the UI camera once the context runs.</summary>
    public Action<GameObject>? Screen { get; set; }

    /// <summary>The place whose pending notices (a level-up, …) show once the scene runs; none when null.</summary>
    public MainBackgroundKind? Place { get; set; }

    /// <summary>What the scene adds once its context runs (the fight's title and track).</summary>
    public Action<DestinationContext>? Extra { get; set; }

    protected override void CreateAndStartContext() => new DestinationContext(this).Start();
}

/// <summary>
/// The screen of a destination scene: its title, the hero, and what a click does there. A click reaches the screen
/// only through its tap areas (a hero's card, or the whole screen where the scene says so), so a click made while
/// the loading screen still covers it is never taken.
/// </summary>
public sealed class DestinationScreen : View
{
    public UILabel? lbTitle;
    public UILabel? lbHero;
    public UILabel? lbHint;

    public string Title { get; set; } = string.Empty;
    public string Hint { get; set; } = string.Empty;

    /// <summary>What a click on a card (its index) or on the screen's tap area (-1) does.</summary>
    public Action<DestinationScreen, int>? Clicked { get; set; }

    public string[] Cards { get; set; } = Array.Empty<string>();

    protected override void Start()
    {
        base.Start();
        if (lbTitle is not null) lbTitle.Text = Title;
        if (lbHint is not null) lbHint.Text = Hint;
        if (lbHero is not null) lbHero.Text = HeroLine();
    }

    private int _shownGroup = -1;
    private int _shownLevel = -1;

    protected override void Update()
    {
        // The line is rebuilt only when the hero or its level changes: a steady frame makes no text.
        if (lbHero is null || !Registered || Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<MainCharacterData>(out var hero)) return;
        if (hero.GroupId == _shownGroup && (int)hero.Level == _shownLevel) return;
        _shownGroup = hero.GroupId;
        _shownLevel = (int)hero.Level;
        lbHero.Text = HeroLine();
    }

    /// <summary>A click on card <paramref name="index"/> (-1: the screen); taken once the view is registered.</summary>
    public void OnClicked(int index)
    {
        if (!Registered || KV.Flow.InputGate.IsSwallowed) return;
        Clicked?.Invoke(this, index);
    }

    private string HeroLine()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<MainCharacterData>(out var hero))
            return $"{(hero.GroupId is >= 1 and <= 3 ? SelectableHeroes.HeroOfGroup(hero.GroupId).ToString() : "Hero " + hero.GroupId)}  ·  level {(int)hero.Level}";
        return string.Empty;
    }

    /// <summary>
    /// The screen's widgets under <paramref name="camera"/>. Each card is a tap area; with
    /// <paramref name="clickAnywhere"/> the backdrop is one too.
    /// </summary>
    public static DestinationScreen Create(GameObject camera, string title, string hint, string[] cards,
        Action<DestinationScreen, int>? clicked, bool clickAnywhere = false)
    {
        var root = KV.Content.Templates.UiKit.Child(camera, "Screen");
        root.SetActive(false);
        var screen = root.AddComponent<DestinationScreen>();
        screen.Title = title;
        screen.Hint = hint;
        screen.Cards = cards;
        screen.Clicked = clicked;
        KV.Content.Templates.UiKit.Panel(root);
        var back = KV.Content.Templates.UiKit.Sprite(root, "Backdrop", "white", 2600, 1600, 0, type: UISpriteType.Simple);
        back.Color = new Color(0.05f, 0.06f, 0.11f);
        if (clickAnywhere) TapArea(back, screen, -1);
        screen.lbTitle = KV.Content.Templates.UiKit.Label(root, "Title", title, 52, 2, 0, 250, 1000, 70, UIStyle.Accent);
        screen.lbTitle.FontStyle = UIFontStyle.Bold;
        screen.lbHero = KV.Content.Templates.UiKit.Label(root, "Hero", string.Empty, 24, 2, 0, 190, 800, 36);
        for (int i = 0; i < cards.Length; i++)
        {
            var x = (i - (cards.Length - 1) / 2f) * 360;
            var card = KV.Content.Templates.UiKit.Sprite(root, "Card" + i, "bg_card_frame", 300, 280, 2, x, -10);
            TapArea(card, screen, i);
            var figure = KV.Content.Templates.UiKit.Sprite(root, "Figure" + i, "bg_hero_panel", 90, 130, 3, x, 30);
            figure.Color = i == 0 ? new Color(0.9f, 0.45f, 0.2f) : new Color(0.75f, 0.3f, 0.55f);
            var name = KV.Content.Templates.UiKit.Label(root, "CardName" + i, cards[i], 30, 4, x, -90, 260, 44);
            name.FontStyle = UIFontStyle.Bold;
        }
        screen.lbHint = KV.Content.Templates.UiKit.Label(root, "Hint", hint, 22, 2, 0, -290, 900, 34, UIStyle.TextDim);
        root.SetActive(true);
        return screen;
    }

    private static void TapArea(UISprite sprite, DestinationScreen screen, int index)
    {
        var box = sprite.GameObject.AddComponent<UIBoxCollider>();
        box.Size = new System.Numerics.Vector3(sprite.Width, sprite.Height, 0);
        KV.Content.Templates.UiKit.OnClick(sprite.GameObject, _ => screen.OnClicked(index));
    }
}

public static class DestinationScenes
{
    private static DestinationContextView Build(string title, string hint, Action<DestinationScreen, int>? clicked,
        bool clickAnywhere = false, params string[] cards)
    {
        var root = new GameObject("SceneRoot");
        root.SetActive(false);
        var view = root.AddComponent<DestinationContextView>();
        view.Screen = camera => DestinationScreen.Create(camera, title, hint, cards, clicked, clickAnywhere);
        root.SetActive(true);
        return view;
    }
}

/// <summary>What clearing a dungeon pays: its completion row's experience, then its gold, each when above zero.</summary>
public static class DungeonClearRewards
{
    public static List<AbsRewardLogic> Of(DungeonRewardConfig config, DungeonId stage)
    {
        var list = new List<AbsRewardLogic>();
        if (config.GetCompletionReward(stage) is not { } row) return list;
        if (row.exp > 0) list.Add(new KV.Feature.E.ExpRewardLogic(row.exp));
        if (row.gold > 0) list.Add(new KV.Feature.E.GoldRewardLogic(row.gold));
        return list;
    }
}
