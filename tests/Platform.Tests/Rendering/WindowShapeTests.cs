using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class WindowShapeTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720)]   // 16:9, within the limits
    [InlineData(1536, 720, 1536, 720)]   // exactly the widest aspect
    [InlineData(1900, 720, 1536, 720)]   // too wide: narrowed to the widest aspect at its height
    [InlineData(1000, 2000, 1000, 2000)] // tall windows are fine
    [InlineData(700, 400, 800, 450)]     // under the minimum both ways
    [InlineData(700, 900, 800, 900)]     // too narrow only
    [InlineData(1200, 300, 960, 450)]    // too low: raised to the minimum height, then narrowed to fit it
    public void A_size_is_fitted_to_the_apps_window_shape(int width, int height, int fitWidth, int fitHeight)
    {
        Assert.Equal((fitWidth, fitHeight), WindowDefaults.Shape.Fit(width, height));
    }

    [Fact]
    public void A_minimum_width_wider_than_the_aspect_allows_at_the_minimum_height_makes_the_window_taller()
    {
        var shape = new WindowShape(1000, 100, 2, 1);

        Assert.Equal((1000, 500), shape.Fit(1200, 100));
    }

    [Fact]
    public void The_apps_shape_keeps_the_height_at_least_nine_sixteenths_of_the_width_over_one_point_two()
    {
        for (int width = 800; width <= 4000; width += 7)
        {
            var (w, h) = WindowDefaults.Shape.Fit(width, 450);
            Assert.True(h >= w * 9.0 / 16 / 1.2 - 1e-9, $"{w} × {h}");
        }
    }
}
