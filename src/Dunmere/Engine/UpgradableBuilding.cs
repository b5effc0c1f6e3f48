namespace VARNEEngine;

/// <summary>A building with levels and timed upgrades; here its level, its upgrade flag and the finish of an upgrade.</summary>
public class UpgradableBuilding : Building
{
    public int currentLevel;

    public bool IsUpgrading { get; set; }

    /// <summary>Ends the running upgrade now: the level rises and the crane is freed.</summary>
    public virtual void FinishUpgrade()
    {
        if (!IsUpgrading)
            return;
        IsUpgrading = false;
        currentLevel++;
        DUNBuilderManager.InstanceIfAvailable?.FinishTracking(this);
    }
}
