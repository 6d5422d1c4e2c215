namespace Loomfall.Forge;

/// <summary>Builds the authored data. Each command lives in its own file and registers itself in <see cref="Commands"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" || !Commands.All.TryGetValue(args[0], out ForgeCommand? command))
        {
            Console.Error.WriteLine("usage: Loomfall.Forge COMMAND [options]");
            foreach ((string name, ForgeCommand c) in Commands.All.OrderBy(kv => kv.Key))
            {
                Console.Error.WriteLine($"  {name,-16} {c.Summary}");
            }

            return args.Length == 0 || args[0] is "-h" or "--help" ? 0 : 2;
        }

        return command.Run(args[1..]);
    }
}

public sealed record ForgeCommand(string Summary, Func<string[], int> Run);

/// <summary>The command table. Add one line per command.</summary>
public static partial class Commands
{
    public static readonly Dictionary<string, ForgeCommand> All = new()
    {
    };
}
