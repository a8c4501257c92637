using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole;

/// <summary>The engine's demo scene: a few moving objects, and optionally one component that always throws.</summary>
static class DemoScene
{
    public static string Install(GameLoop loop, LaunchOptions options)
    {
        loop.Scenes.Register("Demo", _ =>
        {
            var root = new SceneObject("DemoRoot");
            for (int i = 0; i < 5; i++)
            {
                var o = new SceneObject($"Spinner{i}", root.Transform);
                o.Transform.LocalPosition = new Vector3(i - 2, 0.5f, 0);
                o.AddComponent<Spinner>();
            }
            if (options.DemoThrow) new SceneObject("Thrower").AddComponent<Thrower>();
        });
        return "Demo";
    }

    sealed class Spinner : Component
    {
        protected override void OnUpdate()
            => Transform.Rotate(new Vector3(0, 90f * Runtime.Clock.DeltaTime, 0));
    }

    sealed class Thrower : Component
    {
        protected override void OnUpdate()
        {
            if (Runtime.Clock.FrameCount % 60 == 0) throw new InvalidOperationException("demo failure");
        }
    }
}
