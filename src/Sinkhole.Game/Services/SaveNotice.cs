using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Scenes;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Services;

/// <summary>
/// A strip along the top of every screen while the save cannot keep this run's changes (a read-only
/// save, no file at all, a write that failed): the player plays on, but knows the progress goes with the
/// window. It takes no taps.
/// </summary>
public sealed class SaveNotice : Component, IComposed
{
    /// <summary>Sort order of its canvas: over the popups, so no panel hides it.</summary>
    public const int SortOrder = 60;

    public SaveFileStore? store;
    public SceneObject? strip;

    bool _counted;

    public void DeclareNeeds(Needs n) => n.Have(store, "the save store").Have(strip, "its strip");

    protected override void OnCreated() => Refresh();
    protected override void OnUpdate() => Refresh();

    // a property read per frame: a write can fail in the middle of a run
    void Refresh()
    {
        bool show = !store!.KeepsChanges;
        if (strip!.ActiveSelf == show) return;
        strip.SetActive(show);
        if (show && !_counted) { _counted = true; Autoplay.RunStats.CountFlow("saveNotKept"); }
    }

    /// <summary>True while the strip is on screen.</summary>
    public bool Showing => strip is { ActiveInHierarchy: true };
}

/// <summary>Builds the save notice of the game scene.</summary>
public static class SaveNoticeSetup
{
    static readonly Color4 StripColor = new(0.55f, 0.12f, 0.16f, 0.9f);

    public static void Build(GameSceneContext ctx)
    {
        var canvas = Canvas(ctx.Root, "SaveNoticeCanvas", SaveNotice.SortOrder);
        // along the top edge, above the HUD's chips: at the bottom it would hide the buttons over the banner
        var strip = Image(canvas, "SaveNotKeptStrip", Top, Vector2.Zero, new Vector2(1080, 36), StripColor);
        strip.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        LocLabel(strip.SceneObject, "Text", "SaveNotKept", Center, Vector2.Zero, new Vector2(1040, 34), 25f);
        strip.SceneObject.SetActive(false);

        var notice = new SceneObject("SaveNotice", ctx.Root.Transform).AddComponent<SaveNotice>();
        notice.store = GameLoop.Current!.Services.Find<SaveFileStore>();
        notice.strip = strip.SceneObject;
    }
}
