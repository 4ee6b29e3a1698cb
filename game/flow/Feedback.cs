using Engine;
using Engine.Audio;
using Engine.Composition;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// Small answers to what the player does: a "+1" that rises from a shot-down satellite (with a chime), a short
/// toast at the top of the screen when the sound or slow motion is switched or a screenshot is saved, and a soft
/// click when a press is refused because the weapon is still reloading. Toasts and popups run on real time, so
/// slow motion does not hold them. Nothing is allocated per event but the screenshot toast's text. GUI pixels,
/// origin top-left. Main thread.
/// </summary>
public class Feedback : Component
{
    public const string SoundOn = "Sound on", SoundOff = "Sound off", SlowOn = "Slow motion on", SlowOff = "Slow motion off";
    const string KillText = "+1";
    const int MaxPopups = 8;

    public float toastSeconds = 2f;
    [AuthoredRange(1, 512)] public int toastFontSize = 20;
    public Color toastColor = new(0.92f, 0.96f, 1f, 1f);
    public Color toastBackground = new(0.02f, 0.04f, 0.1f, 0.75f);
    public float popupSeconds = 1.1f;
    public float popupRise = 60;
    [AuthoredRange(1, 512)] public int popupFontSize = 30;
    public Color popupColor = new(1f, 0.85f, 0.3f, 1f);
    /// <summary>The chime of a kill.</summary>
    public AudioSource? killAudio;
    /// <summary>The soft click of a refused press.</summary>
    public AudioSource? refusedAudio;

    readonly GuiStyle _toastStyle = new() { alignment = TextAnchor.MiddleCenter };
    readonly GuiStyle _popupStyle = new() { alignment = TextAnchor.MiddleCenter };
    readonly (Vector3 at, float since)[] _popups = new (Vector3, float)[MaxPopups];
    int _nextPopup;
    string? _toast;
    float _toastSince;
    bool _muted, _slow;
    SlowMotion? _slowMotion;
    WeaponManager? _weapons;
    SignalBus? _signals;
    Camera? _camera;

    public void Construct(SignalBus signalBus, WeaponManager weapons, Player player)
    {
        _signals = signalBus;
        _weapons = weapons;
        _camera = player.Camera;
        signalBus.Subscribe<DestructibleDestroyedSignal>(OnKill);
        weapons.ShotRefused += OnRefused;
    }

    /// <summary>The toast on screen now, or null.</summary>
    public string? toast => _toast is not null && Time.realtimeSinceStartup - _toastSince < toastSeconds ? _toast : null;

    /// <summary>Kill popups still rising.</summary>
    public int popupsShown
    {
        get
        {
            int n = 0;
            float now = Time.realtimeSinceStartup;
            foreach (var p in _popups) if (now - p.since < popupSeconds) n++;
            return n;
        }
    }

    public void Toast(string text)
    {
        _toast = text;
        _toastSince = Time.realtimeSinceStartup;
    }

    protected override void OnCreate()
    {
        for (int i = 0; i < _popups.Length; i++) _popups[i].since = float.NegativeInfinity;
        _toastSince = float.NegativeInfinity;
    }

    protected override void OnStart()
    {
        _slowMotion = GetComponent<SlowMotion>();
        _muted = GameManager.IsMuted();
        _slow = _slowMotion?.IsSlow ?? false;
    }

    protected override void OnEnable() => RenderModule.ScreenshotSaved += OnScreenshot;

    protected override void OnDisable() => RenderModule.ScreenshotSaved -= OnScreenshot;

    protected override void OnDestroy()
    {
        _signals?.Unsubscribe<DestructibleDestroyedSignal>(OnKill);
        if (_weapons is not null) _weapons.ShotRefused -= OnRefused;
        _signals = null;
        _weapons = null;
    }

    // The switches are watched rather than hooked, so whatever flips them (a key, the menu's toggle) is answered.
    protected override void OnFrame()
    {
        if (GameManager.IsMuted() != _muted)
        {
            _muted = !_muted;
            Toast(_muted ? SoundOff : SoundOn);
        }
        bool slow = _slowMotion?.IsSlow ?? false;
        if (slow != _slow)
        {
            _slow = slow;
            Toast(slow ? SlowOn : SlowOff);
        }
    }

    void OnKill(DestructibleDestroyedSignal kill)
    {
        _popups[_nextPopup] = (kill.position, Time.realtimeSinceStartup);
        _nextPopup = (_nextPopup + 1) % _popups.Length;
        if (killAudio is not null && killAudio.isActiveAndEnabled) killAudio.Play();
    }

    void OnRefused()
    {
        if (refusedAudio is not null && refusedAudio.isActiveAndEnabled) refusedAudio.Play();
    }

    void OnScreenshot(string path) => Toast("Screenshot saved: " + Path.GetFileName(path));

    protected override void OnGui()
    {
        if (GameManager.IsPause() || LoadingOverlay.IsAnyShown) return;
        float now = Time.realtimeSinceStartup;
        DrawPopups(now);
        DrawToast(now);
    }

    // Room the top corners' texts and buttons take at the reference size (the Planets and pause buttons).
    const float TopButtonsWidth = 230;

    // Texts grow and shrink with the window, as the interface does (its reference is 1280×720).
    static float Scale => Math.Clamp(Math.Min(Screen.width / 1280f, Screen.height / 720f), 0.75f, 2.5f);

    void DrawPopups(float now)
    {
        if (_camera is null || _camera.isDestroyed) return;
        int size = (int)(popupFontSize * Scale);
        _popupStyle.fontSize = size;
        foreach (var (at, since) in _popups)
        {
            float t = (now - since) / popupSeconds;
            if (!(t >= 0 && t < 1)) continue;
            var screen = _camera.WorldToScreenPoint(at);
            if (screen.Z <= 0) continue;
            float fade = t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f;
            float y = Screen.height - screen.Y - popupRise * Scale * t;
            _popupStyle.normal.textColor = new Color(popupColor.r, popupColor.g, popupColor.b, popupColor.a * fade);
            Gui.Label(new Rect(screen.X - 2 * size, y - size, 4 * size, size * 1.4f), KillText, _popupStyle);
        }
    }

    void DrawToast(float now)
    {
        if (_toast is null) return;
        float t = now - _toastSince;
        if (!(t >= 0 && t < toastSeconds)) return;
        float fade = Math.Min(1, (toastSeconds - t) / 0.4f);
        float scale = Scale;
        int size = (int)(toastFontSize * scale);
        _toastStyle.fontSize = size;
        _toastStyle.normal.textColor = new Color(toastColor.r, toastColor.g, toastColor.b, toastColor.a * fade);
        float width = Math.Min(Screen.width - 20, Gui.CalcSize(_toast, _toastStyle).X + 36 * scale);
        // Between the top corners' buttons when it fits there, else below them (a narrow, portrait window).
        float top = width > Screen.width - 2 * TopButtonsWidth * scale ? 100 * scale : 48 * scale;
        var box = new Rect((Screen.width - width) / 2, top, width, size + 16 * scale);
        UiPainter.Current.FillRect(box, new Color(toastBackground.r, toastBackground.g, toastBackground.b, toastBackground.a * fade));
        Gui.Label(box, _toast, _toastStyle);
    }
}
