namespace Sinkhole.Engine;

/// <summary>
/// A subsystem of the engine (physics, drawing, UI, audio, ads overlay) plugged into the loop's fixed
/// phases. Systems run in ascending <see cref="Order"/>. Register one with
/// <see cref="GameLoop.AddSystemFactory"/> so every new loop gets it.
/// </summary>
public interface IEngineSystem
{
    int Order { get; }
    /// <summary>After input is sampled, before fixed steps.</summary>
    void BeginFrame() { }
    /// <summary>After the fixed updates of one fixed step (physics steps and sends notifications here).</summary>
    void FixedStep(float dt) { }
    /// <summary>After late updates, before drawing (UI layout, audio).</summary>
    void EndUpdate() { }
    /// <summary>Windowed host only: draw this system's part of the frame.</summary>
    void Render() { }
    /// <summary>Before the old scene's objects are destroyed: a system may drop their state in one go.</summary>
    void SceneUnloading(Scene scene) { }
    /// <summary>After the old scene's objects were destroyed.</summary>
    void SceneUnloaded(Scene scene) { }
    void Shutdown() { }
}
