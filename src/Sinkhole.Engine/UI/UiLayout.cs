using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>
/// Places the active child rectangles of its object in a row, a column or a grid of cards, from the top-left
/// corner, every frame before hit tests and drawing (while under an enabled canvas). Children keep their pivot and scale (so they can pulse);
/// their anchors are set to the top-left corner.
/// </summary>
public sealed class UiLayout : Component
{
    readonly List<UiRect> _children = new();
    internal long _registration;
    internal int _depth;

    public LayoutKind Kind { get; set; } = LayoutKind.Row;
    /// <summary>Gap between cells (X between columns, Y between rows).</summary>
    public Vector2 Spacing { get; set; } = new(20, 20);
    /// <summary>Space kept free along the edges.</summary>
    public float Padding { get; set; }
    /// <summary>Size of every cell; zero takes each child's own size (rows and columns only).</summary>
    public Vector2 CellSize { get; set; }
    /// <summary>Cells per row of a grid.</summary>
    public int Columns { get; set; } = 3;
    /// <summary>Where the cells sit when they take less room than the rectangle.</summary>
    public LayoutAlign Align { get; set; } = LayoutAlign.Center;
    /// <summary>Resizes this rectangle along the layout's direction to hold all cells (scroll contents).</summary>
    public bool FitToContent { get; set; }
    /// <summary>Size of the laid-out cells with padding, after the last <see cref="Apply"/>.</summary>
    public Vector2 ContentSize { get; private set; }

    // the UI system places enabled layouts twice a frame without walking the whole UI tree for them
    protected override void OnEnabled() => UiSystem.Of(GameLoop.Current)?.AddLayout(this);
    protected override void OnDisabled() => UiSystem.Of(GameLoop.Current)?.RemoveLayout(this);

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var self = SceneObject.GetComponent<UiRect>();
        if (self == null) return;
        _children.Clear();
        var kids = Transform.Children;
        for (int k = 0; k < kids.Count; k++)
        {
            var t = kids[k];
            if (!t.SceneObject.ActiveSelf) continue;
            var r = t.SceneObject.GetComponent<UiRect>();
            if (r != null) _children.Add(r);
        }
        Vector2 Cell(UiRect r) => new(CellSize.X > 0 ? CellSize.X : r.SizeDelta.X, CellSize.Y > 0 ? CellSize.Y : r.SizeDelta.Y);

        // content size first: it decides alignment and fitting
        Vector2 content;
        int n = _children.Count;
        if (Kind == LayoutKind.Grid)
        {
            int cols = Math.Max(1, Columns);
            int rows = (n + cols - 1) / cols;
            var cell = CellSize;
            content = new Vector2(Math.Min(n, cols) * cell.X + Math.Max(0, Math.Min(n, cols) - 1) * Spacing.X,
                                  rows * cell.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
        else
        {
            float main = 0, cross = 0;
            for (int i = 0; i < n; i++)
            {
                var c = Cell(_children[i]);
                main += Kind == LayoutKind.Row ? c.X : c.Y;
                cross = MathF.Max(cross, Kind == LayoutKind.Row ? c.Y : c.X);
            }
            main += Math.Max(0, n - 1) * (Kind == LayoutKind.Row ? Spacing.X : Spacing.Y);
            content = Kind == LayoutKind.Row ? new Vector2(main, cross) : new Vector2(cross, main);
        }
        ContentSize = content + new Vector2(Padding * 2);
        if (FitToContent)
        {
            var size = self.Size;
            if (Kind == LayoutKind.Row) size.X = ContentSize.X; else size.Y = ContentSize.Y;
            self.Size = size;
        }

        var area = self.LocalRect;
        float freeX = area.Width - ContentSize.X, freeY = area.Height - ContentSize.Y;
        float f = Align switch { LayoutAlign.Center => 0.5f, LayoutAlign.End => 1f, _ => 0f };
        float startX = Padding + MathF.Max(0, freeX) * (Kind == LayoutKind.Column ? 0.5f : f);
        float startY = Padding + MathF.Max(0, freeY) * (Kind == LayoutKind.Row ? 0.5f : Kind == LayoutKind.Grid ? 0f : f);

        float x = startX, y = startY;
        for (int i = 0; i < n; i++)
        {
            var r = _children[i];
            Vector2 cell, topLeft;
            if (Kind == LayoutKind.Grid)
            {
                int cols = Math.Max(1, Columns);
                cell = CellSize;
                topLeft = new Vector2(startX + (i % cols) * (cell.X + Spacing.X), startY + (i / cols) * (cell.Y + Spacing.Y));
            }
            else
            {
                cell = Cell(r);
                if (Kind == LayoutKind.Row)
                {
                    topLeft = new Vector2(x, startY + (content.Y - cell.Y) * 0.5f);
                    x += cell.X + Spacing.X;
                }
                else
                {
                    topLeft = new Vector2(startX + (content.X - cell.X) * 0.5f, y);
                    y += cell.Y + Spacing.Y;
                }
            }
            r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
            r.SizeDelta = cell;
            r.AnchoredPosition = new Vector2(topLeft.X + cell.X * r.Pivot.X, -topLeft.Y - cell.Y * (1 - r.Pivot.Y));
        }
    }
}
