/*
 * Plants damaged background and card back files in the data folder of a fresh fixture, then starts
 * the game and checks what it shows, logs, restores and sets aside. The files must be in place
 * before ToPlay, because the start is what reads them. One valid PNG, encoded once, is the source
 * of the good copies and of the cut, oversized and mutated ones. Without a good .bak copy the game
 * has to fall back on its own pictures; with one it has to bring the player's picture back.
 */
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
    /// <summary>
    /// Shared by all the tests, so it must not be changed in place; Huge works on a clone.
    /// </summary>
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
            // A folder under the picture's name has no bytes to write, so it is handled apart from
            // the other cases.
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
        // Seven cards in each row show that the deal was completed in spite of the bad files.
        Assert.All(f.Game.Rows, r => Assert.Equal(7, r.Cards.Count));
    }

    public static TheoryData<string> Shapes => ["missing", "not a picture", "cut short", "folder", "named pipe", "link to /dev/zero", "oversized"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ADamagedOwnPictureIsReadFromItsPreviousCopyAndPutBack(string damage)
    {
        using var f = new GameFixture(launches: 1);
        string bg = Path.Combine(f.PersistentPath, UserPictures.BackgroundFile);
        string cb = Path.Combine(f.PersistentPath, UserPictures.CardBackFile);
        foreach (string path in new[] { bg, cb })
        {
            // Only the main file is spoiled; the copy beside it stays whole and is what the game
            // must recover from.
            File.WriteAllBytes(path + ".bak", Png);
            Spoil(path, damage);
        }

        f.ToPlay();

        // Indexes start at zero, so the built-in count is the first index after the built-in
        // backgrounds.
        Assert.Equal(UserPictures.BackgroundFile, f.Host.Resources.GetBackgroundSprite(Loomfall.Themes.ResourceManager.BuiltInBackgroundCount, landscape: false)?.Name);
        Assert.Contains(f.Host.Resources.CardBackCount > 0 ? Enumerable.Range(0, f.Host.Resources.CardBackCount).Select(i => f.Host.Resources.GetCardBack(i)?.Name) : [], n => n == UserPictures.CardBackFile);
        Assert.Equal(Png, File.ReadAllBytes(bg));
        Assert.Equal(Png, File.ReadAllBytes(cb));
        // A missing file leaves nothing to set aside, so 0 is expected; every other damage leaves
        // one entry for each of the two pictures.
        Assert.Equal(damage == "missing" ? 0 : 2, Directory.GetFileSystemEntries(f.PersistentPath, "userdefined*" + Loomfall.Engine.Storage.AtomicFileWriter.DamagedMarker + "*").Length);
        Assert.Null(f.Host.UI.CurrentMessage);
    }

    [Fact]
    public void AnOwnPictureLostWithItsCopyIsToldAndBothCopiesStayAside()
    {
        using var f = new GameFixture(launches: 1, setup: d => d.SettingBackground = 5);
        string bg = Path.Combine(f.PersistentPath, UserPictures.BackgroundFile);
        // Both copies end inside the PNG header chunk, at different lengths, so neither can be
        // recovered and both must be set aside.
        File.WriteAllBytes(bg, Png[..30]);
        File.WriteAllBytes(bg + ".bak", Png[..25]);

        f.ToPlay();

        Assert.Equal("Your own picture could not be read; the default one is shown. The damaged files were kept aside in the data folder.", f.Host.UI.CurrentMessage);
        Assert.Equal(2, Directory.GetFiles(f.PersistentPath, "userdefined*" + Loomfall.Engine.Storage.AtomicFileWriter.DamagedMarker + "*").Length);
        Assert.False(File.Exists(bg));
    }

    [Fact]
    public void DamagedPictureFilesNeverStopTheStart()
    {
        // A mutation may still be a readable picture, so the test asks only that play begins and
        // does not expect a logged error. The errors serve as the failure text.
        HostileInput.Mutated(Png).Sample(bytes =>
        {
            using var f = new GameFixture(launches: 1);
            File.WriteAllBytes(Path.Combine(f.PersistentPath, UserPictures.BackgroundFile), bytes);
            File.WriteAllBytes(Path.Combine(f.PersistentPath, UserPictures.CardBackFile), bytes);
            Assert.True(f.Host.StepUntilState(GameState.Playing), string.Join(" | ", f.LogSink.Errors));
        }, iter: PropertyRuns.Cases(10), threads: 1);
    }

    /// <summary>
    /// The two content damages are written here and the rest are made by FileShapes. A name that no
    /// arm lists becomes an oversized file, so a new case needs its own arm.
    /// </summary>
    private static void Spoil(string path, string damage)
    {
        switch (damage)
        {
            case "not a picture":
                File.WriteAllText(path, "GIF? no, text");
                break;
            case "cut short":
                // Twenty bytes reach just past the width field (bytes 16 to 19) and stop before
                // the height.
                File.WriteAllBytes(path, Png[..20]);
                break;
            default:
                FileShapes.Make(path, damage switch
                {
                    "missing" => FileShape.Missing,
                    "folder" => FileShape.Folder,
                    "named pipe" => FileShape.Fifo,
                    "link to /dev/zero" => FileShape.EndlessLink,
                    _ => FileShape.Oversized,
                });
                break;
        }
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
        // In a PNG the width sits at byte 16 and the height at byte 20, both big-endian.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100_000);
        // The header's CRC-32 is worked out again over the chunk type and its data, 17 bytes from
        // 12 to 28, and stored at 29. Without this the file would already be wrong by its
        // checksum, and the claimed size would not be what is tested.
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
