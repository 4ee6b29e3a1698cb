namespace Kestrune.Bench;

/// <summary>
/// The stress rows' fire (<see cref="GameStressBench"/>: laser and cannon by turns on the rocky planet with 2,500
/// asteroids, paced at 60 Hz) held for 10,000 measured frames: the slowest frame of them all, the 99th percentile
/// and how many frames went over 8 ms.
/// </summary>
public sealed class LongStressBench : IBenchSuite
{
    const int Frames = 10_000;

    public string Prefix => "game.long_stress";

    public IEnumerable<BenchRow> Run()
    {
        var run = GameStressBench.Stress(chunkNumber: 3, measuredFrames: Frames);
        yield return new BenchRow("game.long_stress_main_ms_max", run.Max,
            $"ms, the slowest of {run.Frames:N0} frames of sustained fire (goal 8; {run.FramesOver8Ms} frames over 8 ms; {run.Craters:N0} craters)");
        yield return new BenchRow("game.long_stress_main_ms_p99", run.P99, $"ms over the same frames (median {run.Median:0.000})");
    }
}
