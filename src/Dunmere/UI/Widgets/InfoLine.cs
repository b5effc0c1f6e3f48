using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>One property row of the building popup: a value and a bonus, either label may be missing.</summary>
public sealed class InfoLine : Component
{
    public Label? Value { get; set; }

    public Label? Bonus { get; set; }

    public void SetActive(bool active) => SceneObject.SetActive(active);

    public void SetValue(string value)
    {
        if (Value != null)
            Value.Text = value;
    }

    public void SetBonus(string bonus)
    {
        if (Bonus != null)
            Bonus.Text = bonus;
    }

    public void SetValueAndBonus(string value, string bonus)
    {
        SetValue(value);
        SetBonus(bonus);
    }
}
