using System.Reflection;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Tests.Store;

/// <summary>
/// The names other files depend on: the store keys of the preferences, the saved game's JSON fields, the panels'
/// package names and the component types the packaged templates name. They are listed once, in StoredNames.txt;
/// renaming, adding or removing one fails here, so a change to them is always a decision and never a side effect
/// of tidying an identifier.
/// </summary>
public sealed class StoredNamesTests
{
    private static readonly string ListFile = Path.Combine(AppContext.BaseDirectory, "Store", "StoredNames.txt");

    public static TheoryData<string> Sections => ["store keys", "saved game fields", "panel packages", "template component types"];

    [Theory]
    [MemberData(nameof(Sections))]
    public void TheNamesAreExactlyTheListedOnes(string section)
    {
        string[] listed = [.. Listed(section).Order(StringComparer.Ordinal)];
        string[] actual = [.. Actual(section).Distinct().Order(StringComparer.Ordinal)];
        string[] added = [.. actual.Except(listed)];
        string[] gone = [.. listed.Except(actual)];
        Assert.True(added.Length == 0 && gone.Length == 0, $"{section}: new, unlisted: [{string.Join(", ", added)}]; listed but gone: [{string.Join(", ", gone)}]");
    }

    private static IEnumerable<string> Actual(string section) => section switch
    {
        "store keys" => typeof(PreferenceKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!),
        "saved game fields" => SavedGameFields(),
        "panel packages" => Enum.GetValues<PanelId>().Select(p => p.PackageName()),
        "template component types" => UiComponents.Register(new ComponentFactory()).TypeNames,
        _ => throw new ArgumentOutOfRangeException(nameof(section), section, null),
    };

    // Every field a saved game can write, as its serialiser knows them, nested records included (prefixed by the
    // field that holds them), so an optional field left out of a given file is listed too.
    private static IEnumerable<string> SavedGameFields()
    {
        var seen = new HashSet<Type>();
        return Fields(StoreJsonContext.Default.StoreCard, string.Empty, seen)
            .Concat(Fields(StoreJsonContext.Default.KeyValueEntryInt32Int32, "entry.", seen));
    }

    private static IEnumerable<string> Fields(System.Text.Json.Serialization.Metadata.JsonTypeInfo info, string prefix, HashSet<Type> seen)
    {
        if (!seen.Add(info.Type))
        {
            yield break;
        }

        foreach (System.Text.Json.Serialization.Metadata.JsonPropertyInfo p in info.Properties)
        {
            yield return prefix + p.Name;
            Type t = p.PropertyType;
            Type? element = t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
            Type inner = Nullable.GetUnderlyingType(element ?? t) ?? element ?? t;
            if (inner.Namespace?.StartsWith("Loomfall", StringComparison.Ordinal) == true && StoreJsonContext.Default.GetTypeInfo(inner) is { } nested)
            {
                foreach (string f in Fields(nested, prefix + p.Name + ".", seen))
                {
                    yield return f;
                }
            }
        }
    }

    private static IEnumerable<string> Listed(string section)
    {
        bool inside = false;
        foreach (string raw in File.ReadLines(ListFile))
        {
            string line = raw.Trim();
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                inside = line[1..^1] == section;
            }
            else if (inside && line.Length > 0 && !line.StartsWith('#'))
            {
                yield return line;
            }
        }
    }
}
