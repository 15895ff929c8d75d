/*
 * Runs particle systems in a headless host and checks emission, lifetime, playback control,
 * motion, appearance and the order in which they reach the renderer. Smoke builds a seeded system,
 * and the test then advances time with RunFrames, where 60 frames make one second. Expected counts
 * therefore follow from rate times time, with a margin of a particle for rounding. The last test
 * uses a RenderScene instead, because it needs a camera and a recorded view.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;

namespace Quorvale.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// setUp runs last, so it can override the defaults above it, and before any frame has run, so
    /// a Stop or PlayOnWake = false made there still keeps the system from starting. The fixed seed
    /// makes runs repeatable.
    /// </summary>
    private static ParticleSystem Smoke(HeadlessHost host, Action<ParticleSystem>? setUp = null)
    {
        SceneObject obj = host.CreateObject("smoke");
        ParticleSystem ps = obj.AddComponent<ParticleSystem>();
        ps.EmissionRate = 30f;
        ps.StartLifetime = 1f;
        ps.Seed = 7;
        setUp?.Invoke(ps);
        return ps;
    }

    // Headless hosts simulate particles too: 30 a second for one second of frames.
    [Fact]
    public void Emits_at_its_rate_from_its_first_frame_and_particles_die_at_their_lifetime()
    {
        using var host = new HeadlessHost();
        // A lifetime of 10 s outlasts the run, so nothing dies and the count is purely what was
        // emitted: 30 a second for 1 s.
        ParticleSystem ps = Smoke(host, p => p.StartLifetime = 10f);
        host.RunFrames(60);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 29, 30);

        using var host2 = new HeadlessHost();
        ParticleSystem shortLived = Smoke(host2, p => p.StartLifetime = 0.5f);
        host2.RunFrames(120);
        // Only those born in the last half second are alive.
        Assert.InRange(shortLived.ParticleCount, 14, 16);
        Assert.All(shortLived.Particles.ToArray(), p => Assert.True(p.Age < 0.5f));
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_finish_or_clears_them()
    {
        using var host = new HeadlessHost();
        ParticleSystem ps = Smoke(host);
        // Half a second at 30 a second gives about 15 live particles, none of them yet at the 1 s
        // lifetime.
        host.RunFrames(30);
        int live = ps.ParticleCount;
        Assert.True(live > 0);

        ps.Stop();
        // IsPlaying turns false at once after Stop, although live particles are still finishing.
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        host.RunFrames(1);
        Assert.InRange(ps.ParticleCount, 1, live);
        // Together with the frame before, this exceeds the 1 s lifetime, so even the youngest
        // particle is gone.
        host.RunFrames(60);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.RunFrames(10);
        Assert.True(ps.IsPlaying);
        // No frame runs after this call: clearing takes effect immediately.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    // Spark and smoke effects are instantiated and stopped at once; they must not puff before being asked.
    [Fact]
    public void A_system_stopped_before_its_first_frame_or_without_play_on_wake_stays_quiet()
    {
        using var host = new HeadlessHost();
        ParticleSystem stopped = Smoke(host, p => p.Stop());
        ParticleSystem manual = Smoke(host, p => p.PlayOnWake = false);
        host.RunFrames(30);
        Assert.Equal(0, stopped.ParticleCount + manual.ParticleCount);
        Assert.False(stopped.IsPlaying);

        // Emit adds its particles at once, without Play and without a frame.
        manual.Emit(5);
        Assert.Equal(5, manual.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        using var host = new HeadlessHost();
        ParticleSystem parent = Smoke(host, p => p.PlayOnWake = false);
        ParticleSystem child = parent.Object.CreateChild("sparks").AddComponent<ParticleSystem>();
        // With its own start on wake switched off, the child can only be playing because the
        // parent's call reached it.
        child.PlayOnWake = false;
        host.RunFrames(2);
        parent.Play();
        host.RunFrames(10);
        Assert.True(child.IsPlaying);
        Assert.True(child.ParticleCount > 0);
        parent.Stop(clear: true);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);

        // Behaviours stop and start their effects every physics step: that must make no garbage.
        SceneObject grandchild = child.Object.CreateChild("embers");
        // Deactivated before the component is added, so the new system sits on an inactive object
        // from the start.
        grandchild.SetActive(false);
        ParticleSystem embers = grandchild.AddComponent<ParticleSystem>();
        // This is the first Play to reach the new system; making it before the measurement keeps
        // one-time allocations out of the count.
        parent.Play();
        Assert.True(embers.IsPlaying, "an inactive system below is reached too");
        // The counter covers the current thread only, so work on other threads can't disturb the
        // zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            parent.Stop();
            parent.Play();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_after_its_duration_and_its_particles()
    {
        using var host = new HeadlessHost();
        // Emission lasts 0.5 s (30 frames) and the last particles 0.25 s longer (about frame 45).
        // The checks fall at frame 20, while emitting; at frame 40, when emission is over but
        // particles may remain; and at frame 70, when all is finished.
        ParticleSystem burst = Smoke(host, p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.StartLifetime = 0.25f;
        });
        host.RunFrames(20);
        Assert.True(burst.IsEmitting);
        host.RunFrames(20);
        Assert.False(burst.IsEmitting);
        // A system that runs out by itself counts as playing while particles remain, unlike one
        // ended by Stop.
        Assert.True(burst.IsPlaying || burst.ParticleCount == 0);
        host.RunFrames(30);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.ParticleCount);
    }

    [Fact]
    public void Particles_move_along_the_cone_fall_with_gravity_and_respect_the_cap()
    {
        using var host = new HeadlessHost();
        ParticleSystem sparks = Smoke(host, p =>
        {
            // A zero cone angle sends particles straight along the axis, so direction can be
            // checked exactly. At 600 a second ten are due per frame, so the cap of 12 is reached
            // in the second frame, and none dies within the 0.5 s run.
            p.ConeAngle = 0f;
            p.StartSpeed = 10f;
            p.GravityModifier = 1f;
            p.MaxParticles = 12;
            p.EmissionRate = 600f;
        });
        // Pointing the emitter along +X: the system's +Z.
        sparks.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        host.RunFrames(30);
        Assert.Equal(12, sparks.ParticleCount);
        foreach (Particle p in sparks.Particles)
        {
            Assert.True(p.Velocity.X > 9f);
            // A particle about one frame old may not have picked up any fall yet, hence the
            // exception for ages under 0.02 s.
            Assert.True(p.Velocity.Y < 0f || p.Age < 0.02f);
            Assert.InRange(MathF.Abs(p.Velocity.Z), 0f, 1e-3f);
        }
    }

    [Fact]
    public void Colour_and_size_change_over_life_and_the_same_seed_gives_the_same_particles()
    {
        // The cone and the speed and size ranges bring randomness in, so equal positions below
        // show that the seed alone decides the outcome.
        ParticleSystem Run(HeadlessHost h) => Smoke(h, p =>
        {
            p.ConeAngle = 30f;
            p.StartSpeed = new FloatRange(1f, 3f);
            p.StartSize = new FloatRange(0.2f, 0.4f);
            p.EndSizeScale = 3f;
            p.ColourOverLifetime = ColourGradient.Between(Colour.White, Colour.White.WithAlpha(0f));
        });
        using var h1 = new HeadlessHost();
        using var h2 = new HeadlessHost();
        ParticleSystem a = Run(h1), b = Run(h2);
        h1.RunFrames(40);
        h2.RunFrames(40);
        Assert.Equal(a.Particles.ToArray().Select(p => p.Position), b.Particles.ToArray().Select(p => p.Position));

        Particle oldest = a.Particles.ToArray().MaxBy(p => p.Age);
        // Alpha fades from 1 to 0, so at age t it may be at most 1 - t, plus a little slack.
        Assert.InRange(a.ColourOf(oldest).A, 0f, 1f - oldest.NormalizedAge + 0.01f);
        // Scale goes from 1 to 3 over life, that is 1 + 2t: a particle halfway through is twice
        // its start size.
        Assert.Equal(oldest.StartSize * (1f + (2f * oldest.NormalizedAge)), a.SizeOf(oldest), 4);
    }

    [Fact]
    public void Live_particles_in_view_reach_the_renderer_farthest_first()
    {
        using var scene = new RenderScene();
        // The near system is created first, so the expected order of far before near can't come
        // from creation order.
        ParticleSystem near = Smoke(scene.Host);
        near.Transform.Position = new Vector3(0, 0, 5);
        ParticleSystem far = Smoke(scene.Host);
        far.Transform.Position = new Vector3(0, 0, 40);
        ParticleSystem behind = Smoke(scene.Host);
        behind.Transform.Position = new Vector3(0, 0, -40);
        scene.Host.RunFrames(10);
        RecordedView view = scene.Frame();
        Assert.Equal(new[] { far, near }, view.Particles);
        // The system behind the camera must add nothing to the statistics either.
        Assert.Equal(near.ParticleCount + far.ParticleCount, scene.Renderer.Stats.Particles);
    }
}
