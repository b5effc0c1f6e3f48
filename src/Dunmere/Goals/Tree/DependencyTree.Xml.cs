/*
 * Turns the XML text of a goals tree into nodes below the root and into templates kept by
 * identifier. ParseTreeXML loads the text, then walks the top-level elements in document order,
 * between BeginMutating and EndMutating. Nodes are read recursively: a node's properties are
 * gathered and checked, the node is created and attached to its parent, and only then are its
 * children and templates read. Class shortcuts live for one parse, while templates go into the
 * tree's shared table. Content errors surface as FormatException.
 */
using System.Xml;

namespace Engine.DependencyTree;

public partial class DependencyTree
{
    const string TreeElement = "dependency-tree";
    const string ClassShortcutElement = "class-shortcut";
    const string DependencyElement = "dependency";
    const string TemplateElement = "template";
    const string PropertyElement = "property";

    /// <summary>
    /// Builds the tree below the root from its XML text. A format error ends the reading with a
    /// <see cref="FormatException"/>; what was attached before it stays.
    /// </summary>
    public void ParseTreeXML(string xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        // Loading comes before BeginMutating, so text that is not well formed leaves the tree
        // untouched.
        XmlElement tree = LoadTreeElement(xml);
        BeginMutating();
        try
        {
            var shortcuts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (XmlNode node in tree.ChildNodes)
            {
                // Comments and stray text are skipped here, and elements with an unknown name fall
                // through the switch unnoticed.
                if (node is not XmlElement element)
                    continue;
                switch (element.Name)
                {
                    case ClassShortcutElement:
                        string name = element.GetAttribute("name");
                        if (name.Length == 0)
                            throw new FormatException("Class-shortcut node is missing a 'name' attribute.");
                        string className = element.InnerText;
                        if (className.Length == 0)
                            throw new FormatException("Class-shortcut node is missing a class name as its InnerText.");
                        // A shortcut works only for elements after it, since names are resolved as
                        // they are read. A repeated name replaces the earlier class from that
                        // point on.
                        shortcuts[name] = className;
                        break;
                    case DependencyElement:
                        ParseDependencyXmlNode(element, Root, shortcuts);
                        break;
                    case TemplateElement:
                        ParseTemplateXmlNode(element, shortcuts);
                        break;
                }
            }
        }
        finally
        {
            // Runs after a format error too, so the tree never stays in its mutating phase.
            EndMutating();
        }
    }

    /// <summary>
    /// The root element of the text. Document type declarations are refused and nothing outside the text
    /// is ever fetched: the tree is content, and content names no other resources.
    /// </summary>
    static XmlElement LoadTreeElement(string xml)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreWhitespace = true,
        };
        // The resolver is cleared on the document as well as on the reader, so neither one fetches
        // outside resources.
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var text = new StringReader(xml);
            using var reader = XmlReader.Create(text, settings);
            document.Load(reader);
        }
        catch (XmlException e)
        {
            throw new FormatException("The dependency tree is not well-formed XML: " + e.Message, e);
        }
        // The root must be the document's last node, so a comment written after it is refused as
        // well.
        if (document.LastChild is not XmlElement { Name: TreeElement } root)
            throw new FormatException("Missing root <dependency-tree> node.");
        return root;
    }

    void ParseDependencyXmlNode(XmlElement element, Dependency parent, Dictionary<string, string> shortcuts)
    {
        string? identifier = NonEmptyAttribute(element, "id");
        string? className = ClassName(element, shortcuts);
        Dictionary<string, string>? properties = null;
        // Nested elements are only collected in this pass. Their parent cannot be created until
        // its properties are complete, and a property may be written after a child.
        var dependencies = new List<XmlElement>();
        var templates = new List<XmlElement>();
        foreach (XmlNode node in element.ChildNodes)
        {
            if (node is not XmlElement child)
                continue;
            switch (child.Name)
            {
                case PropertyElement:
                    (string name, string value) = ParsePropertyXmlNode(child);
                    // The dictionary is made at the first property, so a node without any passes
                    // null on.
                    properties ??= new Dictionary<string, string>(StringComparer.Ordinal);
                    if (!properties.TryAdd(name, value))
                        throw new FormatException("Dependency '" + identifier + "' contains a duplicate property '" + name + "'.");
                    break;
                case DependencyElement:
                    dependencies.Add(child);
                    break;
                case TemplateElement:
                    templates.Add(child);
                    break;
            }
        }
        CheckNumbers("Dependency '" + identifier + "'", properties);

        // When no node is created, everything below the element is skipped with it, including its
        // nested templates, which are then not registered.
        Dependency? dependency = CreateDependency(identifier, properties, className);
        if (dependency == null)
            return;
        // Attaching comes before the children are read, so each child joins a parent already in
        // the tree. An error deeper down leaves this node attached.
        parent.AddChild(dependency);
        foreach (XmlElement child in dependencies)
            ParseDependencyXmlNode(child, dependency, shortcuts);
        // Nesting gives a template no scope: it lands in the same table as the top-level ones.
        foreach (XmlElement child in templates)
            ParseTemplateXmlNode(child, shortcuts);
    }

    void ParseTemplateXmlNode(XmlElement element, Dictionary<string, string> shortcuts)
    {
        string identifier = NonEmptyAttribute(element, "id") ?? throw new FormatException("Template node is missing an 'id' attribute.");
        // Identifiers are unique across the whole tree. The table is not cleared here, so an
        // identifier kept from an earlier parse also counts as taken.
        if (_templates.ContainsKey(identifier))
            throw new FormatException("A template with identifier '" + identifier + "' already exists.");
        string? className = ClassName(element, shortcuts);
        var properties = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (XmlNode node in element.ChildNodes)
        {
            if (node is not XmlElement child)
                continue;
            switch (child.Name)
            {
                case PropertyElement:
                    (string name, string value) = ParsePropertyXmlNode(child);
                    if (!properties.TryAdd(name, value))
                        throw new FormatException("Template '" + identifier + "' contains a duplicate property '" + name + "'.");
                    break;
                case DependencyElement:
                case TemplateElement:
                    throw new FormatException("Dependencies and templates cannot be nested within a template.");
            }
        }
        // The check runs before the template is stored, so a refused one never enters the table.
        CheckNumbers("Template '" + identifier + "'", properties);
        _templates[identifier] = new DependencyTemplate(identifier, className, properties);
    }

    static (string Name, string Value) ParsePropertyXmlNode(XmlElement element)
    {
        string name = element.GetAttribute("name");
        if (name.Length == 0)
            throw new FormatException("Property node is missing a 'name' attribute.");
        // An empty value is allowed here; only the name is required.
        return (name, element.InnerText);
    }

    /// <summary>
    /// Refuses the two numbers that would break the game later rather than now: an iteration step below 1,
    /// which makes the restore of generated children repeat for ever, and a value modifier of 0, which
    /// divides every shown progress by zero.
    /// </summary>
    static void CheckNumbers(string node, Dictionary<string, string>? properties)
    {
        if (properties == null)
            return;
        // Only a number that parses can be refused. "0" fails, while "abc" passes and is later
        // read as the default step of 1.
        if (properties.TryGetValue(Dependency.AutoGenIterationStepPropertyName, out string? step)
            && VARNEEngine.ParsingUtils.TryParseInt(step, out int steps) && steps < 1)
            throw new FormatException(node + " has an 'auto-gen-iteration-step' of " + steps + "; the step must be 1 or more.");
        // "0", "NaN" and "Infinity" are refused, while negative numbers pass. Text that is not a
        // number also passes, because ValueModifier then falls back to 1.
        if (properties.TryGetValue(Dependency.ValueModifierPropertyName, out string? modifier)
            && Dependency.TryParseValueModifier(modifier, out float divisor) && (divisor == 0f || !float.IsFinite(divisor)))
            throw new FormatException(node + " has a 'value-modifier' of " + modifier.Trim() + "; it divides shown values and must be a number other than 0.");
    }

    static string? NonEmptyAttribute(XmlElement element, string name)
    {
        // GetAttribute gives empty text for a missing attribute, so missing and empty both become
        // null.
        string value = element.GetAttribute(name);
        return value.Length == 0 ? null : value;
    }

    static string? ClassName(XmlElement element, Dictionary<string, string> shortcuts)
    {
        string? className = NonEmptyAttribute(element, "class");
        // The lookup is made once: a shortcut that names another shortcut is not followed further.
        // A name without a shortcut is returned as written and so can be a full class name.
        if (className != null && shortcuts.TryGetValue(className, out string? full))
            return full;
        return className;
    }
}
