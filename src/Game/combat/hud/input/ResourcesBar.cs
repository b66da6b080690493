using KV.Combat.Input;
using KV.Core.Resources;

namespace KV.Combat.Hud;

/// <summary>The hero's aether as "current/maximum" with a slider; refreshed whenever the pool gains or spends.</summary>
public sealed class ResourcesBar : Behaviour
{
    public UISlider? slider;
    public UILabel? valueLabel;

    private AetherComponent? aether;
    private Action<int>? onChange;

    public AetherComponent? Bound => aether;

    public void Bind(Entity? entity) => Bind(HeroEntityParts.Aether(entity));

    public void Bind(AetherComponent? pool)
    {
        if (pool is null) return;
        Unbind();
        aether = pool;
        onChange ??= _ => Refresh();
        pool.AddGainedListener(onChange);
        pool.AddSpentListener(onChange);
        Refresh();
    }

    public void Refresh()
    {
        if (aether is null) return;
        var current = aether.GetCurrent();
        var maximum = aether.GetMaximum();
        if (valueLabel is not null) valueLabel.Text = Text(current, maximum);
        if (slider is not null) slider.Value = maximum > 0 ? current / (float)maximum : 0f;
    }

    public static string Text(int current, int maximum) =>
        current.ToString(CultureInfo.InvariantCulture) + "/" + maximum.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy() => Unbind();

    private void Unbind()
    {
        if (aether is null || onChange is null) return;
        aether.RemoveGainedListener(onChange);
        aether.RemoveSpentListener(onChange);
        aether = null;
    }
}

/// <summary>Makes a view from its template under a parent and keeps it with the entity it serves.</summary>
public abstract class ResourceViewHolder<T> where T : Component
{
    protected ResourceViewHolder(GameObject parent, Entity? entity, string templatePath)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Entity = entity;
        var template = AssetLoader.GetTemplate(templatePath);
        if (template is null)
        {
            Log.Error("Not found prefab: " + templatePath);
            return;
        }
        View = UiTree.AddChild(parent, template).GetComponent<T>();
    }

    public T? View { get; }
    public Entity? Entity { get; }
}

/// <summary>The hero's aether bar under a parent, bound to the hero.</summary>
public sealed class AetherBarHolder : ResourceViewHolder<ResourcesBar>
{
    public const string TemplatePath = "UIPrefabs/Battle/AetherResourceBar";

    public AetherBarHolder(GameObject parent, Entity? entity) : base(parent, entity, TemplatePath) => View?.Bind(entity);
}

/// <summary>Whether a skill button may show now.</summary>
public interface ReadyCondition
{
    bool IsMet();
}

/// <summary>Whether something blocks the skill of a button now.</summary>
public interface BlockCondition
{
    bool IsBlocking();
}

/// <summary>Ready while the character has the skill and every requirement of it passes.</summary>
public sealed class SkillReadyCondition : ReadyCondition
{
    private readonly SkillId skill;
    private readonly SkillCharacter? character;

    public SkillReadyCondition(SkillId skill, Entity? entity) : this(skill, HeroEntityParts.Character(entity)) { }

    public SkillReadyCondition(SkillId skill, SkillCharacter? character)
    {
        this.skill = skill ?? throw new ArgumentException("Null skill id");
        this.character = character;
    }

    public bool IsMet() => character?.GetCastingRequirement(skill) is { } requirement && requirement.CanCast();
}

/// <summary>Blocks while the hero's aether is below the skill's aether cost; a skill without a cost is never blocked.</summary>
public sealed class SkillCostBlockCondition : BlockCondition
{
    private readonly AetherRequirement? cost;

    public SkillCostBlockCondition(SkillId skill, Entity? entity) : this(skill, HeroEntityParts.Character(entity)) { }

    public SkillCostBlockCondition(SkillId skill, SkillCharacter? character)
    {
        ArgumentNullException.ThrowIfNull(skill);
        cost = character?.GetCastingRequirement(skill)?.GetAetherResource();
    }

    public bool IsBlocking() => cost is not null && cost.CurrentAether() < cost.Cost;
}
