/*
 * Checks that the game's picture is the largest centred 16:9 area of the screen, given as
 * fractions of its size.
 */
using Norvane.Scripts.Scope;

namespace Norvane.Tests.Game;

public sealed class BlackBlankTests
{
    [Theory]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(2520, 1080, 0.119048f, 0f, 0.761905f, 1f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    public void ViewportKeepsSixteenByNine(int width, int height, float x, float y, float w, float h)
    {
        // At 1024x768 the height is 1024*9/16 = 576, or 0.75 of 768, leaving 0.125 above.
        var viewport = BlackBlank.Viewport(width, height);

        Assert.Equal(x, viewport.X, 4);
        Assert.Equal(y, viewport.Y, 4);
        Assert.Equal(w, viewport.Width, 4);
        Assert.Equal(h, viewport.Height, 4);
    }
}
