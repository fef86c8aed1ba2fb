using System.Globalization;

namespace Tessera.Tests;

/// <summary>
/// The seed of a randomized test: its own fixed one by default, so every run draws the same cases. The variable
/// TESSERA_RANDOM_SEED set to "fresh" draws a new seed at each use, and set to a number uses that number instead.
/// A failure names the seed that replays it.
/// </summary>
internal static class RandomSeed
{
    public const string Variable = "TESSERA_RANDOM_SEED";

    /// <summary>The seed to run with: the fixed one unless the variable asks for another.</summary>
    public static int Pick(int fixedSeed)
    {
        var setting = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(setting))
        {
            return fixedSeed;
        }

        if (string.Equals(setting.Trim(), "fresh", StringComparison.OrdinalIgnoreCase))
        {
            return Random.Shared.Next();
        }

        return int.TryParse(setting, NumberStyles.Integer, CultureInfo.InvariantCulture, out var given)
            ? given
            : throw new InvalidOperationException($"{Variable} is \"{setting}\": use \"fresh\" or a whole number.");
    }

    /// <summary>Runs the test's body with the seed, writing it to the test's output and into any failure's message.</summary>
    public static void Run(int seed, ITestOutputHelper? output, Action body)
    {
        output?.WriteLine($"seed {seed} ({Variable}={seed} replays it)");
        try
        {
            body();
        }
        catch (Exception e) when (e is not Xunit.Sdk.SkipException)
        {
            throw new Xunit.Sdk.XunitException($"Failed with seed {seed} ({Variable}={seed} replays it): {e.Message}", e);
        }
    }
}
