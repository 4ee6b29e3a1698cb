/*
 * Tests when a drag counts as a swipe: the first delta after a click only clears justClicked, so
 * 50 alone starts nothing, while a later one above 1 does and stays latched.
 */
using Kestrune;

namespace Game.Tests.Api;

public class SwipeLatchTests
{
    [Theory]
    [InlineData(new float[] { 50 }, false)]
    [InlineData(new float[] { 0, 1 }, false)]
    [InlineData(new float[] { 0, 1.01f }, true)]
    [InlineData(new float[] { 0, 5, 0, 0 }, true)]
    public void Deltas_AfterARelease_StartASwipeOnlyAboveOnePixel_AndTheSwipeLatches(float[] deltas, bool swiping)
    {
        var facade = new PlayerFacade { justClicked = true };
        foreach (var d in deltas) facade.setSwiping(new Vector2(0, d));
        Assert.Equal(swiping, facade.isSwiping);
        Assert.False(facade.justClicked);
    }
}
