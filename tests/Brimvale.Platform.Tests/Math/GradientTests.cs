/*
 * Checks how a gradient blends its colour keys, on three evenly spaced keys and on two that share
 * one time.
 */
namespace Brimvale.Platform.Tests.Math;

public class GradientTests
{
    private static readonly Gradient RedGreenBlue = new()
    {
        // Given out of order on purpose: the keys are kept sorted.
        Keys = [new(Color.blue, 1f), new(Color.red, 0f), new(Color.green, 0.5f)],
    };

    /// <summary>
    /// At 0.25, halfway from red at 0 to green at 0.5, both channels are 0.5. Times before the
    /// first or after the last key take that key's colour.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f)]
    public void Blends_between_neighbouring_keys_and_holds_the_ends(float time, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b), RedGreenBlue.Evaluate(time));

    /// <summary>
    /// The span between the keys is zero, so the second key wins from 0.5 on.
    /// </summary>
    [Fact]
    public void Two_keys_at_one_time_switch_without_dividing_by_zero()
    {
        var step = new Gradient { Keys = [new(Color.black, 0.5f), new(Color.white, 0.5f)] };
        Assert.Equal(Color.black, step.Evaluate(0.4f));
        Assert.Equal(Color.white, step.Evaluate(0.5f));
        Assert.Equal(Color.white, step.Evaluate(0.6f));
    }
}
