/*
 * Checks that the nav cuts of a scenery's trees take away only the ground they should. Both
 * theories start the zombie world, put the scenery under test in place through ShowScenery and
 * work on the tree cuts it returns. One compares the graph with the cuts off and on, the other
 * plans a path round one tree and walks a worker along it. All of this reads the one active
 * NavGraph, so the cuts of two worlds must not be on together.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Zombies;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>The trees of each world's scenery stand in the walkers' way, and take nothing the game walks to.</summary>
public sealed class TreeCutTests : ZombieTestBase
{
    private static NavGraph Graph => NavGraph.Active;

    /// <summary>Shows the scenery of one world in place of world 100's and returns its tree cuts.</summary>
    private GameObject ShowScenery(int world)
    {
        var shown = World.worldGO!;
        if (world == 100) return shown.Transform.Find(WorldTemplates.TreeCutsName)!.GameObject;
        // Only the cuts of world 100 go off, the rest of its scenery stays; left on, they would be
        // measured together with the other world's.
        shown.Transform.Find(WorldTemplates.TreeCutsName)!.GameObject.SetActive(false);
        var other = Resources.Load<GameObjectTemplate>(WorldTemplates.Folder + WorldViewMgr.SCENERY_PREFIX + world)!.Instantiate();
        Frames(1);
        return other.Transform.Find(WorldTemplates.TreeCutsName)!.GameObject;
    }

    /// <summary>Every place characters are sent to: the zombies' points, the walls' posts and slots, the yard's work points.</summary>
    private List<Transform> GamePoints()
    {
        var points = new List<Transform>();
        void Under(Transform? root)
        {
            if (root is null) return;
            // The true asks for inactive objects too, so points that are hidden at the start are
            // still checked.
            foreach (var t in root.GameObject.GetComponentsInChildren<Transform>(true)) points.Add(t);
        }
        Under(Zombies.Transform);
        Under(World.GetWorldChild("Defence"));
        Under(World.doorProxy!.Transform.Parent!.Parent!.Parent); // the base environment
        return points;
    }

    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    [InlineData(300)]
    public void A_worlds_trees_close_no_way_and_cover_no_point_characters_walk_to(int world)
    {
        StartZombies();
        var cuts = ShowScenery(world);
        var points = GamePoints();
        // Guards against an empty pass: if the lookups found next to nothing, the checks below
        // would hold without proving anything.
        Assert.True(points.Count > 50, points.Count.ToString());

        cuts.SetActive(false);
        int areas = Graph.AreaCount;
        // The baseline is taken with the cuts off, so a point that was unwalkable without any tree
        // is not blamed on the trees.
        var walkable = points.Where(p => Graph.IsWalkableAt(p.Position)).ToList();
        cuts.SetActive(true);
        Assert.NotEmpty(cuts.GetComponentsInChildren<NavCut>(false));

        // A tree that closed a gap would split one area in two and raise the count.
        Assert.Equal(areas, Graph.AreaCount);
        var covered = walkable.Where(p => !Graph.IsWalkableAt(p.Position)).Select(p => $"{p.Parent?.GameObject.Name}/{p.GameObject.Name} at {p.Position}");
        Assert.Empty(covered);
        Assert.Equal(0, Errors);
    }

    [Theory]
    [InlineData(100, "tree_4")]
    [InlineData(200, "tree_4")]
    [InlineData(300, "tree_4")]
    [InlineData(100, "yard_tree_9")]
    [InlineData(200, "yard_tree_9")]
    public void A_walker_goes_round_a_tree_that_stands_in_its_way(int world, string tree)
    {
        StartZombies();
        var cut = ShowScenery(world).Transform.Find(tree)!.GetComponent<NavCut>()!;
        var centre = cut.Transform.Position;
        Assert.False(Graph.IsWalkableAt(centre));
        // Half the length of Size is half the diagonal, so the ends, 2 units further out, clear
        // the cut however it is turned.
        float reach = cut.Shape == NavShape.Circle ? cut.Radius : cut.Size.Length() * 0.5f;
        // The ends mirror each other about the centre, so the straight line between them runs
        // right through the tree; the 0.1 offsets only tilt it.
        var from = centre + new Vector3(-(reach + 2f), 0f, 0.1f);
        var to = centre + new Vector3(reach + 2f, 0f, -0.1f);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, Graph.FindPath(from, to, corners));
        // A straight way has two corners, its start and its end, so a third one proves a bend.
        Assert.True(corners.Count > 2, "a straight line through the tree");
        // No leg of the way passes through the trunk.
        for (int i = 0; i + 1 < corners.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.05f)
                Assert.True(Graph.IsWalkableAt(Vector3.Lerp(corners[i], corners[i + 1], t)), $"leg {i} crosses the tree at {t}");

        // A worker sent across walks round it.
        var worker = Worker;
        worker.aiPath!.Teleport(from);
        worker.SetTarget(to, null);
        float closest = float.MaxValue;
        // The condition also does the measuring: each check keeps the smallest distance to the
        // centre so far, until the worker stops moving or 20 seconds run out.
        Assert.True(Until(() =>
        {
            closest = MathF.Min(closest, Flat(worker.Transform.Position, centre));
            return worker.state != HumanState.Move;
        }, 20f));
        Assert.True(Flat(worker.Transform.Position, to) < 0.5f, worker.Transform.Position.ToString());
        // The worker may cut 0.3 into a circle, so a radius of 1 needs a closest pass above 0.7;
        // other shapes need more than 1 unit from the centre.
        Assert.True(closest > (cut.Shape == NavShape.Circle ? cut.Radius - 0.3f : 1f), "passed at " + closest);
    }
}
