using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Resources;
using KV.ES;
using KV.Scenes;

namespace KV.Events;

// The scenes the start chains lead to, with what exists of them so far: each runs the shared bindings, tells
// the scene loader it is ready, and shows where the player arrived. The character selection lets a new player
// pick one of the two heroes, which creates the character and starts play.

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
        if (InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) loader.FinishLoading(null);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        SceneBindings.UnmapScene(this);
    }
}

public sealed class DestinationContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext() => new DestinationContext(this).Start();
}

/// <summary>The screen of a destination scene: its title, the hero, and what a click does there.</summary>
public sealed class DestinationScreen : View
{
    private ScreenPainter? _painter;

    public string Title { get; set; } = string.Empty;
    public string Hint { get; set; } = string.Empty;

    /// <summary>Left half (false) or right half (true) of the screen clicked.</summary>
    public Action<DestinationScreen, bool>? Clicked { get; set; }

    public string[] Cards { get; set; } = Array.Empty<string>();

    protected override void Awake()
    {
        _painter = GameObject.AddComponent<ScreenPainter>();
        _painter.Paint = Paint;
        base.Awake();
    }

    protected override void Update()
    {
        var host = EngineHost.Current;
        if (host is null || !Registered || Clicked is null) return;
        if (host.Input.GetPointerButtonDown(0)) Clicked(this, host.Input.PointerPosition.X > host.Screen.Width / 2f);
    }

    private string HeroLine()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<MainCharacterData>(out var hero))
            return $"{(hero.GroupId == 1 ? "Vodire" : hero.GroupId == 2 ? "Vezivi" : "Hero " + hero.GroupId)}  ·  level {(int)hero.Level}";
        return string.Empty;
    }

    private void Paint(DrawList list, float w, float h)
    {
        list.AddRect(new Rect(0, 0, w, h), ScreenStyle.Backdrop);
        ScreenStyle.CenteredText(list, new Rect(0, h * 0.12f, w, 70), Title, 52, ScreenStyle.Accent, true);
        ScreenStyle.CenteredText(list, new Rect(0, h * 0.12f + 70, w, 36), HeroLine(), 24, ScreenStyle.Text);
        for (int i = 0; i < Cards.Length; i++)
        {
            var card = new Rect(w / 2 - 330 + i * 360, h * 0.35f, 300, 260);
            ScreenStyle.PanelBox(list, card, 18);
            list.AddRect(new Rect(card.X + 110, card.Y + 40, 80, 110), i == 0 ? new Color(0.9f, 0.45f, 0.2f) : new Color(0.75f, 0.3f, 0.55f), 30);
            ScreenStyle.CenteredText(list, new Rect(card.X, card.Y + 180, card.Width, 50), Cards[i], 30, ScreenStyle.Text, true);
        }
        ScreenStyle.CenteredText(list, new Rect(0, h * 0.86f, w, 36), Hint, 22, ScreenStyle.Muted);
    }
}

public static class DestinationScenes
{
    [SceneBuilder(nameof(SceneKind.Main))]
    public static void BuildMain(Scene scene) => Build("Main", "The adventure continues here", null);

    [SceneBuilder(nameof(SceneKind.Dungeon))]
    public static void BuildDungeon(Scene scene) => Build("Dungeon 1-1", "Click to return to the main scene", (screen, _) =>
    {
        screen.Clicked = null;
        screen.Context?.InjectionBinder.GetInstance<LoadMainSceneSignal>().Dispatch();
    });

    [SceneBuilder(nameof(SceneKind.CharacterSelection))]
    public static void BuildCharacterSelection(Scene scene)
    {
        var screen = Build("Choose your hero", "Click a hero to begin", (s, right) =>
        {
            s.Clicked = null;
            PickHero(s, right ? SelectableHero.Vezivi : SelectableHero.Vodire);
        });
        screen.Cards = new[] { "Vodire", "Vezivi" };
    }

    /// <summary>Creates the chosen hero's character when the account has none of that kind, saves, and starts play.</summary>
    public static void PickHero(DestinationScreen screen, SelectableHero hero)
    {
        var binder = screen.Context!.InjectionBinder;
        var account = binder.GetInstance<UserData>();
        var groupId = SelectableHeroes.GroupIdOf(hero);
        if (account.Characters.All(c => c.GroupId != groupId))
        {
            var character = binder.TryGetInstance<ConfigManager>(out var config)
                ? CharacterFactory.CreateCharacter(groupId, 1, config)
                : new MainCharacterData(groupId, 1, EntryClock.NowSeconds, null);
            account.AddCharacter(character);
        }
        if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
        binder.GetInstance<PlayGameWithCharacterSignal>().Dispatch(hero);
    }

    private static DestinationScreen Build(string title, string hint, Action<DestinationScreen, bool>? clicked)
    {
        var root = new GameObject("SceneRoot");
        root.AddComponent<DestinationContextView>();
        var go = new GameObject("Screen");
        go.Transform.SetParent(root.Transform, false);
        var screen = go.AddComponent<DestinationScreen>();
        screen.Title = title;
        screen.Hint = hint;
        screen.Clicked = clicked;
        return screen;
    }
}
