namespace Burrowkeeps.Game;

/// <summary>The world boss: a zombie twice a worker's height that roars, stuns and slams a ring.</summary>
public class BossZombieView : ZombieView
{
    public bool isRoar;

    public bool IsRoaring => isRoar;
}
