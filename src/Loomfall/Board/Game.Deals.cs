using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Board;

/// <summary>Deals: reset, composition (level, random, win board, replay, restore) and placement into the rows.</summary>
public sealed partial class Game
{
    /// <summary>Level deals are read from the first hundred lines of their list.</summary>
    public const int LevelLines = 100;

    /// <summary>The next level deal of the chosen difficulty.</summary>
    public void NewLiveGame()
    {
        live = true;
        StartDeal(changeDifficulty: true);
        SetCardsToHeapForInitLive();
        setPlayerScorePre(0, 0, false);
    }

    /// <summary>A random deal; <paramref name="deal"/> (28 ids in dealt order, e.g. one the solver certified) instead of a fresh shuffle when given.</summary>
    public void NewRandom(int[]? deal = null)
    {
        live = false;
        StartDeal(changeDifficulty: true);
        if (deal != null && BoardIds.IsFullBoard(deal))
        {
            initialBrand = (int[])deal.Clone();
        }
        else
        {
            SetBrandForRandom();
        }

        SetCardsToHeapForInit();
        setPlayerScorePre(0, 0, false);
        data.SaveInitialBrand(initialBrand);
    }

    /// <summary>The next pre-built deal of the current difficulty.</summary>
    public void NewWinGame() => NewWin(() => SetBrandForWin());

    /// <summary>Pre-built deal number <paramref name="index"/> (the daily challenges).</summary>
    public void NewWinGame(int index) => NewWin(() => SetBrandForWin(index));

    /// <summary>The last stored deal again, at the difficulty it was played at.</summary>
    public void Replay()
    {
        data = Service<DataManager>()!;
        data.RealPlayCount += 1;
        ResetGame();
        data.UsedMagicCount = 0;
        data.UsedMagicCount4Desktop = 0;
        SetCardsSuit();
        if (!SetBrandForReply())
        {
            DealRandomInstead("Replay: no stored deal to replay");
        }
        else
        {
            SetCardsToHeapForInit();
        }

        setPlayerScorePre(0, 0, false);
        undoRandom.Clear();
    }

    /// <summary>
    /// Resume: lays out the saved game and its histories. False (logged), with the table untouched, when there is no
    /// sound saved game; the caller then deals a new game.
    /// </summary>
    public bool DataGame()
    {
        data = Service<DataManager>()!;
        ISavedGameSource? saved = SavedGame;
        int[]? slots = saved != null && saved.checkFile() ? saved.ReadSlots() : null;
        if (slots == null || !IsPermutation(slots))
        {
            if (slots != null)
            {
                Log.Error("DataGame: saved layout unreadable, a level deal instead");
            }

            return false;
        }

        ResetGame();
        SetCardsSuit();
        Array.Copy(slots, initialBrand, CardCount);
        DataCardToHeapForInit();
        SetCardInfo();
        return true;
    }

    /// <summary>The first step of every deal: the table is cleared and every card parked above the screen.</summary>
    public void ResetGame()
    {
        data = Service<DataManager>()!;
        isonclick = false;
        canundo = true;
        Service<UIBackgroud>()?.alpha1();
        finishVideo.Clear();
        randomReshuffle.Clear();
        normalCompanyRandom.Clear();
        lockrandom = true;
        flipover = false;
        if (Playing)
        {
            data.statistics[data.GameDifficult].GameLost += 1;
            OnDealAbandoned?.Invoke();
        }

        UIRandom?.untransparent();
        undoStack.Clear();
        undoRandom.Clear();
        ForEachBar(b => b.UndoButtonDisable(true));
        data.IsUndo = false;
        Scores = 0;
        TimesSet = 0f;
        Moves = 0;
        steps = 0;
        undoCount = 0;
        hintCount = 0;

        // The score history belongs to its deal: a provisional payment left over would be taken back from a
        // move of the next deal, and the saved game would carry entries of games long over.
        scorelist.Clear();
        ForgetAccounts();
        thisMoveCard = null;
        foreach (GameHeap h in ghs)
        {
            h.Clear();
        }

        var parked = new Vector3(0f, ((int)Screen.Y / 2) + 700, 0f);
        foreach (Card c in allCards)
        {
            c.ResetForDeal(parked);
        }
    }

    public void SetCardsSuit()
    {
        foreach (Card c in allCards)
        {
            c.Set(data.GameDifficult);
        }
    }

    public void SetCardsToHeapForData() => DataCardToHeapForInit();

    /// <summary>A shuffle in which every position swaps with a uniformly drawn one (itself and earlier ones included).</summary>
    public void SetBrandForRandom() => initialBrand = ShuffledDeal(Random);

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
    /// Random deals drawn from <paramref name="seed"/> until the solver proves one winnable without a reshuffle as it
    /// will be laid out (<paramref name="direct"/>: as dealt, else with the rank-0 cards first); null when none of
    /// <see cref="WinnableDealTries"/> is. Pure: it may run on any thread.
    /// </summary>
    public static int[]? DrawWinnableDeal(int seed, bool direct)
    {
        var random = new Random(seed);
        var solver = new Loomfall.Solver.Solver(BackgroundSolver.NodeLimit);
        for (int i = 0; i < WinnableDealTries; i++)
        {
            int[] deal = ShuffledDeal(random);
            Loomfall.Solver.Board board = Loomfall.Solver.Deal.Place(deal, direct ? Loomfall.Solver.Placement.Direct : Loomfall.Solver.Placement.RankZero);
            if (solver.Run(board).IsWinnable)
            {
                return deal;
            }
        }

        return null;
    }

    /// <summary>Reads the level deal of the current difficulty into <see cref="initialBrand"/>; false (logged) when the data is missing or damaged.</summary>
    public bool getText()
    {
        string name = data.GameDifficult == 0 ? "easy" : "hard";
        string? text = ReadTextResource(name);
        if (text == null)
        {
            Log.Error("level list \"" + name + "\" is missing");
            return false;
        }

        int counter = data.Store.GetInt(data.GameDifficult == 0 ? MyString.EASYLEVEL : MyString.HARDLEVEL);
        int line = ((counter % LevelLines) + LevelLines) % LevelLines;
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

        initialBrand = ids;
        return true;
    }

    /// <summary>The next pre-built deal of the current difficulty; its counter moves on.</summary>
    public bool SetBrandForWin()
    {
        int index;
        switch (data.GameDifficult)
        {
            case 0:
                index = data.WinIDOne;
                data.WinIDOne = index + 1;
                break;
            case 1:
                index = data.WinIDTwo;
                data.WinIDTwo = index + 1;
                break;
            default:
                index = data.WinIDFour;
                data.WinIDFour = index + 1;
                break;
        }

        return SetBrandForWin(index);
    }

    /// <summary>Pre-built deal <paramref name="index"/>; false (logged) when it is not loaded or not a deal.</summary>
    public bool SetBrandForWin(int index)
    {
        int[]? board = winboard?.TryGetWinBoard(index);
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

        initialBrand = ids;
        return true;
    }

    public bool SetBrandForReply()
    {
        int[] ids = data.GetInitialBrand();
        if (!IsPermutation(ids))
        {
            return false;
        }

        initialBrand = ids;
        return true;
    }

    /// <summary>A level deal, laid out directly; the level counter moves on a frame later and the deal is stored for replay.</summary>
    public void SetCardsToHeapForInitLive()
    {
        bool read = getText();
        AdvanceLevelCounter();
        if (!read)
        {
            DealRandomInstead("level deal unreadable");
            return;
        }

        PlaceDirect();
        data.SaveInitialBrand(initialBrand);
    }

    /// <summary>Directly at difficulty 1, with every rank-0 card at the start of a row otherwise.</summary>
    public void SetCardsToHeapForInit()
    {
        if (data.GameDifficult == 1)
        {
            PlaceDirect();
        }
        else
        {
            PlaceRankZero();
        }
    }

    /// <summary>The saved slot layout, row by row.</summary>
    public void DataCardToHeapForInit() => PlaceDirect();

    /// <summary>Rebuilds the histories of a restored game (the saved file does it) and applies the undo-button rule.</summary>
    public void SetCardInfo()
    {
        SavedGame?.SetCardInfo(this);
        UpdateUndoButtons();
    }

    /// <summary>The undo buttons are off exactly when there is nothing to undo.</summary>
    public void UpdateUndoButtons()
    {
        bool off = undoStack.Count == 0 && data.Store.GetInt(MyString.ZYJUNMOVE) != 0 && randomReshuffle.Count == 0;
        ForEachBar(b => b.UndoButtonDisable(off));
    }

    /// <summary>Calls <paramref name="a"/> on each of the three bottom bars that exists.</summary>
    public void ForEachBar(Action<UIBottomPanel> a)
    {
        UIManager? m = Service<UIManager>();
        if (m == null)
        {
            return;
        }

        foreach (UIBottomPanel? b in (UIBottomPanel?[])[m.uiBottomPanel, m.uiLeftPanel, m.uiRightPanel])
        {
            if (b != null)
            {
                a(b);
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

        data = Service<DataManager>()!;
        foreach (GameHeap h in ghs)
        {
            h.Clear();
        }

        Array.Copy(slots, initialBrand, CardCount);
        for (int r = 0; r < RowCount; r++)
        {
            for (int k = 0; k < GameHeap.Slots; k++)
            {
                Card c = allCards[slots[(7 * r) + k]];
                ghs[r].HeapAllCard.Add(c);
                c.gh = ghs[r];
                c.Front = true;
                c.Node.LocalPosition = SlotPosition(r, k);
                c.freshsize();
            }
        }

        AnnounceAllGaps(fade: false);
        checkUnmove(false, false);
        foreach (GameHeap h in ghs)
        {
            h.SetCardFilp(false);
            h.SetCardColor();
        }
    }

    /// <summary>The cards' ids slot by slot, row by row.</summary>
    public int[] SlotIds()
    {
        var ids = new List<int>(CardCount);
        foreach (GameHeap h in ghs)
        {
            ids.AddRange(h.HeapAllCard.Select(c => c.id));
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
        if (compose())
        {
            SetCardsToHeapForInit();
        }
        else
        {
            DealRandomInstead("win board unreadable");
        }

        setPlayerScorePre(0, 0, false);
        data.SaveInitialBrand(initialBrand);
    }

    private void StartDeal(bool changeDifficulty)
    {
        data = Service<DataManager>()!;
        data.RealPlayCount += 1;
        ResetGame();
        data.UsedMagicCount = 0;
        data.UsedMagicCount4Desktop = 0;
        if (changeDifficulty)
        {
            data.GameDifficult = data.SettingDifficulty;
        }

        SetCardsSuit();
    }

    /// <summary>The deal data failed: a random deal is laid out instead, never a half-dealt board.</summary>
    private void DealRandomInstead(string why)
    {
        Log.Error(why + ", dealing a random game instead");
        foreach (GameHeap h in ghs)
        {
            h.Clear();
        }

        SetBrandForRandom();
        SetCardsToHeapForInit();
        data.SaveInitialBrand(initialBrand);
    }

    private void AdvanceLevelCounter()
    {
        TextUtily? tu = Service<TextUtily>();
        if (tu != null)
        {
            tu.reSetLe();
            return;
        }

        DataManager dm = data;
        Service<DelayManager>()!.DelayCallBack(0f, () =>
        {
            string key = dm.GameDifficult != 0 ? MyString.HARDLEVEL : MyString.EASYLEVEL;
            dm.Store.SetInt(key, dm.Store.GetInt(key) + 1);
        });
    }

    private void PlaceDirect()
    {
        for (int r = 0; r < RowCount; r++)
        {
            for (int k = 0; k < GameHeap.Slots; k++)
            {
                Place(r, allCards[initialBrand[(7 * r) + k]]);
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
                while (k < CardCount && IsRankZeroCard(initialBrand[k]))
                {
                    k++;
                }

                if (k >= CardCount)
                {
                    break;
                }

                Place(r, allCards[initialBrand[k]]);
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
        ghs[row].PushByInit(c);
        ghs[row].HeapAllCard.Add(c);
    }

    private void FlipRows()
    {
        foreach (GameHeap h in ghs)
        {
            h.FilpAll();
        }
    }
}
