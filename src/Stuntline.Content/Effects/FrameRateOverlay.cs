using System.Numerics;
using Stuntline.Engine;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Game.Effects;

namespace Stuntline.Content.Effects;

/// <summary>The frame-rate label in the top-left corner, made once and kept across every scene.</summary>
public static class FrameRateOverlay
{
    /// <summary>Shows the label from the first scene that loads on <paramref name="host"/> on.</summary>
    public static void Attach(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        void OnLoaded(Scene scene, bool additive)
        {
            if (additive) return;
            host.Scenes.SceneLoaded -= OnLoaded;
            Create(scene);
        }
        host.Scenes.SceneLoaded += OnLoaded;
    }

    public static FPSDisplay Create(Scene scene)
    {
        var canvas = scene.CreateCanvas("Frame Rate", new Vector2(1920, 1080), sortOrder: 1000);
        var text = canvas.CreateText("FPS", "", 22, new Color(1f, 1f, 1f, 0.9f), new Vector2(220, 32));
        text.Alignment = TextAlignment.MiddleLeft;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        text.GameObject.Ui().Set(new Vector2(0f, 1f), new Vector2(220, 32), new Vector2(16f, -4f));
        var fps = canvas.GameObject.AddComponent<FPSDisplay>();
        fps._text = text;
        return fps;
    }
}
