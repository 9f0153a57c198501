using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The props, vehicles and machines of the shelter world come with their own work; until then each
// class answers the calls the world, room and building views make of it, and does nothing more.



/// <summary>The rewarded truck on its road.</summary>
public sealed class ResTruckProxy : Behaviour
{
    public void Init() { }
    public void Recycle() { }
    public void StartMove() { }
}

/// <summary>The airdrop crate's landing point.</summary>
public sealed class AirdropProxy : Behaviour
{
    public void Init() { }
    public void Recycle() { }
    public void Show(bool show) { }
}

/// <summary>The shelter's door in the bus.</summary>
public sealed class DoorProxy : Behaviour { }
