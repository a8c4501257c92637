using System.Runtime.CompilerServices;

namespace Sinkhole.Engine;

/// <summary>Gives every game loop its physics world (as a system and as a service).</summary>
internal static class PhysicsInstaller
{
#pragma warning disable CA2255 // the engine assembly installs its own system in every loop
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        GameLoop.AddSystemFactory(static loop =>
        {
            var world = new PhysicsWorld(loop);
            loop.Services.Set(world);
            return world;
        });
    }
}
