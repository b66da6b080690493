using KV.Combat.Record;

namespace KV.Combat.End;

/// <summary>What the star-rated win screens share: the stars reached with their conditions, and leaving the fight's scene.</summary>
public static class WinStars
{
    public static readonly Color Reached = new(1f, 0.82f, 0.25f);
    public static readonly Color Missed = new(0.25f, 0.27f, 0.33f);

    /// <summary>Each star lit when its condition was met, each condition's description beside it.</summary>
    public static void Paint(UISprite[] stars, UILabel[] texts, FightResult result)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            var got = i < result.starConditions.Length && result.starConditions[i].IsAchieved();
            stars[i].Color = got ? Reached : Missed;
            if (i < texts.Length && i < result.starConditions.Length) texts[i].Text = result.starConditions[i].Description();
        }
    }

    /// <summary>Closes the win screen and goes on, unless a scene is already loading.</summary>
    public static void Leave(BasePopup popup, Action<IInjectionBinder> go)
    {
        if (popup.Context?.InjectionBinder is not { } binder) return;
        if (binder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) return;
        popup.Close();
        go(binder);
    }
}
