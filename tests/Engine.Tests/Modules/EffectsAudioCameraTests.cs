/*
 * Checks particle effects, audio sources and camera projection by building game objects, running
 * fixed frames of 0.1 s through Frames, and reading the resulting state. The effect tests compare
 * particle counts with the time that has run. The audio test swaps in a SilentAudio back end,
 * whose counters and stream state stand in for sound. The camera tests share MakeCamera and set
 * Input.ScreenSize before converting points, since pixel results depend on it.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

public sealed class EffectsAudioCameraTests : ModuleTest
{
    [Fact]
    public void An_effect_bursts_when_activated_runs_out_and_stops_when_deactivated()
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.BurstCount = 3;
        fx.Lifetime = 0.5f;
        fx.LifetimeJitter = 0f;
        Assert.Equal(0, fx.AliveCount);

        // Activation starts the effect, but the particles appear in the next frame: the burst is
        // 10, set after this line, and not the 3 set before it.
        go.SetActive(true);
        fx.BurstCount = 10; // settings made right after activation still shape the burst
        Assert.True(fx.IsPlaying);
        var systems = FrameSystems.Get<EffectSystem>();
        Assert.Contains(fx, systems.Playing);
        Frames(1);
        Assert.Equal(10, fx.AliveCount);
        Frames(1);
        Assert.Equal(10, fx.AliveCount);
        Assert.True(Vector3.Distance(fx.WorldPosition(fx.Particles[0]), go.Transform.Position) > 0f);
        // Six frames have now run, 0.6 s against a lifetime of 0.5 s with no jitter, so the whole
        // burst has expired and the effect has left the playing list by itself.
        Frames(4);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
        Assert.DoesNotContain(fx, systems.Playing);

        // Switching the object off and on must restart an effect that had already run out, with
        // its settings kept, or pooled objects would show nothing on reuse.
        go.SetActive(false);
        go.SetActive(true); // replayed from a pool
        Frames(1);
        Assert.Equal(10, fx.AliveCount);
        go.SetActive(false);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_streaming_effect_keeps_emitting_until_stopped()
    {
        var fx = new GameObject("fire").AddComponent<ParticleEffect>();
        fx.BurstCount = 0;
        // The steady count is rate times lifetime, 200 * 0.3 = 60. A 0.1 s frame emits 20 at once,
        // so the range below allows half a frame's worth either way.
        fx.Rate = 200f; // more than the default settings made room for
        fx.Lifetime = 0.3f;
        fx.LifetimeJitter = 0f;
        Frames(10);
        Assert.True(fx.IsPlaying);
        Assert.InRange(fx.AliveCount, 50, 70);
        fx.Stop();
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Sources_stream_loop_and_fire_overlapping_one_shots_on_the_silent_back_end()
    {
        var silent = new SilentAudio();
        // The back end is static and outlives this test, so ModuleTest.Dispose puts the earlier
        // one back.
        Audio.Backend = silent;
        var clip = new AudioClip("bgm", "bgm.wav", 2f);
        var hit = new AudioClip("hit", "hit.wav", 0.2f);
        var music = new GameObject("musicBg").AddComponent<AudioSource>();
        music.Clip = clip;
        music.Loop = true;
        music.Play();
        // Three seconds outlast the 2 s clip, so only looping can keep the source playing.
        Frames(30);
        Assert.True(music.IsPlaying);
        Assert.Same(clip, silent.StreamClip(music.SourceId));
        // A volume change reaches the running stream at once, with no frame in between.
        music.Volume = 0f;
        Assert.Equal(0f, silent.StreamVolume(music.SourceId));

        var once = new GameObject("soundGo").AddComponent<AudioSource>();
        once.PlayOneShot(hit, 0.5f);
        once.PlayOneShot(hit, 0.5f);
        Assert.Equal(2, silent.OneShotCount);
        Assert.Equal(0.5f, silent.LastOneShotVolume);
        // A one-shot from a source at zero volume is not sent to the back end, so the count stays
        // at 2.
        once.Volume = 0f;
        once.PlayOneShot(hit);
        Assert.Equal(2, silent.OneShotCount);

        // A second source on the same object, without Loop: it still plays after 1.9 s of the 2 s
        // clip and has stopped by 2.1 s.
        var jingle = once.GameObject.AddComponent<AudioSource>();
        jingle.Clip = clip;
        jingle.Play();
        Frames(19);
        Assert.True(jingle.IsPlaying);
        Frames(2);
        Assert.False(jingle.IsPlaying);

        music.GameObject.SetActive(false);
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// Places the camera 10 units above the origin so that expected values are easy to derive. With
    /// a 90 degree field of view the half height at depth 10 is 10 * tan(45) = 10, while the
    /// orthographic half height is 5 at any depth.
    /// </summary>
    private static Camera MakeCamera(bool ortho)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 90f;
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0); // looking straight down, screen top = +z
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_screen_and_viewport_points_round_trip(bool ortho)
    {
        Input.ScreenSize = new Vector2(720, 1280);
        var cam = MakeCamera(ortho);

        // The origin lies on the view axis, so it lands in the middle of the 720 x 1280 screen; Z
        // carries the distance in front of the camera, not a depth buffer value.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(360f, centre.X, 2);
        Assert.Equal(640f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        // Forward (+z) is up on the screen and +x is right: y up, left-handed, origin bottom left.
        var up = cam.WorldToViewportPoint(new Vector3(0, 0, 1));
        var right = cam.WorldToViewportPoint(new Vector3(1, 0, 0));
        Assert.True(up.Y > 0.5f);
        Assert.True(right.X > 0.5f);

        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));
        Assert.Equal(ortho ? 5f : 10f, top.Z, 3);

        // The points have different heights, giving depths of 10, 9 and 11, so the way back must
        // use the Z of the screen point and not one fixed plane.
        foreach (var p in new[] { new Vector3(1, 0, 2), new Vector3(-3, 1, 4), new Vector3(2.5f, -1, -1) })
        {
            var s = cam.WorldToScreenPoint(p);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} -> {s} -> {back}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_point_ray_hits_the_ground_under_that_point(bool ortho)
    {
        Input.ScreenSize = new Vector2(720, 1280);
        var cam = MakeCamera(ortho);
        var target = new Vector3(1.5f, 0, -2f);
        var s = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Solves Origin.Y + d * Direction.Y = 0 for the distance at which the ray meets the ground
        // plane y = 0.
        float d = -ray.Origin.Y / ray.Direction.Y;
        Assert.True(Vector3.Distance(target, ray.GetPoint(d)) < 1e-3f);
        // The ray starts on the near plane, not at the camera itself.
        Assert.Equal(10f - cam.NearClip, ray.Origin.Y, 3);
        if (ortho) Assert.Equal(-1f, ray.Direction.Y, 4);
    }
}
