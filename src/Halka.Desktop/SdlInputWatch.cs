using System.Runtime.InteropServices;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// The mouse's left button and motion, the named keys (Shift telling Tab from Shift+Tab) and typed text, taken from SDL's event queue by an event watch
/// in the order they happened. MonoGame only offers the button's and keys' state once a frame, which loses a click or
/// a press shorter than a frame; here every press and release counts, and a held Backspace repeats at the rate the
/// desktop's own key repeat sends. SDL calls the watch as it queues each event; the window drains the inputs once a
/// frame on its own thread.
/// </summary>
internal sealed class SdlInputWatch : IDisposable
{
    private const uint KeyDown = 0x300;
    private const uint TextInput = 0x303;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint TouchMouse = uint.MaxValue;
    private const int LeftButton = 1;

    /// <summary>SDL's modifier bits of the left and the right Shift.</summary>
    private const short ShiftKeys = 0x0003;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(EventFilter filter, IntPtr userdata);

    private readonly object gate = new();
    private readonly List<WindowInput> pending = new();
    private readonly EventFilter filter;
    private readonly WatchCall remove;
    private bool buttonDown;

    private SdlInputWatch(WatchCall add, WatchCall remove)
    {
        // The delegate is kept in a field for as long as SDL may call it.
        filter = OnEvent;
        this.remove = remove;
        add(filter, IntPtr.Zero);
    }

    /// <summary>The watch on SDL's queue, or null when the SDL library does not offer it (the window then reads states).</summary>
    public static SdlInputWatch? Install(ILog log)
    {
        if (SdlLibrary.TryGet("SDL_AddEventWatch", out WatchCall? add) && SdlLibrary.TryGet("SDL_DelEventWatch", out WatchCall? remove))
        {
            return new SdlInputWatch(add, remove);
        }
        log.Write("SDL offers no event watch: mouse buttons and keys are read once a frame, so presses shorter than a frame are lost");
        return null;
    }

    /// <summary>Moves every input gathered since the last call into <paramref name="into"/>, in order.</summary>
    public void Drain(List<WindowInput> into)
    {
        lock (gate)
        {
            into.AddRange(pending);
            pending.Clear();
        }
    }

    public void Dispose() => remove(filter, IntPtr.Zero);

    private int OnEvent(IntPtr userdata, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        switch (type)
        {
            case MouseButtonDown or MouseButtonUp when IsMouse(e) && Marshal.ReadByte(e, 16) == LeftButton:
                buttonDown = type == MouseButtonDown;
                Add(new WindowInput(buttonDown ? InputKind.PointerDown : InputKind.PointerUp, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                break;
            case MouseMotion when buttonDown && IsMouse(e):
                Add(new WindowInput(InputKind.PointerMove, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                break;
            case KeyDown when KeyName(Marshal.ReadInt32(e, 20), Marshal.ReadByte(e, 13) != 0, (Marshal.ReadInt16(e, 24) & ShiftKeys) != 0) is { } name:
                Add(new WindowInput(InputKind.Key, 0, 0, Key: name));
                break;
            case TextInput:
                foreach (char c in Marshal.PtrToStringUTF8(e + 12) ?? "")
                {
                    if (!char.IsControl(c))
                    {
                        Add(new WindowInput(InputKind.Text, 0, 0, c));
                    }
                }
                break;
        }
        return 1;
    }

    /// <summary>A touch screen's mouse events are SDL's copies of touches, which the window takes from the touch panel.</summary>
    private static bool IsMouse(IntPtr e) => (uint)Marshal.ReadInt32(e, 12) != TouchMouse;

    /// <summary>
    /// The game's name of an SDL key code; of the repeats a held key sends, only Backspace's, Tab's and the arrows'
    /// count, so that a held arrow walks on. Shift+Tab is named BackTab.
    /// </summary>
    private static string? KeyName(int sym, bool repeat, bool shift) => sym switch
    {
        8 => "Backspace",
        9 => shift ? "BackTab" : "Tab",
        0x4000004F => "Right",
        0x40000050 => "Left",
        0x40000051 => "Down",
        0x40000052 => "Up",
        _ when repeat => null,
        32 => "Space",
        13 or 0x40000058 => "Enter",
        27 => "Escape",
        0x40000044 => "F11",
        _ => null,
    };

    private void Add(WindowInput input)
    {
        lock (gate)
        {
            pending.Add(input);
        }
    }
}
