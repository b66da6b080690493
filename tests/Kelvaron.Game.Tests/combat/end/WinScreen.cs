using Kelvaron.Engine;
using KV.Combat.End;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>For tests that pass through a won dungeon: waits for the win screen and takes its BACK.</summary>
public static class WinScreen
{
    public static bool Back(EngineHost host, Func<Func<bool>, bool> until)
    {
        DungeonWinPopup? popup = null;
        if (!until(() => (popup = host.FindObjectOfType<DungeonWinPopup>()) is { GameObject.ActiveInHierarchy: true })) return false;
        popup!.OnBackClicked();
        return true;
    }
}
