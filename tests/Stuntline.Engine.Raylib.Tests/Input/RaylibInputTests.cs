/*
 * Checks the key table and the arithmetic that turns raw stick and trigger readings into engine
 * values, without opening a window.
 */
using Stuntline.Engine.Input;
using Stuntline.Engine.Raylib.Input;

namespace Stuntline.Engine.Raylib.Tests.Input;

public class RaylibInputTests
{
    [Fact]
    public void Every_engine_key_is_read_from_exactly_one_window_key()
    {
        var mapped = RaylibInput.KeyMap.Select(m => m.Key).ToList();
        // Back is read from Escape beside it; None is no key.
        var expected = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Back));
        // Comparing sorted lists, not sets, catches a key mapped twice as well as a missing one.
        Assert.Equal(expected.OrderBy(k => k), mapped.OrderBy(k => k));
        Assert.Equal(mapped.Count, RaylibInput.KeyMap.Select(m => m.Window).Distinct().Count());
    }

    /// <summary>
    /// Beyond the 0.15 dead zone the rest is stretched to the full range: (0.575 - 0.15) / 0.85 =
    /// 0.5. A reading over 1 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.2f, 1f)]
    public void Sticks_ignore_small_movements_and_keep_their_full_range(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.DeadZone(raw), 4);

    /// <summary>
    /// The raw range of -1 to 1 is shifted and halved, so a trigger at 0 is half pressed.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_read_from_released_0_to_pressed_1(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.Trigger(raw), 4);
}
