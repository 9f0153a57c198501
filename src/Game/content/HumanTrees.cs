using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The humans' behaviour trees at "BD/…": the permanent "BaseBT", the resident's "Interact", and
/// the other job trees under the names the job choosers swap in. A job whose tasks are not built yet
/// is a tree that hands the human straight back to its chooser, so nobody stands frozen in it.
/// </summary>
public static class HumanTrees
{
    public const string BaseBT = "BaseBT";
    public const string Interact = "Interact";

    /// <summary>Job trees that hand the human back until their tasks come.</summary>
    public static readonly string[] ShellJobs =
        ["ScrapWork", "HumanDefense", "HelpMercenary"];

    /// <summary>Tasks that only work after a range check of their tree: the task, then the check it relies on.</summary>
    public static readonly (Type Task, Type Check)[] NeedsCheck =
    [
        (typeof(FindInteractPoint), typeof(CheckInInteractRange)),
        (typeof(DoInteract), typeof(CheckInInteractRange)),
        (typeof(CheckResPoint), typeof(CheckInResRange)),
        (typeof(GetRes), typeof(CheckInResRange)),
        (typeof(FindResPoint), typeof(CheckInResRange)),
        (typeof(FindBuildPoint), typeof(CheckInBuildRange)),
        (typeof(StartDig), typeof(CheckInDigRange)),
        (typeof(PickChip), typeof(CheckPickChip)),
        (typeof(DoMining), typeof(CheckInMineRange)),
    ];

    private static bool s_registered;

    public static void Register()
    {
        if (s_registered && Resources.IsRegistered("BD/" + BaseBT)) return;
        s_registered = true;
        Register(BaseBT, static t => t.B
            .Selector()
                .Sequence().Task<CheckHumanState>().Set("checkState", HumanState.Move).Use<MoveToTarget>().End()
                .Sequence().Task<CheckHumanState>().Set("checkState", HumanState.OnMeshLink).Use<OnMeshLink>().End()
                .Sequence().Use<CheckHumanIdle>().Use<HumanIdle>().End()
            .End());
        // The range check comes first: the walk order is given again each time the tree starts on an
        // idle human, so a walk-first shape would never get past the arrival.
        Register(Interact, static t => t.B
            .Selector()
                .Sequence().Use<CheckInInteractRange>().Set("checkRnage", 1f)
                    .Parallel().Use<DoInteract>().Use<MoveInteractPath>().End()
                .End()
                .Use<FindInteractPoint>()
            .End());
        // Fetch while anything is still to fetch, then deliver; each branch checks its range before walking.
        Register("BuildWork", static t => t.B
            .Selector()
                .Sequence().Use<CheckNeedRes>().Fetch()
                .End()
                .Sequence().Use<CheckInBuildRange>().Use<SetResToBuild>().End()
                .Use<FindBuildPoint>()
            .End());
        Register("DigWork", static t => t.B
            .Selector()
                .Sequence().Use<CheckInDigRange>().Use<StartDig>().End()
                .Use<FindDigPoint>()
            .End());
        // Fetch the machine's input with the build job's fetch tasks, hand it over, wait out the machining.
        Register("MachineWork", static t => t.B
            .Selector()
                .Sequence().Use<CheckMachineNeedRes>().Fetch()
                .End()
                .Sequence().Use<CheckInMachineRange>().Use<SetResToMachine>().Use<MachiningRes>().End()
                .Use<FindMachine>()
            .End());
        // A zombie that comes for the miner is fought first; else dig at the mine, or walk there (or home).
        Register("MineWork", static t => t.B
            .Selector()
                .Sequence().Use<FindZombie>().Set("outRangeClear", true).Use<CheckInZombieRange>().Use<AttackZombie>().End()
                .Sequence().Use<CheckInMineRange>().Use<DoMining>().End()
                .Use<FindMine>()
            .End());
        Register("Defense", static t => t.B
            .Selector()
                .Sequence().Use<CheckPickChip>().Use<PickChip>().End()
                .Sequence().Use<CheckZombieCount>().Use<FindZombie>().Use<CheckInZombieRange>().Use<AttackZombie>().End()
                .Use<CheckHasNeedChip>()
                .Use<FindDefensePoint>()
            .End());
        Register("DefenseZombieHorde", static t => t.B
            .Selector()
                .Sequence().Use<FindZombieHordeZombie>().Use<CheckInZombieHordeZombieRange>().Use<AttackZombieHordeZombie>().End()
                .Use<FindZombieHordeDefensePoint>()
            .End());
        Register("DefeatBoss", static t => t.B
            .Sequence().Use<FindBoss>().Use<FindZombie>().Use<CheckInZombieRange>().Use<AttackZombie>().End());
        foreach (var name in ShellJobs) Register(name, static t => t.B.Use<LeaveJob>());
        ResidentTrees.Register();
    }

    /// <summary>Builds and registers a tree, failing loudly when a task lacks the check it relies on.</summary>
    public static BehaviourTreeAsset Register(string name, Action<TreeWriter> write) =>
        BehaviourTreeAsset.Register(name, b =>
        {
            var w = new TreeWriter(b);
            write(w);
            foreach (var (task, check) in NeedsCheck)
                if (w.Used.Contains(task) && !w.Used.Contains(check))
                    throw new BehaviourTreeException($"Behaviour tree '{name}': '{task.Name}' needs '{check.Name}' in the same tree");
        });

    /// <summary>Writes a tree and remembers which task kinds it uses.</summary>
    public sealed class TreeWriter(BehaviourTreeBuilder builder)
    {
        public readonly HashSet<Type> Used = new();
        public TreeWriter B => this;

        public TreeWriter Use<T>() where T : BehaviourTask, new()
        {
            builder.Task<T>();
            Used.Add(typeof(T));
            return this;
        }

        public TreeWriter Task<T>() where T : BehaviourTask, new() => Use<T>();
        public TreeWriter Set(string field, object? value) { builder.Set(field, value); return this; }
        public TreeWriter Selector() { builder.Selector(); return this; }
        public TreeWriter Sequence() { builder.Sequence(); return this; }
        public TreeWriter Parallel() { builder.Parallel(); return this; }
        public TreeWriter End() { builder.End(); return this; }

        /// <summary>The fetch of the needed kind: take from the pile in reach, or handle it being empty; else walk to it.</summary>
        public TreeWriter Fetch() => B
            .Selector()
                .Sequence().Use<CheckInResRange>()
                    .Selector()
                        .Sequence().Use<CheckResPoint>().Use<GetRes>().End()
                        .Use<CancelGetRes>()
                    .End()
                .End()
                .Use<FindResPoint>()
            .End();
    }
}

/// <summary>The job of a tree whose tasks are still to come: clears the tree, so the human chooses again (a worker given a car frees it).</summary>
public sealed class LeaveJob : BaseHumanAction
{
    public override TaskResult OnUpdate()
    {
        if (humanView is WorkerView { targetScrapPoint: not null } worker) worker.EndScrapWork();
        else humanView?.ClearBD();
        return TaskResult.Success;
    }
}
