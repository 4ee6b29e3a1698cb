using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Kits.Gestures;

namespace Kestrune;

/// <summary>
/// A gamepad on a planet. In play: the left stick moves an aim point over the screen (drawn as a ring), either
/// trigger fires at what lies under it, the right stick orbits the camera, the bumpers step through the weapons and
/// Start pauses. In a menu (pause menu, planet list): the stick or pad moves the focus between its buttons, South
/// presses the focused one, East goes back, Start resumes. Does nothing while no gamepad is connected. Screen
/// pixels, origin bottom-left, y up; main thread.
/// </summary>
public class GamepadPlay : Component
{
    const float DeadZone = 0.25f;
    const float FireInterval = 0.05f;
    /// <summary>Aim speed at full tilt, in screen heights per second.</summary>
    public float aimSpeed = 0.7f;
    /// <summary>Orbit speed at full tilt, in drag pixels per second (the orbit turns by its degrees per pixel).</summary>
    public float orbitSpeed = 400f;
    /// <summary>Seconds before a held stick moves the focus again.</summary>
    public float repeatDelay = 0.3f;
    [AuthoredRange(1, 512)] public int reticleSize = 34;

    readonly List<Selectable> _widgets = new();
    readonly GuiStyle _reticleStyle = new() { alignment = TextAnchor.MiddleCenter };
    PlayerFacade? _facade;
    CameraOrbit? _orbit;
    Selectable? _focused;
    Vector2 _aim;
    bool _aimPlaced, _firing;
    float _nextMove, _lastFire = float.NegativeInfinity;

    /// <summary>The aim point, screen pixels (origin bottom-left).</summary>
    public Vector2 AimPoint => _aim;
    public Selectable? Focused => _focused;

    protected override void OnStart()
    {
        _facade = GetComponent<PlayerFacade>() ?? FindObjectOfType<PlayerFacade>();
        _orbit = FindObjectOfType<CameraOrbit>();
    }

    protected override void OnFrame()
    {
        var pad = Gamepad.current;
        if (pad is null)
        {
            StopFiring();
            Unfocus();
            return;
        }
        if (Kits.Ads.AdSdk.IsBlockingPointer) return;
        var game = GameManager.gm;
        var panel = IsAlive(game) && IsAlive(game!.uiManager) ? game.uiManager!.FocusPanel : null;
        if (panel is not null || GameManager.IsPause()) WorkMenu(pad, game, panel);
        else Play(pad, game);
    }

    void Play(Gamepad pad, GameManager? game)
    {
        Unfocus();
        if (pad[GamepadButton.Start].wasPressedThisFrame && IsAlive(game))
        {
            StopFiring();
            game!.Pause();
            return;
        }
        if (IsAlive(game))
        {
            if (pad[GamepadButton.RightShoulder].wasPressedThisFrame) game!.StepWeapon(1);
            if (pad[GamepadButton.LeftShoulder].wasPressedThisFrame) game!.StepWeapon(-1);
        }
        MoveAim(Stick(pad.leftStick.ReadValue()));
        var orbit = Stick(pad.rightStick.ReadValue());
        if (orbit != Vector2.Zero && IsAlive(_orbit)) _orbit!.Turn(orbit * orbitSpeed * Time.unscaledDeltaTime);
        if (pad.rightTrigger.isPressed || pad.leftTrigger.isPressed) Fire();
        else StopFiring();
    }

    void MoveAim(Vector2 stick)
    {
        if (!_aimPlaced || _aim.X > Screen.width || _aim.Y > Screen.height) _aim = new Vector2(Screen.width, Screen.height) / 2;
        _aimPlaced = true;
        _aim += stick * aimSpeed * Screen.height * Time.unscaledDeltaTime;
        _aim = Vector2.Clamp(_aim, Vector2.Zero, new Vector2(Screen.width, Screen.height));
    }

    void Fire()
    {
        if (!IsAlive(_facade) || GameManager.timer - _lastFire < FireInterval) return;
        var camera = Camera.main;
        if (camera is null || !Physics.Raycast(camera.ScreenPointToRay(_aim), out var hit)) return;
        _facade!.Fire(hit.point);
        _firing = true;
        _lastFire = GameManager.timer;
    }

    void StopFiring()
    {
        if (!_firing) return;
        _firing = false;
        if (IsAlive(_facade)) _facade!.FireStop();
    }

    void WorkMenu(Gamepad pad, GameManager? game, SceneObject? panel)
    {
        StopFiring();
        if (pad[GamepadButton.Start].wasPressedThisFrame && IsAlive(game) && panel == game!.uiManager?.menu)
        {
            game.Continue();
            return;
        }
        if (pad[GamepadButton.East].wasPressedThisFrame && IsAlive(game))
        {
            game!.Escape();
            return;
        }
        if (panel is null) return;
        UiFocus.Collect(panel, _widgets);
        if (_widgets.Count == 0) return;
        if (_focused is null || !_widgets.Contains(_focused)) Focus(_widgets[0]);
        var direction = Direction(pad);
        if (direction == Vector2.Zero) _nextMove = 0;
        else if (Time.unscaledTime >= _nextMove)
        {
            Focus(UiFocus.Next(_widgets, _focused!, direction));
            _nextMove = Time.unscaledTime + repeatDelay;
        }
        if (pad[GamepadButton.South].wasPressedThisFrame) _focused!.Submit();
    }

    // The pad's arrows, else the left stick past its dead zone, snapped to the stronger axis.
    static Vector2 Direction(Gamepad pad)
    {
        var d = new Vector2(
            (pad[GamepadButton.DpadRight].isPressed ? 1 : 0) - (pad[GamepadButton.DpadLeft].isPressed ? 1 : 0),
            (pad[GamepadButton.DpadUp].isPressed ? 1 : 0) - (pad[GamepadButton.DpadDown].isPressed ? 1 : 0));
        if (d == Vector2.Zero) d = Stick(pad.leftStick.ReadValue());
        if (d == Vector2.Zero) return d;
        return MathF.Abs(d.X) >= MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));
    }

    static Vector2 Stick(Vector2 value) => value.Length() < DeadZone ? Vector2.Zero : value;

    void Focus(Selectable next)
    {
        if (_focused == next) return;
        Unfocus();
        _focused = next;
        next.isFocused = true;
    }

    void Unfocus()
    {
        if (_focused is not null && IsAlive(_focused)) _focused.isFocused = false;
        _focused = null;
    }

    protected override void OnGui()
    {
        if (Gamepad.current is null || !_aimPlaced || GameManager.IsPause()) return;
        _reticleStyle.fontSize = reticleSize;
        _reticleStyle.normal.textColor = new Color(1, 0.85f, 0.3f, 0.95f);
        var centre = new Vector2(_aim.X, Screen.height - _aim.Y);
        Gui.Label(new Rect(centre.X - reticleSize, centre.Y - reticleSize, 2 * reticleSize, 2 * reticleSize), "( + )", _reticleStyle);
    }
}
