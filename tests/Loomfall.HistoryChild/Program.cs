using System.Diagnostics;
using System.Globalization;
using Loomfall.History;

namespace Loomfall.HistoryChild;

/// <summary>
/// Keeps a game history in the folder named by the first argument and answers one command a line on its input:
/// <c>append FROM COUNT</c> (appends games FROM … FROM+COUNT-1, saying "appended N" when the append returned and
/// "written N" when the write was done), <c>count</c>, <c>close</c> and <c>open</c> (the history),
/// <c>run COMMAND</c> (a shell command, for the disk under it), <c>quit</c>. Each answer is one line on its output.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Loomfall.HistoryChild FOLDER");
            return 2;
        }

        var history = new SqliteGameHistory(args[0]);
        history.Opened.Wait();
        Say("opened damage=" + history.DamageCount.ToString(CultureInfo.InvariantCulture));
        while (Console.ReadLine() is string line)
        {
            string[] words = line.Split(' ', 2);
            switch (words[0])
            {
                case "append":
                    string[] range = words[1].Split(' ');
                    int from = int.Parse(range[0], CultureInfo.InvariantCulture);
                    int count = int.Parse(range[1], CultureInfo.InvariantCulture);
                    for (int i = from; i < from + count; i++)
                    {
                        history.Append(Games.Make(i));
                        Say("appended " + i.ToString(CultureInfo.InvariantCulture));
                        history.Flush(TimeSpan.FromSeconds(30));
                        Say("written " + i.ToString(CultureInfo.InvariantCulture) + (history.WritesRefused ? " refused" : string.Empty));
                    }

                    break;
                case "count":
                    Say("count " + history.LastGamesAsync(null, int.MaxValue).Result.Count.ToString(CultureInfo.InvariantCulture));
                    break;
                case "close":
                    history.Dispose();
                    Say("closed");
                    break;
                case "open":
                    history = new SqliteGameHistory(args[0]);
                    history.Opened.Wait();
                    Say("opened damage=" + history.DamageCount.ToString(CultureInfo.InvariantCulture));
                    break;
                case "run":
                    using (Process p = Process.Start("sh", ["-c", words[1]]))
                    {
                        p.WaitForExit();
                        Say("ran " + p.ExitCode.ToString(CultureInfo.InvariantCulture));
                    }

                    break;
                case "quit":
                    history.Dispose();
                    Say("closed");
                    return 0;
                default:
                    Say("unknown " + words[0]);
                    break;
            }
        }

        history.Dispose();
        return 0;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
