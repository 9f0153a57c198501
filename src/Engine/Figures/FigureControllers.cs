/*
 * Builds the state machines that pick which clip a figure plays, and records which procedural
 * track poses each clip. For returns a kind's controller and builds it on the first request. A
 * builder declares the parameters, adds the clips through Clip, sets the default state and then
 * wires transitions through Go, which refers to states by clip name. Clip also fills the table
 * that MotionOf reads later to turn a playing clip into the motion that FigureMotions.Evaluate
 * switches on. One lock guards both the controller slots and that table.
 */
namespace Burrowkeeps.Engine.Figures;

/// <summary>The procedural track a clip plays on a figure's bones.</summary>
public enum FigureMotion
{
    /// <summary>
    /// Comes first so that it is also the enum's default value. Evaluate's default case poses it
    /// too, so a motion added here without a case there walks or stands.
    /// </summary>
    Locomotion,
    ClimbUpStart, ClimbUp, ClimbUpEnd,
    ClimbDownStart, ClimbDown, ClimbDownEnd,
    Dig, Hammer, Phone, Shot, MeleeHit, Hurt, Die, Lie, Rise, Sit, Sleep, Clean, Work,
    ZombieAttack, ZombieHitReact, ZombieDeath,
    BossRoar, BossAttack, BossRangeAttack, BossDeath,
}

/// <summary>
/// The animation controllers of the figures: the parameters, clips (names, lengths, string events)
/// and transitions that the characters' code drives. One shared controller per kind; each animator
/// keeps its own state. Every clip maps to the <see cref="FigureMotion"/> that poses it.
/// </summary>
public static class FigureControllers
{
    // Parameter names, as the characters' code sets them.
    public const string Speed = "speed";
    /// <summary>
    /// InClimb is a flag held while the figure is on the ladder; ClimbUp and ClimbDown are triggers
    /// that choose the direction and start the climb.
    /// </summary>
    public const string InClimb = "inClimb", ClimbUp = "climbUp", ClimbDown = "climbDown";
    public const string Injured = "Injured", Dead = "Dead", Dig = "Dig", MachineWork = "MachineWork", InFly = "InFly";
    public const string Melee = "Melee", IsADWorker = "IsADWorker", Sleep = "Sleep", Sit = "Sit", Weapon = "Weapon";
    /// <summary>Switches an interaction point may name: sweeping a room, working at a bench or a screen.</summary>
    public const string Clean = "Clean", Work = "Work";
    /// <summary>
    /// Shot, Hurt and MeleeHit, like Dig, Sleep, Sit, Clean and Work above, serve both as parameter
    /// names and as the names of the human clips they start, so changing one of these strings
    /// changes both.
    /// </summary>
    public const string Shot = "Shot", Hurt = "Hurt", HurtDead = "HurtDead", Reset = "Reset", TakePhone = "TakePhone", MeleeHit = "MeleeHit";
    public const string Attack = "Attack", Death = "Death", Roar = "Roar", AOE = "AOE";

    // Event texts the clips send through the model's relay.
    public const string DigEvent = "Dig", HammerEvent = "Hammer", ShotEvent = "Shot", MeleeHitEvent = "MeleeHit";
    /// <summary>
    /// The zombie's attack and both boss attacks send the same Hit text, so the text alone does not
    /// tell which attack landed.
    /// </summary>
    public const string HitEvent = "Hit", RoarEvent = "Roar";

    // Clips whose names and lengths the characters' code reads.
    public const string LocomotionClip = "Locomotion", ZombieLocomotionClip = "Zombie_Locomotion", BossLocomotionClip = "Boss_Locomotion";
    public const string RiseClip = "rise", ClimbUpEndClip = "Climb_up_end", ClimbDownEndClip = "Climb_down_end";
    public const string PhoneClip = "phone", PhoneFemaleClip = "phone_female";
    public const string ZombieAttackClip = "Zombie_Attack01", ZombieDeathClip = "Zombie_Idle_Death", ZombieHitReactClip = "Zombie_HitReact_Head";
    public const string RoarClip = "Roar", BossAttackClip = "atk_normal", BossRangeAttackClip = "atk_range", BossDeathClip = "dead02_inplace";

    /// <summary>
    /// Keyed by clip object, not by name: the male and female controllers each own a clip called
    /// Locomotion, and each needs its own entry.
    /// </summary>
    private static readonly Dictionary<AnimationClip, FigureMotion> s_motions = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Indexed by the numeric value of FigureKind, and filled lazily by For. A new kind whose value
    /// is 5 or more needs a longer array, or it falls back to slot 0.
    /// </summary>
    private static readonly AnimatorController?[] s_controllers = new AnimatorController?[5];
    private static readonly object s_lock = new();

    /// <summary>The shared controller of a kind: men and women differ only in the phone clip; both zombies share one.</summary>
    public static AnimatorController For(FigureKind kind)
    {
        int i = (int)kind;
        // The unsigned cast catches negative values as well, since -1 becomes 4294967295. Only the
        // index is replaced: if slot 0 is still empty, the switch below sees the unknown kind and
        // fills it with the male controller.
        if ((uint)i >= (uint)s_controllers.Length) i = 0;
        lock (s_lock)
        {
            // Building inside the lock keeps two callers from making two controllers for one slot,
            // and covers the writes that Clip makes to s_motions.
            return s_controllers[i] ??= kind switch
            {
                FigureKind.Woman => BuildHuman(female: true),
                FigureKind.Zombie or FigureKind.BigZombie => SharedZombie(),
                FigureKind.Boss => BuildBoss(),
                _ => BuildHuman(female: false),
            };
        }
    }

    /// <summary>
    /// Runs under the lock held by For. Whichever zombie kind is asked for first builds the
    /// controller; the other finds it in the first one's slot, and For stores the same object in
    /// its own slot too.
    /// </summary>
    private static AnimatorController SharedZombie()
    {
        var existing = s_controllers[(int)FigureKind.Zombie] ?? s_controllers[(int)FigureKind.BigZombie];
        return existing ?? BuildZombie();
    }

    /// <summary>The motion a clip plays; locomotion for a clip no figure controller made.</summary>
    public static FigureMotion MotionOf(AnimationClip? clip)
    {
        if (clip is null) return FigureMotion.Locomotion;
        // Takes the same lock as For because a first request for another kind may be adding
        // entries to the dictionary, which must not be read during a write.
        lock (s_lock) return s_motions.TryGetValue(clip, out var m) ? m : FigureMotion.Locomotion;
    }

    /// <summary>
    /// Adds the clip, its state and its motion entry together, so no clip made here is missing from
    /// MotionOf. It takes no lock itself and must be called only from a builder running under For.
    /// Returning the clip lets the caller chain its string event.
    /// </summary>
    private static AnimationClip Clip(AnimatorController c, string name, float length, FigureMotion motion, bool loop = false)
    {
        var clip = c.AddClip(name, length, loop);
        c.AddState(clip);
        s_motions[clip] = motion;
        return clip;
    }

    /// <summary>
    /// With a null exitTime the transition waits on its conditions alone; with a value and no
    /// conditions it waits on that share of the clip, where 1 is the end.
    /// </summary>
    private static void Go(AnimatorController c, string? from, string to, float? exitTime, params AnimatorCondition[] conditions) =>
        c.AddTransition(new AnimatorTransition { From = from, To = to, ExitTime = exitTime, Conditions = conditions });

    private static AnimatorCondition If(string p) => new(p, AnimatorConditionMode.If);
    private static AnimatorCondition IfNot(string p) => new(p, AnimatorConditionMode.IfNot);

    private static AnimatorController BuildHuman(bool female)
    {
        var c = new AnimatorController(female ? "FemaleChar" : "MaleChar");
        c.AddParameter(Speed, AnimatorParameterType.Float).AddParameter(Weapon, AnimatorParameterType.Int);
        foreach (var b in (string[])[InClimb, Injured, Dead, Dig, MachineWork, InFly, Melee, IsADWorker, Sleep, Sit, Clean, Work])
            c.AddParameter(b, AnimatorParameterType.Bool);
        foreach (var t in (string[])[ClimbUp, ClimbDown, Shot, Hurt, HurtDead, Reset, TakePhone, MeleeHit])
            c.AddParameter(t, AnimatorParameterType.Trigger);

        // Only the name differs between the sexes; length, motion and transitions are the same.
        // The state lists below must use this local, not either constant.
        string phone = female ? PhoneFemaleClip : PhoneClip;
        Clip(c, LocomotionClip, 1f, FigureMotion.Locomotion, loop: true);
        Clip(c, "Climb_up_start", 0.5f, FigureMotion.ClimbUpStart);
        Clip(c, "Climb_up", 0.8f, FigureMotion.ClimbUp, loop: true);
        Clip(c, ClimbUpEndClip, 1.2f, FigureMotion.ClimbUpEnd);
        Clip(c, "Climb_down_start", 0.5f, FigureMotion.ClimbDownStart);
        Clip(c, "Climb_down", 0.8f, FigureMotion.ClimbDown, loop: true);
        Clip(c, ClimbDownEndClip, 1f, FigureMotion.ClimbDownEnd);
        Clip(c, Dig, 1f, FigureMotion.Dig, loop: true).AddStringEvent(0.55f, DigEvent);
        Clip(c, "Hammer", 0.8f, FigureMotion.Hammer, loop: true).AddStringEvent(0.42f, HammerEvent);
        Clip(c, phone, 3.2f, FigureMotion.Phone);
        // The event at 0.12 s of 0.45 s is a share of about 0.27, which is where Recoil's kick
        // peaks. Changing the length moves that share and parts the event from the pose.
        Clip(c, Shot, 0.45f, FigureMotion.Shot).AddStringEvent(0.12f, ShotEvent);
        Clip(c, MeleeHit, 0.6f, FigureMotion.MeleeHit).AddStringEvent(0.25f, MeleeHitEvent);
        Clip(c, Hurt, 0.4f, FigureMotion.Hurt);
        Clip(c, "die", 1.2f, FigureMotion.Die);
        Clip(c, "lie", 2f, FigureMotion.Lie, loop: true);
        Clip(c, RiseClip, 1.6f, FigureMotion.Rise);
        Clip(c, Sit, 4f, FigureMotion.Sit, loop: true);
        Clip(c, Sleep, 4f, FigureMotion.Sleep, loop: true);
        Clip(c, Clean, 1.6f, FigureMotion.Clean, loop: true);
        Clip(c, Work, 2f, FigureMotion.Work, loop: true);
        c.DefaultState = LocomotionClip;

        // Falling over comes first: from anything alive, by the trigger or by the flag alone.
        string[] alive = [LocomotionClip, "Climb_up_start", "Climb_up", ClimbUpEndClip, "Climb_down_start", "Climb_down", ClimbDownEndClip,
            Dig, "Hammer", phone, Shot, MeleeHit, Hurt, RiseClip, Sit, Sleep, Clean, Work];
        Go(c, null, "die", null, If(HurtDead));
        // The list leaves out die and lie, so a Dead flag that stays set does not start the fall
        // over again.
        foreach (var s in alive) Go(c, s, "die", null, If(Dead));
        Go(c, "die", "lie", 1f);
        // The figure stays down only while Dead is set. With the HurtDead trigger alone it falls
        // for 1.2 s, reaches lie, finds Dead false and goes on to rise.
        Go(c, "lie", RiseClip, null, IfNot(Dead));
        Go(c, RiseClip, LocomotionClip, 1f);

        // Ladders and one-shot actions start only from standing states: a dead worker neither climbs nor shoots.
        string[] standing = [LocomotionClip, Dig, "Hammer", phone, Shot, MeleeHit, Hurt, Sit, Sleep, Clean, Work];
        foreach (var s in standing)
        {
            Go(c, s, "Climb_up_start", null, If(ClimbUp));
            Go(c, s, "Climb_down_start", null, If(ClimbDown));
        }
        Go(c, "Climb_up_start", "Climb_up", 1f);
        Go(c, "Climb_down_start", "Climb_down", 1f);
        // The start clips do not test InClimb, so the caller has their 0.5 s to set it. If it is
        // still false when the climbing loop begins, the figure goes straight on to the end clip.
        Go(c, "Climb_up", ClimbUpEndClip, null, IfNot(InClimb));
        Go(c, "Climb_down", ClimbDownEndClip, null, IfNot(InClimb));
        // The game walks on after a third of the top-out and half of the step-off.
        Go(c, ClimbUpEndClip, LocomotionClip, 1f / 3f);
        // That is 0.4 s of the 1.2 s top-out and 0.5 s of the 1 s step-off. Evaluate multiplies
        // the clip's progress by 3 and by 2 so that the blend into walking is complete at these
        // same points; change the two together.
        Go(c, ClimbDownEndClip, LocomotionClip, 0.5f);

        foreach (var s in standing)
        {
            Go(c, s, Shot, null, If(Shot));
            Go(c, s, MeleeHit, null, If(MeleeHit));
            Go(c, s, phone, null, If(TakePhone));
        }
        // Narrower than the standing list: a hit does not interrupt a call or sleep, nor restart a
        // flinch already playing.
        foreach (var s in (string[])[LocomotionClip, Dig, "Hammer", Sit, Shot, MeleeHit, Clean, Work]) Go(c, s, Hurt, null, If(Hurt));
        foreach (var s in (string[])[Shot, MeleeHit, Hurt, phone])
        {
            Go(c, s, LocomotionClip, null, If(Reset));
            // Played to the end, a one-shot returns to locomotion rather than to what it
            // interrupted. A digger who shoots passes through locomotion and digs again if the Dig
            // flag is still set.
            Go(c, s, LocomotionClip, 1f);
        }

        // Held activities follow their flags.
        Go(c, LocomotionClip, Dig, null, If(Dig));
        // Held activities have no direct links to each other, so going from digging to sitting
        // takes two transitions, by way of locomotion.
        Go(c, Dig, LocomotionClip, null, IfNot(Dig));
        Go(c, LocomotionClip, "Hammer", null, If(MachineWork));
        Go(c, "Hammer", LocomotionClip, null, IfNot(MachineWork));
        Go(c, LocomotionClip, Sleep, null, If(Sleep));
        Go(c, Sleep, LocomotionClip, null, IfNot(Sleep));
        Go(c, LocomotionClip, Sit, null, If(Sit));
        Go(c, Sit, LocomotionClip, null, IfNot(Sit));
        Go(c, LocomotionClip, Clean, null, If(Clean));
        Go(c, Clean, LocomotionClip, null, IfNot(Clean));
        Go(c, LocomotionClip, Work, null, If(Work));
        Go(c, Work, LocomotionClip, null, IfNot(Work));
        return c;
    }

    private static AnimatorController BuildZombie()
    {
        var c = new AnimatorController("Zombie");
        c.AddParameter(Speed, AnimatorParameterType.Float);
        foreach (var t in (string[])[Attack, Hurt, Reset, Death]) c.AddParameter(t, AnimatorParameterType.Trigger);
        Clip(c, ZombieLocomotionClip, 1.2f, FigureMotion.Locomotion, loop: true);
        Clip(c, ZombieAttackClip, 1.1f, FigureMotion.ZombieAttack).AddStringEvent(0.45f, HitEvent);
        Clip(c, ZombieHitReactClip, 0.6f, FigureMotion.ZombieHitReact);
        Clip(c, ZombieDeathClip, 1.4f, FigureMotion.ZombieDeath);
        c.DefaultState = ZombieLocomotionClip;

        // The death clip has no way out and is not in this list, so a dead zombie stays in it and
        // a second Death trigger does not replay it.
        foreach (var s in (string[])[ZombieLocomotionClip, ZombieAttackClip, ZombieHitReactClip]) Go(c, s, ZombieDeathClip, null, If(Death));
        Go(c, ZombieLocomotionClip, ZombieAttackClip, null, If(Attack));
        // An attack may cut a hit reaction short, but Hurt is wired only from locomotion, so a hit
        // does not break off an attack.
        Go(c, ZombieHitReactClip, ZombieAttackClip, null, If(Attack));
        Go(c, ZombieLocomotionClip, ZombieHitReactClip, null, If(Hurt));
        foreach (var s in (string[])[ZombieAttackClip, ZombieHitReactClip])
        {
            Go(c, s, ZombieLocomotionClip, null, If(Reset));
            Go(c, s, ZombieLocomotionClip, 1f);
        }
        return c;
    }

    private static AnimatorController BuildBoss()
    {
        var c = new AnimatorController("bossZombie");
        c.AddParameter(Speed, AnimatorParameterType.Float);
        foreach (var t in (string[])[Roar, Reset, Attack, AOE, Death]) c.AddParameter(t, AnimatorParameterType.Trigger);
        Clip(c, BossLocomotionClip, 1.6f, FigureMotion.Locomotion, loop: true);
        // The event at 0.5 s of 2.4 s is a share of about 0.21, inside the 0.18 to 0.22 window
        // where the Roar pose fades in its shaking.
        Clip(c, RoarClip, 2.4f, FigureMotion.BossRoar).AddStringEvent(0.5f, RoarEvent);
        // The hit lands before half of each attack: the game waits half the clip before it moves on.
        Clip(c, BossAttackClip, 1.4f, FigureMotion.BossAttack).AddStringEvent(0.55f, HitEvent);
        // 0.85 s of 2 s is a share of 0.425, just after Slam brings the fists fully down at 0.42.
        Clip(c, BossRangeAttackClip, 2f, FigureMotion.BossRangeAttack).AddStringEvent(0.85f, HitEvent);
        Clip(c, BossDeathClip, 2.6f, FigureMotion.BossDeath);
        c.DefaultState = BossLocomotionClip;

        string[] alive = [BossLocomotionClip, RoarClip, BossAttackClip, BossRangeAttackClip];
        foreach (var s in alive) Go(c, s, BossDeathClip, null, If(Death));
        // The boss has no Hurt trigger, and its roar and attacks start only from locomotion, so
        // one action must end or be Reset before the next begins.
        Go(c, BossLocomotionClip, RoarClip, null, If(Roar));
        Go(c, BossLocomotionClip, BossAttackClip, null, If(Attack));
        Go(c, BossLocomotionClip, BossRangeAttackClip, null, If(AOE));
        foreach (var s in (string[])[RoarClip, BossAttackClip, BossRangeAttackClip])
        {
            Go(c, s, BossLocomotionClip, null, If(Reset));
            Go(c, s, BossLocomotionClip, 1f);
        }
        return c;
    }
}
