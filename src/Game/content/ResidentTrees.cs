namespace Burrowkeeps.Game;

/// <summary>
/// The job trees of the residents' defence, the scrap yard and its guards, registered over the
/// shells of the same names.
/// </summary>
public static class ResidentTrees
{
    public const string HumanDefense = SurvivorView.DEFENSE_TREE;
    public const string ScrapWork = "ScrapWork", HelpMercenary = "HelpMercenary", ScrapGuard = "ScrapGuard";

    public static void Register()
    {
        // Back to the post first (that branch always fails), then a target, reach, and the blow.
        HumanTrees.Register(HumanDefense, static t => t.B
            .Selector()
                .Use<FindHumanDefensePoint>()
                .Sequence().Use<FindHumanDefenseZombie>().Use<CheckInHumanDefenseZombieRange>().Use<AttackHumanDefenseZombie>().End()
            .End());
        // A zombie close by is fought first (one farther off is let be); then dig at the wreck; else
        // walk to it (or home, carrying).
        HumanTrees.Register(ScrapWork, static t => t.B
            .Selector()
                .Sequence().Use<FindZombie>().Set("checkScrapArea", true).Set("outRangeClear", true).Use<CheckInZombieRange>().Use<AttackZombie>().End()
                .Sequence().Use<CheckInScrapRange>().Use<RecycleScrap>().End()
                .Use<FindScrap>()
            .End());
        HumanTrees.Register(HelpMercenary, static t => t.B
            .Sequence().Use<FindMercenary>().Use<FindZombie>().Set("checkScrapArea", true).Use<CheckInZombieRange>().Use<AttackZombie>().End());
        // The guard's own tree, preset on its "ExtraBT": hired it holds its protect point; either way it
        // fights what comes within its range and lets the rest of the world's zombies be.
        HumanTrees.Register(ScrapGuard, static t => t.B
            .Selector()
                .Sequence().Use<CheckScrapWorkerCanUse>().Use<FindProtectPoint>()
                    .Use<FindZombie>().Set("checkScrapArea", true).Set("outRangeClear", true).Use<CheckInZombieRange>().Use<AttackZombie>()
                .End()
                .Sequence().Use<FindZombie>().Set("checkScrapArea", true).Set("outRangeClear", true).Use<CheckInZombieRange>().Use<AttackZombie>().End()
            .End());
    }
}
