/*
 * Checks the packaging files in the repository and runs the Linux install script for real inside a
 * temporary home folder. The first tests read the desktop entry, the metainfo, the macOS plist and
 * the icon container, and compare them with each other, with the assets and with the program's
 * assembly name. The install tests build a fake published folder, run its install.sh through sh,
 * and then look at the files it left behind. Tool and Run both start a child process and return
 * its exit code with its combined output, which the assertions show on failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;
using Loomfall.Testing;
using SkiaSharp;

namespace Loomfall.Desktop.Tests.Packaging;

/// <summary>The menu entry, the AppStream data and the install script that travel with a Linux build.</summary>
public sealed class PackagingFilesTests
{
    /// <summary>
    /// Names the desktop entry, the metainfo file and the installed icons, and must also equal the
    /// metainfo id and the macOS bundle identifier, so changing it means renaming files as well.
    /// </summary>
    private const string AppId = "org.loomfall.game";

    private static string Linux(string file) => RepoFiles.Path("packaging", "linux", file);

    [Fact]
    public void EntryAndMetainfoPassTheFreedesktopValidators()
    {
        // Both validators come with .ci/run's packages; where they are missing there is nothing to ask.
        if (Tool("desktop-file-validate", Linux(AppId + ".desktop")) is { } entry)
        {
            Assert.True(entry.Code == 0, entry.Output);
        }

        if (Tool("appstreamcli", "validate", "--no-net", "--pedantic", Linux(AppId + ".metainfo.xml")) is { } meta)
        {
            Assert.True(meta.Code == 0, meta.Output);
        }
    }

    [Fact]
    public void MetainfoNamesThePropsVersionAndTheCommittedScreenshots()
    {
        XDocument doc = XDocument.Load(Linux(AppId + ".metainfo.xml"));
        Assert.Equal(AppId, doc.Root!.Element("id")!.Value);
        Assert.Equal(AppId + ".desktop", doc.Root.Element("launchable")!.Value);

        // Software centres show the first release as the current one.
        Assert.Equal(VersionSwitchTests.PropsVersion(), doc.Descendants("release").First().Attribute("version")!.Value);

        // Each screenshot must have an image element. A missing one becomes null here and fails in
        // the loop below.
        XElement[] images = [.. doc.Descendants("screenshot").Select(s => s.Element("image")!)];
        Assert.NotEmpty(images);
        foreach (XElement image in images)
        {
            // Only the last segment of the image address is used, so the check runs offline
            // against the committed file of the same name.
            string file = RepoFiles.Path("packaging", "screenshots", new Uri(image.Value).Segments[^1]);
            Assert.True(File.Exists(file), $"{image.Value} is not among packaging/screenshots");
            using var codec = SKCodec.Create(file);
            // The declared width and height must match the real picture; the codec reads them from
            // the file's header without decoding the pixels.
            Assert.Equal((int.Parse(image.Attribute("width")!.Value, CultureInfo.InvariantCulture), int.Parse(image.Attribute("height")!.Value, CultureInfo.InvariantCulture)), (codec.Info.Width, codec.Info.Height));
        }
    }

    [Fact]
    public void MacBundleNamesThePublishedExecutableAndCarriesEachIconSizeUnderItsType()
    {
        XElement dict = XDocument.Load(RepoFiles.Path("packaging", "macos", "Info.plist")).Root!.Element("dict")!;
        // A plist dict is a flat run of key and value siblings, so the value is the node right
        // after its key. Single makes a missing or repeated key fail, and the cast relies on the
        // next node being an element, so an XML comment between the two would break it.
        string Value(string key) => ((XElement)dict.Elements("key").Single(k => k.Value == key).NextNode!).Value;
        // Compares with the assembly's actual name, so renaming the desktop project without
        // updating the plist fails here.
        Assert.Equal(typeof(Loomfall.Desktop.Program).Assembly.GetName().Name, Value("CFBundleExecutable"));
        Assert.Equal(AppId, Value("CFBundleIdentifier"));
        Assert.Equal("@VERSION@", Value("CFBundleShortVersionString"));
        Assert.True(File.Exists(RepoFiles.Path("assets", "icon", Value("CFBundleIconFile") + ".icns")));

        // Pixel width expected for each icon type. Several types share a width, such as icp5 and
        // ic11 at 32, so the check has to go by type and not by size alone.
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16,
            ["icp5"] = 32,
            ["icp6"] = 48,
            ["ic07"] = 128,
            ["ic08"] = 256,
            ["ic09"] = 512,
            ["ic11"] = 32,
            ["ic12"] = 64,
            ["ic13"] = 256,
            ["ic14"] = 512,
        };
        byte[] icns = File.ReadAllBytes(RepoFiles.Path("assets", "icon", Value("CFBundleIconFile") + ".icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The header is four magic bytes and a big-endian length that counts the whole file,
        // header included.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new Dictionary<string, int>();
        // Entries start after the 8-byte header. Each has a 4-byte type and a 4-byte length that
        // includes those 8 bytes, so a length of 108 means 100 bytes of picture and the next entry
        // 108 bytes further on.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            using var bitmap = SKBitmap.Decode(icns.AsSpan(at + 8, length - 8));
            Assert.True(bitmap != null && bitmap.Width == bitmap.Height, $"{type} is not a square picture");
            found[type] = bitmap.Width;
            at += length;
        }

        // Both sides are sorted by type because the order of entries in the file doesn't matter; a
        // missing, extra or wrongly sized type does.
        Assert.Equal(expected.OrderBy(kv => kv.Key), found.OrderBy(kv => kv.Key));
    }

    [Fact]
    public void InstallQuotesTheProgramPathUpdatesInPlaceAndUninstallKeepsThePlayersData()
    {
        using var dir = new TempFolder();
        string published = FakePublishedBuild(dir.File("published"), marker: "first");
        // The home folder's name holds a space and characters that need escaping in an Exec line,
        // so a script that quotes carelessly fails here.
        string home = dir.File("a h\"o`m$e 100%");
        string data = System.IO.Path.Combine(home, ".local", "share");
        // The player's data is in place before the first install, so the last assertion covers the
        // install, the update and the uninstall.
        Directory.CreateDirectory(System.IO.Path.Combine(data, "Loomfall"));
        File.WriteAllText(System.IO.Path.Combine(data, "Loomfall", "prefs.json"), "{}");

        (int code, string output) = Install(published, home);
        Assert.True(code == 0, output);
        string lib = System.IO.Path.Combine(home, ".local", "lib", "loomfall");
        string entry = System.IO.Path.Combine(data, "applications", AppId + ".desktop");
        string exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));

        // The desktop entry format: the path in double quotes, \ " ` $ escaped with a backslash which the string
        // value then doubles, % doubled.
        string quoted = (lib + "/Loomfall.Desktop").Replace("\\", "\\\\\\\\").Replace("\"", "\\\\\"").Replace("`", "\\\\`").Replace("$", "\\\\$").Replace("%", "%%");
        // For the home used here, $ becomes two backslashes and $, and 100% becomes 100%%.
        // Backslashes are replaced first, or those added for the other characters would be doubled
        // again.
        Assert.Equal("Exec=\"" + quoted + "\"", exec);
        if (Tool("desktop-file-validate", entry) is { } validated)
        {
            Assert.True(validated.Code == 0, validated.Output);
        }

        // The command in .local/bin has to be a symbolic link to the program in lib; LinkTarget
        // would be null for a plain copy.
        Assert.Equal(System.IO.Path.Combine(lib, "Loomfall.Desktop"), new FileInfo(System.IO.Path.Combine(home, ".local", "bin", "loomfall")).LinkTarget);
        Assert.True(File.Exists(System.IO.Path.Combine(data, "icons", "hicolor", "48x48", "apps", AppId + ".png")));
        Assert.True(File.Exists(System.IO.Path.Combine(data, "metainfo", AppId + ".metainfo.xml")));

        // A newer build replaces the whole program folder: nothing of the old one lingers.
        string newer = FakePublishedBuild(dir.File("newer"), marker: "second");
        // Without this file in the newer build, a copy found in lib afterwards could only be left
        // over from the first install.
        File.Delete(System.IO.Path.Combine(newer, "old-only.dll"));
        (code, output) = Install(newer, home);
        Assert.True(code == 0, output);
        Assert.Equal("second", File.ReadAllText(System.IO.Path.Combine(lib, "Data", "marker")));
        Assert.False(File.Exists(System.IO.Path.Combine(lib, "old-only.dll")));

        (code, output) = Run(System.IO.Path.Combine(lib, "install.sh"), home, "--uninstall");
        Assert.True(code == 0, output);
        // The uninstall ran from the copy of install.sh inside lib, so the script has to remove
        // the very folder it was started from.
        Assert.False(Directory.Exists(lib));
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(System.IO.Path.Combine(home, ".local", "bin", "loomfall")));
        Assert.False(File.Exists(System.IO.Path.Combine(data, "icons", "hicolor", "48x48", "apps", AppId + ".png")));
        Assert.Equal("{}", File.ReadAllText(System.IO.Path.Combine(data, "Loomfall", "prefs.json")));
    }

    [Fact]
    public void InstallRefusesAFolderWithoutTheProgram()
    {
        using var dir = new TempFolder();
        string published = FakePublishedBuild(dir.File("published"), marker: "x");
        File.Delete(System.IO.Path.Combine(published, "Loomfall.Desktop"));
        (int code, string output) = Install(published, dir.File("home"));
        // A refusal has its own exit code and message, and must come before anything is written to
        // the home folder.
        Assert.Equal(2, code);
        Assert.Contains("does not hold a published Loomfall", output);
        Assert.False(Directory.Exists(System.IO.Path.Combine(dir.File("home"), ".local", "lib", "loomfall")));
    }

    // The layout the Linux publish profile writes, with a stand-in for the executable.
    private static string FakePublishedBuild(string root, string marker)
    {
        Directory.CreateDirectory(System.IO.Path.Combine(root, "Data"));
        // The marker's text tells two builds apart once installed.
        File.WriteAllText(System.IO.Path.Combine(root, "Data", "marker"), marker);
        File.WriteAllText(System.IO.Path.Combine(root, "old-only.dll"), "");
        string exe = System.IO.Path.Combine(root, "Loomfall.Desktop");
        File.WriteAllText(exe, "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows())
        {
            // The script may test for an executable program, and a newly written file has no
            // execute permission.
            File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        File.Copy(Linux("install.sh"), System.IO.Path.Combine(root, "install.sh"));
        Directory.CreateDirectory(System.IO.Path.Combine(root, "share", "applications"));
        Directory.CreateDirectory(System.IO.Path.Combine(root, "share", "metainfo"));
        File.Copy(Linux(AppId + ".desktop"), System.IO.Path.Combine(root, "share", "applications", AppId + ".desktop"));
        File.Copy(Linux(AppId + ".metainfo.xml"), System.IO.Path.Combine(root, "share", "metainfo", AppId + ".metainfo.xml"));
        foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            string folder = System.IO.Path.Combine(root, "share", "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            File.Copy(RepoFiles.Path("assets", "icon", $"loomfall-{size}.png"), System.IO.Path.Combine(folder, AppId + ".png"));
        }

        return root;
    }

    /// <summary>
    /// Runs the copy of the script inside the published folder, since the script installs the build
    /// it lies in.
    /// </summary>
    private static (int Code, string Output) Install(string published, string home) =>
        Run(System.IO.Path.Combine(published, "install.sh"), home);

    private static (int Code, string Output) Run(string script, string home, params string[] args)
    {
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // HOME points the script at the test's folder. An XDG_DATA_HOME inherited from the
        // developer's session could name a folder outside it, so it is removed.
        psi.Environment["HOME"] = home;
        psi.Environment.Remove("XDG_DATA_HOME");
        using Process p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang once the child fills the pipe nobody is
        // reading.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    // A tool's exit code and output, or null when it is not installed.
    private static (int Code, string Output)? Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        try
        {
            using Process p = Process.Start(psi)!;
            Task<string> err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output + err.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program can't be started, so callers skip their
            // check instead of failing.
            return null;
        }
    }
}
