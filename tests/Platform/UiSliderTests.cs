/*
 * Checks that a bar built by Ui.Bar keeps its value inside its range and its normalized value in
 * step with it, first when a value is assigned, then when the range itself changes.
 */
using System.Numerics;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Platform;

public sealed class UiSliderTests : GameTest
{
    [Theory]
    [InlineData(0f, 100f, false, 42.5f, 42.5f, 0.425f)]
    [InlineData(0f, 100f, false, 140f, 100f, 1f)]
    [InlineData(0f, 100f, false, -3f, 0f, 0f)]
    [InlineData(0f, 100f, true, 97.6f, 98f, 0.98f)]
    [InlineData(10f, 20f, false, 15f, 15f, 0.5f)]
    [InlineData(5f, 5f, false, 9f, 5f, 0f)]          // an empty range reads as empty, not as a division by zero
    [InlineData(100f, 0f, false, 140f, 100f, 0f)]     // a range written backwards clamps between its ends
    [InlineData(0f, 100f, false, float.NaN, 0f, 0f)]
    public void The_bar_clamps_its_value_to_its_range(float min, float max, bool whole, float set, float value, float normalized)
    {
        var bar = Ui.Bar(Ui.Canvas("menu").transform, "loadingBar", min, max, Ui.Bottom, new Vector2(0, -40), new Vector2(600, 30));
        // Set before the value, so that the assignment below is rounded: 97.6 becomes 98, and 98 /
        // 100 reads as 0.98.
        bar.wholeNumbers = whole;
        bar.value = set;
        Assert.Equal(value, bar.value, 4);
        Assert.Equal(normalized, bar.normalizedValue, 4);
    }

    [Fact]
    public void A_range_narrowed_after_the_value_was_set_still_holds_it_inside()
    {
        var bar = Ui.Bar(Ui.Canvas("menu").transform, "loadingBar", 0, 100, Ui.Bottom, Vector2.Zero, new Vector2(600, 30));
        bar.value = 90;
        // The value is not assigned again. Moving the end must itself pull 90 down to 50, which
        // puts the bar at (50 - 0) / (50 - 0) = 1.
        bar.maxValue = 50;
        Assert.Equal(50f, bar.value);
        Assert.Equal(1f, bar.normalizedValue);
    }
}
