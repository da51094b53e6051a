namespace Studio.Platform.Core;

/// <summary>
/// An engine service that takes part in the frame (input, physics, rendering, networking).
/// Every method is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Before anything else in a frame: poll input, handle network messages.</summary>
    void BeginFrame() { }

    /// <summary>Once per fixed step, after the behaviours' physics steps.</summary>
    void PhysicsStep(float step) { }

    /// <summary>After the late updates: draw the frame.</summary>
    void Render() { }

    /// <summary>After end-of-frame routines and destruction.</summary>
    void EndFrame() { }

    /// <summary>When the engine shuts down or is reset.</summary>
    void Shutdown() { }
}
