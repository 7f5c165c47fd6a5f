using Twinlink.Engine;

namespace Twinlink.Game.Board;

/// <summary>An integer array as one stored string: a type byte (1 = 32-bit integers), then each
/// entry least significant byte first, all as Base64 text.</summary>
public static class PrefsArrayCodec
{
    private const byte TypeInt32 = 1;

    public static byte[] Encode(int[] values)
    {
        var bytes = new byte[1 + 4 * values.Length];
        bytes[0] = TypeInt32;
        for (var i = 0; i < values.Length; i++)
        {
            var v = unchecked((uint)values[i]);
            var o = 1 + 4 * i;
            bytes[o] = (byte)v;
            bytes[o + 1] = (byte)(v >> 8);
            bytes[o + 2] = (byte)(v >> 16);
            bytes[o + 3] = (byte)(v >> 24);
        }
        return bytes;
    }

    /// <summary>Stores the array under the key; always succeeds.</summary>
    public static bool SetIntArray(IPreferenceStore prefs, string key, int[] values)
    {
        prefs.SetString(key, Convert.ToBase64String(Encode(values)));
        return true;
    }

    /// <summary>The array under the key; empty when there is none or it cannot be read (with a log line).</summary>
    public static int[] GetIntArray(IPreferenceStore prefs, string key, ILog log)
    {
        if (!prefs.HasKey(key)) return Array.Empty<int>();
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(prefs.GetString(key, ""));
        }
        catch (FormatException)
        {
            // Not Base64 at all: nothing can be read from it.
            log.Log("Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if (bytes.Length == 0 || (bytes.Length - 1) % 4 != 0)
        {
            log.Log("Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if (bytes[0] != TypeInt32)
        {
            log.Log(key + " is not a " + "Int32" + " array");
            return Array.Empty<int>();
        }
        var result = new int[(bytes.Length - 1) / 4];
        for (var i = 0; i < result.Length; i++)
        {
            var o = 1 + 4 * i;
            result[i] = bytes[o] | (bytes[o + 1] << 8) | (bytes[o + 2] << 16) | (bytes[o + 3] << 24);
        }
        return result;
    }
}
