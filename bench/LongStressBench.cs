namespace Kestrune.Bench;

/// <summary>
/// The stress rows' fire (<see cref="GameStressBench"/>: laser and cannon by turns on the rocky planet with 2,500
/// asteroids, paced at 60 Hz) held for 10,000 measured frames: the slowest frame of them all, the 99th percentile
/// and how many frames went over 8 ms; then the same while two builds' stand-ins run beside the game
/// (<see cref="BuildLoad"/>).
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
        var busy = GameStressBench.Stress(chunkNumber: 3, measuredFrames: Frames, builds: 2);
        string builds = $"two builds' stand-ins running, {BuildLoad.ThreadsPerBuild} busy threads each, own processes";
        yield return new BenchRow("game.long_stress_main_ms_max_two_builds", busy.Max,
            $"ms, the slowest of {busy.Frames:N0} frames of the same fire with {builds} (goal 8; {busy.FramesOver8Ms} frames over 8 ms; {busy.Craters:N0} craters)");
        yield return new BenchRow("game.long_stress_main_ms_p99_two_builds", busy.P99, $"ms over the same frames (median {busy.Median:0.000})");
    }
}
