using Studio.Platform.Core;

namespace Studio.Platform.Physics;

/// <summary>Runs the physics world on the engine's fixed step and empties it when the engine resets.</summary>
internal sealed class PhysicsSystem : IEngineSystem
{
    public void PhysicsStep(float step) => PhysicsWorld.Current.Step(step);

    public void Shutdown() => PhysicsWorld.Current.Clear();
}
