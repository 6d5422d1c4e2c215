/*
 * Copies text to the system clipboard through an SDL function looked up at run time; a missing
 * function or a refusal by SDL is logged and answered with false.
 */
using System.Text;
using Loomfall.Desktop.Input;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;

namespace Loomfall.Desktop.Platform;

/// <summary>The clipboard through the SDL library MonoGame runs on (its video part is up while the window is).</summary>
public sealed unsafe class SdlClipboard : IClipboard
{
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        IntPtr set = SdlLibrary.Export("SDL_SetClipboardText");
        if (set == IntPtr.Zero)
        {
            Log.Error("clipboard: SDL_SetClipboardText is missing; nothing copied");
            return false;
        }

        // The one extra byte stays zero and ends the C string: "é" takes 2 bytes, so the array has
        // 3.
        byte[] utf8 = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, utf8);
        fixed (byte* p = utf8)
        {
            if (((delegate* unmanaged<byte*, int>)set)(p) != 0)
            {
                Log.Error("clipboard: SDL refused the text");
                return false;
            }
        }

        return true;
    }
}
