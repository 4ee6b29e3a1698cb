namespace Engine.Rendering;

/// <summary>
/// CPU particles drawn as camera-facing billboards with its material. Emits along the object's forward (+Z)
/// inside a cone; simulates in game time during the late frame, so pausing the clock pauses it. Play, Stop and
/// Pause act on the systems of child objects too unless told otherwise. Main thread.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;

    /// <summary>Particles per second.</summary>
    [AuthoredRange(0, 10000)] public float emissionRate = 10f;
    public bool emissionEnabled = true;
    public List<ParticleBurst> bursts = new();

    public float startLifetime = 5f;
    public float startSpeed = 5f;
    [AuthoredRange(0, 10000)] public float startSize = 1f;
    public Color startColor = Color.white;

    /// <summary>When set, particle colour runs from the start to the end colour (times the start colour).</summary>
    public bool colorOverLifetimeEnabled;
    public Color colorOverLifetimeStart = Color.white;
    public Color colorOverLifetimeEnd = new(1, 1, 1, 0);

    /// <summary>Half-angle of the emission cone in degrees; 0 emits straight along forward.</summary>
    public float coneAngle = 25f;

    /// <summary>Radius of the cone's base disc.</summary>
    [AuthoredRange(0, 10000)] public float shapeRadius;

    /// <summary>Multiplier of the 9.81 downward acceleration.</summary>
    public float gravityModifier;

    [AuthoredRange(0, 100000)] public int maxParticles = 1000;
    public bool simulateInWorldSpace;

    /// <summary>Billboards stretched along their velocity by this factor (0 draws squares).</summary>
    [AuthoredRange(0, 100)] public float lengthScale;

    public int randomSeed;

    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    public bool isEmitting => _playing && !_paused && !_emissionDone;

    /// <summary>Stopped and without live particles.</summary>
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    /// <summary>Stops emitting; live particles die out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, p => p.StopSelf(clear));

    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => p._paused = true);

    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the system by <paramref name="seconds"/> as if that much game time passed.</summary>
    public void Simulate(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Step(seconds);
    }

    public ReadOnlySpan<Particle> GetParticles() => _particles.AsSpan(0, _count);

    /// <summary>Plays every particle system on the object and below it.</summary>
    public static void PlayAll(SceneObject root)
    {
        foreach (var p in root.GetComponentsInChildren<ParticleSystem>()) p.PlaySelf();
    }

    /// <summary>Stops every particle system on the object and below it.</summary>
    public static void StopAll(SceneObject root, bool clear = false)
    {
        foreach (var p in root.GetComponentsInChildren<ParticleSystem>()) p.StopSelf(clear);
    }

    void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        foreach (var p in GetComponentsInChildren<ParticleSystem>(includeInactive: true)) action(p);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Turning an effect object on again restarts it from the beginning.
        StopSelf(clear: true);
        if (playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        StopSelf(clear: true);
    }

    protected internal override void OnLateFrame()
    {
        if (Time.deltaTime > 0) Step(Time.deltaTime);
    }
}
