using Stage.Widgets;
using VARNEEngine;

namespace DUN;

/// <summary>Counts a game currency in a label (grouped digits, no decimals).</summary>
public class CurrencyTweenHelper : ValueTweenHelper
{
    public Label? label { get; set; }

    /// <inheritdoc/>
    public override void UpdateValue(decimal value)
    {
        if (label != null)
            label.Text = Formatter.Instance.GameCurrency(value, 0);
    }

    /// <summary>Shows a text instead of a number.</summary>
    public void SetText(string text)
    {
        if (label != null)
            label.Text = text;
    }
}
