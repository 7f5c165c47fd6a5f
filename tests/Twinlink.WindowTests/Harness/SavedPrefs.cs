using System.Text.Json;

namespace Twinlink.WindowTests.Harness;

/// <summary>The game's prefs.json as the tests read it: ints, floats and strings by key.</summary>
public sealed class SavedPrefs
{
    private readonly Dictionary<string, JsonElement> values = new();

    public static SavedPrefs? Read(TwinlinkWindow game)
    {
        var text = game.ReadDataFile("prefs.json");
        if (text == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var prefs = new SavedPrefs();
            foreach (var section in new[] { "ints", "floats", "strings" })
                if (doc.RootElement.TryGetProperty(section, out var s))
                    foreach (var p in s.EnumerateObject()) prefs.values[p.Name] = p.Value.Clone();
            return prefs;
        }
        catch (JsonException)
        {
            return null; // caught between the game's rename and our read: try again
        }
    }

    public bool Has(string key) => values.ContainsKey(key);
    public int Int(string key) => values[key].GetInt32();
    public string String(string key) => values[key].GetString()!;
    public float Float(string key) => values[key].GetSingle();
}
