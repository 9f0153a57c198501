namespace Burrowkeeps.Game;

/// <summary>What a research line raises.</summary>
public enum ResearchType
{
    WorkerSpeed = 0,
    WorkerCapacity = 1,
    WeaponDamage = 2,
    WeaponSpeed = 3,
    ResidentIncome = 4,
    ResidentSpeed = 5,
    Pickaxe = 6,
}
