using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Hole;

/// <summary>Keeps a camera rig at a fixed offset from its target with smooth damping.</summary>
public sealed class CameraFollow : Component
{
    /// <summary>The first live rig of the current loop.</summary>
    public static CameraFollow? Instance => LoopInstance.Get<CameraFollow>();
    /// <summary>While set, the current loop's rigs do not follow.</summary>
    public static bool isCameraZoomingOut
    {
        get => GameLoop.Current?.Services.Find<Zoom>()?.Out ?? false;
        set { if (GameLoop.Current is { } loop) loop.Services.Ensure<Zoom>().Out = value; }
    }

    sealed class Zoom { public bool Out; }

    /// <summary>The transform followed.</summary>
    public Transform? Target;
    /// <summary>The transform moved (the rig itself by default).</summary>
    public Transform? camTransform;
    /// <summary>The rig's offset from the target.</summary>
    public Vector3 Offset;
    /// <summary>Seconds the damping takes to catch up, roughly.</summary>
    public float SmoothTime = 0.3f;
    /// <summary>Distance <see cref="UpdateOffset"/> moves the rig back.</summary>
    public float zoomLevel = 2f;
    /// <summary>Optional marker of a target offset (scene value).</summary>
    public Transform? targetOffset;

    Vector3 _velocity;
    protected override void OnCreated()
    {
        LoopInstance.TakeIfFree(this);
        camTransform ??= Transform;
        isCameraZoomingOut = false;
    }

    protected override void OnDestroyed()
    {
        LoopInstance.Release(this);
    }

    protected override void OnStarted()
    {
        if (camTransform != null && Target != null) Offset = camTransform.Position - Target.Position;
    }

    protected override void OnLateUpdate()
    {
        if (isCameraZoomingOut || camTransform == null || Target == null) return;
        var goal = Target.Position + Offset;
        camTransform.Position = SmoothDamp(camTransform.Position, goal, ref _velocity, SmoothTime, Runtime.Clock.DeltaTime);
    }

    /// <summary>Moves the rig back by <see cref="zoomLevel"/> along its forward direction and keeps the new offset.</summary>
    public void UpdateOffset()
    {
        if (camTransform == null) return;
        camTransform.Position -= camTransform.Forward * zoomLevel;
        if (Target != null) Offset = camTransform.Position - Target.Position;
        isCameraZoomingOut = false;
    }

    /// <summary>Critically damped approach of <paramref name="target"/> (no speed limit).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (dt <= 0) return current;
        float omega = 2f / smoothTime;
        float xo = omega * dt;
        float exp = 1f / (1f + xo + 0.48f * xo * xo + 0.235f * xo * xo * xo);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // never overshoot the goal
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
