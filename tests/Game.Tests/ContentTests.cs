/*
 * Registers the game's real templates and checks that they can be pooled by name and built with
 * the children that code looks up. Resources is shared static state, so each test starts from an
 * empty registry and leaves one behind. Effects are taken from ObjectPool, stepped by Loop and
 * handed back.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public sealed class ContentTests : GameTestBase
{
    public ContentTests()
    {
        Resources.Reset();
        GameContent.RegisterAll();
    }

    public override void Dispose()
    {
        // Emptied before the base clean-up, so that these templates do not reach tests that
        // register their own.
        Resources.Reset();
        base.Dispose();
    }

    [Fact]
    public void Template_names_are_unique_across_folders()
    {
        // The pool keys templates by bare name, so two folders must never share one.
        var byName = new Dictionary<string, string>();
        foreach (var path in Resources.RegisteredPaths)
        {
            if (!path.StartsWith("Prefab/", StringComparison.Ordinal)) continue;
            var name = path[(path.LastIndexOf('/') + 1)..];
            Assert.True(byName.TryAdd(name, path), $"{path} and {byName.GetValueOrDefault(name)} share the name {name}");
        }
        Assert.NotEmpty(byName);
    }

    /// <summary>
    /// Each row gives folder, template name and child paths. "Particles" and "Particle" are
    /// different folders, and play is tested for the first alone.
    /// </summary>
    public static TheoryData<string, string, string[]> Effects => new()
    {
        { "Particles", "TextShow", ["Text (TMP)", "Text (TMP)/Image"] },
        { "Particles", "healFXOnce", [] },
        { "Particles", "peopleHitFX", [] },
        { "Particles", "peopleHitFX_boss", [] },
        { "Particles", "FireFx1", [] },
        { "Particles", "FireFx2", [] },
        { "Particles", "FireFx3", [] },
        { "Particles", "FireFx4", [] },
        { "Particles", "ChangeFX", [] },
        { "Particles", "digCube_FX", [] },
        { "Particle", "FxFly", ["imgIcon"] },
        { "Particle", "FxFlyItemGet", ["txt", "txt/icon"] },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_comes_from_the_pool_with_its_children_and_world_effects_play(string folder, string name, string[] children)
    {
        var go = ObjectPool.Instance.Get(folder, name);
        Assert.NotNull(go);
        foreach (var child in children) Assert.NotNull(go.Transform.Find(child));
        if (folder == "Particles")
        {
            var fx = go.GetComponentsInChildren<ParticleEffect>();
            Assert.NotEmpty(fx);
            // One frame has to pass before particles can be alive.
            Loop.Step(1f / 60f);
            Assert.All(fx, f => Assert.True(f.IsPlaying && f.AliveCount > 0));
            ObjectPool.Instance.Recycle(go, true);
            // The references are kept across the recycle to prove that a pooled effect has
            // stopped.
            Assert.All(fx, f => Assert.False(f.IsPlaying));
        }
    }
}
