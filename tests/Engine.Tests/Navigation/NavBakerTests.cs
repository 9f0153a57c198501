/*
 * Bakes small marker scenes and checks the resulting graph: which points are walkable, how floors
 * are grouped, and what is warned about. Most tests go through the NavFixture, which bakes and
 * loads in one call; the last calls NavBaker itself to get at the warnings.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Tests.Modules;

namespace Burrowkeeps.Engine.Tests.Navigation;

public sealed class NavBakerTests : ModuleTest
{
    private readonly NavFixture _f = new();

    [Fact]
    public void Baking_the_same_scene_twice_gives_the_same_bytes_and_a_change_gives_others()
    {
        _f.Floor(0, 0, 30, 20);
        _f.Floor(0, 0, 12, 8, y: -6f);
        _f.Blocker(10, 5, 14, 9);
        var bytes = _f.Bake();
        // Equal bytes mean the output depends on the scene alone, not on anything that varies
        // between runs.
        Assert.Equal(bytes, _f.Bake());
        _f.Blocker(20, 5, 21, 9);
        Assert.NotEqual(bytes, _f.Bake());
    }

    [Fact]
    public void Floors_at_one_height_share_a_grid_and_blockers_grow_by_the_agent_radius()
    {
        _f.Floor(0, 0, 10, 10);
        _f.Floor(10, 0, 20, 10);      // joins the first
        _f.Floor(0, 0, 10, 10, -6f);  // a floor below
        _f.Blocker(4, 4, 6, 6);
        var g = _f.Load(new NavBakeSettings { AgentRadius = 0.5f });
        Assert.Equal(2, g.FloorCount);
        Assert.Equal(0f, g.FloorHeight(0));
        Assert.Equal(-6f, g.FloorHeight(1));
        // Equal areas mean the seam at x = 10 is joined and can be crossed.
        Assert.Equal(g.GetNearest(new Vector3(1, 0, 1)).Node.Area, g.GetNearest(new Vector3(19, 0, 9)).Node.Area);
        // The blocker's face at x = 4 grows by 0.5 to 3.5, so 3.7 is closed and 3.2 is open.
        Assert.False(g.IsWalkableAt(new Vector3(3.7f, 0, 5)));  // inside the grown margin
        Assert.True(g.IsWalkableAt(new Vector3(3.2f, 0, 5)));
        Assert.True(g.IsWalkableAt(new Vector3(5, -6, 5)));    // the blocker stands on the upper floor only
    }

    [Fact]
    public void A_turned_floor_is_baked_turned()
    {
        var floor = _f.Floor(-5, -1, 5, 1);  // 10 long along x
        floor.Transform.EulerAngles = new Vector3(0, 90, 0); // now along z
        var g = _f.Load();
        Assert.True(g.IsWalkableAt(new Vector3(0, 0, 4.5f)));
        Assert.False(g.IsWalkableAt(new Vector3(4.5f, 0, 0)));
    }

    [Fact]
    public void Inactive_markers_are_left_out_and_link_ends_off_the_floors_are_reported()
    {
        _f.Floor(0, 0, 10, 10);
        _f.Floor(20, 0, 30, 10).SetActive(false);
        var link = NavFixture.Link(new Vector3(5, 0, 5), new Vector3(5, -6, 5));
        // The bake is given Root, so the link has to hang under it to be seen.
        link.Transform.SetParent(_f.Root.Transform, true);
        var warnings = new List<string>();
        var g = NavGraph.Active;
        g.LoadGraphs(NavBaker.Bake(_f.Root, new NavBakeSettings(), warnings));
        Assert.False(g.IsWalkableAt(new Vector3(25, 0, 5)));
        // Only the end at -6 has no floor. The inactive floor is skipped without a warning.
        Assert.Equal(["Nav link \"link\": end lies off every floor"], warnings);
    }
}
