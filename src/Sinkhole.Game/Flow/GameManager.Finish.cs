using System.Collections;
using Sinkhole.Engine;

namespace Sinkhole.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>Started by <see cref="GameOver"/>: ends the attempt and hands over to what follows.</summary>
    public void StartFinishSequence(bool timeup) => StartRoutine(FinishSequence(timeup));

    IEnumerator FinishSequence(bool timeup)
    {
        isGameplayDone = true;
        powerupPanel?.SetActive(false);
        yield return Wait.Seconds(1f);
        canCollectWeapons = false;
        isWin = !timeup;
        yield return Wait.Seconds(0.5f);
        RestartGame();
    }
}
