namespace KV.Content.Templates;

/// <summary>The screen effects named by the effect configuration.</summary>
public static class EffectTemplates
{
    [Template("Effect/Effect_UI/Tap")] private static GameObject Tap() => Burst("Tap", new Color(1f, 0.9f, 0.6f));
    [Template("Effect/Effect_UI/UnlockNewFeature")] private static GameObject Unlock() => Burst("UnlockNewFeature", new Color(0.6f, 0.9f, 1f));

    [Template("Effect/Effect_UI/ButtonAdventure")] private static GameObject AdventureGlow() => Glow("ButtonAdventure", new Color(0.8f, 0.85f, 1f), 260f);
    [Template("Effect/Effect_UI/ButtonChallenges")] private static GameObject ChallengesGlow() => Glow("ButtonChallenges", new Color(1f, 0.8f, 0.5f), 130f);
    [Template("Effect/Effect_UI/ButtonCardShop")] private static GameObject CardShopGlow() => Glow("ButtonCardShop", new Color(0.7f, 1f, 0.85f), 130f);

    // A won fight: a burst of gold behind the stars, and glitter drifting off the banner.
    [Template("Effect/Effect_UI/Victory")] private static GameObject Victory() => VictoryBurst("Victory", new Color(1f, 0.82f, 0.3f));
    [Template("Effect/Effect_UI/DungeonWinVictory")] private static GameObject BannerGlitter() => Glow("DungeonWinVictory", new Color(1f, 0.9f, 0.55f), 420f);
    [Template("Effect/Effect_UI/DungeonRewardItem")] private static GameObject RewardItem() => Burst("DungeonRewardItem", new Color(1f, 0.9f, 0.6f), size: 7f, speed: 120f, lifetime: 0.4f, count: 14);

    // The fight's buttons: a spark burst when pressed, a glint when a skill is ready again, a puff when a recovery
    // skill is spent, and a glow while a skill may be cast again at once.
    [Template("Effect/Effect_UI/NormalAttackClick")] private static GameObject AttackClick() => Burst("NormalAttackClick", new Color(1f, 0.95f, 0.75f), 14f, 420f, 0.3f, 16);
    [Template("Effect/Effect_UI/ClickDash")] private static GameObject DashClick() => Burst("ClickDash", new Color(0.75f, 0.9f, 1f), 12f, 360f, 0.3f, 14);
    [Template("Effect/Effect_UI/ClickJump")] private static GameObject JumpClick() => Burst("ClickJump", new Color(0.8f, 1f, 0.8f), 12f, 360f, 0.3f, 14);
    [Template("Effect/Effect_UI/ActiveSkillAvailable")] private static GameObject SkillReady() => Burst("ActiveSkillAvailable", new Color(1f, 0.95f, 0.6f), 10f, 220f, 0.45f, 18);
    [Template("Effect/Effect_UI/ActiveSkillClick")] private static GameObject SkillClick() => Burst("ActiveSkillClick", new Color(1f, 0.9f, 0.55f), 13f, 380f, 0.35f, 18);
    [Template("Effect/Effect_UI/RecoverySkillAvailable")] private static GameObject RecoveryReady() => Burst("RecoverySkillAvailable", new Color(0.6f, 1f, 0.7f), 10f, 220f, 0.45f, 18);
    [Template("Effect/Effect_UI/RecoverySkillClick")] private static GameObject RecoveryClick() => Burst("RecoverySkillClick", new Color(0.6f, 1f, 0.7f), 13f, 380f, 0.35f, 18);
    [Template("Effect/Effect_UI/RecoverySkillEnd")] private static GameObject RecoveryEnd() => Burst("RecoverySkillEnd", new Color(0.75f, 0.78f, 0.85f), 10f, 160f, 0.4f, 12);
    [Template("Effect/Effect_UI/SkillRecast")] private static GameObject Recast() => Glow("SkillRecast", new Color(1f, 0.55f, 0.9f), 100f);

    // The hero's combo count: each hit celebrates with one of five bursts behind the number.
    [Template("Effect/Effect_UI/ComboCount_1")] private static GameObject Combo1() => Burst("ComboCount_1", new Color(1f, 0.85f, 0.35f), 9f, 220f, 0.3f, 10);
    [Template("Effect/Effect_UI/ComboCount_2")] private static GameObject Combo2() => Burst("ComboCount_2", new Color(1f, 0.6f, 0.25f), 10f, 240f, 0.3f, 12);
    [Template("Effect/Effect_UI/ComboCount_3")] private static GameObject Combo3() => Burst("ComboCount_3", new Color(1f, 0.4f, 0.35f), 10f, 260f, 0.3f, 12);
    [Template("Effect/Effect_UI/ComboCount_4")] private static GameObject Combo4() => Burst("ComboCount_4", new Color(0.85f, 0.5f, 1f), 11f, 260f, 0.3f, 14);
    [Template("Effect/Effect_UI/ComboCount_5")] private static GameObject Combo5() => Burst("ComboCount_5", new Color(0.5f, 0.9f, 1f), 11f, 280f, 0.3f, 16);

    // The loading popup: sparks drifting up off its bar for as long as it waits.
    [Template("Effect/Effect_UI/EffectLoading")] private static GameObject Loading() => Glow("EffectLoading", new Color(0.75f, 0.85f, 1f), 300f);

    // The tower's reward celebrations: a burst behind the popup, a ring of sparks around a tier or a place, and a
    // burst behind each item of a rarity.
    [Template("Effect/Effect_UI/TowerDailyReward")] private static GameObject TowerDaily() => Burst("TowerDailyReward", new Color(0.55f, 0.85f, 1f), size: 10f, speed: 260f, lifetime: 0.45f, count: 40);
    [Template("Effect/Effect_UI/TowerSeasonalReward")] private static GameObject TowerSeasonal() => Burst("TowerSeasonalReward", new Color(1f, 0.82f, 0.35f), size: 12f, speed: 300f, lifetime: 0.45f, count: 48);
    [Template("Effect/Effect_UI/TowerJoinLeaderboard")] private static GameObject TowerJoinBoard() => Burst("TowerJoinLeaderboard", new Color(1f, 0.45f, 0.40f), size: 12f, speed: 280f, lifetime: 0.5f, count: 44);
    // The burst behind the day's pack rewards.
    [Template("Effect/Effect_UI/SubscriptionDailyReward")] private static GameObject SubscriptionDaily() => Burst("SubscriptionDailyReward", new Color(0.55f, 1f, 0.70f), size: 11f, speed: 270f, lifetime: 0.45f, count: 42);
    [Template("Effect/Effect_UI/TowerLeaderboardReward")] private static GameObject TowerBoard() => Burst("TowerLeaderboardReward", new Color(1f, 0.6f, 0.9f), size: 12f, speed: 300f, lifetime: 0.45f, count: 48);
    [Template("Effect/Effect_UI/TowerTierBronze")] private static GameObject TierBronze() => Ring("TowerTierBronze", new Color(0.80f, 0.52f, 0.30f));
    [Template("Effect/Effect_UI/TowerTierSilver")] private static GameObject TierSilver() => Ring("TowerTierSilver", new Color(0.80f, 0.84f, 0.90f));
    [Template("Effect/Effect_UI/TowerTierGold")] private static GameObject TierGold() => Ring("TowerTierGold", new Color(1f, 0.82f, 0.30f));
    [Template("Effect/Effect_UI/TowerTierPlatinum")] private static GameObject TierPlatinum() => Ring("TowerTierPlatinum", new Color(0.55f, 0.95f, 0.90f));
    [Template("Effect/Effect_UI/TowerTierDiamond")] private static GameObject TierDiamond() => Ring("TowerTierDiamond", new Color(0.55f, 0.75f, 1f));
    [Template("Effect/Effect_UI/TowerTierChallenger")] private static GameObject TierChallenger() => Ring("TowerTierChallenger", new Color(1f, 0.40f, 0.35f));
    [Template("Effect/Effect_UI/TowerLeaderboard1")] private static GameObject Board1() => Ring("TowerLeaderboard1", new Color(1f, 0.84f, 0.30f));
    [Template("Effect/Effect_UI/TowerLeaderboard2")] private static GameObject Board2() => Ring("TowerLeaderboard2", new Color(0.85f, 0.88f, 0.95f));
    [Template("Effect/Effect_UI/TowerLeaderboard3")] private static GameObject Board3() => Ring("TowerLeaderboard3", new Color(0.85f, 0.55f, 0.32f));
    [Template("Effect/Effect_UI/TowerLeaderboard10")] private static GameObject Board10() => Ring("TowerLeaderboard10", new Color(0.70f, 0.55f, 1f));
    [Template("Effect/Effect_UI/TowerLeaderboard50")] private static GameObject Board50() => Ring("TowerLeaderboard50", new Color(0.55f, 0.80f, 1f));
    [Template("Effect/Effect_UI/ObtainNewRewardItem1")] private static GameObject Item1() => Burst("ObtainNewRewardItem1", new Color(0.85f, 0.87f, 0.90f), size: 6f, speed: 90f, lifetime: 0.45f, count: 10);
    [Template("Effect/Effect_UI/ObtainNewRewardItem2")] private static GameObject Item2() => Burst("ObtainNewRewardItem2", new Color(0.45f, 0.85f, 0.50f), size: 7f, speed: 100f, lifetime: 0.45f, count: 12);
    [Template("Effect/Effect_UI/ObtainNewRewardItem3")] private static GameObject Item3() => Burst("ObtainNewRewardItem3", new Color(0.65f, 0.45f, 1f), size: 7f, speed: 110f, lifetime: 0.45f, count: 14);
    [Template("Effect/Effect_UI/ObtainNewRewardItem4")] private static GameObject Item4() => Burst("ObtainNewRewardItem4", new Color(1f, 0.70f, 0.25f), size: 8f, speed: 120f, lifetime: 0.45f, count: 16);
    [Template("Effect/Effect_UI/ObtainNewRewardItem5")] private static GameObject Item5() => Burst("ObtainNewRewardItem5", new Color(1f, 0.40f, 0.40f), size: 8f, speed: 130f, lifetime: 0.45f, count: 18);
    [Template("Effect/Effect_UI/ObtainNewRewardItem6")] private static GameObject Item6() => Burst("ObtainNewRewardItem6", new Color(0.40f, 0.95f, 1f), size: 9f, speed: 140f, lifetime: 0.45f, count: 20);
    [Template("Effect/Effect_UI/ObtainNewRewardItem7")] private static GameObject Item7() => Burst("ObtainNewRewardItem7", new Color(1f, 0.95f, 0.55f), size: 9f, speed: 150f, lifetime: 0.45f, count: 22);

    // An ascension's and an evolution's moments: a spray as the pieces merge, a wide burst as the new piece appears.
    [Template("Effect/Effect_UI/AscendEquipmentStart")] private static GameObject AscendStart() => Burst("AscendEquipmentStart", new Color(0.75f, 0.9f, 1f), size: 9f, speed: 180f, lifetime: 0.45f, count: 24);
    [Template("Effect/Effect_UI/AscendEquipmentResult")] private static GameObject AscendResult() => Burst("AscendEquipmentResult", new Color(1f, 0.88f, 0.45f), size: 12f, speed: 260f, lifetime: 0.45f, count: 40);
    [Template("Effect/Effect_UI/EvolveEquipmentStart")] private static GameObject EvolveStart() => Burst("EvolveEquipmentStart", new Color(0.85f, 0.6f, 1f), size: 10f, speed: 200f, lifetime: 0.45f, count: 28);
    [Template("Effect/Effect_UI/EvolveEquipmentResult")] private static GameObject EvolveResult() => Burst("EvolveEquipmentResult", new Color(1f, 0.7f, 0.95f), size: 13f, speed: 300f, lifetime: 0.45f, count: 52);

    // An upgrade's moments: a burst on the piece or the gem, sparks along the bar that filled, a ring where a limit
    // break or a new slot opens.
    [Template("Effect/Effect_UI/UpgradeSuccess")] private static GameObject Upgrade() => Burst("UpgradeSuccess", new Color(0.6f, 1f, 0.6f), size: 9f, speed: 170f, lifetime: 0.45f, count: 22);
    [Template("Effect/Effect_UI/LimitBreakBg")] private static GameObject BreakBg() => Burst("LimitBreakBg", new Color(1f, 0.75f, 0.35f), size: 12f, speed: 320f, lifetime: 0.5f, count: 48);
    [Template("Effect/Effect_UI/LimitBreakItem")] private static GameObject BreakItem() => Ring("LimitBreakItem", new Color(1f, 0.8f, 0.4f));
    [Template("Effect/Effect_UI/LimitBreakSubStat")] private static GameObject BreakSubStat() => Burst("LimitBreakSubStat", new Color(1f, 0.9f, 0.5f), size: 6f, speed: 90f, lifetime: 0.4f, count: 10);
    [Template("Effect/Effect_UI/MasteryUpgradeGemItem")] private static GameObject GemItem() => Burst("MasteryUpgradeGemItem", new Color(0.6f, 0.9f, 1f), size: 9f, speed: 170f, lifetime: 0.45f, count: 22);
    [Template("Effect/Effect_UI/MasteryUpgradeGemExpBar")] private static GameObject GemBar() => BarSparks("MasteryUpgradeGemExpBar", new Color(0.6f, 0.9f, 1f), 300f);
    [Template("Effect/Effect_UI/MasteryUpgradeSkillShardItem")] private static GameObject ShardItem() => Burst("MasteryUpgradeSkillShardItem", new Color(0.85f, 0.6f, 1f), size: 9f, speed: 170f, lifetime: 0.45f, count: 22);
    [Template("Effect/Effect_UI/MasteryUpgradeSkillShardExpBar")] private static GameObject ShardBar() => BarSparks("MasteryUpgradeSkillShardExpBar", new Color(0.85f, 0.6f, 1f), 300f);
    [Template("Effect/Effect_UI/BattlePassLevelUp")] private static GameObject BattlePassLevelUp() => Burst("BattlePassLevelUp", new Color(1f, 0.85f, 0.4f), size: 12f, speed: 300f, lifetime: 0.6f, count: 40);
    [Template("Effect/Effect_UI/BattlePassPremiumActive")] private static GameObject PremiumActive() => Glow("BattlePassPremiumActive", new Color(1f, 0.82f, 0.35f), 700f);
    [Template("Effect/Effect_UI/BattlePassExpProgress")] private static GameObject PassBar() => BarSparks("BattlePassExpProgress", new Color(0.55f, 0.85f, 1f), 420f);
    [Template("Effect/Effect_UI/EquipSkillShardSlotMain")] private static GameObject ShardEquipMain() => Burst("EquipSkillShardSlotMain", new Color(0.85f, 0.6f, 1f), size: 10f, speed: 190f, lifetime: 0.5f, count: 26);
    [Template("Effect/Effect_UI/EquipSkillShardSlot1")] private static GameObject ShardEquip1() => ShardEquipSub("EquipSkillShardSlot1");
    [Template("Effect/Effect_UI/EquipSkillShardSlot2")] private static GameObject ShardEquip2() => ShardEquipSub("EquipSkillShardSlot2");
    [Template("Effect/Effect_UI/EquipSkillShardSlot3")] private static GameObject ShardEquip3() => ShardEquipSub("EquipSkillShardSlot3");
    [Template("Effect/Effect_UI/EquipSkillShardSlot4")] private static GameObject ShardEquip4() => ShardEquipSub("EquipSkillShardSlot4");
    private static GameObject ShardEquipSub(string name) => Burst(name, new Color(0.85f, 0.6f, 1f), size: 7f, speed: 120f, lifetime: 0.4f, count: 14);
    [Template("Effect/Effect_UI/MasteryUpgradeSkillShardNewSlot")] private static GameObject ShardSlot() => Burst("MasteryUpgradeSkillShardNewSlot", new Color(1f, 0.85f, 0.45f), size: 8f, speed: 140f, lifetime: 0.45f, count: 18);

    /// <summary>One spray of sparks rising along a bar's length, fading as they go.</summary>
    private static GameObject BarSparks(string name, Color color, float width) =>
        Emitter(name, ParticleImages.Ember, loop: false, duration: 0.5f, lifetime: 0.6f, size: 6f, speed: 40f, color, fade: true, ps =>
        {
            ps.Shape.ShapeType = ParticleSystemShapeType.Edge;
            ps.Shape.Radius = width / 2f;
            ps.Emission.RateOverTime = 0f;
            ps.Emission.Bursts.Add(new ParticleBurst(0f, (int)(width / 10f)));
        });

    /// <summary>A loop of sparks circling out of a badge's rim, in the colour of its tier or place.</summary>
    private static GameObject Ring(string name, Color color) =>
        Emitter(name, ParticleImages.Glint, loop: true, duration: 1.5f, lifetime: 0.9f, size: 6f, speed: 30f, new Color(color.R, color.G, color.B, 0.9f), fade: true, ps =>
        {
            ps.Shape.ShapeType = ParticleSystemShapeType.Circle;
            ps.Shape.Radius = 34f;
            ps.Emission.RateOverTime = 18f;
        });

    /// <summary>A slow loop of soft sparks rising off a button's top edge and fading, inviting a tap.</summary>
    private static GameObject Glow(string name, Color color, float width) =>
        Emitter(name, ParticleImages.Ember, loop: true, duration: 2f, lifetime: 1.2f, size: 5f, speed: 22f, new Color(color.R, color.G, color.B, 0.85f), fade: true, ps =>
        {
            ps.Shape.ShapeType = ParticleSystemShapeType.Edge;
            ps.Shape.Radius = width / 2f;
            ps.Emission.RateOverTime = width / 20f;
        });

    /// <summary>One wide burst of sparks, then a smaller one, fading as they fly out.</summary>
    private static GameObject VictoryBurst(string name, Color color) =>
        Emitter(name, ParticleImages.Star, loop: false, duration: 1f, lifetime: 0.9f, size: 9f, speed: 340f, color, fade: true, ps =>
        {
            ps.Emission.RateOverTime = 0f;
            ps.Emission.Bursts.Add(new ParticleBurst(0f, 36));
            ps.Emission.Bursts.Add(new ParticleBurst(0.25f, 18));
        });

    /// <summary>
    /// The title's two lights: glints of warm light, turned every way, that float up through a wide field and fade,
    /// in a loop.
    /// </summary>
    [Template("Effect/Effect_UI/LightSquare")] private static GameObject LightSquare() =>
        Emitter("LightSquare", ParticleImages.Glint, loop: true, duration: 3f, lifetime: 2.6f, size: 14f, speed: 26f, new Color(1f, 0.9f, 0.62f, 0.9f), fade: true, ps =>
        {
            ps.Shape.ShapeType = ParticleSystemShapeType.Box;
            ps.Shape.Scale = new System.Numerics.Vector3(360f, 160f, 0f);
            ps.Emission.RateOverTime = 9f;
            ps.Main.StartRotation = new MinMaxCurve(-MathF.PI / 4f, MathF.PI / 4f);
            ps.Main.StartColorMax = new Color(1f, 0.72f, 0.4f, 0.85f);
            // A box emits across the screen's depth: the lights rise by a pull upward instead.
            ps.Main.GravityModifier = -4f;
        });

    /// <summary>The glints a light leaves along its way over the hub's backdrop: a few soft sparks that drift and fade within a second.</summary>
    public const string WayTrailPath = "Effect/Effect_UI/WayTrail";

    [Template(WayTrailPath)] private static GameObject WayTrail() => Burst("WayTrail", new Color(1f, 0.88f, 0.55f, 0.85f), 8f, 36f, 0.9f, 5, 1f);

    private static GameObject Burst(string name, Color color, float size = 12f, float speed = 120f, float lifetime = 0.4f, int count = 12, float duration = 0.5f) =>
        Emitter(name, ParticleImages.Glint, loop: false, duration, lifetime, size, speed, color, fade: false, ps =>
        {
            ps.Emission.RateOverTime = 0f;
            ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
        });

    /// <summary>How much larger than its spark a particle's square is drawn.</summary>
    public const float ShapeMargin = 1.6f;

    /// <summary>
    /// What every one of these effects is: a particle system on a UI root with its start values, its sparks fading
    /// out over their life when <paramref name="fade"/>, shaped and emitted by <paramref name="emit"/>, and then its renderer.
    /// </summary>
    private static GameObject Emitter(string name, string shape, bool loop, float duration, float lifetime, float size, float speed, Color color, bool fade,
        Action<ParticleSystem> emit)
    {
        var root = UiKit.Root(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Main.Loop = loop;
        ps.Main.Duration = duration;
        ps.Main.StartLifetime = lifetime;
        // A shape's image leaves a soft margin round the shape: the square is drawn larger so the shape keeps its size.
        ps.Main.StartSize = size * ShapeMargin;
        ps.Main.StartSpeed = speed;
        ps.Main.StartColor = color;
        if (fade)
        {
            ps.ColorOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Color = Gradient.Of(Color.White, new Color(1f, 1f, 1f, 0f));
        }
        emit(ps);
        root.AddComponent<ParticleSystemRenderer>().Shaped(shape);
        return root;
    }
}
