/*
 * Covers the lifetime of the two kinds of singleton: plain objects created on first use, and
 * components that live on a scene object. Component tests step the loop because destruction takes
 * effect only at the end of a frame. The last test compares the coroutine runners MyCoDelegator
 * and CoDelegator, where stopping all tasks of one must leave the other running.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public class SingletonTests : GameTestBase
{
    private sealed class Plain : Singleton<Plain> { public int Value; }

    [Fact]
    public void PlainSingleton_IsCreatedOnceOnFirstUse()
    {
        Plain.Instance.Value = 3;
        Assert.Same(Plain.Instance, Plain.Instance);
        Assert.Equal(3, Plain.Instance.Value);
        SingletonRegistry.ResetAll();
        // The 3 set earlier is gone, which shows that ResetAll dropped the instance and this
        // access made a new one.
        Assert.Equal(0, Plain.Instance.Value);
    }

    [Fact]
    public void ComponentSingleton_CreatesAnObjectNamedAfterTheType()
    {
        var d = MyCoDelegator.Instance;
        Assert.Equal("MyCoDelegator", d.GameObject.Name);
        Assert.Same(d, MyCoDelegator.Instance);
        Assert.Same(d.GameObject, GameObject.Find("MyCoDelegator"));
    }

    [Fact]
    public void ComponentSingleton_FindsOnePlacedInTheScene()
    {
        var placed = new GameObject("Start").AddComponent<CoDelegator>();
        Assert.Same(placed, CoDelegator.Instance);
    }

    [Fact]
    public void SecondComponent_RemovesItselfAtFrameEnd_WithWarning()
    {
        var first = CoDelegator.Instance;
        var other = new GameObject("Other");
        var second = other.AddComponent<CoDelegator>();
        Assert.True(Logs.Contains("has instance destory CoDelegator"));
        Assert.True(other != null); // still there until the frame ends
        Loop.Step(0.016f);
        // Written with == and not Assert.Null because the variable still holds a reference; the
        // engine object's own comparison reports it as null once destroyed. The whole object goes,
        // not just the extra component.
        Assert.True(other == null);
        Assert.True(second == null);
        Assert.Same(first, CoDelegator.Instance);
    }

    [Fact]
    public void DestroyedInstance_IsReplacedOnNextAsk()
    {
        var first = CoDelegator.Instance;
        EngineObject.Destroy(first.GameObject);
        // Destroy only marks the object, so a frame has to end before the next access can find the
        // instance gone.
        Loop.Step(0.016f);
        var second = CoDelegator.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void WorldTasks_StopAllAtOnce_GlobalTasksGoOn()
    {
        int world = 0, global = 0;
        var w = MyCoDelegator.Coroutine(Count(() => world++));
        var g = CoDelegator.Coroutine(Count(() => global++));
        Loop.Run(2);
        MyCoDelegator.StopAll();
        Loop.Run(2);
        Assert.False(w.IsRunning);
        Assert.True(g.IsRunning);
        // A coroutine runs up to its first yield as soon as it is started, so the counts are 1 + 2
        // frames for the stopped task and 1 + 4 for the other.
        Assert.Equal(3, world);
        Assert.Equal(5, global);
        CoDelegator.StopCoroutineEx(g);
        Assert.False(g.IsRunning);
    }

    private static System.Collections.IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
