using Loomfall.Engine.Storage;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Store;

public sealed partial class DataManager
{
    /// <summary>The statistics of one difficulty, each stored under its key prefix followed by <see cref="id"/>.</summary>
    public sealed class Statistics
    {
        /// <summary>The difficulty in decimal, "0" or "1".</summary>
        public readonly string id;

        private readonly PreferencesStore store;

        public Statistics(PreferencesStore store, string id)
        {
            this.store = store ?? throw new ArgumentNullException(nameof(store));
            this.id = id ?? throw new ArgumentNullException(nameof(id));
        }

        public int GameWon { get => Get(MyString.GAMES_WON); set => Set(MyString.GAMES_WON, value); }

        public int GameLost { get => Get(MyString.GAMES_LOST); set => Set(MyString.GAMES_LOST, value); }

        /// <summary>Shortest winning time in whole seconds; 0 until the first win.</summary>
        public int GameSWT { get => Get(MyString.SHORTEST_WINNGING_TIME); set => Set(MyString.SHORTEST_WINNGING_TIME, value); }

        public int GameLWT { get => Get(MyString.LONGEST_WINNGING_TIME); set => Set(MyString.LONGEST_WINNGING_TIME, value); }

        public int GameAWT { get => Get(MyString.AVERAGE_WINNGING_TIME); set => Set(MyString.AVERAGE_WINNGING_TIME, value); }

        /// <summary>Fewest moves in a won game; 0 until the first win.</summary>
        public int GameFWM { get => Get(MyString.FREWETS_WINNING_MOVES); set => Set(MyString.FREWETS_WINNING_MOVES, value); }

        public int GameMWM { get => Get(MyString.MOST_WINNING_MOVES); set => Set(MyString.MOST_WINNING_MOVES, value); }

        public int GameWWU { get => Get(MyString.WINS_WITHOUT_UNDO); set => Set(MyString.WINS_WITHOUT_UNDO, value); }

        public int HightestScore { get => Get(MyString.HIGHTEST_SCORE); set => Set(MyString.HIGHTEST_SCORE, value); }

        /// <summary>Wins as a percentage of finished games (won plus abandoned); 0 before the first win.</summary>
        public float GameWonRate
        {
            get
            {
                int won = GameWon;
                int total = GameLost + won;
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
            MyString.GAMES_WON, MyString.GAMES_LOST, MyString.SHORTEST_WINNGING_TIME, MyString.LONGEST_WINNGING_TIME,
            MyString.AVERAGE_WINNGING_TIME, MyString.FREWETS_WINNING_MOVES, MyString.MOST_WINNING_MOVES,
            MyString.WINS_WITHOUT_UNDO, MyString.HIGHTEST_SCORE,
        ];

        private int Get(string prefix) => store.GetInt(prefix + id);

        private void Set(string prefix, int value) => store.SetInt(prefix + id, value);
    }
}
