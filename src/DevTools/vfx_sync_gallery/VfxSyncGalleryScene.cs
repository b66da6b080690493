/*
 * Puts a character in an arena and lets a developer play its clips together with timed effects.
 * Build makes a tool object, hangs the model under it, and gives the sync component the model's
 * animation, the key bindings and the effects from Entries. Bindings and effects both refer to
 * clips by name, so a renamed clip must be changed in both. The help behaviour then reads the sync
 * component on each update and shows its state in a label.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Content.Characters;
using KV.Core.Resources;
using KV.Core.Text;
using KV.Feature.UT.Misc;

namespace KV.Dev.VfxSyncGallery;

/// <summary>
/// Developer scene: the hero model on the animation-synchronised effect tool. 1-4 play the attacks, left shift with
/// 1-6 the skills; each plays with its effects at their delays, offsets and lifetimes.
/// </summary>
public static class VfxSyncGalleryScene
{
    public const string Name = "VfxSyncGallery";

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        // Templates are installed before anything is looked up by path, both here and in Entries.
        KV.Content.Templates.GameTemplates.Install(host);
        var rig = host.Resources.Instantiate("Maps/Map1/Camera/Side_Default")!;
        host.Resources.Instantiate("Maps/Map1/Terrain/Arena");

        var tool = new GameObject("VfxAndAnimationSync");
        tool.Transform.Position = new Vector3(12f, 0f, 0f);
        // The camera follows the tool object, which the model is attached to. A rig without a
        // CameraRig2D is accepted and simply gets no target.
        rig.GetComponent<CameraRig2D>()?.AddCameraTarget(tool.Transform);
        var model = CharacterRigBuilder.Build(CharacterModels.Catalog[0]);
        model.Transform.SetParent(tool.Transform, false);
        // A quarter turn about Y takes the model's +Z to +X, the side on which the attack effects
        // have their offsets (0.9 to 1.2).
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var sync = tool.AddComponent<VfxAndAnimationSync>();
        sync.animation = model.GetComponentInChildren<Animation>();
        // The default bindings are built from the animation, so it has to be assigned first.
        // Attack4 and Skill6 are then added by hand, as Entries has effects for both.
        sync.keyBindings.BuildDefaultBindings(sync.animation!);
        sync.keyBindings.bindings.Add(new KeyBinding { actionName = "Attack4", animationName = "Attack4" });
        sync.keyBindings.bindings.Add(new KeyBinding { actionName = "Skill6", animationName = "Skill6" });
        sync.vfxEntries.AddRange(Entries());

        var ui = UITools.CreateUI(1, "Vfx Sync Gallery UI");
        var help = UITools.AddLabel(ui.GameObject, "", UIStyle.SmallSize, 1);
        // With a top left pivot the position is the label's corner, so the 1200 wide box runs from
        // x -620 to 580.
        help.Pivot = UIPivot.TopLeft;
        help.Transform.LocalPosition = new Vector3(-620, 345, 0);
        help.SetDimensions(1200, 60);
        help.Effect = UILabelEffect.Shadow;
        tool.AddComponent<VfxSyncGalleryHelp>().Set(sync, help);
    }

    /// <summary>The effects tuned against the hero's clips: sparks on the swings, bursts and slams on the skills.</summary>
    public static IEnumerable<SyncedVfx> Entries()
    {
        // Entries is an iterator, so templates are fetched only while the result is enumerated,
        // and each enumeration makes new objects. The one scale number is used for all three axes.
        SyncedVfx Fx(string animation, string path, int delay, Vector3 at, float lifetime, float scale = 1f) => new()
        {
            animation = animation, vfx = AssetLoader.GetTemplate(path), delayFrames = delay, position = at, lifetime = lifetime, scale = new Vector3(scale),
        };
        yield return Fx("Attack1", "Effect/Hero/slash", 4, new Vector3(0.9f, 1.2f, 0f), 0.3f);
        yield return Fx("Attack2", "Effect/Hero/slash", 5, new Vector3(1f, 1f, 0f), 0.3f);
        yield return Fx("Attack3", "Effect/Hero/thrust", 6, new Vector3(1.2f, 1.1f, 0f), 0.35f);
        yield return Fx("Attack4", "Effect/Common/hitSpark", 3, new Vector3(1f, 1f, 0f), 0.4f);
        // A clip may have several effects: Skill1 starts the glow at frame 0 and the shockwave at
        // frame 15, from two entries with the same clip name.
        yield return Fx("Skill1", "Effect/Hero/chargeGlow", 0, new Vector3(0f, 1f, 0f), 0.5f);
        yield return Fx("Skill1", "Effect/Hero/shockwave", 15, new Vector3(1.5f, 1f, 0f), 1f);
        yield return Fx("Skill2", "Effect/Hero/groundSlam", 10, new Vector3(1.2f, 0.2f, 0f), 0.8f);
        yield return Fx("Skill3", "Effect/Hero/ultimateCharge", 0, new Vector3(0f, 1.2f, 0f), 1.2f, 1.3f);
        yield return Fx("Skill4", "Effect/Hero/thrust", 8, new Vector3(1.4f, 1.2f, 0f), 0.5f, 1.5f);
        yield return Fx("Skill5", "Effect/Common/landDust", 12, new Vector3(0f, 0.1f, 0f), 0.6f);
        yield return Fx("Skill6", "Effect/Common/resurrect", 6, new Vector3(0f, 1f, 0f), 1f);
    }
}

/// <summary>The gallery's key help and what the tool is running.</summary>
public sealed class VfxSyncGalleryHelp : Behaviour
{
    private VfxAndAnimationSync? sync;
    private UILabel? help;

    public void Set(VfxAndAnimationSync tool, UILabel label) => (sync, help) = (tool, label);

    protected override void Update()
    {
        // Nothing is written until Set has supplied both the tool and the label.
        if (sync is null || help is null) return;
        // The text is rebuilt on each update. With "Skill1" last played and two effects alive, the
        // second line reads "playing Skill1   effects running 2".
        help.Text = "Animation and effect sync: 1-4 attacks, Left Shift + 1-6 skills\nplaying " +
                    (sync.LastPlayed.Length == 0 ? "nothing" : sync.LastPlayed) + "   effects running " + sync.Running.Count;
    }
}
