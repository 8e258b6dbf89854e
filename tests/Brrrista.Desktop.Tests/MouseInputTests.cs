using System.Runtime.InteropServices;

namespace Brrrista.Desktop.Tests;

/// <summary>
/// The mouse as SDL reports it in events. On a display where the window never gets the mouse's focus
/// (no window manager) MonoGame's polled button stays released, and a held press or a drag was lost.
/// </summary>
public sealed unsafe class MouseInputTests
{
    const uint MouseMotion = 0x400, ButtonDown = 0x401, ButtonUp = 0x402;

    [WindowFact]
    public void A_held_press_and_a_drag_reach_the_game_from_SDLs_own_mouse_events()
    {
        var seen = new List<(bool down, float x, float y)>();
        GpuWindow.Run((_, game) =>
        {
            var input = new MonoGameInput(game);
            void Step(uint type, int x, int y)
            {
                Push(type, x, y);
                input.Poll();
                seen.Add((input.PointerDown, input.PointerPosition.X, input.PointerPosition.Y));
            }
            Step(ButtonDown, 40, 50);
            input.Poll(); // a frame later the finger is still down
            seen.Add((input.PointerDown, input.PointerPosition.X, input.PointerPosition.Y));
            Step(MouseMotion, 120, 90);
            Step(MouseMotion, 200, 130);
            Step(ButtonUp, 200, 130);
        });

        Assert.Equal([(true, 40f, 50f), (true, 40f, 50f), (true, 120f, 90f), (true, 200f, 130f), (false, 200f, 130f)], seen);
    }

    // SDL_MouseButtonEvent / SDL_MouseMotionEvent: type @0, button (or state) @16, x @20, y @24; left button = 1.
    static void Push(uint type, int x, int y)
    {
        var e = stackalloc byte[56];
        new Span<byte>(e, 56).Clear();
        *(uint*)e = type;
        if (type == MouseMotion) *(uint*)(e + 16) = 1;
        else
        {
            e[16] = 1;
            e[17] = (byte)(type == ButtonDown ? 1 : 0);
            e[18] = 1;
        }
        *(int*)(e + 20) = x;
        *(int*)(e + 24) = y;
        var push = (delegate* unmanaged[Cdecl]<byte*, int>)NativeLibrary.GetExport(Sdl(), "SDL_PushEvent");
        Assert.True(push(e) >= 0, "SDL took the event");
    }

    static nint Sdl()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0");
        return NativeLibrary.Load(File.Exists(file) ? file : "libSDL2-2.0.so.0");
    }
}
