namespace Loomfall.Store;

/// <summary>
/// Counts the launches, once per start: the launch counter and the counter the rating prompt reads, each with the
/// date of the launch it first counted.
/// </summary>
public static class LaunchCounter
{
    /// <summary>Counts this launch in <paramref name="data"/>; the first one also records <paramref name="now"/> as the first launch.</summary>
    public static void CountLaunch(DataManager data, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.LaunchCount = CountOnce(data.LaunchCount);
        if (data.LaunchCount == 1)
        {
            data.FirstLaunchTime = Utility.DateToText(now);
        }

        data.LaunchCountV113 = CountOnce(data.LaunchCountV113);
        if (data.LaunchCountV113 == 1)
        {
            data.FirstLaunchTimeV113 = Utility.DateToText(now);
        }
    }

    /// <summary>A counter one higher, held at its largest value: wrapped round to a negative it would make the next launch look like none had come before.</summary>
    public static int CountOnce(int count) => count == int.MaxValue ? count : count + 1;
}
