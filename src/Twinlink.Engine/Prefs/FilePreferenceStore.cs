using System.Globalization;
using System.Text.Json;

namespace Twinlink.Engine;

/// <summary>The app's store: one JSON file, written atomically (temporary file, flushed to disk,
/// renamed over the old one, folder flushed), readable by the user only. A file that cannot be
/// read is moved aside, one line is logged, and the store starts empty: the bad file is kept.</summary>
public sealed class FilePreferenceStore : PreferenceValues
{
    private const int FormatVersion = 1;
    private readonly ILog log;

    public FilePreferenceStore(string path, ILog log)
    {
        this.path = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string path { get; }

    /// <summary>Where the last unreadable file was moved, if one was.</summary>
    public string? setAsidePath { get; private set; }

    /// <summary>Test hook: throws after the temporary file is written, as a crash before the rename would.</summary>
    internal bool crashBeforeRename { get; set; }

    private void Load()
    {
        var outcome = StoreFile.Load<Dictionary<string, object>>(path, TryParse, log, "preferences", out var parsed, out var keptAs);
        setAsidePath = keptAs;
        // A bad file that is still in place must not be replaced by the next save.
        if (outcome == StoreLoad.Stuck) savesOff = true;
        if (parsed != null) foreach (var kv in parsed) values[kv.Key] = kv.Value;
    }

    private bool savesOff;

    internal static bool TryParse(byte[] bytes, out Dictionary<string, object> result, out string why)
    {
        result = new Dictionary<string, object>(StringComparer.Ordinal);
        why = "";
        if (bytes.Length == 0) { why = "is empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = "is not a JSON object"; return false; }
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version":
                        if (section.Value.ValueKind != JsonValueKind.Number) { why = "has a version that is not a number"; return false; }
                        break;
                    case "ints":
                        if (!ReadSection(section.Value, result, ReadInt, out why)) return false;
                        break;
                    case "floats":
                        if (!ReadSection(section.Value, result, ReadFloat, out why)) return false;
                        break;
                    case "strings":
                        if (!ReadSection(section.Value, result, ReadString, out why)) return false;
                        break;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            why = $"is not valid JSON ({e.Message})";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Names and strings are decoded only when read: bad UTF-8 or a lone surrogate shows here.
            why = $"holds text that is not valid Unicode ({e.Message})";
            return false;
        }
    }

    private delegate bool Reader(JsonElement e, out object value);

    private static bool ReadSection(JsonElement section, Dictionary<string, object> into, Reader read, out string why)
    {
        why = "";
        if (section.ValueKind != JsonValueKind.Object) { why = "has a section that is not an object"; return false; }
        foreach (var p in section.EnumerateObject())
        {
            if (!read(p.Value, out var v)) { why = $"has a value of the wrong kind under \"{p.Name}\""; return false; }
            into[p.Name] = v;
        }
        return true;
    }

    private static bool ReadInt(JsonElement e, out object value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i)) return false;
        value = i;
        return true;
    }

    private static bool ReadFloat(JsonElement e, out object value)
    {
        value = 0f;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f)) { value = f; return true; }
        // Non-finite values have no JSON number form; they are written as their names.
        if (e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f))
        {
            value = f;
            return true;
        }
        return false;
    }

    private static bool ReadString(JsonElement e, out object value)
    {
        value = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        value = e.GetString() ?? "";
        return true;
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal)) if (kv.Value is int i) w.WriteNumber(kv.Key, i);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (kv.Value is not float f) continue;
                if (float.IsFinite(f)) w.WriteNumber(kv.Key, f); // shortest form that reads back to the same bits
                else w.WriteString(kv.Key, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal)) if (kv.Value is string s) w.WriteString(kv.Key, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>When set, a save hands its bytes to this writer and returns at once (a failure is logged when it happens).</summary>
    public QueuedFileWriter? writer { get; init; }

    public override bool Save()
    {
        saveCount++;
        if (savesOff) return false;
        byte[] bytes;
        try
        {
            bytes = Serialize();
        }
        catch (ArgumentException e)
        {
            // A key or string holding text JSON cannot encode (a lone surrogate).
            SaveFailed(e);
            return false;
        }
        if (writer != null)
        {
            writer.Write(path, bytes, SaveFailed);
            return true;
        }
        try
        {
            AtomicFile.Write(path, bytes, crashBeforeRename);
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailed(e);
            return false;
        }
    }

    // A full disk or a read-only folder fails every save: it is said once (until a direct save works
    // again). Called on the writer's thread too.
    private volatile bool failing;

    private void SaveFailed(Exception e)
    {
        if (failing) return;
        failing = true;
        log.Log($"preferences: could not save {path} ({e.Message}); the values stay in memory and saving goes on trying");
    }
}
