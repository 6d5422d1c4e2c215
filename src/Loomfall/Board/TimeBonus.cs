namespace Loomfall.Board;

/// <summary>The points a win adds for speed: 100000 divided by the seconds played.</summary>
public static class TimeBonus
{
    public const int Full = 100000;

    /// <summary>The bonus for a win after <paramref name="seconds"/> whole seconds (0 or 1 second earns it all).</summary>
    public static int For(int seconds) => seconds <= 1 ? Full : Full / seconds;
}
