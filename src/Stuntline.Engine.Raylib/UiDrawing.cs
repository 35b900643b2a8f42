namespace Stuntline.Engine.Raylib;

/// <summary>Draws the UI canvases of a host over the 3D frame.</summary>
public static class UiDrawing
{
    /// <summary>Called by the window once per frame, after the 3D scene, inside BeginDrawing/EndDrawing.</summary>
    public static void Draw(GameHost host)
    {
        _ = host;
    }
}
