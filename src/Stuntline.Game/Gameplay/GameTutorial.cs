using System.Collections;
using Stuntline.Engine.Core;
using Stuntline.Engine.Timing;

namespace Stuntline.Game.Gameplay;

/// <summary>
/// The tutorial level's chain of instruction messages: each is dismissed by its own number, in
/// order, and the next one appears 3 s of game time later.
/// </summary>
public sealed class GameTutorial : Component
{
    /// <summary>The messages, in order.</summary>
    public GameObject?[] Instruction = [];
    /// <summary>The panel behind the messages.</summary>
    public GameObject? MsgPanel;
    /// <summary>A message is showing and may be dismissed.</summary>
    public bool nextMsg;
    /// <summary>1-based number of the message that may be dismissed next.</summary>
    public int x;

    protected override void OnStart()
    {
        SetActive(MsgPanel, true);
        SetActive(MessageAt(0), true);
        nextMsg = true;
        x += 1;
    }

    /// <summary>Dismisses message <paramref name="count"/> (1-based); any other number, or no message showing, does nothing.</summary>
    public void ShowInstruction(int count)
    {
        if (!nextMsg || count != x) return;
        x = count + 1;
        Time.TimeScale = 1f;
        SetActive(MsgPanel, false);
        SetActive(MessageAt(count - 1), false);
        nextMsg = false;
        StartSequence(ShowNext(count));
    }

    private IEnumerator ShowNext(int count)
    {
        yield return Wait.Seconds(3f);
        if (count == Instruction.Length) yield break;
        SetActive(MsgPanel, true);
        SetActive(MessageAt(count), true);
        nextMsg = true;
    }

    private GameObject? MessageAt(int index) => index >= 0 && index < Instruction.Length ? Instruction[index] : null;

    private static void SetActive(GameObject? obj, bool active)
    {
        if (GameObject.Exists(obj)) obj!.SetActive(active);
    }
}
