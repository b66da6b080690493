/*
 * Turns a modifier's live state into one HUD icon. SkillModifierDisplay reads the wrapped modifier
 * afresh on each call, and the view's Show pulls those values through the ModifierDisplay
 * interface and writes them to its widgets. The view remembers the longest time left seen since
 * the last Hide, so call Hide before showing a different modifier, or the old maximum scales the
 * new fill.
 */
using KV.Combat.Hud;
using KV.Core;
using KV.Skills.Modifiers;
using KV.Combat.Skills.Modifiers;

namespace KV.Combat.Hud
{
    /// <summary>What a modifier icon shows of a buff or debuff.</summary>
    public interface ModifierDisplay
    {
        float RemainingSeconds();
        int Stacks();
        bool HasIcon();
        string IconName();
        bool Marker();
    }

    /// <summary>The icon view of one skill modifier of the hero's character.</summary>
    public sealed class SkillModifierDisplay(KV.Skills.Modifier modifier) : ModifierDisplay
    {
        public KV.Skills.Modifier Modifier { get; } = modifier ?? throw new ArgumentNullException(nameof(modifier));

        public float RemainingSeconds()
        {
            foreach (var lifetime in Modifier.GetLifetimes())
            {
                // The first duration lifetime decides; later ones are ignored, and a modifier
                // without one reads as 0.
                if (lifetime is DurationLifetime duration) return duration.GetRemaining();
            }
            return 0f;
        }

        public int Stacks() => Modifier.GetStackCount();

        public bool HasIcon()
        {
            var name = IconName();
            return !string.IsNullOrEmpty(name) && name != BaseModifierConfig.NO_ICON;
        }

        public string IconName() => Modifier.GetIcon() ?? string.Empty;

        public bool Marker() => Modifier.IsNeutral();
    }

    /// <summary>Which icon family a modifier view shows; only <see cref="Invalid"/> is ever set.</summary>
    public enum ModifierIconKind
    {
        Invalid = 0,
        Attack = 1,
        Def = 2,
        Hp = 3,
    }
}

namespace KV.CB.U
{
    /// <summary>One buff or debuff icon: the sprite, a fill of the time left, the stack count and a marker.</summary>
    public sealed class Modifier : View
    {
        /// <summary>
        /// Texts for 0 to 99 are built once, so Show formats a string only from 100 stacks up.
        /// </summary>
        private static readonly string[] StackTexts = Enumerable.Range(0, 100).Select(i => "[b]" + HudNumbers.Text(i)).ToArray();

        public UISprite? icon, fill;
        public UILabel? lbStacks;
        public GameObject? marker;

        public ModifierIconKind Kind { get; private set; } = ModifierIconKind.Invalid;
        public float LargestRemaining { get; private set; } = -1f;

        public void Show(ModifierDisplay display)
        {
            GameObject.SetActive(true);
            // Without an icon name the sprite and atlas keep what they last showed.
            if (display.HasIcon() && icon is not null)
            {
                var name = display.IconName();
                icon.SpriteName = name;
                icon.Atlas = GameUtils.FindAtlasForSprite(name, "SkillIcon", icon.Atlas);
            }
            float remaining = display.RemainingSeconds();
            // The maximum only grows: 8 s left gives a full fill, 6 s then gives 0.75, and a
            // refresh to 10 s is full again. With 0 s from the start it becomes 0, and the check
            // below avoids dividing by it.
            if (LargestRemaining < remaining) LargestRemaining = remaining;
            if (fill is not null) fill.FillAmount = LargestRemaining > 0 ? remaining / LargestRemaining : 0f;
            int stacks = display.Stacks();
            if (lbStacks is not null) lbStacks.Text = stacks < 2 ? string.Empty : stacks < StackTexts.Length ? StackTexts[stacks] : "[b]" + HudNumbers.Text(stacks);
            marker?.SetActive(display.Marker());
        }

        public void Hide()
        {
            GameObject.SetActive(false);
            Kind = ModifierIconKind.Invalid;
            LargestRemaining = -1f;
        }
    }
}
