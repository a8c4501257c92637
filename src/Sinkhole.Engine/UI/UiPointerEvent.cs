using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>One pointer event as a control sees it. Positions are in canvas units (+Y up).</summary>
public readonly record struct UiPointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta, Vector2 ScreenPosition, UiHit? Hit);
