/*
 * Checks how a VersionController compares its own number with the last entry of the
 * newline-separated record under VERSION_ALL, and what it then converts and writes. The
 * constructor puts the store on the stage before a test adds the component, since the assertions
 * follow the adding directly with no frame stepped in between. Add attaches a TestVersion, which
 * notes the calls it receives instead of converting anything.
 */
using Loomfall.Engine.Storage;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

public sealed class VersionControllerTests : StoreFixture
{
    private readonly PreferencesStore store = new();

    public VersionControllerTests() => Stage.SetService(store);

    [Fact]
    public void FirstLaunchRecordsVersionOneWithoutConverting()
    {
        DataVersion1 v = Stage.Root.CreateChild("version").AddComponent<DataVersion1>();

        Assert.Equal("1", store.GetString("VERSION_ALL"));
        Assert.Equal(new[] { 1 }, v.Versions);
        Assert.Same(store, v.Store);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2\n1")]
    public void SameLastVersionConvertsNothingAndKeepsTheRecord(string stored)
    {
        store.SetString("VERSION_ALL", stored);
        TestVersion v = Add(1);

        Assert.Empty(v.Converted);
        Assert.Equal(0, v.FirstIns);
        Assert.Equal(stored, store.GetString("VERSION_ALL"));
    }

    /// <summary>
    /// Only the last entry counts, and any difference from it converts: current 1 after a stored 2
    /// converts from 2, although the number went down. With "1\n2" and current 3, version 2 alone
    /// is converted and 3 is appended.
    /// </summary>
    [Theory]
    [InlineData(2, "1", 1, "1\n2")]
    [InlineData(1, "2", 2, "2\n1")]
    [InlineData(3, "1\n2", 2, "1\n2\n3")]
    public void DifferentLastVersionConvertsOnceAndAppends(int current, string stored, int converted, string after)
    {
        store.SetString("VERSION_ALL", stored);
        TestVersion v = Add(current);

        Assert.Equal(new[] { converted }, v.Converted);
        Assert.Equal(after, store.GetString("VERSION_ALL"));

        // The next start of the same build finds itself last and does nothing.
        TestVersion again = Add(current);
        Assert.Empty(again.Converted);
        Assert.Equal(after, store.GetString("VERSION_ALL"));
    }

    /// <summary>
    /// One bad line spoils the whole record: "1\nx\n2" ends in a valid 2, equal to the current
    /// version, yet everything is dropped and only "2" is written. 99999999999 is all digits but
    /// does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1\n")]
    [InlineData("1\nx\n2")]
    [InlineData("1 2")]
    [InlineData("99999999999")]
    public void UnreadableRecordIsLoggedAndMadeAgain(string stored)
    {
        store.SetString("VERSION_ALL", stored);
        TestVersion v = Add(2);

        Assert.Empty(v.Converted);
        Assert.Equal(1, v.FirstIns);
        Assert.Equal("2", store.GetString("VERSION_ALL"));
        Assert.Single(LogSink.Errors);
    }

    [Fact]
    public void RecordOfAnotherTypeCountsAsUnreadable()
    {
        store.SetInt("VERSION_ALL", 1);
        Add(1);
        Assert.Equal("1", store.GetString("VERSION_ALL"));
        Assert.Single(LogSink.Errors);
    }

    private TestVersion Add(int current) => Stage.Root.CreateChild("version").AddComponent(new TestVersion(current));

    private sealed class TestVersion(int current) : VersionController
    {
        public List<int> Converted { get; } = [];

        public int FirstIns { get; private set; }

        public override int CurrentVersion => current;

        public override void RecordFirstRun()
        {
            FirstIns++;
            // The base call stays in so that the tests can still check the record the controller
            // leaves behind.
            base.RecordFirstRun();
        }

        public override void ConvertData(int version) => Converted.Add(version);
    }
}
