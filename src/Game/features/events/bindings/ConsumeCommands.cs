using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Scenes;

namespace KV.Events;

// Take a spent amount off the hero's balance; each is heard on its consume signal.

public abstract class ConsumeCmd : Command
{
    [Inject] public MainCharacterData Hero { get; set; } = null!;
}

public sealed class ConsumeGoldCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    public override void Execute() => Hero.Gold.Spend(Amount, Reason);
}

public sealed class ConsumeDiamondCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    [Inject] public SpendReason Reason { get; set; }
    public override void Execute() => Hero.Diamond.Spend(Amount, Reason);
}

public sealed class ConsumePotionCmd : ConsumeCmd
{
    [Inject] public PotionType Potion { get; set; }
    [Inject] public int Amount { get; set; }
    public override void Execute() => ResourceLedger.Add(Hero, ResourceLedger.Potion(Potion), -Amount);
}

public sealed class ConsumeBossTokenCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    public override void Execute() => ResourceLedger.Add(Hero, ResourceLedger.BossToken, -Amount);
}

public sealed class ConsumeTowerTokenCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    public override void Execute() => ResourceLedger.Add(Hero, ResourceLedger.TowerToken, -Amount);
}

public sealed class ConsumeVideoPointCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    public override void Execute() => ResourceLedger.Add(Hero, ResourceLedger.VideoCoinSpent, -Amount);
}

public sealed class ConsumeAltarTokenCmd : ConsumeCmd
{
    [Inject] public int Amount { get; set; }
    public override void Execute() => ResourceLedger.Add(Hero, ResourceLedger.AltarToken, -Amount);
}

