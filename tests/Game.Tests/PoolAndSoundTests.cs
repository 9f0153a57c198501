/*
 * Tests object pooling, shared assets, sound playback and timed effects through the game's
 * singletons. The constructors prepare the global state a test needs: the first class swaps the
 * audio backend for a silent one that counts plays, registers a small crate template and
 * initialises the pool, while the effects class only initialises the pool. Dispose undoes the
 * changes to the static state before the base class cleans up, so a later test doesn't inherit
 * them. Time moves only when a test steps the loop, which makes the sound guard and effect delays
 * exact to check.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public sealed class PoolAndSoundTests : GameTestBase
{
    private readonly SilentAudio _audio = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the backend that was in
    /// place before the swap and Dispose can put it back.
    /// </summary>
    private readonly IAudioBackend _previousAudio = Audio.Backend;

    public PoolAndSoundTests()
    {
        Audio.Backend = _audio;
        // The offset, the scale of 2 and the child are deliberately not defaults: a copy that lost
        // its template's placement or children would show up in the assertions.
        Resources.RegisterTemplate("Prefab/Test/Crate", root =>
        {
            root.Transform.LocalPosition = new Vector3(0, 1, 0);
            root.Transform.LocalScale = new Vector3(2, 2, 2);
            root.AddChild("lid");
        });
        ObjectPool.Instance.Init();
    }

    /// <summary>
    /// The backend is static, so leaving the silent one in place would leak into whichever test
    /// runs next. Resources are reset to drop the templates and assets registered here.
    /// </summary>
    public override void Dispose()
    {
        Audio.Backend = _previousAudio;
        Resources.Reset();
        base.Dispose();
    }

    private static ObjectPool Pool => ObjectPool.Instance;

    [Fact]
    public void Prewarming_rests_copies_that_later_gets_hand_out_without_copying_again()
    {
        // The result counts the copies at rest under the name, not the copies made by this call:
        // asking for 3 gives 3, and asking for 2 afterwards still gives 3.
        Assert.Equal(3, Pool.Prewarm("Test", "Crate", 3));
        Assert.Equal(3, Pool.Prewarm("Test", "Crate", 2)); // already enough: nothing new
        var parent = new GameObject("parent").Transform;
        var got = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var go = Pool.Get("Test", "Crate", parent, true)!;
            Assert.True(go.ActiveSelf);
            Assert.Same(parent, go.Transform.Parent);
            got.Add(go);
        }
        Assert.Equal(3, got.Distinct().Count());
        // Three prewarmed copies and three gets together cost a single template load.
        Assert.Equal(1, Resources.LoadCount("Prefab/Test/Crate"));
        // Queues are keyed by the copy's own name, which carries "(Clone)", and not by the
        // requested name. A queue that has been emptied keeps its entry.
        Assert.Empty(Pool.poolDic["Crate(Clone)"]);
        // A template that can't be loaded yields a count of 0 instead of an exception.
        Assert.Equal(0, Pool.Prewarm("Test", "NoSuchThing", 2));
    }

    [Fact]
    public void A_template_loads_once_and_later_copies_come_from_the_cached_template()
    {
        var parent = new GameObject("parent").Transform;
        var a = Pool.Get("Test", "Crate", parent);
        var b = Pool.Get("Test", "Crate", parent);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal(1, Resources.LoadCount("Prefab/Test/Crate"));
        Assert.Equal("Crate(Clone)", a.Name);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), a.Transform.LocalPosition); // the template's own local placement
        Assert.NotNull(a.Transform.Find("lid"));
        Assert.True(a.ActiveSelf);

        // The first load of a bare name fixes the template whatever folder later requests give.
        var c = Pool.Get("Elsewhere", "Crate");
        Assert.NotNull(c);
        // The request named another folder, yet nothing was loaded from it, because "Crate"
        // already had a cached template. Two templates with the same bare name in different
        // folders would therefore collide.
        Assert.Equal(0, Resources.LoadCount("Prefab/Elsewhere/Crate"));
        // Without a parent argument the copy is placed under the pool's own root.
        Assert.Same(Pool.PoolTrans, c.Transform.Parent);
    }

    [Fact]
    public void Recycled_objects_come_back_first_in_first_out()
    {
        var a = Pool.Get("Test", "Crate")!;
        var b = Pool.Get("Test", "Crate")!;
        Pool.Recycle(a);
        Pool.Recycle(b);
        Assert.False(a.ActiveSelf);
        // The queue holds a, then b, so a must come out first. A stack would return b here.
        Assert.Same(a, Pool.Get("Test", "Crate"));
        Assert.Same(b, Pool.Get("Test", "Crate"));
        Assert.NotSame(a, Pool.Get("Test", "Crate")); // queue empty: a new copy
    }

    /// <summary>
    /// One object goes through two rounds of recycle and get, so each step depends on the placement
    /// the previous one left.
    /// </summary>
    [Fact]
    public void Position_rules_keep_world_placement_unless_reset_and_never_touch_scale()
    {
        var holder = new GameObject("holder").Transform;
        // The parents sit away from the origin so that world and local positions differ. Otherwise
        // a mix-up of the two would pass unnoticed.
        holder.Position = new Vector3(10, 0, 0);
        var a = Pool.Get("Test", "Crate", holder)!;
        a.Transform.Position = new Vector3(3, 4, 5);
        a.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        a.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        // Moving the object from a holder at x = 10 to the pool root must keep its world position,
        // so its local position is recomputed.
        Pool.Recycle(a, isResetParent: true);
        Assert.Same(Pool.PoolTrans, a.Transform.Parent);
        Assert.Equal(new Vector3(3, 4, 5), a.Transform.Position);

        var other = new GameObject("other").Transform;
        other.Position = new Vector3(-7, 0, 0);
        var kept = Pool.Get("Test", "Crate", other, isResetPos: false)!;
        Assert.Same(a, kept);
        // Under a parent at x = -7, world x = 3 becomes local x = 10. The conversion there and
        // back can round, hence a tolerance instead of exact equality.
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), kept.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), kept.Transform.LocalScale);

        Pool.Recycle(kept);
        var reset = Pool.Get("Test", "Crate", other, isResetPos: true)!;
        // A reset means local zero, not the template's own (0, 1, 0), so the object lands exactly
        // on its parent.
        Assert.Equal(Vector3.Zero, reset.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, reset.Transform.LocalRotation);
        // The scale stays at the 0.5 set by the previous user, neither 1 nor the template's 2.
        // Whoever takes a pooled object must set its scale if it matters.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), reset.Transform.LocalScale);
    }

    [Fact]
    public void A_renamed_object_files_under_its_new_name_and_never_returns_for_its_template()
    {
        var a = Pool.Get("Test", "Crate")!;
        // Recycling files an object under the name it has at that moment, while a get for "Crate"
        // looks under "Crate(Clone)". Renaming thus takes the object out of its template's
        // circulation.
        a.Name = "Special";
        Pool.Recycle(a);
        Assert.NotSame(a, Pool.Get("Test", "Crate"));
        Assert.Single(Pool.poolDic["Special"]);
    }

    [Fact]
    public void Recycling_an_object_that_is_already_pooled_is_ignored_and_logged()
    {
        var a = Pool.Get("Test", "Crate")!;
        Pool.Recycle(a);
        Pool.Recycle(a);
        // A second queue entry for the same object would let two later gets return it, so the
        // repeated recycle must leave the count at one.
        Assert.Single(Pool.poolDic["Crate(Clone)"]);
        Assert.True(Logs.Contains("already in the pool"));
        var first = Pool.Get("Test", "Crate");
        var second = Pool.Get("Test", "Crate");
        Assert.NotSame(first, second); // one object never goes to two owners
    }

    [Fact]
    public void A_missing_template_hands_out_nothing_caches_nothing_and_logs()
    {
        Assert.Null(Pool.Get("Test", "Nope"));
        Assert.True(Logs.Contains("Failed Load_UIPrefab from Prefab/Test/Nope"));
        // A failure isn't remembered, so the next request tries the load again. That is why the
        // load count below reaches 2, and why a template registered later could still be found.
        Assert.False(Pool.GODic.ContainsKey("Nope"));
        Assert.Null(Pool.Get("Test", "Nope"));
        Assert.Equal(2, Resources.LoadCount("Prefab/Test/Nope"));
    }

    [Fact]
    public void Shared_assets_are_one_object_and_unshared_ones_fresh_copies()
    {
        // A name of its own: the game's real trees sit at their names under "BD".
        Resources.Register("BD/SharedJob", () => new TextAsset("SharedJob", "tree"));
        var s1 = Pool.GetObj<TextAsset>("BD", "SharedJob", reusable: true);
        var s2 = Pool.GetObj<TextAsset>("BD", "SharedJob", reusable: true);
        Assert.NotNull(s1);
        Assert.Same(s1, s2);
        // Even the shared object is a copy with "(Clone)" in its name, not the loaded asset
        // itself.
        Assert.Equal("SharedJob(Clone)", s1.Name);

        Resources.Register("Materials/dissolve", () => new TextAsset("dissolve", "m"));
        // Sharing is off unless asked for, so two requests give two objects. Once u1 is recycled,
        // the next request takes it from the pool before a new copy is made.
        var u1 = Pool.GetObj<TextAsset>("Materials", "dissolve");
        var u2 = Pool.GetObj<TextAsset>("Materials", "dissolve");
        Assert.NotSame(u1, u2);
        Pool.RecycleObj(u1!);
        Assert.Same(u1, Pool.GetObj<TextAsset>("Materials", "dissolve"));

        Assert.Null(Pool.GetObj<TextAsset>("BD", "missing"));
        Assert.True(Logs.Contains("Failed Load_Asset from BD/missing"));
    }

    [Fact]
    public void The_sound_guard_lets_one_play_per_name_every_tenth_of_a_second()
    {
        // The manager provides separate child objects for the music and for the sounds.
        var mgr = SoundMgr.Instance;
        Assert.NotNull(mgr.Transform.Find("musicBg"));
        Assert.NotNull(mgr.Transform.Find("soundGo"));

        mgr.PlaySound("btn_normal");
        Loop.Step(0.05f);
        mgr.PlaySound("btn_normal");          // within 0.1 s: dropped
        mgr.PlaySound("btn_close");           // another name plays
        Assert.Equal(2, _audio.OneShotCount);
        // Brings game time to 0.1 s after the first play. The limit is inclusive: exactly 0.1 s is
        // enough, and the dropped call at 0.05 s did not restart the wait.
        Loop.Step(0.05f);
        mgr.PlaySound("btn_normal");          // 0.1 s after the first
        Assert.Equal(3, _audio.OneShotCount);

        mgr.PlaySound("no_such_sound");       // silent, logged, but guarded all the same
        Assert.True(Logs.Contains("Failed Load_Music from Sound/no_such_sound"));
        // The name is recorded although no clip was found, so repeated calls for a missing sound
        // are held back as well.
        Assert.True(mgr.playRecord.ContainsKey("no_such_sound"));
    }

    [Fact]
    public void A_preloaded_sound_plays_at_its_first_call_and_is_guarded_as_before()
    {
        var mgr = SoundMgr.Instance;
        // Preloading reports the missing clip but plays nothing and leaves the guard alone. If it
        // recorded a play time, the first real play at time 0 would be dropped.
        mgr.Preload(["btn_normal", "no_such_sound"]);
        Assert.Equal(0, _audio.OneShotCount);
        mgr.PlaySound("btn_normal");          // at game time 0, as the first play of a name
        mgr.PlaySound("btn_normal");          // within 0.1 s: dropped
        Assert.Equal(1, _audio.OneShotCount);
        Assert.True(Logs.Contains("Failed Load_Music from Sound/no_such_sound"));
    }

    [Fact]
    public void The_sound_guard_runs_on_game_time()
    {
        var mgr = SoundMgr.Instance;
        Loop.Time.TimeScale = 0.5f;
        mgr.PlaySound("btn_normal");
        // 0.15 s of real time would be past the 0.1 s limit, but at half speed only 0.075 s of
        // game time passes, so the second play is dropped.
        Loop.Step(0.15f); // 0.075 s of game time
        mgr.PlaySound("btn_normal");
        Assert.Equal(1, _audio.OneShotCount);
        Loop.Time.TimeScale = 1f;
    }

    [Fact]
    public void Music_restarts_on_request_and_a_missing_track_changes_nothing()
    {
        var mgr = SoundMgr.Instance;
        Assert.Equal("", mgr.CurrentMusicName);
        mgr.PlayMusic("bgm");
        Assert.Equal("bgm", mgr.CurrentMusicName);
        Assert.True(mgr.bgSource.IsPlaying);
        Assert.True(mgr.bgSource.Loop);
        Assert.Equal(8f, mgr.GetMusicLength(), 1);
        // Keeps the clip that is playing, to prove by identity below that a missing track neither
        // stops nor replaces it.
        var clip = _audio.StreamClip(mgr.bgSource.SourceId);

        mgr.PlayMusic("nothing_here");
        Assert.Equal("bgm", mgr.CurrentMusicName);
        Assert.Same(clip, _audio.StreamClip(mgr.bgSource.SourceId));

        mgr.PlayMusic("doomMusic");
        Assert.Equal("doomMusic", mgr.CurrentMusicName);
        // The close flag wins over the volume: 1 is passed, yet the stream is silent. For sounds,
        // the same flag keeps the play from reaching the backend at all.
        mgr.SetMusicVol(1f, close: true);
        Assert.Equal(0f, _audio.StreamVolume(mgr.bgSource.SourceId));
        mgr.SetSoundVo(1f, close: true);
        mgr.PlaySound("btn_money");
        Assert.Equal(0, _audio.OneShotCount);
    }

    /// <summary>
    /// Both sound tests draw on this list, so a name added here is checked for format, length,
    /// loudness and uniqueness.
    /// </summary>
    public static TheoryData<string> SoundNames => new()
    {
        "bgm", "doomMusic", "btn_normal", "btn_close", "btn_money", "btn_upgrade", "btn_task", "dialog", "newpeople",
        "zombie_death", "Complete", "boss_appear", "boss_attack1", "boss_attack2", "gunfire", "battery_submit",
        "res_submit", "res_process", "DigDirt", "DigMine", "DigBattery", "res_get", "etfx_shoot_fireball", "etfx_explosion_nuke",
    };

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_named_sound_ships_short_and_audible(string name)
    {
        var clip = LocalAssetMgr.Instance.Load_Music(name);
        Assert.NotNull(clip);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // Music may last 12 s, other sounds 1.5 s. The suffix "usic" matches "doomMusic", while
        // "bgm" has to be named separately.
        Assert.InRange(clip.Length, 0.05f, name.EndsWith("usic") || name == "bgm" ? 12f : 1.5f);
        var bytes = File.ReadAllBytes(clip.FilePath);
        double sum = 0;
        // Skips the first 44 bytes as the header and counts two bytes per sample. A file of 44,144
        // bytes gives 22,050 samples, one second at the rate checked above.
        int n = (bytes.Length - 44) / 2;
        // Scales the samples to the range -1 to 1 and sums their squares, so the assertion below
        // compares the root mean square with 0.05. With no samples, 0/0 gives NaN, which fails the
        // comparison.
        for (int i = 0; i < n; i++) { double v = BitConverter.ToInt16(bytes, 44 + 2 * i) / 32768.0; sum += v * v; }
        Assert.True(Math.Sqrt(sum / n) > 0.05, name + " is too quiet");
    }

    [Fact]
    public void The_named_sounds_are_distinct()
    {
        var hashes = new HashSet<string>();
        foreach (var row in SoundNames)
        {
            var clip = LocalAssetMgr.Instance.Load_Music(row)!;
            // Add returns false for a hash already in the set, so two names with byte-identical
            // files fail. Recordings that merely sound alike would pass.
            Assert.True(hashes.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(clip.FilePath)))));
        }
    }
}

/// <summary>
/// Covers effects that are taken from the pool and return by themselves after a delay. The main
/// risk is a delay that outlives its use of the object.
/// </summary>
public sealed class PlayFxTests : GameTestBase
{
    public PlayFxTests() => ObjectPool.Instance.Init();

    public override void Dispose()
    {
        Resources.Reset();
        base.Dispose();
    }

    [Fact]
    public void An_effect_is_placed_and_goes_back_under_the_pool_root_after_its_time()
    {
        var parent = new GameObject("human").Transform;
        parent.Position = new Vector3(5, 0, 0);
        // The parent is moved and turned so that the position can be shown to be in world space,
        // while the rotation is identity relative to the parent.
        parent.EulerAngles = new Vector3(0, 90, 0);
        var fx = MyToolMgr.PlayFx("healFXOnce", 0.5f, new Vector3(5, 1.5f, 0), Vector3.One * 2, parent);
        Assert.NotNull(fx);
        Assert.Same(parent, fx.Transform.Parent);
        Assert.Equal(Quaternion.Identity, fx.Transform.LocalRotation);
        Assert.True(Vector3.Distance(new Vector3(5, 1.5f, 0), fx.Transform.Position) < 1e-4f);
        Assert.Equal(Vector3.One * 2, fx.Transform.LocalScale);
        Assert.True(fx.GetComponentInChildren<ParticleEffect>()!.IsPlaying);

        // After 0.4 s the effect, due at 0.5 s, must still be active. Three more steps reach 0.7
        // s, clear of rounding at the limit.
        Loop.Run(4, 0.1f);
        Assert.True(fx.ActiveSelf);
        Loop.Run(3, 0.1f);
        Assert.False(fx.ActiveSelf);
        Assert.Same(ObjectPool.Instance.PoolTrans, fx.Transform.Parent);
        Assert.True(ObjectPool.Instance.IsPooled(fx));
    }

    [Fact]
    public void A_missing_effect_gives_nothing_and_schedules_nothing()
    {
        Assert.Null(MyToolMgr.PlayFx("NoSuchFx", 1f, Vector3.Zero, Vector3.One));
        Assert.True(Logs.Contains("Failed Load_UIPrefab from Prefab/Particles/NoSuchFx"));
        // With no object to return, a scheduled delay would later act on nothing, so the list must
        // stay empty.
        Assert.Empty(TimeDelayCtrl.Instance.delayList);
    }

    [Fact]
    public void A_late_return_never_takes_an_effect_from_its_next_owner()
    {
        var fx = MyToolMgr.PlayFx("peopleHitFX", 1f, Vector3.Zero, Vector3.One)!;
        // Returns the effect early while its 1 s delay is still pending. The next play gets the
        // same object, so the old delay now refers to an object in new use.
        ObjectPool.Instance.Recycle(fx, true);                 // a world change recycles everything
        var again = MyToolMgr.PlayFx("peopleHitFX", 5f, Vector3.Zero, Vector3.One);
        Assert.Same(fx, again);                                // handed out anew
        // 1.5 s is past the first delay but well short of the second one's 5 s. The further 4 s
        // bring the total to 5.5 s, when only the second delay may return the object.
        Loop.Run(15, 0.1f);                                    // the first delay runs out
        Assert.True(fx.ActiveSelf);
        Assert.False(ObjectPool.Instance.IsPooled(fx));
        Loop.Run(40, 0.1f);                                    // its own delay does return it, once
        Assert.False(fx.ActiveSelf);
        // One entry shows that the two delays together returned the object once.
        Assert.Single(ObjectPool.Instance.poolDic["peopleHitFX(Clone)"]);
    }
}
