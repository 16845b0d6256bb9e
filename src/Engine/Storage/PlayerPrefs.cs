using System.Globalization;
using System.Text.Json;

namespace IronRails.Engine;

/// <summary>
/// The key-value preference store: ints, floats, strings and booleans by key in one small
/// file ("prefs.json" in the data folder). Loaded on first use under the save-file rules (an
/// unusable file is kept as prefs.json.bad-TIME and prefs.json.bak is read instead). A change
/// is written atomically within a second (at the end of a frame), and at quit.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    /// <summary>Changes are written at most this often while they keep coming (a window being dragged).</summary>
    private const double SaveInterval = 1.0;

    private static readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private static Dictionary<string, JsonElement>? values;
    private static bool isDirty;
    private static double lastSave = double.NegativeInfinity;

    private static Dictionary<string, JsonElement> Values => values ??= Load();

    private static Dictionary<string, JsonElement> Load()
    {
        var loaded = new Dictionary<string, JsonElement>();
        try
        {
            SaveFile.LoadText(FileName, text =>
            {
                Dictionary<string, JsonElement>? parsed;
                try
                {
                    using var document = JsonDocument.Parse(text);
                    if (document.RootElement.ValueKind != JsonValueKind.Object)
                    {
                        return SaveFile.ParseResult.Unusable("it is not a table of preferences");
                    }
                    parsed = document.RootElement.EnumerateObject()
                        .GroupBy(static p => p.Name)
                        .ToDictionary(static g => g.Key, static g => g.Last().Value.Clone());
                }
                catch (JsonException e)
                {
                    return SaveFile.ParseResult.Unusable($"it is not valid JSON ({e.Message})");
                }
                return new SaveFile.ParseResult(() => loaded = parsed, [], null);
            });
        }
        catch (DataFolderException e)
        {
            Log.Error(e.Message);
        }
        return loaded;
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            isDirty = true;
        }
    }

    public static void DeleteAll()
    {
        Values.Clear();
        isDirty = true;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
        {
            return i;
        }
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) &&
            double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
        {
            return (float)d;
        }
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String)
        {
            return v.GetString() ?? defaultValue;
        }
        return defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue = false)
    {
        if (Values.TryGetValue(key, out var v))
        {
            if (v.ValueKind == JsonValueKind.True)
            {
                return true;
            }
            if (v.ValueKind == JsonValueKind.False)
            {
                return false;
            }
        }
        return defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>Stores a float; NaN and infinities are not numbers JSON can hold, so they are refused.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference {key}: {value} is not a number that can be stored");
            return;
        }
        Set(key, JsonDocument.Parse(((double)value).ToString("R", CultureInfo.InvariantCulture)).RootElement.Clone());
    }

    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetBool(string key, bool value) => Set(key, JsonSerializer.SerializeToElement(value));

    private static void Set(string key, JsonElement value)
    {
        var map = Values;
        if (map.TryGetValue(key, out var old) && old.GetRawText() == value.GetRawText())
        {
            return;
        }
        map[key] = value;
        isDirty = true;
    }

    /// <summary>Writes the preferences now if anything changed.</summary>
    public static void Save()
    {
        if (!isDirty || values is null)
        {
            return;
        }
        isDirty = false;
        lastSave = clock.Elapsed.TotalSeconds;
        var sorted = new SortedDictionary<string, JsonElement>(values, StringComparer.Ordinal);
        SaveFile.WriteText(FileName, JsonSerializer.Serialize(sorted, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>Called after each frame: writes pending changes once a second has passed since the last write.</summary>
    public static void SaveIfDue()
    {
        if (isDirty && clock.Elapsed.TotalSeconds - lastSave >= SaveInterval)
        {
            Save();
        }
    }

    /// <summary>Forgets the in-memory copy (the next read loads the file again).</summary>
    public static void ResetStatics()
    {
        values = null;
        isDirty = false;
        lastSave = double.NegativeInfinity;
    }
}
