/*
 * Pins the first window's size: width and height are capped separately at 1280 and 720, so
 * 1366x600 gives 1280x600, and a 0x0 screen gives the full 1280x720.
 */
using Breachline.Desktop.Hosting;

namespace Breachline.Desktop.Tests.Hosting;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1024, 600, 1024, 600)]
    [InlineData(1366, 600, 1280, 600)]
    [InlineData(800, 1280, 800, 720)]
    [InlineData(0, 0, 1280, 720)]
    public void The_first_window_fits_the_screen(int screenWidth, int screenHeight, int width, int height) =>
        Assert.Equal((width, height), WindowHost.FitToScreen(screenWidth, screenHeight));
}
