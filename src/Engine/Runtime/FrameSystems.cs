namespace Burrowkeeps.Engine;

/// <summary>Finds a module's frame system on the current loop, adding it on first use.</summary>
public static class FrameSystems
{
    public static T Get<T>() where T : class, IFrameSystem, new()
    {
        var loop = EngineLoop.Current;
        var s = loop.GetSystem<T>();
        if (s is null)
        {
            s = new T();
            loop.AddSystem(s);
        }
        return s;
    }
}
