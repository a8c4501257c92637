using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;

namespace Sinkhole.Game.Flow;

/// <summary>
/// What a newcomer needs on the tutorial level, which ends only when every weapon is gone: how many weapons
/// are left, an arrow towards the nearest one while none is on screen, and the drag hint until the first
/// drag that really moved the hole.
/// </summary>
public sealed class TutorialGuide : Component, Scenes.IComposed
{
    /// <summary>How far (world units) the hole must be steered before the hint fades.</summary>
    public const float DragDistanceForHint = 0.3f;
    /// <summary>Distance of the arrow from the screen's middle, in canvas units.</summary>
    public const float ArrowRadius = 330f;
    /// <summary>A weapon this close to the window's edge (pixels) does not count as seen.</summary>
    public const float EdgeMargin = 24f;
    /// <summary>A weapon below this height is falling into the hole.</summary>
    public const float FallingDepth = -0.05f;

    public GameManager? gm;
    public LevelManager? levelManager;
    public PlayerController? hole;
    /// <summary>The counter's frame and its number.</summary>
    public SceneObject? weaponsLeftPanel;
    public UiLabel? weaponsLeftText;
    /// <summary>The arrow pointing towards the nearest weapon (drawn pointing up).</summary>
    public UiRect? arrow;
    /// <summary>The drag hint and its fade.</summary>
    public SceneObject? hint;
    public CanvasGroup? hintGroup;

    /// <summary>The hint has faded for good in this attempt.</summary>
    public bool HintDone { get; private set; }
    /// <summary>The weapon the arrow points at, or null while the arrow is hidden.</summary>
    public Weapon? PointedWeapon { get; private set; }

    bool _shownOnPlay;
    float _dragged;
    Vector3 _lastHole;
    int _shownCount = -1;

    public void DeclareNeeds(Scenes.Needs n)
        => n.Have(gm, "the session controller").Have(levelManager, "the level manager").Have(hole, "the hole")
            .Have(weaponsLeftPanel, "the weapons-left counter").Have(weaponsLeftText, "the weapons-left number")
            .Have(arrow, "the weapon pointer").Have(hint, "the drag hint").Have(hintGroup, "the drag hint's fade");

    protected override void OnStarted()
    {
        weaponsLeftPanel!.SetActive(false);
        arrow!.SceneObject.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        var g = gm!;
        bool playing = g.isLevel0 && g.started && !g.gameOver;
        if (!playing)
        {
            weaponsLeftPanel!.SetActive(false);
            arrow!.SceneObject.SetActive(false);
            PointedWeapon = null;
            return;
        }
        if (!_shownOnPlay)
        {
            // the session controller hides the hint with play; on the tutorial it stays until the first real drag
            _shownOnPlay = true;
            hintGroup!.Alpha = 1f;
            hint!.SetActive(true);
            weaponsLeftPanel!.SetActive(true);
            _lastHole = hole!.Transform.Position;
        }
        TrackDrag();
        ShowCount();
        PointToNearest();
    }

    void TrackDrag()
    {
        if (HintDone) return;
        var p = hole!.Transform.Position;
        if (hole.isInteracting) _dragged += Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(_lastHole.X, _lastHole.Z));
        _lastHole = p;
        if (_dragged < DragDistanceForHint) return;
        HintDone = true;
        FadeHint();
    }

    // apart from the per-frame check: the closures' captured locals would be allocated on every call of it
    void FadeHint()
    {
        var group = hintGroup!;
        var h = hint!;
        Runtime.Tweens.Float(() => group.Alpha, a => group.Alpha = a, 0f, 0.5f).SetEase(Ease.Linear).SetTarget(group)
            .OnComplete(() => { if (!h.IsDestroyed) h.SetActive(false); });
    }

    void ShowCount()
    {
        int left = CountLeft();
        if (left == _shownCount) return;
        if (_shownCount >= 0 && left < _shownCount)
        {
            // a small pop on every weapon gone
            var t = weaponsLeftPanel!.Transform;
            Runtime.Tweens.KillTarget(t);
            t.LocalScale = new Vector3(1.12f);
            t.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetTarget(t);
        }
        _shownCount = left;
        weaponsLeftText!.Text = left.ToString(CultureInfo.InvariantCulture);
    }

    int CountLeft()
    {
        int n = 0;
        foreach (var w in levelManager!.weapons) if (w is { IsDestroyed: false }) n++;
        return n;
    }

    void PointToNearest()
    {
        var cam = Camera.Main;
        var ui = UiSystem.Current;
        var a = arrow!;
        PointedWeapon = null;
        if (cam == null || ui == null) { a.SceneObject.SetActive(false); return; }
        var holePos = hole!.Transform.Position;
        Weapon? nearest = null;
        float best = float.MaxValue;
        foreach (var w in levelManager!.weapons)
        {
            if (w is not { IsDestroyed: false }) continue;
            var pos = w.Transform.Position;
            // one falling through the opening is as good as gone
            if (pos.Y < FallingDepth) continue;
            if (IsOnScreen(cam, pos)) { a.SceneObject.SetActive(false); return; }
            float d = Vector2.DistanceSquared(new Vector2(pos.X, pos.Z), new Vector2(holePos.X, holePos.Z));
            if (d < best) { best = d; nearest = w; }
        }
        if (nearest == null) { a.SceneObject.SetActive(false); return; }

        // the camera follows the hole without turning: world +z is screen up, +x is screen right
        var to = nearest.Transform.Position - holePos;
        var dir = new Vector2(to.X, to.Z);
        if (dir.LengthSquared() < 1e-8f) { a.SceneObject.SetActive(false); return; }
        dir = Vector2.Normalize(dir);
        PointedWeapon = nearest;
        a.SceneObject.SetActive(true);
        a.AnchoredPosition = dir * ArrowRadius;
        float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        var e = a.Transform.LocalEulerAngles;
        a.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, angle);
    }

    /// <summary>True when a world point is in front of the camera and inside the window, clear of its edges.</summary>
    public static bool IsOnScreen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreen(world);
        return s.Z > 0 && s.X >= EdgeMargin && s.X <= cam.PixelWidth - EdgeMargin && s.Y >= EdgeMargin && s.Y <= cam.PixelHeight - EdgeMargin;
    }
}
