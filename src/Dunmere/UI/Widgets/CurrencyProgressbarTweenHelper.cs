using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DUN;

/// <summary>Counts a game currency in a label and pulses a tween each time the shown number changes.</summary>
public class CurrencyProgressbarTweenHelper : ValueTweenHelper
{
    public Label? label { get; set; }

    /// <summary>Kept for scene data.</summary>
    public ProgressBar? pBar { get; set; }

    /// <summary>The pulse played on a change.</summary>
    public Tween? tweener { get; set; }

    /// <inheritdoc/>
    public override void UpdateValue(decimal value)
    {
        if (label == null)
            return;
        string before = label.Text;
        label.Text = Formatter.Instance.GameCurrency(value, 0);
        if (tweener != null && !tweener.IsRunning && label.Text != before)
        {
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }
}
