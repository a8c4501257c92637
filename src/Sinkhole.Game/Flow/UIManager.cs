using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Flow;

/// <summary>References of the level timer's widgets; the last one created is <see cref="Instance"/>.</summary>
public sealed class UIManager : Component
{
    /// <summary>The last one created in the current loop, or null.</summary>
    public static UIManager? Instance => LoopInstance.Get<UIManager>();
    public UiLabel? levelTimerText;
    public UiImage? levelTimerFillImage;

    protected override void OnCreated() => LoopInstance.Set(this);

    protected override void OnDestroyed()
    {
        LoopInstance.Release(this);
    }
}
