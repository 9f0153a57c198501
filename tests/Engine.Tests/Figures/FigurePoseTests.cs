/*
 * Drives figures through animator parameters and through moving their transforms, then reads the
 * resulting angles from FigureAnimator.Pose and the world positions of bones and sockets. A
 * parameter set on the Animator reaches the pose only when the loop steps, so each test changes
 * its inputs, runs some frames and then asserts. Run supplies those frames at a fixed 1/60 s,
 * which makes fades and strides repeatable. One theory skips the loop and calls
 * FigureMotions.Evaluate directly with extreme inputs.
 */
using System.Numerics;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Engine.Tests.Figures;

/// <summary>Poses on the bones: fades, sockets, feet that stay planted, numbers that stay finite.</summary>
public class FigurePoseTests : EngineTestBase
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Steps whole frames until the time is used up. The small margin absorbs float rounding in t,
    /// which could otherwise add a frame: Run(0.5f) gives 30 steps and Run(0.06f) gives 4.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Frame) Loop.Step(Frame);
    }

    [Fact]
    public void A_new_clip_fades_in_over_the_cross_fade_time()
    {
        var f = FigureBuilder.Build(FigureKind.Man);
        var a = f.GetComponent<Animator>()!;
        var fa = f.GetComponent<FigureAnimator>()!;
        Run(0.5f);
        // Pose angles are in degrees, and a more negative X swings the upper arm further up and
        // forward.
        float before = fa.Pose[FigureBone.UpperArmR].X;
        a.SetTrigger("Shot");
        Loop.Step(Frame);
        Assert.Equal(FigureMotion.Shot, fa.Motion);
        float first = fa.Pose[FigureBone.UpperArmR].X;
        // The samples fall 1, 5 and 11 frames after the trigger, so the middle one lands inside
        // the fade and the last one after it.
        Run(0.06f);
        float mid = fa.Pose[FigureBone.UpperArmR].X;
        Run(0.1f);
        float aimed = fa.Pose[FigureBone.UpperArmR].X;

        Assert.Equal(1f, fa.CrossFade);
        Assert.InRange(aimed, -95f, -75f);                 // the arm is up, aiming
        Assert.True(first > mid && mid > aimed);           // no snap: it travels there
        // One frame into the fade the arm may have left its old angle by less than 10 degrees; a
        // hard switch would jump by far more.
        Assert.True(MathF.Abs(first - before) < 10f);
    }

    [Fact]
    public void A_figure_taken_out_of_the_pool_snaps_to_its_new_clip_and_place()
    {
        var f = FigureBuilder.Build(FigureKind.Zombie);
        var a = f.GetComponent<Animator>()!;
        var fa = f.GetComponent<FigureAnimator>()!;
        a.SetTrigger("Death");
        Run(2f);
        // The order copies reuse from a pool: deactivate, move, Rebind, activate. Rebind drops the
        // Death state before the first visible frame, so that frame must already show the new
        // clip.
        f.GameObject.SetActive(false);
        f.Transform.Position = new Vector3(50, 0, 50);   // far away: no stride over the gap
        a.Rebind();
        f.GameObject.SetActive(true);
        Loop.Step(Frame);
        Assert.Equal(FigureMotion.Locomotion, fa.Motion);
        Assert.Equal(1f, fa.CrossFade);
        // The jump of about 70 units happened while the figure was inactive and must not be read
        // as walking speed.
        Assert.Equal(0f, fa.GaitSpeed);
        Assert.InRange(fa.Pose[FigureBone.Body].X, 0f, 30f);  // upright, not lying face down
    }

    [Fact]
    public void Out_of_the_cameras_sight_a_figure_is_not_posed_and_it_snaps_back_into_pose_in_view()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 15f;
        cam.Transform.EulerAngles = new Vector3(40, 0, 0);
        // Backing off 40 units along its own view direction centres the camera on the origin,
        // which is where the figure returns to later.
        cam.Transform.Position = -cam.Transform.Forward * 40f;
        var f = FigureBuilder.Build(FigureKind.Man);
        var a = f.GetComponent<Animator>()!;
        var fa = f.GetComponent<FigureAnimator>()!;
        f.Transform.Position = new Vector3(60, 0, 0);   // far off to the side
        Run(0.2f);
        // Taken once the figure is out of view. The weapon change that follows would raise this
        // arm if posing still ran.
        var arm = fa.Pose[FigureBone.UpperArmR];
        a.SetInteger("Weapon", 1);
        Run(0.5f);
        Assert.Equal(arm, fa.Pose[FigureBone.UpperArmR]);

        f.Transform.Position = Vector3.Zero;
        // A single frame has to be enough, since a fade would start from a pose that is half a
        // second old.
        Loop.Step(Frame);
        Assert.InRange(fa.Pose[FigureBone.UpperArmR].X, -95f, -75f);  // aiming at once, no fade from the stale pose
        Assert.Equal(1f, fa.CrossFade);
    }

    [Fact]
    public void A_drawn_gun_points_forward_from_the_hand_and_the_sockets_follow_their_bones()
    {
        var f = FigureBuilder.Build(FigureKind.Man);
        f.Transform.Position = new Vector3(3, 0, 2);
        var a = f.GetComponent<Animator>()!;
        var hand = f.Socket(FigureSocket.HandTool);
        // Read before any frame has run, so it is the hand's height in the pose the figure was
        // built with.
        float restY = hand.Position.Y;
        a.SetInteger("Weapon", 2);
        Run(0.3f);

        // A dot product above 0.9 allows about 26 degrees between the two directions.
        Assert.True(Vector3.Dot(hand.Forward, Vector3.UnitZ) > 0.9f);   // the muzzle faces where the figure faces
        Assert.InRange(hand.Position.Y, restY + 0.4f, 1.6f);            // raised to chest height
        // The figure stands at Z = 2 and faces +Z, so 2.4 means at least 0.4 in front of it.
        Assert.True(hand.Position.Z > 2.4f);                             // in front of the body
        var back = f.Socket(FigureSocket.BackWeapon);
        var stack = f.Socket(FigureSocket.CarryStack);
        // Both sockets sit behind the body, and the carried stack lies behind the slung weapon so
        // the two don't overlap.
        Assert.True(back.Position.Z < 2f && stack.Position.Z < back.Position.Z);
        Assert.True(Vector3.Dot(back.Forward, Vector3.UnitY) > 0.7f);   // slung muzzle-up

        // Views that cache world values by version see the pose change.
        int version = hand.Version;
        a.SetInteger("Weapon", 0);
        Run(0.05f);
        Assert.True(hand.Version > version);

        // Turning the figure turns the sockets with it.
        a.SetInteger("Weapon", 2);
        // A quarter turn about Y takes forward from +Z to +X, so "behind" for the stack now means
        // X below 3.
        f.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        Run(0.3f);
        Assert.True(Vector3.Dot(hand.Forward, Vector3.UnitX) > 0.9f);
        Assert.True(stack.Position.X < 3f);
    }

    [Fact]
    public void Something_on_the_carry_socket_raises_the_arms_to_the_load()
    {
        var f = FigureBuilder.Build(FigureKind.Man);
        var fa = f.GetComponent<FigureAnimator>()!;
        Run(0.3f);
        float free = fa.Pose[FigureBone.ForearmL].X;
        var item = new GameObject("item");
        // Parenting an item to the socket is the whole signal; no animator parameter is set for
        // carrying.
        item.Transform.SetParent(f.Socket(FigureSocket.CarryStack), false);
        Run(0.3f);
        Assert.True(f.IsCarrying);
        Assert.True(fa.Pose[FigureBone.ForearmL].X < free - 60f);
        // The item remains a child of the socket, yet the arms drop again, so an inactive item
        // does not count as a load.
        item.SetActive(false);
        Run(0.3f);
        Assert.InRange(fa.Pose[FigureBone.ForearmL].X, free - 5f, free + 5f);
    }

    /// <summary>
    /// Pairs each kind and motion with five speeds: standing still, almost zero (where a division
    /// could blow up), ordinary, huge, and not a number.
    /// </summary>
    public static TheoryData<FigureKind, FigureMotion, float> AllMotions()
    {
        var data = new TheoryData<FigureKind, FigureMotion, float>();
        foreach (var kind in Enum.GetValues<FigureKind>())
            foreach (var motion in Enum.GetValues<FigureMotion>())
                foreach (var speed in new[] { 0f, 1e-7f, 3f, 1e6f, float.NaN })
                    data.Add(kind, motion, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllMotions))]
    public void Every_motion_poses_finite_numbers_at_any_speed(FigureKind kind, FigureMotion motion, float speed)
    {
        var pose = new FigurePose();
        var p = FigureProportions.For(kind);
        foreach (float n in new[] { 0f, 0.37f, 1f, float.NaN })
        {
            // The same n feeds both the clip time and the gait phase, so NaN enters by both
            // routes. The weights are all 1 together, which makes the overlays add up in one pose
            // instead of being tried singly.
            var s = new FigureMotionState
            {
                Motion = motion, Normalized = n, Speed = speed, Phase = n, ClimbPhase = 0.3f, Clock = 12f,
                Aim = 1f, Carry = 1f, Injured = 1f, Melee = 1f, Fly = 1f, Minigun = 1f,
            };
            FigureMotions.Evaluate(p, FigureMotions.StyleOf(kind), s, pose);
            Assert.True(pose.IsFinite(), $"{kind} {motion} speed {speed} at {n}");
        }
    }

    [Fact]
    public void A_standing_figure_at_speed_zero_holds_still_and_a_frame_of_no_time_changes_nothing()
    {
        var f = FigureBuilder.Build(FigureKind.Zombie);
        var a = f.GetComponent<Animator>()!;
        var fa = f.GetComponent<FigureAnimator>()!;
        a.SetFloat("speed", 0f);
        Run(1f);
        Assert.Equal(0f, fa.GaitSpeed);
        float phase = fa.GaitPhase;
        // A NaN speed must act like standing: neither the zero-length step nor the 30 frames after
        // it may move the phase or leave NaN in the pose.
        a.SetFloat("speed", float.NaN);
        fa.Step(0f);
        Run(0.5f);
        Assert.Equal(phase, fa.GaitPhase);
        Assert.True(fa.Pose.IsFinite());

        // With a speed and no ground moving under it, it walks on the spot.
        a.SetFloat("speed", 1f);
        Run(0.5f);
        Assert.NotEqual(phase, fa.GaitPhase);
    }

    [Fact]
    public void A_figure_moved_while_an_action_plays_walks_under_it()
    {
        var f = FigureBuilder.Build(FigureKind.Man);
        var a = f.GetComponent<Animator>()!;
        var fa = f.GetComponent<FigureAnimator>()!;
        // The speed parameter is left alone here, so the stride can come only from the distance
        // the transform covers, 3 units per second.
        a.SetTrigger("TakePhone");
        Loop.Step(Frame);
        float phase = fa.GaitPhase;
        for (int i = 0; i < 30; i++)
        {
            f.Transform.Position += new Vector3(0, 0, 3f * Frame);
            Loop.Step(Frame);
        }
        Assert.Equal(FigureMotion.Phone, fa.Motion);
        Assert.NotEqual(phase, fa.GaitPhase);
        Assert.True(MathF.Abs(fa.Pose[FigureBone.ThighL].X - fa.Pose[FigureBone.ThighR].X) > 5f); // striding, not standing
    }

    /// <summary>
    /// Moves the body at a constant speed and measures how far each ankle drifts while it is down.
    /// Slip is compared with the body's travel over those same frames, so one limit fits slow and
    /// fast walkers alike.
    /// </summary>
    [Theory]
    [InlineData(FigureKind.Man, 1.5f)]
    [InlineData(FigureKind.Man, 5f)]
    [InlineData(FigureKind.Woman, 3f)]
    [InlineData(FigureKind.Zombie, 1.2f)]
    [InlineData(FigureKind.BigZombie, 2f)]
    [InlineData(FigureKind.Boss, 2.5f)]
    public void A_planted_foot_stays_where_it_landed_while_the_body_walks_on(FigureKind kind, float speed)
    {
        var f = FigureBuilder.Build(kind);
        var p = f.Proportions;
        var a = f.GetComponent<Animator>()!;
        a.SetFloat("speed", speed / 2.5f);
        var shins = new[] { f.Bone(FigureBone.ShinL), f.Bone(FigureBone.ShinR) };
        var last = new Vector3[2];
        var hasLast = new bool[2];
        float slid = 0f, planted = 0f;
        float ground = p.AnkleHeight * p.Scale;
        for (int i = 0; i < 180; i++)
        {
            f.Transform.Position += new Vector3(0, 0, speed * Frame);
            Loop.Step(Frame);
            if (i < 30) continue; // the gait settles onto its speed
            for (int s = 0; s < 2; s++)
            {
                // The ankle is the far end of the shin, at -Shin on the bone's own Y axis; the
                // transform brings in the figure's scale.
                var ankle = shins[s].TransformPoint(new Vector3(0, -p.Shin, 0));
                bool onGround = ankle.Y < ground + 0.01f * p.Scale;
                // Slip counts only between two consecutive grounded frames, so the swing forward
                // and the landing are left out. At speed 3 each counted frame adds 0.05 to
                // planted, and the average slip must stay below 0.005.
                if (onGround && hasLast[s])
                {
                    slid += MathF.Abs(ankle.Z - last[s].Z);
                    planted += speed * Frame;
                }
                Assert.True(ankle.Y > ground - 0.03f * p.Scale, $"foot below the ground at {ankle.Y}");
                last[s] = ankle;
                hasLast[s] = onGround;
            }
        }
        // Without this, feet that hover the whole time would pass with zero slip. The limit needs
        // more than 12 grounded foot-frames out of the 300 sampled.
        Assert.True(planted > 0.2f * speed, "the feet were never on the ground");
        // A foot on the ground moves far less than the body over it.
        Assert.True(slid < 0.1f * planted, $"slid {slid:0.000} over {planted:0.000}");
    }
}
