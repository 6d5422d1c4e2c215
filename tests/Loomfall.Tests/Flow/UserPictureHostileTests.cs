using System.Buffers.Binary;
using CsCheck;
using Loomfall.Engine.Imaging;
using Loomfall.Flow;
using Loomfall.Testing;
using Loomfall.Tests.Scenario;
using Loomfall.Themes;

namespace Loomfall.Tests.Flow;

/// <summary>
/// The player's own background and card back are files anyone can replace: whatever they hold, the game starts,
/// plays with its own pictures instead, and logs why.
/// </summary>
public sealed class UserPictureHostileTests
{
    private static readonly byte[] Png = MakePng();

    public static TheoryData<string> Damages => ["empty", "not a picture", "cut short", "huge", "folder"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ABadPictureFileIsPassedOverWithALoggedReason(string damage)
    {
        using var f = new GameFixture(launches: 1);
        foreach (string name in new[] { UserPictures.BackgroundFile, UserPictures.CardBackFile })
        {
            string path = Path.Combine(f.PersistentPath, name);
            if (damage == "folder")
            {
                Directory.CreateDirectory(path);
            }
            else
            {
                File.WriteAllBytes(path, damage switch
                {
                    "empty" => [],
                    "not a picture" => "GIF? no, text"u8.ToArray(),
                    "cut short" => Png[..20],
                    _ => Huge(),
                });
            }
        }

        f.ToPlay();

        Assert.Contains(f.LogSink.Errors, e => e.Contains(UserPictures.BackgroundFile, StringComparison.Ordinal));
        Assert.Contains(f.LogSink.Errors, e => e.Contains(UserPictures.CardBackFile, StringComparison.Ordinal));
        Assert.All(f.Game.Rows, r => Assert.Equal(7, r.Cards.Count));
    }

    [Fact]
    public void DamagedPictureFilesNeverStopTheStart()
    {
        HostileInput.Mutated(Png).Sample(bytes =>
        {
            using var f = new GameFixture(launches: 1);
            File.WriteAllBytes(Path.Combine(f.PersistentPath, UserPictures.BackgroundFile), bytes);
            File.WriteAllBytes(Path.Combine(f.PersistentPath, UserPictures.CardBackFile), bytes);
            Assert.True(f.Host.StepUntilState(GameState.Playing), string.Join(" | ", f.LogSink.Errors));
        }, iter: PropertyRuns.Cases(10), threads: 1);
    }

    private static byte[] MakePng()
    {
        using var p = new Picture(30, 50);
        p.Fill(new Rgba32(30, 90, 160));
        return p.EncodePng();
    }

    /// <summary>A PNG whose header claims 100,000 × 100,000 pixels.</summary>
    private static byte[] Huge()
    {
        byte[] png = (byte[])Png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100_000);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in png.AsSpan(12, 17))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), ~crc);
        return png;
    }
}
