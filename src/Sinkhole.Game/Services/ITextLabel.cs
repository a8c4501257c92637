namespace Sinkhole.Game.Services;

/// <summary>
/// What a localized label component needs of the text label it sits on: its text, and a way to rebuild its
/// layout at once. A UI label implements it (or is wrapped by <see cref="TextLabelAdapter"/>).
/// </summary>
public interface ITextLabel
{
    /// <summary>The label's (tagged) text.</summary>
    string Text { get; set; }

    /// <summary>False once the label is gone; a refresh then does nothing.</summary>
    bool IsAlive { get; }

    /// <summary>Lays the label out again now (a switch off and on).</summary>
    void Rebuild();
}
