/*
 * Checks the name tables of RandomName and the draws made from them. The first test pins the
 * tables' sizes and first entries and rules out repeats, and the second draws from a seeded source
 * until each name must have come up.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public class RandomNameTests : GameTestBase
{
    [Fact]
    public void NameTables_HaveTheirSizes_DistinctEntries_AndDisjointFirstNames()
    {
        Assert.Equal(183, RandomName.FEMALE_FIRST_NAMES.Length);
        Assert.Equal(186, RandomName.MALE_FIRST_NAMES.Length);
        Assert.Equal(200, RandomName.LAST_NAMES.Length);
        // Case is ignored, so two spellings that differ only in capitals count as a repeat.
        foreach (var table in new[] { RandomName.FEMALE_FIRST_NAMES, RandomName.MALE_FIRST_NAMES, RandomName.LAST_NAMES })
            Assert.Equal(table.Length, table.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Empty(RandomName.FEMALE_FIRST_NAMES.Intersect(RandomName.MALE_FIRST_NAMES, StringComparer.OrdinalIgnoreCase));
        // Pins the order of the first ten as well, which the size and repeat checks would not
        // notice.
        Assert.Equal(new[] { "Nancy", "Karen", "Betty", "Helen", "Sandra", "Donna", "Carol", "Ruth", "Sharon", "Michelle" }, RandomName.FEMALE_FIRST_NAMES[..10]);
        Assert.Equal(new[] { "Christopher", "Paul", "Mark", "Donald", "George", "Kenneth", "Steven", "Edward", "Brian", "Ronald" }, RandomName.MALE_FIRST_NAMES[..10]);
        Assert.Equal(new[] { "Smith", "Johnson", "Williams", "Jones", "Brown", "Davis", "Miller", "Wilson", "Moore", "Taylor" }, RandomName.LAST_NAMES[..10]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Draws_ComeFromTheGendersTable_AndReachEveryEntry(bool isMale)
    {
        // A fixed seed gives the same draws on each run, so the result does not depend on chance.
        GameRandom.Seed(7);
        var table = isMale ? RandomName.MALE_FIRST_NAMES : RandomName.FEMALE_FIRST_NAMES;
        var seen = new HashSet<string>();
        // With at most 186 names, 20,000 draws give each over 100 on average. A name that never
        // comes up therefore points to a wrong range, such as a last index left out.
        for (int i = 0; i < 20_000; i++)
        {
            string name = RandomName.Instance.RandomSpawn(isMale);
            Assert.Contains(name, table);
            seen.Add(name);
        }
        Assert.Equal(table.Length, seen.Count);
    }
}
