/*
 * Checks that Contains on a ZombieList keeps step with the entries themselves, duplicates
 * included, through removal, replacement, insertion, clearing and bulk adding.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Zombies;

public sealed class ZombieListTests : ZombieTestBase
{
    [Fact]
    public void A_zombie_is_in_the_list_while_any_of_its_entries_remains_whichever_way_entries_go()
    {
        StartZombies();
        var a = Zombie(Yard);
        var b = Zombie(Yard);
        var c = Zombie(Yard);
        var list = new ZombieList { a, b, a };
        // Takes out the first of the two entries: a, b, a becomes b, a.
        list.Remove(a);
        Assert.True(list.Contains(a)); // its second entry
        Assert.Equal([b, a], list.ToList());
        list.RemoveAt(1);
        Assert.False(list.Contains(a));
        // Overwriting a slot must drop the old zombie as well as add the new one.
        list[0] = c;
        Assert.False(list.Contains(b));
        Assert.True(list.Contains(c));
        list.Insert(0, a);
        var walked = new List<ZombieView>();
        foreach (var z in list) walked.Add(z);
        Assert.Equal([a, c], walked);
        list.Clear();
        Assert.False(list.Contains(a) || list.Contains(c) || list.Contains(null));
        list.AddRange([b, c]);
        Assert.True(list.Contains(b) && list.Contains(c));
    }
}
