using System.Reflection;

namespace Loomfall.Forge;

/// <summary>
/// Builds the authored data. Each command is a static method <c>int Name(string[] args)</c> marked with
/// <see cref="ForgeCommandAttribute"/>, in a file of its own, so commands never edit a shared table.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Dictionary<string, (ForgeCommandAttribute Info, MethodInfo Method)> commands = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Select(m => (Info: m.GetCustomAttribute<ForgeCommandAttribute>(), Method: m))
            .Where(x => x.Info != null)
            .ToDictionary(x => x.Info!.Name, x => (x.Info!, x.Method));

        bool help = args.Length == 0 || args[0] is "-h" or "--help";
        if (help || !commands.TryGetValue(args[0], out var command))
        {
            if (!help)
            {
                Console.Error.WriteLine($"unknown command \"{args[0]}\"");
            }

            Console.Error.WriteLine("usage: Loomfall.Forge COMMAND [options]");
            foreach (var (name, c) in commands.OrderBy(kv => kv.Key))
            {
                Console.Error.WriteLine($"  {name,-16} {c.Info.Summary}");
            }

            return help ? 0 : 2;
        }

        return (int)command.Method.Invoke(null, [args[1..]])!;
    }
}

[AttributeUsage(AttributeTargets.Method)]
public sealed class ForgeCommandAttribute(string name, string summary) : Attribute
{
    public string Name { get; } = name;

    public string Summary { get; } = summary;
}
