namespace Sinkhole.Engine;

/// <summary>Easing curves. <see cref="Default"/> is out-quad.</summary>
public enum Ease
{
    Default, Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InQuart, OutQuart, InOutQuart,
    InBack, OutBack, InOutBack, InBounce, OutBounce, InOutBounce,
}
