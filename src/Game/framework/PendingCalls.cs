namespace Burrowkeeps.Game;

/// <summary>
/// The calls the model makes into windows, views and managers whose own work is still to come; their
/// placeholder classes record each call here so that the model's side of the contract can be checked.
/// </summary>
public static class PendingCalls
{
    private static readonly List<string> s_calls = new();

    public static IReadOnlyList<string> Calls => s_calls;

    public static void Record(string call) => s_calls.Add(call);

    public static void Clear() => s_calls.Clear();
}
