using Stuntline.Engine.Core;
using Stuntline.Engine.Input;

namespace Stuntline.Engine.UI;

/// <summary>
/// Keeps a label's text in the words of the device the player last used: the pad's buttons after
/// a pad was touched, the keys otherwise. The text is made when the label shows and when the
/// device changes, never in between.
/// </summary>
public sealed class DevicePrompt : Component
{
    public UiText? Target { get; set; }

    /// <summary>The text for a pad player (true) or a keyboard and mouse player (false).</summary>
    public Func<bool, string>? Text { get; set; }

    private bool? shownForPad;

    /// <summary>Shows <paramref name="text"/> on <paramref name="target"/> for the device in use, now and on every change.</summary>
    public static DevicePrompt Add(UiText target, Func<bool, string> text)
    {
        ArgumentNullException.ThrowIfNull(target);
        var prompt = target.GameObject.AddComponent<DevicePrompt>();
        prompt.Target = target;
        prompt.Text = text;
        prompt.Show();
        return prompt;
    }

    protected override void OnEnable() => Show();

    protected override void OnUpdate()
    {
        if (shownForPad != (Input.LastDevice == InputDevice.Gamepad)) Show();
    }

    private void Show()
    {
        if (Target == null || Text == null || !Exists(Target)) return;
        bool pad = Input.LastDevice == InputDevice.Gamepad;
        shownForPad = pad;
        Target.Text = Text(pad);
    }
}
