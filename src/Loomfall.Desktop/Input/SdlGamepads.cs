using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;

namespace Loomfall.Desktop.Input;

/// <summary>
/// Game controllers, through SDL's controller layer: every pad SDL knows a mapping for is opened when it is there at
/// the start or plugged in later, and let go when it is pulled out; a joystick without a mapping is left alone. Their
/// buttons and left stick reach the input system as the keys they stand for (<see cref="PadButtons"/>, <see
/// cref="PadStick"/>), so a pad plays wherever the keyboard does; held arrows and undo repeat as held keys do
/// (<see cref="HeldKeyRepeat"/>). Events come from the reader's event watch (<see cref="Handle"/>); devices are opened
/// and closed in the frame, outside SDL's event dispatch.
/// </summary>
public sealed unsafe class SdlGamepads : IDisposable
{
    internal const uint JoyDeviceAdded = 0x605;
    internal const uint JoyDeviceRemoved = 0x606;
    internal const uint AxisMotion = 0x650;
    internal const uint ButtonDown = 0x651;
    internal const uint ButtonUp = 0x652;
    internal const uint DeviceAdded = 0x653;
    internal const uint DeviceRemoved = 0x654;
    internal const uint DeviceRemapped = 0x655;
    internal const byte LeftX = 0;
    internal const byte LeftY = 1;

    /// <summary>SDL_INIT_JOYSTICK | SDL_INIT_GAMECONTROLLER.</summary>
    private const uint Subsystems = 0x0200 | 0x2000;

    /// <summary>The input number the stick's repeats are held under (buttons use their own numbers).</summary>
    private const int StickInput = -1;

    private readonly InputSystem input;
    private readonly HeldKeyRepeat repeat;
    private readonly Func<double> now;
    private readonly Dictionary<int, Pad> pads = [];
    private readonly HashSet<int> ignored = [];
    private readonly Api api;
    private bool started;
    private bool rescan = true;

    private SdlGamepads(InputSystem input, KeyRepeatRate rate, Func<double> now, Api api)
    {
        this.input = input;
        repeat = new HeldKeyRepeat(rate);
        this.now = now;
        this.api = api;
    }

    /// <summary>Pads open now, by SDL's instance number.</summary>
    public IReadOnlyCollection<int> Open => pads.Keys;

    /// <summary>Joysticks seen that have no controller mapping (left alone).</summary>
    public int Ignored => ignored.Count;

    /// <summary>
    /// Starts SDL's controller layer and hooks the pads into the stage's frames; null (logged) where SDL has no
    /// controller support, and the game plays on without pads.
    /// </summary>
    public static SdlGamepads? Start(Stage stage, KeyRepeatRate rate)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (Api.Load() is not Api api)
        {
            Log.Error("input: SDL's game controller calls are missing; controllers are not read");
            return null;
        }

        if (api.InitSubSystem(Subsystems) != 0)
        {
            Log.Error("input: SDL's game controllers could not start: " + api.Error());
            return null;
        }

        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"input: controllers read; a held arrow or undo repeats after {rate.Delay.TotalMilliseconds:0} ms every {rate.Interval.TotalMilliseconds:0} ms"));
        var clock = Stopwatch.StartNew();
        var pads = new SdlGamepads(stage.GetService<InputSystem>()!, rate, () => clock.Elapsed.TotalSeconds, api) { started = true };

        // After the input phase's delivery: what the frame's watch noted (a pad plugged in, a held button's repeat) is
        // taken up here and delivered in the next frame, which the loop is told to wake for.
        stage.AddHook(FramePhase.Input, _ =>
        {
            pads.Update();
            stage.WakeWithin(pads.repeat.SecondsUntilDue(pads.now()));
        });
        return pads;
    }

    /// <summary>One SDL event from the watch; anything that is not a controller's is ignored.</summary>
    internal void Handle(uint type, ReadOnlySpan<byte> e)
    {
        int which = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
        switch (type)
        {
            case JoyDeviceAdded:
            case DeviceAdded:
                rescan = true;
                break;
            case JoyDeviceRemoved:
            case DeviceRemoved:
                if (pads.TryGetValue(which, out Pad? gone))
                {
                    gone.Removed = true;
                    repeat.ReleasePad(which);
                    rescan = true;
                }

                break;
            case ButtonDown:
            case ButtonUp:
                if (Live(which) != null)
                {
                    Button(which, e[12], type == ButtonDown);
                }

                break;
            case AxisMotion:
                if (Live(which) is Pad pad && e[12] is LeftX or LeftY)
                {
                    int value = BinaryPrimitives.ReadInt16LittleEndian(e[16..]);
                    if (e[12] == LeftX ? pad.Stick.SetX(value) : pad.Stick.SetY(value))
                    {
                        if (pad.Stick.Direction is string arrow)
                        {
                            Press(which, StickInput, arrow);
                        }
                        else
                        {
                            repeat.Release(which, StickInput);
                        }
                    }
                }

                break;
        }
    }

    /// <summary>The window lost the focus: SDL sends no release of what is held now, so nothing held repeats on.</summary>
    public void Cancel() => repeat.Stop();

    /// <summary>Once a frame: takes up pads plugged in, lets go of pads pulled out, sends a held input's repeat.</summary>
    internal void Update()
    {
        if (rescan)
        {
            rescan = false;
            Rescan();
        }

        if (repeat.Due(now()) is string key)
        {
            Send(key);
        }
    }

    public void Dispose()
    {
        foreach (Pad p in pads.Values)
        {
            api.Close(p.Handle);
        }

        pads.Clear();
        if (started)
        {
            started = false;
            api.QuitSubSystem(Subsystems);
        }
    }

    private Pad? Live(int which) => pads.TryGetValue(which, out Pad? p) && !p.Removed ? p : null;

    private void Button(int which, byte button, bool down)
    {
        if (PadButtons.KeyOf(button) is not string key)
        {
            return;
        }

        if (down)
        {
            Press(which, button, key);
        }
        else
        {
            repeat.Release(which, button);
        }
    }

    private void Press(int which, int source, string key)
    {
        Send(key);
        repeat.Press(which, source, key, now());
    }

    private void Send(string key)
    {
        if (key == KeyNames.Escape)
        {
            input.Back();
        }
        else
        {
            input.Key(key);
        }
    }

    private void Rescan()
    {
        foreach ((int id, Pad p) in pads.Where(kv => kv.Value.Removed).ToArray())
        {
            api.Close(p.Handle);
            pads.Remove(id);
            Log.Info($"input: controller {id} ({p.Name}) let go");
        }

        int count = api.NumJoysticks();
        for (int i = 0; i < count; i++)
        {
            int id = api.InstanceOf(i);
            if (id < 0 || pads.ContainsKey(id) || ignored.Contains(id))
            {
                continue;
            }

            if (!api.IsGameController(i))
            {
                ignored.Add(id);
                Log.Info($"input: joystick {id} ({api.JoystickName(i)}) has no controller mapping; it is left alone");
                continue;
            }

            IntPtr handle = api.OpenController(i);
            if (handle == IntPtr.Zero)
            {
                // Gone again before it could be opened, or refused by the system: the next plug-in tries again.
                Log.Info($"input: controller {id} could not be opened: {api.Error()}");
                continue;
            }

            var pad = new Pad(handle, api.ControllerName(handle));
            pads[id] = pad;
            Log.Info($"input: controller {id} ({pad.Name}) taken up");
        }
    }

    private sealed class Pad(IntPtr handle, string name)
    {
        public IntPtr Handle { get; } = handle;

        public string Name { get; } = name;

        public PadStick Stick { get; } = new();

        /// <summary>Pulled out: its events are no longer taken and the next frame closes it.</summary>
        public bool Removed { get; set; }
    }

    /// <summary>The SDL calls the pads need, from the library MonoGame loaded.</summary>
    private sealed class Api
    {
        private delegate* unmanaged<uint, int> initSubSystem;
        private delegate* unmanaged<uint, void> quitSubSystem;
        private delegate* unmanaged<int> numJoysticks;
        private delegate* unmanaged<int, int> isGameController;
        private delegate* unmanaged<int, int> instanceOf;
        private delegate* unmanaged<int, IntPtr> openController;
        private delegate* unmanaged<IntPtr, void> close;
        private delegate* unmanaged<IntPtr, IntPtr> controllerName;
        private delegate* unmanaged<int, IntPtr> joystickName;
        private delegate* unmanaged<IntPtr> getError;

        public static Api? Load()
        {
            var a = new Api
            {
                initSubSystem = (delegate* unmanaged<uint, int>)SdlLibrary.Export("SDL_InitSubSystem"),
                quitSubSystem = (delegate* unmanaged<uint, void>)SdlLibrary.Export("SDL_QuitSubSystem"),
                numJoysticks = (delegate* unmanaged<int>)SdlLibrary.Export("SDL_NumJoysticks"),
                isGameController = (delegate* unmanaged<int, int>)SdlLibrary.Export("SDL_IsGameController"),
                instanceOf = (delegate* unmanaged<int, int>)SdlLibrary.Export("SDL_JoystickGetDeviceInstanceID"),
                openController = (delegate* unmanaged<int, IntPtr>)SdlLibrary.Export("SDL_GameControllerOpen"),
                close = (delegate* unmanaged<IntPtr, void>)SdlLibrary.Export("SDL_GameControllerClose"),
                controllerName = (delegate* unmanaged<IntPtr, IntPtr>)SdlLibrary.Export("SDL_GameControllerName"),
                joystickName = (delegate* unmanaged<int, IntPtr>)SdlLibrary.Export("SDL_JoystickNameForIndex"),
                getError = (delegate* unmanaged<IntPtr>)SdlLibrary.Export("SDL_GetError"),
            };
            return a.initSubSystem == null || a.quitSubSystem == null || a.numJoysticks == null || a.isGameController == null
                || a.instanceOf == null || a.openController == null || a.close == null || a.controllerName == null
                || a.joystickName == null || a.getError == null
                ? null
                : a;
        }

        public int InitSubSystem(uint flags) => initSubSystem(flags);

        public void QuitSubSystem(uint flags) => quitSubSystem(flags);

        public int NumJoysticks() => numJoysticks();

        public bool IsGameController(int index) => isGameController(index) != 0;

        public int InstanceOf(int index) => instanceOf(index);

        public IntPtr OpenController(int index) => openController(index);

        public void Close(IntPtr controller) => close(controller);

        public string ControllerName(IntPtr controller) => Marshal.PtrToStringUTF8(controllerName(controller)) ?? "unnamed";

        public string JoystickName(int index) => Marshal.PtrToStringUTF8(joystickName(index)) ?? "unnamed";

        public string Error() => Marshal.PtrToStringUTF8(getError()) ?? string.Empty;
    }
}
