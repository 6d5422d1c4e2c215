using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Loomfall.Desktop.Tests.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Tests.Rendering;

/// <summary>
/// A real MonoGame window and GL device in the test process, on Mesa's software renderer and an X display of the
/// tests' own: what draws the game draws here. GL wants one thread, so all work runs on the window's thread
/// (<see cref="Run{T}"/>). MonoGame allows one window per process; the tests that need it share this one.
/// </summary>
public sealed partial class GraphicsWindow : IDisposable
{
    public const int Width = 320;
    public const int Height = 480;

    private readonly DisplayServer display = new();
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Window? window;

    public GraphicsWindow()
    {
        // SDL and Mesa read the C library's environment, which .NET's own does not write through to.
        _ = SetEnv("DISPLAY", display.Display, 1);
        _ = SetEnv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        _ = SetEnv("ALSOFT_DRIVERS", "null", 1);
        thread = new Thread(Loop) { IsBackground = true, Name = "GL window" };
        thread.Start();
        if (!started.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("the GL window did not open within a minute");
        }

        started.Task.GetAwaiter().GetResult();
    }

    public T Run<T>(Func<GraphicsDevice, T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(action(window!.GraphicsDevice));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(30));
        display.Dispose();
    }

    private void Loop()
    {
        try
        {
            window = new Window();
            window.RunOneFrame();
            started.SetResult();
        }
        catch (Exception e)
        {
            started.SetException(e);
            return;
        }

        foreach (Action a in work.GetConsumingEnumerable())
        {
            a();
        }

        window.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private sealed class Window : Game
    {
        public Window()
        {
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = Width,
                PreferredBackBufferHeight = Height,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
        }
    }
}
