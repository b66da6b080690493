using System.Numerics;
using Kelvaron.Game.Tests.Driver;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>What a player does on the world map before playing on it.</summary>
public static class WorldMapSteps
{
    /// <summary>
    /// The notices the map shows as it opens (a feature unlocked, a level reached) are read and closed with their
    /// buttons, one after another, until none is left on top; a quest's unlock toast is waited out. Returns the texts
    /// of the feature notices read.
    /// </summary>
    public static List<string> DismissNotices(GameDriver game)
    {
        var announced = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            game.Step(2);
            switch (game.TopmostPopup)
            {
                case KV.Feature.FU.Popup { btnOk: { } ok } unlock:
                    announced.Add(unlock.lbDesc?.Text ?? string.Empty);
                    game.Click(ok);
                    break;
                case KV.Feature.LU.Popup:
                    game.Press(Kelvaron.Engine.Key.Escape);
                    break;
                case KV.Feature.Q.QuestUnlockNotifyPopup toast:
                    game.Until(() => toast.Finished, 240);
                    break;
                default:
                    return announced;
            }
            game.Step(20);
        }
        return announced;
    }

    /// <summary>Drags the map's picture sideways by <paramref name="dx"/> screen pixels, in ten moves, and lets it settle.</summary>
    public static void DragMap(GameDriver game, WMPopup map, float dx)
    {
        // A point of the sky clear of the nodes.
        var start = game.ScreenPositionOf(map.regionView!.tapDetector!) + new Vector2(200, 170);
        game.Hold(start);
        game.Step();
        for (var i = 1; i <= 10; i++)
        {
            game.MoveTo(start + new Vector2(dx * i / 10f, 0));
            game.Step();
        }
        game.Release();
        game.Step(60);
    }

    /// <summary>Drags the map until the node stands inside its window.</summary>
    public static void ScrollToNode(GameDriver game, WMPopup map, int node)
    {
        var region = map.regionView!;
        for (var i = 0; i < 4 && !Visible(game, region, node); i++)
            DragMap(game, map, game.ScreenPositionOf(region.Placed[node].GameObject).X > game.ScreenPositionOf(region.regionRoot!).X ? -300 : 300);
        Assert.True(Visible(game, region, node), "node " + node + " stays outside the map's window");
    }

    /// <summary>
    /// What the shown world maps hold, for a failed wait on their nodes: each map's region, whether its layout came,
    /// how many node views it has, how many are locked and placed; then the last warnings and errors logged.
    /// </summary>
    public static string MapState(GameDriver game)
    {
        var maps = game.Host.FindObjectsOfType<WMPopup>().Select(m => m.regionView is not { } r
            ? "a map without its region"
            : $"map {r.Region?.Map}/{r.Region?.Difficulty}: layout {(r.Layout is null ? "not come" : r.Layout.nodes.Count + " nodes")}, "
              + $"{r.nodeViews.Count} views, {r.nodeViews.Count(v => v.Info is null || v.Info.GetNodeStatus() == NodeStatus.Lock)} locked, {r.Placed.Count} placed");
        var problems = game.Log.Entries.Where(e => e.Level >= Kelvaron.Engine.LogLevel.Warning).Select(e => e.Message).TakeLast(6);
        return "shown maps: [" + string.Join("; ", maps) + "]; on top: " + game.TopmostPopup?.GetType().Name + "; log: " + string.Join(" / ", problems);
    }

    private static bool Visible(GameDriver game, RegionView region, int node)
    {
        var x = game.ScreenPositionOf(region.Placed[node].GameObject).X - game.ScreenPositionOf(region.regionRoot!).X;
        return MathF.Abs(x) < KV.Content.Templates.WorldMapTemplates.ViewWidth / 2f - 50;
    }
}
