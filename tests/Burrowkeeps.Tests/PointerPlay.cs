using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Tests;

/// <summary>The pointer as a player moves it, one frame of the loop per change.</summary>
internal static class PointerPlay
{
    public static void Pointer(EngineLoop loop, Vector2 at, bool held)
    {
        Input.SetFrame(at, held);
        loop.Step(1f / 60f);
    }

    public static void Tap(EngineLoop loop, Vector2 at)
    {
        Pointer(loop, at, true);
        Pointer(loop, at, false);
    }
}
