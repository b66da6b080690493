using KV.Core.Resources;

namespace KV.Dev;

/// <summary>
/// Whether the game runs with "--developer". Developer tools and settings act only then; a normal run reads them
/// and changes nothing.
/// </summary>
public static class DeveloperMode
{
    private sealed class State
    {
        public bool Enabled;
    }

    public static bool Enabled => PerHost<State>.Get().Enabled;

    /// <summary>Set by the desktop host from its command line, for the running engine.</summary>
    public static void Set(bool enabled) => PerHost<State>.Get().Enabled = enabled;
}

/// <summary>The skills one playable character casts from its three active slots while the override is on.</summary>
public sealed class SkillOverrideEntry
{
    public bool flag;

    /// <summary>Skill ids in text form, slot 1 first.</summary>
    public List<string> skills = new();
}

/// <summary>
/// The developer cheat settings asset ("ScriptableObject/HackTool"). The one setting the game reads is the skill
/// override: with it on, and only in developer mode, the active skill slots cast the skills listed per character.
/// </summary>
public sealed class CheatTool
{
    public bool skillOverride;

    /// <summary>One entry per playable character, in character number order (entry k − 1 for character k).</summary>
    public List<SkillOverrideEntry> skillOverrideLists = new();

    /// <summary>Whether the override acts in this run.</summary>
    public bool OverrideActive => skillOverride && DeveloperMode.Enabled;

    /// <summary>
    /// The skill that active slot <paramref name="slot"/> (1 to 3) of character <paramref name="characterNumber"/>
    /// casts instead of the equipped one; false (cast the equipped skill) when the override is off, outside developer
    /// mode, or the lists have no such entry.
    /// </summary>
    public bool TryGetOverride(int characterNumber, int slot, out SkillId skill)
    {
        skill = null!;
        if (!OverrideActive) return false;
        if (characterNumber < 1 || characterNumber > skillOverrideLists.Count) return false;
        var skills = skillOverrideLists[characterNumber - 1]?.skills;
        if (skills is null || slot < 1 || slot > skills.Count || string.IsNullOrEmpty(skills[slot - 1])) return false;
        try
        {
            skill = new SkillId(skills[slot - 1]);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Kelvaron.Engine.Log.Error("Cheat tool: not a skill id: '" + skills[slot - 1] + "' (" + e.Message + ")");
            return false;
        }
    }
}
