using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Anchors are fractions of the parent rectangle
/// (min and max corners; equal anchors give a fixed size, spread anchors stretch); the pivot is a fraction of
/// this rectangle; <see cref="AnchoredPosition"/> moves the pivot away from the anchor point, and
/// <see cref="SizeDelta"/> is the size added to the anchors' span. Units are canvas units, +Y up.
/// Scale and rotation come from the transform (local scale X/Y, local Z angle in degrees, counter-clockwise).
/// Draw order is sibling order: a later sibling is drawn over an earlier one.
/// </summary>
public sealed class UiRect : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100f);

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    /// <summary>The point of this rectangle (fraction of its size) that sits at the anchored position.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    /// <summary>Size added to the span between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }
    /// <summary>Children are clipped to this rectangle (drawing and hit tests): scroll views.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Local scale on X and Y (the transform's).</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Rotation in degrees about the pivot, counter-clockwise (the transform's local Z angle).</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set { var e = Transform.LocalEulerAngles; Transform.LocalEulerAngles = new Vector3(e.X, e.Y, value); }
    }

    /// <summary>The canvas this element is drawn on (null when it is not under one).</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The nearest rectangle above this one (null at a canvas).</summary>
    public UiRect? ParentRect
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() != null) return null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<UiRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { _anchorMin = min; _anchorMax = max; }

    /// <summary>Fills the parent rectangle (anchors 0..1, no offset, no extra size).</summary>
    public UiRect Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (fractions), with a fixed size and offset.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        return this;
    }

    /// <summary>The rectangle's size now (the anchors' span in the parent plus <see cref="SizeDelta"/>).</summary>
    public Vector2 Size
    {
        get => LocalRect.Size;
        set => _sizeDelta = value - (_anchorMax - _anchorMin) * ParentBox().Size;
    }

    /// <summary>This rectangle in its own space (the pivot at the origin).</summary>
    public UiBox LocalRect { get { Compute(ParentBox(), out var r, out _); return r; } }

    /// <summary>From this rectangle's space to canvas space.</summary>
    public Matrix3x2 CanvasMatrix
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() != null) return Matrix3x2.Identity;
            var p = ParentRect;
            Compute(p?.LocalRect ?? RootBox(), out _, out var local);
            return p == null ? local : local * p.CanvasMatrix;
        }
    }

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = LocalRect; var m = CanvasMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>The axis-aligned box around the rectangle in canvas space.</summary>
    public UiBox CanvasBounds
    {
        get { Span<Vector2> c = stackalloc Vector2[4]; GetCanvasCorners(c); return UiBox.Bounds(c); }
    }

    /// <summary>A canvas point in this rectangle's space (false when the rectangle is degenerate).</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        local = default;
        if (!Matrix3x2.Invert(CanvasMatrix, out var inv)) return false;
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    /// <summary>True when the canvas point lies inside this rectangle (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
        => CanvasToLocal(canvasPoint, out var l) && LocalRect.Contains(l);

    UiBox ParentBox() => ParentRect?.LocalRect ?? RootBox();

    UiBox RootBox()
    {
        var c = SceneObject.GetComponent<Canvas>() ?? Canvas;
        var size = c?.ReferenceResolution ?? new Vector2(1080, 1920);
        return new UiBox(0, 0, size.X, size.Y);
    }

    /// <summary>Works out this rectangle (in its own space) and the matrix into the parent's space.</summary>
    internal void Compute(UiBox parent, out UiBox rect, out Matrix3x2 toParent)
    {
        if (SceneObject.GetComponent<Canvas>() is { } canvas)
        {
            var rs = canvas.ReferenceResolution;
            rect = new UiBox(0, 0, rs.X, rs.Y);
            toParent = Matrix3x2.Identity;
            return;
        }
        var aMin = parent.Min + parent.Size * _anchorMin;
        var aMax = parent.Min + parent.Size * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        rect = new UiBox(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        var s = Transform.LocalScale;
        float rot = Rotation;
        toParent = Matrix3x2.CreateScale(s.X, s.Y);
        if (rot != 0) toParent *= Matrix3x2.CreateRotation(rot * MathF.PI / 180f);
        toParent *= Matrix3x2.CreateTranslation(pivotPos);
    }

    /// <summary>Creates a UI object (on the "UI" layer) with a rectangle under <paramref name="parent"/>.</summary>
    public static UiRect Create(string name, UiRect? parent)
    {
        var o = new SceneObject(name, parent?.Transform) { Layer = 5 };
        return o.AddComponent<UiRect>();
    }

    /// <summary>Creates a child UI object under this one.</summary>
    public UiRect CreateChild(string name) => Create(name, this);

    /// <summary>Adds a component to this element's object and returns it.</summary>
    public T Add<T>() where T : Component, new() => SceneObject.AddComponent<T>();
}
