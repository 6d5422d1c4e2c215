using Loomfall.Engine.Storage;


namespace Loomfall.Store;

public sealed partial class DataManager
{
    /// <summary>The statistics of one difficulty, each stored under its key prefix followed by <see cref="DifficultyKey"/>.</summary>
    public sealed class Statistics
    {
        /// <summary>The difficulty in decimal, "0" or "1".</summary>
        public string DifficultyKey { get; }

        private readonly PreferencesStore store;

        public Statistics(PreferencesStore store, string difficultyKey)
        {
            this.store = store ?? throw new ArgumentNullException(nameof(store));
            this.DifficultyKey = difficultyKey ?? throw new ArgumentNullException(nameof(difficultyKey));
        }

        public int GamesWon { get => Get(PreferenceKeys.GamesWon); set => Set(PreferenceKeys.GamesWon, value); }

        public int GamesLost { get => Get(PreferenceKeys.GamesLost); set => Set(PreferenceKeys.GamesLost, value); }

        /// <summary>Shortest winning time in whole seconds; 0 until the first win.</summary>
        public int ShortestWinTime { get => Get(PreferenceKeys.ShortestWinningTime); set => Set(PreferenceKeys.ShortestWinningTime, value); }

        public int LongestWinTime { get => Get(PreferenceKeys.LongestWinningTime); set => Set(PreferenceKeys.LongestWinningTime, value); }

        public int AverageWinTime { get => Get(PreferenceKeys.AverageWinningTime); set => Set(PreferenceKeys.AverageWinningTime, value); }

        /// <summary>Fewest moves in a won game; 0 until the first win.</summary>
        public int FewestWinMoves { get => Get(PreferenceKeys.FewestWinningMoves); set => Set(PreferenceKeys.FewestWinningMoves, value); }

        public int MostWinMoves { get => Get(PreferenceKeys.MostWinningMoves); set => Set(PreferenceKeys.MostWinningMoves, value); }

        public int WinsWithoutUndo { get => Get(PreferenceKeys.WinsWithoutUndo); set => Set(PreferenceKeys.WinsWithoutUndo, value); }

        public int HighestScore { get => Get(PreferenceKeys.HighestScore); set => Set(PreferenceKeys.HighestScore, value); }

        /// <summary>Wins as a percentage of finished games (won plus abandoned); 0 before the first win.</summary>
        public float WinRate
        {
            get
            {
                int won = GamesWon;
                int total = GamesLost + won;
                return won == 0 || total <= 0 ? 0f : won / (float)total * 100f;
            }
        }

        /// <summary>Writes 0 to every statistic of this difficulty.</summary>
        public void Reset()
        {
            foreach (string prefix in Prefixes)
            {
                Set(prefix, 0);
            }
        }

        internal static readonly string[] Prefixes =
        [
            PreferenceKeys.GamesWon, PreferenceKeys.GamesLost, PreferenceKeys.ShortestWinningTime, PreferenceKeys.LongestWinningTime,
            PreferenceKeys.AverageWinningTime, PreferenceKeys.FewestWinningMoves, PreferenceKeys.MostWinningMoves,
            PreferenceKeys.WinsWithoutUndo, PreferenceKeys.HighestScore,
        ];

        private int Get(string prefix) => store.GetInt(prefix + DifficultyKey);

        private void Set(string prefix, int value) => store.SetInt(prefix + DifficultyKey, value);
    }
}
