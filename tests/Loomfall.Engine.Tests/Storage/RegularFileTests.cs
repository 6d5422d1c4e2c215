/*
 * Checks RegularFile.Read and KindOf against real entries in a temporary folder: plain files,
 * links, folders, pipes and devices. A refused read has null Data and a Problem text instead of
 * throwing, and Kind tells what was found there.
 */
using Loomfall.Engine.Storage;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Storage;

/// <summary>Only plain files are read, and only up to the reader's limit: nothing else can hold a reader up or fill the memory.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder dir = new("regular");

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData(FileShape.Missing, FileKind.Missing)]
    [InlineData(FileShape.Folder, FileKind.Directory)]
    [InlineData(FileShape.Fifo, FileKind.Fifo)]
    [InlineData(FileShape.EndlessLink, FileKind.Device)]
    [InlineData(FileShape.DanglingLink, FileKind.Missing)]
    [InlineData(FileShape.LinkToFolder, FileKind.Directory)]
    [InlineData(FileShape.Oversized, FileKind.Regular)]
    public void WhatIsNotAPlainFileWithinTheLimitIsRefusedAtOnceWithItsKind(FileShape shape, FileKind kind)
    {
        string path = dir.File("data.json");
        FileShapes.Make(path, shape);

        // Opening a pipe that has no writer can block, and an endless device has no end to reach,
        // so the read runs through Bounded.
        RegularFileRead read = FileShapes.Bounded(() => RegularFile.Read(path, 1 << 20));

        Assert.Null(read.Data);
        Assert.Equal(kind, read.Kind);
        Assert.Contains(path, read.Problem);
        Assert.Equal(shape == FileShape.Oversized ? FileKind.Regular : kind, RegularFile.KindOf(path));
    }

    [Fact]
    public void APlainFileAndALinkToOneAreReadWhole()
    {
        string path = dir.File("data.json");
        // The cast wraps at 256, so the bytes cycle through 0 to 255 and a lost or shifted stretch
        // would show. The limit passed below equals the length, which must still be accepted.
        byte[] content = [.. Enumerable.Range(0, 200_000).Select(i => (byte)i)];
        File.WriteAllBytes(path, content);
        File.CreateSymbolicLink(dir.File("link.json"), path);

        Assert.Equal(content, RegularFile.Read(path, content.Length).Data);
        Assert.Equal(content, RegularFile.Read(dir.File("link.json"), content.Length).Data);
        Assert.Equal(FileKind.SymbolicLink, RegularFile.KindOf(dir.File("link.json"), followLinks: false));
        // KindOf follows links unless told not to, so the same path reports its target's kind
        // here.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(dir.File("link.json")));
    }

    [Fact]
    public void AFileOneByteOverTheLimitIsRefused()
    {
        string path = dir.File("data.json");
        File.WriteAllBytes(path, new byte[1001]);

        RegularFileRead read = RegularFile.Read(path, 1000);

        Assert.Null(read.Data);
        Assert.Contains("larger than", read.Problem);
        // The limit is inclusive: 1001 bytes are refused at 1000 and read at 1001.
        Assert.NotNull(RegularFile.Read(path, 1001).Data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a\0b")]
    public void AnEmptyOrNulBearingPathNamesNoFile(string path)
    {
        RegularFileRead read = RegularFile.Read(path, 100);

        Assert.Null(read.Data);
        Assert.NotNull(read.Problem);
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(path));
    }
}
