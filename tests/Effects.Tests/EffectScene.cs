using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Tests.Shared;

namespace Effects.Tests;

/// <summary>
/// A headless runner at 50 frames a second with scripted input and silent audio, for playing effects over frames
/// and reading what they switch. Builds the small objects effects need: lights, particle systems, animated objects.
/// </summary>
sealed class EffectScene : IDisposable
{
    public const float FrameTime = 0.02f;
    public readonly ScriptedInputSource Script = new();
    readonly PlayedScene _played;

    public EffectScene() => _played = SceneRunnerBuilder.Headless(FrameTime).Input(Script).SilentAudio().Build();

    public SceneRunner Runner => _played.Runner;
    public MemoryLogSink Logs => _played.Logs;

    public static Shader TestShader { get; } = new("test", "void main() {}", "uniform vec4 _TintColor; void main() {}");

    public SceneObject Root(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is null) Runner.ActiveScene.AddRoot(obj);
        else obj.transform.SetParent(parent.transform, false);
        return obj;
    }

    public T Add<T>(SceneObject obj) where T : Component, new() => obj.AddComponent<T>();

    public Light Light(SceneObject parent) => Root("Light", parent).AddComponent<Light>();

    public ParticleSystem Particles(SceneObject parent, string name = "Particles")
    {
        // Built switched off, so nothing plays on being enabled.
        var obj = Root(name, parent);
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.sharedMaterial = new Material(TestShader);
        obj.SetActive(true);
        return ps;
    }

    public AudioSource Sound(SceneObject parent, string name = "Sound")
    {
        var obj = Root(name, parent);
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = new AudioClip(name, new float[4410], 1, 44100);
        obj.SetActive(true);
        return source;
    }

    /// <summary>An object with an animation component holding a one-second clip.</summary>
    public SceneObject Animated(SceneObject parent, string name)
    {
        var obj = Root(name, parent);
        var animation = obj.AddComponent<Animation>();
        animation.clip = new AnimationClip { name = name + " clip" }
            .Add(AnimationChannel.LocalScale, "", new AnimationKeyframe(0, Vector3.One), new AnimationKeyframe(1, Vector3.One * 2));
        return obj;
    }

    public void Frames(int n) => _played.Frames(n);

    public void Seconds(float s) => Frames((int)MathF.Round(s / FrameTime));

    /// <summary>Holds Ctrl ("Fire1") for one frame.</summary>
    public void PressFire()
    {
        Script.PressKey(KeyCode.LeftControl);
        Frames(1);
        Script.ReleaseKey(KeyCode.LeftControl);
    }

    public void Dispose() => _played.Dispose();
}
