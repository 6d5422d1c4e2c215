using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Store;

/// <summary>
/// Keeps the list of data versions this installation has run (oldest first, under "VERSION_ALL")
/// and gives a build whose data version differs from the last one run a single chance to convert
/// stored data, when the component is created with the start scene.
/// </summary>
public abstract class VersionController : Component
{
    public const string VERSIONKEY = MyString.VERSION_ALL;

    /// <summary>The data versions run so far, oldest first.</summary>
    public List<int> versions { get; } = [];

    /// <summary>The store to keep the record in; when unset, the stage's (through <see cref="DataManager"/>).</summary>
    public PreferencesStore? Store { get; set; }

    /// <summary>The data version of this build.</summary>
    public abstract int CurrentVersion { get; }

    public override void Awake()
    {
        Store ??= Service<DataManager>()?.Store ?? throw new InvalidOperationException("the version record needs a store or a stage");
        if (!TryLoad())
        {
            FirstIn();
            return;
        }

        int last = versions[^1];
        if (last == CurrentVersion)
        {
            return;
        }

        // Any difference counts, a downgrade too: the other build may have written data this one must read.
        UpdateData(last);
        versions.Add(CurrentVersion);
        SaveVersions();
    }

    /// <summary>The first run of any version on this installation: nothing to convert, only record it.</summary>
    public virtual void FirstIn()
    {
        versions.Add(CurrentVersion);
        SaveVersions();
    }

    /// <summary>Converts data written by data version <paramref name="version"/> into this build's form.</summary>
    public abstract void UpdateData(int version);

    protected void SaveVersions() => Store!.SetString(VERSIONKEY, MyString.Join(versions, '\n'));

    private bool TryLoad()
    {
        versions.Clear();
        if (!Store!.HasKey(VERSIONKEY))
        {
            return false;
        }

        // A value of another type under the key reads as "" and is as unreadable as a damaged one.
        string stored = Store.GetString(VERSIONKEY);
        if (stored.Length > 0)
        {
            foreach (string piece in stored.Split('\n'))
            {
                if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                {
                    versions.Clear();
                    break;
                }

                versions.Add(v);
            }
        }

        if (versions.Count == 0)
        {
            // A record this build cannot read is no record: make it again rather than guess a conversion.
            Log.Error("data version record unreadable: \"" + stored + "\"; recording it again");
            return false;
        }

        return true;
    }
}
