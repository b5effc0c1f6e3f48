using System.Text.RegularExpressions;

namespace DunmereTests;

/// <summary>
/// The game's lower folders stand on nothing above them: Core names no type of the game's subsystems, and
/// Persistence, which stores the game's state and so names the types it stores, shows nothing. What they
/// need from above comes in through the hooks the game sets at start-up. Namespaces are not folders, so
/// the floor is read from the source, folder by folder.
/// </summary>
public sealed partial class FolderFloorTests
{
    public static TheoryData<string, string[]> Floors => new()
    {
        { "Core", ["Engine", "Simulation", "Shell", "UI", "Goals", "Shop", "Online", "Social", "Islands", "Scenes", "Art", "Analytics"] },
        { "Persistence", ["UI", "Shell", "Scenes", "Islands", "Art"] },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void A_lower_folder_names_no_type_declared_in_the_folders_above_it(string folder, string[] above)
    {
        string root = Path.Combine(RepositoryRoot(), "src", "Dunmere");
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText);
        Assert.Contains(files.Keys, f => f.StartsWith(folder + "/", StringComparison.Ordinal));

        List<string> violations = SourceFloor.Violations(files, folder, above);
        Assert.True(violations.Count == 0, "Named from above:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void The_reading_finds_references_by_name_namespace_generic_and_cast_and_skips_members_declarations_comments_and_texts()
    {
        var files = new Dictionary<string, string>
        {
            ["Low/Reader.cs"] = """
                // PopupManager is only named in a comment, and "PopupManager" in a text.
                public sealed class Reader
                {
                    sealed class Nested { }
                    public string Message => "m";
                    public Dictionary<string, object?>? Settings { get; set; }
                    public void Read(object o, LogEntry entry)
                    {
                        var x = entry.Message;
                        var list = new List<Shown>();
                        var hud = (Hud)o;
                        string text = $"{Top.Name}";
                        var url = DUN.Address.Error;
                    }
                }
                """,
            ["High/Shown.cs"] = "public class Shown { public class Message { } }\npublic class PopupManager { }\npublic class Settings { }\npublic class Hud { }\npublic class Top { }",
            ["High/Address.cs"] = "namespace DUN;\n\npublic static class Address { public const string Error = \"e\"; }",
        };

        Assert.Equal(["Low/Reader.cs: Address (High)", "Low/Reader.cs: Hud (High)", "Low/Reader.cs: Shown (High)"], SourceFloor.Violations(files, "Low", ["High"]));
    }

    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Dunmere.sln")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The tests run outside the repository: no Dunmere.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A reading of C# source that is enough for a floor: the top-level types each folder declares, and the
    /// names a file uses as types. Comments and texts are blanked; a name after a dot counts only after a
    /// namespace; a name right after another name (a member or parameter being declared) does not count.
    /// </summary>
    static partial class SourceFloor
    {
        static readonly HashSet<string> _keywordsBeforeType = new(StringComparer.Ordinal)
        {
            "new", "is", "as", "return", "in", "out", "ref", "case", "await", "throw", "yield", "else", "typeof", "nameof", "sizeof", "default",
            "public", "private", "protected", "internal", "static", "readonly", "const", "override", "virtual", "abstract", "sealed", "partial",
            "async", "volatile", "extern", "unsafe", "params", "this", "required", "event", "implicit", "explicit", "operator", "using", "where",
            "when", "and", "or", "not", "scoped", "global", "fixed", "stackalloc",
        };

        [GeneratedRegex(""""//[^\n]*|/\*.*?\*/|@"(?:[^"]|"")*"|\$*"""(?:.|\n)*?"""|\$?"(?:\\.|[^"\\\n])*"|'(?:\\.|[^'\\\n])+'"""", RegexOptions.Singleline)]
        private static partial Regex CommentsAndTexts();

        [GeneratedRegex(@"\b(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?)\s+(?<name>[A-Za-z_]\w*)|\bdelegate\s+[\w<>\[\],?. ]+?\s(?<name>[A-Za-z_]\w*)\s*[<(]")]
        private static partial Regex Declaration();

        [GeneratedRegex(@"^\s*namespace\s+(?<name>[\w.]+)\s*(?<block>\{)?", RegexOptions.Multiline)]
        private static partial Regex Namespace();

        [GeneratedRegex(@"[A-Za-z_]\w*")]
        private static partial Regex Identifier();

        static string Blank(string source) =>
            CommentsAndTexts().Replace(source, m => new string(m.Value.Select(c => c == '\n' ? '\n' : ' ').ToArray()));

        static string TopFolder(string path) => path.Contains('/', StringComparison.Ordinal) ? path[..path.IndexOf('/', StringComparison.Ordinal)] : ".";

        /// <summary>"file: Type (folder)" for each type of a folder above that a file of <paramref name="folder"/> names.</summary>
        public static List<string> Violations(IReadOnlyDictionary<string, string> files, string folder, IReadOnlyCollection<string> above)
        {
            var blanked = files.ToDictionary(f => f.Key, f => Blank(f.Value));
            var topLevel = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            var declaredIn = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            var namespaces = new HashSet<string>(StringComparer.Ordinal) { "global" };
            foreach ((string path, string text) in blanked)
            {
                string top = TopFolder(path);
                bool blockNamespace = false;
                foreach (Match ns in Namespace().Matches(text))
                {
                    namespaces.UnionWith(ns.Groups["name"].Value.Split('.'));
                    blockNamespace |= ns.Groups["block"].Success;
                }
                int[] depth = Depths(text);
                foreach (Match m in Declaration().Matches(text))
                {
                    string name = m.Groups["name"].Value;
                    (declaredIn.TryGetValue(top, out var names) ? names : declaredIn[top] = new(StringComparer.Ordinal)).Add(name);
                    if (depth[m.Index] == (blockNamespace ? 1 : 0))
                        (topLevel.TryGetValue(name, out var folders) ? folders : topLevel[name] = new(StringComparer.Ordinal)).Add(top);
                }
            }
            HashSet<string> own = declaredIn.GetValueOrDefault(folder) ?? [];
            var found = new SortedSet<string>(StringComparer.Ordinal);
            foreach ((string path, string text) in blanked.Where(f => TopFolder(f.Key) == folder))
            {
                foreach (Match m in Identifier().Matches(text))
                {
                    if (own.Contains(m.Value) || !topLevel.TryGetValue(m.Value, out var folders))
                        continue;
                    var upper = folders.Where(above.Contains).ToList();
                    if (upper.Count == 0 || !UsedAsType(text, m.Index, namespaces))
                        continue;
                    found.Add($"{path}: {m.Value} ({string.Join(", ", upper.Order(StringComparer.Ordinal))})");
                }
            }
            return [.. found];
        }

        static int[] Depths(string text)
        {
            var depth = new int[text.Length + 1];
            int d = 0;
            for (int i = 0; i < text.Length; i++)
            {
                depth[i] = d;
                if (text[i] == '{')
                    d++;
                else if (text[i] == '}')
                    d--;
            }
            return depth;
        }

        // A name after a dot is a member unless the dot follows a namespace; a name right after a name other
        // than a keyword is a member or parameter being declared.
        static bool UsedAsType(string text, int index, HashSet<string> namespaces)
        {
            int i = index - 1;
            while (i >= 0 && text[i] is ' ' or '\t' or '\r' or '\n')
                i--;
            if (i < 0)
                return true;
            if (text[i] == '.')
            {
                int end = i;
                int start = end;
                while (start > 0 && (char.IsLetterOrDigit(text[start - 1]) || text[start - 1] == '_'))
                    start--;
                return start < end && namespaces.Contains(text[start..end]);
            }
            // After a closing generic, array or nullable mark a name is being declared; with a space before
            // the mark it is an operator (a comparison, the conditional, "??"), as is "=>".
            if (text[i] is '>' or ']' or '?')
                return i > 0 && (text[i - 1] is ' ' or '\t' or '\n' || (text[i] == '>' && text[i - 1] == '=') || (text[i] == '?' && text[i - 1] == '?'));
            if (char.IsLetterOrDigit(text[i]) || text[i] == '_')
            {
                int start = i;
                while (start > 0 && (char.IsLetterOrDigit(text[start - 1]) || text[start - 1] == '_'))
                    start--;
                return _keywordsBeforeType.Contains(text[start..(i + 1)]);
            }
            return true;
        }
    }
}
