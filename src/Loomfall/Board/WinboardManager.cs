using System.Collections;
using System.Globalization;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Board;

/// <summary>
/// The library of pre-built deals: 30 files of 455 boards, loaded on demand one fetch at a time, with the
/// next file fetched ahead when fewer than 100 boards of the current one remain.
/// </summary>
public sealed class WinboardManager
{
    public const int BoardsPerFile = 455;
    public const int FileCount = 30;
    public const int BoardCount = BoardsPerFile * FileCount;

    /// <summary>The daily challenges use boards near 7000, which live in this file.</summary>
    public const int FirstFile = 15;

    private readonly Component host;
    private readonly Dictionary<int, string[]> winboards = [];

    public WinboardManager(Component host)
    {
        this.host = host;
        host.StartCoroutine(LoadInit());
    }

    public IReadOnlyDictionary<int, string[]> Winboards => winboards;

    public bool isInit { get; private set; }

    public bool isLoading { get; private set; }

    /// <summary>Where board file <paramref name="i"/> is fetched from, relative to the packaged data folder.</summary>
    public static string FileUrl(int i) => "/Winboard/win" + i.ToString(CultureInfo.InvariantCulture) + ".board";

    /// <summary>A board number of the library; numbers past either end wrap round.</summary>
    public static int Wrap(int index) => ((index % BoardCount) + BoardCount) % BoardCount;

    public static int NextFile(int i) => (i + 1) % FileCount;

    /// <summary>Fetches file <paramref name="i"/> unless it is loaded or any fetch is running (then the request is dropped).</summary>
    public void Load(int i)
    {
        if (winboards.ContainsKey(i) || isLoading)
        {
            return;
        }

        host.StartCoroutine(LoadWinBoardRes(i));
    }

    public IEnumerator LoadWinBoardRes(int i)
    {
        isLoading = true;
        Fetcher? fetcher = host.Stage?.GetService<Fetcher>();
        if (fetcher == null)
        {
            Log.Error("win board file " + FileUrl(i) + ": no file fetch on this stage");
            winboards[i] = [string.Empty];
            isLoading = false;
            yield break;
        }

        FetchRequest req = fetcher.Fetch(FileUrl(i));
        yield return req;
        if (req.Error != null)
        {
            Log.Error("win board file " + FileUrl(i) + ": " + req.Error);
        }

        winboards[i] = DataLines.Split(req.Text);
        isLoading = false;
    }

    public IEnumerator LoadInit()
    {
        Load(FirstFile);
        while (!winboards.ContainsKey(FirstFile))
        {
            yield return null;
            Load(FirstFile);
        }

        DataManager data = host.Stage!.GetService<DataManager>()!;
        yield return LoadInitByIndex(data.WinIDOne);
        yield return LoadInitByIndex(data.WinIDTwo);
        yield return LoadInitByIndex(data.WinIDFour);
        isInit = true;
    }

    public IEnumerator LoadInitByIndex(int index)
    {
        index = Wrap(index);
        int i = index / BoardsPerFile;
        int j = index % BoardsPerFile;
        while (!winboards.ContainsKey(i))
        {
            Load(i);
            yield return null;
        }

        if (winboards[i].Length - j < 100)
        {
            int next = NextFile(i);
            while (!winboards.ContainsKey(next))
            {
                Load(next);
                yield return null;
            }
        }
    }

    /// <summary>Board <paramref name="index"/> as 0-based values; the next file is asked for when 99 or fewer boards remain.</summary>
    public int[] GetWinBoard(int index) =>
        TryGetWinBoard(index) ?? throw new InvalidOperationException("win board " + index.ToString(CultureInfo.InvariantCulture) + " is not loaded or not a board");

    /// <summary>As <see cref="GetWinBoard"/>, but null (logged) when the file is not loaded or the line is not a board.</summary>
    public int[]? TryGetWinBoard(int index)
    {
        index = Wrap(index);
        int i = index / BoardsPerFile;
        int j = index % BoardsPerFile;
        if (!winboards.TryGetValue(i, out string[]? lines))
        {
            Log.Error("win board file " + i.ToString(CultureInfo.InvariantCulture) + " is not loaded");
            Load(i);
            return null;
        }

        int[]? board = j < lines.Length ? Game.ParseIds(lines[j], Game.CardCount, oneBased: true, exact: true) : null;
        if (lines.Length - j <= 99)
        {
            Load(NextFile(i));
        }

        if (board == null)
        {
            Log.Error("win board " + index.ToString(CultureInfo.InvariantCulture) + " does not parse");
        }

        return board;
    }
}
