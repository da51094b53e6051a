/*
 * Measures the cost of a headless frame while thrown bodies collide with a fixed floor. Setup
 * builds floor and bodies in the scene callback, which also fills the list that Throw walks, then
 * launches them and runs two unmeasured frames. The benchmark advances the same scene, so its
 * state carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Platform.Core;
using Studio.Platform.Physics;

namespace Studio.Benchmarks.Physics;

/// <summary>
/// One frame holding one physics step with 10,000 static unit boxes (a floor of 100 x 100) and 50 cubes
/// thrown onto it, re-thrown every two seconds so the figure mixes flight, landing and rest (aim: under 2 ms).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int Bodies = 50;
    private HeadlessRunner _runner = null!;
    private readonly List<RigidBody> _bodies = new();
    /// <summary>
    /// The fixed seed repeats the same sequence of throws in each run, which keeps results
    /// comparable.
    /// </summary>
    private Random _random = new(3);
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner(frameSeconds: 0.02f);
        _runner.LoadScene("StepBench", _ =>
        {
            for (int x = 0; x < 100; x++)
                for (int z = 0; z < 100; z++)
                {
                    var o = new SceneObject("floor");
                    o.Transform.Position = new Vector3(x, -0.5f, z);
                    o.AddComponent<BoxCollider>();
                }
            for (int i = 0; i < Bodies; i++)
            {
                var o = new SceneObject("thrown");
                o.Transform.LocalScale = new Vector3(0.8f);
                o.AddComponent<BoxCollider>();
                _bodies.Add(o.AddComponent<RigidBody>());
            }
        });
        Throw();
        _runner.Step(2);
    }

    private void Throw()
    {
        foreach (var b in _bodies)
        {
            // X and Z fall between 20 and 80, well inside the 0 to 99 floor, so sideways speeds of
            // at most 2 leave room before an edge.
            b.Transform.Position = new Vector3(20 + _random.NextSingle() * 60, 1 + _random.NextSingle() * 5, 20 + _random.NextSingle() * 60);
            b.Velocity = new Vector3(_random.NextSingle() * 4 - 2, _random.NextSingle() * 3, _random.NextSingle() * 4 - 2);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    [Benchmark]
    public void FrameWithOneStep()
    {
        // At 0.02 s a frame, 100 frames make the two seconds between throws.
        if (++_step % 100 == 0) Throw();
        _runner.Step();
    }
}
