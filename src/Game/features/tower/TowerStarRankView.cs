/*
 * Shows a floor's star icon either directly or through a routine that waits, calls the immediate
 * Show, and then starts the sound and the tween. The delayed overload switches wg_star off first,
 * so an earlier icon is not seen during the wait.
 */
using System.Collections;
using KV.Core.Resources;

namespace Tower;

/// <summary>The star-rank icon of a tower floor (1 to 3 stars, plain or completed), shown at once or revealed with a sound and a tween.</summary>
public sealed class TowerStarRankView : View
{
    public GameObject? wg_star;
    public UISprite? sp_icon;
    public UITweener? playTween;

    public static string IconOf(int star, bool isCompleted) =>
        isCompleted ? $"icon_rank_{star}_completed" : $"icon_rank_{star}";

    public void Show(int star, bool isCompleted)
    {
        // No icon stands for less than one star, so the whole object is switched off; a later call
        // with 1 or more switches it on again.
        if (star < 1)
        {
            Hide();
            return;
        }
        GameObject.SetActive(true);
        wg_star?.SetActive(true);
        if (sp_icon is not null) sp_icon.SpriteName = IconOf(star, isCompleted);
    }

    public void Show(int star, bool isCompleted, Action? finishCallback)
    {
        GameObject.SetActive(true);
        wg_star?.SetActive(false);
        StartRoutine(Reveal(star, isCompleted, finishCallback));
    }

    private IEnumerator Reveal(int star, bool isCompleted, Action? finishCallback)
    {
        yield return new WaitForSeconds(0.5f);
        Show(star, isCompleted);
        (star switch { 3 => SoundId.TowerSResult, 2 => SoundId.TowerAResult, _ => SoundId.TowerBResult }).Play();
        if (playTween is not null)
        {
            playTween.ResetToBeginning();
            playTween.PlayForward();
        }
        yield return new WaitForSeconds(1f);
        // Runs after both waits, about 1.5 seconds from the start: 0.5 before the icon and 1 after
        // it.
        finishCallback?.Invoke();
    }

    public void Hide() => GameObject.SetActive(false);
}
