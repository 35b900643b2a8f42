using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Input;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.Tests.Support;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

/// <summary>
/// A headless host at 1280×720 with one canvas whose reference resolution is the screen, so canvas
/// units are pixels (Y up in layout, Y down on screen).
/// </summary>
public sealed class UiFixture
{
    public UiFixture()
    {
        Host = Hosts.Empty();
        Scene = Host.Scenes.ActiveScene;
        Canvas = Scene.CreateCanvas("Canvas", new Vector2(1280, 720));
        Ui = UiSystem.For(Host);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui { get; }
    public GameObject Root => Canvas.GameObject;
    public InputState Input => Host.Input;

    /// <summary>A button of 200×100 canvas units centred at screen pixel (x, y), counting its clicks.</summary>
    public (UiButton Button, Func<int> Clicks) Button(string name, float x, float y, GameObject? parent = null)
    {
        int clicks = 0;
        var b = (parent ?? Root).CreateButton(name, name, () => clicks++, new Vector2(200, 100));
        b.GameObject.Ui().Set(Vector2.Zero, new Vector2(200, 100), new Vector2(x, 720 - y), new Vector2(0.5f, 0.5f));
        b.Colors = b.Colors with { FadeDuration = 0 };
        return (b, () => clicks);
    }

    public void MoveMouse(float x, float y)
    {
        Input.MousePosition = new Vector2(x, y);
        Host.Step();
    }

    /// <summary>Moves there, presses, releases: three frames.</summary>
    public void Click(float x, float y)
    {
        MoveMouse(x, y);
        Input.SetMouseButton(MouseButton.Left, true);
        Host.Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    public void Type(string text)
    {
        Input.TypedText = text;
        Host.Step();
    }
}
