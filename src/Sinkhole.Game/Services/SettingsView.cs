using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Services;

/// <summary>One on/off switch of the settings panel: a coloured track and a handle that slides along it.</summary>
public sealed record SettingsSwitch(UiImage Background, UiRect Handle, UiLabel Label);

/// <summary>
/// What the settings panel shows: the three switches (handle tweens and track colours), the privacy button,
/// the language list, the document button and the slide of the panel with its gear. Built by
/// <see cref="SettingsSetup"/>, driven by <see cref="SettingsPanel"/>.
/// </summary>
public sealed class SettingsView : Component, IComposed
{
    public UiRect? panel;
    public UiRect? settingsButton;
    public SettingsSwitch? sound, music, haptic;
    public SceneObject? gdprButton;
    public SceneObject? chineseButton;
    /// <summary>Opens the controls page; always shown, first under the language list.</summary>
    public SceneObject? controlsButton;
    public UiDropdown? languageDropdown;
    /// <summary>Full-screen catcher behind the open panel: a tap beside the panel closes it instead of starting play.</summary>
    public SceneObject? blocker;

    /// <summary>Horizontal anchor of the panel when closed (off the right edge) and open.</summary>
    public float panelStartPos = 900f, panelEndPos = -20f;
    /// <summary>Horizontal anchor of a handle when its switch is on and off.</summary>
    public float onPosition = 44f, offPosition = -44f;
    public float toggleTweenDuration = 0.18f, tweenDuration = 0.35f;
    public Color4 activeColor = Color4.Hex("#3DCB5A"), inactiveColor = Color4.Hex("#8E96A3");

    /// <inheritdoc />
    public void DeclareNeeds(Needs n)
    {
        n.Have(panel, "the panel").Have(settingsButton, "the gear button").Have(sound, "the sound switch")
         .Have(music, "the music switch").Have(haptic, "the haptics switch").Have(gdprButton, "the privacy button")
         .Have(chineseButton, "the document button").Have(controlsButton, "the controls button").Have(languageDropdown, "the language list").Have(blocker, "the blocker");
    }

    /// <summary>Colours the tracks and slides the handles; <paramref name="instant"/> places them (panel start).</summary>
    public void ShowSwitches(bool soundOn, bool musicOn, bool hapticOn, bool instant)
    {
        _shown = (soundOn, musicOn, hapticOn);
        Show(sound!, soundOn, instant);
        Show(music!, musicOn, instant);
        Show(haptic!, hapticOn, instant);
    }

    (bool Sound, bool Music, bool Haptic) _shown = (true, true, true);
    bool _rtl;

    void Show(SettingsSwitch s, bool on, bool instant)
    {
        // right-to-left languages mirror the switches: "on" is at the left
        float x = (on ? onPosition : offPosition) * (_rtl ? -1 : 1);
        var target = new Vector2(x, s.Handle.AnchoredPosition.Y);
        var color = on ? activeColor : inactiveColor;
        Runtime.Tweens.KillTarget(s.Handle);
        Runtime.Tweens.KillTarget(s.Background);
        if (instant)
        {
            s.Handle.AnchoredPosition = target;
            s.Background.Color = color;
            return;
        }
        // unscaled: the panel works while an ad has stopped time
        s.Handle.MoveAnchoredTo(target, toggleTweenDuration).SetEase(Ease.OutQuad).SetUnscaled();
        s.Background.TintTo(color, toggleTweenDuration).SetUnscaled();
    }

    /// <summary>Shows the privacy-settings button only where privacy consent applies.</summary>
    public void ShowPrivacyButton(bool visible)
    {
        gdprButton!.SetActive(visible);
        FitButtons();
    }

    /// <summary>Where the first optional button sits and how far apart they are (the card ends under the last).</summary>
    public float buttonsTop = -760f, buttonStep = 125f;

    // the optional buttons stack under the language list and the card ends under the last one shown
    void FitButtons()
    {
        float y = buttonsTop;
        foreach (var b in new[] { controlsButton!, gdprButton!, chineseButton! })
        {
            if (!b.ActiveSelf) continue;
            var r = b.GetComponent<UiRect>()!;
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
            y -= buttonStep;
        }
        panel!.SizeDelta = new Vector2(panel.SizeDelta.X, -y - 20f);
    }

    /// <summary>Fills the language list and selects <paramref name="selected"/> without reporting it back.</summary>
    public void FillLanguageList(IReadOnlyList<string> names, int selected)
    {
        languageDropdown!.SetOptions(names);
        languageDropdown.SetValueWithoutNotify(selected);
    }

    /// <summary>Marks the chosen language; the document button is for Chinese-speaking players only.</summary>
    public void ShowSelectedLanguage(int index, bool chinese, bool rightToLeft)
    {
        languageDropdown!.SetValueWithoutNotify(index);
        chineseButton!.SetActive(chinese);
        FitButtons();
        if (rightToLeft != _rtl) Mirror(rightToLeft);
    }

    /// <summary>Horizontal inset of a row's label and switch from the row's edges.</summary>
    public float labelInset = 30f, switchInset = 20f;

    // a right-to-left reader finds the label at the right and the switch at the left of each row
    void Mirror(bool rtl)
    {
        _rtl = rtl;
        foreach (var s in new[] { sound!, music!, haptic! })
        {
            var l = s.Label.Rect;
            l.Place(rtl ? UiBuild.Right : UiBuild.Left, new Vector2(rtl ? -labelInset : labelInset, 0), l.SizeDelta);
            s.Label.Align = rtl ? Sinkhole.Engine.Text.TextAlign.Right : Sinkhole.Engine.Text.TextAlign.Left;
            var t = s.Background.Rect;
            t.Place(rtl ? UiBuild.Left : UiBuild.Right, new Vector2(rtl ? switchInset : -switchInset, 0), t.SizeDelta);
        }
        ShowSwitches(_shown.Sound, _shown.Music, _shown.Haptic, instant: true);
    }

    /// <summary>Slides the panel open or closed and turns the gear; <paramref name="done"/> runs when the slide ends.</summary>
    public void Slide(bool open, Action done)
    {
        var p = panel!;
        var gear = settingsButton!;
        Runtime.Tweens.KillTarget(p);
        Runtime.Tweens.KillTarget(gear);
        if (open) p.SceneObject.SetActive(true);
        else languageDropdown!.Close();
        blocker!.SetActive(open);
        Runtime.Tweens.Float(() => gear.Rotation, v => gear.Rotation = v, open ? 180f : 0f, tweenDuration)
            .SetEase(Ease.OutSine).SetUnscaled().SetTarget(gear);
        p.MoveAnchoredTo(new Vector2(open ? panelEndPos : panelStartPos, p.AnchoredPosition.Y), tweenDuration)
            .SetEase(Ease.OutSine).SetUnscaled()
            .OnComplete(() =>
            {
                if (!open) p.SceneObject.SetActive(false);
                done();
            });
    }
}
