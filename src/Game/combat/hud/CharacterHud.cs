/*
 * Shows floating numbers, notices and health and shield bars over the characters of a fight.
 * CombatHudListener receives the damage system's events, works out direction and whether the hero
 * was hit, and calls the CharacterHud component of the entity concerned. CharacterHud builds its
 * pooled HUD object asynchronously and drops requests that arrive before its HUDLayout exists.
 * HUDLayout chooses text styles, queues the texts, fills the bars from the entity's current health
 * and stats, and runs the timer that hides everything. Shield modifiers reach the layout by a
 * separate path, through CharacterHud's own subscription.
 */
using KV.Core.UI;
using System.Collections;
using KV.Combat.Damage;
using KV.Combat.Spawns;
using KV.Combat.Stats;
using KV.Core;
using KV.Core.Resources;
using KV.Skills.Modifiers;

namespace KV.Combat.Hud;

/// <summary>One number to show over a character; built per event.</summary>
public readonly record struct DamageTextInfo(float value, SkillDamageType damageType, bool heal, bool critical, bool onHero, Direction direction);

/// <summary>
/// One per fight: listens to the damage system and routes every hit, heal, immunity and death to the overhead HUD
/// of the entity concerned.
/// </summary>
public sealed class CombatHudListener
{
    private readonly IFightHudSource fight;

    public CombatHudListener(IFightHudSource fight, DamageSystem damage) : this(fight) => Subscribe(damage);

    /// <summary>A listener that routes what it is handed (the handlers below) without subscribing yet.</summary>
    public CombatHudListener(IFightHudSource fight) => this.fight = fight ?? throw new ArgumentNullException(nameof(fight));

    /// <summary>
    /// Call once per damage system: a second call would add the handlers again and show each number
    /// twice.
    /// </summary>
    public void Subscribe(DamageSystem damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        damage.DamageTaken += OnDamage;
        damage.Killed += OnDeath;
        damage.Healed += OnHeal;
        damage.HitNullified += OnImmune;
    }

    /// <summary>Whether the entity is the hero the fight holds.</summary>
    public bool IsHero(Entity? entity) => entity is not null && fight.Hero is { } hero && hero.Id == entity.Id;

    public void OnDamage(object? sender, DamageEventArgs e)
    {
        var target = e.target;
        if (target.GetComponent<CharacterHud>() is not { } hud || target.GetComponent<HealthComponent>() is null) return;
        // A hit that took at least 1 from the shield shows only the absorbed amount: with 30
        // shield lost and 5 damage, just the 30 appears. Its direction comes from the target's
        // facing, not from the attacker's position.
        if (e.ShieldLost >= 1)
        {
            hud.ShowShieldAbsorb(e.ShieldLost, e.DamageType, IsHero(target), HudReads.Facing(target) ?? Direction.Left);
            return;
        }
        hud.ShowDamage(e.Damage, e.DamageType, false, e.IsCritical, IsHero(target), HitDirection(e.Attacker, target));
    }

    public void OnHeal(object? sender, HealEventArgs e)
    {
        var entity = e.Entity;
        if (entity.GetComponent<CharacterHud>() is not { } hud || entity.GetComponent<HealthComponent>() is null) return;
        // Heal numbers drift opposite to the way the entity faces: facing left gives Right, while
        // any other or unknown facing gives Left.
        var direction = HudReads.Facing(entity) switch { Direction.Left => Direction.Right, _ => Direction.Left };
        foreach (var heal in e.Heals) hud.ShowDamage(heal.Value, SkillDamageType.Undefined, true, false, false, direction);
    }

    public void OnImmune(object? sender, HitEventArgs e) => e.target.GetComponent<CharacterHud>()?.ShowImmune();

    /// <summary>
    /// A dead character loses its bars at once but keeps its text views, so the numbers of the last
    /// hit can still show. The hero's bars stay.
    /// </summary>
    public void OnDeath(object? sender, DeathEventArgs e)
    {
        if (e.Victim.GetComponent<CharacterHud>() is not { } hud || IsHero(e.Victim)) return;
        hud.ReleaseBars();
    }

    /// <summary>Right when the target stands right of the attacker; the target's facing without an attacker; Left without a target.</summary>
    public static Direction HitDirection(Entity? attacker, Entity target)
    {
        if (!HudReads.TryPosition(target, out var t)) return Direction.Left;
        if (!HudReads.TryPosition(attacker, out var a)) return HudReads.Facing(target) ?? Direction.Left;
        // A target at x 5 hit from x 2 gives 3, so Right; equal positions give Left.
        return t.X - a.X > 0 ? Direction.Right : Direction.Left;
    }
}

/// <summary>
/// A character's overhead HUD as an entity component: builds the HUD object once the text styles and the
/// character's pivots are ready, forwards what to show, and follows the character's shield modifiers.
/// </summary>
public sealed class CharacterHud
{
    /// <summary>
    /// Settled once per HUD: resolved at the end of Build, or rejected by Fail when loading or
    /// building goes wrong.
    /// </summary>
    private readonly Promise _ready = new();
    private readonly Entity entity;

    public CharacterHud(Entity entity, int maxHp, int curHp, CharacterPivots pivots, HudDisplayMode mode, bool showDamage)
    {
        this.entity = entity ?? throw new ArgumentNullException(nameof(entity));
        ArgumentNullException.ThrowIfNull(pivots);
        Mode = mode;
        // This subscription does not wait for the HUD, so a shield modifier can arrive before
        // Layout exists; the modifier handlers therefore check Layout for null.
        entity.GetComponent<CharacterViewComponent>()?.Ready.Then(_ => Subscribe(), static _ => { });
        var config = ConfigAssetLoader.HudConfig is { } loaded ? Promise.Resolved(loaded) : ConfigAssetLoader.LoadHudConfig();
        // Build needs both the text styles and the pivots, so it runs after the two promises in
        // turn. A failure of either one goes to Fail.
        config.Then(_ => pivots.ready.Then(() => Build(pivots, maxHp, curHp, showDamage), Fail), Fail);
    }

    public HudDisplayMode Mode { get; }
    public HUDLayout? Layout { get; private set; }
    public Follow? Follow { get; private set; }
    public GameObject? HudObject { get; private set; }
    public IPromise ready => _ready;
    public Entity Entity => entity;

    /// <summary>
    /// Numbers that arrive before the layout is built are dropped, not queued for later. Mode None
    /// drops them too.
    /// </summary>
    public void ShowDamage(float value, SkillDamageType type, bool heal, bool critical, bool onHero, Direction direction)
    {
        if (Mode != HudDisplayMode.None && Layout is not null) Layout.ShowHit(new DamageTextInfo(value, type, heal, critical, onHero, direction));
    }

    public void ShowShieldAbsorb(float value, SkillDamageType type, bool onHero, Direction direction)
    {
        if (Mode != HudDisplayMode.None && Layout is not null) Layout.ShowShieldAbsorb(value, type, onHero, direction);
    }

    /// <summary>
    /// Notices do not check Mode, so "immune" and guard break texts appear even where Mode is None
    /// and numbers are suppressed.
    /// </summary>
    public void ShowImmune() => Layout?.ShowImmune();

    public void ShowGuardBreakNotice() => Layout?.ShowGuardBreak();

    public void ReleaseBars() => Layout?.ReleaseBars();

    /// <summary>The HUD goes back to the pool the first frame it is hidden (a character leaving the fight).</summary>
    public void RemoveWhenHidden()
    {
        if (Layout is not null) Layout.removeWhenHidden = true;
    }

    private void Build(CharacterPivots pivots, int maxHp, int curHp, bool showDamage)
    {
        try
        {
            var go = HudObjectPool.Spawn(UiPaths.HUDParent);
            var root = HudObjectPool.Root();
            go.Transform.SetParent(root.Transform, false);
            // The parts spawned later in Init copy this object's layer, so it must be set before
            // Init runs.
            go.SetLayerRecursively(root.Layer);
            go.Transform.LocalScale = Vector3.One;
            go.Transform.LocalPosition = Vector3.Zero;
            HudObject = go;
            // A pooled object may already carry the component, so it is reused before a new one is
            // added. Follow has to be in place before Layout.Init, which looks it up to hook its
            // show and hide event.
            Follow = go.GetComponent<Follow>() ?? go.AddComponent<Follow>();
            Follow.target = pivots.Head?.Transform;
            Follow.SetOffset(new Vector3(0, 10, 0));
            Layout = go.GetComponent<HUDLayout>() ?? go.AddComponent<HUDLayout>();
            Layout.Init(entity, maxHp, curHp, Mode, showDamage);
        }
        catch (Exception e)
        {
            Fail(e);
            // Returning here keeps the promise that Fail has just rejected from being resolved as
            // well.
            return;
        }
        _ready.Resolve();
    }

    private void Fail(Exception e)
    {
        Log.Error("CharacterHud: the overhead HUD of " + entity + " was not built: " + e.Message);
        _ready.Reject(e);
    }

    /// <summary>
    /// Listens to the character's modifiers: attached directly, or through its skill component, at once when that
    /// character is made already and otherwise as soon as it is.
    /// </summary>
    private void Subscribe()
    {
        if (entity.CharacterOfOrNull() is { } character)
        {
            Listen(character);
            return;
        }
        entity.GetComponent<SkillComponent>()?.GetCreationPromise().Then(() =>
        {
            // The character is looked up again because it did not exist when the method started.
            if (entity.CharacterOfOrNull() is { } made) Listen(made);
        }, static _ => { });
    }

    private void Listen(SkillCharacter character)
    {
        character.ModifierAdded += OnModifierAdded;
        character.ModifierRemoved += OnModifierRemoved;
    }

    private void OnModifierAdded(Modifier modifier)
    {
        if (!HudReads.IsShieldStatModifier(modifier)) return;
        CoreRoutines.Start(ShieldAdded());
    }

    /// <summary>
    /// Waits for the end of the frame before reading the shield stat. The HUD may have been
    /// destroyed in the meantime, so Layout is checked after the wait, not before it.
    /// </summary>
    private IEnumerator ShieldAdded()
    {
        yield return new WaitForEndOfFrame();
        if (Layout is null || !EngineObject.IsAlive(Layout)) yield break;
        // The current shield becomes the bar's full value: a stat of 200 sets the maximum to 200
        // and fills the bar, and a later stat of 150 shows 0.75.
        if (entity.GetComponent<CharacterStats>() is { } stats) Layout.SetShieldMax(StatRead.IntValue(stats, StatType.ShieldFlat));
        Layout.RefreshHpBar();
        Layout.RefreshShieldBar();
    }

    /// <summary>
    /// The maximum is left as it was, so any shield that remains is shown against the last full
    /// value. A remaining shield of 0 hides the bar.
    /// </summary>
    private void OnModifierRemoved(Modifier modifier)
    {
        if (!HudReads.IsShieldStatModifier(modifier) || Layout is null) return;
        Layout.RefreshHpBar();
        Layout.RefreshShieldBar();
    }
}

/// <summary>
/// The overhead HUD object of one character: picks the style and icon of each number, feeds its three floating
/// text views, drives its HP and shield bars, and hides itself 3 seconds after the last event.
/// </summary>
public sealed class HUDLayout : Behaviour
{
    public const float HideDelay = 3f;

    public TextView? normalView, criticalView, effectView;
    public UIProgressBar? hpBar, shieldBar;
    public bool isVisible;
    public float hideTimer;
    public HudDisplayMode mode;
    public bool showDamage;
    public float shieldMax;
    public Entity? entity;
    /// <summary>
    /// Set when the character leaves; Tick then returns the HUD to the pool as soon as it is not
    /// visible. Init clears it for the next owner.
    /// </summary>
    public bool removeWhenHidden;

    private static readonly SpriteRef CritIcon = new("icon_crit", "IconAtlas", 40);
    private static readonly SpriteRef CritFire = new("icon_critFire", "IconAtlas", 40);
    private static readonly SpriteRef CritLightning = new("icon_critLightning", "IconAtlas", 40);
    private static readonly SpriteRef CritPoison = new("icon_critPoison", "IconAtlas", 40);
    private static readonly SpriteRef CritIce = new("icon_critIce", "IconAtlas", 40);

    /// <summary>
    /// The bars have their own flags because they appear only in mode All and only after a refresh,
    /// while the text views follow isVisible alone.
    /// </summary>
    private bool hpShown, shieldShown;
    private Follow? follow;
    private Action<bool>? onToggled;

    /// <summary>
    /// Runs each time a HUD object gets an owner, so it resets all per-owner state and spawns fresh
    /// parts. The follower is hooked only while the field is null, which keeps a reused object from
    /// adding a second handler.
    /// </summary>
    public void Init(Entity owner, int maxHp, int curHp, HudDisplayMode displayMode, bool damageShown)
    {
        if (follow is null && GetComponent<Follow>() is { } f)
        {
            // The follower shows every part when its character comes into view; only what this HUD shows stays up.
            follow = f;
            onToggled = shown =>
            {
                if (shown) ApplyShown();
            };
            f.ChildrenToggled += onToggled;
        }
        entity = owner;
        showDamage = damageShown;
        mode = displayMode;
        removeWhenHidden = false;
        isVisible = false;
        hideTimer = 0;
        // A provisional full value until a shield modifier sets the real one: a shield of 100 on
        // 1000 maximum health would show as 0.1.
        shieldMax = maxHp;
        normalView = SpawnChild<TextView>(UiPaths.SpawnDamageText, Vector3.Zero);
        criticalView = SpawnChild<TextView>(UiPaths.SpawnDamageTextCrit, Vector3.Zero);
        effectView = SpawnChild<TextView>(UiPaths.SpawnEffectText, Vector3.Zero);
        hpBar = SpawnChild<UIProgressBar>(UiPaths.HpBar, new Vector3(0, 8, 0));
        hpBar?.Set(maxHp > 0 ? curHp / (float)maxHp : 0f, false);
        shieldBar = SpawnChild<UIProgressBar>(UiPaths.ShieldBar, Vector3.Zero);
        shieldBar?.Set(1f, false);
        hpBar?.GameObject.GetComponentInChildren<SubBar>(true)?.Init();
        // The HUD stays hidden until the first hit, absorb or notice.
        SetVisible(false);
    }

    /// <summary>
    /// Looks for the component on the spawned object first, then among its children, inactive ones
    /// included. The result can be null, which is why callers use the parts with null checks.
    /// </summary>
    private T? SpawnChild<T>(string path, Vector3 position) where T : class
    {
        var go = HudObjectPool.Spawn(path);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalPosition = position;
        go.SetLayerRecursively(GameObject.Layer);
        return go.GetComponent<T>() ?? go.GetComponentInChildren<T>(true);
    }

    public void ShowHit(DamageTextInfo info)
    {
        if (!isVisible) SetVisible(true);
        // Each hit or heal restarts the full 3 seconds, even while the HUD is already up.
        hideTimer = HideDelay;
        // Drops the fraction: 12.9 shows as 12, and 0.6 becomes 0, which PushNumber then shows as
        // the resist text.
        PushNumber(info with { value = MathF.Truncate(info.value) });
        RefreshHpBar();
        RefreshShieldBar();
    }

    /// <summary>
    /// Unlike ShowHit, this starts the timer only when the HUD was hidden, so an absorb on a
    /// visible HUD does not prolong it. The value is not truncated either, so 12.5 shows as "12.5".
    /// </summary>
    public void ShowShieldAbsorb(float value, SkillDamageType type, bool onHero, Direction direction)
    {
        if (!isVisible)
        {
            SetVisible(true);
            hideTimer = HideDelay;
        }
        PushNumber(new DamageTextInfo(value, type, false, false, onHero, direction));
        RefreshHpBar();
        RefreshShieldBar();
    }

    /// <summary>The style a number takes by its element and by whom it hit.</summary>
    public static TextStyleId ElementStyle(SkillDamageType type, bool onHero) => type switch
    {
        SkillDamageType.Fire => onHero ? TextStyleId.DmgOnCharFire : TextStyleId.DmgOnEnemyFire,
        SkillDamageType.Lightning => onHero ? TextStyleId.DmgOnCharLightning : TextStyleId.DmgOnEnemyLightning,
        SkillDamageType.Poison => onHero ? TextStyleId.DmgOnCharPoison : TextStyleId.DmgOnEnemyPoison,
        SkillDamageType.Ice => onHero ? TextStyleId.DmgOnCharIce : TextStyleId.DmgOnEnemyIce,
        _ => onHero ? TextStyleId.DmgOnChar : TextStyleId.NORMAL_DAMAGE,
    };

    /// <summary>
    /// Critical wins over heal, and heal wins over the element, so the element and onHero count
    /// only for a plain hit.
    /// </summary>
    public static TextStyleId StyleOf(DamageTextInfo info) =>
        info.critical ? TextStyleId.CriticalDamage : info.heal ? TextStyleId.HealDamage : ElementStyle(info.damageType, info.onHero);

    /// <summary>The critical icon of the element; null unless critical and at least 1.</summary>
    public static SpriteRef? IconOf(DamageTextInfo info)
    {
        if (!info.critical || info.value < 1) return null;
        return info.damageType switch
        {
            SkillDamageType.Fire => CritFire,
            SkillDamageType.Lightning => CritLightning,
            SkillDamageType.Poison => CritPoison,
            SkillDamageType.Ice => CritIce,
            _ => CritIcon,
        };
    }

    public void PushNumber(DamageTextInfo info)
    {
        // Only the number is suppressed; the callers still refresh the bars.
        if (!showDamage) return;
        var style = StyleFor(StyleOf(info));
        string text = info.value != 0 ? NumberText(info.value) : LocalizedTerms.RESIST;
        // A critical below 1 goes to the normal view without an icon but keeps the critical style.
        // A critical of 0.4, truncated to 0 by ShowHit, thus appears there as the resist text.
        var view = info.critical && info.value >= 1 ? criticalView : normalView;
        view?.Enqueue(text, style, info.direction, IconOf(info));
    }

    /// <summary>The plain text form of a number: "1250", "12.5".</summary>
    public static string NumberText(float value)
    {
        // The sign is dropped, so -1250 gives "1250". In the comparison below, int.MaxValue
        // converts to the float 2147483648, so any whole value under it fits the cast to int;
        // larger ones take the general formatting.
        float abs = MathF.Abs(value);
        if (abs == MathF.Floor(abs) && abs < int.MaxValue) return HudNumbers.Text((int)abs);
        return abs.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ShowImmune() => ShowEffectText(LocalizedTerms.IMMUNE, StyleFor(TextStyleId.Immune));

    public void ShowGuardBreak() => ShowEffectText(LocalizedTerms.GUARD_BREAK, StyleFor(TextStyleId.GuardBreak));

    /// <summary>
    /// Starts the timer only from the hidden state, as absorbs do, and does not refresh the bars,
    /// so a notice on a hidden HUD appears without them.
    /// </summary>
    public void ShowEffectText(string text, TextStyle style)
    {
        if (!isVisible)
        {
            SetVisible(true);
            hideTimer = HideDelay;
        }
        effectView?.Enqueue(text, style, Direction.Up, null);
    }

    /// <summary>
    /// A missing style is logged and replaced by a default one with the same id, so the text is
    /// still shown.
    /// </summary>
    private static TextStyle StyleFor(TextStyleId id)
    {
        if (ConfigAssetLoader.HudConfig?.GetStyle(id) is { } style) return style;
        Log.Warning("HUDLayout: the text style table has no style " + id);
        return new TextStyle(id);
    }

    public void SetVisible(bool visible)
    {
        isVisible = visible;
        // Hiding clears the bar flags, so showing the HUD again does not bring the bars back until
        // a refresh asks for them.
        if (!visible) hpShown = shieldShown = false;
        ApplyShown();
    }

    /// <summary>
    /// The single place that turns parts on or off, from the flags and the follower's state. No
    /// follower, a disabled one, or one told to leave its children alone counts as in view.
    /// </summary>
    private void ApplyShown()
    {
        // While the follower hides its parts (the character is off screen) nothing is shown.
        bool inView = follow is null || !follow.Enabled || follow.ChildrenShown || follow.leaveChildrenAlone;
        SetShown(normalView, isVisible && inView);
        SetShown(criticalView, isVisible && inView);
        SetShown(effectView, isVisible && inView);
        SetShown(hpBar, hpShown && inView);
        SetShown(shieldBar, shieldShown && inView);
    }

    private static void SetShown(Behaviour? part, bool shown)
    {
        // A part may be null after release or already destroyed, so both are checked before it is
        // touched.
        if (part is not null && EngineObject.IsAlive(part.GameObject)) part.GameObject.SetActive(shown);
    }

    /// <summary>
    /// Reads health live, so it must run after the change it is to show. Outside mode All the fill
    /// is still set, but the bar is not shown. Without a health component nothing changes.
    /// </summary>
    public void RefreshHpBar()
    {
        if (entity?.GetComponent<HealthComponent>() is not { } health) return;
        if (mode == HudDisplayMode.All && hpBar is not null)
        {
            hpShown = true;
            ApplyShown();
        }
        hpBar?.Set(health.MaxHp > 0 ? health.Hp / (float)health.MaxHp : 0f);
    }

    /// <summary>
    /// An entity without stats counts as having no shield. A shield of 0 hides the bar, and a
    /// maximum of 0 gives an empty fill in place of a division by zero.
    /// </summary>
    public void RefreshShieldBar()
    {
        if (shieldBar is null) return;
        int shield = entity?.GetComponent<CharacterStats>() is { } stats ? StatRead.IntValue(stats, StatType.ShieldFlat) : 0;
        shieldBar.Set(shieldMax > 0 ? shield / shieldMax : 0f);
        shieldShown = shield > 0 && mode == HudDisplayMode.All;
        ApplyShown();
    }

    public void SetShieldMax(int value) => shieldMax = value;

    /// <summary>
    /// Clearing the fields after the release makes later refreshes skip the bars. Otherwise this
    /// HUD would go on writing to pooled objects that another character may have taken.
    /// </summary>
    public void ReleaseBars()
    {
        Release(hpBar);
        Release(shieldBar);
        hpBar = null;
        shieldBar = null;
    }

    /// <summary>
    /// The parts go back one by one before the HUD object itself, so that it does not return to the
    /// pool with them still attached; Init spawns new ones on the next use.
    /// </summary>
    public void RemoveAll()
    {
        isVisible = false;
        ReleaseBars();
        Release(normalView);
        Release(criticalView);
        Release(effectView);
        normalView = criticalView = effectView = null;
        HudObjectPool.Release(GameObject);
    }

    // A part given back hangs under the HUD root again, so this HUD's follower never shows it once more.
    private static void Release(Behaviour? part)
    {
        if (part is null || !EngineObject.IsAlive(part.GameObject)) return;
        HudObjectPool.Release(part.GameObject);
        part.Transform.SetParent(HudObjectPool.Root().Transform, false);
    }

    /// <summary>
    /// Without a running engine host the step is 0, which leaves the timer where it is.
    /// </summary>
    protected override void Update() => Tick(EngineHost.Current?.Time.DeltaTime ?? 0f);

    /// <summary>One frame of the hide timer (the update runs it).</summary>
    public void Tick(float deltaSeconds)
    {
        if (hideTimer > 0)
        {
            hideTimer -= deltaSeconds;
            if (hideTimer <= 0) SetVisible(false);
        }
        // Checked after the timer, so a HUD that runs out in this frame is also returned in it.
        // One that is already hidden when the flag is set goes on the next tick.
        if (!isVisible && removeWhenHidden) RemoveAll();
    }
}
