using System.Globalization;
using System.Text.Json;

namespace IronRails.Engine;

/// <summary>
/// The key-value preference store: ints, floats and strings in one small file
/// ("prefs.json" in the data folder), loaded on first use and written atomically by Save.
/// </summary>
public static class PlayerPrefs
{
    private const string FileName = "prefs.json";

    private static Dictionary<string, JsonElement>? values;
    private static bool isDirty;

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            if (values is null)
            {
                values = Load();
            }
            return values;
        }
    }

    private static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    private static Dictionary<string, JsonElement> Load()
    {
        try
        {
            if (File.Exists(FilePath))
            {
                var parsed = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(FilePath));
                if (parsed is not null)
                {
                    return parsed;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName}: unreadable ({e.Message}); preferences start empty");
        }
        return new Dictionary<string, JsonElement>();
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
        if (Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d))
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

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetFloat(string key, float value) =>
        Set(key, JsonDocument.Parse(((double)value).ToString("R", CultureInfo.InvariantCulture)).RootElement.Clone());

    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    private static void Set(string key, JsonElement value)
    {
        Values[key] = value;
        isDirty = true;
    }

    public static void Save()
    {
        if (!isDirty || values is null)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(values));
            isDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FileName}: cannot be saved ({e.Message})");
        }
    }

    /// <summary>Forgets the in-memory copy (the next read loads the file again).</summary>
    public static void ResetStatics()
    {
        values = null;
        isDirty = false;
    }
}
