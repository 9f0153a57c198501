/*
 * Runs two scripted guides as coroutines, each started by a Check method that returns unless its
 * conditions hold and the guide is not already running. The coroutines advance by waiting frame by
 * frame for windows to open or close, and clear their own handle at the end. The scrap guide then
 * sets HasScrapAreaGuide; the power guide keeps no such record and can start again while its
 * building is locked but can be built.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The world's two one-off guides: the mercenaries of the scrap yard, introduced once per
/// installation when room 300 of the first world stands, and the extra power, pointed out whenever
/// room 400 of the first world runs short of it.
/// </summary>
public sealed partial class WorldViewMgr
{
    public const int GUIDE_WORLD = 100, SCRAP_GUIDE_ROOM = 300;
    public const float EXTRA_POWER_GUIDE_DELAY = 3f;
    public const string PLAYER_SPEAKER = "Player";
    public const string EXTRA_POWER_LINE = "Too many rooms. The generator can’t supply enough power.";
    public const string BATTERY_LINE = "Collect batteries from abandoned cars for extra energy.";
    public const string CLICK_POOL = "Other", CLICK_NAME = "Click";
    public static readonly Vector3 GUIDE_HAND_POS = new(0f, 25f, 0f), GUIDE_HAND_EULER = new(0f, 0f, 135f);

    /// <summary>The hand the extra-power guide put on the Shelter button, while it is there.</summary>
    public GameObject? extraPowerGuideHand;

    /// <summary>
    /// False both for a null handle and for a coroutine that has stopped without clearing it.
    /// </summary>
    public bool IsScrapAreaGuideRunning => coScrapAreaGuide is { IsRunning: true };
    public bool IsExtraPowerGuideRunning => coExtraPowerGuide is { IsRunning: true };

    // ---- The mercenary guide ----

    public void CheckScrapAreaGuide()
    {
        if (m_hasScrapAreaGuide || IsScrapAreaGuideRunning || WorldMgr.Instance.CurWorldID != GUIDE_WORLD) return;
        var room = RoomMgr.Instance.GetRoomGroup(GUIDE_WORLD)?.GetRoomInfo(SCRAP_GUIDE_ROOM);
        // A missing group or room counts as not ready, so the check can simply be repeated later.
        if (room is null || room.RoomState != RoomState.Unlock) return;
        coScrapAreaGuide = MyCoDelegator.Coroutine(ScrapAreaGuide());
    }

    private IEnumerator ScrapAreaGuide()
    {
        var windows = WindowMgr.Instance;
        while (windows.HasOpenWin<UnlockHouseWindow>()) yield return null;
        windows.CloseGroupWindow(0);
        windows.OpenWindow<TopDataWindow>();
        // Waits here until the view's own guide has finished; without a view that part is skipped
        // and the guide still counts as seen.
        if (scrapAreaView is not null) yield return scrapAreaView.ScrapWorkerGuide();
        windows.OpenWindow<BattleWindow>();
        // Set only after the whole sequence, so a guide cut short is not recorded as seen.
        HasScrapAreaGuide = true;
        coScrapAreaGuide = null;
    }

    // ---- The extra-power guide ----

    public void CheckExtraPowerGuide(BuildingGroup group, int roomID)
    {
        if (IsExtraPowerGuideRunning || roomID != GetExtraPowerGuideRoomID() || group.WorldID != GUIDE_WORLD) return;
        var extraPower = group.GetExtraPower(roomID);
        // The hand is meant to lead to something the player can build, so nothing starts if the
        // room has no extra power building, if it already stands, or if it is not in the list of
        // buildings that can be built.
        if (extraPower is null || extraPower.IsUnlock || !group.GetCanBuildingList(BuildingType.Shelter).Contains(extraPower)) return;
        coExtraPowerGuide = MyCoDelegator.Coroutine(ExtraPowerGuide());
    }

    private IEnumerator ExtraPowerGuide()
    {
        var windows = WindowMgr.Instance;
        yield return new WaitForSeconds(EXTRA_POWER_GUIDE_DELAY);
        while (windows.HasOpenWin<UnlockHouseWindow>()) yield return null;
        DialogWindow.ShowDialog(PLAYER_SPEAKER, EXTRA_POWER_LINE, 0);
        while (windows.HasOpenWin<DialogWindow>()) yield return null;
        // Only X and Z are passed on, with height 0; without a scrap area the camera goes to the
        // world origin.
        var area = scrapAreaView is not null ? scrapAreaView.Transform.Position : Vector3.Zero;
        CameraViewMgr.Instance.FocusMove(new Vector3(area.X, 0f, area.Z), static () => DialogWindow.ShowDialog(PLAYER_SPEAKER, BATTERY_LINE, 0));
        // The second line opens half a second into the focus: this first test passes at once.
        while (windows.HasOpenWin<DialogWindow>()) yield return null;
        // If the HUD is closed or lacks the button no hand is shown, but the guide still waits for
        // the build window.
        if (windows.HasOpenWin<BattleWindow>() && windows.GetWindow(nameof(BattleWindow)) is BattleWindow battle
            && battle.GetBottomBtnView(BottomBtnType.Shelter) is { } button)
        {
            var hand = ObjectPool.Instance.Get(CLICK_POOL, CLICK_NAME, false);
            if (hand is not null)
            {
                var t = hand.Transform;
                t.SetParent(button.ItemGO.Transform, false);
                t.LocalPosition = GUIDE_HAND_POS;
                t.LocalScale = Vector3.One;
                t.LocalEulerAngles = GUIDE_HAND_EULER;
                hand.SetActive(true);
                extraPowerGuideHand = hand;
            }
        }
        while (!windows.HasOpenWin<BuildWindow>()) yield return null;
        // Reached only once the build window opens, with no time limit, so until then the guide
        // counts as running and cannot start twice. The field is cleared with the recycling so
        // that it does not point at an object the pool may hand out again.
        if (extraPowerGuideHand is not null) ObjectPool.Instance.Recycle(extraPowerGuideHand, true);
        extraPowerGuideHand = null;
        coExtraPowerGuide = null;
    }
}
