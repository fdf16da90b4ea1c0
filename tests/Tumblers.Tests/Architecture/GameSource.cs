using System.Text;
using System.Text.RegularExpressions;

namespace Tumblers.Tests.Architecture;

/// <summary>
/// The game's C# sources read as text: the types each file declares at its top level and the type names it
/// mentions in code (comments and string literals left out). Enough to see which file leans on which, without
/// compiling anything.
/// </summary>
internal sealed partial class GameSource
{
    private GameSource(string relativePath, string code)
    {
        RelativePath = relativePath;
        Code = code;
        Declared = DeclaredTypes(code);
        Namespaces = NamespaceSegments(code);
    }

    /// <summary>The path below src/Tumblers.Game, with forward slashes.</summary>
    public string RelativePath { get; }

    /// <summary>The file's text with comments and string and character literals blanked out.</summary>
    public string Code { get; }

    /// <summary>The types declared at the top level of the file (nested ones go with their outer type).</summary>
    public IReadOnlyList<string> Declared { get; }

    /// <summary>The segments of the namespaces the file declares ("Tumblers", "Level").</summary>
    public IReadOnlyList<string> Namespaces { get; }

    /// <summary>The folder of the game's sources in this checkout.</summary>
    public static string GameFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tumblers.sln")))
            {
                return Path.Combine(folder.FullName, "src", "Tumblers.Game");
            }
        }

        throw new InvalidOperationException("The checkout's Tumblers.sln is not above " + AppContext.BaseDirectory);
    }

    /// <summary>A file of <paramref name="code"/> at <paramref name="relativePath"/>, as if read from the game's folder.</summary>
    public static GameSource FromText(string relativePath, string code) => new(relativePath, Blank(code));

    /// <summary>Every C# file of the game, in path order, build output left out.</summary>
    public static List<GameSource> ReadAll()
    {
        var root = GameFolder();
        var sources = new List<GameSource>();
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }

            sources.Add(new GameSource(relative, Blank(File.ReadAllText(path))));
        }

        sources.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        return sources;
    }

    /// <summary>
    /// The names of <paramref name="known"/> that the file's code mentions as types: a bare name, or a name
    /// in a chain that starts at the game's root namespace (<c>Tumblers.Level.LevelManager</c>). A member
    /// reached through a value (<c>_levels.LevelManager</c>), using directives and namespace names are not
    /// type mentions, and neither is a bare name of <paramref name="members"/> (fields and properties named
    /// like a type, as the level controllers' <c>LevelUI</c>) unless it stands as the type of a declaration.
    /// </summary>
    public SortedSet<string> Mentions(IReadOnlySet<string> known, IReadOnlySet<string> namespaceSegments, IReadOnlySet<string> members)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match line in LineRegex().Matches(Code))
        {
            var text = line.Value;
            if (DirectiveRegex().IsMatch(text))
            {
                continue;
            }

            foreach (Match word in IdentifierRegex().Matches(text))
            {
                var name = word.Groups[1].Value;
                if (!known.Contains(name))
                {
                    continue;
                }

                if (ChainHead(text, word.Index) is { } head && (head != "Tumblers" || namespaceSegments.Contains(name)))
                {
                    continue;
                }

                if (IsDeclaredName(text, word.Index, word.Index + word.Length))
                {
                    continue;
                }

                // A member named like a type is that member wherever no declared name follows it.
                if (members.Contains(name) && !IsTypeOfDeclaration(text, word.Index + word.Length))
                {
                    continue;
                }

                found.Add(name);
            }
        }

        return found;
    }

    /// <summary>The names of <paramref name="known"/> that the file also declares as a member, parameter or local.</summary>
    public HashSet<string> DeclaredMembers(IReadOnlySet<string> known)
    {
        var members = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match line in LineRegex().Matches(Code))
        {
            foreach (Match word in IdentifierRegex().Matches(line.Value))
            {
                if (known.Contains(word.Groups[1].Value) && IsDeclaredName(line.Value, word.Index, word.Index + word.Length))
                {
                    members.Add(word.Groups[1].Value);
                }
            }
        }

        return members;
    }

    // Whether a declared name follows position `end` (after a `?`), as in `LevelUI? hud`; `LevelUI is null` is a value.
    private static bool IsTypeOfDeclaration(string text, int end)
    {
        var i = end;
        while (i < text.Length && (text[i] == ' ' || text[i] == '?'))
        {
            i++;
        }

        var start = i;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_'))
        {
            i++;
        }

        return i > start && !char.IsDigit(text[start]) && !Operators.Contains(text[start..i]);
    }

    // Words that follow a value, not a type.
    private static readonly HashSet<string> Operators = new(StringComparer.Ordinal) { "is", "as", "in", "and", "or", "when", "switch", "with" };

    // Whether the name between `start` and `end` is one being declared (a field, property, method, parameter or
    // local named like a type, as in `public string LocalizedText = ...`): a type name stands before it and an
    // initialiser, body, parameter list or end follows.
    private static bool IsDeclaredName(string text, int start, int end)
    {
        var after = end;
        while (after < text.Length && text[after] == ' ')
        {
            after++;
        }

        var follows = after < text.Length ? text[after] : ';';
        var isDeclarationEnd = follows is ';' or '{' or '(' or ')' or ','
            || (follows == '=' && (after + 1 >= text.Length || text[after + 1] != '='));
        if (!isDeclarationEnd)
        {
            return false;
        }

        var before = start - 1;
        while (before >= 0 && text[before] == ' ')
        {
            before--;
        }

        if (before < 0)
        {
            return false;
        }

        if (text[before] is '>' or '?' or ']')
        {
            return true;
        }

        var wordEnd = before + 1;
        while (before >= 0 && (char.IsLetterOrDigit(text[before]) || text[before] == '_'))
        {
            before--;
        }

        return wordEnd > before + 1 && !NotTypes.Contains(text[(before + 1)..wordEnd]);
    }

    // Words that stand before a type name, or before a value, rather than being a type themselves.
    private static readonly HashSet<string> NotTypes = new(StringComparer.Ordinal)
    {
        "new", "return", "is", "as", "in", "out", "ref", "case", "await", "yield", "throw", "typeof", "nameof",
        "sizeof", "default", "else", "when", "not", "and", "or", "public", "private", "protected", "internal",
        "static", "readonly", "const", "override", "virtual", "abstract", "sealed", "partial", "params", "this",
        "class", "struct", "interface", "enum", "record", "goto", "using",
    };

    // The first name of the dotted chain that ends just before position `at`, or null when `at` begins the chain.
    private static string? ChainHead(string text, int at)
    {
        string? head = null;
        var i = at - 1;
        while (true)
        {
            while (i >= 0 && text[i] == ' ')
            {
                i--;
            }

            if (i >= 1 && text[i] == ':' && text[i - 1] == ':')
            {
                return "Tumblers";
            }

            if (i < 0 || text[i] != '.')
            {
                return head;
            }

            i--;
            while (i >= 0 && text[i] == ' ')
            {
                i--;
            }

            var end = i + 1;
            while (i >= 0 && (char.IsLetterOrDigit(text[i]) || text[i] == '_'))
            {
                i--;
            }

            if (end == i + 1)
            {
                // A member of a call's result or of an indexed value: reached through a value.
                return "value";
            }

            head = text[(i + 1)..end];
        }
    }

    private static List<string> DeclaredTypes(string code)
    {
        var declared = new List<string>();
        var openers = new Stack<bool>();
        var typeDepth = 0;
        var statementStart = 0;
        var declarations = DeclarationRegex().Matches(code).ToList();
        var next = 0;
        for (var i = 0; i < code.Length; i++)
        {
            while (next < declarations.Count && declarations[next].Index == i)
            {
                if (typeDepth == 0)
                {
                    declared.Add(declarations[next].Groups["name"].Value);
                }

                next++;
            }

            switch (code[i])
            {
                case '{':
                    var isNamespace = NamespaceKeywordRegex().IsMatch(code.AsSpan(statementStart, i - statementStart));
                    openers.Push(isNamespace);
                    typeDepth += isNamespace ? 0 : 1;
                    statementStart = i + 1;
                    break;
                case '}':
                    if (openers.Count > 0 && !openers.Pop())
                    {
                        typeDepth--;
                    }

                    statementStart = i + 1;
                    break;
                case ';':
                    statementStart = i + 1;
                    break;
            }
        }

        return declared;
    }

    private static List<string> NamespaceSegments(string code)
    {
        var segments = new List<string>();
        foreach (Match declaration in NamespaceRegex().Matches(code))
        {
            segments.AddRange(declaration.Groups[1].Value.Split('.'));
        }

        return segments;
    }

    // Comments, strings and characters become spaces (line breaks are kept), so that no name inside them counts.
    private static string Blank(string source)
    {
        var code = new StringBuilder(source.Length);
        var i = 0;
        while (i < source.Length)
        {
            var length = LiteralOrCommentLength(source, i);
            if (length == 0)
            {
                code.Append(source[i]);
                i++;
                continue;
            }

            for (var j = i; j < i + length && j < source.Length; j++)
            {
                code.Append(source[j] == '\n' ? '\n' : ' ');
            }

            i += length;
        }

        return code.ToString();
    }

    private static int LiteralOrCommentLength(string s, int i)
    {
        if (Starts(s, i, "//"))
        {
            var end = s.IndexOf('\n', i);
            return (end < 0 ? s.Length : end) - i;
        }

        if (Starts(s, i, "/*"))
        {
            var end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
            return (end < 0 ? s.Length : end + 2) - i;
        }

        if (s[i] == '\'')
        {
            var j = i + 1;
            while (j < s.Length && s[j] != '\'')
            {
                j += s[j] == '\\' ? 2 : 1;
            }

            return j + 1 - i;
        }

        // A string may carry the prefixes $ and @ in either order.
        var start = i;
        var verbatim = false;
        while (i < s.Length && (s[i] == '$' || s[i] == '@'))
        {
            verbatim |= s[i] == '@';
            i++;
        }

        if (i >= s.Length || s[i] != '"')
        {
            return 0;
        }

        if (Starts(s, i, "\"\"\""))
        {
            var quotes = 0;
            while (i + quotes < s.Length && s[i + quotes] == '"')
            {
                quotes++;
            }

            var end = s.IndexOf(new string('"', quotes), i + quotes, StringComparison.Ordinal);
            return (end < 0 ? s.Length : end + quotes) - start;
        }

        var k = i + 1;
        while (k < s.Length)
        {
            if (verbatim && s[k] == '"' && k + 1 < s.Length && s[k + 1] == '"')
            {
                k += 2;
            }
            else if (!verbatim && s[k] == '\\')
            {
                k += 2;
            }
            else if (s[k] == '"')
            {
                break;
            }
            else
            {
                k++;
            }
        }

        return k + 1 - start;
    }

    private static bool Starts(string s, int i, string text) => string.CompareOrdinal(s, i, text, 0, text.Length) == 0;

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?:(?:class|struct)\s+)?(?<name>[A-Za-z_]\w*)|\bdelegate\s+[\w<>\[\],.?\s]+?\s(?<name>[A-Za-z_]\w*)\s*[<(]")]
    private static partial Regex DeclarationRegex();

    [GeneratedRegex(@"\bnamespace\b")]
    private static partial Regex NamespaceKeywordRegex();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceRegex();

    [GeneratedRegex(@"^\s*(?:global\s+)?(?:using\s+(?:static\s+)?[\w.]+\s*;|namespace\s)")]
    private static partial Regex DirectiveRegex();

    [GeneratedRegex(@"(?<![\w@])@?([A-Za-z_]\w*)")]
    private static partial Regex IdentifierRegex();

    [GeneratedRegex(@"[^\n]+")]
    private static partial Regex LineRegex();
}
