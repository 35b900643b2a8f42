/*
 * Checks which graphics CollectDrawList returns, in what order and with what final colour. The
 * tests build a small tree under the fixture's root canvas, change a flag, a sort order, an alpha
 * or the window size, then collect the list. The two order tests identify entries by graphic name,
 * so the names given at creation are what they compare.
 */
using System.Numerics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Draw_order_follows_canvas_sort_order_then_the_hierarchy()
    {
        var f = new UiFixture();
        // Created before the graphics under the root, yet drawn after them: sort order outranks
        // creation order.
        var top = f.Scene.CreateCanvas("Top", new Vector2(1280, 720), sortOrder: 1);
        top.GameObject.CreateImage("TopImage");
        var panel = f.Root.CreatePanel("Panel", Color.Gray);
        panel.GameObject.CreateImage("Child");
        f.Root.CreateImage("Later");
        // From here on nothing may reach the list: an inactive object, a disabled graphic, a text
        // without characters.
        var gone = f.Root.CreateImage("Inactive");
        gone.GameObject.SetActive(false);
        var off = f.Root.CreateImage("DisabledImage");
        off.Enabled = false;
        f.Root.CreateText("Empty", "");

        var names = f.Ui.CollectDrawList().Select(d => d.Graphic.Name).ToList();

        Assert.Equal(["Panel", "Child", "Later", "TopImage"], names);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_equal_orders_keep_their_creation_order()
    {
        var f = new UiFixture();
        foreach (var (name, order) in new[] { ("Two", 2), ("ZeroB", 0), ("One", 1), ("ZeroC", 0), ("Minus", -1) })
            f.Scene.CreateCanvas(name, new Vector2(1280, 720), sortOrder: order).GameObject.CreateImage(name + "Image");
        f.Root.CreateImage("CanvasImage");
        var nested = f.Root.CreateUiChild("Nested").GameObject.AddComponent<Canvas>();
        // At -5 it would come before Minus if its own order counted; instead it is absent from
        // Canvases and its image follows CanvasImage.
        nested.SortOrder = -5;
        nested.GameObject.CreateImage("NestedImage");
        f.Host.Step();

        // A canvas inside another draws with its parent's tree, not by its own order.
        Assert.Equal(["Minus", "Canvas", "ZeroB", "ZeroC", "One", "Two"], f.Ui.Canvases.Select(c => c.Name));
        Assert.Equal(["MinusImage", "CanvasImage", "NestedImage", "ZeroBImage", "ZeroCImage", "OneImage", "TwoImage"],
            f.Ui.CollectDrawList().Select(d => d.Graphic.Name));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_a_transparent_subtree_is_skipped()
    {
        var f = new UiFixture();
        var outer = f.Root.CreateUiChild("Outer").Stretch();
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = outer.CreateUiChild("Inner").Stretch();
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = inner.GameObject.CreateImage("Image", color: new Color(1, 1, 1, 0.8f));

        // The image's 0.8 times 0.5 from each of the two groups gives 0.2.
        Assert.Equal(0.2f, f.Ui.CollectDrawList().Single().Color.A, 5);

        // Cuts off Outer's 0.5, which leaves 0.8 × 0.5 = 0.4.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, f.Ui.CollectDrawList().Single().Color.A, 5);

        innerGroup.Alpha = 0;
        Assert.Empty(f.Ui.CollectDrawList());
        Assert.NotNull(f.Ui.Raycast(new Vector2(640, 360))); // invisible still blocks, unless the group says otherwise
        _ = image;
    }

    [Fact]
    public void Nothing_is_drawn_while_the_window_has_no_size()
    {
        var f = new UiFixture();
        f.Root.CreatePanel("Panel", Color.Gray);
        f.Host.Screen.Resize(0, 0);
        Assert.Empty(f.Ui.CollectDrawList());
        // No assertion follows: a whole frame at zero size only has to finish without throwing.
        f.Host.Step();
    }
}
