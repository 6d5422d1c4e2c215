/*
 * Runs random sequences of sets and deletes on a store, saves it, reopens the file and compares
 * the two stores key by key. Each sample uses its own path, so no sample sees another's values. A
 * failed save or a logged error fails the sample before any comparison.
 */
using CsCheck;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Storage;

/// <summary>Whatever the game puts in the store comes back from the file exactly, and every save succeeds.</summary>
public sealed class PreferencesStoreRoundTripTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void AnyMixOfValuesSavesAndReopensUnchanged()
    {
        // Keys and texts from the whole UTF-16 range, lone surrogates included.
        Gen<string> text = Gen.String[Gen.OneOf(Gen.Char['\0', '\uffff'], Gen.Char['\ud800', '\udfff'], Gen.Char['a', 'c']), 0, 8];
        Gen<float> number = Gen.OneOf(Gen.Float, Gen.OneOfConst(float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.Epsilon, float.MaxValue));
        // Kinds 0 to 2 set a value and 3 deletes. Half the key choices come from short strings
        // over A to D, just 20 possible keys, so overwrites, type changes and deletes of existing
        // keys do occur.
        Gen<(int Kind, string Key, int I, float F, string S)> op =
            Gen.Select(Gen.Int[0, 3], Gen.OneOf(text, Gen.String[Gen.Char['A', 'D'], 1, 2]), Gen.Int, number, text);
        int run = 0;

        op.Array[0, 30].Sample(ops =>
        {
            var log = new MemoryLogSink();
            Log.Sink = log;
            // Samples may run on several threads, so the counter is raised atomically to keep
            // paths distinct.
            string path = dir.File($"p{Interlocked.Increment(ref run)}.json");
            PreferencesStore s = PreferencesStore.Open(path);
            foreach ((int kind, string key, int i, float f, string str) in ops)
            {
                switch (kind)
                {
                    case 0: s.SetInt(key, i); break;
                    case 1: s.SetFloat(key, f); break;
                    case 2: s.SetString(key, str); break;
                    default: s.DeleteKey(key); break;
                }
            }

            if (!s.Save() || log.Errors.Any())
            {
                return false;
            }

            PreferencesStore r = PreferencesStore.Open(path);
            // With a wrong-typed getter both stores must return the default, so types are compared
            // too. Equals is used for floats because NaN == NaN is false.
            return r.Count == s.Count && s.Keys.All(k =>
                r.HasKey(k)
                && r.GetInt(k, -7) == s.GetInt(k, -7)
                && r.GetFloat(k, -7f).Equals(s.GetFloat(k, -7f))
                && r.GetString(k, "\0") == s.GetString(k, "\0"));
        }, iter: 300);
    }
}
