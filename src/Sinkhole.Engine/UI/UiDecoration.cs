namespace Sinkhole.Engine.UI;

/// <summary>
/// Marks an element and everything below it as decoration: art that may sit over texts and buttons on
/// purpose (a badge on a button's corner, a pin over a wheel, confetti). Layout checks leave it out.
/// </summary>
public sealed class UiDecoration : Component
{
    /// <summary>Why it may overlap (for the reader of a layout report).</summary>
    public string Reason { get; set; } = "";

    /// <summary>True when <paramref name="obj"/> or an object above it is declared decoration.</summary>
    public static bool Covers(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UiDecoration>() is { Enabled: true }) return true;
        return false;
    }

    /// <summary>Declares <paramref name="obj"/> a decoration and returns it.</summary>
    public static SceneObject On(SceneObject obj, string reason)
    {
        (obj.GetComponent<UiDecoration>() ?? obj.AddComponent<UiDecoration>()).Reason = reason;
        return obj;
    }
}
