using Engine;
using Engine.Rendering;

namespace Kestrune;

/// <summary>
/// The run's cache that survives scene loads: planet icons by scene name and a few flags ("iconsLoaded").
/// The first cache made in a run registers itself in <see cref="gg"/>; a later one removes its own object. Main thread.
/// </summary>
public class GlobalCache : Component
{
    sealed class Live
    {
        public GlobalCache? cache;
    }

    static readonly RunnerLocal<Live> Run = new();

    /// <summary>The current runner's cache; a new runner starts without one.</summary>
    public static GlobalCache? gg
    {
        get => Run.Value.cache;
        set => Run.Value.cache = value;
    }

    public Dictionary<string, Texture2D> sprites = new();
    public Dictionary<string, bool> keyBool = new();

    protected override void OnCreate()
    {
        if (!IsAlive(gg)) gg = this;
        if (gg != this) Destroy(sceneObject);
        SceneObject.DontDestroyOnLoad(sceneObject);
    }

    /// <summary>The live cache, made on its own object (with the way back from the extras) when none exists yet.</summary>
    public static GlobalCache Ensure()
    {
        if (IsAlive(gg)) return gg!;
        var obj = new SceneObject("GlobalCache");
        SceneManager.GetActiveScene().AddRoot(obj);
        var cache = obj.AddComponent<GlobalCache>();
        obj.AddComponent<ExtrasReturn>();
        return cache;
    }

    public void SetSpriteCache(string key, Texture2D sprite) => sprites[key] = sprite;

    public Texture2D? GetSpriteCache(string key) => sprites.GetValueOrDefault(key);

    public void SetBool(string key, bool value) => keyBool[key] = value;

    public bool GetBool(string key) => keyBool.GetValueOrDefault(key);
}
