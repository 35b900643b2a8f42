/*
 * Checks a vertical scroll view: clipping of its cards, dragging, wheel and page keys, scrolling
 * from code, and the limits at both ends. Each test takes the same ten-card list, feeds input or
 * sets a position, and reads the content's offset in canvas units or the normalized position. The
 * offset grows from 0 at the top to 700 at the bottom, while the normalized position falls from 1
 * to 0.
 */
using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Engine.UI;

namespace Stuntline.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400×300 vertical list centred on screen (x 440…840, y 210…510), ten 100-high cards in a 1000-high content.</summary>
    private static (UiFixture F, UiScrollView View, List<string> Clicked) List()
    {
        var f = new UiFixture();
        var view = f.Root.CreateScrollView("List", new Vector2(400, 300), horizontal: false, vertical: true);
        view.GameObject.Ui().Set(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        // 1000 high in a 300-high view: the content can move by 700, the figure behind the
        // positions expected in the tests.
        view.Content!.SizeDelta = new Vector2(400, 1000);
        var clicked = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            string name = $"Card{i}";
            var card = view.Content.GameObject.CreateButton(name, name, () => clicked.Add(name), new Vector2(380, 90));
            // Card i starts 5 + 100 * i below the content's top, so unscrolled it covers screen y
            // from 215 + 100 * i to 305 + 100 * i. Card2 ends at 505, just inside the view, and
            // Card3 begins at 515, just outside.
            card.GameObject.Ui().Set(new Vector2(0.5f, 1), new Vector2(380, 90), new Vector2(0, -5 - 100 * i), new Vector2(0.5f, 1));
        }
        f.Host.Step();
        return (f, view, clicked);
    }

    [Fact]
    public void Items_outside_the_viewport_are_clipped_for_the_pointer_and_for_drawing()
    {
        var (f, _, clicked) = List();
        f.Click(640, 560); // Card3 lies here, below the viewport's bottom edge at 510
        Assert.Empty(clicked);
        f.Click(640, 260); // Card0
        Assert.Equal(["Card0"], clicked);

        // Only images are kept, which leaves out the labels. ToDictionary throws on a repeated
        // key, so image names must be unique here.
        var drawn = f.Ui.CollectDrawList().Where(d => d.Graphic is UiImage).ToDictionary(d => d.Graphic.Name);
        // Card2 is wholly visible and still carries the viewport's rectangle as its clip.
        Assert.Equal(new Rect(440, 210, 400, 300), drawn["Card2"].Clip);
        Assert.False(drawn.ContainsKey("Card3")); // wholly outside: not drawn at all
    }

    [Fact]
    public void Dragging_over_a_card_scrolls_the_list_and_does_not_click_the_card()
    {
        var (f, view, clicked) = List();
        f.MoveMouse(640, 450);
        f.Input.SetMouseButton(MouseButton.Left, true);
        f.Host.Step();
        // The steps run 447, 444 and so on down to 252, since the next one, 249, fails the
        // condition. The pointer thus travels 450 - 252 = 198 px.
        for (int y = 447; y >= 250; y -= 3) f.MoveMouse(640, y); // drag up 200 px in small steps
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Host.Step();

        Assert.Empty(clicked);
        // The full 198 is expected, so nothing is lost to the distance that tells a drag from a
        // click.
        Assert.Equal(450f - 252f, view.Content!.AnchoredPosition.Y, 3); // the content kept up with the pointer
        Assert.Equal(1f - 198f / 700f, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Wheel_and_code_scroll_within_the_ends()
    {
        var (f, view, _) = List();
        var moves = new List<Vector2>();
        view.OnValueChanged.AddListener(moves.Add);
        f.MoveMouse(640, 360);
        f.Input.MouseWheel = 1; // towards the top: already there
        f.Host.Step();
        // A scroll that changes nothing must not raise the event.
        Assert.Empty(moves);

        f.Input.MouseWheel = -2;
        f.Host.Step();
        // Two notches give 120, so one notch moves the content by 60 units.
        Assert.Equal(120f, view.Content!.AnchoredPosition.Y, 3);

        view.VerticalNormalizedPosition = -3; // clamped: the bottom end
        Assert.Equal(700f, view.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        view.ScrollBy(new Vector2(0, 500)); // past the end: stays
        Assert.Equal(700f, view.Content.AnchoredPosition.Y, 3);
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, view.Content.AnchoredPosition.Y, 3);
        // The list has horizontal scrolling off, so X stays at 0 through all of this.
        Assert.Equal(0f, view.Content.AnchoredPosition.X);
    }

    [Fact]
    public void Page_keys_scroll_the_list_under_the_pointer()
    {
        var (f, view, _) = List();
        f.MoveMouse(640, 360);
        f.Press(Key.PageDown);
        Assert.Equal(300f, view.Content!.AnchoredPosition.Y, 3); // one viewport further down
        f.Press(Key.End);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        f.Press(Key.PageUp);
        // From the bottom end, one viewport back up: 700 - 300 = 400.
        Assert.Equal(400f, view.Content.AnchoredPosition.Y, 3);
        f.Press(Key.Home);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_does_not_move()
    {
        var (f, view, _) = List();
        // 200 is less than the 300 of the viewport, which leaves nothing to scroll, so both calls
        // below must have no effect.
        view.Content!.SizeDelta = new Vector2(400, 200);
        view.ScrollBy(new Vector2(0, 100));
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(Vector2.Zero, view.Content.AnchoredPosition);
    }
}
