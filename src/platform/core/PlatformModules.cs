namespace Studio.Platform.Core;

/// <summary>
/// Installs the engine services of each platform module into a fresh engine. Each module that takes part
/// in the frame adds one line here.
/// </summary>
internal static class PlatformModules
{
    internal static void InstallAll()
    {
        Engine.AddSystem(new Input.InputSystem());
        Engine.AddSystem(new AR.ArSystem());
        Engine.AddSystem(new Render.RenderSystem());
        Engine.AddSystem(new Physics.PhysicsSystem());
        Engine.AddSystem(new UI.UISystem()); // after the 3D renderer: the interface draws on top
        Engine.AddSystem(new Net.NetSystem());
    }
}
