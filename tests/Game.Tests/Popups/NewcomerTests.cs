/*
 * Tests the two reveal windows for newcomers: one shows a single human, choosing a gender root and
 * a look below it, and the other shows a worker and sends spawn messages when it closes. Each test
 * calls Start to build the small world, opens a window with its static OpenWindow and reads the
 * outcome from the window's Instance.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.Popups;

public sealed class NewcomerTests : PopupTestBase
{
    private const string Model = "Root/previewRoot/model/";

    [Fact]
    public void A_woman_shows_only_the_female_root_and_in_it_only_her_look()
    {
        Start();
        NewHumanWindow.OpenWindow(new RefHuman { Index = 103, Name = "Clara", PrefabName = "survivor_3", HumanGender = HumanGender.Female }, null);
        var w = NewHumanWindow.Instance!;
        Assert.False(Shown(w, Model + "MaleChar"));
        Assert.True(Shown(w, Model + "FemaleChar"));
        var female = w.newHumanPanel!.modelDic[HumanGender.Female];
        // A look is matched by its object name against PrefabName, so just one model of the female
        // list may be active.
        Assert.Equal(["survivor_3"], female.modelList.Where(m => m.ActiveSelf).Select(m => m.Name));
        Assert.Equal("Clara", w.newHumanPanel.txtName!.Value);
        // The stage draws only while the reveal is open.
        var preview = w.Transform.Find("Root/previewRoot")!.GameObject.GetComponent<UIPreview>()!;
        Assert.Contains(preview, UIPreview.Active);
        w.CloseWindow();
        // CloseWindow only begins the close. Settle runs 0.4 s, 24 frames, before the preview must
        // have left UIPreview.Active.
        Settle();
        Assert.DoesNotContain(preview, UIPreview.Active);
    }

    [Fact]
    public void A_look_the_models_lack_shows_the_genders_first_look_and_says_so_once()
    {
        Start();
        NewHumanWindow.OpenWindow(new RefHuman { Index = 150, Name = "Ada", PrefabName = "nobody_99", HumanGender = HumanGender.Male }, "Given", null);
        var male = NewHumanWindow.Instance!.newHumanPanel!.modelDic[HumanGender.Male];
        // No male look bears the name, so the entry at index 0 stands in and one log line tells of
        // it.
        Assert.Equal([male.modelList[0]], male.modelList.Where(m => m.ActiveSelf));
        Assert.Equal(1, Logs.Count("no Male look named nobody_99"));
        Assert.Equal("Given", NewHumanWindow.Instance.newHumanPanel.txtName!.Value);
    }

    [Fact]
    public void Closing_the_worker_reveal_sends_each_worker_without_a_view_in_save_order()
    {
        Start();
        var workers = HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Worker)!;
        var a = workers.AddHuman(201);
        var b = workers.AddHuman(202);
        var sent = new List<object>();
        Send.RegisterMsg(SendType.SpawnNewWorker, objs => sent.Add(objs[0]));
        NewWorkerWindow.OpenWindow(RefHuman.GetRef(202)!);
        NewWorkerWindow.Instance!.CloseWindow();
        Settle();
        // humanInfoList gives the expected order, and comparing whole lists also rules out a
        // worker sent twice.
        var expected = workers.humanInfoList.Cast<object>().ToList();
        Assert.Equal(expected, sent);
        // Without these two checks an empty list on both sides would pass.
        Assert.Contains(a, sent);
        Assert.Contains(b, sent);
    }
}
