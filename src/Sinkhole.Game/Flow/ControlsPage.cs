using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

/// <summary>One line of the controls page: what it does and the input that does it.</summary>
public sealed record ControlsRow(UiLabel Action, UiLabel Input);

/// <summary>
/// The controls page: what the mouse, the keyboard and a gamepad do, opened from the settings panel and from
/// the pause panel, on its own canvas over both. Its OK button is its way out (Escape and the pad's B too).
/// </summary>
public sealed class ControlsPage : Component, IComposed
{
    /// <summary>The page's UI (dim and card), hidden while closed.</summary>
    public SceneObject? page;
    /// <summary>The card that scales in.</summary>
    public UiRect? card;
    /// <summary>The OK button that closes it.</summary>
    public UiButton? closeButton;
    /// <summary>The rows, mirrored for right-to-left readers.</summary>
    public readonly List<ControlsRow> rows = new();
    /// <summary>Inset of the two columns from the card's edges.</summary>
    public float columnInset = 50f;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(page, "its page").Have(card, "its card").Have(closeButton, "its OK button");

    /// <summary>Open now.</summary>
    public bool IsOpen => page is { ActiveSelf: true };

    /// <summary>Shows the page (the panel under it stays as it was).</summary>
    public void Open()
    {
        if (IsOpen) return;
        Arrange(LocalizationManager.Instance?.CurrentLanguageCode == LanguageCode.Hebrew);
        page!.SetActive(true);
        RunStats.CountFlow("controls");
        var c = card!;
        Runtime.Tweens.KillTarget(c);
        c.Scale = new Vector2(0.6f);
        // unscaled: it opens over the pause panel, where the game clock stands still
        Runtime.Tweens.Float(() => c.Scale.X, v => c.Scale = new Vector2(v), 1f, 0.28f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(c);
    }

    /// <summary>Hides the page.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Runtime.Tweens.KillTarget(card!);
        card!.Scale = Vector2.One;
        page!.SetActive(false);
    }

    // a right-to-left reader finds the action at the right and its input at the left
    bool? _rtl;
    void Arrange(bool rtl)
    {
        if (_rtl == rtl) return;
        _rtl = rtl;
        foreach (var (action, input) in rows)
        {
            Place(action, rtl ? UiBuild.Right : UiBuild.Left, rtl ? -columnInset : columnInset, rtl ? TextAlign.Right : TextAlign.Left);
            Place(input, rtl ? UiBuild.Left : UiBuild.Right, rtl ? columnInset : -columnInset, rtl ? TextAlign.Left : TextAlign.Right);
        }
    }

    static void Place(UiLabel l, Vector2 anchor, float x, TextAlign align)
    {
        var r = l.Rect;
        r.Place(anchor, new Vector2(x, r.AnchoredPosition.Y), r.SizeDelta, new Vector2(anchor.X, 0.5f));
        l.Align = align;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (card is { IsDestroyed: false }) Runtime.Tweens.KillTarget(card);
    }
}
