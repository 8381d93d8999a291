using System.Numerics;
using Popforge.Desktop.Window;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    // The portrait window itself: no bars.
    [InlineData(540, 960, 0, 0, 540, 960)]
    // Wider than 9:16: bars left and right.
    [InlineData(900, 700, 253, 0, 394, 700)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    // Taller than 9:16: bars above and below.
    [InlineData(540, 1200, 0, 120, 540, 960)]
    // A degenerate window still gets a picture of at least one pixel.
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void ThePictureIsTheLargestCentred916AreaThatFits(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(253, 700, 0, 0)]
    [InlineData(253, 0, 0, 700)]
    [InlineData(450, 350, 197, 350)]
    public void WindowPointsMapOntoTheScreenWithItsOriginAtTheLowerLeft(float wx, float wy, float sx, float sy)
    {
        var box = Letterbox.Fit(900, 700);
        var screen = box.WindowToScreen(new Vector2(wx, wy));
        Assert.Equal(new Vector2(sx, sy), screen);
        Assert.Equal(new Vector2(wx, wy), box.ScreenToWindow(screen));
    }

    [Fact]
    public void BarsAreNotOnThePicture()
    {
        var box = Letterbox.Fit(900, 700);
        Assert.False(box.Contains(new Vector2(100, 350)));
        Assert.False(box.Contains(new Vector2(800, 350)));
        Assert.True(box.Contains(new Vector2(450, 350)));
    }
}
