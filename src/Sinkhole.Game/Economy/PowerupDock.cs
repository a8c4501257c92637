using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Economy;

/// <summary>
/// Moves the powerup buttons out of the steering area once play starts: from their row above the upgrades
/// on the home screen (across the middle of the field) to a compact column in the bottom-left corner, above
/// the banner, so a thumb that lands anywhere else on the field steers the hole.
/// </summary>
public sealed class PowerupDock : Component, IComposed
{
    /// <summary>The session controller whose start of play moves the buttons.</summary>
    public GameManager? gm;
    /// <summary>The panel holding the buttons (scaled as a whole, so the buttons' own press feedback keeps its scale).</summary>
    public UiRect? panel;
    /// <summary>The buttons, top to bottom in the column.</summary>
    public readonly List<UiRect> buttons = new();

    /// <summary>Scale of the buttons in the column.</summary>
    public const float DockScale = 0.68f;
    /// <summary>Centre of the column's top button and the step down to the next, in canvas units (1080 × 1920).</summary>
    /// <remarks>Clear of the bottom banner, which is at most 134 units tall (in a landscape window).</remarks>
    public static readonly Vector2 DockTop = new(24f + 160f * DockScale, 490f);
    public const float DockStep = 130f;
    /// <summary>Seconds of the move.</summary>
    public const float MoveSeconds = 0.35f;

    Vector2[] _home = Array.Empty<Vector2>(), _dock = Array.Empty<Vector2>();
    float _t;
    Tween? _move;

    /// <summary>The buttons sit in the column (or are moving there); they stay there for the rest of the attempt.</summary>
    public bool Docked { get; private set; }

    public void DeclareNeeds(Needs n) => n.Have(gm, "the session controller").Have(panel, "the powerup panel");

    protected override void OnStarted()
    {
        _home = new Vector2[buttons.Count];
        for (int i = 0; i < buttons.Count; i++) _home[i] = buttons[i].AnchoredPosition;
        _dock = new Vector2[buttons.Count];
    }

    // every attempt builds a fresh scene, so the column is never left again
    protected override void OnUpdate()
    {
        if (Docked || gm is not { started: true }) return;
        Docked = true;
        ComputeDock();
        _move = Runtime.Tweens.Float(() => _t, Apply, 1f, MoveSeconds).SetEase(Ease.OutBack).SetTarget(this);
    }

    // button positions inside the scaled panel that put their centres on the column's points
    void ComputeDock()
    {
        var p = panel!;
        var b = p.CanvasBounds;
        var pivot = b.Min + p.Pivot * b.Size;
        var centre = b.Center;
        for (int i = 0; i < buttons.Count; i++)
        {
            var target = DockTop - new Vector2(0, DockStep * i);
            _dock[i] = (target - pivot) / DockScale - (centre - pivot);
        }
    }

    void Apply(float t)
    {
        _t = t;
        float s = 1f + (DockScale - 1f) * t;
        panel!.Scale = new Vector2(s);
        for (int i = 0; i < buttons.Count; i++) buttons[i].AnchoredPosition = Vector2.Lerp(_home[i], _dock[i], t);
    }

    protected override void OnReleased() => _move?.Kill();
}
