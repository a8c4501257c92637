using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Hole;

/// <summary>
/// Rasterises a label that waits hidden (a zero-alpha group) when the scene starts, so its first showing in
/// the middle of play costs no layout and no new pixels. Add it after the label's localisation, whose start
/// writes the text this renders. Nothing to do without a window: nothing draws there.
/// </summary>
public sealed class LabelRenderedAhead : Component
{
    protected override void OnStarted()
    {
        if (!Runtime.Loop.IsWindowed) return;
        if (SceneObject.GetComponent<UiLabel>() is { } label) label.Prepare();
    }
}
