using Engine;
using Kits.Ads;

namespace Kits;

/// <summary>
/// The kits' own object in the persistent scene, created on first need: draws the interstitial overlay after every other GUI so it covers everything, and holds the overlay's pointer
/// catcher. Main thread.
/// </summary>
public sealed class KitsHost : Component
{
    static KitsHost? _current;
    SceneObject? _catcher;

    /// <summary>Makes sure a host runs in the current runner; without a runner nothing happens (pump by hand).</summary>
    public static KitsHost? Ensure()
    {
        var runner = SceneRunner.Current;
        if (runner is null) return null;
        if (_current is not null && IsAlive(_current) && _current.sceneObject.scene == runner.PersistentScene) return _current;
        var obj = new SceneObject("Kits");
        _current = obj.AddComponent<KitsHost>();
        _current._catcher = AdPointerCatcher.Create(obj.transform);
        runner.ActiveScene.AddRoot(obj);
        SceneObject.DontDestroyOnLoad(obj);
        return _current;
    }

    /// <summary>Switches the full-screen pointer catcher of the interstitial on or off.</summary>
    internal static void CatchPointer(bool on)
    {
        var host = on ? Ensure() : _current;
        if (host?._catcher is { } catcher && SceneObject.IsAlive(catcher)) catcher.SetActive(on);
    }

    protected override void OnGui() => InterstitialOverlay.Current?.Draw();
}
