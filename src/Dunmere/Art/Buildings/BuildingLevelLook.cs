using Stage;
using VARNEEngine;

/// <summary>
/// Shows a catalogue building's picture for its level: when an upgrade (or a load) moves the building
/// into another look step, its renderer takes that step's picture. The tap shape follows the sprite, so
/// nothing else needs telling.
/// </summary>
public sealed class BuildingLevelLook : Component
{
    public CatalogueEntry? entry;

    UpgradableBuilding? _building;
    SpriteRenderer? _renderer;
    int _shownGrade;

    protected override void OnUpdate()
    {
        if (entry == null)
            return;
        _building ??= GetComponent<UpgradableBuilding>();
        _renderer ??= _building?.tile?.spriteRenderer ?? GetComponent<SpriteRenderer>();
        if (_building == null || _renderer == null)
            return;
        int grade = BuildingCatalogueArt.GradeOf(_building.currentLevel);
        if (grade == _shownGrade)
            return;
        _shownGrade = grade;
        _renderer.Sprite = BuildingCatalogueArt.SpriteOf(entry, _building.currentLevel);
    }
}
