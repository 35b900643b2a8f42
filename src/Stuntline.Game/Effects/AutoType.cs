using System.Collections;
using System.Globalization;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;
using Stuntline.Engine.UI;

namespace Stuntline.Game.Effects;

/// <summary>
/// Types <see cref="typingInfo"/> into a label one character at a time, with a typing sound. A
/// character here is what a reader sees as one (an emoji or an accented letter is never split).
/// </summary>
public sealed class AutoType : Component
{
    /// <summary>True: type at every enabling; false: once, before the first frame.</summary>
    public bool runWhenEnabled;
    public UiText? instructionText;
    /// <summary>Seconds waited after each character.</summary>
    public float typingSpeed = 0.1f;
    public bool unscaleTime;
    public string typingInfo = "";
    public AudioSource? typingSFX;

    protected override void OnEnable()
    {
        if (runWhenEnabled) StartSequence(Typing());
    }

    protected override void OnStart()
    {
        if (!runWhenEnabled) StartSequence(Typing());
    }

    private IEnumerator Typing()
    {
        if (instructionText == null || !Exists(instructionText)) yield break;
        if (typingSFX != null && Exists(typingSFX)) typingSFX.Play();
        instructionText.Text = "";
        var text = typingInfo ?? "";
        var characters = StringInfo.GetTextElementEnumerator(text);
        while (characters.MoveNext())
        {
            instructionText.Text += characters.GetTextElement();
            yield return unscaleTime ? Wait.RealSeconds(typingSpeed) : Wait.Seconds(typingSpeed);
        }
        if (typingSFX != null && Exists(typingSFX)) typingSFX.Stop();
    }
}
