namespace Sinkhole.Engine.UI;

/// <summary>
/// Settings for everything below its object: an alpha that multiplies all drawing, whether the controls
/// react (<see cref="Interactable"/>) and whether the elements can be hit at all (<see cref="BlocksRaycasts"/>;
/// off lets presses fall through to what is behind, or to the world).
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity multiplier, 0..1.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    float _alpha = 1f;
    /// <summary>Buttons, sliders and other controls below react to the pointer.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Elements below can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when every enabled group above (and on) the object lets controls react.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var cs = t.SceneObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>The product of the alphas of the enabled groups above (and on) the object.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var cs = t.SceneObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is CanvasGroup g && g.IsActiveAndEnabled) a *= g.Alpha;
        }
        return a;
    }
}
