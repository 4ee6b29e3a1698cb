using Engine;

namespace Kestrune.App;

static class Program
{
    static int Main(string[] args)
    {
        using var runner = new SceneRunner(fixedFrameTime: 1f / 60);
        for (int i = 0; i < 60; i++) runner.RunFrame(1f / 60);
        Console.WriteLine($"ran {runner.FrameCount} frames headless");
        return 0;
    }
}
