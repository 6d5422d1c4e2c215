using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;


namespace Loomfall.Store;

/// <summary>
/// Keeps the list of data versions this installation has run (oldest first, under "VERSION_ALL")
/// and gives a build whose data version differs from the last one run a single chance to convert
/// stored data, when the component is created with the start scene.
/// </summary>
public abstract class VersionController : Component
{
    public const string VersionKey = PreferenceKeys.DataVersions;

    /// <summary>The data versions run so far, oldest first.</summary>
    public List<int> Versions { get; } = [];

    /// <summary>The store to keep the record in; when unset, the stage's (through <see cref="DataManager"/>).</summary>
    public PreferencesStore? Store { get; set; }

    /// <summary>The data version of this build.</summary>
    public abstract int CurrentVersion { get; }

    public override void Awake()
    {
        Store ??= Service<DataManager>()?.Store ?? throw new InvalidOperationException("the version record needs a store or a stage");
        if (!TryLoad())
        {
            RecordFirstRun();
            return;
        }

        int last = Versions[^1];
        if (last == CurrentVersion)
        {
            return;
        }

        // Any difference counts, a downgrade too: the other build may have written data this one must read.
        ConvertData(last);
        Versions.Add(CurrentVersion);
        SaveVersions();
    }

    /// <summary>The first run of any version on this installation: nothing to convert, only record it.</summary>
    public virtual void RecordFirstRun()
    {
        Versions.Add(CurrentVersion);
        SaveVersions();
    }

    /// <summary>Converts data written by data version <paramref name="version"/> into this build's form.</summary>
    public abstract void ConvertData(int version);

    protected void SaveVersions() => Store!.SetString(VersionKey, PreferenceKeys.Join(Versions, '\n'));

    private bool TryLoad()
    {
        Versions.Clear();
        if (!Store!.HasKey(VersionKey))
        {
            return false;
        }

        // A value of another type under the key reads as "" and is as unreadable as a damaged one.
        string stored = Store.GetString(VersionKey);
        if (stored.Length > 0)
        {
            foreach (string piece in stored.Split('\n'))
            {
                if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                {
                    Versions.Clear();
                    break;
                }

                Versions.Add(v);
            }
        }

        if (Versions.Count == 0)
        {
            // A record this build cannot read is no record: make it again rather than guess a conversion.
            Log.Error("data version record unreadable: \"" + stored + "\"; recording it again");
            return false;
        }

        return true;
    }
}
