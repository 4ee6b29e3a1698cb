using Engine;
using Kits.Ads;

namespace Kits;

/// <summary>
/// The kits' own object in the persistent scene, created on first need: pumps the main-thread queue each frame and
/// draws the interstitial overlay after every other GUI, so it covers everything. Main thread.
/// </summary>
public sealed class KitsHost : Component
{
    static KitsHost? _current;

    /// <summary>Makes sure a host runs in the current runner; without a runner nothing happens (pump by hand).</summary>
    public static void Ensure()
    {
        var runner = SceneRunner.Current;
        if (runner is null) return;
        if (_current is not null && IsAlive(_current) && _current.sceneObject.scene == runner.PersistentScene) return;
        var obj = new SceneObject("Kits");
        _current = obj.AddComponent<KitsHost>();
        runner.ActiveScene.AddRoot(obj);
        SceneObject.DontDestroyOnLoad(obj);
    }

    protected override void OnFrame()
    {
        MainThreadDispatcher.Pump();
        InterstitialOverlay.Current?.Update();
    }

    protected override void OnGui() => InterstitialOverlay.Current?.Draw();
}
