using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Hole;

/// <summary>
/// The level camera: steps out along its line of sight each time the hole grows, and the HUD's zoom button
/// toggles an extra step out whose state is remembered between attempts.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>Saved zoom-button state: 1 when the player left the view zoomed out.</summary>
    public const string KEY_ZOOMVALUE = "ZoomValue";

    /// <summary>The camera on this object.</summary>
    public Camera? camera;
    /// <summary>Distance of one normal zoom-out step.</summary>
    public float zoomOutMag = 0.3f;
    /// <summary>Distance of one boosted step.</summary>
    public float boostedZoomOutMag = 0.4f;
    /// <summary>Distance of the zoom button's move.</summary>
    public float zoomOutButtonMag = 0.55f;
    /// <summary>The zoom button's state.</summary>
    public bool isZoomedOut;
    /// <summary>A zoom-button move is running.</summary>
    public bool isZooming;
    /// <summary>The saved zoom state is being restored.</summary>
    public bool isInit;

    // where the running move ends: steps that come while one runs add to it instead of cutting it short
    Vector3 _moveEnd;
    Tween? _move;

    Vector3 MoveBase => _move is { IsActive: true } ? _moveEnd : Transform.LocalPosition;

    void MoveTo(Vector3 end, System.Action? done = null)
    {
        _moveEnd = end;
        _move = Transform.LocalMoveTo(end, 0.5f).SetEase(Ease.Linear).OnComplete(() => { _move = null; done?.Invoke(); });
    }

    protected override void OnCreated()
    {
        camera = SceneObject.GetComponent<Camera>();
        if (GameManager.gm is { IsDestroyed: false } gm) gm.cam = this;
    }

    protected override void OnStarted()
    {
        if (SaveManager.LoadInt(KEY_ZOOMVALUE, 0) != 1) return;
        isInit = true;
        isZoomedOut = false;
        ZoomOutButton();
        isInit = false;
    }

    Vector3 OutwardDirection()
    {
        var local = Transform.LocalPosition;
        float len = local.Length();
        return len < 0.00001f ? Vector3.Zero : local / len;
    }

    /// <summary>One animated step out (7.5 times longer with <paramref name="flag"/>).</summary>
    public void ZoomOut(bool flag, bool useBoostedZoomFactor)
    {
        float d = useBoostedZoomFactor ? boostedZoomOutMag : zoomOutMag;
        MoveTo(MoveBase + OutwardDirection() * d * (flag ? 7.5f : 1f));
    }

    /// <summary>One step out at once.</summary>
    public void InstantZoomOut(bool useBoostedZoomFactor)
    {
        float d = useBoostedZoomFactor ? boostedZoomOutMag : zoomOutMag;
        var step = OutwardDirection() * d;
        Transform.LocalPosition += step;
        if (_move is { IsActive: true }) _moveEnd += step;
    }

    /// <summary>The HUD zoom button: toggles the extra step out.</summary>
    public void ZoomOutButton()
    {
        if (isZooming) return;
        isZooming = true;
        var gm = GameManager.gm;
        bool playing = gm != null && gm.started && !isInit;
        GameServices.Design((playing ? "Gameplay:Level_" : "Menu:Level_") + (gm?.visualLevelNumber ?? 1)
            + ":Attempt_" + SaveManager.LoadInt(GameManager.KEY_LEVELATTEMPTS, 1) + (isZoomedOut ? ":ZoomIn" : ":ZoomOut"));
        isZoomedOut = !isZoomedOut;
        SaveManager.SaveInt(KEY_ZOOMVALUE, isZoomedOut ? 1 : 0);
        var dir = isZoomedOut ? OutwardDirection() : -OutwardDirection();
        if (isInit)
        {
            Transform.LocalPosition += dir * zoomOutButtonMag;
            isZooming = false;
            return;
        }
        MoveTo(MoveBase + dir * zoomOutButtonMag, () => isZooming = false);
    }
}
