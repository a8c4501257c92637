/*
 * A component for tests that need the order of lifecycle calls, also across several objects when
 * they are given the same list. On makes one, sets it up and attaches it; the overrides then note
 * their call through Add.
 */
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Core;

/// <summary>Writes every lifecycle call as "id:Call" into a shared list.</summary>
public class Recorder : Component
{
    public List<string> Calls = new();
    public string Id = "r";
    /// <summary>
    /// Runs after the update has been noted, so whatever it causes comes later in the list.
    /// </summary>
    public Action<Recorder>? OnUpdateDo;

    void Add(string what) => Calls.Add($"{Id}:{what}");
    protected override void OnCreated() => Add("Created");
    protected override void OnEnabled() => Add("Enabled");
    protected override void OnStarted() => Add("Started");
    protected override void OnFixedUpdate() => Add("Fixed");
    protected override void OnUpdate() { Add("Update"); OnUpdateDo?.Invoke(this); }
    protected override void OnLateUpdate() => Add("Late");
    protected override void OnDisabled() => Add("Disabled");
    protected override void OnDestroyed() => Add("Destroyed");

    public static Recorder On(SceneObject o, List<string> calls, string id)
    {
        // List and id are set before AddComponent because Created and Enabled can arrive during
        // that call; set afterwards, those two would land in the default list under "r".
        var r = new Recorder { Calls = calls, Id = id };
        o.AddComponent(r);
        return r;
    }
}
