using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>A stand-in service whose delays run on the engine's frame time.</summary>
public interface IServiceTick
{
    /// <summary>Advances the service's own timers by one frame of real (unscaled) time.</summary>
    void Tick(float unscaledDeltaSeconds);
}

/// <summary>
/// Drives the stand-in services from the frame loop, before the game's Update, so that their answers
/// arrive on the main thread at a frame boundary exactly as a platform SDK's callbacks would.
/// </summary>
public sealed class ServiceTicker : IFrameSystem
{
    private readonly List<IServiceTick> _services = new();

    public FramePhase Phase => FramePhase.Input;

    public void Add(IServiceTick service)
    {
        if (!_services.Contains(service)) _services.Add(service);
    }

    public void Remove(IServiceTick service) => _services.Remove(service);

    public void Run(EngineLoop loop)
    {
        float dt = loop.Time.UnscaledDeltaTime;
        for (int i = 0; i < _services.Count; i++)
        {
            try { _services[i].Tick(dt); }
            catch (Exception e) { Log.Exception(e, _services[i].GetType().Name); }
        }
    }
}
