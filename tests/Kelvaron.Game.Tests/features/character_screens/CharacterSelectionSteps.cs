using Kelvaron.Engine;
using KV.Config;

namespace Kelvaron.Game.Tests.Features.CharacterScreens;

/// <summary>What a new player does on the selection screen: picks a hero's tab, presses Create, confirms the proposed name.</summary>
public static class CharacterSelectionSteps
{
    public static void CreateHero(EngineHost host, SelectableHero hero)
    {
        var selection = host.FindObjectOfType<KV.Feature.CS.Popup>() ?? throw new InvalidOperationException("The selection screen is not open");
        selection.OnSelect(hero);
        selection.OnCreateClicked();
        var name = host.FindObjectOfType<KV.Feature.CDM.Popup>() ?? throw new InvalidOperationException("The name entry did not open");
        name.Confirm();
    }
}
