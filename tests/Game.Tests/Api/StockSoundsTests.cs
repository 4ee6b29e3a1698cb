/*
 * Checks the synthesised stock sounds: the loop must join smoothly, unknown names must be refused,
 * and each listed name needs a matching wav file.
 */
using Engine.Audio;
using Kestrune;

namespace Game.Tests.Api;

public class StockSoundsTests
{
    [Fact]
    public void StockLoop_JoinsItselfWithoutAJump_AndUnknownNamesAreRefused()
    {
        var loop = StockSounds.Create("laser_loop");
        // Samples of all channels are interleaved, so stepping by the channel count picks out the
        // first channel.
        var d = Enumerable.Range(0, loop.samples).Select(i => loop.data[i * loop.channels]).ToArray();
        float step = MathF.Abs(d[1] - d[0]);
        // The jump from the last sample back to the first may be at most 1.5 times the step
        // between the first two.
        Assert.InRange(MathF.Abs(d[0] - d[^1]), 0, step * 1.5f);
        var e = Assert.Throws<ArgumentException>(() => StockSounds.Create("laser"));
        Assert.Contains("laser_loop", e.Message);
    }

    [Fact]
    public void ContentSounds_HoldEveryStockSound_AsWrittenBySynthesis()
    {
        foreach (var name in StockSounds.names)
        {
            var file = AudioClip.LoadWav(Path.Combine(Engine.Content.ContentRoot.Path, "sounds", name + ".wav"));
            var made = StockSounds.Create(name);
            Assert.Equal((made.samples, made.frequency, made.channels), (file.samples, file.frequency, file.channels));
        }
    }
}
