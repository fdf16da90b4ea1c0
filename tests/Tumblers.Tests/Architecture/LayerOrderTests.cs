/*
 * Checks the direction of dependencies by scanning the game's source text. UpwardUses compares the
 * rank of each file with the rank of the types it mentions and writes each breach as a line of
 * text, which KeyOf cuts down to the form of the keys in Allowed. Two tests read that list from
 * opposite sides: one fails on a breach that Allowed lacks, the other on an entry of Allowed that
 * no breach matches. The remaining tests guard the ground these stand on, namely the folder of
 * each file and the source reader itself. The reasons in Allowed are for readers; only its keys
 * are compared.
 */
namespace Tumblers.Tests.Architecture;

/// <summary>
/// The game's top folders are its layers, and a file leans only on its own layer and the ones below. The
/// developers' tools are a project of their own (src/Tumblers.DevTools) and may use anything.
/// </summary>
public sealed class LayerOrderTests
{
    /// <summary>
    /// The layers from the bottom up. Content (authored data and the scene builders) sits beside the layers it
    /// describes and may use all of them but the composition root, which puts it together with the rest.
    /// </summary>
    private static readonly string[] Layers = ["foundation", "services", "runtime", "screens", "content", "composition"];

    /// <summary>Uses of a higher layer that stay for now ("file: type"), each with the reason.</summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["content/GameSettings.cs: GameSettingsInstaller"] = "the authored configuration is the settings installer's record",
        ["content/GameSettings.cs: ProjectInstaller"] = "the authored configuration fills the composition root's templates (ProjectInstaller.Settings)",
        ["content/scenes/SceneCatalog.cs: TumblersGame"] = "the scene list registers \"Main\" under the name the composition root gives it",
        ["foundation/time/TimeManager.cs: TumblersGame"] = "the trusted clock settles again on each load of \"Main\", named by the composition root",
        ["runtime/flow/GameManager.cs: ChangeWindow"] = "the flow asks the window service for the main menu when a session goes back to \"Main\"",
        ["runtime/flow/GameManager.cs: MainSceneWindows"] = "the flow asks the window service for the main menu when a session goes back to \"Main\"",
        ["runtime/flow/StartGameLoad.cs: SDKManager"] = "the start-up curtain waits for the composition root's SDK-ready flag",
        ["screens/level/InfoLevelWindow.cs: LevelPictures"] = "the rules window shows the level's authored picture",
        ["screens/loading/RouletteElement.cs: LevelPictures"] = "the roulette shows the levels' authored pictures",
        ["screens/map/SelectMapPanel.cs: ProjectInstaller"] = "the map panel clones the entry template of the composition root's settings",
        ["screens/map/SelectMapUnit.cs: LevelPictures"] = "a map card shows its level's authored picture",
        ["screens/result/SummaryElement.cs: LevelPictures"] = "the session summary shows the levels' authored pictures",
        ["services/monetisation/ad/AdManager.cs: Configs"] = "the advert service obeys the composition root's AdFeature switch",
        ["services/monetisation/publisher/UserInfo.cs: MainSceneGate"] = "the publisher's start screen opens the gate to \"Main\" that the composition root hands it",
        ["services/progression/dailyquests/DailyQuestsManager.cs: GameManager"] = "daily quests count series wins by the flow's game mode",
        ["services/session/LevelManager.cs: CharactersManager"] = "a new session clears the roster and sets its character limit",
        ["services/session/LevelManager.cs: GameManager"] = "session progression picks levels by the flow's game mode",
        ["services/session/Round.cs: GameManager"] = "a round carries the flow's game mode, an enum the design names GameManager.GameMode",
    };

    /// <summary>
    /// The index in Layers is the rank that gets compared, so the order of that array is the rule
    /// itself: services/session/Round.cs has rank 1 and may use ranks 0 and 1. The path must start
    /// at the layer folder and use forward slashes; an unknown folder gives -1.
    /// </summary>
    private static int LayerOf(string relativePath)
    {
        var top = relativePath.Split('/')[0];
        return Array.IndexOf(Layers, top);
    }

    /// <summary>
    /// Goes over the files three times, because a file may mention a type that a later one
    /// declares: first the ranks of the declared types, then the member names, and only then the
    /// mentions. A result reads, for example, "services/session/Round.cs: GameManager (services
    /// uses runtime)".
    /// </summary>
    private static List<string> UpwardUses()
    {
        var sources = GameSource.ReadAll();
        var layerOfType = new Dictionary<string, int>(StringComparer.Ordinal);
        var namespaceSegments = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            // Pooled over the files because a namespace segment can be spelled like a type.
            // Mentions gets the set to tell the two apart, as with Level in the sample of the last
            // test.
            namespaceSegments.UnionWith(source.Namespaces);
            var layer = LayerOf(source.RelativePath);
            foreach (var type in source.Declared)
            {
                // A name declared in two layers is taken as the lower one's: the test then never blames a use it cannot tell apart.
                layerOfType[type] = layerOfType.TryGetValue(type, out var other) ? Math.Min(other, layer) : layer;
            }
        }

        var known = new HashSet<string>(layerOfType.Keys, StringComparer.Ordinal);
        // DeclaredMembers is handed the full set of type names, so this pass can start only after
        // the first has seen every file. The members are pooled too, since one declared in one
        // file can be used in another.
        var members = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            members.UnionWith(source.DeclaredMembers(known));
        }

        var uses = new List<string>();
        foreach (var source in sources)
        {
            var layer = LayerOf(source.RelativePath);
            foreach (var type in source.Mentions(known, namespaceSegments, members))
            {
                // Strictly greater, so uses within one layer pass. With screens at 3 and content
                // at 4, a screen that mentions a type of content is recorded, and content that
                // mentions a screen is not.
                if (layerOfType[type] > layer)
                {
                    uses.Add($"{source.RelativePath}: {type} ({Layers[layer]} uses {Layers[layerOfType[type]]})");
                }
            }
        }

        return uses;
    }

    /// <summary>
    /// Turns "content/GameSettings.cs: ProjectInstaller (content uses composition)" into
    /// "content/GameSettings.cs: ProjectInstaller". This relies on the exact text UpwardUses
    /// builds; change the format there and the keys of Allowed no longer match.
    /// </summary>
    private static string KeyOf(string use) => use[..use.IndexOf(" (", StringComparison.Ordinal)];

    /// <summary>
    /// A rank means something only for files under a folder named in Layers, so a new top folder
    /// needs its place in that array before the other tests can judge its files.
    /// </summary>
    [Fact]
    public void Every_source_file_of_the_game_lies_in_a_layer_folder()
    {
        var outside = GameSource.ReadAll().Where(source => LayerOf(source.RelativePath) < 0).Select(source => source.RelativePath).ToList();

        Assert.True(outside.Count == 0, "Files outside the layer folders (" + string.Join(", ", Layers) + "):\n" + string.Join("\n", outside));
    }

    [Fact]
    public void No_file_uses_a_type_declared_in_a_layer_above_its_own()
    {
        // An entry excuses one type in one file; the same type used from another file still fails.
        var uses = UpwardUses().Where(use => !Allowed.ContainsKey(KeyOf(use))).ToList();

        Assert.True(uses.Count == 0, "Files that use a type of a higher layer:\n" + string.Join("\n", uses));
    }

    /// <summary>
    /// An entry left behind after its use has gone would let the same use come back unnoticed, so
    /// it fails here.
    /// </summary>
    [Fact]
    public void Every_allowed_upward_use_is_still_made()
    {
        var made = UpwardUses().Select(KeyOf).ToHashSet(StringComparer.Ordinal);

        var stale = Allowed.Keys.Where(key => !made.Contains(key)).ToList();

        Assert.True(stale.Count == 0, "Allowed uses no file makes any more (take them off the list):\n" + string.Join("\n", stale));
    }

    [Fact]
    public void The_source_reader_sees_declarations_and_type_mentions_only_in_code()
    {
        var sample = """
            namespace Tumblers.Sample
            {
                // Mentions LevelManager only in a comment.
                public sealed class Holder<T> where T : class
                {
                    private sealed class Inner { }
                    private readonly Tumblers.Level.LevelManager _levels = null!;
                    private string Text => "ShopManager";
                    public int Count => _levels.WindowManager + EventManager.Count;
                    public string SkinsWindow = string.Empty;
                    public void Show(ShopWindow window) { }
                    public IWindow? WindowManager;
                    public bool Closed => WindowManager is null || WindowManager?.Count == 0;
                }

                public record struct Pair(int A);

                public delegate void Pressed(int times);
            }
            """;
        var source = GameSource.FromText("foundation/Sample.cs", sample);

        // Inner is nested in Holder and therefore not expected, and Holder is listed without its
        // type parameter.
        Assert.Equal(["Holder", "Pair", "Pressed"], source.Declared);
        var known = new HashSet<string>(["LevelManager", "ShopManager", "WindowManager", "EventManager", "Level", "ShopWindow", "SkinsWindow"], StringComparer.Ordinal);
        // Of the seven known names three remain: ShopManager stands only in a text, Level only as
        // a namespace segment, and WindowManager and SkinsWindow are members of Holder. The
        // expected order is alphabetical, not that of the sample, where LevelManager comes before
        // EventManager.
        Assert.Equal(["EventManager", "LevelManager", "ShopWindow"], source.Mentions(known, new HashSet<string>(["Tumblers", "Level", "Sample"]), source.DeclaredMembers(known)));
    }
}
