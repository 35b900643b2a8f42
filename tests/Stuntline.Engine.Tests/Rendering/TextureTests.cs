/*
 * Checks who owns a texture's pixels: a painted texture can drop them and run its painter again,
 * while one built from given pixels has no other source and must keep them.
 */
using Stuntline.Engine.Rendering;

namespace Stuntline.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void A_painted_texture_paints_when_read_and_again_after_its_pixels_are_let_go()
    {
        int paints = 0;
        var texture = Texture.Painted("stripes", 2, 2, () =>
        {
            paints++;
            return [Color.Red, Color.White, Color.White, Color.Red];
        });
        Assert.Equal(0, paints);

        // The first read paints and the second returns the same array, so the count reaches 2 only
        // through the read after the release.
        var first = texture.Pixels!;
        Assert.Same(first, texture.Pixels);
        texture.ReleasePixels();
        var again = texture.Pixels!;

        Assert.Equal(2, paints);
        Assert.NotSame(first, again);
        Assert.Equal(first, again);
        Assert.True(texture.Repaintable);
    }

    [Fact]
    public void Pixels_handed_over_are_kept_and_a_wrong_sized_painting_is_refused()
    {
        var given = Texture.FromPixels("given", 1, 1, [Color.Red]);
        given.ReleasePixels();
        Assert.NotNull(given.Pixels);
        Assert.False(given.Repaintable);

        // One colour cannot fill 2 x 2 = 4 pixels; the refusal comes on reading, when the painter
        // runs.
        var wrong = Texture.Painted("wrong", 2, 2, () => [Color.Red]);
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
    }
}
