using KV.Core.Effects;

namespace KV.Content.Characters;

/// <summary>
/// The frame-synchronised effects of the heroes' models: a glint runs along the weapon from the striking frame of
/// the combo's last swing and of each skill until the clip ends.
/// </summary>
public static class HeroFrameEffects
{
    public const string GlintPath = "Effect/Hero/weaponGlint";
    public const string Anchor = "Weapon_M";

    private static readonly Template Glint = new(GlintPath, KV.Content.Templates.PresentationTemplates.WeaponGlint);

    /// <summary>The clips and the frames (at 30 a second) at which the glint shows.</summary>
    public static readonly (string Clip, int Frame)[] Moments = [("Attack3", 4), ("Skill1", 6), ("Skill2", 6), ("Skill3", 6), ("Skill4", 6)];

    /// <summary>Puts the effects on a hero's model (on the object that carries its animation); others get none.</summary>
    public static GameObject Attach(GameObject model, CharacterRigSpec spec)
    {
        if (spec.Team != RigTeam.Hero || model.Transform.Find("Renderer") is not { } renderer) return model;
        // The glint is the model's own part: built straight from its builder, whichever templates a scene installed.
        var glint = Glint;
        var config = new EffectSyncConfig
        {
            effects = Moments.Select(m => new EffectSyncClip
            {
                clip = new AnimationClip(m.Clip),
                frames = [new EffectSyncFrame { frame = m.Frame, fxObj = glint, parentName = Anchor, removeOnFinishClip = true }],
            }).ToArray(),
        };
        var sync = renderer.GameObject.AddComponent<EffectSyncWithFrameLogic>();
        sync.SetConfig(config);
        sync.Play();
        return model;
    }
}
