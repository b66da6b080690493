/*
 * Walks through ascending and recycling gear with taps and key presses, starting and ending at the
 * hub. PowerUpSteps yields false for each pause of the helpers it runs and gives up as soon as
 * Failed is set after a wait, because the following casts rely on the popup just waited for. It
 * needs a worn weapon for the first half and an unlocked piece in the recycle list for the second,
 * and it really recycles that piece. AcceptOffer is a separate short iterator that equips the
 * better piece offered after a win.
 */
using Kelvaron.Engine;
using KV.Feature.E;
using KV.Feature.MS;

namespace KV.Dev;

/// <summary>
/// Making gear better on the road tour: from the hub to the equipment screen, the worn weapon's information and
/// its ascend screen, then the recycle screen, a piece chosen there, recycled, and the yield shown; back to the hub.
/// </summary>
public sealed partial class RoadTour
{
    private IEnumerable<bool> PowerUpSteps()
    {
        foreach (var _ in Tap(Named("btn_equipment"))) yield return false;
        foreach (var _ in Until("powerup-main", () => Topmost() is EquipmentPopup)) yield return false;
        if (Failed) yield break;
        var screen = (EquipmentPopup)Topmost()!;
        foreach (var _ in Frames(20)) yield return false;
        // Entries of slots can be null, hence the s?. test; a null entry compares unequal to
        // Weapon and is skipped. An empty weapon slot is skipped too.
        var weapon = screen.characterView?.slots.FirstOrDefault(s => s?.Slot == EquipmentSlot.Weapon && s.Item is not null);
        foreach (var _ in Tap(weapon?.item?.GameObject)) yield return false;
        // The left side has to be active, since the ascend button is looked up in its container
        // next.
        foreach (var _ in Until("powerup-main", () => Topmost() is ComparePopup { leftSide.Container.GameObject.ActiveSelf: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(15)) yield return false;
        foreach (var _ in Tap(((ComparePopup)Topmost()!).leftSide!.Container.Button<AscendButton>()?.GameObject)) yield return false;
        foreach (var _ in Until("powerup-main", () => Topmost() is PowerUpPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("powerup-main")) yield return false;
        // Leaving brings the equipment screen back with the comparison shown last; Escape closes what lies above it.
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        // At most four more Escapes, each followed by time to close. With only the comparison
        // above the equipment screen, one pass is enough. The loop also ends when nothing is on
        // top, and the wait after it decides whether the screen was reached.
        for (var i = 0; i < 4 && Topmost() is { } top && top is not EquipmentPopup; i++)
        {
            foreach (var _ in PressKey(Key.Escape)) yield return false;
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in Until("powerup-recycle", () => Topmost() is EquipmentPopup)) yield return false;
        if (Failed) yield break;

        foreach (var _ in Tap(Named("btn_recycle"))) yield return false;
        foreach (var _ in Until("powerup-recycle", () => Topmost() is RecyclePopup)) yield return false;
        if (Failed) yield break;
        // Held for the rest of the recycling, as its lists are read while other popups come and go
        // above it.
        var recycle = (RecyclePopup)Topmost()!;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("powerup-recycle")) yield return false;
        // Select all asks which rarities first; Escape leaves the choice as it was.
        foreach (var _ in Tap(recycle.left?.btn_selectAll?.GameObject)) yield return false;
        foreach (var _ in Until("equipment-recycle-filter", () => Topmost() is FilterPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("equipment-recycle-filter")) yield return false;
        // The filter has to be left without a choice: the count checked further down expects an
        // empty selection before the single tap.
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("equipment-recycle-filter", () => Topmost() is RecyclePopup)) yield return false;
        if (Failed) yield break;
        var hero = recycle.MainCharacterData!;
        // The first shown cell with a piece that isn't locked for this hero; locked ones are
        // passed over.
        var cell = recycle.inventory?.ShownCells.FirstOrDefault(c => c.Equipment is { } piece && !EquipmentUtilities.IsLocked(piece, hero));
        // Covers both cases at once: no such cell, or a cell without the item view that is to be
        // tapped.
        if (cell?.item is null)
        {
            Fail("powerup-recycle-selected", "the recycle screen lists no piece to choose");
            yield break;
        }
        foreach (var _ in Tap(cell.item.GameObject)) yield return false;
        // Exactly one piece, so that only the tapped one gets recycled. Had three been chosen
        // before, the tap would make four and the wait would not be met.
        foreach (var _ in Until("powerup-recycle-selected", () => recycle.left?.chosen?.Listed.Count == 1)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("powerup-recycle-selected")) yield return false;
        foreach (var _ in Tap(recycle.left!.btn_recycle?.GameObject)) yield return false;
        // Gives the question time to appear, as it is looked for just once below.
        foreach (var _ in Frames(20)) yield return false;
        // A piece of Epic or better asks first.
        if (ShownOf<KV.Scenes.TwoButtonPopup>() is { } question)
        {
            foreach (var _ in Tap(question.btnConfirm)) yield return false;
        }
        // The reward notice is the sign that the recycling went through, whether or not the
        // question came up.
        foreach (var _ in Until("powerup-recycle-reward", () => ShownOf<RewardInfoPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("powerup-recycle-reward")) yield return false;
        // Notices can follow one another, so each pass looks for the one shown now. Two notices
        // take two taps, and the third check ends the loop; five is the limit, so a notice that
        // stays open can't hold the tour here forever.
        for (var i = 0; i < 5 && ShownOf<RewardInfoPopup>() is { } notice; i++)
        {
            foreach (var _ in Tap(notice.tapArea)) yield return false;
            foreach (var _ in Frames(25)) yield return false;
        }
        foreach (var _ in Until("powerup-recycle", () => Topmost() is RecyclePopup)) yield return false;
        if (Failed) yield break;
        // Two Escapes lead out, first from the recycle screen to the equipment screen, then to the
        // hub, each confirmed before the next.
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("powerup-recycle", () => Topmost() is EquipmentPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(15)) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
    }

    /// <summary>A win's offer of a better piece over the result screen is accepted, as a player would.</summary>
    private IEnumerable<bool> AcceptOffer()
    {
        // The notices a win shows come before its offer.
        foreach (var _ in WinNotices()) yield return false;
        // A win without an offer is a normal end: the iterator stops without calling Fail.
        if (ShownOf<AutoPopup>() is not { } offer) yield break;
        foreach (var _ in Tap(offer.btn_equip?.GameObject)) yield return false;
        foreach (var _ in Frames(30)) yield return false;
    }
}
