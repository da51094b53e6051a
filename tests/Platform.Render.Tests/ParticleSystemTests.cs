/*
 * Checks how a particle system emits, stops and moves its particles, using a headless runner
 * instead of a window. Each test gets its system from MakeSystem, which loads a scene holding one
 * seeded ParticleSystem, then drives it with frame steps or direct calls and reads back the live
 * count or world positions.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

public class ParticleSystemTests
{
    private static ParticleSystem MakeSystem(HeadlessRunner runner, Action<ParticleSystem> setup)
    {
        // Assigned inside the scene builder and returned after LoadScene, so this relies on the
        // builder having run by the time LoadScene returns.
        ParticleSystem ps = null!;
        runner.LoadScene("particles", _ =>
        {
            ps = new SceneObject("Fx").AddComponent<ParticleSystem>();
            ps.Seed = 1;
            setup(ps);
        });
        return ps;
    }

    [Fact]
    public void A_burst_fires_when_played_and_again_after_stop_and_play_from_the_start()
    {
        using var runner = new HeadlessRunner();
        var ps = MakeSystem(runner, p => { p.PlayOnStart = false; p.AddBurst(0f, 12); p.StartLifetime = 0.5f; });
        runner.Step();
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Assert.Equal(12, ps.ParticleCount);
        runner.Advance(1.2f); // past the one-second cycle and every particle's life
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Stop();
        ps.Play();
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Plays_on_start_with_a_steady_rate_and_stop_ends_emission_only()
    {
        using var runner = new HeadlessRunner();
        var ps = MakeSystem(runner, p => { p.EmissionRate = 60f; p.StartLifetime = 10f; p.Duration = 5f; });
        runner.Advance(0.5f);
        // At 60 particles a second, half a second gives about 30; the range leaves five either
        // way. With a 10 s lifetime none expires during the test, so the count must hold still
        // once emission stops.
        Assert.InRange(ps.ParticleCount, 25, 35);
        ps.Stop();
        int left = ps.ParticleCount;
        runner.Advance(0.5f);
        Assert.Equal(left, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    [InlineData(SimulationSpace.Custom, 5f)]
    public void Live_particles_follow_their_simulation_space(SimulationSpace space, float expectedShift)
    {
        using var runner = new HeadlessRunner();
        SceneObject anchor = null!;
        var ps = MakeSystem(runner, p =>
        {
            p.PlayOnStart = false;
            p.StartSpeed = 0f;
            p.StartLifetime = 100f;
            p.SimulationSpace = space;
            anchor = new SceneObject("Anchor");
            p.CustomSimulationSpace = anchor.Transform;
        });
        // The particle is born with zero speed before the two moves, so a shift can come only from
        // its space: 0 in world space, 10 with the system's own transform, 5 with the anchor.
        ps.Emit(1);
        ps.Transform.Position += new Vector3(10, 0, 0);
        anchor.Transform.Position += new Vector3(5, 0, 0);
        Assert.Equal(expectedShift, Assert.Single(ps.ParticleWorldPositions()).X, 3);
    }
}
