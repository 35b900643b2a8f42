/*
 * Checks how UiLayoutGroup places children in rows, columns and grids, and how it sizes itself to
 * them. Most tests take a prepared box from the Group helper, adjust the group, run a frame and
 * compare rectangles; the nested test builds its own tree and calls ApplyLayout directly.
 * Properties are set before the layout runs, because the results are read from the children and
 * the box afterwards.
 */
using System.Numerics;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The 400 × 300 box sits in the top-left corner, so screen positions equal positions inside
    /// it. Padding takes 10 at left and right and 20 at top and bottom, leaving 380 × 260. Items
    /// are anchored to the centre, so a corner position can only come from the group.
    /// </summary>
    private static (UiFixture F, UiLayoutGroup Group, List<UiRect> Items) Group(UiLayoutDirection direction, int count)
    {
        var f = new UiFixture();
        var box = f.Root.CreateUiChild("Box").Set(new Vector2(0, 1), new Vector2(400, 300));
        var group = box.GameObject.AddComponent<UiLayoutGroup>();
        group.Direction = direction;
        group.Padding = new UiPadding(10, 10, 20, 20);
        group.Spacing = new Vector2(5, 5);
        var items = new List<UiRect>();
        for (int i = 0; i < count; i++) items.Add(box.CreateUiChild($"Item{i}").Set(new Vector2(0.5f, 0.5f), new Vector2(100, 50)));
        return (f, group, items);
    }

    /// <summary>
    /// Pairs of x and y per item. Vertical steps by 50 + 5 from 20, horizontal by 100 + 5 from 10;
    /// the grid steps by 80 + 5 and wraps its third item to y 105.
    /// </summary>
    [Theory]
    [InlineData(UiLayoutDirection.Vertical, new float[] { 10, 20, 10, 75, 10, 130 })]
    [InlineData(UiLayoutDirection.Horizontal, new float[] { 10, 20, 115, 20, 220, 20 })]
    [InlineData(UiLayoutDirection.Grid, new float[] { 10, 20, 95, 20, 10, 105 })] // two columns of 80×80 cells
    public void Children_are_placed_in_turn_from_the_top_left(UiLayoutDirection direction, float[] topLefts)
    {
        var (f, group, items) = Group(direction, 3);
        group.CellSize = new Vector2(80, 80);
        // Without the 2, four cells would fit the width (4 × 80 + 3 × 5 = 335 of 380) and the
        // third would not wrap.
        group.Columns = direction == UiLayoutDirection.Grid ? 2 : 0;
        f.Host.Step();
        for (int i = 0; i < 3; i++)
            Assert.Equal(new Vector2(topLefts[2 * i], topLefts[2 * i + 1]), items[i].ScreenRect.Min);
    }

    [Fact]
    public void A_fitted_list_grows_with_its_items_and_skips_hidden_ones()
    {
        var (f, group, items) = Group(UiLayoutDirection.Vertical, 6);
        group.FitContent = true;
        group.StretchChildren = true;
        items[1].GameObject.SetActive(false);
        f.Host.Step();

        // 5 items of 50, 4 gaps of 5, padding 20 + 20.
        Assert.Equal(310f, group.GetComponent<UiRect>()!.Rect.Height, 3);
        // Stretched from 100 to the inner width, 400 − 10 − 10.
        Assert.Equal(380f, items[0].Rect.Width, 3);
        // The top padding 20, one item of 50 and one gap of 5.
        Assert.Equal(75f, items[2].ScreenRect.Y, 3); // moved up into the hidden item's place
    }

    [Fact]
    public void A_grid_without_a_column_count_fits_the_width()
    {
        var (f, group, items) = Group(UiLayoutDirection.Grid, 5);
        group.CellSize = new Vector2(120, 60);
        group.FitContent = true;
        f.Host.Step();
        // 380 wide inside: three 120 cells with 5 between fit, a fourth does not.
        Assert.Equal(new Vector2(10, 85), items[3].ScreenRect.Min);
        // Five cells at three per row make two rows; the half-empty second row counts in full.
        Assert.Equal(20 + 60 + 5 + 60 + 20, group.GetComponent<UiRect>()!.Rect.Height, 3);
    }

    [Fact]
    public void A_nested_list_is_sized_before_the_list_around_it_places_it()
    {
        var f = new UiFixture();
        // The outer list registers first; one pass must still size the inner list before using its height.
        var outerBox = f.Root.CreateUiChild("Outer").Set(new Vector2(0, 1), new Vector2(400, 10));
        var outer = outerBox.GameObject.AddComponent<UiLayoutGroup>();
        outer.FitContent = true;
        var first = outerBox.CreateUiChild("First").Set(new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        var innerBox = outerBox.CreateUiChild("Inner").Set(new Vector2(0.5f, 0.5f), new Vector2(100, 10));
        var inner = innerBox.GameObject.AddComponent<UiLayoutGroup>();
        // Starts 10 high but holds 150 of rows, so a stale height would show in the positions
        // below.
        inner.FitContent = true;
        for (int i = 0; i < 3; i++) innerBox.CreateUiChild($"Row{i}").Set(new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        var last = outerBox.CreateUiChild("Last").Set(new Vector2(0.5f, 0.5f), new Vector2(100, 50));

        // Called once, without a frame, so a second pass cannot hide a wrong order.
        f.Ui.ApplyLayout();

        Assert.Equal(150f, innerBox.Rect.Height, 3);
        // Using Inner's old height would put Last at only 50 + 10 below First.
        Assert.Equal(first.ScreenRect.Y + 50f + 150f, last.ScreenRect.Y, 3);
        // 50 + 150 + 50, with no padding or spacing set on this group.
        Assert.Equal(250f, outerBox.Rect.Height, 3);
    }
}
