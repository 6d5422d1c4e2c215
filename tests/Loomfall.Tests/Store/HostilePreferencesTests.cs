using System.Reflection;
using CsCheck;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Testing;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Store;

/// <summary>
/// Every key the game keeps, holding values no version of it writes (the wrong type, numbers at the ends of their
/// range, texts that are not what the key holds): the game still starts, deals a whole board and opens play.
/// </summary>
public sealed class HostilePreferencesTests
{
    private static readonly string[] Keys = [.. typeof(PreferenceKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .SelectMany(k => k.StartsWith("LOCK_", StringComparison.Ordinal) ? [k + "1", k + "5"] : new[] { k, k + "0", k + "1" })
        .Distinct()];

    private static readonly Gen<int> Ints = Gen.OneOf(Gen.OneOfConst(0, 1, 2, -1, 5, 6, 28, 99, 100, 13688, int.MaxValue, int.MinValue, int.MaxValue - 1), Gen.Int);

    private static readonly Gen<float> Floats = Gen.OneOf(Gen.OneOfConst(0f, -1f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, 1e-40f), Gen.Float);

    private static readonly Gen<string> Texts = Gen.OneOf(
        Gen.OneOfConst(string.Empty, "\ud800", "1\n2\nx", "9999999999", "-1 -1 -1 -1 -1 -1", "2026 13 45 99 99 99", "0 0 0 0 0 0",
            "1\n", "\n", string.Join('\n', Enumerable.Range(0, 28)), string.Join('\n', Enumerable.Repeat(0, 28)), new string('7', 10_000),
            "{\"key\":712,\"value\":\"{\\\"id\\\":712}\"}\n", "{\"key\":712,\"value\":\"{\\\"id\\\":\\\"712\\\",\\\"isSameDay\\\":true}\"}\n",
            "{\"key\":\"x\"}\n", "{\n"),
        Gen.String);

    /// <summary>One key's hostile value: kind 0 an integer, 1 a float, 2 a text, 3 none.</summary>
    private static readonly Gen<(int Key, int Kind, int I, float F, string S)> Entry =
        Gen.Select(Gen.Int[0, Keys.Length - 1], Gen.Int[0, 3], Ints, Floats, Texts);

    [Fact]
    public void TheGameStartsAndDealsAWholeBoardWhateverThePreferencesHold()
    {
        Entry.Array[1, 40].Sample(entries =>
        {
            using var f = new GameFixture(launches: 1, setup: d =>
            {
                foreach ((int key, int kind, int i, float x, string s) in entries)
                {
                    switch (kind)
                    {
                        case 0: d.Store.SetInt(Keys[key], i); break;
                        case 1: d.Store.SetFloat(Keys[key], x); break;
                        case 2: d.Store.SetString(Keys[key], s); break;
                        default: d.Store.DeleteKey(Keys[key]); break;
                    }
                }
            });
            // A launch counter that reads as the first launch opens the guide over the dealt board, which waits for the player.
            bool started = f.Host.StepUntil(() => f.State == GameState.Playing || (f.State == GameState.FirstDeal && f.Host.UI.GetTop() == PanelId.Tutorial), 3000);
            Assert.True(started, $"stuck in {f.State}: " + string.Join(" | ", f.LogSink.Errors));
            f.Host.Advance(1.0);
            Assert.True(Game.IsPermutation(f.Slots()), "not a whole board: " + string.Join(' ', f.Slots()));
            Assert.All(f.Game.Rows, r => Assert.Equal(7, r.Cards.Count));
            Assert.True(f.Game.Moves >= 0 && f.Game.Steps >= 0 && f.Game.UndoCount >= 0 && f.Game.HintCount >= 0, $"counters {f.Game.Moves} {f.Game.Steps} {f.Game.UndoCount} {f.Game.HintCount}");
            Assert.True(f.Game.ElapsedTime >= 0 && float.IsFinite(f.Game.ElapsedTime), "time " + f.Game.ElapsedTime);
        }, iter: PropertyRuns.Cases(25), threads: 1);
    }
}
