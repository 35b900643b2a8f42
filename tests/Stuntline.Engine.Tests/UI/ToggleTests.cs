/*
 * Checks that a click anywhere on a toggle's row flips its value, its mark and its reported state.
 */
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class ToggleTests
{
    [Fact]
    public void Clicking_the_row_flips_the_toggle_shows_its_mark_and_reports_the_value()
    {
        var f = new UiFixture();
        var toggle = f.Root.CreateToggle("Music", "Music", isOn: true);
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        f.Host.Step();
        Assert.True(toggle.Graphic!.Enabled);

        f.Click(640, 360); // on the label half of the row
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Enabled);
        Assert.True(f.Ui.IsPointerOverUi);

        toggle.Interactable = false;
        f.Click(640, 360);
        toggle.SetIsOnWithoutNotify(true);
        // One entry only: the click on the disabled toggle and the silent set add nothing to the
        // list.
        Assert.Equal([false], values);
    }
}
