using System.Globalization;

namespace Loomfall.Testing;

/// <summary>
/// How many cases a property or monkey test runs. The normal test run keeps to the bounded count each test names;
/// LOOMFALL_LONG_RUN=1 multiplies it by a hundred, and LOOMFALL_LONG_RUN=N (above 1) runs N cases. A failing case
/// is reported with its seed (CsCheck's), which CsCheck_Seed replays.
/// </summary>
public static class PropertyRuns
{
    public const string Variable = "LOOMFALL_LONG_RUN";

    public const int LongRunFactor = 100;

    public static long Cases(long normal)
    {
        string? value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(value) || !long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
        {
            return normal;
        }

        return n == 1 ? normal * LongRunFactor : n;
    }

    /// <summary>Whether a long run was asked for.</summary>
    public static bool IsLongRun => Cases(1) > 1;
}
