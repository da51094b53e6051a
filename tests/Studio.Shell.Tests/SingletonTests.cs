/*
 * Checks that a singleton keeps its first instance when a later scene adds another: the newcomer's
 * object is destroyed, the set event is raised once, and destroying the first one clears the
 * instance.
 */
using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class SingletonTests
{
    private sealed class Director : Singleton<Director>;

    [Fact]
    public void SecondInstance_InANewScene_DestroysItself()
    {
        using var runner = new HeadlessRunner();
        int raised = 0;
        void OnSet() => raised++;
        // The event is static and outlives the runner, so the finally block must unsubscribe.
        Director.InstanceSet += OnSet;
        try
        {
            Director first = null!;
            runner.LoadScene("One", _ =>
            {
                var o = new SceneObject("first");
                first = o.AddComponent<Director>();
                // Without this the first object would go with its scene, and the second would meet
                // no rival.
                o.KeepAcrossLoads();
            });
            SceneObject second = null!;
            runner.LoadScene("Two", _ => { second = new SceneObject("second"); second.AddComponent<Director>(); });
            runner.Step();

            Assert.Same(first, Director.s_Instance);
            Assert.True(second.IsDestroyed);
            Assert.Equal(1, raised);

            first.SceneObject.Destroy();
            runner.Step();
            Assert.False(Director.s_InstanceExists);
        }
        finally { Director.InstanceSet -= OnSet; }
    }
}
