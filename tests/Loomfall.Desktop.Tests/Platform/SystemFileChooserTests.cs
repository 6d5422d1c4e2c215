/*
 * Checks the parts of the Windows and macOS choosers that can be computed without showing a
 * dialog: strings, a marshalled record, process arguments and the list of choosers.
 * DesktopGalleryPicker.PicturePatterns feeds both systems, so a change to its entries or their
 * order alters the Windows filter and the macOS type list expected here. Expected values depend on
 * the host in places: the record's layout on the pointer size, the chooser list on the operating
 * system.
 */
using System.Runtime.InteropServices;
using Loomfall.Desktop.Platform;

namespace Loomfall.Desktop.Tests.Platform;

/// <summary>
/// How the Windows open dialog and the macOS open panel are asked for: what can be checked off their systems, the
/// dialog's filter and record, and the panel's script and its quoting.
/// </summary>
public sealed class SystemFileChooserTests
{
    [Fact]
    public void TheWindowsDialogsFilterOffersThePicturesOnlyInItsNullSeparatedForm()
    {
        // A null ends the label and another ends the pattern list; the last null closes the whole
        // list, which is how the dialog knows that no further pair follows.
        Assert.Equal(
            "Pictures (*.png;*.jpg;*.jpeg;*.webp;*.bmp;*.gif)\0*.png;*.jpg;*.jpeg;*.webp;*.bmp;*.gif\0\0",
            WindowsFileDialog.Filter("Pictures", DesktopGalleryPicker.PicturePatterns));
    }

    [Fact]
    public void TheWindowsDialogsRecordHasTheLayoutComdlg32Reads()
    {
        // OPENFILENAMEW is 152 bytes on 64-bit Windows (88 on 32-bit), with the file buffer at offset 48.
        int expected = IntPtr.Size == 8 ? 152 : 88;
        Assert.Equal(expected, Marshal.SizeOf<WindowsFileDialog.OpenFileName>());
        // Seven 4-byte fields precede File on 32-bit, hence 28. On 64-bit the pointers take 8
        // bytes and the leading size field is padded to 8, hence 48.
        Assert.Equal(IntPtr.Size == 8 ? 48 : 28, (int)Marshal.OffsetOf<WindowsFileDialog.OpenFileName>(nameof(WindowsFileDialog.OpenFileName.File)));
        Assert.Equal(IntPtr.Size == 8 ? 96 : 52, (int)Marshal.OffsetOf<WindowsFileDialog.OpenFileName>(nameof(WindowsFileDialog.OpenFileName.Flags)));
    }

    [Fact]
    public async Task OffWindowsTheWindowsDialogIsNotThereAndTheNextChooserIsAsked()
    {
        // The test passes on Windows without calling ChooseAsync, which could open a real dialog
        // there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        ChooserAnswer a = await new WindowsFileDialog().ChooseAsync("Loomfall", DesktopGalleryPicker.PicturePatterns, CancellationToken.None);
        Assert.Equal(ChooserOutcome.Unavailable, a.Outcome);
    }

    [Fact]
    public void TheMacPanelIsAskedForWithOneScriptArgumentOfThePictureTypes()
    {
        var psi = MacOpenPanel.StartInfo("Loomfall", DesktopGalleryPicker.PicturePatterns);
        Assert.Equal("/usr/bin/osascript", psi.FileName);
        // Process.Start throws when both Arguments and ArgumentList are filled, so the one must
        // stay empty while the other is used.
        Assert.Empty(psi.Arguments);
        Assert.Equal(
            ["-e", "POSIX path of (choose file with prompt \"Loomfall\" of type {\"png\", \"jpg\", \"jpeg\", \"webp\", \"bmp\", \"gif\"})"],
            psi.ArgumentList);
    }

    /// <summary>
    /// Quotes and backslashes gain a backslash and a line break becomes a space. In the fourth row
    /// an unescaped quote would close the AppleScript string and leave the rest to run as script.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("\" & (do shell script \"rm -rf ~\") & \"", "\"\\\" & (do shell script \\\"rm -rf ~\\\") & \\\"\"")]
    [InlineData("two\nlines", "\"two lines\"")]
    public void TextInThePanelsScriptCannotEndItsStringEarly(string text, string literal) =>
        Assert.Equal(literal, MacOpenPanel.Quote(text));

    [Fact]
    public void EachSystemAsksItsOwnChoosersInTurn()
    {
        // The lookup answers null to whatever it is asked, so the names compared depend on the
        // system alone. The comparison is ordered: on Linux the portal comes before zenity and
        // kdialog.
        string[] names = [.. FileChoosers.ForThisSystem(_ => null).Select(c => c.Name)];
        string[] expected = OperatingSystem.IsWindows() ? ["windows"] : OperatingSystem.IsMacOS() ? ["osascript"] : ["portal", "zenity", "kdialog"];
        Assert.Equal(expected, names);
    }
}
