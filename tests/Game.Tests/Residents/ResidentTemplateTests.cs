/*
 * Builds the resident and funeral templates from the registered content and looks up the children
 * and components that game code finds by name. A renamed or missing child then fails here and not
 * in the middle of play. RegisterAll has to come first, since the pool can only build what has
 * been registered under a group and a name.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Residents;

/// <summary>The guard, mercenary, body and funeral templates build with every child the code looks up.</summary>
public sealed class ResidentTemplateTests : GameTestBase
{
    [Fact]
    public void Every_resident_template_builds_with_the_children_code_looks_up()
    {
        GameContent.RegisterAll();
        var pool = ObjectPool.Instance;

        var guard = pool.Get("Human", "ScrapWorkerView")!;
        var guardModel = guard.Transform.Find("Root/MaleChar")!;
        // The gun is reached through the model's proxy and not by a full path, so the proxy's
        // humanTool link is tested along with the child.
        Assert.NotNull(guardModel.GameObject.GetComponent<HumanModelProxy>()!.humanTool!.Transform.Find("gun2"));
        Assert.NotNull(guard.Transform.Find("ExtraBT")!.GameObject.GetComponent<BehaviourTree>());

        var merc = pool.Get("Human", "ADWorkerView")!;
        Assert.NotNull(merc.Transform.Find("Tip"));
        Assert.NotNull(Util.GetChildControl<Image>(merc, "Tip/icon"));
        Assert.NotNull(merc.Transform.Find("AD_stateFX"));
        Assert.NotNull(merc.GetComponent<BoxCollider>());
        Assert.NotNull(merc.Transform.Find("ExtraBT"));

        var mercModel = pool.Get("Human", "ADWorkerChar")!;
        Assert.NotNull(mercModel.Transform.Find("model/worker_ad"));
        var tools = mercModel.GetComponent<HumanModelProxy>()!.humanTool!.Transform;
        Assert.NotNull(tools.Find("minigun"));
        Assert.NotNull(tools.Find("minigun1"));
        // Searched at any depth, so these two may move within the model as long as they keep their
        // names.
        Assert.NotNull(mercModel.Transform.FindDeep("helmet"));
        Assert.NotNull(mercModel.Transform.FindDeep("vest"));

        foreach (var body in new[] { "FemaleChar_funeral", "MaleChar_funeral" })
        {
            var looks = pool.Get("Human", body)!.Transform.Find("model")!;
            // Both bodies must carry a child for each look name, or a dead person with a missing
            // look would have nothing to show.
            foreach (var name in HumanLooks.Names()) Assert.NotNull(looks.Find(name));
        }

        Assert.True(Resources.IsRegistered("Prefab/World/Funeral"));
        var funeral = pool.Get("World", "Funeral")!;
        Assert.NotNull(funeral.Transform.Find("FuneralPos"));
        // Passing true counts inactive children as well, so posts that start hidden still count
        // towards the three.
        Assert.True(funeral.GetComponentsInChildren<Transform>(true).Count(t => t.GameObject.Name == "pos") >= 3);
        Assert.NotNull(funeral.GetComponentInChildren<Camera>(true));
        Assert.NotNull(funeral.GetComponentInChildren<DirectionalLight>(true));

        foreach (var tree in new[] { "HumanDefense" })
            Assert.NotNull(pool.GetObj<BehaviourTreeAsset>("BD", tree, true));
    }
}
