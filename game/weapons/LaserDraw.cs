using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Kestrune;

/// <summary>
/// The laser's show: a beam from the weapon start point to the aim point while the weapon fires, a light where it
/// burns, debris thrown up there, and a start sound followed without a gap by a loop (both scheduled on the audio
/// clock), with an end sound when the beam goes out. World frame. Main thread.
/// </summary>
public class LaserDraw : Component
{
    const double StartLead = 0.1;

    public SceneObject? laserFX;
    public SceneObject? laserLightFX;
    public SceneObject? debrisFX;
    /// <summary>Debris is thrown only where the beam is shorter than this.</summary>
    public float debrisReach = 40;
    public AudioSource? laserStartAudio;
    public AudioSource? laserMidAudio;
    public AudioSource? laserEndAudio;
    [NotAuthored] public LineRenderer? laserLine;
    // Further lines under the beam (its glow, its core) follow the same two points.
    LineRenderer[] _layers = [];
    Player? _player;
    // Debris copies are kept and thrown again once their burn is over: a burn on every shot would otherwise build
    // a whole effect hierarchy each time. Each copy goes out at the game time in its entry.
    readonly List<(SceneObject fx, float until)> _debris = new();

    public void Init(Player player) => _player = player;

    protected override void OnEnable() => WeaponEnable();

    public void WeaponEnable()
    {
        if (_player is null) return;
        laserLine ??= Required(laserFX, nameof(laserFX)).GetComponent<LineRenderer>()
            ?? throw new InvalidOperationException($"LaserDraw on '{name}': its laserFX '{laserFX!.name}' has no LineRenderer");
        if (_layers.Length == 0) _layers = laserFX!.GetComponentsInChildren<LineRenderer>(includeInactive: true);
        SetPosition();
        // Every shot lights the beam: a plain call (it never waits), so no routine is made per shot.
        if (sceneObject.activeInHierarchy) StartLaser();
    }

    protected override void OnFrame()
    {
        if (_player is not null && laserLine is not null) SetPosition();
        float now = Time.time;
        foreach (var (fx, until) in _debris)
            if (fx.activeSelf && now >= until && !fx.isDestroyed) fx.SetActive(false);
    }

    /// <summary>Debris copies made so far (each reused once its burn is over).</summary>
    public int DebrisCopies => _debris.Count;

    void ThrowDebris(SceneObject template, Vector3 at)
    {
        _debris.RemoveAll(static d => d.fx.isDestroyed);
        int free = _debris.FindIndex(static d => !d.fx.activeSelf);
        SceneObject fx;
        if (free >= 0) fx = _debris[free].fx;
        else
        {
            fx = Instantiate(template, at, Quaternion.Identity);
            free = _debris.Count;
            _debris.Add((fx, 0));
        }
        // The template's own timer would destroy the copy; here it is put away instead, after the same time.
        float seconds = DebrisSeconds(fx);
        fx.transform.position = at;
        fx.transform.rotation = Quaternion.Identity;
        _debris[free] = (fx, Time.time + seconds);
        fx.SetActive(true);
    }

    static float DebrisSeconds(SceneObject fx)
    {
        if (fx.GetComponent<DestroyAfter>() is not { } timer) return DefaultDebrisSeconds;
        timer.enabled = false;
        return timer.seconds;
    }

    const float DefaultDebrisSeconds = 1.2f;

    public void SetPosition()
    {
        var aim = _player!.Aim.position;
        var from = _player.WeaponStart;
        laserLine!.SetPosition(0, from);
        laserLine.SetPosition(1, aim);
        foreach (var layer in _layers)
        {
            layer.SetPosition(0, from);
            layer.SetPosition(1, aim);
        }
        Required(laserLightFX, nameof(laserLightFX)).transform.position = aim;
    }

    /// <summary>Lights the beam (or keeps its loop going) and throws debris where it burns.</summary>
    public void StartLaser()
    {
        var start = Required(laserStartAudio, nameof(laserStartAudio));
        var loop = Required(laserMidAudio, nameof(laserMidAudio));
        double length = start.clip is { } clip ? (double)clip.samples / clip.frequency : 0;
        var beam = Required(laserFX, nameof(laserFX));
        if (beam.activeSelf)
        {
            if (!loop.isPlaying) loop.Play();
        }
        else
        {
            beam.SetActive(true);
            Required(laserLightFX, nameof(laserLightFX)).SetActive(true);
            double now = AudioSettings.dspTime;
            start.PlayScheduled(now + StartLead);
            loop.PlayScheduled(now + StartLead + length);
        }
        var aim = _player!.Aim.position;
        if (debrisFX is not null && Vector3.Distance(transform.position, aim) < debrisReach)
            ThrowDebris(debrisFX, aim);
    }

    public void WeaponDisable()
    {
        Required(laserFX, nameof(laserFX)).SetActive(false);
        Required(laserLightFX, nameof(laserLightFX)).SetActive(false);
        Required(laserMidAudio, nameof(laserMidAudio)).Stop();
        Required(laserEndAudio, nameof(laserEndAudio)).Play();
    }

    T Required<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"LaserDraw on '{name}' needs its {field}");
}
