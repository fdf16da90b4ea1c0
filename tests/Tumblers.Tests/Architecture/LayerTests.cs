/*
 * Searches the text of the foundation's files with regular expressions for two kinds of dependency
 * on a feature. ForbiddenImports finds dotted names under Tumblers that the tables do not allow.
 * NamesUsed finds bare type names; for it, TopLevelTypes indexes the types of the rest of the game
 * and VisibleNamespaces tells which of them a file can see. These helpers first pass the source
 * through WithoutCommentsAndTexts, so match positions refer to the stripped code and not to the
 * file. The theories run the same helpers on small samples, which pins down the patterns apart
 * from the real source.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Tumblers.Tests.Architecture;

/// <summary>
/// The foundation (events, save store, clocks and timers, CSV tables, utilities) sits under every feature:
/// its files may name the platform, the runtime and each other, and nothing of the game's features.
/// </summary>
public partial class LayerTests
{
    // Folders of the foundation, relative to the repository. A folder that moves only changes its line here.
    private static readonly string[] FoundationFolders =
    [
        "src/Tumblers.Game/foundation/config",
        "src/Tumblers.Game/foundation/events",
        "src/Tumblers.Game/foundation/save",
        "src/Tumblers.Game/foundation/time",
        "src/Tumblers.Game/foundation/utils",
    ];

    // What foundation files may import; a namespace inside one of these is allowed too.
    private static readonly string[] AllowedNamespaces =
    [
        "System",
        "Tumblers.Platform",
        "Tumblers.Config",
        "Tumblers.Event",
        "Tumblers.Save",
        "Tumblers.TimeUtils",
        "Tumblers.Utils",
    ];

    // Types of the game's root namespace that the foundation still reads, each with the reason. Every other
    // type declared in the root or the global namespace outside the foundation is a feature's.
    private static readonly (string Type, string Why)[] AllowedRootTypes =
    [
        ("OnlineSettings", "the online addresses, read from settings.json next to the composition root"),
        ("TumblersGame", "the name of the main scene, which the trusted clock settles on"),
        ("LocalizationWrapper", "the localised patterns of remaining times"),
    ];

    [Fact]
    public void Foundation_files_import_no_feature_namespace()
    {
        var root = RepositoryRoot();
        var found = new List<string>();
        foreach (var (relative, source) in FoundationSources(root))
        {
            foreach (var name in ForbiddenImports(source))
            {
                found.Add($"{relative} imports {name}");
            }
        }

        Assert.True(found.Count == 0, "The foundation imports features:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// The expected text is the list of forbidden names joined with commas, so an empty one means
    /// that nothing was found. "using Tumblers;" is forbidden because the root namespace itself is
    /// not in the table, while TumblersX only shares its first letters and passes.
    /// </summary>
    [Theory]
    [InlineData("using Tumblers.Shop;", "Tumblers.Shop")]
    [InlineData("global using Tumblers.Shop;", "Tumblers.Shop")]
    [InlineData("using static Tumblers.Shop.ShopManager;", "Tumblers.Shop.ShopManager")]
    [InlineData("using Manager = Tumblers.Shop.ShopManager;", "Tumblers.Shop.ShopManager")]
    [InlineData("using Tumblers;", "Tumblers")]
    [InlineData("public Tumblers.Character.ICharacter? Character;", "Tumblers.Character.ICharacter")]
    [InlineData("var skin = new global::Tumblers.Skins.SkinsManager();", "Tumblers.Skins.SkinsManager")]
    [InlineData("private Tumblers.OnlineSettings _settings = null!;", "")]
    [InlineData("using Tumblers.Platform.Core;\nusing Tumblers.Save;", "")]
    [InlineData("public Tumblers.Platform.Scenes.GameObject? Parrent;", "")]
    [InlineData("using TumblersX.Shop;", "")]
    [InlineData("namespace Tumblers.Shop\n{\n}", "")]
    [InlineData("// Tumblers.Shop pays for it\n/* Tumblers.Skins */", "")]
    [InlineData("Log.Info(\"Tumblers.Shop \\\" Tumblers.Skins\"); var c = '\"'; var v = @\"Tumblers.Vip \"\" x\";", "")]
    public void Imports_are_found_in_directives_and_qualified_names_but_not_in_comments_texts_or_declarations(
        string source, string expected)
    {
        Assert.Equal(expected, string.Join(", ", ForbiddenImports(source)));
    }

    [Fact]
    public void Foundation_files_name_no_feature_type_they_see_without_an_import()
    {
        // Without qualifying them a file names the types of what it imports, of every namespace it declares (an
        // event kept in its feature's namespace) and their parents, of the root and of the global namespace.
        var root = RepositoryRoot();
        // Feature types by the namespace that declares them, with "" for the global namespace.
        var featureTypes = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src/Tumblers.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // The folder table is written with forward slashes, so the path is brought to that
            // form before it is compared.
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (IsFoundation(relative) || relative.Contains("/obj/", StringComparison.Ordinal) ||
                relative.Contains("/bin/", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var (space, type) in TopLevelTypes(File.ReadAllText(file)))
            {
                // The exemption holds only in the root namespace: a type called OnlineSettings in
                // the global namespace or in a feature's would still be indexed.
                if (!(space == "Tumblers" && AllowedRootTypes.Any(allowed => allowed.Type == type)))
                {
                    featureTypes.TryAdd(space, new HashSet<string>(StringComparer.Ordinal));
                    featureTypes[space].Add(type);
                }
            }
        }

        // Without this check a scan that found nothing would leave no names to look for, and the
        // test would pass without testing anything.
        Assert.True(featureTypes.ContainsKey("") && featureTypes.ContainsKey("Tumblers"), "The scan found no root or global feature types");
        var found = new List<string>();
        foreach (var (relative, source) in FoundationSources(root))
        {
            var visible = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var space in VisibleNamespaces(source))
            {
                foreach (var type in featureTypes.GetValueOrDefault(space) ?? [])
                {
                    // The first namespace to offer a name keeps it. VisibleNamespaces puts imports
                    // and declared namespaces before the root and the global one, so a type found
                    // in both Tumblers.Shop and Tumblers is reported as the one of Tumblers.Shop.
                    visible.TryAdd(type, space.Length == 0 ? "the global namespace" : space);
                }
            }

            foreach (var name in NamesUsed(source, visible.Keys.ToHashSet(StringComparer.Ordinal)))
            {
                found.Add($"{relative} names {name} of {visible[name]}");
            }
        }

        // NamesUsed yields a name once per occurrence, hence the Distinct.
        Assert.True(found.Count == 0, "The foundation names feature types:\n" + string.Join("\n", found.Distinct()));
    }

    /// <summary>
    /// The expected text joins namespace and type with a dot, so a type of the global namespace
    /// starts with one, as in ".VipManager". Settings and Slot are nested and must be missing.
    /// </summary>
    [Theory]
    [InlineData("namespace Tumblers;\n\npublic sealed class LocalizationWrapper\n{\n    public sealed class Settings\n    {\n    }\n}", "Tumblers.LocalizationWrapper")]
    [InlineData("using Tumblers.Event;\n\npublic sealed class VipManager : IInitializable\n{\n}\n\ninternal enum Stage\n{\n}", ".VipManager, .Stage")]
    [InlineData("public static partial class SoundNames\n{\n}\npublic sealed record class Take(int Id);", ".SoundNames, .Take")]
    [InlineData("namespace Tumblers.Shop;\n\npublic sealed class ShopManager\n{\n    private enum Slot\n    {\n    }\n}", "Tumblers.Shop.ShopManager")]
    [InlineData("namespace Tumblers.UI\n{\n    public sealed class Window\n    {\n    }\n}\n\nnamespace Tumblers.Ad\n{\n    public enum Placement\n    {\n    }\n}", "Tumblers.UI.Window, Tumblers.Ad.Placement")]
    public void Top_level_types_are_filed_under_the_namespace_that_holds_them(string source, string expected)
    {
        Assert.Equal(expected, string.Join(", ", TopLevelTypes(source).Select(t => t.Namespace + "." + t.Type)));
    }

    /// <summary>
    /// The expected lists end in a comma and a space because the last item, the global namespace,
    /// is an empty string. The "using static" line adds nothing: it names a type, not a namespace.
    /// </summary>
    [Theory]
    [InlineData("namespace Tumblers.Level.Checkpoint;", "Tumblers.Level.Checkpoint, Tumblers.Level, Tumblers, ")]
    [InlineData("namespace Tumblers.Event\n{\n}\nnamespace Tumblers.Shop\n{\n}", "Tumblers.Event, Tumblers.Shop, Tumblers, ")]
    [InlineData("public sealed class EventManager\n{\n}", "Tumblers, ")]
    [InlineData("using System.Text;\nusing Tumblers.Event;\nusing static Tumblers.Utils.RandUtils;\nnamespace Tumblers.Save;", "System.Text, Tumblers.Event, Tumblers.Save, Tumblers, ")]
    public void A_file_sees_what_it_imports_its_own_namespaces_their_parents_the_root_and_the_global_namespace(string source, string expected)
    {
        Assert.Equal(expected, string.Join(", ", VisibleNamespaces(source)));
    }

    [Theory]
    [InlineData("var wrapper = new LocalizationWrapper();", "LocalizationWrapper")]
    [InlineData("public LocalizationWrapper? Wrapper;", "LocalizationWrapper")]
    [InlineData("return LocalizationWrapper.GetLoc(key);", "LocalizationWrapper")]
    [InlineData("private readonly List<LocalizationWrapper> _all = [];", "LocalizationWrapper")]
    [InlineData("public bool LocalizationWrapper;", "")]
    [InlineData("var text = settings.LocalizationWrapper;", "")]
    [InlineData("// LocalizationWrapper\nLog.Info(\"LocalizationWrapper\");", "")]
    public void A_feature_type_counts_where_code_uses_it_not_where_a_member_of_that_name_is_declared(string source, string expected)
    {
        Assert.Equal(expected, string.Join(", ", NamesUsed(source, new HashSet<string>(["LocalizationWrapper"]))));
    }

    // Words after which a name is used (a type or a value), rather than declared as a member or a variable.
    private static readonly HashSet<string> UseKeywords = new(StringComparer.Ordinal)
    {
        "new", "return", "is", "as", "in", "out", "ref", "case", "throw", "await", "else", "when", "where",
        "params", "const", "static", "readonly", "public", "private", "protected", "internal", "sealed", "override",
        "virtual", "abstract", "extern", "volatile", "unsafe", "fixed", "partial", "required", "async", "using",
        "event", "implicit", "explicit", "operator", "yield", "not", "and", "or", "with",
    };

    /// <summary>
    /// Yields every use in the order of the code, repeats included. A name after a dot is never
    /// matched by BareName, so settings.LocalizationWrapper does not count.
    /// </summary>
    private static IEnumerable<string> NamesUsed(string source, IReadOnlySet<string> names)
    {
        var code = WithoutCommentsAndTexts(source);
        foreach (Match match in BareName().Matches(code))
        {
            if (names.Contains(match.Value) && !IsDeclaredName(code, match.Index))
            {
                yield return match.Value;
            }
        }
    }

    // "bool DontDestroyOnLoad;" declares a field of that name: a name right after another word that is
    // no keyword of use is the name being declared.
    private static bool IsDeclaredName(string code, int index)
    {
        // Walks back over the white space before the name, then over the word before that. In
        // "bool LocalizationWrapper" the name starts at 5, end becomes 4 and start 0, which leaves
        // "bool".
        var end = index;
        while (end > 0 && char.IsWhiteSpace(code[end - 1]))
        {
            end--;
        }

        var start = end;
        while (start > 0 && (char.IsLetterOrDigit(code[start - 1]) || code[start - 1] == '_'))
        {
            start--;
        }

        // All three conditions must hold for a declaration: a gap before the name, a word before
        // the gap, and a word that is no keyword of use. In "List<LocalizationWrapper>" there is
        // no gap, so it is a use; after "new" the keyword makes it one.
        return end < index && start < end && !UseKeywords.Contains(code[start..end]);
    }

    private static bool IsFoundation(string relative)
    {
        foreach (var folder in FoundationFolders)
        {
            // The added slash keeps a sibling folder whose name merely begins the same, such as
            // foundation/savegames, from counting as foundation/save.
            if (relative.StartsWith(folder + "/", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Runs lazily, so a missing folder fails the test only when the enumeration reaches it.
    /// </summary>
    private static IEnumerable<(string Relative, string Source)> FoundationSources(string root)
    {
        foreach (var folder in FoundationFolders)
        {
            var directory = Path.Combine(root, folder);
            // A renamed folder has to stop the test with a clear message, since its files would
            // otherwise drop out of the check.
            Assert.True(Directory.Exists(directory), $"The foundation folder {folder} does not exist; update the table");
            // The file system promises no order; sorting keeps the failure message the same from
            // run to run.
            foreach (var file in Directory.EnumerateFiles(directory, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                yield return (Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllText(file));
            }
        }
    }

    /// <summary>The types a file declares directly in a namespace (nested types are left out), with that namespace.</summary>
    private static IEnumerable<(string Namespace, string Type)> TopLevelTypes(string source)
    {
        var code = WithoutCommentsAndTexts(source);
        var declarations = NamespaceDeclaration().Matches(code);
        // A semicolon after the only namespace marks it as file-scoped, which decides below what
        // indentation a top-level type has.
        var fileScoped = declarations.Count == 1 && declarations[0].Groups["scoped"].Success;
        foreach (Match match in TypeDeclaration().Matches(code))
        {
            var indent = match.Groups["indent"].Length;
            var space = "";
            // Matches come in the order of the text, so the last declaration before the type wins.
            // With Tumblers.UI and then Tumblers.Ad in one file, Placement is filed under
            // Tumblers.Ad.
            foreach (Match declaration in declarations)
            {
                if (declaration.Index < match.Index)
                {
                    space = declaration.Groups["name"].Value;
                }
            }

            // A file-scoped namespace holds the types of the first column; a block namespace those one level in.
            var topLevel = space.Length == 0 || fileScoped ? indent == 0 : indent == 4;
            if (topLevel)
            {
                yield return (space, match.Groups["name"].Value);
            }
        }
    }

    /// <summary>The namespaces whose types a file names without qualifying them, the global one ("") last.</summary>
    private static IEnumerable<string> VisibleNamespaces(string source)
    {
        var visible = new List<string>();
        var code = WithoutCommentsAndTexts(source);
        foreach (Match directive in UsingDirective().Matches(code))
        {
            // An allowed namespace may still hold a feature's type (an event kept in Tumblers.Event by its feature).
            visible.Add(directive.Groups["name"].Value);
        }

        foreach (Match declaration in NamespaceDeclaration().Matches(code))
        {
            // Cuts off one segment a turn: Tumblers.Level.Checkpoint, then Tumblers.Level, then
            // Tumblers, and then "" ends the loop.
            for (var space = declaration.Groups["name"].Value; space.Length > 0; space = space.Contains('.') ? space[..space.LastIndexOf('.')] : "")
            {
                // The root is held back here because it is added below for every file, even one
                // that declares no namespace.
                if (space != "Tumblers" && !visible.Contains(space))
                {
                    visible.Add(space);
                }
            }
        }

        visible.Add("Tumblers");
        visible.Add("");
        return visible;
    }

    /// <summary>
    /// Looks at every dotted name in the code, not just at using directives, so a fully qualified
    /// type in a field or an expression is found as well. The same name is yielded again for each
    /// occurrence.
    /// </summary>
    private static IEnumerable<string> ForbiddenImports(string source)
    {
        var code = WithoutCommentsAndTexts(source);
        foreach (Match match in QualifiedName().Matches(code))
        {
            if (match.Groups["declaration"].Success)
            {
                // A file may hold an event in its feature's namespace; declaring it imports nothing by name.
                continue;
            }

            // The pattern lets white space stand around the dots, so a name broken over two lines
            // is joined before it is compared with the table.
            var name = string.Concat(match.Groups["name"].Value.Where(c => !char.IsWhiteSpace(c)));
            if (!IsAllowed(name))
            {
                yield return name;
            }
        }
    }

    /// <summary>
    /// Decides in two steps: a name in or under an entry of the tables passes, and of the rest only
    /// those in or under Tumblers are refused. Keywords and local names also reach this method, and
    /// pass by the second step.
    /// </summary>
    private static bool IsAllowed(string name)
    {
        foreach (var allowed in AllowedNamespaces.Concat(AllowedRootTypes.Select(allowed => "Tumblers." + allowed.Type)))
        {
            // Comparing with a dot appended stops Tumblers.Save from also admitting a namespace
            // like Tumblers.SaveShop.
            if (name == allowed || name.StartsWith(allowed + ".", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return !(name == "Tumblers" || name.StartsWith("Tumblers.", StringComparison.Ordinal));
    }

    // A dotted name starting at a word boundary (global:: allowed), or the name a namespace declaration declares.
    [GeneratedRegex(@"(?<declaration>\bnamespace\s+)?(?<![\w.])(?:global::)?(?<name>[A-Za-z_]\w*(?:\s*\.\s*[A-Za-z_]\w*)*)")]
    private static partial Regex QualifiedName();

    /// <summary>
    /// Takes only the first part of a dotted name: in LocalizationWrapper.GetLoc it matches
    /// LocalizationWrapper and skips GetLoc.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*")]
    private static partial Regex BareName();

    /// <summary>
    /// The semicolon must follow the name directly, so "using static" and alias directives do not
    /// match; the names they contain are still seen by QualifiedName.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?<name>[\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();

    /// <summary>
    /// The optional semicolon is captured as "scoped", which is how TopLevelTypes tells a
    /// file-scoped namespace from a block.
    /// </summary>
    [GeneratedRegex(@"\bnamespace\s+(?<name>[\w.]+)\s*(?<scoped>;)?")]
    private static partial Regex NamespaceDeclaration();

    /// <summary>
    /// The indent group counts spaces from the start of the line, which TopLevelTypes turns into a
    /// nesting level. The optional second word after record makes "record class Take" give Take and
    /// not "class".
    /// </summary>
    [GeneratedRegex(@"^(?<indent>[ ]*)(?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|file|unsafe)\s+)*(?:class|struct|interface|enum|record(?:\s+class|\s+struct)?)\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    /// <summary>The source with comments, strings and characters blanked out, so only code is searched.</summary>
    private static string WithoutCommentsAndTexts(string source)
    {
        var code = new StringBuilder(source.Length);
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            // The zero character stands in at the end of the text, so looking one ahead never runs
            // past it.
            var next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                // Stops at the line break and leaves it for the next turn to copy, because the
                // patterns anchored to line starts depend on it.
                while (i < source.Length && source[i] != '\n')
                {
                    i++;
                }
            }
            else if (c == '/' && next == '*')
            {
                var end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
                // The space keeps the words on either side of the comment from merging into one
                // name.
                code.Append(' ');
            }
            else if (c == '@' && next == '"')
            {
                i += 2;
                // In a verbatim text a backslash is an ordinary character and a doubled quote
                // stands for one quote, so the text ends at a quote that no second one follows.
                while (i < source.Length && !(source[i] == '"' && (i + 1 >= source.Length || source[i + 1] != '"')))
                {
                    i += source[i] == '"' ? 2 : 1;
                }

                i++;
                code.Append("\"\"");
            }
            else if (c is '"' or '\'')
            {
                i++;
                // Ends at the same kind of quote that opened it, so the double quote in '"' opens
                // no text. The line break is a second stop, which limits an unpaired quote to its
                // own line.
                while (i < source.Length && source[i] != c && source[i] != '\n')
                {
                    // A backslash takes the next character with it, so an escaped quote does not
                    // end the text. This can carry the index past the end, which the loop
                    // conditions allow for.
                    i += source[i] == '\\' ? 2 : 1;
                }

                i++;
                code.Append(c).Append(c);
            }
            else
            {
                code.Append(c);
                i++;
            }
        }

        return code.ToString();
    }

    /// <summary>
    /// Climbs from the folder the tests run in until a parent holds Tumblers.sln, so the result
    /// does not depend on the build configuration or the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Tumblers.sln")))
            {
                return directory.FullName;
            }
        }

        // Reached once the climb has passed the drive's root; failing here is clearer than
        // scanning a folder that holds no source.
        throw new InvalidOperationException("The tests run outside the repository; the layer check needs the game's source");
    }
}
