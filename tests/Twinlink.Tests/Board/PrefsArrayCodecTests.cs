/*
 * Checks how an int array is stored as base64 text in the preferences and read back. Unreadable
 * text gives an empty array and one log line, while a missing key gives an empty array silently.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;

namespace Twinlink.Tests.Board;

public class PrefsArrayCodecTests
{
    /// <summary>
    /// The array -1, 0, 5 becomes 13 bytes: 01, then FFFFFFFF, 00000000 and 05000000, lowest byte
    /// first.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "01")]
    [InlineData(new[] { -1, -1, -1, -1 }, "01FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFF")]
    [InlineData(new[] { -1, 0, 5 }, "01FFFFFFFF0000000005000000")]
    [InlineData(new[] { 0x12345678, int.MinValue }, "017856341200000080")]
    public void Arrays_encode_to_a_type_byte_and_little_endian_entries_in_base64(int[] values, string hex)
    {
        var prefs = new MemoryPreferenceStore();
        Assert.True(PrefsArrayCodec.SetIntArray(prefs, "k", values));
        var stored = prefs.GetString("k");
        Assert.Equal(Convert.ToBase64String(Convert.FromHexString(hex)), stored);
        Assert.Equal(values, PrefsArrayCodec.GetIntArray(prefs, "k", new MemoryLog()));
    }

    /// <summary>
    /// Twelve bytes leave 11 after the type byte, which is not a whole number of 4-byte entries.
    /// The second case has a good length but another type byte, so it gets a different message.
    /// </summary>
    [Theory]
    [InlineData("010000000000000000000000", "Corrupt preference file for k")] // 12 bytes
    [InlineData("03FFFFFFFF0000000005000000", "k is not a Int32 array")]
    [InlineData("", "Corrupt preference file for k")]
    public void Unreadable_values_give_an_empty_array_and_one_log_line(string hex, string line)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("k", Convert.ToBase64String(Convert.FromHexString(hex)));
        var log = new MemoryLog();
        Assert.Empty(PrefsArrayCodec.GetIntArray(prefs, "k", log));
        Assert.Equal(new[] { line }, log.Lines);
    }

    [Fact]
    public void Text_that_is_not_base64_and_a_missing_key_give_an_empty_array()
    {
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        Assert.Empty(PrefsArrayCodec.GetIntArray(prefs, "k", log));
        Assert.Empty(log.Lines);
        prefs.SetString("k", "not base64!");
        Assert.Empty(PrefsArrayCodec.GetIntArray(prefs, "k", log));
        Assert.Single(log.Lines);
    }
}
