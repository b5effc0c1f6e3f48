/*
 * Loops over wait and draw in one routine; the inherited PlaySound runs its delay in a routine of
 * its own, so it does not lengthen the next wait.
 */
using System.Collections;
using Stage;

/// <summary>Plays its sound now and then: after a random wait in the interval, with a chance per wait.</summary>
public class DUNSoundOnRandomInterval : DUNSoundOnEvent
{
    public float _minimumInterval = 10f;
    public float _maximumInterval = 10f;
    public float _chanceToPlayInPercents = 100f;

    protected override void OnStarted() => StartRoutine(Repeat());

    IEnumerator Repeat()
    {
        while (true)
        {
            // Checked on each pass, so a bad interval set later ends the routine for good.
            if (_minimumInterval < 0f)
            {
                Log.Error("Minimum interval can't be smaller than zero.");
                yield break;
            }
            if (_minimumInterval > _maximumInterval)
            {
                Log.Error("Maximum interval can't be smaller than minimum interval.");
                yield break;
            }
            yield return new WaitForSeconds(RandomSource.Shared.Range(_minimumInterval, _maximumInterval));
            // A chance of 0 stays silent, since the draw starts at 0.
            if (_chanceToPlayInPercents > RandomSource.Shared.Range(0, 100))
                PlaySound();
        }
    }
}
