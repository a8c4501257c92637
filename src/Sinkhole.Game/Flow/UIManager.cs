using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Flow;

/// <summary>References of the level timer's widgets; the last one created is <see cref="Instance"/>.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance;
    public UiLabel? levelTimerText;
    public UiImage? levelTimerFillImage;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
