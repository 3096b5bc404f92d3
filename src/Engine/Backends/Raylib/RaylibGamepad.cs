namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>Reads the first gamepad into the frame's input and plays rumble requests. Window thread only.</summary>
public static class RaylibGamepad
{
    public static void Poll(InputState input) { }
}
