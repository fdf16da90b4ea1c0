using System.Collections;
using System.Globalization;
using Tumblers.Config;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Web;

/// <summary>
/// Fetches the online spreadsheet's "Ad" sheet as CSV when the game starts, with up to
/// <see cref="MAX_RECCONNECT_TRY"/> attempts of <see cref="RequestTimeoutSeconds"/> each and no pause
/// between them, and announces the outcome with exactly one <see cref="AdConfigsLoadedEvent"/>. The
/// event always comes in a later frame than the initialise step, so services bound after the loader
/// hear it. Without an http or https spreadsheet address nothing is fetched and the load fails at once.
/// Main thread only; the downloads are awaited by a frame task.
/// </summary>
public sealed class ConfigLoader : IInitializable
{
    public const int MAX_RECCONNECT_TRY = 5;

    /// <summary>Each attempt gives up after this long, in real seconds.</summary>
    public const float RequestTimeoutSeconds = 3f;

    private const string SheetQuery = "usp=sharing&tqx=out:csv&sheet=";

    [Inject] private EventManager _eventManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private WebRequests _web = null!;
    [Inject] private Tumblers.OnlineSettings _onlineSettings = null!;

    private readonly float _timeoutSeconds = RequestTimeoutSeconds;

    public ConfigLoader()
    {
    }

    internal ConfigLoader(EventManager eventManager, FrameTaskRunner tasks, WebRequests web, Tumblers.OnlineSettings onlineSettings,
        float timeoutSeconds = RequestTimeoutSeconds)
    {
        _eventManager = eventManager;
        _tasks = tasks;
        _web = web;
        _onlineSettings = onlineSettings;
        _timeoutSeconds = timeoutSeconds;
    }

    /// <summary>The CSV export of the sheet "Ad"; empty when no spreadsheet address is set.</summary>
    public string AdUrl => SheetUrl(_onlineSettings.SpreadsheetUrl, "Ad");

    /// <summary>The CSV export of the sheet "RateUs". Kept with the other sheet's address; nothing loads it.</summary>
    public string RateUsUrl => SheetUrl(_onlineSettings.SpreadsheetUrl, "RateUs");

    public void Initialize() => LoadAdConfigs();

    /// <summary>Starts loading the sheet "Ad"; the returned task ends after the event has been sent.</summary>
    public FrameTask LoadAdConfigs()
    {
        var url = AdUrl;
        return _tasks.Start(string.IsNullOrEmpty(url) ? StayOffline() : LoadConfig(url, OnAdTableLoaded, OnAdTableFailed));
    }

    /// <summary>
    /// A build without a spreadsheet address plays on its own values: nothing failed, so the advert service
    /// hears the usual "no online values" answer and the log says why without raising an error.
    /// </summary>
    private IEnumerator StayOffline()
    {
        Log.Info("No spreadsheet address is set (SpreadsheetUrl in settings.json, or --sheet-url); online configs are not fetched");

        // Services bound after the loader subscribe later in this frame's initialise phase.
        yield return null;
        _eventManager.Send(new AdConfigsLoadedEvent(false));
        Log.Info("Offline ad configs stay in force");
    }

    /// <summary>
    /// Frame task: downloads the sheet at <paramref name="url"/>, retrying failed requests, and calls
    /// <paramref name="success"/> with its table or <paramref name="failure"/> once every attempt has
    /// failed or the answer is not a table.
    /// </summary>
    public IEnumerator LoadConfig(string url, Action<List<Dictionary<string, List<string?>>>> success, Action failure)
    {
        if (!WebRequests.IsAllowed(url, out _))
        {
            if (string.IsNullOrEmpty(url))
            {
                Log.Info("No spreadsheet address is set (SpreadsheetUrl in settings.json, or --sheet-url); online configs are not fetched");
            }
            else
            {
                Log.Warning($"The spreadsheet address {url} is not an http or https address; online configs are not fetched");
            }

            // Services bound after the loader subscribe later in this frame's initialise phase.
            yield return null;
            failure();
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cant load online configs on {0}", url));
            yield break;
        }

        for (var tries = 0; ; tries++)
        {
            if (tries > MAX_RECCONNECT_TRY - 1)
            {
                failure();
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Cant load online configs on {0}", url));
                yield break;
            }

            string? text = null;
            string? error = null;
            yield return LoadTextFromServer(url, body => text = body, message => error = message);
            if (text is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "error request [{0}, {1}]", url, error));
                continue;
            }

            // A server that answers with something else (a sign-in page, say) would answer so again.
            var table = ParseConfig(text, out var problem);
            if (table is null)
            {
                Log.Error($"The answer from {url} is not a table: {problem}");
                failure();
            }
            else
            {
                success(table);
            }

            yield break;
        }
    }

    /// <summary>
    /// Frame task: one GET of <paramref name="url"/>; calls <paramref name="response"/> with the body, or
    /// <paramref name="onError"/> with the request's error text after an HTTP or network error or the time-out.
    /// </summary>
    public IEnumerator LoadTextFromServer(string url, Action<string> response, Action<string> onError)
    {
        var request = _web.Get(url, _timeoutSeconds);
        yield return request;
        if (request.Result == WebRequestResult.Success)
        {
            response(request.Text);
        }
        else
        {
            onError(request.Error ?? request.Result.ToString());
        }
    }

    /// <summary>
    /// The records of a CSV sheet, or null when the text is not a table. Row 0 names the columns; a row
    /// with a first cell starts a record that maps every column to a one-value list; a row without one
    /// adds its non-empty cells to the current record's lists.
    /// </summary>
    public static List<Dictionary<string, List<string?>>>? ParseConfig(string csvText) => ParseConfig(csvText, out _);

    internal static List<Dictionary<string, List<string?>>>? ParseConfig(string csvText, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        var grid = CSVReader.SplitCsvGrid(csvText);
        var columns = grid.GetLength(0);
        var rows = grid.GetLength(1);
        var header = WidthOf(grid, 0);
        var names = new string[header];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var column = 0; column < header; column++)
        {
            names[column] = grid[column, 0]!;
            if (!seen.Add(names[column]))
            {
                problem = $"the column '{names[column]}' is named twice";
                return null;
            }
        }

        var table = new List<Dictionary<string, List<string?>>>();
        Dictionary<string, List<string?>>? record = null;
        for (var row = 1; row < rows; row++)
        {
            if (WidthOf(grid, row) > header)
            {
                problem = $"line {row + 1} has more cells than the header names ({WidthOf(grid, row)} for {header})";
                return null;
            }

            if (columns > 0 && !string.IsNullOrEmpty(grid[0, row]))
            {
                record = new Dictionary<string, List<string?>>(header, StringComparer.Ordinal);
                for (var column = 0; column < header; column++)
                {
                    record[names[column]] = [grid[column, row]];
                }

                table.Add(record);
                continue;
            }

            if (record is null)
            {
                problem = $"line {row + 1} continues a record, but none has started";
                return null;
            }

            for (var column = 1; column < Math.Min(header, columns); column++)
            {
                if (!string.IsNullOrEmpty(grid[column, row]))
                {
                    record[names[column]].Add(grid[column, row]);
                }
            }
        }

        problem = null;
        return table;
    }

    /// <summary>How many cells the line of <paramref name="row"/> has: cells past a line's end are null.</summary>
    private static int WidthOf(string?[,] grid, int row)
    {
        var width = grid.GetLength(0);
        while (width > 0 && grid[width - 1, row] is null)
        {
            width--;
        }

        return width;
    }

    private void OnAdTableLoaded(List<Dictionary<string, List<string?>>> table)
    {
        if (table.Count == 0)
        {
            Log.Error($"The sheet on {AdUrl} has no rows");
            OnAdTableFailed();
            return;
        }

        // An answer that names none of the row's columns is some other page or sheet, not a row with gaps:
        // taking it would put every advert value to zero.
        var columns = BaseCsvData.ColumnsOf(typeof(AdOnlineConfig));
        if (!columns.Any(table[0].ContainsKey))
        {
            Log.Error($"The sheet on {AdUrl} has none of the columns {string.Join(", ", columns)}");
            OnAdTableFailed();
            return;
        }

        _eventManager.Send(new AdConfigsLoadedEvent(true, new AdOnlineConfig(table[0])));
    }

    private void OnAdTableFailed()
    {
        _eventManager.Send(new AdConfigsLoadedEvent(false));
        Log.Error("Cant load online ad configs, use ofline configs");
    }

    /// <summary>The CSV export of <paramref name="sheet"/>: the spreadsheet address with the export keys added to its query.</summary>
    internal static string SheetUrl(string? spreadsheetUrl, string sheet)
    {
        if (string.IsNullOrWhiteSpace(spreadsheetUrl))
        {
            return string.Empty;
        }

        var address = spreadsheetUrl.Trim();
        var hash = address.IndexOf('#', StringComparison.Ordinal);
        var fragment = hash < 0 ? string.Empty : address[hash..];
        address = hash < 0 ? address : address[..hash];
        var joint = !address.Contains('?', StringComparison.Ordinal) ? "?"
            : address.EndsWith('?') || address.EndsWith('&') ? string.Empty
            : "&";
        return address + joint + SheetQuery + sheet + fragment;
    }
}
