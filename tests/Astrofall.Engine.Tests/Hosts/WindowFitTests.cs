using Astrofall.Engine.Hosts;

namespace Astrofall.Engine.Tests.Hosts;

public class WindowFitTests
{
    [Theory]
    // A landscape phone on a 1280 x 1024 display: shrunk to 90 % of the width, the aspect kept.
    [InlineData(1707, 960, 1280, 1024, 1152, 647)]
    // The default portrait window fits a 1920 x 1080 display's room as it is... 
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    // ...but not a 1366 x 768 one, where the height decides.
    [InlineData(540, 960, 1366, 768, 388, 691)]
    // No monitor known: left alone.
    [InlineData(1707, 960, 0, 0, 1707, 960)]
    public void A_window_is_shrunk_into_the_monitor_keeping_its_shape(int w, int h, int monitorW, int monitorH, int fitW, int fitH)
    {
        var (width, height) = WindowFit.Fit(w, h, monitorW, monitorH);
        Assert.Equal((fitW, fitH), (width, height));
        if (monitorW > 0)
        {
            Assert.True(width <= monitorW * WindowFit.WORK_AREA_SHARE && height <= monitorH * WindowFit.WORK_AREA_SHARE);
            Assert.Equal((float)w / h, (float)width / height, 2);
        }
    }
}
