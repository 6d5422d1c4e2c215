using System.Collections;
using System.Globalization;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Store;


namespace Loomfall.Board;

/// <summary>
/// The library of pre-built deals: 30 files of 455 boards, loaded on demand one fetch at a time, with the
/// next file fetched ahead when fewer than 100 boards of the current one remain.
/// </summary>
public sealed class WinBoardLibrary
{
    public const int BoardsPerFile = 455;
    public const int FileCount = 30;
    public const int BoardCount = BoardsPerFile * FileCount;

    /// <summary>The daily challenges use boards near 7000, which live in this file.</summary>
    public const int FirstFile = 15;

    private readonly Component host;
    private readonly Dictionary<int, string[]> loadedFiles = [];

    public WinBoardLibrary(Component host)
    {
        this.host = host;
        host.StartCoroutine(LoadInitialFiles());
    }

    public IReadOnlyDictionary<int, string[]> LoadedFiles => loadedFiles;

    public bool IsReady { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>Where board file <paramref name="i"/> is fetched from, relative to the packaged data folder.</summary>
    public static string FileUrl(int i) => "/Winboard/win" + i.ToString(CultureInfo.InvariantCulture) + ".board";

    /// <summary>A board number of the library; numbers past either end wrap round.</summary>
    public static int Wrap(int index) => ((index % BoardCount) + BoardCount) % BoardCount;

    public static int NextFile(int i) => (i + 1) % FileCount;

    /// <summary>Fetches file <paramref name="i"/> unless it is loaded or any fetch is running (then the request is dropped).</summary>
    public void Load(int i)
    {
        if (loadedFiles.ContainsKey(i) || IsLoading)
        {
            return;
        }

        host.StartCoroutine(LoadFile(i));
    }

    public IEnumerator LoadFile(int i)
    {
        IsLoading = true;
        Fetcher? fetcher = host.Stage?.GetService<Fetcher>();
        if (fetcher == null)
        {
            Log.Error("win board file " + FileUrl(i) + ": no file fetch on this stage");
            loadedFiles[i] = [string.Empty];
            IsLoading = false;
            yield break;
        }

        FetchRequest request = fetcher.Fetch(FileUrl(i));
        yield return request;
        if (request.Error != null)
        {
            Log.Error("win board file " + FileUrl(i) + ": " + request.Error);
        }

        loadedFiles[i] = DataLines.Split(request.Text);
        IsLoading = false;
    }

    public IEnumerator LoadInitialFiles()
    {
        Load(FirstFile);
        while (!loadedFiles.ContainsKey(FirstFile))
        {
            yield return null;
            Load(FirstFile);
        }

        DataManager data = host.Stage!.GetService<DataManager>()!;
        yield return LoadFilesFor(data.WinIdOne);
        yield return LoadFilesFor(data.WinIdTwo);
        yield return LoadFilesFor(data.WinIdFour);
        IsReady = true;
    }

    public IEnumerator LoadFilesFor(int index)
    {
        index = Wrap(index);
        int i = index / BoardsPerFile;
        int j = index % BoardsPerFile;
        while (!loadedFiles.ContainsKey(i))
        {
            Load(i);
            yield return null;
        }

        if (loadedFiles[i].Length - j < 100)
        {
            int next = NextFile(i);
            while (!loadedFiles.ContainsKey(next))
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
        if (!loadedFiles.TryGetValue(i, out string[]? lines))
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
