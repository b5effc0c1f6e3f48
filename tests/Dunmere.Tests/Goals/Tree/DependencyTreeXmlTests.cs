/*
 * Feeds XML texts to the dependency tree's parser and checks the nodes, properties and errors that
 * come out. The static import of GoalsRig supplies Xml, which wraps nodes in a root element, Node,
 * which writes one element with "name=value" properties, and Saved, the stored state by
 * identifier. Most tests build a tree from text and look nodes up by identifier; the faulty texts
 * go to ParseTreeXML on a tree built without any. Generated children get their own group of tests,
 * since they depend on templates and on the saved iteration.
 */
using Engine.DependencyTree;
using Stage;
using VARNEEngine;
using static DunmereTests.Goals.GoalsRig;

namespace DunmereTests.Goals.Tree;

public sealed class DependencyTreeXmlTests : IDisposable
{
    readonly GoalsRig _rig = new(withGameState: true);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each row pairs a text with the start of its message, because malformed XML appends the
    /// reader's own detail. A comment after the root element is refused with the same message as a
    /// wrong root. A node without an identifier is shown as '', and a template is held to the same
    /// step rule as a node. The text declaring an external entity must fail as malformed instead of
    /// reading the file.
    /// </summary>
    public static TheoryData<string, string> FormatErrors => new()
    {
        { "<dependency-tree/><!-- trailing -->", "Missing root <dependency-tree> node." },
        { "<quests/>", "Missing root <dependency-tree> node." },
        { "<dependency-tree><class-shortcut>Engine.DependencyTree.Dependency</class-shortcut></dependency-tree>", "Class-shortcut node is missing a 'name' attribute." },
        { "<dependency-tree><class-shortcut name=\"A\"></class-shortcut></dependency-tree>", "Class-shortcut node is missing a class name as its InnerText." },
        { Xml(Node("a", null, "x=1", "x=2")), "Dependency 'a' contains a duplicate property 'x'." },
        { Xml(Node(null, null, "x=1", "x=2")), "Dependency '' contains a duplicate property 'x'." },
        { Xml("<template><property name=\"x\">1</property></template>"), "Template node is missing an 'id' attribute." },
        { Xml("<template id=\"t\"/><template id=\"t\"/>"), "A template with identifier 't' already exists." },
        { Xml("<template id=\"t\"><property name=\"x\">1</property><property name=\"x\">2</property></template>"), "Template 't' contains a duplicate property 'x'." },
        { Xml("<template id=\"t\"><dependency id=\"d\"/></template>"), "Dependencies and templates cannot be nested within a template." },
        { Xml("<template id=\"t\"><template id=\"u\"/></template>"), "Dependencies and templates cannot be nested within a template." },
        { Xml("<dependency id=\"a\"><property>1</property></dependency>"), "Property node is missing a 'name' attribute." },
        { Xml(Node("a", null, "auto-gen-iteration-step=0")), "Dependency 'a' has an 'auto-gen-iteration-step' of 0; the step must be 1 or more." },
        { Xml("<template id=\"t#\"><property name=\"auto-gen-iteration-step\">-1</property></template>"), "Template 't#' has an 'auto-gen-iteration-step' of -1; the step must be 1 or more." },
        { Xml(Node("a", null, "value-modifier=0")), "Dependency 'a' has a 'value-modifier' of 0; it divides shown values and must be a number other than 0." },
        { Xml(Node("a", null, "value-modifier= 0.0 ")), "Dependency 'a' has a 'value-modifier' of 0.0; it divides shown values and must be a number other than 0." },
        { "<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><dependency-tree>&e;</dependency-tree>", "The dependency tree is not well-formed XML: " },
        { "<dependency-tree><dependency id=\"a\">", "The dependency tree is not well-formed XML: " },
    };

    [Theory]
    [MemberData(nameof(FormatErrors))]
    public void A_faulty_text_is_refused_with_a_format_error_that_names_the_fault(string xml, string message)
    {
        // An empty build comes first, so that the fault arises only in the call under test.
        DependencyTree tree = _rig.Build(null);

        var error = Assert.Throws<FormatException>(() => tree.ParseTreeXML(xml));

        Assert.StartsWith(message, error.Message);
        // The parser opens a bracket of its own and must close it even when it throws; otherwise
        // the tree would go on accepting structure changes.
        Assert.False(tree.IsMutating);
    }

    [Fact]
    public void A_format_error_keeps_what_was_read_before_it()
    {
        DependencyTree tree = _rig.Build(null);

        // Nodes are attached as they are read and nothing is rolled back. The second node fails on
        // its duplicate property before it is attached.
        Assert.Throws<FormatException>(() => tree.ParseTreeXML(Xml(Node("first", null) + Node("second", null, "x=1", "x=2"))));

        Assert.True(tree.ContainsDependency("first"));
        Assert.False(tree.ContainsDependency("second"));
    }

    [Fact]
    public void Declarations_and_comments_before_the_root_are_fine_and_nodes_nest_in_document_order()
    {
        // Blank space after the root is accepted, unlike a trailing comment.
        DependencyTree tree = _rig.Build("<?xml version=\"1.0\"?><!-- goals -->" + Xml(
            Node("quests", null, Node("a", null, "title=t_a"), "<!-- note -->", Node(null, null), Node("b", "GameState", "key=Level", "min=2")) + "  \n"));

        Dependency quests = tree.Item("quests");
        // The node without an identifier keeps its place as null, and the comment between the
        // nodes leaves no child behind.
        Assert.Equal(["a", null, "b"], quests.Children.Select(c => c.Identifier));
        Assert.IsType<GameStateDependency>(tree.Item("b"));
        Assert.Equal("t_a", tree.Item("a").Title);
        // An absent property reads as an empty string, not null.
        Assert.Equal(string.Empty, tree.Item("a").GetProperty("missing"));
        // The root node exists without being declared in the text; top-level elements become its
        // children.
        Assert.Same(tree.Root, quests.Parent);
    }

    [Fact]
    public void A_class_that_is_unknown_or_named_by_a_later_shortcut_drops_its_node_and_subtree_and_reading_goes_on()
    {
        // A shortcut holds only for nodes after it, so 'Late' fails for early and works for typed.
        // The child inner is lost with its parent even though it names no class. System.IO.File is
        // a real .NET class but no dependency, and gets the same message as an unknown name.
        DependencyTree tree = _rig.Build("<dependency-tree>"
            + Node("early", "Late", Node("inner", null))
            + "<class-shortcut name=\"Late\">Engine.DependencyTree.Dependency</class-shortcut>"
            + Node("typed", "Late")
            + Node("foreign", "System.IO.File")
            + "</dependency-tree>");

        Assert.False(tree.ContainsDependency("early"));
        Assert.False(tree.ContainsDependency("inner"));
        Assert.False(tree.ContainsDependency("foreign"));
        Assert.True(tree.ContainsDependency("typed"));
        Assert.Contains("Could not resolve type from string 'Late'. This is probably a big error.", _rig.Log.Of(LogType.Error));
        Assert.Contains("Could not resolve type from string 'System.IO.File'. This is probably a big error.", _rig.Log.Of(LogType.Error));
    }

    [Fact]
    public void A_repeated_identifier_ends_the_reading_as_a_duplicate()
    {
        DependencyTree tree = _rig.Build(null);

        // An ArgumentException, not a FormatException: the refusal is the one that attaching a
        // duplicate gives, so callers that catch only format errors will not catch it.
        var error = Assert.Throws<ArgumentException>(() => tree.ParseTreeXML(Xml(Node("a", null) + Node("a", null))));

        Assert.StartsWith("A dependency with identifier 'a' already exists.", error.Message);
    }

    // Each generated child watches the level, which a new game has reached already: it is met as soon as it starts.
    const string Generating =
        "<template id=\"step_#\" class=\"GameState\"><property name=\"title\">title [#]</property><property name=\"key\">Level</property><property name=\"min\">1</property></template>";

    /// <summary>
    /// All four values are passed as text, as in a real tree. The iteration number replaces # in
    /// the identifier and [#], brackets included, in the title, so iteration 2 gives "step_2" and
    /// "title 2".
    /// </summary>
    static string Generator(string count, string start, string step, string end) =>
        Xml(Generating + Node("gen", null, "auto-gen-count=" + count, "auto-gen-template=step_#",
            "auto-gen-iteration-start=" + start, "auto-gen-iteration-step=" + step, "auto-gen-iteration-end=" + end));

    [Fact]
    public void Auto_generation_keeps_its_count_of_unachieved_children_up_to_the_last_iteration_and_is_rebuilt_from_the_save()
    {
        // One unachieved child is wanted at a time, from iterations 1 to 3.
        string xml = Generator("1", "1", "1", "3");
        DependencyTree tree = _rig.Build(xml);

        // Template children are met at once, so each one asks for the next until the end.
        Dependency gen = tree.Item("gen");
        Assert.Equal(["step_1", "step_2", "step_3"], gen.Children.Select(c => c.Identifier));
        Assert.Equal("title 2", tree.Item("step_2").Title);
        // The number of the last iteration made is saved under the generating node's identifier.
        Assert.Equal(3, ((Dictionary<string, object?>)Saved["gen"]!)["AutoGenerated"]);

        _rig.SaveAndReload(xml);

        // The same three children return after the reload. They are started again, not added on
        // top as further steps.
        Assert.Equal(["step_1", "step_2", "step_3"], _rig.Tree.Item("gen").Children.Select(c => c.Identifier));
        Assert.All(_rig.Tree.Item("gen").Children, c => Assert.Equal(DependencyState.Started, c.State));
    }

    [Fact]
    public void Auto_generation_steps_by_its_step_and_stops_without_a_template()
    {
        // Iterations 10, 15 and 20 fit; the next would be 25, past the end of 22. The end need not
        // be hit exactly.
        DependencyTree tree = _rig.Build(Generator("1", "10", "5", "22"));
        Assert.Equal(["step_10", "step_15", "step_20"], tree.Item("gen").Children.Select(c => c.Identifier));

        // A second text is read into the same tree. The missing template costs only the generated
        // children: the node stays and a warning is logged.
        tree.ParseTreeXML(Xml(Node("lost", null, "auto-gen-count=2", "auto-gen-template=nowhere")));

        Assert.Empty(_rig.Tree.Item("lost").Children);
        Assert.Contains("Could not find a template with ID 'nowhere'.", _rig.Warnings);
    }

    [Fact]
    public void A_stored_iteration_below_the_start_is_dropped_at_the_next_build()
    {
        // Must be stored before the build. An iteration of 0 is below the start of 1, and the
        // count of 0 asks for no new child, so no fresh value can hide the removal of the stored
        // one.
        Saved["gen"] = new Dictionary<string, object?> { ["AutoGenerated"] = 0 };

        DependencyTree tree = _rig.Build(Generator("0", "1", "1", "3"));

        Assert.Empty(tree.Item("gen").Children);
        Assert.False(((Dictionary<string, object?>)Saved["gen"]!).ContainsKey("AutoGenerated"));
    }

    /// <summary>
    /// Empty and unreadable texts give the defaults: int.MaxValue for both child counts, not
    /// ordered, stay achieved, and a modifier of 1. Flags ignore case and surrounding blanks, and
    /// numbers may carry thousands separators, so " 1,000 " reads as 1000.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", 2147483647, false, true, 1f)]
    [InlineData("junk", "maybe", "maybe", "junk", 2147483647, false, true, 1f)]
    [InlineData("2", " TRUE ", "false", "2.5", 2, true, false, 2.5f)]
    [InlineData(" 1,000 ", "False", "True", "1,000", 1000, false, true, 1000f)]
    public void Property_readers_fall_back_to_their_defaults(string count, string ordered, string stay, string modifier,
        int expectedCount, bool expectedOrdered, bool expectedStay, float expectedModifier)
    {
        // One count goes into both the minimum and the maximum, so the two readers are held to the
        // same rules.
        Dependency n = _rig.Build(Xml(Node("n", null, "min-children-achieved=" + count, "max-children-achieved=" + count,
            "ordered-children=" + ordered, "stay-achieved=" + stay, "value-modifier=" + modifier))).Item("n");

        Assert.Equal((expectedCount, expectedCount, expectedOrdered, expectedStay, expectedModifier),
            (n.MinChildrenAchieved, n.MaxChildrenAchieved, n.OrderedChildren, n.StayAchieved, n.ValueModifier));
    }

    [Fact]
    public void A_reward_is_read_from_its_text_and_an_absent_one_is_nothing_without_a_complaint()
    {
        DependencyTree tree = _rig.Build(Xml(Node("paid", null, "reward={Cash:5, Gold:1}") + Node("unpaid", null)));

        Assert.Equal(new Currencies("Cash", 5m, "Gold", 1m), tree.Item("paid").Reward);
        Assert.True(tree.Item("unpaid").Reward.IsEmpty());
        // The missing reward must not be passed to the reader as faulty text, which would show up
        // as an error here.
        Assert.Empty(_rig.Log.Of(LogType.Error));
    }

    /// <summary>
    /// Only singular and plural together, with no plain title, make a quantity title. A singular
    /// form alone is warned about whether or not a plain title stands beside it.
    /// </summary>
    [Theory]
    [InlineData(null, "one", "many", true, 0)]
    [InlineData(null, "one", null, true, 1)]
    [InlineData("plain", null, null, false, 0)]
    [InlineData("plain", "one", null, false, 1)]
    [InlineData(null, null, null, false, 0)]
    public void A_quantity_title_needs_both_forms_and_no_plain_title(string? title, string? singular, string? plural, bool quantity, int warnings)
    {
        var properties = new List<string>();
        if (title != null)
            properties.Add("title=" + title);
        if (singular != null)
            properties.Add("title-singular=" + singular);
        if (plural != null)
            properties.Add("title-plural=" + plural);
        Dependency n = _rig.Build(Xml(Node("n", null, [.. properties]))).Item("n");
        // Clears what the build logged, so the warnings counted below come from reading
        // IsQuantityTitle.
        _rig.Log.Entries.Clear();

        Assert.Equal(quantity, n.IsQuantityTitle);
        Assert.Equal(warnings, _rig.Warnings.Count());
        // Any one of the three texts is enough for HasTitle, even a lone singular form that is no
        // quantity title.
        Assert.Equal(title != null || singular != null || plural != null, n.HasTitle);
    }
}
