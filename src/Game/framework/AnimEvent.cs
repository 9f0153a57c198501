using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Relays the animation events of a model's clips to code: "StringEvent" with a text, "IntEvent" with a
/// number. Handlers are called over the list as it stood when the event came, so a handler may remove
/// itself or others while it runs.
/// </summary>
public sealed class AnimEvent : Behaviour, IAnimationEventReceiver
{
    public Action<string>? stringAction;
    public Action<int>? intAction;

    public void AddMsg(Action<string> handler) => stringAction += handler;

    public void ClearMsg(Action<string> handler) => stringAction -= handler;

    public void StringEvent(string eventString) => stringAction?.Invoke(eventString);

    public void IntEvent(int eventValue) => intAction?.Invoke(eventValue);

    void IAnimationEventReceiver.OnAnimationEvent(AnimationEvent e)
    {
        switch (e.FunctionName)
        {
            case "StringEvent": StringEvent(e.StringParameter); break;
            case "IntEvent": IntEvent(e.IntParameter); break;
        }
    }
}
