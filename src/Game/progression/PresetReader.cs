/*
 * Wraps System.Text.Json so that each value read from a preset either has the expected type or
 * throws a PresetException naming its place. Open reads the file and hands its text to Parse,
 * which returns a reader for the root; Object and Array return further readers for the nodes
 * below. Each reader is an immutable value holding the file name, its path and its JSON element,
 * and the path grows with each step down. Named reads go through Required or Has, both of which
 * treat a JSON null as a missing field. Reads with a fallback use it only for a missing field, so
 * a value of the wrong type still throws.
 */
using System.Globalization;
using System.Text.Json;

namespace IronRails.Game;

/// <summary>An authored preset file that cannot be used; the message names file and field.</summary>
public sealed class PresetException(string file, string field, string reason)
    : Exception($"{file}: {field}: {reason}")
{
    /// <summary>
    /// Kept apart from the message, so a handler can use the place without parsing text such as
    /// "trees.json: missionTree[2].type: missing".
    /// </summary>
    public string file { get; } = file;
    public string field { get; } = field;
}

/// <summary>Reads authored JSON presets strictly, so a typo fails at load with its place named.</summary>
public readonly struct PresetReader
{
    private readonly JsonElement element;

    private PresetReader(string file, string path, JsonElement element)
    {
        this.file = file;
        this.path = path;
        this.element = element;
    }

    public string file { get; }

    /// <summary>Where in the file this node is, e.g. "missionTree[2]".</summary>
    public string path { get; }

    /// <summary>
    /// Reads the whole file and parses it. Errors carry only the file name, without its
    /// directories; a missing file is an IOException and so becomes a PresetException too.
    /// </summary>
    public static PresetReader Open(string filePath)
    {
        var name = Path.GetFileName(filePath);
        string text;
        try
        {
            text = File.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PresetException(name, "(file)", $"cannot be read ({e.Message})");
        }
        return Parse(name, text);
    }

    /// <summary>
    /// Parses text that is already in memory; fileName is used only in error messages. Comments and
    /// trailing commas are accepted, which strict JSON forbids.
    /// </summary>
    public static PresetReader Parse(string fileName, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the document, which is disposed on return; without it, every
            // later read through the reader would fail.
            return new PresetReader(fileName, "", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new PresetException(fileName, $"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON ({e.Message})");
        }
    }

    /// <summary>
    /// Builds the full path of a field: "type" under the root stays "type", and under
    /// "missionTree[2]" it becomes "missionTree[2].type".
    /// </summary>
    private string Child(string name) => path.Length == 0 ? name : path + "." + name;

    private PresetException Fail(string field, string reason) => new(file, field, reason);

    private JsonElement Required(string name)
    {
        // Checked first because TryGetProperty throws its own exception, without file or field, on
        // anything but an object.
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path.Length == 0 ? "(root)" : path, "expected an object");
        }
        // When a name occurs twice in an object, TryGetProperty matches the last occurrence.
        if (!element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            throw Fail(Child(name), "missing");
        }
        return value;
    }

    /// <summary>
    /// Answers false rather than throwing when this node is not an object, so an optional read on
    /// such a node yields its fallback.
    /// </summary>
    public bool Has(string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public int Int(string name)
    {
        var v = Required(name);
        // TryGetInt32 rejects fractions and values outside the 32-bit range, so 2.5 and 3000000000
        // both fail instead of being rounded or wrapped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            throw Fail(Child(name), $"expected a whole number, found {Describe(v)}");
        }
        return i;
    }

    public int Int(string name, int fallback) => Has(name) ? Int(name) : fallback;

    /// <summary>
    /// Both bounds are inclusive, and the field is required.
    /// </summary>
    public int Int(string name, int min, int max)
    {
        var i = Int(name);
        if (i < min || i > max)
        {
            throw Fail(Child(name), $"{i} is outside {min}..{max}");
        }
        return i;
    }

    public float Float(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw Fail(Child(name), $"expected a number, found {Describe(v)}");
        }
        // Whole numbers are accepted as well; the value is parsed as a double and then narrowed,
        // so it may lose precision.
        return (float)v.GetDouble();
    }

    public float Float(string name, float fallback) => Has(name) ? Float(name) : fallback;

    public bool Bool(string name, bool fallback = false)
    {
        if (!Has(name))
        {
            return fallback;
        }
        var v = Required(name);
        // Only the JSON literals count; the string "true" and the number 1 are refused.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw Fail(Child(name), $"expected true or false, found {Describe(v)}");
        }
        return v.GetBoolean();
    }

    public string String(string name, bool isEmptyAllowed = false)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Fail(Child(name), $"expected a string, found {Describe(v)}");
        }
        var s = v.GetString() ?? "";
        // Text of nothing but whitespace counts as empty. Trimming serves only this test, and the
        // returned text keeps its surrounding spaces.
        if (!isEmptyAllowed && s.Trim().Length == 0)
        {
            throw Fail(Child(name), "must not be empty");
        }
        return s;
    }

    /// <summary>
    /// Empty text is allowed here: an authored "" is returned as it stands, and the fallback
    /// applies only when the field is missing or null.
    /// </summary>
    public string String(string name, string fallback) => Has(name) ? String(name, true) : fallback;

    /// <summary>An enumeration member by its name, e.g. "BOSS".</summary>
    public T Enum<T>(string name) where T : struct, System.Enum
    {
        var text = String(name);
        // The match is case-sensitive, so "boss" fails. TryParse also accepts numbers as text and
        // would turn "4" into BOSS for MISSION_TYPE; the integer test refuses that, so presets do
        // not depend on numeric values.
        if (!System.Enum.TryParse<T>(text, false, out var value) || !System.Enum.IsDefined(value) || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            throw Fail(Child(name), $"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }
        return value;
    }

    public T Enum<T>(string name, T fallback) where T : struct, System.Enum => Has(name) ? Enum<T>(name) : fallback;

    /// <summary>
    /// Needs an object with both x and y; a missing part is reported with its full path, such as
    /// "deltaPosition.x".
    /// </summary>
    public Vector2 Vec2(string name)
    {
        var node = Object(name);
        return new Vector2(node.Float("x"), node.Float("y"));
    }

    /// <summary>
    /// Returns a reader whose path includes the field, so errors found deeper down still name their
    /// place from the root.
    /// </summary>
    public PresetReader Object(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw Fail(Child(name), $"expected an object, found {Describe(v)}");
        }
        return new PresetReader(file, Child(name), v);
    }

    /// <summary>The entries of an array field; a missing field is an empty array unless required.</summary>
    public List<PresetReader> Array(string name, bool isRequired = false)
    {
        var result = new List<PresetReader>();
        if (!Has(name))
        {
            if (isRequired)
            {
                throw Fail(Child(name), "missing");
            }
            return result;
        }
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Fail(Child(name), $"expected an array, found {Describe(v)}");
        }
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The index goes into the path, so the third entry of missionTree reports itself as
            // "missionTree[2]".
            result.Add(new PresetReader(file, $"{Child(name)}[{i}]", item));
            i++;
        }
        return result;
    }

    /// <summary>
    /// A missing field gives an empty array. One bad entry fails the whole read, naming that entry,
    /// such as "connectID[1]".
    /// </summary>
    public int[] IntArray(string name)
    {
        var items = Array(name);
        var result = new int[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            result[i] = items[i].AsInt();
        }
        return result;
    }

    public string[] StringArray(string name)
    {
        var items = Array(name);
        var result = new string[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            result[i] = items[i].AsString();
        }
        return result;
    }

    /// <summary>
    /// Reads this node itself rather than a field of it, as array entries have no name; the error
    /// therefore uses the node's own path.
    /// </summary>
    public int AsInt()
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var i))
        {
            throw Fail(path, $"expected a whole number, found {Describe(element)}");
        }
        return i;
    }

    public string AsString()
    {
        if (element.ValueKind != JsonValueKind.String || (element.GetString() ?? "").Trim().Length == 0)
        {
            throw Fail(path, $"expected a non-empty string, found {Describe(element)}");
        }
        return element.GetString()!;
    }

    /// <summary>
    /// Lets callers report rules of their own in the same form. It returns the exception instead of
    /// throwing it, so the caller's throw statement shows the compiler that the path ends there.
    /// </summary>
    public PresetException Error(string field, string reason) => Fail(Child(field), reason);

    /// <summary>
    /// Words the found value for error messages. Strings are quoted, so "5" can be told from the
    /// number 5, and numbers appear just as written in the file.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
