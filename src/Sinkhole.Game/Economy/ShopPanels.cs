using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Economy;

/// <summary>What the two skin shops' panels do alike.</summary>
static class ShopPanels
{
    /// <summary>Fades an opened panel in; its touch blocker lets taps through once the panel is fully shown.</summary>
    public static void FadeIn(CanvasGroup? panel, SceneObject? touchBlocker)
    {
        if (panel == null) { touchBlocker?.SetActive(false); return; }
        panel.Alpha = 0f;
        Runtime.Tweens.KillTarget(panel);
        panel.FadeTo(1f, 0.25f).SetEase(Ease.Linear).SetTarget(panel).OnComplete(() => touchBlocker?.SetActive(false));
    }
}
