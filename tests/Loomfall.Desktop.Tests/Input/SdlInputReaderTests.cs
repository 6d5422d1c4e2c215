/*
 * Drives the SDL input reader with hand-built event bytes and checks what comes out of the
 * engine's input system, with no window or SDL library involved. Scene wires a stage, its
 * InputSystem, a recording target and a key list together; the byte builders make one event each.
 * A test passes events to the reader, calls stage.Step() and only then compares the recorded
 * strings, so both content and order count. Pointer events end up in the target's list and keys in
 * the other, so order is checked within each list but not between them. A last theory checks how
 * key names typed as text are normalised.
 */
using System.Buffers.Binary;
using System.Numerics;
using Loomfall.Desktop.Input;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Desktop.Tests.Input;

/// <summary>SDL's events, laid out as SDL lays them out, reach the stage's input system one by one and in order.</summary>
public sealed class SdlInputReaderTests
{
    /// <summary>
    /// SDL's key release type, used by Key when down is false. Releases are sent so the tests can
    /// show that they add nothing to the key list.
    /// </summary>
    private const int SdlKeyUp = 0x301;

    /// <summary>
    /// Writes each callback as a short string in call order, so one list comparison catches
    /// missing, extra and swapped events alike. It has no handler for plain movement, so motion
    /// without a held button leaves no trace.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IScrollHandler
    {
        public List<string> Seen { get; } = [];

        public void OnPointerDown(PointerEventData d) => Seen.Add($"down {d.Position.X},{d.Position.Y}");

        public void OnPointerUp(PointerEventData d) => Seen.Add($"up {d.Position.X},{d.Position.Y}");

        public void OnPointerClick(PointerEventData d) => Seen.Add("click");

        public void OnDrag(PointerEventData d) => Seen.Add($"drag {d.Position.X},{d.Position.Y}");

        public void OnScroll(PointerEventData d) => Seen.Add($"scroll {d.ScrollDelta}");
    }

    /// <summary>A 400x300 window whose centre 200x100 is a target that records what reaches it (canvas origin at the centre, y up).</summary>
    private static (Stage Stage, SdlInputReader Reader, Recorder Target, List<string> Keys) Scene()
    {
        var stage = new Stage(new ManualClock(1f / 60f), new Vector2(400, 300));
        InputSystem input = stage.GetService<InputSystem>()!;
        Node n = stage.Root.CreateChild("Target");
        // Centred in the 400x300 window, the target covers window x 100 to 300 and y 100 to 200.
        // Window points become canvas points by subtracting the centre and flipping y: (210, 140)
        // gives 210 - 200 = 10 and 150 - 140 = 10.
        n.Size = new Vector2(200, 100);
        n.AddComponent(new Image());
        Recorder target = n.AddComponent(new Recorder());
        var keys = new List<string>();
        // Back is a separate event from KeyPressed, yet both write to one list, so their relative
        // order can be checked.
        input.KeyPressed += k => keys.Add("key " + k);
        input.BackPressed += () => keys.Add("back");
        return (stage, new SdlInputReader(input, () => stage.ScreenSize), target, keys);
    }

    /// <summary>
    /// A zeroed event of full size with only the type set, in its first four bytes; the other
    /// builders fill in their fields at SDL's offsets.
    /// </summary>
    private static byte[] Event(uint type)
    {
        byte[] e = new byte[SdlInputReader.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        return e;
    }

    /// <summary>
    /// The button number sits at byte 16, the pressed state at 17, and window x and y at 20 and 24
    /// with y pointing down.
    /// </summary>
    private static byte[] Button(bool down, int x, int y, byte button = SdlInputReader.LeftButton)
    {
        byte[] e = Event(down ? SdlInputReader.MouseButtonDown : SdlInputReader.MouseButtonUp);
        e[16] = button;
        e[17] = down ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), y);
        return e;
    }

    private static byte[] Motion(int x, int y)
    {
        byte[] e = Event(SdlInputReader.MouseMotion);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), y);
        return e;
    }

    private static byte[] Wheel(int y)
    {
        byte[] e = Event(SdlInputReader.MouseWheel);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), y);
        return e;
    }

    /// <summary>
    /// State and repeat flag are bytes 12 and 13, the keycode is at 20 and the modifier bits at 24.
    /// A held key is sent as further down events with repeat set.
    /// </summary>
    private static byte[] Key(int keycode, bool repeat = false, bool down = true, ushort modifiers = 0)
    {
        byte[] e = Event(down ? SdlInputReader.KeyDown : SdlKeyUp);
        e[12] = down ? (byte)1 : (byte)0;
        e[13] = repeat ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), keycode);
        BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(24), modifiers);
        return e;
    }

    [Fact]
    public void ShortcutsArriveWithTheirModifiersAndEscapeStaysTheBackKey()
    {
        (Stage stage, SdlInputReader reader, _, List<string> keys) = Scene();
        reader.Handle(Key('z', modifiers: 0x0040));          // left Ctrl
        reader.Handle(Key('z', modifiers: 0x0800));          // right GUI (Command)
        reader.Handle(Key(13, modifiers: 0x0100));           // left Alt + Enter
        reader.Handle(Key(9, modifiers: 0x0002));            // right Shift + Tab
        // SDL keycodes for keys without a character are the scancode with bit 30 set, here
        // scancode 68.
        reader.Handle(Key((1 << 30) | 68));                  // F11
        reader.Handle(Key('h', modifiers: 0x2000 | 0x1000)); // Caps Lock and Num Lock are no modifiers
        reader.Handle(Key(27, modifiers: 0x0001));           // Shift + Escape
        reader.Handle(Key('z', modifiers: 0x0041 | 0x0200)); // Ctrl, Alt and Shift, named in one order
        stage.Step();
        Assert.Equal(["key Ctrl+Z", "key Ctrl+Z", "key Alt+Enter", "key Shift+Tab", "key F11", "key H", "back", "key Ctrl+Alt+Shift+Z"], keys);
    }

    [Fact]
    public void HeldArrowsUndoAndRedoRepeatAndEveryOtherHeldKeyCountsOnce()
    {
        (Stage stage, SdlInputReader reader, _, List<string> keys) = Scene();
        // Every entry sends one press, two repeats and a release. Repeating keys must therefore
        // give three entries and the rest one, which is why Z appears both with Ctrl (three) and
        // alone (one).
        foreach ((int code, ushort mods) in (ReadOnlySpan<(int, ushort)>)[((1 << 30) | 79, 0), ('z', 0x0040), ('y', 0x0080), ('z', 0x0041), (13, 0), ('h', 0), ('z', 0)])
        {
            reader.Handle(Key(code, modifiers: mods));
            reader.Handle(Key(code, repeat: true, modifiers: mods));
            reader.Handle(Key(code, repeat: true, modifiers: mods));
            reader.Handle(Key(code, down: false, modifiers: mods));
        }

        stage.Step();
        string[] Thrice(string k) => [k, k, k];
        Assert.Equal([.. Thrice("key Right"), .. Thrice("key Ctrl+Z"), .. Thrice("key Ctrl+Y"), .. Thrice("key Ctrl+Shift+Z"), "key Enter", "key H", "key Z"], keys);
    }

    [Fact]
    public void APressAndItsReleaseInsideOneFrameAreATap()
    {
        (Stage stage, SdlInputReader reader, Recorder target, _) = Scene();
        reader.Handle(Button(down: true, 210, 140));
        reader.Handle(Button(down: false, 210, 140));
        stage.Step();
        Assert.Equal(["down 10,10", "up 10,10", "click"], target.Seen);
    }

    [Fact]
    public void EveryEventOfAFrameArrivesInOrder()
    {
        (Stage stage, SdlInputReader reader, Recorder target, List<string> keys) = Scene();
        reader.Handle(Motion(200, 150));
        reader.Handle(Button(down: true, 200, 150));
        reader.Handle(Motion(220, 150));
        reader.Handle(Motion(240, 160));
        reader.Handle(Wheel(-2));
        reader.Handle(Button(down: false, 240, 160));
        reader.Handle(Key('q'));
        reader.Handle(Key('q', repeat: true));
        reader.Handle(Key('q', down: false));
        reader.Handle(Key(27));
        reader.Handle(Button(down: true, 240, 160, SdlInputReader.BackButton));
        reader.Handle(Key((1 << 30) | 80));
        reader.Handle(Key(13));
        stage.Step();
        // The first motion comes before the press and records nothing. The wheel's -2 arrives as
        // 2, between the drags and the release, and a release after dragging gives no click.
        Assert.Equal(["down 0,0", "drag 20,0", "drag 40,-10", "scroll 2", "up 40,-10"], target.Seen);
        Assert.Equal(["key Q", "back", "back", "key Left", "key Enter"], keys);
    }

    [Fact]
    public void OtherButtonsAndPressesOutsideTheWindowAreNotThePointerAndFocusLossEndsAPress()
    {
        (Stage stage, SdlInputReader reader, Recorder target, _) = Scene();
        reader.Handle(Button(down: true, 200, 150, button: 3));
        reader.Handle(Button(down: false, 200, 150, button: 3));
        // x 500 is beyond the 400-wide window, so the press is ignored, and the release that
        // follows inside the target must not count as an up either.
        reader.Handle(Button(down: true, 500, 150));
        reader.Handle(Button(down: false, 200, 150));
        reader.Handle(new byte[8]);
        stage.Step();
        Assert.Empty(target.Seen);

        reader.Handle(Button(down: true, 200, 150));
        // Cancelling ends the press at its last position with an up but no click; the real release
        // afterwards must not add a second up.
        reader.Cancel();
        reader.Handle(Button(down: false, 200, 150));
        stage.Step();
        Assert.Equal(["down 0,0", "up 0,0"], target.Seen);
    }

    /// <summary>
    /// Modifiers come out in the order Ctrl, Alt, Shift whatever order was typed, and Cmd becomes
    /// Ctrl. A repeated modifier, a missing key or an unsupported key gives null for the whole
    /// name.
    /// </summary>
    [Theory]
    [InlineData("escape", "Escape")]
    [InlineData("ESC", "Escape")]
    [InlineData("return", "Enter")]
    [InlineData("space", "Space")]
    [InlineData("arrowleft", "Left")]
    [InlineData("down", "Down")]
    [InlineData("z", "Z")]
    [InlineData("7", "7")]
    [InlineData("F1", null)]
    [InlineData("f11", "F11")]
    [InlineData("ctrl+z", "Ctrl+Z")]
    [InlineData("Cmd+Z", "Ctrl+Z")]
    [InlineData("alt+return", "Alt+Enter")]
    [InlineData("shift+ctrl+tab", "Ctrl+Shift+Tab")]
    [InlineData("ctrl+ctrl+z", null)]
    [InlineData("ctrl+", null)]
    [InlineData("ctrl+f1", null)]
    [InlineData("", null)]
    [InlineData("ä", null)]
    public void KeyNamesAreNormalised(string given, string? expected) => Assert.Equal(expected, KeyNames.Normalize(given));
}
