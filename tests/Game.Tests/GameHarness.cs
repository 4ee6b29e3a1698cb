using Engine;
using Kestrune;
using Tests.Shared;

namespace Game.Tests;

/// <summary>
/// A headless runner at 60 frames a second with the game's process-wide state reset, and small builders for the
/// scene pieces the tests share. Dispose puts the statics back.
/// </summary>
sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60;
    readonly bool _all = D.all, _debug = D.debug;
    readonly List<D.Category> _categories = [.. D.categoriesShow];

    readonly PlayedScene _played;

    public GameHarness()
    {
        _played = SceneRunnerBuilder.Headless(Frame).Build();
    }

    public SceneRunner Runner => _played.Runner;
    public MemoryLogSink Logs => _played.Logs;
    public Scene Scene => _played.Scene;

    public void Frames(int count) => _played.Frames(count);

    /// <summary>Runs frames until at least this many seconds of real (unpaused or paused) time went by.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public SceneObject Add(string name, params Type[] components) => _played.Add(name, components);

    /// <summary>A game manager in the scene, so the game timer advances every frame.</summary>
    public GameManager AddClock() => Add("GameManager", typeof(GameManager)).GetComponent<GameManager>()!;

    public void Dispose()
    {
        _played.Dispose();
        D.all = _all;
        D.debug = _debug;
        D.categoriesShow = _categories;
    }
}
