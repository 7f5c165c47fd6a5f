using System.Globalization;

namespace Twinlink.Tests.Harness;

/// <summary>How big a harness run is: small in the suite, the full size from the scripts in tools/,
/// which set these variables.</summary>
internal static class HarnessScale
{
    public static int Get(string variable, int suiteDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : suiteDefault;

    /// <summary>One line for the scripts to collect into the quality notes.</summary>
    public static void Report(string harness, string figures)
    {
        var file = Environment.GetEnvironmentVariable("TWINLINK_HARNESS_REPORT");
        if (string.IsNullOrEmpty(file)) return;
        lock (typeof(HarnessScale)) File.AppendAllText(file, $"{harness}: {figures}\n");
    }
}
