using Stage;

namespace VARNEEngine;

/// <summary>
/// A building that may stand inactive at level 0 until the player activates it: the activation is its
/// upgrade from level 0 to 1, with its own cost and time, and a hint icon invites it.
/// </summary>
public class ActivatableBuilding : UpgradableBuilding
{
    public const string ActivateIconKey = "Activatable";
    public const int ActivateIconPriority = 999;

    public SceneObject? activateHintIconTemplate;
    public bool activatable;
    public int activationTime;
    public Currencies activationCost = new();
    public int gridPositionU;
    public int gridPositionV;

    public virtual bool CanActivate => activatable && !Activated;

    /// <summary>Not activatable, or past level 0.</summary>
    public virtual bool Activated => !activatable || currentLevel > 0;

    public override Currencies UpgradeCost => CanActivate ? activationCost : base.UpgradeCost;

    public override bool CanUpgrade => CanActivate || base.CanUpgrade;

    public override int UpgradeTime => CanActivate ? activationTime : base.UpgradeTime;

    /// <summary>Once activated the icon of level − 1 shows, so that the activation does not count as a level.</summary>
    public override void UpdateLevelIcon(int level)
    {
        if (!activatable)
        {
            base.UpdateLevelIcon(level);
            return;
        }
        if (Activated)
            base.UpdateLevelIcon(level - 1);
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        if (this && activatable)
            UpdateActivateHintIcon();
    }

    // A building built by the player waits for its activation from the end of its construction on.
    public override void OnConstructionCompleted()
    {
        base.OnConstructionCompleted();
        if (this && activatable)
            UpdateActivateHintIcon();
    }

    public override void OnUpgradeCompleted(double time)
    {
        base.OnUpgradeCompleted(time);
        if (activatable)
            UpdateActivateHintIcon();
    }

    public void UpdateActivateHintIcon()
    {
        if (Activated || IsUpgrading)
            RemoveActivateHintIcon();
        else
            ShowActivateHintIcon();
    }

    public void ShowActivateHintIcon() =>
        GridTileIcon.Instance(this).SetIcon(ActivateIconKey, DUNEnums.BuildingIcon.Activate, activateHintIconTemplate, ActivateIconPriority);

    public void RemoveActivateHintIcon() => GridTileIcon.Instance(this).RemoveIcon(ActivateIconKey);
}
