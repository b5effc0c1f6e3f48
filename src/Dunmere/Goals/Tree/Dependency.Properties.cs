/*
 * Gives typed access to a goal node's text properties, whose names are the constants below. Each
 * getter reads the text again through GetProperty and converts it with one of the small helpers at
 * the end, so nothing is cached and a changed property shows at the next read. Text that is absent
 * or does not parse yields the getter's default instead of an exception. The tree's XML reader
 * uses some of the same constants and TryParseValueModifier to refuse bad numbers while loading.
 */
using System.Globalization;
using Stage;
using VARNEEngine;

namespace Engine.DependencyTree;

public partial class Dependency
{
    public const string MinChildrenAchievedPropertyName = "min-children-achieved";
    public const string MaxChildrenAchievedPropertyName = "max-children-achieved";
    public const string OrderedChildrenPropertyName = "ordered-children";
    public const string StayAchievedPropertyName = "stay-achieved";
    public const string ValueModifierPropertyName = "value-modifier";
    public const string RewardPropertyName = "reward";
    public const string TitlePropertyName = "title";
    public const string TitleSingularPropertyName = "title-singular";
    public const string TitlePluralPropertyName = "title-plural";
    public const string TitleArgumentsPropertyName = "title-arguments";
    public const string SpritePropertyName = "sprite";
    public const string AchievedSpritePropertyName = "achieved-sprite";
    public const string AutoGenCountPropertyName = "auto-gen-count";
    public const string AutoGenTemplatePropertyName = "auto-gen-template";
    public const string AutoGenIterationStartPropertyName = "auto-gen-iteration-start";
    public const string AutoGenIterationStepPropertyName = "auto-gen-iteration-step";
    public const string AutoGenIterationEndPropertyName = "auto-gen-iteration-end";
    public const string ChinaOnlyPropertyName = "china-only";

    /// <summary>
    /// Without a readable number both child limits fall back to AllChildrenAchieved, not to 0.
    /// </summary>
    public int MinChildrenAchieved => IntProperty(MinChildrenAchievedPropertyName, AllChildrenAchieved);

    public int MaxChildrenAchieved => IntProperty(MaxChildrenAchievedPropertyName, AllChildrenAchieved);

    public bool OrderedChildren => BoolProperty(OrderedChildrenPropertyName, false);

    /// <summary>
    /// Defaults to true, unlike OrderedChildren: content must write "false" to turn it off.
    /// </summary>
    public bool StayAchieved => BoolProperty(StayAchievedPropertyName, true);

    /// <summary>
    /// The divisor of shown progress and of the limits in a title. Read in the invariant culture: the same
    /// content must read the same under every language the player picks.
    /// </summary>
    public float ValueModifier => TryParseValueModifier(GetProperty(ValueModifierPropertyName), out float modifier) ? modifier : 1f;

    /// <summary>What claiming the node pays; nothing when the property is absent or not an amount.</summary>
    public Currencies Reward
    {
        get
        {
            // Most nodes pay nothing; only a written amount is read (and a bad one logged).
            string text = GetProperty(RewardPropertyName);
            // The length test comes first so that the usual node without a reward never reaches
            // the parser.
            return text.Length > 0 && Currencies.TryParse(text, out Currencies reward) ? reward : Currencies.Zero;
        }
    }

    public string? Title => NonEmpty(GetProperty(TitlePropertyName));

    public string? TitleSingular => NonEmpty(GetProperty(TitleSingularPropertyName));

    public string? TitlePlural => NonEmpty(GetProperty(TitlePluralPropertyName));

    public string? SpriteName => NonEmpty(GetProperty(SpritePropertyName));

    public string? AchievedSpriteName => NonEmpty(GetProperty(AchievedSpritePropertyName));

    public int AutoGenCount => IntProperty(AutoGenCountPropertyName, 0);

    public string? AutoGenTemplate => NonEmpty(GetProperty(AutoGenTemplatePropertyName));

    public int AutoGenIterationStart => IntProperty(AutoGenIterationStartPropertyName, 0);

    /// <summary>
    /// The step defaults to 1. The XML reader refuses a written step below 1, because restoring
    /// generated children would otherwise repeat for ever.
    /// </summary>
    public int AutoGenIterationStep => IntProperty(AutoGenIterationStepPropertyName, 1);

    /// <summary>
    /// With no end given the iteration number is bounded only by the largest int.
    /// </summary>
    public int AutoGenIterationEnd => IntProperty(AutoGenIterationEndPropertyName, int.MaxValue);

    public bool HasTitle => Title != null || TitleSingular != null || TitlePlural != null;

    /// <summary>Whether the title comes in a singular and a plural form; mixed or half-given titles are logged.</summary>
    public bool IsQuantityTitle
    {
        get
        {
            // Each title is read once into a local, so the checks and warnings below judge the
            // same values.
            string? title = Title, singular = TitleSingular, plural = TitlePlural;
            // A node with no title at all is normal and gives false without a warning.
            if (title == null && singular == null && plural == null)
                return false;
            // With no plain title, one form is enough to count as a quantity title. A singular
            // without a plural logs one warning and still returns true.
            if (title == null)
            {
                if (singular == null)
                    Log.Warning("Dependency " + LogName + " has a quantity string as a title, but has no value for the singular variant. Please check your DependencyTree xml-file for mistakes.");
                if (plural == null)
                    Log.Warning("Dependency " + LogName + " has a quantity string as a title, but has no value for the plural variant. Please check your DependencyTree xml-file for mistakes.");
                return true;
            }
            // The plain title wins when both kinds are given; the quantity forms only cause a
            // warning.
            if (singular != null || plural != null)
                Log.Warning("Dependency " + LogName + " has a non-quantity string as a title (" + title + "),  but also defines a quantity string as title. Please check your DependencyTree xml-file for mistakes.");
            return false;
        }
    }

    /// <summary>
    /// Shared with the XML check, so both read a number alike. In the invariant culture the point
    /// is the decimal sign and the comma a group separator: "1.5" gives 1.5 and "1,000" gives 1000.
    /// </summary>
    internal static bool TryParseValueModifier(string text, out float modifier) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out modifier);

    int IntProperty(string name, int defaultValue) =>
        ParsingUtils.TryParseInt(GetProperty(name), out int value) ? value : defaultValue;

    /// <summary>
    /// Only "true" and "false" count, in any letter case and with surrounding blanks. "yes" or "1"
    /// gives the default, which is true for stay-achieved but false for ordered-children.
    /// </summary>
    bool BoolProperty(string name, bool defaultValue) =>
        bool.TryParse(GetProperty(name).Trim(), out bool value) ? value : defaultValue;

    /// <summary>
    /// Turns empty text into null, so callers can test for a missing value with null alone and an
    /// empty property counts as absent.
    /// </summary>
    static string? NonEmpty(string text) => text.Length == 0 ? null : text;
}
