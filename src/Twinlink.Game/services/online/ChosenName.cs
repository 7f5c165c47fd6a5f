using System.Text.Json;
using System.Text.Json.Serialization;
using Twinlink.Engine;

namespace Twinlink.Game.Services.Online;

/// <summary>The name the player chose for the server's boards, kept in the data dir beside their id.
/// Until the server has taken it, <see cref="sent"/> is false and it goes with the next sign-in.</summary>
public sealed record ChosenName(string name, bool sent)
{
    public const string FileName = "online-name.json";

    private const int MaxBytes = 4 << 10;

    /// <summary>Null before the player chose a name, or when the file cannot be read (they are asked again).</summary>
    public static ChosenName? Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (StoreFile.Read(path, out var bytes, out _, MaxBytes) != StoreFile.ReadResult.Read) return null;
            var read = JsonSerializer.Deserialize(bytes, ChosenNameJson.Default.ChosenName);
            return read != null && PlayerNames.TryClean(read.name, out var clean, out _) ? read with { name = clean } : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public void Save(string dataDir) =>
        AtomicFile.Write(Path.Combine(dataDir, FileName), JsonSerializer.SerializeToUtf8Bytes(this, ChosenNameJson.Default.ChosenName));
}

[JsonSerializable(typeof(ChosenName))]
[JsonSerializable(typeof(NameBody))]
internal sealed partial class ChosenNameJson : JsonSerializerContext;

/// <summary>A new name as sent to the server.</summary>
internal sealed record NameBody(string name);
