using System.Globalization;
using Stage;
using VARNEEngine;

public partial class Dunmere
{
    /// <summary>The residential templates' buildings, in shop order.</summary>
    public DUNResidentialBuilding[] Residential => Components<DUNResidentialBuilding>(residentialTemplates);

    public DUNCommercialBuilding[] Commercial => Components<DUNCommercialBuilding>(commercialTemplates);

    public DUNCommunityBuilding[] Community => Components<DUNCommunityBuilding>(communityTemplates);

    public DUNDecoration[] Decoration => Components<DUNDecoration>(decorationTemplates);

    public DUNUnlockBuilding[] Unlock => Components<DUNUnlockBuilding>(unlockTemplates);

    static T[] Components<T>(List<SceneObject> templates)
        where T : Component =>
        [.. templates.Select(t => t.GetComponent<T>()).Where(c => c != null).Select(c => c!)];

    // The island's template manager holds every building the island can have; the shop, the advisor and
    // the tutorial want them by kind, in the order the player unlocks them.
    void SortTemplates()
    {
        // The game state's template manager when the game has one; otherwise the island's own registry,
        // which is where an island built by the factory keeps its templates.
        SceneObjectManager? templates = isometricIsland?.gameState?.templateManager;
        if (templates == null || templates.AllTemplates().Count == 0)
            templates = SceneObject.GetComponentInChildren<SceneObjectManager>(includeInactive: true) ?? templates;
        if (templates == null)
            return;
        foreach (SceneObject template in templates.AllTemplates())
        {
            if (template == null || template.GetComponent<DUNBuilding>() is not { } building)
                continue;
            if (building is DUNResidentialBuilding)
                residentialTemplates.Add(template);
            if (building is DUNCommercialBuilding)
                commercialTemplates.Add(template);
            if (building is DUNCommunityBuilding)
                communityTemplates.Add(template);
            if (building is DUNDecoration)
                decorationTemplates.Add(template);
            if (building is DUNUnlockBuilding)
                unlockTemplates.Add(template);
        }
        Comparison<SceneObject> order = (a, b) => CompareTemplates(a.GetComponent<DUNBuilding>()!, b.GetComponent<DUNBuilding>()!);
        residentialTemplates.Sort(order);
        commercialTemplates.Sort(order);
        communityTemplates.Sort(order);
        decorationTemplates.Sort(order);
    }

    /// <summary>
    /// The shop order: by the levels that unlock them (the first differing level, then the shorter list);
    /// without unlock levels, happier first, then dearer in cash first, then by name in the culture's order.
    /// </summary>
    public static int CompareTemplates(DUNBuilding a, DUNBuilding b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.unlockLevels.Length > 0 || b.unlockLevels.Length > 0)
        {
            int n = Math.Min(a.unlockLevels.Length, b.unlockLevels.Length);
            for (int i = 0; i < n; i++)
            {
                if (a.unlockLevels[i] != b.unlockLevels[i])
                    return a.unlockLevels[i].CompareTo(b.unlockLevels[i]);
            }
            return a.unlockLevels.Length.CompareTo(b.unlockLevels.Length);
        }
        int happiness = b.baseHappinessValue.CompareTo(a.baseHappinessValue);
        if (happiness != 0)
            return happiness;
        int price = b.initialPurchasePrice.GetValue("Cash").CompareTo(a.initialPurchasePrice.GetValue("Cash"));
        if (price != 0)
            return price;
        return string.Compare(a.LocalName, b.LocalName, CultureInfo.CurrentCulture, CompareOptions.None);
    }
}
