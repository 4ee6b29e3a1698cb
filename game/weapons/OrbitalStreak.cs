using Engine;
using Engine.Rendering;

namespace Kestrune;

/// <summary>
/// The strike seen coming from orbit: when it goes off ("WeaponEnable"), a streak of light runs down to the
/// target from high above it, slanted from the top of the view, and fades over <see cref="seconds"/>. Only shown: the
/// crater falls when it always did. The streak is a line renderer of a child object, kept and reused. World
/// frame. Main thread.
/// </summary>
public class OrbitalStreak : Component
{
    /// <summary>How far above the target (world units) the streak starts.</summary>
    [AuthoredRange(0, 10000)] public float height = 90;
    public float seconds = 0.6f;
    public LineRenderer? streak;
    Player? _player;
    float _since = float.PositiveInfinity;
    Color _start, _end;
    float _startWidth, _endWidth;

    public void Init(Player player) => _player = player;

    /// <summary>How lit the streak is now, 0 (gone) to 1.</summary>
    public float brightness => streak is { enabled: true } && _since < seconds ? 1 - _since / seconds : 0;

    protected override void OnStart()
    {
        if (streak is null) return;
        _start = streak.startColor;
        _end = streak.endColor;
        _startWidth = streak.startWidth;
        _endWidth = streak.endWidth;
        streak.enabled = false;
    }

    public void WeaponEnable()
    {
        if (streak is null || _player is null) return;
        var target = _player.Aim.position;
        var centre = _player.Planet is { isDestroyed: false } planet ? planet.transform.position : Vector3.Zero;
        var up = target - centre;
        up = up.LengthSquared() > 1e-6f ? Vector3.Normalize(up) : Vector3.UnitY;
        // Straight down would point at the lens on the planet's near side: the streak comes in slanted from
        // the top of the view, so it is seen falling.
        var view = _player.Camera.transform;
        var from = Vector3.Normalize(up * 0.6f + view.up * 1.0f + view.right * 0.45f);
        streak.positionCount = 2;
        streak.SetPosition(0, target + from * height);
        streak.SetPosition(1, target);
        _since = 0;
        Show(1);
    }

    protected override void OnFrame()
    {
        if (streak is null || !streak.enabled) return;
        _since += Time.deltaTime;
        if (_since >= seconds) streak.enabled = false;
        else Show(1 - _since / seconds);
    }

    void Show(float k)
    {
        streak!.enabled = true;
        streak.startColor = new Color(_start.r, _start.g, _start.b, _start.a * k);
        streak.endColor = new Color(_end.r, _end.g, _end.b, _end.a * k);
        streak.startWidth = _startWidth * (0.4f + 0.6f * k);
        streak.endWidth = _endWidth * (0.4f + 0.6f * k);
    }

    protected override void OnDisable()
    {
        if (streak is not null) streak.enabled = false;
        _since = float.PositiveInfinity;
    }
}
