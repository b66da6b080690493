using KV.Core.Resources;

namespace KV.Combat.Hud;

/// <summary>The "go on" hint shown once a stage is cleared while more stages remain, with its sound.</summary>
public sealed class EffectGoNextStageUI : View
{
    [Inject] public DungeonId? Dungeon { get; set; }

    public UITweener? tween;
    private AudioSource? sound;

    public void ShowHint()
    {
        GameObject.SetActive(true);
        if (tween is not null)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
        SoundId.DungeonHintGo.Play(true, false, (_, _, source) => sound = source as AudioSource);
    }

    public void HideHint()
    {
        GameObject.SetActive(false);
        if (sound is not null)
        {
            sound.Stop();
            sound = null;
        }
    }
}

/// <summary>
/// The stage state the fight's trees read: whether the dungeon reported the current stage cleared. It shows
/// the next-stage hint after a stage clear while stages remain and hides it when a stage starts or the fight is won.
/// </summary>
public sealed class NextStageHintSystem : EntitySystem
{
    public NextStageHintSystem() : base(Aspect.Empty())
    {
        var template = EngineHost.RequireCurrent().Resources.GetTemplate(UiPaths.DungeonEffectGoNextStageView);
        if (template is null)
        {
            Log.Error("NextStageHintSystem: no template at '" + UiPaths.DungeonEffectGoNextStageView + "'");
            return;
        }
        Hint = UiTree.AddChild(UiCameras.Get(UiLayer.UI_1), template).GetComponent<EffectGoNextStageUI>();
        Hint?.HideHint();
    }

    public EffectGoNextStageUI? Hint { get; }
    public bool shown;

    protected override bool CheckProcessing() => false;

    private IFightHudSource? attachedTo;

    /// <summary>Whether the dungeon reported the current stage cleared (cleared again when a stage starts).</summary>
    public bool StageCleared => shown;

    /// <summary>Resets the stage state and follows the logic's stages; a second attach to the same logic does not listen twice.</summary>
    public void Attach(IFightHudSource logic)
    {
        ArgumentNullException.ThrowIfNull(logic);
        shown = false;
        Hint?.HideHint();
        if (ReferenceEquals(attachedTo, logic)) return;
        attachedTo = logic;
        logic.AddStageStartedListener(OnStageStarted);
        logic.AddStageClearedListener(OnStageCleared);
    }

    public void OnStageStarted(int stage, int count)
    {
        shown = false;
        Hint?.HideHint();
    }

    public void OnStageCleared(int stage, int count)
    {
        shown = true;
        if (stage < count && Hint is not null) Hint.ShowHint();
    }

    public void Win() => Hint?.HideHint();
}
