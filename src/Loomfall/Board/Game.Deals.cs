using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Flow;
using Loomfall.Hints;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;


namespace Loomfall.Board;

/// <summary>Deals: reset, composition (level, random, win board, replay, restore) and placement into the rows.</summary>
public sealed partial class Game
{
    /// <summary>Level deals are read from the first hundred lines of their list.</summary>
    public const int LevelLines = 100;

    /// <summary>The next level deal of the chosen difficulty.</summary>
    public void NewLevelGame()
    {
        // Set after the reset, which reports a game given up as the kind of deal it was.
        StartDeal(changeDifficulty: true);
        IsLevelGame = true;
        Data.IsLevelDeal = true;
        PlaceLevelDeal();
        RecordLineBonus(0, 0, false);
    }

    /// <summary>
    /// A random deal: a freshly drawn deal number, or deal <paramref name="number"/> when one is given; at the chosen
    /// difficulty, or at <paramref name="difficulty"/> (a deal of the history played again as it was played).
    /// </summary>
    public void NewRandomGame(int? number = null, int? difficulty = null)
    {
        StartDeal(changeDifficulty: true);
        if (difficulty is int d && d is 0 or 1)
        {
            Data.GameDifficulty = d;
        }

        IsLevelGame = false;
        Data.IsLevelDeal = false;
        if (number is int n && DealNumbers.IsValid(n))
        {
            ComposeNumberedDeal(n);
        }
        else
        {
            ComposeRandomDeal();
        }

        PlaceDeal();
        RecordLineBonus(0, 0, false);
        Data.SaveInitialDeal(InitialDeal);
    }

    /// <summary>
    /// Line <paramref name="line"/> (1 and up) of the easy or hard level list again, at the difficulty of that list;
    /// the level counter stays where it is, so the next level deal is the one that was next.
    /// </summary>
    public void NewLevelGame(bool easy, int line)
    {
        StartDeal(changeDifficulty: false);
        Data.GameDifficulty = easy ? 0 : 1;
        IsLevelGame = true;
        Data.IsLevelDeal = true;
        PlaceReadLevelDeal(ReadLevelDeal(line - 1));
        RecordLineBonus(0, 0, false);
    }

    /// <summary>The next pre-built deal of the current difficulty.</summary>
    public void NewWinGame() => NewWin(() => ComposeWinDeal());

    /// <summary>Pre-built deal number <paramref name="index"/> (the daily challenges).</summary>
    public void NewWinGame(int index) => NewWin(() => ComposeWinDeal(index));

    /// <summary>The last stored deal again, at the difficulty it was played at.</summary>
    public void Replay()
    {
        Data = Service<DataManager>()!;
        Data.RealPlayCount += 1;
        ResetGame();
        Data.UsedMagicCount = 0;
        Data.UsedTableMagicCount = 0;
        AssignSuits();
        if (!ComposeReplayDeal())
        {
            DealRandomInstead("Replay: no stored deal to replay");
        }
        else
        {
            PlaceDeal();
        }

        RecordLineBonus(0, 0, false);
        ReshuffleSnapshots.Clear();
    }

    /// <summary>
    /// Resume: lays out the saved game and its histories. False (logged), with the table untouched, when there is no
    /// sound saved game; the caller then deals a new game.
    /// </summary>
    public bool RestoreSavedGame()
    {
        Data = Service<DataManager>()!;
        ISavedGameSource? saved = SavedGame;
        int[]? slots = saved != null && saved.FileExists() ? saved.ReadSlots() : null;
        if (slots == null || !IsPermutation(slots))
        {
            if (slots != null)
            {
                Log.Error("DataGame: saved layout unreadable, a level deal instead");
            }

            return false;
        }

        ResetGame();
        AssignSuits();

        // The deal kind is no part of the board: it comes back from the store, so a resumed level deal is reported as one.
        IsLevelGame = Data.IsLevelDeal;
        Array.Copy(slots, InitialDeal, CardCount);
        PlaceSavedDeal();
        RestoreHistories();
        return true;
    }

    /// <summary>The first step of every deal: the table is cleared and every card parked above the screen.</summary>
    public void ResetGame()
    {
        Data = Service<DataManager>()!;
        WasTouched = false;
        CanUndo = true;
        Service<PlayBackground>()?.ShowSlotFrames();
        CompletedSuits.Clear();
        ReshuffleBoardsAfter.Clear();
        ReshuffleBoardsBefore.Clear();
        PointingAtReshuffle = true;
        FlipFinished = false;
        if (Playing)
        {
            Data.StatisticsByDifficulty[Data.GameDifficulty].GamesLost += 1;
            OnDealAbandoned?.Invoke();
        }

        Reshuffle?.ShowFreeLabel();
        UndoEntries.Clear();
        ReshuffleSnapshots.Clear();
        RedoEntries.Clear();
        ForEachBar(b => b.DimUndoButton(true));
        Data.UndoUsed = false;
        Data.CurrentGameShown = false;
        Score = 0;
        ElapsedTime = 0f;
        Moves = 0;
        Steps = 0;
        UndoCount = 0;
        HintCount = 0;

        // The score history belongs to its deal: a provisional payment left over would be taken back from a
        // move of the next deal, and the saved game would carry entries of games long over.
        MoveScores.Clear();
        ForgetAccounts();
        MovingCard = null;
        foreach (BoardRow h in rows)
        {
            h.Clear();
        }

        var parked = new Vector3(0f, ((int)Screen.Y / 2) + 700, 0f);
        foreach (Card c in allCards)
        {
            c.ResetForDeal(parked);
        }
    }

    public void AssignSuits()
    {
        foreach (Card c in allCards)
        {
            c.AssignSuit(Data.GameDifficulty);
        }
    }

    public void PlaceSavedLayout() => PlaceSavedDeal();

    /// <summary>A random deal: a deal number drawn at random, and that number's deal.</summary>
    public void ComposeRandomDeal() => ComposeNumberedDeal(DealNumbers.Draw(Random));

    /// <summary>Deal <paramref name="number"/>, named so the player can see it and play it again.</summary>
    public void ComposeNumberedDeal(int number)
    {
        InitialDeal = DealNumbers.Deal(number);
        Data.CurrentDealName = DealNames.Random(number);
    }

    /// <summary>A random deal: the 28 ids in dealt order, shuffled with <paramref name="random"/>.</summary>
    public static int[] ShuffledDeal(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int[] a = new int[CardCount];
        for (int i = 0; i < CardCount; i++)
        {
            a[i] = i;
        }

        for (int i = 0; i < CardCount; i++)
        {
            int r = random.Next(CardCount);
            (a[i], a[r]) = (a[r], a[i]);
        }

        return a;
    }

    /// <summary>Random deals tried for one the solver certifies before a plain one is dealt (about one in four is winnable).</summary>
    public const int WinnableDealTries = 200;

    /// <summary>
    /// Numbered deals from one drawn with <paramref name="seed"/> on, until the solver proves one winnable without a
    /// reshuffle as it will be laid out (<paramref name="direct"/>: as dealt, else with the rank-0 cards first); null
    /// when none of <see cref="WinnableDealTries"/> is. Pure: it may run on any thread.
    /// </summary>
    public static int? DrawWinnableDeal(int seed, bool direct)
    {
        int number = DealNumbers.Draw(new Random(seed));
        var solver = new Loomfall.Solver.Solver(BackgroundSolver.NodeLimit);
        for (int i = 0; i < WinnableDealTries; i++, number = DealNumbers.Next(number))
        {
            int[] deal = DealNumbers.Deal(number);
            Loomfall.Solver.Board board = Loomfall.Solver.Deal.Place(deal, direct ? Loomfall.Solver.Placement.Direct : Loomfall.Solver.Placement.RankZero);
            if (solver.Run(board).IsWinnable)
            {
                return number;
            }
        }

        return null;
    }

    /// <summary>
    /// Reads the level deal of the current difficulty into <see cref="InitialDeal"/>: the one its counter points at,
    /// or line <paramref name="at"/> (from 0); false (logged) when the data is missing or damaged.
    /// </summary>
    public bool ReadLevelDeal(int? at = null)
    {
        string name = Data.GameDifficulty == 0 ? "easy" : "hard";
        string? text = ReadTextResource(name);
        if (text == null)
        {
            Log.Error("level list \"" + name + "\" is missing");
            return false;
        }

        int counter = Data.Store.GetInt(Data.GameDifficulty == 0 ? PreferenceKeys.EasyLevelCounter : PreferenceKeys.HardLevelCounter);
        int line = at ?? (((counter % LevelLines) + LevelLines) % LevelLines);
        string[] lines = DataLines.Split(text);
        if (line >= lines.Length)
        {
            Log.Error("level list \"" + name + "\" has no line " + line.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        int[]? ids = ParseIds(lines[line], CardCount, oneBased: false);
        if (ids == null || !IsPermutation(ids))
        {
            Log.Error("level list \"" + name + "\" line " + line.ToString(CultureInfo.InvariantCulture) + " is not a deal: \"" + lines[line] + "\"");
            return false;
        }

        InitialDeal = ids;
        Data.CurrentDealName = DealNames.Level(Data.GameDifficulty == 0, line + 1);
        return true;
    }

    /// <summary>The next pre-built deal of the current difficulty; its counter moves on.</summary>
    public bool ComposeWinDeal()
    {
        int index;
        switch (Data.GameDifficulty)
        {
            case 0:
                index = Data.WinIdOne;
                Data.WinIdOne = index + 1;
                break;
            case 1:
                index = Data.WinIdTwo;
                Data.WinIdTwo = index + 1;
                break;
            default:
                index = Data.WinIdFour;
                Data.WinIdFour = index + 1;
                break;
        }

        return ComposeWinDeal(index);
    }

    /// <summary>Pre-built deal <paramref name="index"/>; false (logged) when it is not loaded or not a deal.</summary>
    public bool ComposeWinDeal(int index)
    {
        int[]? board = WinBoards?.TryGetWinBoard(index);
        if (board == null || board.Length != CardCount)
        {
            Log.Error("win board " + index.ToString(CultureInfo.InvariantCulture) + " is not a deal");
            return false;
        }

        int[] ids = new int[CardCount];
        for (int i = 0; i < CardCount; i++)
        {
            int b = board[i];
            ids[i] = (b % 13) + (b / 52 * 13);
        }

        if (!IsPermutation(ids))
        {
            Log.Error("win board " + index.ToString(CultureInfo.InvariantCulture) + " is not a deal");
            return false;
        }

        InitialDeal = ids;
        return true;
    }

    public bool ComposeReplayDeal()
    {
        int[] ids = Data.GetInitialDeal();
        if (!IsPermutation(ids))
        {
            return false;
        }

        InitialDeal = ids;
        return true;
    }

    /// <summary>A level deal, laid out directly; the level counter moves on a frame later and the deal is stored for replay.</summary>
    public void PlaceLevelDeal()
    {
        bool read = ReadLevelDeal();
        AdvanceLevelCounter();
        PlaceReadLevelDeal(read);
    }

    /// <summary>Lays out the level deal just read, or a random deal instead when it could not be read.</summary>
    private void PlaceReadLevelDeal(bool read)
    {
        if (!read)
        {
            DealRandomInstead("level deal unreadable");
            return;
        }

        PlaceDirect();
        Data.SaveInitialDeal(InitialDeal);
    }

    /// <summary>Directly at difficulty 1, with every rank-0 card at the start of a row otherwise.</summary>
    public void PlaceDeal()
    {
        if (Data.GameDifficulty == 1)
        {
            PlaceDirect();
        }
        else
        {
            PlaceRankZero();
        }
    }

    /// <summary>The saved slot layout, row by row.</summary>
    public void PlaceSavedDeal() => PlaceDirect();

    /// <summary>Rebuilds the histories of a restored game (the saved file does it) and applies the undo-button rule.</summary>
    public void RestoreHistories()
    {
        SavedGame?.RestoreHistories(this);
        UpdateUndoButtons();
    }

    /// <summary>The undo buttons are off exactly when there is nothing to undo.</summary>
    public void UpdateUndoButtons()
    {
        bool off = UndoEntries.Count == 0 && Data.Store.GetInt(PreferenceKeys.UndoDimmed) != 0 && ReshuffleBoardsAfter.Count == 0;
        ForEachBar(b => b.DimUndoButton(off));
    }

    /// <summary>Calls <paramref name="action"/> on each of the three bottom bars that exists.</summary>
    public void ForEachBar(Action<ButtonBar> action)
    {
        PanelManager? ui = Service<PanelManager>();
        if (ui == null)
        {
            return;
        }

        foreach (ButtonBar? b in (ButtonBar?[])[ui.BottomBar, ui.LeftBar, ui.RightBar])
        {
            if (b != null)
            {
                action(b);
            }
        }
    }

    /// <summary>
    /// Lays a slot layout (28 ids, row by row) out at once, face up, with gap numbers and locked cards
    /// worked out: a position set up for a check or a demonstration, with no deal and no animation.
    /// </summary>
    public void LayOutAtOnce(int[] slots)
    {
        if (!IsPermutation(slots))
        {
            throw new ArgumentException("a layout is 28 distinct card ids 0 … 27", nameof(slots));
        }

        Data = Service<DataManager>()!;
        foreach (BoardRow h in rows)
        {
            h.Clear();
        }

        Array.Copy(slots, InitialDeal, CardCount);
        for (int r = 0; r < RowCount; r++)
        {
            for (int k = 0; k < BoardRow.SlotCount; k++)
            {
                Card c = allCards[slots[(7 * r) + k]];
                rows[r].Cards.Add(c);
                c.Row = rows[r];
                c.IsFaceUp = true;
                c.Node.LocalPosition = SlotPosition(r, k);
                c.RefreshSize();
            }
        }

        AnnounceAllGaps(fade: false);
        RefreshLockedCards(false, false);
        foreach (BoardRow h in rows)
        {
            h.FlipCards(false);
            h.RefreshCardColors();
        }
    }

    /// <summary>The cards' ids slot by slot, row by row.</summary>
    public int[] SlotIds()
    {
        var ids = new List<int>(CardCount);
        foreach (BoardRow h in rows)
        {
            ids.AddRange(h.Cards.Select(c => c.Id));
        }

        return [.. ids];
    }

    /// <summary>A deal is 28 distinct card ids 0 … 27.</summary>
    public static bool IsPermutation(int[]? ids)
    {
        if (ids == null || ids.Length != CardCount)
        {
            return false;
        }

        Span<bool> seen = stackalloc bool[CardCount];
        foreach (int id in ids)
        {
            if (id < 0 || id >= CardCount || seen[id])
            {
                return false;
            }

            seen[id] = true;
        }

        return true;
    }

    /// <summary>The blank-separated decimal numbers of a line (minus one each when one-based); null unless there are at least <paramref name="need"/>.</summary>
    public static int[]? ParseIds(string line, int need, bool oneBased, bool exact = false)
    {
        string[] pieces = line.Split(' ');
        if (pieces.Length < need || (exact && pieces.Length != need))
        {
            return null;
        }

        int[] ids = new int[need];
        for (int i = 0; i < need; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v))
            {
                return null;
            }

            ids[i] = oneBased ? v - 1 : v;
        }

        return ids;
    }

    private void NewWin(Func<bool> compose)
    {
        StartDeal(changeDifficulty: true);

        // A pre-built deal has no number; the daily challenge names it after its day.
        Data.CurrentDealName = string.Empty;
        if (compose())
        {
            PlaceDeal();
        }
        else
        {
            DealRandomInstead("win board unreadable");
        }

        RecordLineBonus(0, 0, false);
        Data.SaveInitialDeal(InitialDeal);
    }

    private void StartDeal(bool changeDifficulty)
    {
        Data = Service<DataManager>()!;
        Data.RealPlayCount += 1;
        ResetGame();
        Data.UsedMagicCount = 0;
        Data.UsedTableMagicCount = 0;
        if (changeDifficulty)
        {
            Data.GameDifficulty = Data.SettingDifficulty;
        }

        AssignSuits();
    }

    /// <summary>The deal data failed: a random deal is laid out instead, never a half-dealt board.</summary>
    private void DealRandomInstead(string why)
    {
        Log.Error(why + ", dealing a random game instead");
        foreach (BoardRow h in rows)
        {
            h.Clear();
        }

        ComposeRandomDeal();
        PlaceDeal();
        Data.SaveInitialDeal(InitialDeal);
    }

    private void AdvanceLevelCounter()
    {
        LiveDealAdvancer? text = Service<LiveDealAdvancer>();
        if (text != null)
        {
            text.AdvanceLiveDeal();
            return;
        }

        DataManager data = Data;
        Service<DelayManager>()!.DelayCallback(0f, () =>
        {
            string key = data.GameDifficulty != 0 ? PreferenceKeys.HardLevelCounter : PreferenceKeys.EasyLevelCounter;
            data.Store.SetInt(key, data.Store.GetInt(key) + 1);
        });
    }

    private void PlaceDirect()
    {
        for (int r = 0; r < RowCount; r++)
        {
            for (int k = 0; k < BoardRow.SlotCount; k++)
            {
                Place(r, allCards[InitialDeal[(7 * r) + k]]);
            }
        }

        FlipRows();
    }

    private void PlaceRankZero()
    {
        int row = 0;
        foreach (Card c in allCards)
        {
            if (c.Number == 0 && !c.IsGap && row < RowCount)
            {
                Place(row++, c);
            }
        }

        int k = 0;
        for (int r = 0; r < RowCount; r++)
        {
            for (int n = 0; n < 6; n++)
            {
                while (k < CardCount && IsRankZeroCard(InitialDeal[k]))
                {
                    k++;
                }

                if (k >= CardCount)
                {
                    break;
                }

                Place(r, allCards[InitialDeal[k]]);
                k++;
            }
        }

        FlipRows();
    }

    private bool IsRankZeroCard(int id)
    {
        Card c = allCards[id];
        return c.Number == 0 && !c.IsGap;
    }

    private void Place(int row, Card c)
    {
        rows[row].AddDealt(c);
        rows[row].Cards.Add(c);
    }

    private void FlipRows()
    {
        foreach (BoardRow h in rows)
        {
            h.ScheduleFlipFaceUp();
        }
    }
}
