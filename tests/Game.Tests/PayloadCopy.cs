namespace Burrowkeeps.Game.Tests;

/// <summary>A message payload kept past its delivery: lent number boxes take later sends' values, so numbers are boxed anew.</summary>
internal static class PayloadCopy
{
    public static object[] Of(object[] payload)
    {
        var copy = new object[payload.Length];
        for (int i = 0; i < payload.Length; i++) copy[i] = payload[i] is double d ? d : payload[i];
        return copy;
    }
}
