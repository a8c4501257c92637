using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Boss;

/// <summary>The weapon buttons the fight presses: one per weapon type, with a count label and a spent overlay.</summary>
public interface IBossWeaponPanel
{
    /// <summary>Shows the buttons of the types that have weapons.</summary>
    void EnableWeaponsButtons();
    /// <summary>The button of type <paramref name="index"/>, or null.</summary>
    UiButton? Button(int index);
    /// <summary>Writes a count into the type's label.</summary>
    void SetCount(int index, int count);
    /// <summary>Makes the button inert and shows its spent overlay.</summary>
    void ShowSpent(int index);
    /// <summary>Takes the row away once the fight is over: the end screen comes over where it stood.</summary>
    void HideWeaponsButtons();
}
