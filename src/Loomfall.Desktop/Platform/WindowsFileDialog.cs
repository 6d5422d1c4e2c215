using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// Windows's common open dialog (<c>GetOpenFileNameW</c> of comdlg32), shown on a thread of its own in the single-threaded
/// apartment the dialog needs, with the picture patterns as its only filter. The dialog lives in the game's own process,
/// so it can never outlive the game; a request given up is answered as cancelled at once and the dialog's late answer
/// is dropped.
/// </summary>
public sealed partial class WindowsFileDialog : IFileChooser
{
    // OFN_FILEMUSTEXIST | OFN_PATHMUSTEXIST | OFN_NOCHANGEDIR | OFN_EXPLORER | OFN_HIDEREADONLY
    public const uint Flags = 0x1000 | 0x800 | 0x8 | 0x80000 | 0x4;

    /// <summary>Characters the chosen path may have (a long path on current Windows).</summary>
    public const int PathCapacity = 32768;

    public string Name => "windows";

    /// <summary>The dialog's filter: "NAME (PATTERNS)", the patterns joined by ';', each part ended by a NUL and the list by another.</summary>
    public static string Filter(string name, IReadOnlyList<string> patterns)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(patterns);
        string joined = string.Join(';', patterns);
        return name + " (" + joined + ")\0" + joined + "\0\0";
    }

    public Task<ChooserAnswer> ChooseAsync(string title, IReadOnlyList<string> patterns, CancellationToken giveUp)
    {
        if (!OperatingSystem.IsWindows())
        {
            return Task.FromResult(ChooserAnswer.Unavailable());
        }

        var answer = new TaskCompletionSource<ChooserAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        CancellationTokenRegistration stop = giveUp.Register(() => answer.TrySetResult(ChooserAnswer.Cancelled()));
        var thread = new Thread(() =>
        {
            try
            {
                answer.TrySetResult(Show(title, Filter("Pictures", patterns)));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or OutOfMemoryException)
            {
                answer.TrySetResult(ChooserAnswer.Unavailable("the Windows open dialog could not be shown: " + e.Message));
            }
            finally
            {
                stop.Dispose();
            }
        })
        {
            IsBackground = true,
            Name = "open dialog",
        };
        thread.SetApartmentState(ApartmentState.STA);
        thread.Start();
        return answer.Task;
    }

    private static unsafe ChooserAnswer Show(string title, string filter)
    {
        char* file = (char*)NativeMemory.AllocZeroed(PathCapacity, sizeof(char));
        try
        {
            fixed (char* f = filter)
            fixed (char* t = title)
            {
                var ofn = new OpenFileName
                {
                    StructSize = (uint)sizeof(OpenFileName),
                    Filter = f,
                    FilterIndex = 1,
                    File = file,
                    MaxFile = PathCapacity,
                    Title = t,
                    Flags = Flags,
                };
                if (GetOpenFileName(&ofn))
                {
                    return ChooserAnswer.Chosen(new string(file));
                }

                uint error = CommDlgExtendedError();
                if (error != 0)
                {
                    return ChooserAnswer.Unavailable("the Windows open dialog failed with " + error.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                return ChooserAnswer.Cancelled();
            }
        }
        finally
        {
            NativeMemory.Free(file);
        }
    }

    [LibraryImport("comdlg32.dll", EntryPoint = "GetOpenFileNameW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool GetOpenFileName(OpenFileName* ofn);

    [LibraryImport("comdlg32.dll")]
    private static partial uint CommDlgExtendedError();

    /// <summary>OPENFILENAMEW, field for field.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal unsafe struct OpenFileName
    {
        public uint StructSize;
        public nint Owner;
        public nint Instance;
        public char* Filter;
        public char* CustomFilter;
        public uint MaxCustomFilter;
        public uint FilterIndex;
        public char* File;
        public uint MaxFile;
        public char* FileTitle;
        public uint MaxFileTitle;
        public char* InitialDir;
        public char* Title;
        public uint Flags;
        public ushort FileOffset;
        public ushort FileExtension;
        public char* DefaultExtension;
        public nint CustomData;
        public nint Hook;
        public char* TemplateName;
        public nint Reserved;
        public uint ReservedNumber;
        public uint FlagsEx;
    }
}
