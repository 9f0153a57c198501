/*
 * Gives HUD tests a ready world plus short helpers for opening windows, reaching their children
 * and stepping frames. The constructor sets input, screen, tables and templates, but the model
 * runs only once a test calls Start, so a test can put its own Buildings or Research table in
 * between. Dispose puts the sound hook and the input state back, because both are static and would
 * leak into the next test.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game.Tests.Construction;

namespace Burrowkeeps.Game.Tests.Hud;

/// <summary>
/// A small world 100 (rooms 100, 300 and 700, a few buildings, two research lines), the offer and
/// advert managers, a phone-sized screen and the real window templates.
/// </summary>
public abstract class HudTestBase : ConstructionTestBase
{
    protected HudTestBase()
    {
        Input.Reset();
        Input.ScreenSize = new Vector2(720, 1280);
        Util.PlaySound = _ => { };
        Rooms(Room(100), Room(300, "BedRoom", 1), Room(700, "Institute", 3));
        Buildings(
            B(10101, "Sofa", cash: 50), B(10501, "Generator", res: "Metal,Chip", nums: "12,5", cash: 150),
            B(10601, "Workbench", type: "Machine", res: "Metal,Crystal", nums: "10,5", cash: 100));
        Research(
            "1|Worker Capacity|Carry {0}|icon_workercapacity|WorkerCapacity|10|1|1|100|50",
            "2|Worker Speed|Faster {0}|icon_workerspeed|WorkerSpeed|10|1|0.05|100|50");
        UITemplates.Register();
    }

    protected void Start(double gold = 5000, bool room300 = true, bool room700 = true)
    {
        StartModel(gold);
        Rooms100.GetRoomInfo(100)!.ChangeState(RoomState.Unlock);
        if (room300) Rooms100.GetRoomInfo(300)!.ChangeState(RoomState.Unlock);
        if (room700) Rooms100.GetRoomInfo(700)!.ChangeState(RoomState.Unlock);
        ADRewardMgr.Instance.Init();
        TQSDKMgr.Instance.Init();
        BoostMgr.Instance.Init();
        // Drops the calls recorded during setup, so Toasts holds only what the test itself caused.
        PendingCalls.Clear();
    }

    protected static ADRewardInfo Offer(ADRewardType type) => ADRewardMgr.Instance.GetADRewardInfo(type)!;

    protected static void SetOffer(ADRewardType type, ADRewardState state, float elapsed = 0f)
    {
        var info = Offer(type);
        info.isLock = false;
        info.SetState(state);
        // Only an offer in use gets a useTime. The elapsed time is written last, so nothing done
        // by SetState can overwrite it.
        if (state == ADRewardState.InUse) info.useTime = info.GetUseTime();
        info.curTime = elapsed;
    }

    protected (TopDataWindow top, BattleWindow battle) OpenHud()
    {
        WindowMgr.Instance.OpenWindow<TopDataWindow>();
        WindowMgr.Instance.OpenWindow<BattleWindow>();
        return (TopDataWindow.Instance!, BattleWindow.Instance!);
    }

    /// <summary>
    /// A missing child and a missing component both end in an exception that names the type and
    /// path, not in a null reference.
    /// </summary>
    protected static T Child<T>(BaseWindow window, string path) where T : Component =>
        window.Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException("no " + typeof(T).Name + " at " + path);

    /// <summary>The window made from its template holds every one of the paths.</summary>
    protected void AssertTemplatePaths(string window, string[] paths)
    {
        Start();
        var w = WindowMgr.Instance.GetWindow(window);
        Assert.NotNull(w);
        foreach (var p in paths) Assert.True(w!.Transform.Find(p) is not null, window + " lacks " + p);
    }

    protected static bool Shown(BaseWindow window, string path) =>
        window.Transform.Find(path)?.GameObject.ActiveSelf ?? throw new Xunit.Sdk.XunitException("no child " + path);

    protected static void Click(Button? b) => (b ?? throw new Xunit.Sdk.XunitException("no button")).OnClick.Invoke();

    /// <summary>
    /// With the default step, 30 frames are half a second of loop time and 20 frames a third.
    /// </summary>
    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Loop.Step(dt);
    }

    /// <summary>
    /// Evaluated anew at each read, so it reflects the calls up to that moment, each cut down to
    /// the message text.
    /// </summary>
    protected IEnumerable<string> Toasts => PendingCalls.Calls.Where(c => c.StartsWith("TQMsgTipWindow.ShowTip ")).Select(c => c["TQMsgTipWindow.ShowTip ".Length..]);

    public override void Dispose()
    {
        Util.PlaySound = Util.DefaultPlaySound;
        Input.Reset();
        base.Dispose();
    }
}
