using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Economy;

/// <summary>
/// Turns a drag across the single-item view into the next or the previous skin: a drag that ends left of
/// where it began shows the next skin, anything else the previous one.
/// </summary>
public sealed class ShopSwipeDetector : Component, IUiPointerHandler
{
    public ShopManager? shop;
    float _startX;

    bool IUiPointerHandler.HandlesDrag => true;

    void IUiPointerHandler.OnDragBegin(UiPointerEvent e) => _startX = e.PressPosition.X;

    void IUiPointerHandler.OnDragEnd(UiPointerEvent e)
    {
        if (shop == null) return;
        if (e.Position.X < _startX) shop.SwipeLeft();
        else shop.SwipeRight();
    }
}
