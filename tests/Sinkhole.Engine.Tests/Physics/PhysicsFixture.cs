/*
 * Builds the host and scene objects that the physics tests share, and records the notifications
 * those objects get. A test creates the host first, adds objects through the builders, runs
 * frames, and then reads transforms, bodies or counters. The builders place the transform before
 * adding a collider, and add the body last. Whatever gets no RigidBody stays static for the
 * physics.
 */
using System.Numerics;

namespace Sinkhole.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes in a headless loop (fixed step 0.02 s, frames of 0.02 s).</summary>
internal static class PhysicsFixture
{
    public static HeadlessHost Host()
    {
        Log.ToConsole = false;
        var host = new HeadlessHost(frameTime: 0.02f);
        Engine.Physics.Deterministic = true;
        return host;
    }

    /// <summary>
    /// Size is the full edge length: a box at y = -0.5 with height 1 has its top at y = 0. A caller
    /// can still add a RigidBody to the result.
    /// </summary>
    public static SceneObject StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public static (SceneObject Obj, RigidBody Body) Box(string name, Vector3 position, float size, bool kinematic = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        return (o, rb);
    }

    public static (SceneObject Obj, RigidBody Body) Ball(string name, Vector3 position, float radius, bool kinematic = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        return (o, rb);
    }

    public static SceneObject Trigger(string name, Vector3 position, float radius, bool withKinematicBody = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        if (withKinematicBody) o.AddComponent<RigidBody>().IsKinematic = true;
        return o;
    }
}

/// <summary>Counts the trigger and collision notifications its object receives.</summary>
internal sealed class NoteCounter : Component
{
    public readonly List<(string Kind, object Other)> Notes = new();
    /// <summary>
    /// Runs after the enter has been noted, so a callback that disables or destroys the other
    /// object doesn't lose the count.
    /// </summary>
    public Action<object>? OnEnter { get; set; }
    /// <summary>
    /// Null counts every enter; otherwise the match is by reference, so pass the same collider
    /// instance that the notification carries.
    /// </summary>
    public int Enters(object? other = null) => Notes.Count(n => n.Kind == "enter" && (other == null || n.Other == other));
    public int Exits(object? other = null) => Notes.Count(n => n.Kind == "exit" && (other == null || n.Other == other));
    public int Collisions => Notes.Count(n => n.Kind == "collision");

    protected override void OnTriggerEnter(object other) { Notes.Add(("enter", other)); OnEnter?.Invoke(other); }
    protected override void OnTriggerExit(object other) => Notes.Add(("exit", other));
    protected override void OnCollisionEnter(object other) => Notes.Add(("collision", other));
}
