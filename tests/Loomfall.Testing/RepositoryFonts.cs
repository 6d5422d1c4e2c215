using System.Runtime.InteropServices;

namespace Loomfall.Testing;

/// <summary>
/// The fonts committed in assets/fonts, copied beside the test assembly. <see cref="UseOnly"/> points
/// fontconfig (the system font manager Skia asks for fallbacks) at them alone, so a test that measures text
/// gets the same fonts on every machine, one without any font package included.
/// </summary>
public static partial class RepositoryFonts
{
    private static readonly object Gate = new();
    private static bool configured;

    /// <summary>The folder holding the copied fonts.</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "Fonts");

    public static string Latin => Path.Combine(Folder, "NotoSans-Regular.ttf");

    public static string LatinBold => Path.Combine(Folder, "NotoSans-Bold.ttf");

    public static string Arabic => Path.Combine(Folder, "NotoSansArabic-Regular.ttf");

    public static string Hebrew => Path.Combine(Folder, "NotoSansHebrew-Regular.ttf");

    public static string Devanagari => Path.Combine(Folder, "NotoSansDevanagari-Regular.ttf");

    public static string Thai => Path.Combine(Folder, "NotoSansThai-Regular.ttf");

    public static string Cjk => Path.Combine(Folder, "NotoSansCJKsc-Regular-Subset.otf");

    /// <summary>
    /// Makes the repository's fonts the only "system" fonts of this process (and of the processes it starts).
    /// Must run before anything asks Skia for a system font: fontconfig reads its configuration once.
    /// </summary>
    public static void UseOnly()
    {
        lock (Gate)
        {
            if (configured)
            {
                return;
            }

            if (!Directory.Exists(Folder))
            {
                throw new DirectoryNotFoundException($"the repository's fonts were not copied to {Folder}");
            }

            string cache = Path.Combine(Path.GetTempPath(), $"loomfall-test-fontcache-{Environment.UserName}");
            string config = Path.Combine(AppContext.BaseDirectory, "fonts.conf");
            File.WriteAllText(config, $"""
                <?xml version="1.0"?>
                <!DOCTYPE fontconfig SYSTEM "urn:fontconfig:fonts.dtd">
                <fontconfig>
                  <dir>{System.Security.SecurityElement.Escape(Folder)}</dir>
                  <cachedir>{System.Security.SecurityElement.Escape(cache)}</cachedir>
                  <match target="pattern">
                    <test qual="all" name="family" compare="not_eq"><string>sans-serif</string></test>
                    <test qual="all" name="family" compare="not_eq"><string>serif</string></test>
                    <test qual="all" name="family" compare="not_eq"><string>monospace</string></test>
                    <edit name="family" mode="append_last"><string>sans-serif</string></edit>
                  </match>
                  <alias><family>sans-serif</family><prefer><family>Noto Sans</family></prefer></alias>
                  <alias><family>serif</family><prefer><family>Noto Sans</family></prefer></alias>
                  <alias><family>monospace</family><prefer><family>Noto Sans</family></prefer></alias>
                </fontconfig>
                """);

            // fontconfig reads the native environment; .NET's own copy only reaches the processes it starts.
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", config);
            Environment.SetEnvironmentVariable("FONTCONFIG_PATH", AppContext.BaseDirectory);
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                _ = SetNativeEnvironment("FONTCONFIG_FILE", config, 1);
                _ = SetNativeEnvironment("FONTCONFIG_PATH", AppContext.BaseDirectory, 1);
            }

            configured = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}
