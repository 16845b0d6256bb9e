/*
 * Appends analytics records to a local JSON-lines file and implements the local services around
 * it. The game and event services build a dictionary of fields and pass it to AnalyticsLog.Append,
 * which adds the service, kind, frame and time and writes the line before returning. A file access
 * failure sets a static flag shared by both services, and later records are dropped until
 * ResetStatics. The social SDK writes nothing here; it only tracks its own state.
 */
using System.Text.Json;

namespace IronRails.Game;

/// <summary>
/// Both local analytics services write here: one JSON object per line in
/// "analytics.jsonl" of the data folder, so a run can be checked afterwards.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static bool isBroken;

    // The size is looked at every so many events, and at the first one of a run.
    private static int appendsSinceCheck = 199;

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void Append(string service, string kind, IReadOnlyDictionary<string, object?> fields)
    {
        if (isBroken)
        {
            return;
        }
        var record = new Dictionary<string, object?>
        {
            ["service"] = service,
            ["kind"] = kind,
            ["frame"] = Time.frameCount,
            ["time"] = MathF.Round(Time.unscaledTime, 3),
        };
        // Caller fields go in last, so one named service, kind, frame or time replaces the value
        // set above.
        foreach (var (key, value) in fields)
        {
            record[key] = value;
        }
        try
        {
            // Starting from 199, the first append reaches 200 and checks the size; the counter
            // then restarts at 0, so the checks fall on appends 1, 201, 401 and so on.
            if (++appendsSinceCheck >= 200)
            {
                appendsSinceCheck = 0;
                Log.RotateIfLarge(FilePath, Log.RotateBytes);
            }
            File.AppendAllText(FilePath, JsonSerializer.Serialize(record) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; one warning, then silence.
            isBroken = true;
            Log.Warning($"{FileName}: cannot be written ({e.Message}); analytics off");
        }
    }

    /// <summary>Every line of the file parsed, oldest first (for tests and tools).</summary>
    public static List<JsonElement> ReadAll()
    {
        var result = new List<JsonElement>();
        // A missing file gives an empty list, while a non-empty line that is not valid JSON
        // throws.
        if (!File.Exists(FilePath))
        {
            return result;
        }
        foreach (var line in File.ReadAllLines(FilePath))
        {
            if (line.Length > 0)
            {
                // Clone detaches the element from its document, so it stays usable on its own in
                // the list.
                result.Add(JsonDocument.Parse(line).RootElement.Clone());
            }
        }
        return result;
    }

    /// <summary>
    /// Clearing the flag lets writing be tried again after a failure, and setting the counter back
    /// to 199 makes the next append check the size.
    /// </summary>
    public static void ResetStatics()
    {
        isBroken = false;
        appendsSinceCheck = 199;
    }
}

/// <summary>The local game-analytics service.</summary>
public sealed class LocalGameAnalytics : IGameAnalyticsService
{
    public bool isInitialized { get; private set; }

    public void Initialize()
    {
        isInitialized = true;
        AnalyticsLog.Append("game", "init", new Dictionary<string, object?>());
    }

    public void ProgressionEvent(ProgressionStatus status, string part1, string part2, int? score = null)
    {
        var fields = new Dictionary<string, object?>
        {
            ["status"] = status.ToString(),
            ["progression"] = part1 + ":" + part2,
        };
        // A null score leaves the key out, which keeps it distinct from a score of 0.
        if (score is not null)
        {
            fields["score"] = score.Value;
        }
        AnalyticsLog.Append("game", "progression", fields);
    }

    public void DesignEvent(string eventId) =>
        AnalyticsLog.Append("game", "design", new Dictionary<string, object?> { ["event"] = eventId });

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        AnalyticsLog.Append("game", "resource", new Dictionary<string, object?>
        {
            ["flow"] = flow.ToString(),
            ["currency"] = currency,
            ["amount"] = amount,
            ["itemType"] = itemType,
            ["itemId"] = itemId,
        });
}

/// <summary>The local event-analytics service.</summary>
public sealed class LocalEventAnalytics : IEventAnalyticsService
{
    private IAdsService? ads;

    public bool isInitialized { get; private set; }

    public void Initialize()
    {
        isInitialized = true;
        AnalyticsLog.Append("events", "init", new Dictionary<string, object?>());
    }

    public void SubscribeToAds(IAdsService adsService)
    {
        // The first ads service is kept; later calls change nothing.
        if (ads is not null)
        {
            return;
        }
        ads = adsService;
    }

    /// <summary>
    /// The parameters are nested under their own key, so their names cannot replace those of the
    /// record. isSendNow is only recorded: the line is written at once either way.
    /// </summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, object> parameters, bool isSendNow) =>
        AnalyticsLog.Append("events", "event", new Dictionary<string, object?>
        {
            ["event"] = name,
            ["params"] = parameters,
            ["sendNow"] = isSendNow,
        });
}

/// <summary>The local social SDK: initialises at once and has no overlay of its own.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool isInitialized { get; private set; }

    public int activationCount { get; private set; }

    public void Initialize(Action onInitialized, Action<bool> onHideUnity)
    {
        // Set before the callback, which runs inside this call, so the callback already sees the
        // SDK as initialised.
        isInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => activationCount++;
}
