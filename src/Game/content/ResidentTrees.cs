namespace Burrowkeeps.Game;

/// <summary>
/// The job trees of the residents' defence, the scrap yard and its guards, registered over the
/// shells of the same names.
/// </summary>
public static class ResidentTrees
{
    public const string HumanDefense = SurvivorView.DEFENSE_TREE;

    public static void Register()
    {
        // Back to the post first (that branch always fails), then a target, reach, and the blow.
        HumanTrees.Register(HumanDefense, static t => t.B
            .Selector()
                .Use<FindHumanDefensePoint>()
                .Sequence().Use<FindHumanDefenseZombie>().Use<CheckInHumanDefenseZombieRange>().Use<AttackHumanDefenseZombie>().End()
            .End());
    }
}
