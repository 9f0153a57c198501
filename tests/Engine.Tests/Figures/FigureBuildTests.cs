/*
 * Measures the figures that FigureBuilder.Build returns by walking the mesh renderers below them.
 * The posture tests first step the engine loop inherited from the base class, because the bones
 * take their pose during frames, and then read world positions through Extent. The sharing and
 * prop tests look at the hierarchy straight after building and need no frames. Triangles and the
 * prop checks include inactive children, whereas Extent counts just the visible ones, so hidden
 * tools cannot change a figure's measured height.
 */
using System.Numerics;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Engine.Tests.Figures;

/// <summary>Built figures: their size on the ground, their shared parts, their props.</summary>
public class FigureBuildTests : EngineTestBase
{
    /// <summary>
    /// Sends the eight corners of a unit cube through each active renderer's transform and keeps
    /// the highest and lowest world Y, with the name of the lowest part. The bits of i choose the
    /// corner: i = 5 gives (0.5, -0.5, 0.5). The result therefore bounds each part by its box, not
    /// by its actual vertices. With no active renderer the float extremes come back unchanged.
    /// </summary>
    private static (float Top, float Bottom, string Lowest) Extent(Figure f)
    {
        float top = float.MinValue, bottom = float.MaxValue;
        string lowest = "";
        foreach (var r in f.GetComponentsInChildren<MeshRenderer>(false))
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                float y = r.Transform.TransformPoint(corner).Y;
                top = MathF.Max(top, y);
                if (y < bottom) { bottom = y; lowest = r.Name; }
            }
        return (top, bottom, lowest);
    }

    /// <summary>
    /// Counts inactive parts too, so the budget covers a figure with everything on it showing.
    /// </summary>
    private static int Triangles(Figure f)
    {
        int n = 0;
        foreach (var r in f.GetComponentsInChildren<MeshRenderer>(true)) n += r.DrawnMesh.TriangleCount;
        return n;
    }

    [Theory]
    [InlineData(FigureKind.Man, 1.8f)]
    [InlineData(FigureKind.Woman, 1.75f)]
    [InlineData(FigureKind.Zombie, 1.7f)]
    [InlineData(FigureKind.BigZombie, 2.6f)]
    [InlineData(FigureKind.Boss, 3.6f)]
    public void Each_kind_stands_on_the_ground_at_its_height(FigureKind kind, float height)
    {
        // A worker's hard hat and hair add a little over the head itself.
        var f = FigureBuilder.Build(kind, kind <= FigureKind.Woman ? FigureLook.Resident(4, kind == FigureKind.Woman) : null);
        // Half a second of frames lets the standing pose settle before it is measured.
        for (int i = 0; i < 30; i++) Loop.Step(1f / 60f);
        var (top, bottom, _) = Extent(f);
        Assert.InRange(bottom, -0.03f, 0.03f);
        // The band is 5% below to 6% above the nominal height; for the 3.6 boss that is 3.42 to
        // 3.816.
        Assert.InRange(top, height * 0.95f, height * 1.06f);
        Assert.NotNull(f.GetComponent<BlobShadow>());
    }

    [Fact]
    public void A_figure_built_smaller_for_a_holder_that_scales_it_up_stands_at_the_art_heights()
    {
        var holder = new GameObject("Root");
        holder.Transform.LocalScale = new Vector3(1.1f);
        // The two scales cancel: 1/1.1 from the builder times 1.1 from the holder is 1, so the man
        // should measure about 1.8 in the world.
        var f = FigureBuilder.Build(FigureKind.Man, FigureLook.Resident(2, false), size: 1f / 1.1f);
        f.Transform.SetParent(holder.Transform, false);
        for (int i = 0; i < 10; i++) Loop.Step(1f / 60f);
        Assert.InRange(Extent(f).Top, 1.75f, 1.9f);
        // Height includes the build size but not the holder's scale, so it has to be multiplied by
        // 1.1 here, from roughly 1.64 back to 1.8.
        Assert.InRange(f.Height * 1.1f, 1.75f, 1.85f);
    }

    [Theory]
    [InlineData(FigureKind.Man, "HurtDead")]
    [InlineData(FigureKind.Woman, "HurtDead")]
    [InlineData(FigureKind.Zombie, "Death")]
    [InlineData(FigureKind.BigZombie, "Death")]
    [InlineData(FigureKind.Boss, "Death")]
    public void Falling_over_lying_and_getting_up_never_sink_into_the_ground(FigureKind kind, string trigger)
    {
        var f = FigureBuilder.Build(kind);
        var a = f.GetComponent<Animator>()!;
        // The fall starts out of a walk, so the blend from a moving pose into the fall is measured
        // as well.
        a.SetFloat("speed", 1f);
        for (int i = 0; i < 20; i++) Loop.Step(1f / 60f);
        a.SetTrigger(trigger);
        a.SetBool("Dead", true);
        float lowest = float.MaxValue;
        string what = "";
        // Four seconds of frames, with Dead cleared after 2.5 s. Each frame is measured because a
        // limb may dip only briefly in the middle of a transition.
        for (int i = 0; i < 240; i++)
        {
            if (i == 150) a.SetBool("Dead", false); // people get up again
            Loop.Step(1f / 60f);
            var (_, bottom, part) = Extent(f);
            // Keeps the deepest point together with its part, state and time, so a failure message
            // names the pose to correct.
            if (bottom < lowest) (lowest, what) = (bottom, $"{part} in {a.CurrentStateName} at {a.NormalizedTime:0.00}");
        }
        // The tolerance grows with the figure: 6% of its Scale may dip below zero.
        Assert.True(lowest > -0.06f * f.Proportions.Scale, $"{lowest:0.000} under the ground: {what}");
    }

    [Fact]
    public void Figures_share_their_meshes_and_materials_so_a_crowd_draws_in_few_batches()
    {
        var a = FigureBuilder.Build(FigureKind.Man, FigureLook.Worker);
        var b = FigureBuilder.Build(FigureKind.Zombie);
        var c = FigureBuilder.Build(FigureKind.Boss);
        var meshes = new HashSet<Mesh>();
        var workerMaterials = new HashSet<Material>();
        int parts = 0;
        foreach (var f in new[] { a, b, c })
            foreach (var r in f.GetComponentsInChildren<MeshRenderer>(true))
            {
                meshes.Add(r.DrawnMesh);
                if (f == a) workerMaterials.Add(r.SharedMaterial);
                parts++;
            }
        // Guards the mesh limit below: six meshes only prove sharing if many parts were looked at.
        Assert.True(parts > 50);
        // 60 people and 150 zombies must leave most of a frame's triangles to the world.
        Assert.InRange(Triangles(a), 100, 300);
        // At both upper bounds the crowd costs 60 × 300 + 150 × 170 = 43,500 triangles.
        Assert.InRange(Triangles(b), 100, 170);
        Assert.True(meshes.Count <= 6, meshes.Count + " meshes");
        // A second figure with the same look must bring no material that the first did not already
        // use.
        var other = FigureBuilder.Build(FigureKind.Man, FigureLook.Worker);
        foreach (var r in other.GetComponentsInChildren<MeshRenderer>(true)) Assert.Contains(r.SharedMaterial, workerMaterials);
    }

    [Fact]
    public void Tools_guns_and_equipment_hang_hidden_on_their_sockets_with_muzzles_in_front()
    {
        var f = FigureBuilder.Build(FigureKind.Man);
        FigureProps.AddToolSet(f);
        var hand = f.Socket(FigureSocket.HandTool);
        var back = f.Socket(FigureSocket.BackWeapon);
        foreach (var name in FigureProps.HandToolNames)
        {
            var prop = hand.Find(name);
            Assert.NotNull(prop);
            Assert.False(prop!.GameObject.ActiveSelf);
            // The prop is inactive, so its renderers are found only when inactive ones are asked
            // for.
            Assert.NotEmpty(prop.GameObject.GetComponentsInChildren<MeshRenderer>(true));
        }
        foreach (var name in FigureProps.BackWeaponNames) Assert.NotNull(back.Find(name));
        // Each muzzle point must lie more than 0.2 along the gun's own forward axis, ahead of the
        // grip.
        foreach (var gun in (string[])["gun1", "gun4", "minigun"]) Assert.True(hand.Find(gun + "/FXpos")!.LocalPosition.Z > 0.2f);

        FigureProps.AddEquipment(f);
        var chest = f.Bone(FigureBone.Chest);
        Assert.NotNull(chest.Find("equip_speed/smokeFX_fly"));
        Assert.False(chest.Find("equip_capacity")!.GameObject.ActiveSelf);

        var overlays = FigureProps.AddInjuryOverlays(f);
        Assert.Equal(["injured_1", "injured_2"], overlays.Select(o => o.Name));
        Assert.All(overlays, o => Assert.False(o.ActiveSelf));

        // An unknown name still yields an object, one without renderers, and leaves a log line
        // naming it, so callers get no null.
        var unknown = FigureProps.Build("spoon");
        Assert.Empty(unknown.GetComponentsInChildren<MeshRenderer>(true));
        Assert.Contains(Logs.Lines, l => l.Message.Contains("spoon"));
    }
}
